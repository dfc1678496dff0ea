using System.Numerics;

namespace Zovanteer.Engine.Tweening;

/// <summary>The shapes of punches, jumps and paths, as functions of eased progress 0..1.</summary>
internal static class TweenShapes
{
    /// <summary>
    /// A punch: the offset pushes out to the full <paramref name="punch"/> within the first half-swing, then
    /// swings back and forth <paramref name="vibrato"/> more half-swings while fading, ending at zero.
    /// Elasticity 0..1 scales the swings to the opposite side (0: never passes the start).
    /// </summary>
    public static float PunchFactor(float e, int vibrato, float elasticity)
    {
        if (e <= 0f || e >= 1f) return 0f;
        int halfSwings = Math.Max(0, vibrato) + 1;
        float peak = 0.5f / halfSwings;
        float envelope = e <= peak ? 1f : (1f - e) / (1f - peak);
        float wave = MathF.Sin(MathF.PI * halfSwings * e);
        if (wave < 0f) wave *= Math.Clamp(elasticity, 0f, 1f);
        return envelope * wave;
    }

    /// <summary>Height above the straight line of a jump: arcs of the given count, each peaking at 1 midway.</summary>
    public static float JumpArc(float e, int jumpCount)
    {
        if (e <= 0f || e >= 1f) return 0f;
        float scaled = e * Math.Max(1, jumpCount);
        float f = scaled - MathF.Floor(scaled);
        return 4f * f * (1f - f);
    }

    /// <summary>Spherical interpolation that follows the shorter arc and keeps going past 0..1 (for overshooting eases).</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }
        if (dot > 0.9995f) return Quaternion.Normalize(LerpRaw(a, b, t));
        float angle = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        float sin = MathF.Sin(angle);
        float wa = MathF.Sin((1f - t) * angle) / sin;
        float wb = MathF.Sin(t * angle) / sin;
        return Quaternion.Normalize(new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    private static Quaternion LerpRaw(Quaternion a, Quaternion b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);

    /// <summary>The rotation <paramref name="delta"/> applied <paramref name="times"/> times (about the same axis).</summary>
    public static Quaternion Power(Quaternion delta, int times)
    {
        if (times == 0) return Quaternion.Identity;
        delta = Quaternion.Normalize(delta);
        float w = Math.Clamp(delta.W, -1f, 1f);
        float half = MathF.Acos(w);
        float s = MathF.Sin(half);
        if (s < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / s;
        float h = half * times;
        var sh = MathF.Sin(h);
        return new Quaternion(axis * sh, MathF.Cos(h));
    }

    // Paths ------------------------------------------------------------------------------------------------

    private const int SmoothSamplesPerSegment = 8;

    /// <summary>Fills the cumulative length at the end of each segment of the path (points[0] is the start).</summary>
    public static void MeasurePath(List<Vector3> points, PathKind kind, List<float> lengths)
    {
        lengths.Clear();
        float total = 0f;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            if (kind == PathKind.Linear) total += Vector3.Distance(points[i], points[i + 1]);
            else
            {
                var prev = points[i];
                for (int s = 1; s <= SmoothSamplesPerSegment; s++)
                {
                    var next = CatmullRom(points, i, s / (float)SmoothSamplesPerSegment);
                    total += Vector3.Distance(prev, next);
                    prev = next;
                }
            }
            lengths.Add(total);
        }
    }

    /// <summary>The point at fraction <paramref name="e"/> (clamped to 0..1) of the path's length.</summary>
    public static Vector3 PointOnPath(List<Vector3> points, List<float> lengths, PathKind kind, float e)
    {
        int segments = lengths.Count;
        if (segments == 0) return points[0];
        float total = lengths[segments - 1];
        if (total <= 0f) return points[^1];
        float distance = Math.Clamp(e, 0f, 1f) * total;
        int seg = 0;
        while (seg < segments - 1 && lengths[seg] < distance) seg++;
        float segStart = seg == 0 ? 0f : lengths[seg - 1];
        float segLength = lengths[seg] - segStart;
        float u = segLength > 0f ? Math.Clamp((distance - segStart) / segLength, 0f, 1f) : 1f;
        return kind == PathKind.Linear ? Vector3.Lerp(points[seg], points[seg + 1], u) : CatmullRom(points, seg, u);
    }

    /// <summary>Uniform Catmull-Rom on segment i → i+1; the ends repeat their end points.</summary>
    private static Vector3 CatmullRom(List<Vector3> p, int i, float u)
    {
        var p0 = p[Math.Max(0, i - 1)];
        var p1 = p[i];
        var p2 = p[i + 1];
        var p3 = p[Math.Min(p.Count - 1, i + 2)];
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
