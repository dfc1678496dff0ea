/*
 * Builds a playable level for the player tests and offers short ways to tap and jump in it. The
 * constructor prepares services, stats and a main camera, instantiates the level from JSON, looks
 * up the parts tests need, and then initializes the level and runs one frame. Level results are
 * gathered in Completions, true for a win and false for a failure. Tests then drive the level
 * through pointer taps and by stepping Host, which the fixture owns and disposes.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Storage;
using Zovanteer.Plugins.VodStats;

namespace Zovanteer.Game.Tests.Player;

/// <summary>One level built from a level file in a bare headless world with a main camera, started as the flow starts it.</summary>
internal sealed class CourseFixture : IDisposable
{
    /// <summary>
    /// Other tests adapt this text with string.Replace on exact fragments. Replace returns the text
    /// unchanged when nothing matches, so a change of spacing or numbers here can silently undo
    /// their setup.
    /// </summary>
    public const string Course = """
        { "name": "Level_T", "sky": { "top": "#7FCBFF", "bottom": "#FFE3F1" },
          "start": [-2, 0, 0], "finish": [0, 41, 0],
          "player": { "position": [-2, -0.15, 0], "health": 3, "moveDuration": 0.5 },
          "nodes": [
            { "type": "LeftNode", "position": [-2, 0, 0] },
            { "type": "RightNode", "position": [2, 5, 0] },
            { "type": "RightNode", "position": [2, 10, 0] },
            { "type": "LeftNode", "position": [-2, 15, 0] },
            { "type": "RightNode", "position": [2, 20, 0] },
            { "type": "LeftNode", "position": [-2, 25, 0] },
            { "type": "RightNode", "position": [2, 30, 0] },
            { "type": "LeftNode", "position": [-2, 35, 0] },
            { "type": "Finish", "position": [0, 41, 0] } ],
          "finalPlatform": { "fields": 5 },
          "enemies": { "spawn": false } }
        """;

    public CourseFixture(string? levelJson = null)
    {
        Host = new HeadlessHost();
        Host.World.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        PlayerStats.Initialize(PlayerData.Stats);
        var cameraObject = Host.World.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 4f, -15f);
        cameraObject.Add(new Camera { FieldOfView = 55f });
        var file = LevelFile.Parse(levelJson ?? Course, "Level_T.json");
        var root = Host.World.Instantiate(LevelTemplates.FromFile(file));
        Level = root.Get<ZovLevelBehaviour>()!;
        Player = root.GetInChildren<PlayerBehaviour>()!;
        Movement = root.GetInChildren<PlayerMovementController>()!;
        // Tests index this list in the order of the level file: 0 is the starting node and the
        // last is the finish.
        root.GetAllInChildren(Nodes);
        // Subscribed before the level is initialized, so a result raised from then on is recorded.
        ZovLevelBehaviour.LevelCompleted += Completions.Add;
        Level.Initialize(null);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ZovLevelBehaviour Level { get; }
    public PlayerBehaviour Player { get; }
    public PlayerMovementController Movement { get; }
    public List<NodeBehaviour> Nodes { get; } = new();
    public List<bool> Completions { get; } = new();
    public float Time => World.Time.TimeF;

    /// <summary>Presses and releases the pointer over a world point, on two consecutive frames.</summary>
    public void Tap(Vector3 worldPoint) => Host.TapWorld(World.MainCamera()!, worldPoint);

    public void TapScreen(Vector2 screen) => Host.Tap(screen);

    public void TapNode(int index) => Tap(Nodes[index].Transform.Position);

    /// <summary>Taps a node and measures, from the tap's frame, when the hook bit and when the character landed.</summary>
    public (float Hook, float Flight) JumpTo(int index)
    {
        Assert.True(Host.Pointer.TapWorld(World.MainCamera()!, Nodes[index].Transform.Position));
        Host.Step(); // the press; the release comes with the next frame
        // The step has already moved the clock on by one delta, so that is taken off to get the
        // time at which the tap's frame began.
        float tapped = Time - World.Time.Delta;
        // IsFly turns true when the hook bites and IsJumping turns false on landing, so waiting
        // for them in this order splits the jump into its two durations. Both waits are bounded,
        // so a stuck jump fails with a message instead of hanging.
        Assert.True(Host.RunUntil(() => Movement.IsFly, 300), "the hook never bit");
        float bit = Time;
        Assert.True(Host.RunUntil(() => !Movement.IsJumping, 300), "the character never landed");
        return (bit - tapped, Time - bit);
    }

    public void Dispose() => Host.Dispose();
}
