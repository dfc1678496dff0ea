/*
 * Cuts one convex corner at a time off the polygon until a single triangle is left, and returns
 * indices into the caller's points, three per triangle. The working corner list and the result
 * live in fields, so the next call may overwrite the returned span, and one instance must not
 * serve two threads at once.
 */
using System.Numerics;

namespace Zovanteer.Engine.Desktop.Ui;

/// <summary>Triangulates a simple polygon (convex or not) by clipping ears, into reused buffers.</summary>
internal sealed class EarClipper
{
    private int[] _remaining = new int[32];
    private int[] _triangles = new int[96];

    public ReadOnlySpan<int> Triangulate(ReadOnlySpan<Vector2> points)
    {
        int n = points.Length;
        if (n < 3) return ReadOnlySpan<int>.Empty;
        if (_remaining.Length < n) _remaining = new int[n * 2];
        if (_triangles.Length < (n - 2) * 3) _triangles = new int[n * 6];

        bool counterClockwise = SignedArea(points) > 0f;
        // Input with negative area is walked backwards, so the ear test can take a positive cross
        // product as a convex corner.
        for (int i = 0; i < n; i++) _remaining[i] = counterClockwise ? i : n - 1 - i;
        // The guard ends the loop when no ear can be cut: four collinear points give no triangles
        // at all.
        int count = n, written = 0, guard = n * n;
        int v = 0;
        while (count > 3 && guard-- > 0)
        {
            int a = _remaining[(v + count - 1) % count], b = _remaining[v % count], c = _remaining[(v + 1) % count];
            if (IsEar(points, a, b, c, count))
            {
                _triangles[written++] = a;
                _triangles[written++] = b;
                _triangles[written++] = c;
                for (int k = v % count; k < count - 1; k++) _remaining[k] = _remaining[k + 1];
                count--;
                // Steps back because the previous corner has a new neighbour and may now be an
                // ear.
                v = Math.Max(0, v - 1);
            }
            else v = (v + 1) % count;
        }
        if (count == 3)
        {
            // For the square (0,0), (1,0), (1,1), (0,1) the loop cuts 3,0,1 and this adds 1,2,3.
            _triangles[written++] = _remaining[0];
            _triangles[written++] = _remaining[1];
            _triangles[written++] = _remaining[2];
        }
        return new ReadOnlySpan<int>(_triangles, 0, written);
    }

    private bool IsEar(ReadOnlySpan<Vector2> p, int a, int b, int c, int count)
    {
        if (Cross(p[a], p[b], p[c]) <= 0f) return false;
        for (int k = 0; k < count; k++)
        {
            int i = _remaining[k];
            if (i == a || i == b || i == c) continue;
            // A vertex on the triangle's edge counts as inside and blocks the cut.
            if (Inside(p[i], p[a], p[b], p[c])) return false;
        }
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, p) >= 0f && Cross(b, c, p) >= 0f && Cross(c, a, p) >= 0f;

    private static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float area = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }
}
