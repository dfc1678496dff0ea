/*
 * Puts the windowed app through a termination signal, repeated SIGKILLs and an unwritable
 * screenshot path, then checks the exit code, the output and the stored progress. The signal and
 * kill tests borrow their helpers from `KillCampaignTests`, and compare what the app showed with
 * what its store holds afterwards.
 */
using Zovanteer.App.Tests.Faults;
using Zovanteer.App.Tests.Support;

namespace Zovanteer.App.Tests.Window;

/// <summary>The window under faults: a quit signal, a screenshot that cannot be written, a store it must not write over.</summary>
public sealed class WindowFaultTests : IClassFixture<ShowcaseWindowTests.Display>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly ShowcaseWindowTests.Display _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("zov-window-faults").FullName;

    public WindowFaultTests(ShowcaseWindowTests.Display display) => _display = display;

    [WindowFact]
    public void A_quit_signal_closes_the_window_as_the_close_button_does_and_exits_zero()
    {
        string status = Path.Combine(_folder, "status.txt");
        string data = Path.Combine(_folder, "data");
        // Nothing in these arguments limits the run, so it is the signal that has to end it.
        using var app = AppProcess.Start(_display.Server!.Display, _folder, "--mute", "--data-dir", data, "--status-file", status);
        // The first entry in the status file proves that the game is up and showing progress, so
        // the signal does not land in the middle of the start.
        Assert.True(KillCampaignTests.WaitFor(() => ShownProgress.ReadAll(status).Count > 0 || app.HasExited, Timeout), app.Describe());
        KillCampaignTests.Signal(app.ProcessId, "TERM");
        Assert.True(app.WaitForExit(Timeout) == 0, app.Describe());
        // The store must be readable after the quit and hold the first level, since nothing was
        // played.
        Assert.Equal(1, StoredProgress.Read(Path.Combine(data, "preferences.db")).Level);
        Assert.True(File.Exists(Path.Combine(data, LogFile.FileName)));
    }

    [WindowFact]
    public void Random_kills_of_the_window_never_leave_the_store_behind_what_it_showed_a_second_earlier()
    {
        // The autoplayer plays in real time here; the campaign script kills later into a run (up to 25 s), which
        // reaches level ends and reward panels.
        var (survived, compared, current) = KillCampaignTests.Campaign(_folder, KillCampaignTests.Setting("ZOV_CAMPAIGN_WINDOW_KILLS", 2),
            _display.Server!.Display, 2000, KillCampaignTests.Setting("ZOV_CAMPAIGN_WINDOW_MAX_MS", 8000), ["--autoplay", "--mute"]);
        // A kill whose store was not compared with the screen would prove nothing, so the two
        // counts must match.
        Assert.Equal(survived, compared);
        KillCampaignTests.Report($"kill campaign (window): {survived} SIGKILLs survived, {compared} compared with the screen, " +
                                 $"none behind what it showed a second earlier; {current} held even the very last value shown");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_reported_once_and_never_as_written()
    {
        using var app = AppProcess.Start(_display.Server!.Display, _folder, "--frames", "3", "--screenshot", "/proc/x.png", "--mute");
        // `/proc` takes no new files, not even from root, so the write fails whichever user runs
        // the test.
        Assert.Equal(1, app.WaitForExit(Timeout));
        Assert.DoesNotContain("written to", app.StandardOutput);
        // `Assert.Single` fails on zero matches as well as on two, which covers both a silent
        // failure and a report repeated per frame.
        Assert.Single(app.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("/proc/x.png"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
