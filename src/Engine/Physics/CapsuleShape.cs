using System.Numerics;

namespace Zovanteer.Engine.Physics;

/// <summary>The local axis a capsule runs along.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A rounded rod: every point within the radius of a segment along <see cref="Axis"/>. The height is the
/// full length including both rounded ends; a height below twice the radius gives a ball.
/// </summary>
public sealed class CapsuleShape : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            RequireSize(value, nameof(Radius));
            _radius = value;
            MarkShapeStale();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            RequireSize(value, nameof(Height));
            _height = value;
            MarkShapeStale();
        }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set
        {
            if (value is not (CapsuleAxis.X or CapsuleAxis.Y or CapsuleAxis.Z))
                throw new ArgumentOutOfRangeException(nameof(Axis), value, "A capsule runs along X, Y or Z.");
            _axis = value;
            MarkShapeStale();
        }
    }

    private protected override WorldShape BuildShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        // The radius follows the larger of the two scales across the axis, the length the scale along it.
        float along, across;
        Vector3 localAxis;
        switch (_axis)
        {
            case CapsuleAxis.X:
                along = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                localAxis = Vector3.UnitX;
                break;
            case CapsuleAxis.Z:
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                localAxis = Vector3.UnitZ;
                break;
            default:
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                localAxis = Vector3.UnitY;
                break;
        }
        float radius = _radius * across;
        float halfCore = MathF.Max(_height * along * 0.5f - radius, 0f);
        var direction = Vector3.Transform(localAxis, rotation);
        return WorldShape.Capsule(worldCenter - direction * halfCore, worldCenter + direction * halfCore, radius);
    }
}
