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

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Autoplay_wins_the_shipped_level(string name)
    {
        var clock = Stopwatch.StartNew();
        using var run = new AutoplayRun(new[] { name });
        var result = run.PlayLevel();
        output.WriteLine($"Level_{name}: {result} in {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(result.IsSuccess, $"autoplay lost Level_{name}: {result}");
        Assert.Equal("Level_" + name, result.LevelName);
        Assert.InRange(result.Frames, 1, AutoplayRun.LevelFrameBudget);
        Assert.True(result.Coins > 0, "winning pays coins");
    }
}
