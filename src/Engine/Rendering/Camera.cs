using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Rendering;

/// <summary>
/// A perspective camera at its transform, looking along its forward (+z). View space is x right, y up,
/// z forward (depth grows away from the camera); screen points are pixels with the origin bottom-left and
/// y up, plus the depth in world units along the camera's forward.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;

    /// <summary>Marks the camera the game sees through; the first enabled main camera wins.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view must lie between 0 and 180 degrees.");
            _fieldOfView = value;
        }
    }

    public float NearPlane
    {
        get => _near;
        set
        {
            if (!(value > 0f) || value >= _far) throw new ArgumentOutOfRangeException(nameof(value), value, "The near plane must be positive and closer than the far plane.");
            _near = value;
        }
    }

    public float FarPlane
    {
        get => _far;
        set
        {
            if (!(value > _near) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The far plane must lie beyond the near plane.");
            _far = value;
        }
    }

    /// <summary>Screen size in pixels from the world's screen service (540 × 1170 when none is registered).</summary>
    public Vector2 ScreenSize =>
        World.Services.TryGet<ScreenInfo>(out var screen) ? new Vector2(screen.Width, screen.Height) : new Vector2(540f, 1170f);

    /// <summary>Width over height of the screen.</summary>
    public float Aspect
    {
        get
        {
            var size = ScreenSize;
            return size.Y > 0f ? size.X / size.Y : 1f;
        }
    }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;
    public Vector3 Forward => Transform.Forward;

    /// <summary>World → view (row vectors, v * M). Ignores the transform's scale.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Rotation));

    /// <summary>
    /// View → clip (row vectors). Left-handed: clip w = view depth, and depth maps to 0 at the near plane
    /// and 1 at the far plane after the divide. The desktop converts to its own convention in one place.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float yScale = 1f / MathF.Tan(_fieldOfView * Euler.Deg2Rad * 0.5f);
            float xScale = yScale / Aspect;
            float range = _far / (_far - _near);
            return new Matrix4x4(
                xScale, 0f, 0f, 0f,
                0f, yScale, 0f, 0f,
                0f, 0f, range, 1f,
                0f, 0f, -range * _near, 0f);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>A world point as screen pixels (origin bottom-left) and its depth in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var viewport = WorldToViewport(world);
        var size = ScreenSize;
        return new Vector3(viewport.X * size.X, viewport.Y * size.Y, viewport.Z);
    }

    /// <summary>A world point in 0..1 across the view (origin bottom-left) and its depth.</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var view = Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation));
        float depth = view.Z;
        // A point in the camera's plane has no projection; keep it finite so callers never see NaN.
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float tanHalf = MathF.Tan(_fieldOfView * Euler.Deg2Rad * 0.5f);
        float ndcX = view.X / (d * tanHalf * Aspect);
        float ndcY = view.Y / (d * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, depth);
    }

    /// <summary>The world point under a screen point (pixels) at the given depth in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var size = ScreenSize;
        return ViewToWorld(ScreenToViewDirection(new Vector2(screen.X, screen.Y), size) * screen.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels).</summary>
    public Ray ScreenRay(Vector2 screen)
    {
        var direction = ScreenToViewDirection(screen, ScreenSize);
        var origin = ViewToWorld(direction * _near);
        return new Ray(origin, Vector3.Transform(direction, Rotation));
    }

    // The view-space point at depth 1 under a screen point.
    private Vector3 ScreenToViewDirection(Vector2 screen, Vector2 size)
    {
        float tanHalf = MathF.Tan(_fieldOfView * Euler.Deg2Rad * 0.5f);
        float ndcX = size.X > 0f ? screen.X / size.X * 2f - 1f : 0f;
        float ndcY = size.Y > 0f ? screen.Y / size.Y * 2f - 1f : 0f;
        return new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
    }

    private Vector3 ViewToWorld(Vector3 view) => Position + Vector3.Transform(view, Rotation);

    protected internal override void OnEnabled() => RenderScene.Of(World).Register(this);

    protected internal override void OnDisabled() => RenderScene.Of(World).Unregister(this);

    /// <summary>The main camera takes its pose from the live virtual camera after everything else moved.</summary>
    protected internal override void OnLateFrame()
    {
        var scene = RenderScene.Of(World);
        if (scene.MainCamera == this) scene.VirtualCameras.Drive(this, World.Time.FrameDelta);
    }
}
