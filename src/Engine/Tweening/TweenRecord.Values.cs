/*
 * Gives a value tween its start and change, and writes the value for any point of a pass. Begin
 * calls CaptureStart once, which reads the current value or takes the given start and stores it
 * with the change in private fields. ApplyAt then eases the progress, combines those fields and
 * writes the result to the transform, the delegate or the shared property. Kind selects the branch
 * in each of these steps, so it must stay the same from capture to the last write. Vectors, floats
 * and colours travel through one Vector4 path, while ints and rotations have their own fields.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Color = Zovanteer.Engine.Maths.Color;

namespace Zovanteer.Engine.Tweening;

// What a tween drives: start capture and the value at a point of a pass.
internal sealed partial class TweenRecord
{
    internal TweenKind Kind;
    /// <summary>
    /// Component for the axis kinds: 0 is X, 1 is Y and any other value is Z.
    /// </summary>
    internal int Axis;
    internal RotationMode RotationMode;
    /// <summary>
    /// The end is then an offset from the start. Punches and RotationMode.ByLocalAxes take their
    /// end as an offset whether this is set or not.
    /// </summary>
    internal bool Relative;
    internal bool Snap;
    /// <summary>
    /// When false, the start is read from the target as the tween begins, after its delay, so
    /// changes made during the delay are picked up.
    /// </summary>
    internal bool HasStart;
    /// <summary>
    /// Consulted only by the default rotation mode, where it chooses EndRotation over the Euler
    /// degrees in EndValue.
    /// </summary>
    internal bool EndIsQuaternion;

    internal Transform? Transform;
    internal ValueAccess Access;
    /// <summary>
    /// A Func of the value type, or with ValueAccess.Property the shared property itself, which
    /// then serves writes too and leaves Setter unread.
    /// </summary>
    internal object? Getter;
    internal object? Setter;

    /// <summary>The end as given (vectors in xyz, a float in x, a colour as rgba, Euler degrees for rotations).</summary>
    internal Vector4 EndValue;
    /// <summary>
    /// Laid out like EndValue and read only when HasStart is set; rotations use StartRotation
    /// instead if StartIsQuaternion is set.
    /// </summary>
    internal Vector4 StartValue;
    internal Quaternion EndRotation;
    internal Quaternion StartRotation;
    internal bool StartIsQuaternion;
    /// <summary>
    /// Ints are kept as doubles because a float is exact only up to 2^24, and the difference of two
    /// ints can exceed the int range.
    /// </summary>
    internal double EndInt;
    internal double StartInt;

    internal int Vibrato;
    internal float Elasticity;
    internal float JumpPower;
    internal int JumpCount;
    internal PathKind PathKind;
    /// <summary>
    /// Holds the given points until the tween begins; CapturePath then makes them absolute and puts
    /// the start in front.
    /// </summary>
    internal List<Vector3>? PathPoints;
    internal List<float>? PathLengths;

    /// <summary>
    /// Captured state that ApplyAt works from: the value at factor f is _from + _change * f.
    /// Rotations use the quaternion pair below unless they run in Full mode.
    /// </summary>
    private Vector4 _from;
    private Vector4 _change;
    private Quaternion _rotationFrom;
    private Quaternion _rotationTo;
    private double _intFrom;
    private double _intChange;
    /// <summary>
    /// Pass for which _cachedLoopRotation was computed. Zero means none, since RotationAt returns
    /// before the cache on pass 0.
    /// </summary>
    private int _cachedLoop;
    private Quaternion _cachedLoopRotation;

    /// <summary>
    /// Clears references so a pooled record does not keep its old target or delegates alive. The
    /// path lists are emptied rather than dropped, so their capacity is reused.
    /// </summary>
    private void ResetValues()
    {
        Kind = TweenKind.Empty;
        Axis = 0;
        RotationMode = RotationMode.Shortest;
        Relative = Snap = HasStart = EndIsQuaternion = StartIsQuaternion = false;
        Transform = null;
        Access = ValueAccess.None;
        Getter = Setter = null;
        EndValue = StartValue = default;
        EndRotation = StartRotation = Quaternion.Identity;
        EndInt = StartInt = 0d;
        Vibrato = 0;
        Elasticity = 0f;
        JumpPower = 0f;
        JumpCount = 0;
        PathKind = PathKind.Linear;
        PathPoints?.Clear();
        PathLengths?.Clear();
        _from = _change = default;
        _rotationFrom = _rotationTo = Quaternion.Identity;
        _intFrom = _intChange = 0d;
        _cachedLoop = 0;
        _cachedLoopRotation = Quaternion.Identity;
    }

    // Start ------------------------------------------------------------------------------------------------

    private void CaptureStart()
    {
        // The cached turn is built from _rotationFrom and _rotationTo, which are about to be
        // replaced, so it must not outlive them.
        _cachedLoop = 0;
        _cachedLoopRotation = Quaternion.Identity;
        switch (Kind)
        {
            case TweenKind.Empty:
                return;
            case TweenKind.Int:
                _intFrom = HasStart ? StartInt : ReadInt();
                _intChange = Relative ? EndInt : EndInt - _intFrom;
                return;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
            case TweenKind.Quaternion:
                CaptureRotation();
                return;
            case TweenKind.PunchPosition:
            // A punch swings around its start, so the end value is the strength of the swing and
            // no start is subtracted.
            case TweenKind.PunchScale:
                _from = HasStart ? StartValue : ReadVector();
                _change = EndValue;
                return;
            case TweenKind.PunchRotation:
                _rotationFrom = HasStart ? StartRotationValue() : Transform!.LocalRotation;
                _change = EndValue;
                return;
            case TweenKind.Path:
            case TweenKind.LocalPath:
                CapturePath();
                return;
            // From 2 to an end of 5 the change is 3; with Relative the change is 5 and the tween
            // ends at 7. Axis and float kinds use only X, and colours also use W for alpha.
            default:
                _from = HasStart ? StartValue : ReadVector();
                _change = (Relative ? EndValue : EndValue - _from);
                return;
        }
    }

    private Quaternion StartRotationValue() => StartIsQuaternion ? StartRotation : Euler.ToQuaternion(AsVector3(StartValue));

    /// <summary>
    /// Full interpolates Euler degrees, so an end of 720 from 0 makes two whole turns. ByLocalAxes
    /// keeps a start rotation and a turn in degrees to add to it. The default keeps two quaternions
    /// for a slerp, which cannot tell 360 degrees from none.
    /// </summary>
    private void CaptureRotation()
    {
        var current = Kind switch
        {
            TweenKind.Rotation => Transform!.Rotation,
            TweenKind.LocalRotation => Transform!.LocalRotation,
            _ => ReadQuaternion(),
        };
        var end = AsVector3(EndValue);
        switch (RotationMode)
        {
            case RotationMode.Full:
                // Angles obtained from a quaternion are made signed, so a start of 350 becomes -10
                // and a move to 90 covers 100 degrees instead of -260. A start given in degrees is
                // used unchanged.
                _from = HasStart && !StartIsQuaternion ? StartValue : new Vector4(Signed(HasStart ? Euler.FromQuaternion(StartRotation) : Euler.FromQuaternion(current)), 0f);
                _change = Relative ? EndValue : new Vector4(end, 0f) - _from;
                _change.W = 0f;
                break;
            case RotationMode.ByLocalAxes:
                _rotationFrom = HasStart ? StartRotationValue() : current;
                _change = EndValue;
                break;
            default:
                _rotationFrom = HasStart ? StartRotationValue() : current;
                // The relative quaternion is multiplied on the right, so it turns about the
                // start's own axes. Relative Euler degrees are added angle by angle instead.
                if (EndIsQuaternion) _rotationTo = Relative ? _rotationFrom * EndRotation : EndRotation;
                else _rotationTo = Relative ? Euler.ToQuaternion(Euler.FromQuaternion(_rotationFrom) + end) : Euler.ToQuaternion(end);
                // Slerp and the quaternion power expect unit length, which a given end rotation
                // may lack.
                _rotationTo = Quaternion.Normalize(_rotationTo);
                break;
        }
    }

    /// <summary>
    /// Changes PathPoints in place, so it must run only once for each set of points; Begin's
    /// Started flag ensures that.
    /// </summary>
    private void CapturePath()
    {
        var points = PathPoints!;
        var start = HasStart ? AsVector3(StartValue) : AsVector3(ReadVector());
        // Offsets come before the insert, or the start would be added to itself. With start x = 1,
        // relative points 2 and 4 become 1, 3, 5 and the change is 4.
        if (Relative)
            for (int i = 0; i < points.Count; i++) points[i] += start;
        points.Insert(0, start);
        PathLengths ??= new List<float>(points.Capacity);
        TweenShapes.MeasurePath(points, PathKind, PathLengths);
        _from = new Vector4(start, 0f);
        _change = new Vector4(points[^1] - start, 0f);
    }

    private static Vector3 Signed(Vector3 degrees) => new(Signed(degrees.X), Signed(degrees.Y), Signed(degrees.Z));
    /// <summary>
    /// Folds only angles above 180, so 270 becomes -90 and 180 stays; it expects input no greater
    /// than 360.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    // Apply ------------------------------------------------------------------------------------------------

    /// <summary>Writes the value at <paramref name="progress"/> (0..1) of pass <paramref name="loop"/>.</summary>
    private void ApplyAt(int loop, float progress)
    {
        // Two results drive the kinds below: e shapes the motion within one pass, while factor
        // scales the whole change and may differ from e.
        float e = EaseAt(loop, progress, out float factor);
        switch (Kind)
        {
            case TweenKind.Empty:
                return;
            case TweenKind.Int:
                // Halves round away from zero, so 0 to 5 at factor 0.5 gives 3, where the default
                // rounding to even would give 2.
                WriteInt((int)Math.Round(_intFrom + _intChange * factor, MidpointRounding.AwayFromZero));
                return;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
            case TweenKind.Quaternion:
                WriteRotation(RotationAt(loop, e, factor));
                return;
            case TweenKind.PunchPosition:
            case TweenKind.PunchScale:
                WriteVector(SnapIfAsked(_from + _change * TweenShapes.PunchFactor(e, Vibrato, Elasticity)));
                return;
            case TweenKind.PunchRotation:
                Transform!.LocalRotation = _rotationFrom * Euler.ToQuaternion(AsVector3(_change) * TweenShapes.PunchFactor(e, Vibrato, Elasticity));
                return;
            case TweenKind.Jump:
            {
                var v = _from + _change * factor;
                // The arc follows e while the straight move follows factor, so the height stays
                // tied to the pass even if the move is carried further.
                v.Y += JumpPower * TweenShapes.JumpArc(e, JumpCount);
                WriteVector(SnapIfAsked(v));
                return;
            }
            case TweenKind.Path:
            case TweenKind.LocalPath:
            {
                // The point comes from e, and the second term shifts the whole path by the
                // start-to-end change times factor - e. With a change of 4, e = 0.25 and factor =
                // 1.25, the shift is 4, so the path continues from its previous end. Equal values
                // add nothing.
                var p = TweenShapes.PointOnPath(PathPoints!, PathLengths!, PathKind, e) + AsVector3(_change) * (factor - e);
                WriteVector(SnapIfAsked(new Vector4(p, 0f)));
                return;
            }
            default:
                WriteVector(SnapIfAsked(_from + _change * factor));
                return;
        }
    }

    private Quaternion RotationAt(int loop, float e, float factor)
    {
        switch (RotationMode)
        {
            case RotationMode.Full:
                return Euler.ToQuaternion(AsVector3(_from + _change * factor));
            case RotationMode.ByLocalAxes:
                // Degrees are scaled before the conversion, so turns beyond 180 or 360 degrees are
                // kept.
                return _rotationFrom * Euler.ToQuaternion(AsVector3(_change) * factor);
            default:
            {
                var q = TweenShapes.SlerpUnclamped(_rotationFrom, _rotationTo, e);
                // Slerp covers one pass only; later incremental passes add the turns already made.
                if (LoopKind != LoopKind.Incremental || loop == 0) return q;
                if (_cachedLoop != loop)
                {
                    _cachedLoop = loop;
                    // The base turn takes the start to the end, so raised to the pass number it
                    // makes each pass begin where the last one ended. For 0 to 90 degrees about
                    // one axis, pass 2 begins at 180. The power is computed once per pass, not on
                    // every frame.
                    _cachedLoopRotation = TweenShapes.Power(_rotationTo * Quaternion.Inverse(_rotationFrom), loop);
                }
                return _cachedLoopRotation * q;
            }
        }
    }

    /// <summary>
    /// Leaves W alone, so a colour's alpha is not rounded. Halves go away from zero: 2.5 becomes 3
    /// and -2.5 becomes -3.
    /// </summary>
    private Vector4 SnapIfAsked(Vector4 v) =>
        Snap ? new Vector4(MathF.Round(v.X, MidpointRounding.AwayFromZero), MathF.Round(v.Y, MidpointRounding.AwayFromZero), MathF.Round(v.Z, MidpointRounding.AwayFromZero), v.W) : v;

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    // Reading and writing ------------------------------------------------------------------------------------

    private Vector4 ReadVector()
    {
        switch (Kind)
        {
            case TweenKind.Position:
            case TweenKind.Jump:
            case TweenKind.Path:
                return new Vector4(Transform!.Position, 0f);
            case TweenKind.LocalPosition:
            case TweenKind.PunchPosition:
            case TweenKind.LocalPath:
                return new Vector4(Transform!.LocalPosition, 0f);
            case TweenKind.PositionAxis:
                // The chosen component always travels in X, whatever the axis, and WriteVector
                // puts it back in place.
                return new Vector4(Component(Transform!.Position, Axis), 0f, 0f, 0f);
            case TweenKind.LocalPositionAxis:
                return new Vector4(Component(Transform!.LocalPosition, Axis), 0f, 0f, 0f);
            case TweenKind.Scale:
            case TweenKind.PunchScale:
                return new Vector4(Transform!.LocalScale, 0f);
            case TweenKind.Float:
                // Unsafe.As performs no type check, so Kind and Access must match the object
                // stored in Getter, and Setter when writing.
                return new Vector4(Access == ValueAccess.Property
                    ? Unsafe.As<ITweenProperty<float>>(Getter!).Read(Target!)
                    : Unsafe.As<Func<float>>(Getter!)(), 0f, 0f, 0f);
            case TweenKind.Vector2:
            {
                var v = Access == ValueAccess.Property
                    ? Unsafe.As<ITweenProperty<Vector2>>(Getter!).Read(Target!)
                    : Unsafe.As<Func<Vector2>>(Getter!)();
                return new Vector4(v, 0f, 0f);
            }
            case TweenKind.Vector3:
                return new Vector4(Access == ValueAccess.Property
                    ? Unsafe.As<ITweenProperty<Vector3>>(Getter!).Read(Target!)
                    : Unsafe.As<Func<Vector3>>(Getter!)(), 0f);
            case TweenKind.Color:
            {
                var c = Access == ValueAccess.Property
                    ? Unsafe.As<ITweenProperty<Color>>(Getter!).Read(Target!)
                    : Unsafe.As<Func<Color>>(Getter!)();
                return new Vector4(c.R, c.G, c.B, c.A);
            }
            default:
                return default;
        }
    }

    private void WriteVector(Vector4 v)
    {
        switch (Kind)
        {
            case TweenKind.Position:
            case TweenKind.Jump:
            case TweenKind.Path:
                Transform!.Position = AsVector3(v);
                return;
            case TweenKind.LocalPosition:
            case TweenKind.PunchPosition:
            case TweenKind.LocalPath:
                Transform!.LocalPosition = AsVector3(v);
                return;
            case TweenKind.PositionAxis:
                // The position is read again at each write, so the other two components keep their
                // current values and tweens on different axes can run together.
                Transform!.Position = WithComponent(Transform.Position, Axis, v.X);
                return;
            case TweenKind.LocalPositionAxis:
                Transform!.LocalPosition = WithComponent(Transform.LocalPosition, Axis, v.X);
                return;
            case TweenKind.Scale:
            case TweenKind.PunchScale:
                Transform!.LocalScale = AsVector3(v);
                return;
            case TweenKind.Float:
                if (Access == ValueAccess.Property) Unsafe.As<ITweenProperty<float>>(Getter!).Write(Target!, v.X);
                else Unsafe.As<Action<float>>(Setter!)(v.X);
                return;
            case TweenKind.Vector2:
                if (Access == ValueAccess.Property) Unsafe.As<ITweenProperty<Vector2>>(Getter!).Write(Target!, new Vector2(v.X, v.Y));
                else Unsafe.As<Action<Vector2>>(Setter!)(new Vector2(v.X, v.Y));
                return;
            case TweenKind.Vector3:
                if (Access == ValueAccess.Property) Unsafe.As<ITweenProperty<Vector3>>(Getter!).Write(Target!, AsVector3(v));
                else Unsafe.As<Action<Vector3>>(Setter!)(AsVector3(v));
                return;
            case TweenKind.Color:
                var c = new Color(v.X, v.Y, v.Z, v.W);
                if (Access == ValueAccess.Property) Unsafe.As<ITweenProperty<Color>>(Getter!).Write(Target!, c);
                else Unsafe.As<Action<Color>>(Setter!)(c);
                return;
        }
    }

    private int ReadInt() => Access == ValueAccess.Property
        ? Unsafe.As<ITweenProperty<int>>(Getter!).Read(Target!)
        : Unsafe.As<Func<int>>(Getter!)();

    private void WriteInt(int value)
    {
        if (Access == ValueAccess.Property) Unsafe.As<ITweenProperty<int>>(Getter!).Write(Target!, value);
        else Unsafe.As<Action<int>>(Setter!)(value);
    }

    private Quaternion ReadQuaternion() => Access == ValueAccess.Property
        ? Unsafe.As<ITweenProperty<Quaternion>>(Getter!).Read(Target!)
        : Unsafe.As<Func<Quaternion>>(Getter!)();

    private void WriteRotation(Quaternion q)
    {
        switch (Kind)
        {
            case TweenKind.Rotation:
                Transform!.Rotation = q;
                return;
            case TweenKind.LocalRotation:
                Transform!.LocalRotation = q;
                return;
            // TweenKind.Quaternion, the one rotation kind without a transform, goes through the
            // property or the setter.
            default:
                if (Access == ValueAccess.Property) Unsafe.As<ITweenProperty<Quaternion>>(Getter!).Write(Target!, q);
                else Unsafe.As<Action<Quaternion>>(Setter!)(q);
                return;
        }
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>
    /// The vector is a by-value copy, so the caller must assign the result back for the change to
    /// take effect.
    /// </summary>
    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}
