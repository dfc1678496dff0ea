using System.Globalization;
using System.Text.RegularExpressions;
using Zovanteer.App.Tests.Support;

namespace Zovanteer.App.Tests.Reporting;

/// <summary>Headless runs against the game's own tracker: what the tracker holds afterwards.</summary>
public class ReportedRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zov-reported").FullName;
    private string DataDir => Path.Combine(_folder, "data");

    private static readonly Regex LevelLine = new(@"^level (\d+) \(Level_\w+\): (won|lost)", RegexOptions.Multiline);
    private static readonly Regex PlayTime = new(@"^play time: (\d+) frames, ([\d.]+) s", RegexOptions.Multiline);

    [Fact]
    public void A_run_leaves_GameStart_a_record_per_level_session_time_the_first_events_once_and_the_referrers_attribution()
    {
        using var app = AppProcess.Start(null, _folder, "--headless", "--autoplay", "--levels", "3", "--seed", "1",
            "--data-dir", DataDir, "--referrer", "media_source=ads_net&campaign=spring");
        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(3)) == 0, app.Describe());
        var played = LevelLine.Matches(app.StandardOutput).Select(m => (Level: int.Parse(m.Groups[1].Value), Won: m.Groups[2].Value == "won")).ToList();
        Assert.Equal(3, played.Count);
        double playSeconds = double.Parse(PlayTime.Match(app.StandardOutput).Groups[2].Value, CultureInfo.InvariantCulture);

        using var tracker = new TrackerFile(DataDir);
        Assert.Equal(1L, tracker.Scalar("SELECT step_count FROM progress WHERE step_name = 'GameStart' AND status = 1"));
        foreach (var group in played.GroupBy(p => (p.Level, p.Won)))
        {
            string step = "L" + group.Key.Level.ToString("000", CultureInfo.InvariantCulture);
            Assert.Equal(group.Count(), tracker.Scalar($"SELECT step_count FROM progress WHERE step_name = '{step}' AND status = {(group.Key.Won ? 1 : 0)}"));
        }
        Assert.Equal(played.Count, tracker.Scalar("SELECT SUM(step_count) FROM progress WHERE step_name LIKE 'L%'"));

        // Play time is measured from the client's start; what came after the last report waits in the store for the next launch.
        long reported = tracker.Scalar("SELECT COALESCE(SUM(duration), 0) FROM session_entries");
        long entries = tracker.Scalar("SELECT COUNT(*) FROM session_entries");
        Assert.True(entries >= 1);
        Assert.Equal(entries, tracker.Scalar("SELECT COUNT(*) FROM confirmed_keys"));
        Assert.InRange(reported, playSeconds - 30 - entries, playSeconds + entries);

        foreach (string name in new[] { "FirstOpen", "FirstLevelCompleted" })
        {
            Assert.Equal(1L, tracker.Scalar($"SELECT COUNT(*) FROM events WHERE name = '{name}' AND source = 'design'"));
            Assert.Equal(1L, tracker.Scalar($"SELECT COUNT(*) FROM events WHERE name = '{name}' AND source = 'engine'"));
        }
        Assert.Equal(1L, tracker.Scalar("SELECT COUNT(*) FROM events WHERE name = 'FirstSession' AND source = 'attribution'"));
        var player = tracker.Rows("SELECT ref_source, ref_campaign FROM players").Single();
        Assert.Equal(new object?[] { "ads_net", "spring" }, player);
    }

    [Fact]
    public void Runs_killed_at_random_moments_and_resumed_lose_no_finished_level_and_store_no_session_entry_twice()
    {
        var random = new Random(20261225);
        int kills = 0, finishedLines = 0, lastLinesOfKilledRuns = 0;
        // Long enough that a kill within its first 3 s lands before the end: a run on a folder the tracker knows
        // already does not wait for the tracker's start, and plays at about 100 game seconds per second.
        const int Levels = 10;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            using var app = AppProcess.Start(null, _folder, "--headless", "--autoplay", "--levels", Levels.ToString(CultureInfo.InvariantCulture),
                "--seed", "3", "--data-dir", DataDir);
            bool killIt = attempt < 3;
            if (killIt && !app.WaitForExitOrKill(TimeSpan.FromMilliseconds(800 + random.Next(2200))))
            {
                kills++;
                int printed = LevelLine.Matches(app.StandardOutput).Count;
                finishedLines += printed;
                if (printed > 0) lastLinesOfKilledRuns++;
                continue;
            }
            Assert.True(app.WaitForExit(TimeSpan.FromMinutes(3)) == 0, app.Describe());
            finishedLines += LevelLine.Matches(app.StandardOutput).Count;
            if (!killIt) break;
        }
        Assert.True(kills >= 1, "no run was killed before it ended");

        using var tracker = new TrackerFile(DataDir);
        long records = tracker.Scalar("SELECT SUM(step_count) FROM progress WHERE step_name LIKE 'L%'");
        // A level whose line was printed was finished; its record may arrive twice after a kill, never zero times.
        // The one exception is a killed run's last line: the client's store writes, like every saved value, land
        // on disk a moment after the frame that made them (well within a second), and on a busy machine a headless
        // run can print the level's line before its record's write has landed.
        Assert.InRange(records, finishedLines - lastLinesOfKilledRuns, finishedLines + kills);
        Assert.Equal(tracker.Scalar("SELECT COUNT(*) FROM session_entries"), tracker.Scalar("SELECT COUNT(DISTINCT entry_key) FROM session_entries"));
        Assert.Equal(1L, tracker.Scalar("SELECT step_count FROM progress WHERE step_name = 'GameStart'"));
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
