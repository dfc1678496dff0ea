using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.Rendering;

/// <summary>The background: a vertical gradient from the bottom of the view to the top.</summary>
public sealed class SkyMaterial
{
    public SkyMaterial() { }

    public SkyMaterial(Color top, Color bottom, string name = "Sky")
    {
        TopColor = top;
        BottomColor = bottom;
        Name = name;
    }

    public string Name { get; set; } = "Sky";
    public Color TopColor { get; set; } = new(0.45f, 0.72f, 1f);
    public Color BottomColor { get; set; } = new(0.86f, 0.94f, 1f);

    /// <summary>The colour at a height across the view, 0 bottom .. 1 top.</summary>
    public Color Evaluate(float height) => Color.Lerp(BottomColor, TopColor, height);
}
