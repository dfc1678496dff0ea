using System.Numerics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>A shooting enemy's gun: fires pooled projectiles from its muzzle.</summary>
public sealed class EnemyWeaponBehaviour : Behaviour
{
    /// <summary>Where shots start; the weapon itself when not set.</summary>
    public Transform? ProjectilePoint { get; set; }

    /// <summary>The pool shots come from; the level's projectile pool when not set.</summary>
    public ProjectilePoolingController? ProjectilePool { get; set; }

    /// <summary>Fires one projectile at <paramref name="targetPosition"/>; null when there is no pool to take it from.</summary>
    public EnemyProjectile? FireProjectile(Vector3 targetPosition)
    {
        var pool = ProjectilePool ??= SceneSingletons.Existing<ProjectilePoolingController>(World);
        if (pool is null) return null;
        var item = pool.Getitem();
        var start = (ProjectilePoint ?? Transform).Position;
        item.Position = start;
        if ((targetPosition - start).LengthSquared() > 1e-8f) item.LookAt(targetPosition);
        var projectile = item.GameObject.Get<EnemyProjectile>();
        if (projectile is null)
        {
            World.Log.Error($"The projectile '{item.Name}' has no {nameof(EnemyProjectile)}; the shot is dropped.");
            pool.RemoveItem(item);
            return null;
        }
        projectile.Pool ??= pool;
        projectile.Initialize(targetPosition);
        return projectile;
    }
}
