using System.Numerics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Rendering;

/// <summary>Draws a mesh at its transform with a material while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    private Material _material = new();

    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material? material = null)
    {
        Mesh = mesh;
        if (material is not null) _material = material;
    }

    public Mesh? Mesh { get; set; }

    /// <summary>This renderer's material; each renderer starts with its own, so colours can differ.</summary>
    public Material Material
    {
        get => _material;
        set => _material = value ?? throw new ArgumentNullException(nameof(value), "A renderer needs a material.");
    }

    /// <summary>Mesh space → world (row vectors, v * M).</summary>
    public Matrix4x4 WorldMatrix => Transform.LocalToWorld;

    protected internal override void OnEnabled() => RenderScene.Of(World).Register(this);

    protected internal override void OnDisabled() => RenderScene.Of(World).Unregister(this);
}
