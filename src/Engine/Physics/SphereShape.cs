using System.Numerics;

namespace Zovanteer.Engine.Physics;

/// <summary>A ball around the centre; the radius grows with the object's largest scale.</summary>
public sealed class SphereShape : Collider
{
    private float _radius = 0.5f;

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

    private protected override WorldShape BuildShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        WorldShape.Sphere(worldCenter, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}
