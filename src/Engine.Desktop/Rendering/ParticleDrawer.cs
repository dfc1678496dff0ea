using System.Numerics;
using Raylib_cs;
using Zovanteer.Engine.Particles;

namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>Particles as small quads facing the camera, blended over the scene without writing depth.</summary>
internal static class ParticleDrawer
{
    private const int Quads = 0x0007; // RL_QUADS

    public static void Draw(IReadOnlyList<ParticleSystem> systems, Matrix4x4 view)
    {
        // The camera's right and up in world space are the first two columns of the view rotation.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (!system.IsActiveAndEnabled || system.LiveCount == 0) continue;
            var particles = system.LiveParticles;
            Rlgl.Begin(Quads);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly LiveParticle p = ref particles[i];
                var c = ColorConvert.ToRaylib(p.Color);
                if (c.A == 0) continue;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                float half = p.Size * 0.5f;
                Vector3 r = right * half, u = up * half, o = p.Position;
                Vertex(o - r - u);
                Vertex(o + r - u);
                Vertex(o + r + u);
                Vertex(o - r + u);
            }
            Rlgl.End();
        }
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
