namespace Zovanteer.Game;

public static class NumberExtensions
{
    /// <summary>The value limited to the range between the two edges, which may come in either order.</summary>
    public static float Clamp(this float value, float edge1, float edge2)
    {
        float min = MathF.Min(edge1, edge2);
        float max = MathF.Max(edge1, edge2);
        return value < min ? min : value > max ? max : value;
    }
}
