namespace Zovanteer.Game;

/// <summary>The level's pool of falling enemies.</summary>
public sealed class EnemyPoolingController : TransformPoolingController<EnemyPoolingController>
{
}
