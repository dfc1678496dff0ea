using System.Diagnostics;
using Xunit.Abstractions;

namespace Zovanteer.Game.Tests.Autoplay;

public class ShippedLevelsTests(ITestOutputHelper output)
{
    /// <summary>Every level of the shipped list, read when the tests are collected.</summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in SceneValues.InGame.LevelList) data.Add(name);
        return data;
    }

    /// <summary>
    /// A lost level is replayed, as a player would. The autoplayer is good, not perfect: over four seeds it loses
    /// about one level in twenty-five to hits, so one seeded attempt would let any change to the random stream
    /// fail the test; a level that cannot be won loses every attempt.
    /// </summary>
    public const int Attempts = 3;

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Autoplay_wins_the_shipped_level(string name)
    {
        var clock = Stopwatch.StartNew();
        using var run = new AutoplayRun(new[] { name });
        AutoPlayResult result = run.PlayLevel();
        var tries = new List<AutoPlayResult> { result };
        while (!result.IsSuccess && tries.Count < Attempts)
        {
            result = run.PlayLevel();
            tries.Add(result);
        }
        foreach (var attempt in tries) output.WriteLine($"Level_{name}: {attempt}");
        output.WriteLine($"in {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(result.IsSuccess, $"autoplay lost Level_{name} {Attempts} times: {string.Join("; ", tries)}");
        Assert.Equal("Level_" + name, result.LevelName);
        Assert.InRange(result.Frames, 1, AutoplayRun.LevelFrameBudget);
        Assert.True(result.Coins > 0, "winning pays coins");
    }
}
