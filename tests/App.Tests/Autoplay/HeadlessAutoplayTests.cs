/*
 * Starts the real app as a child process with no display and judges it by its exit code and what
 * it prints. Each run gets its options from the test, is given a time limit, and is then read line
 * by line from standard output, or from standard error when the options are refused. The runs work
 * in a temporary folder that goes away with the test.
 */
using System.Text.RegularExpressions;
using Zovanteer.App.Tests.Support;

namespace Zovanteer.App.Tests.Autoplay;

public class HeadlessAutoplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share this folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("zov-headless").FullName;

    [Fact]
    public void Two_levels_play_headless_without_a_display_one_line_each_then_the_summary()
    {
        using var app = AppProcess.Start(null, _folder, "--headless", "--autoplay", "--levels", "2", "--seed", "1");
        int exit = app.WaitForExit(TimeSpan.FromMinutes(2));

        Assert.True(exit == 0, app.Describe());
        var lines = app.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var levelLines = Array.FindAll(lines, l => l.StartsWith("level ", StringComparison.Ordinal));
        Assert.Equal(2, levelLines.Length);
        // The line must match from end to end: "lost (hits)" passes, while a loss for any reason
        // but obstacle or hits fails.
        var pattern = new Regex(@"^level (\d+) \(Level_\w+\): (won|lost \((obstacle|hits)\)), (\d+) enemies sliced, (\d+) coins, [\d.]+ game s, (\d+) frames, health \d+$");
        foreach (var line in levelLines) Assert.Matches(pattern, line);
        // From a fresh store the first level is level 1; a loss replays it, a win moves on.
        Assert.StartsWith("level 1 (Level_1)", levelLines[0]);

        var summary = Array.Find(lines, l => l.StartsWith("summary: ", StringComparison.Ordinal));
        Assert.NotNull(summary);
        // One digit is enough for two levels, as in "1 won, 1 lost". The number of logged errors
        // is left open.
        Assert.Matches(@"^summary: 2 levels played, \d won, (all won|\d lost); .* seed 1; \d+ error lines logged$", summary!);
        // Nothing but real problems on the terminal: a plain run has none.
        Assert.True(app.StandardError.Length == 0, "standard error: " + app.StandardError);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        string Play()
        {
            using var app = AppProcess.Start(null, _folder, "--headless", "--autoplay", "--seed", "7");
            Assert.True(app.WaitForExit(TimeSpan.FromMinutes(2)) == 0, app.Describe());
            return Array.Find(app.StandardOutput.Split('\n'), l => l.StartsWith("level ", StringComparison.Ordinal))!;
        }
        // The whole level line is compared, so result, coins, game time and frame count must all
        // repeat.
        Assert.Equal(Play(), Play());
    }

    [Fact]
    public void Headless_without_autoplay_is_refused_before_anything_runs()
    {
        using var app = AppProcess.Start(null, _folder, "--headless");
        Assert.Equal(2, app.WaitForExit(TimeSpan.FromMinutes(1)));
        Assert.Contains("--headless needs --autoplay", app.StandardError);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
