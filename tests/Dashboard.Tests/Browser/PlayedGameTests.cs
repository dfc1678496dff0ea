/*
 * Plays the built game in a child process without a display, against a freshly started tracker,
 * and compares what the game printed with what the dashboard shows in a browser. The game's output
 * is the source of the expected funnel, so the test does not fix which levels are won. BuiltGame
 * locates the program, RunGameAsync runs it and gathers its text, and the test parses that text
 * before it opens the browser. The game has to be built beforehand, since nothing here builds it.
 */
using System.Diagnostics;
using Zovanteer.Dashboard.Tests.Support;

namespace Zovanteer.Dashboard.Tests.Browser;

/// <summary>The game itself, played by its headless autoplayer against the tracker, shows up in the dashboard.</summary>
[Collection(BrowserCollection.Name)]
public sealed class PlayedGameTests
{
    [Fact]
    public async Task A_headless_autoplay_run_against_the_tracker_shows_its_player_and_levels_in_the_dashboard()
    {
        await using var tracker = await TrackerFixture.StartAsync();
        var gameData = Directory.CreateTempSubdirectory("dashboard-game-").FullName;
        try
        {
            // The game reads the tracker's secret from a file, so it is written before the start;
            // it lies in the game's data folder and goes away with it in the finally block.
            var secretFile = Path.Combine(gameData, "game.secret");
            await File.WriteAllTextAsync(secretFile, tracker.Secret);
            var (exit, output) = await RunGameAsync("--headless", "--autoplay", "--levels", "3", "--seed", "1", "--data-dir", gameData,
                "--tracker", tracker.Server.TrackerUrl.AbsoluteUri.TrimEnd('/'), "--tracker-ca", tracker.Server.CaCertificatePath,
                "--secret-file", secretFile, "--game-id", "1");
            // The game's whole output serves as the failure message, so a bad exit code shows its
            // reason.
            Assert.True(exit == 0, output);
            Assert.Contains("summary: 3 levels played", output);
            // What the game says it played, attempt by attempt: the funnel must show the same.
            var attempts = System.Text.RegularExpressions.Regex.Matches(output, @"^level (\d+) \(Level_\d+\): (won|lost)", System.Text.RegularExpressions.RegexOptions.Multiline)
                .Select(m => (Level: int.Parse(m.Groups[1].Value), Won: m.Groups[2].Value == "won")).ToList();
            // Guards the parsing above: if the pattern matched nothing, the expected list would be
            // empty and an empty funnel would pass.
            Assert.Equal(3, attempts.Count);
            // Builds one text per level in rising order: level, players who started, won and
            // failed. With a single player each count is 0 or 1, so level 1 lost and then won
            // gives "L1 1 1 1", and a level 2 won at once gives "L2 1 1 0".
            var expected = attempts.GroupBy(a => a.Level).OrderBy(g => g.Key)
                .Select(g => $"L{g.Key} 1 {(g.Any(a => a.Won) ? 1 : 0)} {(g.Any(a => !a.Won) ? 1 : 0)}").ToList();

            await using var chromium = await SystemChromium.LaunchAsync(tracker.ServerCertificate);
            var page = await chromium.NewPageAsync();
            await page.GotoAsync(tracker.Server.DashboardUrl.ToString());
            await page.FillAsync("#secret", tracker.AdminToken);
            await page.ClickAsync("button[type=submit]");
            var tiles = await page.Locator(".tile .value").AllInnerTextsAsync();
            Assert.Equal(["1", "1", "1"], tiles.Take(3)); // players, new players, active today

            await page.GotoAsync(tracker.Server.DashboardUrl + "levels");
            var rows = await page.Locator("#funnel tbody tr").AllInnerTextsAsync();
            // A table row's inner text parts its cells with tabs; the first four cells are
            // compared because the expected texts hold just those.
            Assert.Equal(expected, rows.Select(r => string.Join(' ', r.Split('\t', StringSplitOptions.TrimEntries).Take(4))));
            await page.ScreenshotAsync(new() { Path = SystemChromium.ScreenshotPath("played-game-levels"), FullPage = true });

            // Searches for player 1, so the test counts on a fresh tracker giving its first player
            // that id.
            await page.GotoAsync(tracker.Server.DashboardUrl + "players?q=1");
            Assert.Contains("First handshake", await page.Locator("#timeline").InnerTextAsync());
            await page.ScreenshotAsync(new() { Path = SystemChromium.ScreenshotPath("played-game-player"), FullPage = true });
        }
        finally
        {
            Directory.Delete(gameData, recursive: true);
        }
    }

    /// <summary>
    /// The game's own build output. The copy beside the tests is not enough: the game is built for this
    /// machine's runtime, and its native libraries (SQLite, Raylib) lie beside it only in its own folder.
    /// </summary>
    private static string BuiltGame()
    {
        // A trailing separator would make GetFileName return an empty name.
        string testDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        string last = Path.GetFileName(testDir), parent = Path.GetFileName(Path.GetDirectoryName(testDir)!);
        var candidates = new List<string>();
        // --artifacts-path layout: <artifacts>/bin/Dashboard.Tests/<pivot> beside <artifacts>/bin/App/<pivot>.
        if (Path.GetDirectoryName(Path.GetDirectoryName(testDir)) is { } binDir) candidates.Add(Path.Combine(binDir, "App", last, "zovanteer.dll"));
        // Climbs to the folder that holds the solution file; if the root is reached without one,
        // just the artifacts candidate is left.
        for (var dir = new DirectoryInfo(testDir); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Zovanteer.slnx"))) continue;
            // Default layout: tests/Dashboard.Tests/bin/<config>/<tfm> beside src/App/bin/<config>/<tfm>.
            candidates.Add(Path.Combine(dir.FullName, "src", "App", "bin", parent, last, "zovanteer.dll"));
            break;
        }
        // The artifacts layout is tried first. The .deps.json must be there too, as the dotnet
        // host finds the game's libraries through it.
        foreach (var candidate in candidates)
            if (File.Exists(candidate) && File.Exists(Path.ChangeExtension(candidate, ".deps.json"))) return candidate;
        throw new FileNotFoundException("The game's build output (zovanteer.dll) was not found; looked at: " + string.Join(", ", candidates));
    }

    private static async Task<(int Exit, string Output)> RunGameAsync(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The program's path must be the first argument; dotnet hands what follows it to the game.
        start.ArgumentList.Add(BuiltGame());
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // The child inherits this process's environment, so both variables are removed to leave it
        // no X11 or Wayland display to open.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an unread pipe blocks and would not
        // exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancelling the wait does not stop the process, so it is killed with its children
            // before the caller deletes the data folder.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The headless game did not finish within 120 s.");
        }
        return (process.ExitCode, await output + await error);
    }
}
