using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>Keeps a screen label over a point of the world (a field's multiplier over its field).</summary>
public sealed class FieldLabelAnchor : Behaviour
{
    public Transform? Target { get; set; }

    protected override void OnLateFrame()
    {
        if (Target is not { GameObject.IsAlive: true } target || Transform is not RectTransform rect || rect.Parent is not RectTransform parent) return;
        if (World.MainCamera() is not { } camera) return;
        var screen = camera.WorldToScreen(target.Position);
        // Behind the camera the projection flips; park the label out of sight instead.
        rect.AnchoredPosition = screen.Z > 0f ? parent.ScreenToLocal(new System.Numerics.Vector2(screen.X, screen.Y)) : new System.Numerics.Vector2(-1e5f, -1e5f);
    }
}
