/*
 * Checks what a session starts with when its store is damaged, empty, missing, locked or
 * read-only: which store is used, whether it saves, and the notice for the player. Most tests
 * prepare the file first, call PreferenceStore.Open, and then look at the returned Store, Saves
 * and Notice. The read-only case mounts a small file system of its own and runs only where
 * CanMountTmpfs allows it. The last test turns to batches and checks that a refused write undoes
 * the whole batch.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Storage;

namespace Zovanteer.Engine.Tests.Storage;

/// <summary>Opening the player's store in a bad state: what the game plays from, whether it saves, what it says.</summary>
public sealed class StoreOpeningTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly EngineLog _log = new();
    private readonly List<string> _logged = new();

    public StoreOpeningTests() => _log.AddSink((_, message) => _logged.Add(message));

    private string PrefsPath => _folder.File("preferences.db");

    /// <summary>
    /// Stores a coin count and closes the file. With rollbackJournal it then switches the journal
    /// mode, because under a rollback journal an exclusive transaction shuts out readers too,
    /// whereas in WAL mode they could still read.
    /// </summary>
    private void Seed(int coins, bool rollbackJournal = false)
    {
        using (var store = SqlitePreferenceStore.Open(PrefsPath, _log)) store.WriteInt("coins", coins);
        if (!rollbackJournal) return;
        using var connection = new SqliteConnection($"Data Source={PrefsPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = DELETE";
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The second value is a part of the expected notice; null means that no notice may appear.
    /// </summary>
    public static TheoryData<string, string?> FreshStarts => new()
    {
        { "damaged", "was damaged and has been set aside" },
        { "empty", "save file was empty" },
        { "missing where one was", "No saved progress was found" },
        { "new folder", null },
    };

    [Theory]
    [MemberData(nameof(FreshStarts))]
    public void A_fresh_start_the_player_did_not_ask_for_comes_with_a_notice(string state, string? notice)
    {
        if (state == "damaged") File.WriteAllText(PrefsPath, "not a database at all, just text that fills the header\n");
        if (state == "empty") File.WriteAllBytes(PrefsPath, []);
        // "missing where one was" and "new folder" both start without a file. Only expectExisting
        // tells them apart, and so decides whether the player is told.
        var opening = PreferenceStore.Open(PrefsPath, _log, expectExisting: state == "missing where one was");
        // A store that is not disposable gives null here, which using accepts.
        using var _ = opening.Store as IDisposable;

        Assert.True(opening.Saves);
        Assert.Empty(opening.Store.Keys());
        if (notice is null) Assert.Null(opening.Notice);
        else Assert.Contains(notice, opening.Notice);
    }

    [Fact]
    public void A_store_another_program_holds_locked_is_tried_again_then_left_alone_and_nothing_is_saved()
    {
        Seed(12_345, rollbackJournal: true);
        using (var other = new SqliteConnection($"Data Source={PrefsPath};Pooling=False"))
        {
            other.Open();
            using var hold = other.CreateCommand();
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();

            // Two attempts with a one-second timeout keep the wait short; the log must show one
            // line per attempt.
            var opening = PreferenceStore.Open(PrefsPath, _log, attempts: 2, busyTimeoutSeconds: 1);
            Assert.False(opening.Saves);
            Assert.IsType<MemoryPreferenceStore>(opening.Store);
            Assert.Contains("locked by another program", opening.Notice);
            Assert.Equal(2, _logged.FindAll(l => l.Contains("attempt")).Count);
            opening.Store.WriteInt("coins", 0); // the defaults of this session stay in memory
            // Releases the lock, so the file can be opened again below and shown to be unchanged.
            hold.CommandText = "ROLLBACK";
            hold.ExecuteNonQuery();
        }
        Assert.Empty(Directory.GetFiles(_folder.Path, "preferences.db.damaged*")); // a locked store is not a damaged one
        using var reopened = SqlitePreferenceStore.Open(PrefsPath, _log);
        Assert.Equal(12_345, reopened.ReadInt("coins"));
        Assert.Null(reopened.MovedAsidePath);
    }

    [Fact]
    public void A_read_only_file_system_plays_the_stored_progress_from_memory_and_says_it_is_not_saved()
    {
        if (!CanMountTmpfs.Value) return; // needs root and the right to mount (CI runs as root)
        string mount = _folder.File("ro");
        Directory.CreateDirectory(mount);
        Run("mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", mount);
        try
        {
            string path = Path.Combine(mount, "preferences.db");
            // The value is written and the store closed while the mount is still writable, since
            // Linux refuses to remount read-only while a file is open for writing.
            using (var store = SqlitePreferenceStore.Open(path, _log)) store.WriteInt("coins", 777);
            Run("mount", "-o", "remount,ro", mount);

            var opening = PreferenceStore.Open(path, _log);
            Assert.False(opening.Saves);
            Assert.Equal(777, opening.Store.ReadInt("coins"));
            Assert.Contains("will not be saved", opening.Notice);
        }
        finally
        {
            // A connection left in the pool would keep a file open on the mount and make umount
            // fail as busy.
            SqliteConnection.ClearAllPools();
            Run("umount", mount);
        }
    }

    [Fact]
    public void A_batch_with_a_refused_write_is_not_kept_in_part()
    {
        using var store = SqlitePreferenceStore.Open(PrefsPath, _log);
        store.WriteInt("coins", 1);
        store.WriteInt("level", 1);
        using (var connection = new SqliteConnection($"Data Source={PrefsPath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Refuses only the update of level. The coins update comes first and passes, so a
            // batch kept in part would show as 500 coins.
            command.CommandText = "CREATE TRIGGER refuse BEFORE UPDATE ON preferences WHEN NEW.key = 'level' BEGIN SELECT RAISE(ABORT, 'disk says no'); END";
            command.ExecuteNonQuery();
        }

        Assert.Throws<PreferenceStoreException>(() =>
        {
            using (store.BeginBatch())
            {
                store.WriteInt("coins", 500);
                store.WriteInt("level", 2);
            }
        });
        // Checks the store's own view first, then the file through a second connection, as the two
        // could differ.
        Assert.Equal((1, 1), (store.ReadInt("coins"), store.ReadInt("level")));
        using var reopened = new SqliteConnection($"Data Source={PrefsPath};Pooling=False");
        reopened.Open();
        using var read = reopened.CreateCommand();
        read.CommandText = "SELECT value FROM preferences WHERE key = 'coins'";
        Assert.Equal(1L, read.ExecuteScalar());
    }

    /// <summary>The full-disk and read-only cases mount a small tmpfs: that needs root and the right to mount.</summary>
    private static readonly Lazy<bool> CanMountTmpfs = new(() =>
    {
        // Evaluated once, on first use. Being root is not enough, as a container may still forbid
        // mounting, so a trial mount decides.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        string probe = Directory.CreateTempSubdirectory("zov-mount-probe").FullName;
        try
        {
            var start = new ProcessStartInfo("mount") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-t", "tmpfs", "-o", "size=16k", "tmpfs", probe }) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            // Drained before waiting, since a child blocked on a full pipe would never exit.
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) return false;
            // Unmounted before the finally block, because a mount point cannot be deleted while in
            // use.
            Process.Start("umount", [probe])!.WaitForExit();
            return true;
        }
        finally
        {
            // If the directory is still busy, the exception is swallowed so that it does not
            // replace the result.
            try { Directory.Delete(probe); } catch (IOException) { }
        }
    });

    /// <summary>
    /// Runs a program to its end and fails the test with the command and its error output on a
    /// non-zero exit code. Arguments go in as a list, so paths with spaces need no quoting.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {error}");
    }

    public void Dispose()
    {
        // Closes pooled connections first, so that no open database file is left in the folder
        // being deleted.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }
}
