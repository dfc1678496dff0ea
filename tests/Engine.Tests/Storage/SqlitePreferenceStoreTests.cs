/*
 * Checks what the SQLite store does with its file: when writes are committed, what happens on a
 * refused write, and how damaged, foreign or unusable files are handled. Tests open the store
 * through Open on one path in a temporary folder, then inspect or alter that file through separate
 * connections, so they see the file and not the store's own view. Log messages are gathered in
 * _logged from the constructor on. Tests that provoke trouble check both the outcome and what was
 * reported.
 */
using Microsoft.Data.Sqlite;
using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Storage;

namespace Zovanteer.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<(LogSeverity Severity, string Message)> _logged = new();
    private readonly EngineLog _log = new();

    public SqlitePreferenceStoreTests() => _log.AddSink((severity, message) => _logged.Add((severity, message)));

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.db");

    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(PrefsPath, _log);

    private static void WriteEveryKind(IPreferenceStore store)
    {
        store.WriteInt("int", 42);
        // Needs 63 bits, more than a double holds exactly, so a detour through floating point
        // would lose the 3.
        store.WriteLong("long", (1L << 62) + 3);
        store.WriteFloat("float", 1f / 3f);
        store.WriteBool("bool", true);
        store.WriteString("string", "héllo");
    }

    private static void ExecuteSql(string path, string sql)
    {
        // Without pooling, closing the connection lets go of the file, so it can be reopened, cut
        // or moved straight away.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void Values_survive_closing_and_reopening_the_file()
    {
        using (var store = Open()) WriteEveryKind(store);

        using var reopened = Open();
        Assert.Equal(42, reopened.ReadInt("int"));
        Assert.Equal((1L << 62) + 3, reopened.ReadLong("long"));
        Assert.Equal(1f / 3f, reopened.ReadFloat("float"));
        Assert.True(reopened.ReadBool("bool"));
        Assert.Equal("héllo", reopened.ReadString("string"));
        Assert.Equal(PreferenceKind.Long, reopened.KindOf("long"));
        // An ordinary reopening moves nothing aside and logs nothing.
        Assert.Null(reopened.MovedAsidePath);
        Assert.Empty(_logged);
    }

    [Fact]
    public void A_write_is_committed_to_the_file_when_the_call_returns()
    {
        using var store = Open();
        store.WriteInt("level", 5);
        store.Remove("level");
        store.WriteString("name", "ada");

        // A second connection sees only what was committed.
        using var other = new SqliteConnection($"Data Source={PrefsPath};Mode=ReadOnly;Pooling=False");
        other.Open();
        using var command = other.CreateCommand();
        command.CommandText = "SELECT key, value FROM preferences";
        using var reader = command.ExecuteReader();
        // Only name is left: had the removal of level not been committed, a second row would
        // follow.
        Assert.True(reader.Read());
        Assert.Equal(("name", "ada"), (reader.GetString(0), reader.GetString(1)));
        Assert.False(reader.Read());
    }

    [Fact]
    public void A_batch_reaches_the_file_in_one_step_when_its_scope_ends()
    {
        using var store = Open();
        var batch = store.BeginBatch();
        store.WriteInt("a", 1);
        store.WriteInt("b", 2);
        // The batch is still open, so another connection must see none of its rows.
        Assert.Equal(0, CountRowsFromAnotherConnection());
        batch.Dispose();
        Assert.Equal(2, CountRowsFromAnotherConnection());
    }

    private long CountRowsFromAnotherConnection()
    {
        using var other = new SqliteConnection($"Data Source={PrefsPath};Mode=ReadOnly;Pooling=False");
        other.Open();
        using var command = other.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM preferences";
        // SQLite returns the count as a boxed long, so a direct cast to int would throw.
        return (long)command.ExecuteScalar()!;
    }

    [Fact]
    public void A_write_the_file_refuses_throws_and_keeps_the_earlier_value()
    {
        using var store = Open();
        store.WriteInt("coins", 10);
        // Added after the first write, and for updates only, so 10 is stored and the change to 11
        // is what gets refused.
        ExecuteSql(PrefsPath, "CREATE TRIGGER refuse BEFORE UPDATE ON preferences BEGIN SELECT RAISE(ABORT, 'disk says no'); END");

        var error = Assert.Throws<PreferenceStoreException>(() => store.WriteInt("coins", 11));
        // The error has to name the key as well as pass on the reason SQLite gave.
        Assert.Contains("coins", error.Message);
        Assert.Contains("disk says no", error.Message);
        // The value in memory must not run ahead of the file.
        Assert.Equal(10, store.ReadInt("coins"));
    }

    /// <summary>
    /// The first string only labels the case in the test results; the second selects the branch in
    /// MakeDamagedFile.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "truncated mid-way", "truncate" },
        { "cut to a few bytes", "stub" },
        { "a text file", "text" },
        { "another program's database", "foreign" },
        { "our table with other columns", "columns" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_file_is_moved_aside_reported_and_replaced_by_an_empty_store(string _, string damage)
    {
        MakeDamagedFile(damage);
        // Read before opening, because opening moves this file and puts a new one in its place.
        byte[] original = File.ReadAllBytes(PrefsPath);

        using (var store = Open())
        {
            Assert.Empty(store.Keys());
            Assert.NotNull(store.MovedAsidePath);
            Assert.StartsWith(PrefsPath + ".damaged-", store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath!));
            // Exactly one message is expected, which works because MakeDamagedFile empties the
            // list after its own use of the store.
            var (severity, message) = Assert.Single(_logged);
            Assert.Equal(LogSeverity.Error, severity);
            Assert.Contains(PrefsPath, message);
            Assert.Contains(store.MovedAsidePath!, message);
            store.WriteInt("fresh", 1);
        }

        // The replacement is a sound store: it keeps the new value and is not moved aside in turn.
        using var reopened = Open();
        Assert.Equal(1, reopened.ReadInt("fresh"));
        Assert.Null(reopened.MovedAsidePath);
    }

    /// <summary>
    /// Leaves a file at PrefsPath that the store cannot use, then clears the log so that only the
    /// next opening is judged.
    /// </summary>
    private void MakeDamagedFile(string damage)
    {
        switch (damage)
        {
            case "truncate":
            case "stub":
                using (var store = Open())
                {
                    // About 400,000 characters, so that half of the file still cuts through stored
                    // data. The store is closed before the cut, so the rows are in place.
                    for (int i = 0; i < 2000; i++) store.WriteString("key" + i, new string('x', 200));
                }
                // 40 bytes is less than the 100-byte header of an SQLite file, so the stub does
                // not even hold that in full.
                using (var file = new FileStream(PrefsPath, FileMode.Open))
                    file.SetLength(damage == "stub" ? 40 : file.Length / 2);
                break;
            case "text":
                File.WriteAllText(PrefsPath, "these are not the preferences you are looking for\n");
                break;
            case "foreign":
                // A valid database that lacks the preferences table.
                ExecuteSql(PrefsPath, "CREATE TABLE scores (player TEXT, points INTEGER)");
                break;
            case "columns":
                // The table name matches but the key, kind and value columns are missing, so
                // checking the name alone would not catch it.
                ExecuteSql(PrefsPath, "CREATE TABLE preferences (name TEXT, payload BLOB)");
                break;
        }
        _logged.Clear();
    }

    [Fact]
    public void Moving_aside_takes_the_journal_files_along_and_never_overwrites_an_earlier_copy()
    {
        // A journal left beside a fresh file would be replayed into it.
        var now = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        File.WriteAllText(PrefsPath, "first");
        File.WriteAllText(PrefsPath + "-wal", "first log");
        string first = StoreFileQuarantine.MoveAside(PrefsPath, now);
        File.WriteAllText(PrefsPath, "second");
        // The same time is passed again on purpose: the stamped name is taken, so this copy gets
        // the suffix -2.
        string second = StoreFileQuarantine.MoveAside(PrefsPath, now);

        Assert.Equal(PrefsPath + ".damaged-20250304-050607", first);
        Assert.Equal(PrefsPath + ".damaged-20250304-050607-2", second);
        Assert.Equal("first", File.ReadAllText(first));
        // SQLite looks for the log under the database name plus "-wal", so it has to take the new
        // name to stay with its copy.
        Assert.Equal("first log", File.ReadAllText(first + "-wal"));
        Assert.Equal("second", File.ReadAllText(second));
        Assert.False(File.Exists(PrefsPath));
        Assert.False(File.Exists(PrefsPath + "-wal"));
    }

    [Fact]
    public void The_store_creates_missing_folders_and_a_location_that_cannot_hold_a_file_falls_back_to_memory()
    {
        // Neither a nor b exists yet, so opening has to create both.
        string nested = _folder.File(Path.Combine("a", "b", "prefs.db"));
        using (var store = SqlitePreferenceStore.Open(nested, _log)) store.WriteInt("x", 1);
        Assert.True(File.Exists(nested));

        // A folder standing where the file should be cannot be opened and must not be moved away.
        string blocked = _folder.File("blocked.db");
        Directory.CreateDirectory(blocked);
        Assert.Throws<PreferenceStoreException>(() => SqlitePreferenceStore.Open(blocked, _log));
        // Open throws for this path, while OpenFileOrMemory turns the same failure into a memory
        // store and an error in the log.
        var fallback = PreferenceStore.OpenFileOrMemory(blocked, _log);
        Assert.IsType<MemoryPreferenceStore>(fallback);
        Assert.Contains(_logged, entry => entry.Severity == LogSeverity.Error && entry.Message.Contains("blocked.db"));
        Assert.True(Directory.Exists(blocked));
    }

    [Fact]
    public void Rows_with_values_of_the_wrong_form_are_skipped_with_a_warning()
    {
        using (var store = Open()) store.WriteInt("good", 3);
        // The first row has a known kind but a text value; the second has a kind the store does
        // not know. One warning is expected for each, and the good row must still load.
        ExecuteSql(PrefsPath, "INSERT INTO preferences (key, kind, value) VALUES ('badInt', 'int', 'text'), ('badKind', 'colour', 1)");

        using var reopened = Open();
        Assert.Equal(3, reopened.ReadInt("good"));
        Assert.Equal(new[] { "good" }, reopened.Keys());
        Assert.Equal(2, _logged.Count(entry => entry.Severity == LogSeverity.Warning));
    }
}
