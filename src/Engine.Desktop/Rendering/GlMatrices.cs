using System.Numerics;

namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>
/// The one place where our conventions meet OpenGL's. Our camera maps view depth to 0..1 with clip w equal
/// to the depth (left-handed, row vectors); OpenGL wants depth −1..1 and Raylib column-vector matrices.
/// </summary>
public static class GlMatrices
{
    /// <summary>Clip z from 0..1 to −1..1: z' = 2z − w.</summary>
    public static readonly Matrix4x4 DepthToGl = new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 2f, 0f,
        0f, 0f, -1f, 1f);

    /// <summary>Our projection as an OpenGL one (row vectors).</summary>
    public static Matrix4x4 Projection(Matrix4x4 ourProjection) => ourProjection * DepthToGl;

    /// <summary>A row-vector matrix in the memory order Raylib reads as the same transform (column vectors).</summary>
    public static Matrix4x4 ForRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>
    /// Seen from outside, our front faces wind clockwise; on screen they stay clockwise (the projection does not
    /// mirror), where OpenGL's front faces are counter-clockwise. So meshes cull OpenGL's "front".
    /// </summary>
    public const int CullOurBackFaces = 0; // RL_CULL_FACE_FRONT
    public const int CullDefault = 1; // RL_CULL_FACE_BACK
}
