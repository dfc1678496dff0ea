/*
 * Builds tweens for plain values and transforms, on top of the pooled records that the engine's
 * Rent hands out. The public overloads pack their end value into a Vector4 and pass it to
 * ByDelegates or ByProperty, which check arguments, rent a record and note how the value is
 * reached. Integer and quaternion ends do not go through that vector, so those overloads write
 * them to the record afterwards. A rented record is already active and listed, but it only moves
 * when Update advances it, so the caller can still chain settings on the returned handle.
 */
using System.Numerics;
using Color = Zovanteer.Engine.Maths.Color;

namespace Zovanteer.Engine.Tweening;

// Value tweens through a getter and setter, or through a shared property of a target (allocation-free).
public sealed partial class TweenEngine
{
    public Tween FloatTo(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        ByDelegates(TweenKind.Float, getter, setter, new Vector4(end, 0f, 0f, 0f), duration, target);

    public Tween FloatTo<TTarget>(TTarget target, TweenProperty<TTarget, float> property, float end, float duration) where TTarget : class =>
        ByProperty(TweenKind.Float, target, property, new Vector4(end, 0f, 0f, 0f), duration);

    /// <summary>An integer tween: the value is rounded (halves away from zero) at every step.</summary>
    public Tween IntTo(Func<int> getter, Action<int> setter, int end, float duration, object? target = null)
    {
        var record = ByDelegates(TweenKind.Int, getter, setter, default, duration, target);
        // The end is kept as an int because a float cannot hold every whole number: 16,777,217
        // would become 16,777,216 in the Vector4.
        record.Record.EndInt = end;
        return record;
    }

    public Tween IntTo<TTarget>(TTarget target, TweenProperty<TTarget, int> property, int end, float duration) where TTarget : class
    {
        var record = ByProperty(TweenKind.Int, target, property, default, duration);
        record.Record.EndInt = end;
        return record;
    }

    public Tween Vector2To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        ByDelegates(TweenKind.Vector2, getter, setter, new Vector4(end, 0f, 0f), duration, target);

    public Tween Vector2To<TTarget>(TTarget target, TweenProperty<TTarget, Vector2> property, Vector2 end, float duration) where TTarget : class =>
        ByProperty(TweenKind.Vector2, target, property, new Vector4(end, 0f, 0f), duration);

    public Tween Vector3To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        ByDelegates(TweenKind.Vector3, getter, setter, new Vector4(end, 0f), duration, target);

    public Tween Vector3To<TTarget>(TTarget target, TweenProperty<TTarget, Vector3> property, Vector3 end, float duration) where TTarget : class =>
        ByProperty(TweenKind.Vector3, target, property, new Vector4(end, 0f), duration);

    public Tween ColorTo(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        ByDelegates(TweenKind.Color, getter, setter, new Vector4(end.R, end.G, end.B, end.A), duration, target);

    public Tween ColorTo<TTarget>(TTarget target, TweenProperty<TTarget, Color> property, Color end, float duration) where TTarget : class =>
        ByProperty(TweenKind.Color, target, property, new Vector4(end.R, end.G, end.B, end.A), duration);

    /// <summary>A rotation value tween along the shortest arc.</summary>
    public Tween QuaternionTo(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration, object? target = null)
    {
        var tween = ByDelegates(TweenKind.Quaternion, getter, setter, default, duration, target);
        // The vector end was passed as default; the real end is set here, before any update can
        // advance the tween.
        SetQuaternionEnd(tween.Record, end);
        return tween;
    }

    public Tween QuaternionTo<TTarget>(TTarget target, TweenProperty<TTarget, Quaternion> property, Quaternion end, float duration) where TTarget : class
    {
        var tween = ByProperty(TweenKind.Quaternion, target, property, default, duration);
        SetQuaternionEnd(tween.Record, end);
        return tween;
    }

    /// <summary>
    /// Shared by both QuaternionTo overloads; the flag marks EndRotation, not EndValue, as the end.
    /// </summary>
    private static void SetQuaternionEnd(TweenRecord record, Quaternion end)
    {
        record.EndIsQuaternion = true;
        // Scaled to unit length, so callers may pass a rotation that has drifted slightly from it.
        record.EndRotation = Quaternion.Normalize(end);
    }

    /// <summary>
    /// The delegates lose their static type here, so kind must match the value type of the getter
    /// and setter.
    /// </summary>
    private Tween ByDelegates(TweenKind kind, Delegate getter, Delegate setter, Vector4 end, float duration, object? target)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        // All checks, CheckDuration included, run before Rent, so a bad argument throws without
        // leaving a half-filled record in the active list. Zero is a valid duration; negative, NaN
        // and infinite ones throw.
        var record = Rent(kind, CheckDuration(duration, nameof(duration)), target);
        record.Access = ValueAccess.Delegates;
        record.Getter = getter;
        record.Setter = setter;
        record.EndValue = end;
        return new Tween(record);
    }

    private Tween ByProperty(TweenKind kind, object target, object property, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(property);
        var record = Rent(kind, CheckDuration(duration, nameof(duration)), target);
        // This mode also makes Tween.WithTarget throw, since the target is the object being
        // written and not just a label for kill and complete.
        record.Access = ValueAccess.Property;
        // The Getter field holds the property object itself in this mode, and Setter is left
        // alone; Access tells the two uses apart.
        record.Getter = property;
        record.EndValue = end;
        return new Tween(record);
    }

    /// <summary>A transform tween: the engine writes the transform itself, so no delegate is made.</summary>
    internal Tween ForTransform(Scene.Transform transform, TweenKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var record = Rent(kind, CheckDuration(duration, nameof(duration)), transform);
        // A set Transform locks the target too: WithTarget refuses such a tween.
        record.Transform = transform;
        record.EndValue = end;
        return new Tween(record);
    }
}
