using System.Numerics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Physics;

/// <summary>Where a ray met a collider: the surface point, its outward normal and the distance along the ray.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
