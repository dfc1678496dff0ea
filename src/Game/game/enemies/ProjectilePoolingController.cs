namespace Zovanteer.Game;

/// <summary>The level's pool of enemy projectiles.</summary>
public sealed class ProjectilePoolingController : TransformPoolingController<ProjectilePoolingController>
{
}
