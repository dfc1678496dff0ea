using Xunit.Abstractions;

namespace Zovanteer.Game.Tests.Autoplay;

/// <summary>
/// Steady play allocates nothing: on the busiest level, with the autoplayer tapping, a frame of play makes no
/// garbage once the game is warm.
/// </summary>
public class SteadyPlayAllocationTests(ITestOutputHelper output)
{
    /// <summary>The level with the most going on at once: falling and shooting enemies, moving obstacles, coins.</summary>
    public const string BusiestLevel = "12";

    /// <summary>
    /// Warm means: the level has been played once to its end and its reward claimed (every kind of object in
    /// it has been spawned, hit, pooled and shown once, every code path run once), then the level is loaded
    /// again and the first tap of the second play has started the game. Counted are all frames of the second
    /// play after that tap, up to the frame that decides the level (win or loss), which starts the level's end
    /// show and is not counted. Everything on this thread counts: the game, the engine and the autoplayer.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_warm_play_of_the_busiest_level_allocates_nothing(int seed)
    {
        using var run = new AutoplayRun(new[] { BusiestLevel }, seed: seed, playerLevel: 2);
        run.PlayLevel();
        Assert.True(run.RunUntil(() => CurrentLevel is { IsCompleted: false, PlayerBehaviour.PlayerMovementController.IsGameStarted: true }, 5_000),
            "the second play did not start within 5000 frames");

        long bytes = 0;
        int frames = 0, framesAllocating = 0;
        long firstAllocatingFrame = -1;
        while (CurrentLevel is { IsCompleted: false } && frames < AutoplayRun.LevelFrameBudget)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (CurrentLevel is not { IsCompleted: false }) break; // the deciding frame
            frames++;
            if (allocated == 0) continue;
            bytes += allocated;
            framesAllocating++;
            if (firstAllocatingFrame < 0) firstAllocatingFrame = frames;
        }
        output.WriteLine($"seed {seed}: {frames} warm frames of play, {bytes} B allocated in {framesAllocating} of them (first: frame {firstAllocatingFrame})");
        Assert.True(frames > 600, $"the warm play lasted only {frames} frames");
        Assert.True(bytes == 0, $"{bytes} B were allocated in {framesAllocating} of {frames} warm frames of play (the first in frame {firstAllocatingFrame} after the tap)");
    }

    private static ZovLevelBehaviour? CurrentLevel => InGameController.Instance?.CurrentLevel as ZovLevelBehaviour;
}
