using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Physics;

namespace Zovanteer.Game;

/// <summary>
/// Where a sliding or turning obstacle will be: its tweens are linear and endless, so its pose at any later
/// time follows from its resting pose, its settings and how far its tweens have played. The forecast checks
/// itself against the obstacle every look; when they disagree it stops trusting itself and says so.
/// </summary>
internal sealed class MovingObstacleForecast
{
    /// <summary>How far the forecast of "now" may stray from the real pose before it is no longer trusted.</summary>
    public const float Tolerance = 0.05f;

    private readonly MovingObstacleBehaviour _obstacle;
    private Vector3 _restPosition;
    private Vector3 _restEuler;
    private bool _hasRest;

    public MovingObstacleForecast(MovingObstacleBehaviour obstacle, Collider collider)
    {
        _obstacle = obstacle;
        Collider = collider;
        Observe();
    }

    public Collider Collider { get; }

    /// <summary>False once the forecast disagreed with the obstacle; callers then keep a wide berth.</summary>
    public bool IsReliable { get; private set; } = true;

    public bool IsAlive => _obstacle.IsAlive && Collider.IsAlive;

    /// <summary>Takes the resting pose before the tweens start, and checks the forecast once they run.</summary>
    public void Observe()
    {
        if (!IsAlive) return;
        var t = _obstacle.Transform;
        if (!_hasRest)
        {
            // A tween made this frame has not moved anything yet: the pose is still the resting one.
            bool moveFresh = !_obstacle.MoveTween.IsActive || _obstacle.MoveTween.Elapsed <= 1e-5f;
            bool turnFresh = !_obstacle.RotateTween.IsActive || _obstacle.RotateTween.Elapsed <= 1e-5f;
            if (!moveFresh || !turnFresh)
            {
                IsReliable = false;
                return;
            }
            _restPosition = t.LocalPosition;
            _restEuler = Signed(Euler.FromQuaternion(t.LocalRotation));
            _hasRest = true;
            return;
        }
        if (!IsReliable) return;
        LocalPose(0f, out var position, out var rotation);
        if (Vector3.Distance(position, t.LocalPosition) > Tolerance || MathF.Abs(Quaternion.Dot(rotation, t.LocalRotation)) < 0.999f)
            IsReliable = false;
    }

    /// <summary>The obstacle's collider <paramref name="ahead"/> game seconds from now.</summary>
    public bool TryShapeAt(float ahead, out HazardShape shape)
    {
        var t = _obstacle.Transform;
        if (!IsReliable || !_hasRest) return HazardShape.TryFrom(Collider, out shape);
        LocalPose(ahead, out var local, out var localRotation);
        var parent = t.Parent;
        var origin = parent is null ? local : parent.TransformPoint(local);
        var rotation = parent is null ? localRotation : parent.Rotation * localRotation;
        var colliderOffset = Collider.Transform == t ? Vector3.Zero : Collider.Transform.Position - t.Position;
        return HazardShape.TryFrom(Collider, origin + colliderOffset, rotation, Collider.Transform.LossyScale, out shape);
    }

    /// <summary>
    /// A sphere that holds the collider's centre at every time <see cref="TryShapeAt"/> can give: the slide
    /// keeps the pivot on the line from its resting place to its end, the turn keeps the collider's centre
    /// within its distance from the pivot. False when the forecast is not used (the shape as it is now holds).
    /// </summary>
    public bool TryCentreBound(out Vector3 centre, out float radius)
    {
        var t = _obstacle.Transform;
        if (!IsReliable || !_hasRest)
        {
            centre = default;
            radius = 0f;
            return false;
        }
        var move = _obstacle.MoveTween;
        Vector3 from = move.IsActive ? _restPosition : t.LocalPosition;
        Vector3 to = move.IsActive ? _obstacle.LocalEndPos : t.LocalPosition;
        var parent = t.Parent;
        if (parent is not null)
        {
            from = parent.TransformPoint(from);
            to = parent.TransformPoint(to);
        }
        var colliderOffset = Collider.Transform == t ? Vector3.Zero : Collider.Transform.Position - t.Position;
        float turnReach = (Collider.Center * Collider.Transform.LossyScale).Length();
        centre = (from + to) * 0.5f + colliderOffset;
        radius = Vector3.Distance(from, to) * 0.5f + turnReach;
        return true;
    }

    private void LocalPose(float ahead, out Vector3 position, out Quaternion rotation)
    {
        var t = _obstacle.Transform;
        var move = _obstacle.MoveTween;
        position = move.IsActive
            ? Vector3.Lerp(_restPosition, _obstacle.LocalEndPos, PingPong((move.Elapsed + ahead) / Math.Max(_obstacle.MoveDuration, 1e-4f)))
            : t.LocalPosition;

        var turn = _obstacle.RotateTween;
        if (!turn.IsActive)
        {
            rotation = t.LocalRotation;
            return;
        }
        float passes = (turn.Elapsed + ahead) / Math.Max(_obstacle.RotateDuration, 1e-4f);
        float factor = _obstacle.ShouldYoyo ? PingPong(passes) : passes;
        rotation = Euler.ToQuaternion(_restEuler + (_obstacle.LocalRotation - _restEuler) * factor);
    }

    /// <summary>0 → 1 → 0 … over passes of length 1.</summary>
    private static float PingPong(float passes)
    {
        float whole = MathF.Floor(passes);
        float f = passes - whole;
        return ((int)whole & 1) == 1 ? 1f - f : f;
    }

    private static Vector3 Signed(Vector3 degrees) => new(Signed(degrees.X), Signed(degrees.Y), Signed(degrees.Z));

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
