using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.Rendering;

/// <summary>The scene's light as plain values: where it shines, its colour, the ambient fill and a rim.</summary>
public readonly record struct LightInfo(Vector3 Direction, Color Color, float Intensity, Color Ambient, Color RimColor, float RimStrength)
{
    /// <summary>A soft light from above, in front and to the right, for scenes without a light.</summary>
    public static readonly LightInfo Default = new(
        Vector3.Normalize(new Vector3(-0.3f, -1f, 0.6f)), Color.White, 1f, new Color(0.45f, 0.45f, 0.5f), Color.White, 0f);
}
