/*
 * Instantiates the template under the in-game panel, fills in its text, size and colour, and
 * starts its animation. OnStarted looks up the camera and the panel that the spawn methods depend
 * on. Both overloads check CanSpawn first, differ only in how they place the instance, and finish
 * in SetUp. Callers get null, with an error logged, when something required is missing.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>Creates floating texts from a template on the in-game panel, at its centre or over a world point.</summary>
public sealed class FloatingTextSpawnController : SingletonBehaviour<FloatingTextSpawnController>
{
    /// <summary>The template; its root carries a <see cref="FloatingTextElement"/>.</summary>
    public Template? FloatingTextPrefab { get; set; }

    public Camera? MainCamera { get; private set; }

    public Transform? TargetCanvas { get; private set; }

    protected override void OnAwake()
    {
    }

    protected override void OnStarted()
    {
        MainCamera = World.MainCamera();
        // If the panel is not among the definitions, TargetCanvas stays null and CanSpawn refuses
        // every request.
        if (Nav.Panel is { } panels && panels.Definitions.TryGetValue(GameContentTypes.InGamePanel, out var view)) TargetCanvas = view.Transform;
    }

    /// <summary>A floating text at the centre of the in-game panel.</summary>
    public FloatingTextElement? SpawnFloatingText(string text, float size, Color color)
    {
        if (!CanSpawn()) return null;
        var go = World.Instantiate(FloatingTextPrefab!, TargetCanvas);
        if (go.Transform is RectTransform rect) rect.AnchoredPosition = Vector2.Zero;
        return SetUp(go, text, size, color);
    }

    /// <summary>A floating text over a world point, shifted by an offset in screen pixels.</summary>
    public FloatingTextElement? SpawnFloatingText(string text, Vector3 worldPosition, Vector2 screenSpaceOffset, float size, Color color)
    {
        if (!CanSpawn()) return null;
        // Only this overload projects a point, so the centred one works without a camera.
        if (MainCamera is null)
        {
            World.Log.Error("A floating text over a world point needs the main camera.");
            return null;
        }
        var screen = MainCamera.WorldToScreen(worldPosition);
        // The offset is added after projection, so it does not shrink with distance: a point at
        // screen (400, 300) with offset (0, 50) gives (400, 350, 0).
        var at = new Vector3(screen.X + screenSpaceOffset.X, screen.Y + screenSpaceOffset.Y, 0f);
        var go = World.Instantiate(FloatingTextPrefab!, null, at, Quaternion.Identity);
        // Parented only after being placed, keeping its world position, so the panel's own
        // transform does not shift the computed point.
        go.Transform.SetParent(TargetCanvas, keepWorld: true);
        return SetUp(go, text, size, color);
    }

    private bool CanSpawn()
    {
        if (FloatingTextPrefab is not null && TargetCanvas is not null) return true;
        World.Log.Error("Floating texts need a template and the in-game panel to appear on.");
        return false;
    }

    private FloatingTextElement? SetUp(GameObject go, string text, float size, Color color)
    {
        var element = go.Get<FloatingTextElement>();
        if (element is null)
        {
            World.Log.Error($"The floating text template \"{FloatingTextPrefab!.Name}\" has no floating text component on its root.");
            // Without the component nothing would ever remove the instance, so it is destroyed
            // here.
            go.Destroy();
            return null;
        }
        element.UpdateText(text);
        element.UpdateSize(size);
        element.UpdateColor(color);
        // Must come last: the fade-in takes its target colour when the tween is created.
        element.TriggerFloatTween();
        return element;
    }
}
