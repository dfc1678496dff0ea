using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>How far the player has come along the level, recomputed every frame after the movement.</summary>
public sealed class LevelProgressController : SingletonBehaviour<LevelProgressController>
{
    private float _totalProgress;
    private float _distanceToFinish;

    public Transform? StartPoint { get; set; }
    public Transform? FinishPoint { get; set; }
    public Transform? Player { get; set; }

    /// <summary>About 0 at the start and 1 at the finish; not clamped.</summary>
    public float Progress => _totalProgress;

    public float DistanceToFinish => _distanceToFinish;

    protected override void OnAwake()
    {
    }

    protected override void OnLateFrame()
    {
        if (StartPoint is null || FinishPoint is null || Player is null) return;
        var start = StartPoint.Position;
        var player = Player.Position;
        var finish = FinishPoint.Position;
        float course = Vector3.Distance(start, finish);
        _totalProgress = course > 0f ? Vector3.Distance(start, player) / course : 0f;
        _distanceToFinish = Vector3.Distance(player, finish);
    }
}
