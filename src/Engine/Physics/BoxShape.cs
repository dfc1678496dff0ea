using System.Numerics;

namespace Zovanteer.Engine.Physics;

/// <summary>A box around the centre, turned and scaled with its object.</summary>
public sealed class BoxShape : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            RequireSize(value.X, nameof(Size));
            RequireSize(value.Y, nameof(Size));
            RequireSize(value.Z, nameof(Size));
            _size = value;
            MarkShapeStale();
        }
    }

    private protected override WorldShape BuildShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(worldCenter, rotation, _size * 0.5f * scale);
}
