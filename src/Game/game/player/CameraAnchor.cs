using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// The follow camera's target: it climbs with the character but keeps its own x and z, so the view stays
/// centred on the shaft while the character swings from side to side.
/// </summary>
public sealed class CameraAnchor : Behaviour
{
    public Transform? Target { get; set; }

    protected override void OnFrame()
    {
        if (Target is not { GameObject.IsAlive: true } target) return;
        var position = Transform.Position;
        position.Y = target.Position.Y;
        Transform.Position = position;
    }
}
