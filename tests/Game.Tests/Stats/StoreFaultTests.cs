/*
 * Runs the player's stats against a database file locked by a second connection and against a
 * store whose batches hang. The first test goes through three openings of one file: save progress,
 * start under the lock, then read what is left. The second closes a gate in the stalling store,
 * steps frames while a background batch waits at it, and opens it again to check the final value.
 * Both look at the stored values last, as lost progress would show there.
 */
using Microsoft.Data.Sqlite;
using Zovanteer.Engine.Storage;
using Zovanteer.Game.Scripts.Models;
using Zovanteer.Plugins.VodStats;

namespace Zovanteer.Game.Tests.Stats;

/// <summary>The player's data against an unhelpful store: locked by another program, or slow to answer.</summary>
public class StoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the tests do not share a folder;
    /// Dispose removes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("zov-store-faults").FullName;

    [Fact]
    public void A_store_locked_by_another_program_at_start_loads_the_progress_and_never_writes_defaults_over_it()
    {
        string path = Path.Combine(_folder, "preferences.db");
        using (var store = SqlitePreferenceStore.Open(path))
        using (var f = new StatsFixture(store).Initialized())
        {
            f.Data.PlayerLevel = 7;
            f.Data.CurrencyAmount = 12_345;
            PlayerStats.OnAppQuit();
        }

        // Without pooling, disposing this connection really closes it, so it does not keep the
        // file open for the steps after it.
        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using var hold = other.BeginTransaction(); // BEGIN IMMEDIATE: the write lock, held through the start
            using var cmd = other.CreateCommand();
            // Setting the value to itself makes the transaction a writer without altering the
            // data.
            cmd.CommandText = "UPDATE preferences SET value = value WHERE key = 'Vibration'";
            cmd.ExecuteNonQuery();

            using var store = SqlitePreferenceStore.Open(path, null, 1);
            using var f = new StatsFixture(store).Initialized();
            // Loaded while the lock is still held: the saved 7 and 12,345 must come through, not
            // the defaults.
            Assert.Equal((7, 12_345), (f.Data.PlayerLevel, f.Data.CurrencyAmount));
            f.Data.CurrencyAmount = 12_400;
            // Releases the lock before quitting, so the save of 12,400 can go through.
            hold.Rollback();
            PlayerStats.OnAppQuit();
        }

        using (var store = SqlitePreferenceStore.Open(path))
            Assert.Equal((7, 12_400), (store.ReadInt(StatKeys.PlayerLevel), store.ReadInt(StatKeys.CurrencyAmount)));
    }

    [Fact]
    public void A_frame_never_waits_for_a_store_that_does_not_answer()
    {
        var store = new StallingStore();
        using var f = new StatsFixture(store).Initialized();
        f.Host.Step(2);
        // The gate is still open here. Seeding has to finish first, or its batch could be the one
        // that hangs.
        Assert.True(PlayerStats.WaitForSaves(TimeSpan.FromSeconds(10)));

        store.Stall.Reset();
        f.Data.CurrencyAmount = 50;
        // The pass hands the batch to another thread: the frames go on while the store hangs.
        f.Host.Step(60);
        Assert.True(store.Stalled.Wait(TimeSpan.FromSeconds(10)), "no batch was started");
        f.Data.CurrencyAmount = 60;
        f.Host.Step(60);
        // A second change and 60 more frames must not queue another batch behind the hanging one.
        // The count of 1 also shows that the batch is still waiting, so the frames went on without
        // it.
        Assert.Equal(1, store.StalledWriters);
        Assert.True(PlayerStats.HasUnsavedChanges);

        store.Stall.Set();
        // The hanging batch was started when the value was 50. After this call the store must hold
        // the newer 60, whichever of the two the released batch carried.
        PlayerStats.SaveDirtyStats();
        Assert.Equal(60, store.ReadInt(StatKeys.CurrencyAmount));
        Assert.False(PlayerStats.HasUnsavedChanges);
    }

    /// <summary>A memory store whose batches hang until <see cref="Stall"/> is set.</summary>
    private sealed class StallingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();
        /// <summary>
        /// Batches waiting at this moment, not a running total; it is changed on the batch's thread
        /// and read on the test's.
        /// </summary>
        private int _stalled;

        /// <summary>
        /// Starts open, so batches pass until a test resets it.
        /// </summary>
        public ManualResetEventSlim Stall { get; } = new(true);
        /// <summary>
        /// Stays set after the first stalled batch, as nothing resets it.
        /// </summary>
        public ManualResetEventSlim Stalled { get; } = new(false);
        public int StalledWriters => Volatile.Read(ref _stalled);

        public bool Contains(string key) => _inner.Contains(key);
        public PreferenceKind? KindOf(string key) => _inner.KindOf(key);
        public IReadOnlyList<string> Keys() => _inner.Keys();
        public int ReadInt(string key, int fallback = 0) => _inner.ReadInt(key, fallback);
        public float ReadFloat(string key, float fallback = 0f) => _inner.ReadFloat(key, fallback);
        public string ReadString(string key, string fallback = "") => _inner.ReadString(key, fallback);
        public bool ReadBool(string key, bool fallback = false) => _inner.ReadBool(key, fallback);
        public long ReadLong(string key, long fallback = 0L) => _inner.ReadLong(key, fallback);
        public void WriteInt(string key, int value) => _inner.WriteInt(key, value);
        public void WriteFloat(string key, float value) => _inner.WriteFloat(key, value);
        public void WriteString(string key, string value) => _inner.WriteString(key, value);
        public void WriteBool(string key, bool value) => _inner.WriteBool(key, value);
        public void WriteLong(string key, long value) => _inner.WriteLong(key, value);
        public bool Remove(string key) => _inner.Remove(key);
        public void Clear() => _inner.Clear();

        public IDisposable BeginBatch()
        {
            if (!Stall.IsSet)
            {
                // Counted before the signal, so a test woken by Stalled already sees this batch in
                // StalledWriters.
                Interlocked.Increment(ref _stalled);
                Stalled.Set();
                // The limit keeps a failed test from leaving this thread stuck; after 30 seconds
                // the batch goes on as if released.
                Stall.Wait(TimeSpan.FromSeconds(30));
                Interlocked.Decrement(ref _stalled);
            }
            return _inner.BeginBatch();
        }
    }

    public void Dispose()
    {
        // Pooled connections can keep the database file open, which would stop the folder from
        // being deleted on Windows.
        SqliteConnection.ClearAllPools();
        // A folder that cannot be removed stays behind in the temp directory and does not fail the
        // test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
