using System.Numerics;
using Raylib_cs;

namespace Zovanteer.Engine.Desktop.Ui;

/// <summary>
/// Writes triangles into Raylib's batch from UI coordinates (screen pixels, origin bottom-left, y up):
/// each point is turned about the item's pivot, then flipped to the window's top-left origin.
/// </summary>
internal struct UiPrimitiveWriter
{
    private const int Triangles = 0x0004; // RL_TRIANGLES
    private const int Quads = 0x0007; // RL_QUADS

    private float _screenHeight;
    private Vector2 _pivot;
    private float _cos;
    private float _sin;
    private bool _rotated;
    private Color _color;

    public void Begin(float screenHeight, Vector2 pivot, float rotationDegrees, Color color)
    {
        _screenHeight = screenHeight;
        _pivot = pivot;
        _rotated = MathF.Abs(rotationDegrees) > 1e-4f;
        float r = rotationDegrees * (MathF.PI / 180f);
        _cos = MathF.Cos(r);
        _sin = MathF.Sin(r);
        _color = color;
    }

    public readonly Vector2 ToWindow(Vector2 p)
    {
        if (_rotated)
        {
            var d = p - _pivot;
            p = _pivot + new Vector2(d.X * _cos - d.Y * _sin, d.X * _sin + d.Y * _cos);
        }
        return new Vector2(p.X, _screenHeight - p.Y);
    }

    private readonly void Vertex(Vector2 p)
    {
        var w = ToWindow(p);
        Rlgl.Vertex2f(w.X, w.Y);
    }

    private readonly void Start(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(_color.R, _color.G, _color.B, _color.A);
    }

    public readonly void Quad(Vector2 bottomLeft, Vector2 topRight)
    {
        Start(6);
        var tl = new Vector2(bottomLeft.X, topRight.Y);
        var br = new Vector2(topRight.X, bottomLeft.Y);
        Vertex(bottomLeft); Vertex(br); Vertex(topRight);
        Vertex(bottomLeft); Vertex(topRight); Vertex(tl);
        Rlgl.End();
    }

    /// <summary>A fan from the centre over a closed outline.</summary>
    public readonly void Fan(Vector2 centre, ReadOnlySpan<Vector2> outline, bool closed = true)
    {
        int n = outline.Length;
        if (n < 2) return;
        int count = closed ? n : n - 1;
        Start(count * 3);
        for (int i = 0; i < count; i++)
        {
            Vertex(centre);
            Vertex(outline[i]);
            Vertex(outline[(i + 1) % n]);
        }
        Rlgl.End();
    }

    /// <summary>The band between two outlines of the same length.</summary>
    public readonly void Band(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner, bool closed = true)
    {
        int n = Math.Min(outer.Length, inner.Length);
        if (n < 2) return;
        int count = closed ? n : n - 1;
        Start(count * 6);
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % n;
            Vertex(outer[i]); Vertex(outer[j]); Vertex(inner[j]);
            Vertex(outer[i]); Vertex(inner[j]); Vertex(inner[i]);
        }
        Rlgl.End();
    }

    /// <summary>Triangles listed by index into the points.</summary>
    public readonly void Indexed(ReadOnlySpan<Vector2> points, ReadOnlySpan<int> triangles)
    {
        if (triangles.Length < 3) return;
        Start(triangles.Length);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            Vertex(points[triangles[i]]);
            Vertex(points[triangles[i + 1]]);
            Vertex(points[triangles[i + 2]]);
        }
        Rlgl.End();
    }

    /// <summary>A textured rectangle; <paramref name="uv"/> is in 0..1 with the origin at the texture's bottom-left.</summary>
    public readonly void TexturedQuad(uint textureId, Vector2 bottomLeft, Vector2 topRight, Vector4 uv)
    {
        // Texture rows run top to bottom, so v = 1 − our y fraction.
        float u0 = uv.X, v0 = 1f - uv.Y, u1 = uv.Z, v1 = 1f - uv.W;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(_color.R, _color.G, _color.B, _color.A);
        TexVertex(new Vector2(bottomLeft.X, topRight.Y), u0, v1);
        TexVertex(bottomLeft, u0, v0);
        TexVertex(new Vector2(topRight.X, bottomLeft.Y), u1, v0);
        TexVertex(topRight, u1, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A textured fan from the centre; texture coordinates follow the points' place in <paramref name="rect"/>.</summary>
    public readonly void TexturedFan(uint textureId, Vector2 centre, ReadOnlySpan<Vector2> outline, Maths.Rect rect, Vector4 uv)
    {
        int n = outline.Length;
        if (n < 2) return;
        Rlgl.CheckRenderBatchLimit((n - 1) * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(_color.R, _color.G, _color.B, _color.A);
        for (int i = 0; i < n - 1; i++)
        {
            // A quad with a repeated corner draws the fan's triangle in the quad batch textures need.
            TexVertex(centre, rect, uv);
            TexVertex(outline[i], rect, uv);
            TexVertex(outline[i + 1], rect, uv);
            TexVertex(outline[i + 1], rect, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private readonly void TexVertex(Vector2 p, Maths.Rect rect, Vector4 uv)
    {
        float fx = rect.Width > 0f ? (p.X - rect.X) / rect.Width : 0f;
        float fy = rect.Height > 0f ? (p.Y - rect.Y) / rect.Height : 0f;
        TexVertex(p, uv.X + (uv.Z - uv.X) * fx, 1f - (uv.Y + (uv.W - uv.Y) * fy));
    }

    private readonly void TexVertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        var w = ToWindow(p);
        Rlgl.Vertex2f(w.X, w.Y);
    }
}
