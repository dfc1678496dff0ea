/*
 * Animates the showcase by computing poses, fills and alpha from the world clock each frame
 * instead of adding to the last value, so nothing drifts. ShowcaseScene.Build assigns World3D and
 * Ui after adding the behaviour, and both must be set before OnStarted records the resting
 * rotations that OnFrame spins from.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;

namespace Zovanteer.App.Showcase;

/// <summary>Keeps the showcase moving: spinning shapes, the swinging rope, fills, the scrolling strip, the fading hint.</summary>
internal sealed class ShowcaseMotion : Behaviour
{
    public ShowcaseWorld3D.Parts World3D { get; set; } = null!;
    public ShowcaseUi.Parts Ui { get; set; } = null!;

    private Quaternion[] _baseRotations = Array.Empty<Quaternion>();

    protected override void OnStarted()
    {
        var spinners = World3D.Spinners;
        _baseRotations = new Quaternion[spinners.Length];
        for (int i = 0; i < spinners.Length; i++) _baseRotations[i] = spinners[i].LocalRotation;
    }

    protected override void OnFrame()
    {
        float time = World.Time.TimeF;
        var spinners = World3D.Spinners;
        var axes = World3D.SpinAxes;
        for (int i = 0; i < spinners.Length; i++)
        {
            float angle = time * (0.6f + (i % 7) * 0.18f) + i;
            // The resting rotation applies first, so the axis is fixed in the parent's space and
            // does not turn with the mesh.
            spinners[i].LocalRotation = Quaternion.CreateFromAxisAngle(axes[i], angle) * _baseRotations[i];
        }
        // A gentle wind keeps the rope swinging.
        World3D.Rope.Gravity = new Vector3(MathF.Sin(time * 0.9f) * 3f, -9.81f, MathF.Cos(time * 0.7f) * 4f);

        var horizontal = Ui.HorizontalFills;
        for (int i = 0; i < horizontal.Length; i++) horizontal[i].FillAmount = Wave(time * 0.35f + i * 0.3f);
        var vertical = Ui.VerticalFills;
        for (int i = 0; i < vertical.Length; i++) vertical[i].FillAmount = Wave(time * 0.5f + i * 0.21f);
        var radial = Ui.RadialFills;
        // Runs from 0.1 to 0.95, so a dial is never quite empty or closed.
        for (int i = 0; i < radial.Length; i++) radial[i].FillAmount = Wave(time * 0.25f + i * 0.4f) * 0.85f + 0.1f;
        Ui.TextureFill.FillAmount = Wave(time * 0.3f + 0.6f) * 0.8f + 0.2f;

        var strip = Ui.StripItems;
        float span = strip.Length * 150f;
        for (int i = 0; i < strip.Length; i++)
        {
            // With 16 items the span is 2400: x climbs from -60 to 2340, then jumps back. At both
            // ends the 110-wide item is outside the 1040-wide strip, so the jump is not seen.
            float x = (i * 150f + time * 90f) % span - 60f;
            strip[i].AnchoredPosition = new Vector2(x, MathF.Sin(time * 2f + i) * 12f);
        }

        Ui.Hint.Alpha = 0.25f + 0.75f * Wave(time * 0.8f);
        Ui.Star.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, time * 0.8f);
    }

    /// <summary>0..1..0 smoothly over one unit of phase.</summary>
    private static float Wave(float phase) => 0.5f - 0.5f * MathF.Cos(phase * MathF.PI * 2f);
}
