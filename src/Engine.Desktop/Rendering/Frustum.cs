using System.Numerics;
using EngineMesh = Zovanteer.Engine.Rendering.Mesh;

namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>The view's six planes, for skipping meshes whose bounding sphere lies wholly outside (or that are shrunk to a point).</summary>
internal sealed class Frustum
{
    private readonly Vector4[] _planes = new Vector4[6];

    /// <summary>Planes from an OpenGL-style view-projection (row vectors; clip −w..w on every axis).</summary>
    public void Set(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
    }

    public bool MayShow(EngineMesh mesh, in Matrix4x4 world)
    {
        Vector3 localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        float localRadius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f;
        Vector3 centre = Vector3.Transform(localCentre, world);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        // A mesh shrunk to a point (hidden by a zero scale) covers no pixel.
        if (scale == 0f) return false;
        float radius = localRadius * scale;
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = _planes[i];
            float distance = p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W;
            float normalLength = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
            if (distance < -radius * normalLength) return false;
        }
        return true;
    }
}
