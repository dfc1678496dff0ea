using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Rendering;

/// <summary>
/// A camera placement that follows and looks at targets. The enabled virtual camera with the highest
/// priority (the most recently enabled among equals) drives the main camera each late frame; the virtual
/// camera's own transform moves with it, so game code can read where the view is.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private Vector3 _positionDamping;
    private float _aimDamping;
    private float _fieldOfView = 60f;
    private float _blendInSeconds = 1f;
    private bool _needsSnap = true;

    /// <summary>The transform whose position (plus <see cref="FollowOffset"/>) the camera tracks; none keeps it still.</summary>
    public Transform? FollowTarget { get; set; }

    /// <summary>The transform the camera turns toward; none keeps the camera's own rotation.</summary>
    public Transform? LookTarget { get; set; }

    /// <summary>World-space offset from the follow target, e.g. (0, 2, −12) to stand in front of the course.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 0f, -10f);

    /// <summary>Per axis, the seconds to close 99 % of the gap to the follow point; 0 is rigid.</summary>
    public Vector3 PositionDamping
    {
        get => _positionDamping;
        set
        {
            if (value.X < 0f || value.Y < 0f || value.Z < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Damping times cannot be negative.");
            _positionDamping = value;
        }
    }

    /// <summary>Seconds to close 99 % of the turn toward the look target; 0 is rigid.</summary>
    public float AimDamping
    {
        get => _aimDamping;
        set
        {
            if (value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Damping times cannot be negative.");
            _aimDamping = value;
        }
    }

    public int Priority { get; set; } = 10;

    /// <summary>Vertical field of view the main camera takes while this camera is live.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view must lie between 0 and 180 degrees.");
            _fieldOfView = value;
        }
    }

    /// <summary>Seconds of the eased blend when this camera takes over from another; 0 cuts.</summary>
    public float BlendInSeconds
    {
        get => _blendInSeconds;
        set
        {
            if (value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A blend cannot take negative time.");
            _blendInSeconds = value;
        }
    }

    /// <summary>True while this camera drives the main camera.</summary>
    public bool IsDriving => RenderScene.Of(World).VirtualCameras.Live == this;

    internal long EnabledStamp { get; private set; }

    /// <summary>Jumps to the target placement on the next update, without damping.</summary>
    public void SnapToTargets() => _needsSnap = true;

    /// <summary>Moves the transform toward its follow point and turns it toward its look target.</summary>
    internal void UpdatePlacement(float deltaSeconds)
    {
        var t = Transform;
        var position = t.Position;
        if (FollowTarget.IsAliveTransform())
        {
            var desired = FollowTarget!.Position + FollowOffset;
            if (_needsSnap) position = desired;
            else
            {
                position.X = Approach(position.X, desired.X, _positionDamping.X, deltaSeconds);
                position.Y = Approach(position.Y, desired.Y, _positionDamping.Y, deltaSeconds);
                position.Z = Approach(position.Z, desired.Z, _positionDamping.Z, deltaSeconds);
            }
            t.Position = position;
        }

        if (LookTarget.IsAliveTransform())
        {
            var direction = LookTarget!.Position - position;
            if (direction.LengthSquared() > 1e-10f)
            {
                var desired = MathUtil.LookRotation(direction, Vector3.UnitY);
                t.Rotation = _needsSnap ? desired : Quaternion.Slerp(t.Rotation, desired, DampFraction(_aimDamping, deltaSeconds));
            }
        }
        _needsSnap = false;
    }

    /// <summary>The fraction of the remaining gap closed this frame: 99 % of it over <paramref name="damping"/> seconds.</summary>
    internal static float DampFraction(float damping, float deltaSeconds)
    {
        if (damping <= 0f) return 1f;
        if (deltaSeconds <= 0f) return 0f;
        const float ln100 = 4.6051702f;
        return 1f - MathF.Exp(-ln100 * deltaSeconds / damping);
    }

    private static float Approach(float current, float target, float damping, float deltaSeconds) =>
        current + (target - current) * DampFraction(damping, deltaSeconds);

    protected internal override void OnEnabled()
    {
        _needsSnap = true;
        EnabledStamp = RenderScene.Of(World).VirtualCameras.Add(this);
    }

    protected internal override void OnDisabled() => RenderScene.Of(World).VirtualCameras.Remove(this);
}

internal static class TransformAliveExtensions
{
    public static bool IsAliveTransform(this Transform? t) => t is not null && t.GameObject.IsAlive;
}
