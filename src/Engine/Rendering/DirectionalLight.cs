using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Rendering;

/// <summary>A light from far away shining along its transform's forward, with the scene's ambient fill.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);

    /// <summary>An outline glow on surfaces seen edge-on; strength 0 turns it off.</summary>
    public Color RimColor { get; set; } = Color.White;
    public float RimStrength { get; set; }

    public LightInfo Info => new(Transform.Forward, Color, Intensity, Ambient, RimColor, RimStrength);

    protected internal override void OnEnabled() => RenderScene.Of(World).Register(this);

    protected internal override void OnDisabled() => RenderScene.Of(World).Unregister(this);
}
