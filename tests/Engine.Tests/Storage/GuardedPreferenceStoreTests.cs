/*
 * Checks a store that wraps the SQLite file store and holds writes in memory while the file
 * refuses them. SQL triggers, added through a separate connection, make the file refuse; dropping
 * them makes it accept again. Time comes from a local variable read through a delegate, so a test
 * ends the cool-down by moving that variable. Writes return before they reach the file, so Flush
 * comes before the file is inspected.
 */
using Microsoft.Data.Sqlite;
using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Storage;

namespace Zovanteer.Engine.Tests.Storage;

public sealed class GuardedPreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private void Sql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={_folder.File("prefs.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void Writes_the_file_refuses_are_kept_in_memory_and_written_out_once_it_takes_writes_again()
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var log = new EngineLog();
        var lines = new List<string>();
        log.AddSink((_, message) => lines.Add(message));
        using var file = SqlitePreferenceStore.Open(_folder.File("prefs.db"), log);
        file.WriteString("queue", "[]");
        var guarded = new GuardedPreferenceStore(file, log, () => now);

        // One trigger covers new rows such as sessions, the other existing rows such as queue.
        Sql("CREATE TRIGGER refuse_insert BEFORE INSERT ON preferences BEGIN SELECT RAISE(ABORT, 'disk is full'); END");
        Sql("CREATE TRIGGER refuse_update BEFORE UPDATE ON preferences BEGIN SELECT RAISE(ABORT, 'disk is full'); END");
        guarded.WriteString("queue", "[1]");
        guarded.WriteInt("sessions", 3);
        guarded.Remove("missing");
        // The writes return at once; reads see them before the file has them.
        Assert.Equal(("[1]", 3), (guarded.ReadString("queue"), guarded.ReadInt("sessions")));
        Assert.False(guarded.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal("[]", file.ReadString("queue"));
        Assert.Single(lines, l => l.Contains("disk is full") && l.Contains("kept in memory"));
        // Counted by key: queue, sessions and the removal of missing, which is held although no
        // such key exists.
        Assert.Equal(3, guarded.UnsavedCount);

        Sql("DROP TRIGGER refuse_insert");
        Sql("DROP TRIGGER refuse_update");
        guarded.WriteString("queue", "[1,2]"); // still in the cool-down: held, the file is not asked
        // Gives a background write time to show up, so that finding the old value means the write
        // was really held.
        Thread.Sleep(50);
        Assert.Equal("[]", file.ReadString("queue"));
        Assert.Equal(3, guarded.UnsavedCount);

        now += GuardedPreferenceStore.CoolDown;
        guarded.WriteString("queue", "[1,2,3]");
        // Everything held goes out, not only the newest write: sessions still arrives as 3.
        Assert.True(guarded.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, guarded.UnsavedCount);
        Assert.Equal(("[1,2,3]", 3), (file.ReadString("queue"), file.ReadInt("sessions")));
    }

    [Fact]
    public void Writes_held_while_the_file_refuses_them_allocate_nothing_up_to_the_keys_it_is_sized_for()
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var log = new EngineLog();
        using var file = SqlitePreferenceStore.Open(_folder.File("prefs.db"), log);
        var guarded = new GuardedPreferenceStore(file, log, () => now);
        Sql("CREATE TRIGGER refuse_insert BEFORE INSERT ON preferences BEGIN SELECT RAISE(ABORT, 'disk is full'); END");
        guarded.WriteInt("first", 1);
        Assert.False(guarded.Flush(TimeSpan.FromSeconds(10))); // refused: the store holds writes in memory for its cool-down
        // Done before measuring, so the cost of the report stays out of the count.
        guarded.WriteInt("first", 2); // reports the refusal

        // One key fewer than the limit, because "first" already takes a place. The names are built
        // here since joining strings allocates.
        var keys = Enumerable.Range(0, GuardedPreferenceStore.KeysHeldWithoutGrowing - 1).Select(i => "key" + i).ToArray();
        // Counts this thread only, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
            foreach (var key in keys) guarded.WriteInt(key, round);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(GuardedPreferenceStore.KeysHeldWithoutGrowing, guarded.UnsavedCount);
        Assert.Equal(2, guarded.ReadInt(keys[^1]));
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open, which can stop the folder from being
        // deleted.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }
}
