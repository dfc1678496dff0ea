/*
 * Draws each visible segment as a flat quad through Raylib's immediate-mode batch. Draw skips
 * lines with nothing to show, and SideOf gives the direction in which each segment is widened, so
 * the ribbon faces the camera.
 */
using System.Numerics;
using Raylib_cs;
using Zovanteer.Engine.Rendering;

namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>Lines and ropes as ribbons of their width that turn to face the camera, segment by segment.</summary>
internal static class LineDrawer
{
    private const int Quads = 0x0007; // RL_QUADS

    public static void Draw(IReadOnlyList<LineRenderer> lines, Vector3 cameraPosition)
    {
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (!line.IsActiveAndEnabled || line.SegmentCount == 0 || line.Width <= 0f) continue;
            var points = line.Points;
            var color = ColorConvert.ToRaylib(line.Color);
            float half = line.Width * 0.5f;
            Rlgl.Begin(Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            // N points make N − 1 segments; a hidden one leaves a gap.
            for (int s = 0; s < points.Length - 1; s++)
            {
                if (line.IsSegmentHidden(s)) continue;
                Vector3 a = points[s], b = points[s + 1];
                Vector3 side = SideOf(a, b, cameraPosition) * half;
                // The corners run around the quad's outline; swapping two would cross its edges.
                Rlgl.Vertex3f(a.X - side.X, a.Y - side.Y, a.Z - side.Z);
                Rlgl.Vertex3f(a.X + side.X, a.Y + side.Y, a.Z + side.Z);
                Rlgl.Vertex3f(b.X + side.X, b.Y + side.Y, b.Z + side.Z);
                Rlgl.Vertex3f(b.X - side.X, b.Y - side.Y, b.Z - side.Z);
            }
            Rlgl.End();
        }
    }

    /// <summary>
    /// Unit vector perpendicular to both segment and view: a segment along Y seen from +Z gives +X.
    /// </summary>
    private static Vector3 SideOf(Vector3 a, Vector3 b, Vector3 eye)
    {
        Vector3 along = b - a;
        Vector3 toEye = eye - (a + b) * 0.5f;
        Vector3 side = Vector3.Cross(along, toEye);
        float length = side.Length();
        // The cross product vanishes for a zero-length segment or one pointing at the eye; a fixed
        // axis avoids dividing by zero.
        return length > 1e-6f ? side / length : Vector3.UnitX;
    }
}
