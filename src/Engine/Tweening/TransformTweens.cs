using System.Numerics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Tweening;

/// <summary>
/// Tweens of a transform. They write the transform directly (no delegates), target the transform for kill
/// and complete by target, and end quietly when its object is destroyed.
/// </summary>
public static class TransformTweens
{
    private static TweenEngine EngineOf(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.World.Tweens;
    }

    private static Tween Make(Transform transform, TweenKind kind, Vector3 end, float duration) =>
        EngineOf(transform).ForTransform(transform, kind, new Vector4(end, 0f), duration);

    private static Tween MakeAxis(Transform transform, TweenKind kind, int axis, float end, float duration)
    {
        var tween = EngineOf(transform).ForTransform(transform, kind, new Vector4(end, 0f, 0f, 0f), duration);
        tween.Record.Axis = axis;
        return tween;
    }

    // Moves ------------------------------------------------------------------------------------------------

    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration) => Make(transform, TweenKind.Position, end, duration);
    public static Tween TweenPositionX(this Transform transform, float end, float duration) => MakeAxis(transform, TweenKind.PositionAxis, 0, end, duration);
    public static Tween TweenPositionY(this Transform transform, float end, float duration) => MakeAxis(transform, TweenKind.PositionAxis, 1, end, duration);
    public static Tween TweenPositionZ(this Transform transform, float end, float duration) => MakeAxis(transform, TweenKind.PositionAxis, 2, end, duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration) => Make(transform, TweenKind.LocalPosition, end, duration);
    public static Tween TweenLocalPositionX(this Transform transform, float end, float duration) => MakeAxis(transform, TweenKind.LocalPositionAxis, 0, end, duration);
    public static Tween TweenLocalPositionY(this Transform transform, float end, float duration) => MakeAxis(transform, TweenKind.LocalPositionAxis, 1, end, duration);
    public static Tween TweenLocalPositionZ(this Transform transform, float end, float duration) => MakeAxis(transform, TweenKind.LocalPositionAxis, 2, end, duration);

    // Scale ------------------------------------------------------------------------------------------------

    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) => Make(transform, TweenKind.Scale, end, duration);
    public static Tween TweenScale(this Transform transform, float end, float duration) => Make(transform, TweenKind.Scale, new Vector3(end), duration);

    // Rotation ---------------------------------------------------------------------------------------------

    /// <summary>Turns the world rotation to Euler degrees; <see cref="RotationMode.Full"/> passes beyond 360°.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration, RotationMode mode = RotationMode.Shortest) =>
        Rotation(transform, TweenKind.Rotation, eulerDegrees, duration, mode);

    public static Tween TweenRotation(this Transform transform, Quaternion end, float duration) => Rotation(transform, TweenKind.Rotation, end, duration);

    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration, RotationMode mode = RotationMode.Shortest) =>
        Rotation(transform, TweenKind.LocalRotation, eulerDegrees, duration, mode);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion end, float duration) => Rotation(transform, TweenKind.LocalRotation, end, duration);

    private static Tween Rotation(Transform transform, TweenKind kind, Vector3 euler, float duration, RotationMode mode)
    {
        if (!Enum.IsDefined(mode)) throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown rotation mode.");
        var tween = Make(transform, kind, euler, duration);
        tween.Record.RotationMode = mode;
        return tween;
    }

    private static Tween Rotation(Transform transform, TweenKind kind, Quaternion end, float duration)
    {
        var tween = Make(transform, kind, Vector3.Zero, duration);
        tween.Record.EndIsQuaternion = true;
        tween.Record.EndRotation = Quaternion.Normalize(end);
        return tween;
    }

    // Punches ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Pushes the local position out by <paramref name="punch"/> and springs back to where it was. After the
    /// first push it swings <paramref name="vibrato"/> more half-swings; <paramref name="elasticity"/> (0..1)
    /// scales the swings past the start.
    /// </summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TweenKind.PunchPosition, punch, duration, vibrato, elasticity);

    /// <summary>As <see cref="TweenPunchPosition"/>, on the local scale.</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TweenKind.PunchScale, punch, duration, vibrato, elasticity);

    /// <summary>As <see cref="TweenPunchPosition"/>, a turn in Euler degrees about the local axes.</summary>
    public static Tween TweenPunchRotation(this Transform transform, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TweenKind.PunchRotation, punchDegrees, duration, vibrato, elasticity);

    private static Tween Punch(Transform transform, TweenKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vibrato);
        var tween = Make(transform, kind, punch, duration);
        tween.Record.Vibrato = vibrato;
        tween.Record.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return tween;
    }

    // Jumps and paths --------------------------------------------------------------------------------------

    /// <summary>
    /// Moves to the world position <paramref name="end"/> in <paramref name="jumpCount"/> arcs, each rising
    /// <paramref name="jumpPower"/> above the straight line midway.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 end, float jumpPower, int jumpCount, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(jumpCount, 1);
        var tween = Make(transform, TweenKind.Jump, end, duration);
        tween.Record.JumpPower = jumpPower;
        tween.Record.JumpCount = jumpCount;
        return tween;
    }

    /// <summary>Moves from the current world position through the points in order (constant speed when linear).</summary>
    public static Tween TweenPath(this Transform transform, ReadOnlySpan<Vector3> points, float duration, PathKind kind = PathKind.Linear) =>
        Path(transform, TweenKind.Path, points, duration, kind);

    public static Tween TweenLocalPath(this Transform transform, ReadOnlySpan<Vector3> points, float duration, PathKind kind = PathKind.Linear) =>
        Path(transform, TweenKind.LocalPath, points, duration, kind);

    private static Tween Path(Transform transform, TweenKind kind, ReadOnlySpan<Vector3> points, float duration, PathKind pathKind)
    {
        if (points.IsEmpty) throw new ArgumentException("A path needs at least one point.", nameof(points));
        if (!Enum.IsDefined(pathKind)) throw new ArgumentOutOfRangeException(nameof(pathKind), pathKind, "Unknown path kind.");
        var tween = Make(transform, kind, points[^1], duration);
        var record = tween.Record;
        record.PathKind = pathKind;
        record.PathPoints ??= new List<Vector3>(points.Length + 1);
        record.PathPoints.Clear();
        for (int i = 0; i < points.Length; i++) record.PathPoints.Add(points[i]);
        return tween;
    }

    // By target --------------------------------------------------------------------------------------------

    /// <summary>Ends this transform's tweens (quietly, or completing them first). Returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => EngineOf(transform).KillAll(transform, complete);

    /// <summary>Completes this transform's tweens. Returns how many.</summary>
    public static int CompleteTweens(this Transform transform) => EngineOf(transform).CompleteAll(transform);

    public static bool HasTweens(this Transform transform) => EngineOf(transform).HasTweens(transform);
}
