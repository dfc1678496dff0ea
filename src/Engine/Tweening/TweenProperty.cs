namespace Zovanteer.Engine.Tweening;

/// <summary>
/// A tweenable property of one kind of object, written once and shared by every tween of it (keep a single
/// static instance). Tweens made through it hold the target and this property, so they need no delegates
/// and allocate nothing: the way for other layers to add tweens of their own values (picture colour, fill,
/// anchored position, material colour).
/// <code>
/// sealed class PictureFill : TweenProperty&lt;Picture, float&gt;
/// {
///     public static readonly PictureFill Instance = new();
///     public override float Read(Picture p) => p.FillAmount;
///     public override void Write(Picture p, float value) => p.FillAmount = value;
/// }
/// // picture.World.Tweens.FloatTo(picture, PictureFill.Instance, 1f, 0.5f)
/// </code>
/// Supported value types: float, int, Vector2, Vector3, Color and Quaternion.
/// </summary>
public abstract class TweenProperty<TTarget, TValue> : ITweenProperty<TValue> where TTarget : class
{
    public abstract TValue Read(TTarget target);
    public abstract void Write(TTarget target, TValue value);

    TValue ITweenProperty<TValue>.Read(object target) => Read((TTarget)target);
    void ITweenProperty<TValue>.Write(object target, TValue value) => Write((TTarget)target, value);
}

/// <summary>The engine's untyped view of a property; the target's type was checked when the tween was made.</summary>
internal interface ITweenProperty<TValue>
{
    TValue Read(object target);
    void Write(object target, TValue value);
}
