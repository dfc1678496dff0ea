using System.Numerics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Keeps an endless shaft around the climbing camera: a segment far below it moves to the top.</summary>
public sealed class WallController : Behaviour
{
    public const float RecycleDistanceBelowCamera = 20f;
    public const float SegmentSpacing = 21f;

    /// <summary>The follow camera's transform.</summary>
    public Transform? FollowCam { get; set; }

    public List<Transform> WallSets { get; } = new();

    protected override void OnPhysicsStep()
    {
        if (FollowCam is not { GameObject.IsAlive: true } camera || WallSets.Count == 0) return;
        float limit = camera.Position.Y - RecycleDistanceBelowCamera;
        for (int i = 0; i < WallSets.Count; i++)
        {
            var wall = WallSets[i];
            if (wall.Position.Y >= limit) continue;
            wall.Position = FindHighestWall().Position + new Vector3(0f, SegmentSpacing, 0f);
        }
    }

    /// <summary>The highest segment; of equally high ones the earliest in the list.</summary>
    public Transform FindHighestWall()
    {
        var highest = WallSets[0];
        for (int i = 1; i < WallSets.Count; i++)
            if (WallSets[i].Position.Y > highest.Position.Y) highest = WallSets[i];
        return highest;
    }
}
