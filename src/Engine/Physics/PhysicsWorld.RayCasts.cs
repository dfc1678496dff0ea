using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Physics;

// Ray casts see every participating collider, triggers included, except those on the layer ray casts ignore.
public sealed partial class PhysicsWorld
{
    private const int UnseenLayers = 1 << Layers.IgnoreRaycasts;

    /// <summary>
    /// The nearest collider the ray enters within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. Colliders the ray starts inside are not hit.
    /// </summary>
    public bool CastRay(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        hit = default;
        if (!CanCast(ray, maxDistance)) return false;
        bool found = false;
        float nearest = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (!TryHit(collider, ray, nearest, layerMask, out float distance, out var normal)) continue;
            if (found && distance >= nearest) continue;
            found = true;
            nearest = distance;
            hit = new RayHit(collider, ray.GetPoint(distance), normal, distance);
        }
        return found;
    }

    /// <summary>
    /// Every collider the ray enters, nearest first, written into <paramref name="results"/> (cleared
    /// first). Returns the number of hits. The list is the caller's, so repeated casts allocate nothing.
    /// </summary>
    public int CastRayAll(Ray ray, List<RayHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!CanCast(ray, maxDistance)) return 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (TryHit(collider, ray, maxDistance, layerMask, out float distance, out var normal))
                results.Add(new RayHit(collider, ray.GetPoint(distance), normal, distance));
        }
        SortByDistance(results);
        return results.Count;
    }

    private static bool CanCast(Ray ray, float maxDistance) => ray.Direction != Vector3.Zero && maxDistance >= 0f;

    private static bool TryHit(Collider collider, Ray ray, float maxDistance, int layerMask, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        int layerBit = 1 << collider.GameObject.Layer;
        if ((layerBit & layerMask) == 0 || (layerBit & UnseenLayers) != 0) return false;
        ref readonly var shape = ref collider.Shape;
        if (shape.IsEmpty || !RayIntersect.Bounds(shape.Min, shape.Max, ray.Origin, ray.Direction, maxDistance)) return false;
        return RayIntersect.Shape(shape, ray.Origin, ray.Direction, out distance, out normal) && distance <= maxDistance;
    }

    // Insertion sort: hit lists are short, and the framework's sort with a comparer allocates a delegate.
    private static void SortByDistance(List<RayHit> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            var item = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > item.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = item;
        }
    }
}
