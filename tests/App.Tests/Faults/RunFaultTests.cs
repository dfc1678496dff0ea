/*
 * Starts the built game as its own process, disturbs it from outside, and judges the result by
 * exit code, console text and the files left behind. The first class covers signals, a shared data
 * folder, a locked store, a full disk and a dead display; the second drives the log file and the
 * player's data folder inside the test process. xUnit builds a new instance for each test case, so
 * each case gets its own temporary folder, which Dispose removes. Tests that need a small disk
 * mount a tmpfs inside that folder, return early where CanMountTmpfs is false, and must unmount
 * before Dispose runs.
 */
using System.Globalization;
using Zovanteer.App.Tests.Support;

namespace Zovanteer.App.Tests.Faults;

/// <summary>Signals, a second instance, a full disk, a display that does not answer: the game ends cleanly or carries on.</summary>
public sealed class RunFaultTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zov-run-faults").FullName;

    private string Data => Path.Combine(_folder, "data");
    private string Status => Path.Combine(_folder, "status.txt");

    /// <summary>
    /// Asks for 10000 levels so that the run is still going when a test signals it. Callers wait on
    /// the status file to learn that play has begun, and the using in each caller kills a run that
    /// is left over.
    /// </summary>
    private AppProcess StartLongRun(params string[] extra) =>
        AppProcess.Start(null, _folder, ["--headless", "--autoplay", "--levels", "10000", "--seed", "3", "--data-dir", Data, "--status-file", Status, .. extra]);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_quit_signal_saves_what_was_shown_and_exits_zero(string signal)
    {
        using var app = StartLongRun();
        // && binds tighter than ||, so the wait ends either at a last shown level of 2 or more, or
        // as soon as the game has exited. An early crash is therefore noticed without sitting out
        // the 90 seconds.
        Assert.True(KillCampaignTests.WaitFor(() => ShownProgress.ReadAll(Status) is { Count: > 0 } s && s[^1].Level >= 2 || app.HasExited, TimeSpan.FromSeconds(90)), app.Describe());
        KillCampaignTests.Signal(app.ProcessId, signal);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(60)) == 0, app.Describe());

        // Read only after the exit, when the game can add no further entries, so this really is
        // the last progress shown.
        var last = ShownProgress.ReadAll(Status)[^1];
        var stored = StoredProgress.Read(Path.Combine(Data, "preferences.db"));
        // The store may be ahead of the status file but not behind it: with level 4 shown last, a
        // stored 5 passes and a stored 3 fails.
        Assert.True(stored.Level >= last.Level && stored.Coins >= last.Coins, $"stored {stored}, last shown {last}");
        Assert.Contains("stopped by a signal", app.StandardError);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_it_is_in_use_and_leaves_the_first_alone()
    {
        using var first = StartLongRun();
        // A first status entry proves that the first game is up. Starting the second one earlier
        // would let the two race for the folder.
        Assert.True(KillCampaignTests.WaitFor(() => ShownProgress.ReadAll(Status).Count > 0 || first.HasExited, TimeSpan.FromSeconds(60)), first.Describe());
        // Gets no status file, so it cannot write into the one the first game reports to.
        using var second = AppProcess.Start(null, _folder, "--headless", "--autoplay", "--levels", "1", "--data-dir", Data);
        Assert.Equal(1, second.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("is in use by another running Zovanteer", second.StandardError);
        Assert.False(first.HasExited, first.Describe());
        KillCampaignTests.Signal(first.ProcessId, "TERM");
        Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void A_store_another_program_holds_a_write_lock_on_at_start_loads_the_progress_and_the_game_plays_on()
    {
        using (var first = AppProcess.Start(null, _folder, "--headless", "--autoplay", "--levels", "2", "--seed", "1", "--data-dir", Data))
            Assert.True(first.WaitForExit(TimeSpan.FromMinutes(2)) == 0, first.Describe());
        // Noted before the lock is taken, as the level the locked run must start from.
        int level = StoredProgress.Read(Path.Combine(Data, "preferences.db")).Level;

        // Pooling is off so that disposing the connection really closes the database file instead
        // of keeping it open in a pool.
        using (var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(Data, "preferences.db")};Pooling=False"))
        {
            holder.Open();
            using var hold = holder.BeginTransaction();
            using (var touch = holder.CreateCommand())
            {
                // Setting the value to itself makes the open transaction hold the write lock while
                // the stored content stays the same.
                touch.CommandText = "UPDATE preferences SET value = value WHERE key = 'Vibration'";
                touch.ExecuteNonQuery();
            }
            using var app = AppProcess.Start(null, _folder, "--headless", "--autoplay", "--levels", "1", "--seed", "2", "--data-dir", Data);
            Assert.True(app.WaitForExit(TimeSpan.FromMinutes(2)) == 0, app.Describe());
            // The game has run from start to exit under the lock. With a stored level of 3, its
            // output must contain "level 3 (", which shows that the progress was read and not
            // reset to level 1.
            Assert.Contains($"level {level} (", app.StandardOutput);
            hold.Rollback();
        }
        // Only a step backwards fails here; whether the locked run managed to save its own level
        // is left open.
        Assert.True(StoredProgress.Read(Path.Combine(Data, "preferences.db")).Level >= level);
    }

    [Fact]
    public void A_headless_run_keeps_its_progress_in_the_data_folder_it_was_given_and_none_without_one()
    {
        // Plays one level and returns the first output line that starts with "level ". Without
        // such a line Array.Find gives null, and the StartsWith assertion on it fails.
        string LevelLine(params string[] extra)
        {
            using var app = AppProcess.Start(null, _folder, ["--headless", "--autoplay", "--levels", "1", "--seed", "1", .. extra]);
            Assert.True(app.WaitForExit(TimeSpan.FromMinutes(2)) == 0, app.Describe());
            return Array.Find(app.StandardOutput.Split('\n'), l => l.StartsWith("level ", StringComparison.Ordinal))!;
        }
        // The order matters: the first call wins level 1 and stores it, the second resumes at
        // level 2 from the same folder, and the third, given no folder, is back at level 1.
        Assert.StartsWith("level 1 (Level_1): won", LevelLine("--data-dir", Data));
        Assert.StartsWith("level 2 (Level_2)", LevelLine("--data-dir", Data));
        Assert.StartsWith("level 1 (Level_1)", LevelLine());
        // AppProcess.Start points XDG_DATA_HOME at _folder, so a store in the default place would
        // show up here and not in the user's home.
        Assert.False(Directory.Exists(Path.Combine(_folder, "zovanteer")), "a run without --data-dir stored something");
    }

    [Fact]
    public void A_full_disk_neither_stops_the_game_nor_hides_that_nothing_is_saved()
    {
        if (!CanMountTmpfs.Value) return; // needs root and the right to mount (CI runs as root)
        string mount = Path.Combine(_folder, "full");
        Directory.CreateDirectory(mount);
        Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", mount);
        try
        {
            // Fill it to the last byte.
            try
            {
                // The loop has no exit of its own: 256k holds at most 64 blocks of 4096 bytes, and
                // the IOException from the write that no longer fits ends it.
                using var filler = new FileStream(Path.Combine(mount, "filler"), FileMode.Create);
                var block = new byte[4096];
                while (true) filler.Write(block);
            }
            catch (IOException)
            {
            }
            using var app = AppProcess.Start(null, _folder, "--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", Path.Combine(mount, "data"), "--log");
            Assert.True(app.WaitForExit(TimeSpan.FromMinutes(2)) == 0, app.Describe());
            // Either the store cannot be made at all, or it is made and its saves fail: both are said.
            Assert.Matches("will not be saved|could not be saved", app.StandardError);
            Assert.Contains("summary: 1 levels played", app.StandardOutput);
        }
        finally
        {
            // Runs after the using has disposed the app, so the game no longer keeps files open on
            // the mount. Dispose could not delete _folder with the mount still in place.
            Run("umount", mount);
        }
    }

    [Fact]
    public void A_display_that_does_not_answer_gives_the_clear_message_instead_of_a_crash()
    {
        // No --headless here: the run has to open a window, and so has to contact the display
        // named in DISPLAY.
        using var app = AppProcess.Start(":187", _folder, "--frames", "5", "--mute");
        Assert.Equal(3, app.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("The display \":187\" (from DISPLAY) does not answer", app.StandardError);
    }

    [Fact]
    public void Level_names_reach_the_terminal_without_their_control_characters()
    {
        Assert.Equal("Level\\u001b[2J_1\\u0007", TerminalText.Clean("Level\u001b[2J_1\u0007"));
        Assert.Equal("Level_1", TerminalText.Clean("Level_1"));
    }

    /// <summary>The full-disk cases mount a small tmpfs: that needs root and the right to mount.</summary>
    internal static readonly Lazy<bool> CanMountTmpfs = new(() =>
    {
        // Evaluated once per test process and then cached by the Lazy. Being root is not enough,
        // for instance in a container without mount rights, so a real 16k mount is tried as well.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        string probe = Directory.CreateTempSubdirectory("zov-mount-probe").FullName;
        try
        {
            if (Command.Run("mount", new Dictionary<string, string>(), "-t", "tmpfs", "-o", "size=16k", "tmpfs", probe).ExitCode != 0) return false;
            Command.Run("umount", new Dictionary<string, string>(), probe);
            return true;
        }
        finally
        {
            // Not recursive: the probe folder is empty once unmounted. If it is still mounted, the
            // delete fails and the answer already found stands.
            try { Directory.Delete(probe); } catch (IOException) { }
        }
    });

    private static void Run(string program, params string[] args)
    {
        // The empty dictionary adds nothing to the inherited environment. A non-zero exit fails
        // the test with the command line and its output.
        var (exit, output) = Command.Run(program, new Dictionary<string, string>(), args);
        Assert.True(exit == 0, $"{program} {string.Join(' ', args)}: {output}");
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zov-logfile").FullName;

    [Fact]
    public void The_previous_session_s_log_is_kept_as_log_1()
    {
        var log = new Zovanteer.Engine.Logging.EngineLog();
        using (LogFile.Attach(log, _folder)) log.Warning("first session");
        // Attaching again to the same folder is what moves the first session's text to the
        // previous file. The first attachment is already disposed by then.
        using (LogFile.Attach(log, _folder)) log.Warning("second session");
        Assert.Contains("first session", File.ReadAllText(Path.Combine(_folder, LogFile.PreviousFileName)));
        Assert.DoesNotContain("first session", File.ReadAllText(Path.Combine(_folder, LogFile.FileName)));
    }

    [Fact]
    public void A_first_start_in_a_new_folder_shows_no_notice_and_a_store_missing_after_earlier_runs_does()
    {
        var log = new Zovanteer.Engine.Logging.EngineLog();
        // A first start: the window attaches its log before it opens the store, as the App does.
        using (LogFile.Attach(log, _folder))
        using (var first = Zovanteer.App.Play.PlayerDataFolder.Open(_folder, log)!)
            Assert.Null(first.Notice);

        // Only the store goes. Whatever else the first start left stays, so the next Open meets a
        // used folder and not a new one.
        File.Delete(Path.Combine(_folder, AppRunner.PreferencesFileName));
        using (LogFile.Attach(log, _folder))
        using (var later = Zovanteer.App.Play.PlayerDataFolder.Open(_folder, log)!)
            Assert.Contains("No saved progress was found", later.Notice);
    }

    [Fact]
    public void A_log_on_a_disk_that_fills_up_is_given_up_with_one_line_and_never_throws()
    {
        if (!RunFaultTests.CanMountTmpfs.Value) return; // needs root and the right to mount (CI runs as root)
        string mount = Path.Combine(_folder, "small");
        Directory.CreateDirectory(mount);
        Assert.Equal(0, Command.Run("mount", new Dictionary<string, string>(), "-t", "tmpfs", "-o", "size=64k", "tmpfs", mount).ExitCode);
        try
        {
            var log = new Zovanteer.Engine.Logging.EngineLog();
            var problems = new StringWriter();
            using (var file = LogFile.Attach(log, mount, problems))
            {
                // Each line has at least 60 characters, so 5000 of them need over 300,000 bytes
                // where the mount offers 65,536. The disk fills early and the remaining calls must
                // pass without an exception.
                for (int i = 0; i < 5000; i++) log.Warning("a line of the log that takes some room on the disk, number " + i);
                Assert.False(file.IsWriting);
            }
            // One line in total, however many warnings came after the failed write.
            Assert.Single(problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("cannot be written any more", problems.ToString());
        }
        finally
        {
            // The log file was closed by its using block, so it no longer keeps the mount busy.
            Command.Run("umount", new Dictionary<string, string>(), mount);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
