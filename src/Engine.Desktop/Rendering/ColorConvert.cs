/*
 * Turns engine float colours into Raylib byte colours or plain float vectors.
 */
using EngineColor = Zovanteer.Engine.Maths.Color;

namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>Our float colours to Raylib's bytes.</summary>
public static class ColorConvert
{
    /// <summary>
    /// The extra alpha multiplies the colour's own: 0.5 on 0.5 gives 0.25.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(EngineColor c, float alpha = 1f) =>
        new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A * alpha));

    public static System.Numerics.Vector4 ToVector(EngineColor c) => new(c.R, c.G, c.B, c.A);
}
