/*
 * Tests the player's stats from end to end: seeding and loading at start, typed access and ranges,
 * change events, and saving to a store. Both PlayerStats and PlayerData.Instance are reached
 * through statics, so a test first creates a fixture, which sets up a fresh host and registers the
 * store. Log captures and prepared store contents must be in place before Initialize, since
 * loading happens there. Tests then change values, trigger a save by a call, a pause or frame
 * steps, and wait with WaitForSaves where a batch may still be running before they read the store.
 */
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Storage;
using Zovanteer.Game.Scripts.Models;
using Zovanteer.Game.Tests.Sdk;
using Zovanteer.Plugins.VodStats;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Stats;

public class PlayerStatsTests
{
    /// <summary>
    /// Compared character by character with stored text, so the property order and the lack of
    /// spaces are part of what is checked.
    /// </summary>
    private const string IncomeListJson = "{\"_list\":[{\"UpgradeKey\":\"Income\",\"UpgradeLevel\":2}]}";

    [Fact]
    public void First_start_seeds_every_key_with_its_default_in_one_batch()
    {
        using var f = new StatsFixture().Initialized();
        var store = f.Counting;
        // Seeding may still be going on when Initialize returns; the counts and values below hold
        // once it is finished.
        Assert.True(PlayerStats.WaitForSaves(TimeSpan.FromSeconds(10)));

        Assert.Equal(1, store.Batches);
        // Together with the single batch this means one write per key of the table, with none
        // skipped and none repeated.
        Assert.Equal(PlayerData.Stats.Count, store.TotalWrites);
        Assert.Equal("", store.ReadString(StatKeys.PendingLevelResult, "absent"));
        // The fallbacks here differ from the expected defaults (-99 against 0, true against
        // false), so a key that was never seeded fails the check instead of passing by luck.
        Assert.Equal(0, store.ReadInt(StatKeys.CurrencyAmount, -99));
        Assert.Equal(1, store.ReadInt(StatKeys.PlayerLevel));
        Assert.Equal(-1, store.ReadInt(StatKeys.LeaderboardLeagueTypeIndex));
        Assert.Equal(1, store.ReadInt(StatKeys.LeaderboardPosition));
        Assert.False(store.ReadBool(StatKeys.FirstLevelCompleted, true));
        Assert.True(store.ReadBool(StatKeys.Vibration));
        Assert.True(store.ReadBool(StatKeys.SoundEnabled));
        Assert.Equal("{\"_list\":[]}", store.ReadString(StatKeys.UpgradeLevelDataList));

        var data = f.Data;
        Assert.Equal((0, 1, false, true, true, -1, 1, 0),
            (data.CurrencyAmount, data.PlayerLevel, data.FirstLevelCompleted, data.Vibration, data.SoundEnabled,
             data.LeaderboardLeagueIndex, data.LeaderboardPosition, data.UpgradeLevelDataList.Count));
    }

    [Fact]
    public void Initialize_without_a_registered_store_is_refused_clearly()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<InvalidOperationException>(() => PlayerStats.Initialize(PlayerData.Stats));
        // The message has to name the registration call that is missing, so the caller can see
        // what to do.
        Assert.Contains("Services.Set<IPreferenceStore>", e.Message);
        Assert.False(PlayerStats.IsInitialized);
        Assert.Throws<InvalidOperationException>(() => PlayerData.Instance.CurrencyAmount);
    }

    [Fact]
    public void Values_survive_a_restart_with_a_real_store_file()
    {
        // A new Guid in the name keeps test runs from sharing a folder.
        string folder = Path.Combine(Path.GetTempPath(), "zov-stats-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "prefs.db");
        try
        {
            // Usings unwind in reverse order, so the host is disposed before the store it was
            // given is closed.
            using (var store = SqlitePreferenceStore.Open(path))
            using (var f = new StatsFixture(store).Initialized())
            {
                f.Data.CurrencyAmount = 1234;
                f.Data.PlayerLevel = 7;
                f.Data.FirstLevelCompleted = true;
                f.Data.SoundEnabled = false;
                f.Data.LeaderboardLeagueIndex = 3;
                f.Data.UpgradeLevelDataList.Add(new UpgradeLevelData("Income", 2));
                // The store is closed right after this block, so the pending values must have been
                // written by the time this returns.
                PlayerStats.OnAppQuit();
            }

            using (var store = SqlitePreferenceStore.Open(path))
            using (var f = new StatsFixture(store))
            {
                // A new host starts from fresh defaults, not from the table the last run loaded into.
                Assert.Equal(0, PlayerData.Stats[StatKeys.CurrencyAmount].Get<int>());
                f.Initialized();

                Assert.Equal((1234, 7, true, true, false, 3, 1),
                    (f.Data.CurrencyAmount, f.Data.PlayerLevel, f.Data.FirstLevelCompleted, f.Data.Vibration,
                     f.Data.SoundEnabled, f.Data.LeaderboardLeagueIndex, f.Data.LeaderboardPosition));
                // Compared by value: the loaded list holds new items that must equal the one added
                // in the first run.
                Assert.Equal(new[] { new UpgradeLevelData("Income", 2) }, f.Data.UpgradeLevelDataList.ToArray());
                Assert.Equal(IncomeListJson, store.ReadString(StatKeys.UpgradeLevelDataList));
            }
        }
        finally
        {
            // The folder may not exist if opening the store failed, and a throw here would hide
            // that first error.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each case first stores a value inside the range, so the clamp has to move it: currency goes
    /// from 10 to 0 when -5 is written, and the league index from 4 to its minimum of -1 when -10
    /// is written.
    /// </summary>
    [Theory]
    [InlineData(StatKeys.CurrencyAmount, 10, -5, 0)]
    [InlineData(StatKeys.PlayerLevel, 5, 0, 1)]
    [InlineData(StatKeys.LeaderboardLeagueTypeIndex, 4, -10, -1)]
    public void Writes_are_clamped_to_the_range(string key, int first, int written, int stored)
    {
        using var f = new StatsFixture().Initialized();
        PlayerStats.Set(key, first);
        PlayerStats.Set(key, written);
        Assert.Equal(stored, PlayerStats.Get<int>(key));
    }

    [Fact]
    public void Changed_fires_once_per_effective_write_only()
    {
        using var f = new StatsFixture().Initialized();
        var currency = (IntStat)PlayerData.Stats[StatKeys.CurrencyAmount];
        int changes = 0;
        currency.Changed += () => changes++;

        Assert.False(currency.Set(0));   // current value
        Assert.False(currency.Set(-5));  // clamps to the current value
        Assert.Equal(0, changes);
        Assert.False(currency.IsDirty);

        Assert.True(currency.Set(25));
        // The same value again, this time through the property: no second event, so the count
        // stays at 1.
        f.Data.CurrencyAmount = 25;
        Assert.Equal(1, changes);
        Assert.True(currency.IsDirty);

        var list = (ListStat<UpgradeLevelData>)PlayerData.Stats[StatKeys.UpgradeLevelDataList];
        int listChanges = 0;
        list.Changed += () => listChanges++;
        // Setting the list from its own text gives equal content, which returns false and raises
        // nothing.
        Assert.False(list.Set(list.Current));
        f.Data.UpgradeLevelDataList.Add(new UpgradeLevelData("Income", 2));
        Assert.Equal(1, listChanges);
        Assert.Equal(IncomeListJson, list.Current);
        Assert.True(list.Set("[]"));
        Assert.Equal(2, listChanges);
        // The property shows the emptied list, so the change made through the stat reaches the
        // data object too.
        Assert.Empty(f.Data.UpgradeLevelDataList);
    }

    [Fact]
    public void Wrong_type_access_throws_invalid_cast()
    {
        using var f = new StatsFixture().Initialized();
        Assert.Throws<InvalidCastException>(() => PlayerStats.Get<bool>(StatKeys.CurrencyAmount));
        // Types must match exactly: a long is not narrowed to the int stat, nor is a 1 taken as
        // true below.
        Assert.Throws<InvalidCastException>(() => PlayerStats.Set(StatKeys.CurrencyAmount, 5L));
        Assert.Throws<InvalidCastException>(() => PlayerStats.Set(StatKeys.Vibration, 1));
        Assert.Throws<InvalidCastException>(() => PlayerStats.Get<string>(StatKeys.UpgradeLevelDataList));
        Assert.Throws<InvalidCastException>(() => PlayerStats.Set(StatKeys.UpgradeLevelDataList, new ObservableList<UpgradeLevelData>()));
        Assert.Throws<KeyNotFoundException>(() => PlayerStats.Get<int>("NoSuchKey"));
        // None of the refused calls above may have altered the value.
        Assert.Equal(0, f.Data.CurrencyAmount);
    }

    [Fact]
    public void Ranges_are_given_for_numbers_only()
    {
        using var f = new StatsFixture().Initialized();
        Assert.Equal(1, PlayerStats.GetMin<int>(StatKeys.PlayerLevel));
        Assert.Equal(int.MaxValue, PlayerStats.GetMax<int>(StatKeys.PlayerLevel));

        var e = Assert.Throws<CustomStatException>(() => PlayerStats.GetMin<bool>(StatKeys.Vibration));
        Assert.Equal("Given Type: Boolean is NOT numerical", e.Message);
        // The requested type is judged before the stat's own: string on an int stat reports "NOT
        // numerical", while float, which is a number, gets as far as the cast error below.
        Assert.Equal("Given Type: String is NOT numerical", Assert.Throws<CustomStatException>(() => PlayerStats.GetMax<string>(StatKeys.PlayerLevel)).Message);
        Assert.Throws<InvalidCastException>(() => PlayerStats.GetMin<float>(StatKeys.PlayerLevel));
    }

    [Fact]
    public void A_save_pass_writes_only_the_dirty_stats_in_one_batch()
    {
        using var f = new StatsFixture().Initialized();
        var store = f.Counting;
        f.Host.Step(); // the save routine's first pass: nothing is dirty yet
        Assert.True(PlayerStats.WaitForSaves(TimeSpan.FromSeconds(10)));
        // Drops the counts of the seeding, so the numbers below belong to this test's changes.
        store.ResetCounts();

        f.Data.CurrencyAmount = 40;
        f.Data.CurrencyAmount = 41;
        f.Data.UpgradeLevelDataList.Add(new UpgradeLevelData("Income", 2));
        f.Data.Vibration = true; // unchanged
        // Resuming does not save: two stats are dirty here, and still no write reaches the store.
        PlayerStats.OnPauseStateChanged(false);
        Assert.True(PlayerStats.WaitForSaves(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, store.TotalWrites);

        // Pausing starts the batch in the background; the frame does not wait for it.
        PlayerStats.OnPauseStateChanged(true);
        Assert.True(PlayerStats.WaitForSaves(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, store.Batches);
        // Compares the whole dictionary: currency was set to 40 and then 41 but is written once,
        // and Vibration is absent because it was given its present value.
        Assert.Equal(new Dictionary<string, int> { [StatKeys.CurrencyAmount] = 1, [StatKeys.UpgradeLevelDataList] = 1 }, store.Writes);
        Assert.Equal(41, store.ReadInt(StatKeys.CurrencyAmount));
        Assert.Equal(IncomeListJson, store.ReadString(StatKeys.UpgradeLevelDataList));
        Assert.False(PlayerData.Stats[StatKeys.CurrencyAmount].IsDirty);

        store.ResetCounts();
        // The pause has already cleared the dirty flags, so a further save finds nothing to write.
        PlayerStats.SaveDirtyStats();
        Assert.Equal(0, store.TotalWrites);
    }

    [Fact]
    public void A_change_is_written_within_a_second_of_real_time_even_when_time_is_stopped()
    {
        using var f = new StatsFixture(frameDelta: 0.1f).Initialized();
        var store = f.Counting;
        // A scale of 0 holds Time.Time at 0.0, as checked at the end, while RealTime must keep
        // moving or the loops below would not finish.
        f.Host.World.Time.Scale = 0f;
        f.Host.Step(2);
        Assert.True(PlayerStats.WaitForSaves(TimeSpan.FromSeconds(10)));
        store.ResetCounts();

        f.Data.CurrencyAmount = 99;
        f.Data.CurrencyAmount = 100;
        double changedAt = f.Host.World.Time.RealTime;
        while (f.Host.World.Time.RealTime < changedAt + 0.3) f.Host.Step();
        Assert.True(PlayerStats.WaitForSaves(TimeSpan.FromSeconds(10)));
        int writesSoon = store.WritesOf(StatKeys.CurrencyAmount);

        while (f.Host.World.Time.RealTime < changedAt + 1.0) f.Host.Step();
        Assert.True(PlayerStats.WaitForSaves(TimeSpan.FromSeconds(10)));
        // Coalesced: the two writes of one pass interval go out as one.
        Assert.Equal(1, store.WritesOf(StatKeys.CurrencyAmount));
        // The early count may be 0 or 1, depending on whether a pass fell within the first 0.3
        // seconds; by 1.0 second it must be exactly one write.
        Assert.True(writesSoon <= 1);
        Assert.Equal(100, store.ReadInt(StatKeys.CurrencyAmount));
        Assert.Equal(0.0, f.Host.World.Time.Time);
        Assert.False(PlayerStats.HasUnsavedChanges);
    }

    [Fact]
    public void A_failed_save_keeps_the_values_waiting_and_the_next_pass_writes_them()
    {
        using var f = new StatsFixture().Initialized();
        var capture = new LogCapture(f.Host.World);
        var store = f.Counting;
        f.Data.CurrencyAmount = 7;

        store.FailWrites = true;
        // The store throws on the write. The save has to log that and return, with the value still
        // marked as unsaved.
        PlayerStats.SaveDirtyStats();
        Assert.True(capture.Has("could not be saved"));
        Assert.True(PlayerStats.HasUnsavedChanges);

        store.FailWrites = false;
        PlayerStats.SaveDirtyStats();
        // Read without waiting: SaveDirtyStats has put the value in the store by the time it
        // returns.
        Assert.Equal(7, store.ReadInt(StatKeys.CurrencyAmount));
        Assert.False(PlayerStats.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("{\"_list\":[{\"UpgradeKey\":")]
    [InlineData("{\"_list\":[{\"UpgradeKey\":\"\\ud800\",\"Level\":2}]}")] // an escaped lone surrogate
    public void Unreadable_stored_values_fall_back_to_the_defaults_with_a_warning(string damagedList)
    {
        // Filled before the fixture initializes, so these keys take the loading path instead of
        // being seeded.
        var store = new CountingStore();
        store.WriteString(StatKeys.UpgradeLevelDataList, damagedList);
        store.WriteString(StatKeys.PlayerLevel, "seven");
        store.WriteInt(StatKeys.CurrencyAmount, -30); // out of range: trusted as stored
        using var f = new StatsFixture(store);
        // Created before Initialized because the warnings are logged while the values are loaded.
        var capture = new LogCapture(f.Host.World);
        f.Initialized();

        Assert.Empty(f.Data.UpgradeLevelDataList);
        Assert.True(capture.Has("\"UpgradeLevelDataList\" cannot be read"));
        Assert.Equal(1, f.Data.PlayerLevel);
        Assert.True(PlayerStats.WaitForSaves(TimeSpan.FromSeconds(10))); // the replacement goes out with the first batch
        // The default has replaced the text "seven" in the store too, so the next start finds an
        // int there.
        Assert.Equal(1, store.ReadInt(StatKeys.PlayerLevel));
        Assert.True(capture.Has("\"PlayerLevel\" is a String, not a Int"));
        Assert.Equal(-30, f.Data.CurrencyAmount);
    }

    [Fact]
    public void Every_stat_kind_round_trips_through_the_store()
    {
        var when = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Unspecified);
        // Builds new stat objects on each call, so what the second run reads can come only from
        // the store and not from objects left by the first.
        OrderedDictionary<string, BaseStat> Table() => new()
        {
            ["f"] = new FloatStat(0f, 10f, 1f),
            ["l"] = new LongStat(0L, long.MaxValue),
            ["d"] = new DateStat(),
            ["s"] = new StringStat("a"),
            ["m"] = new DictStat<string, int>(""),
        };

        var store = new CountingStore();
        // Initialized is not called on the fixture, because it would install the player's own
        // table instead of this one.
        using (new StatsFixture(store))
        {
            PlayerStats.Initialize(Table());
            // Above the maximum of 10, so the clamped 10 is what gets saved and what the second
            // run expects.
            PlayerStats.Set("f", 99.5f);
            // Larger than an int can hold (2,147,483,647), so a store path that narrowed it to 32
            // bits would be noticed.
            PlayerStats.Set("l", 5_000_000_000L);
            PlayerStats.Set("d", when);
            PlayerStats.Set("s", "text");
            PlayerStats.Get<ObservableDict<string, int>>("m")["k"] = 3;
            PlayerStats.SaveDirtyStats();
        }
        // Dates are kept as their tick count in a long.
        Assert.Equal(when.Ticks, store.ReadLong("d"));
        Assert.Equal("{\"_keys\":[\"k\"],\"_values\":[3]}", store.ReadString("m"));

        using (new StatsFixture(store))
        {
            PlayerStats.Initialize(Table());
            Assert.Equal(10f, PlayerStats.Get<float>("f"));
            Assert.Equal(5_000_000_000L, PlayerStats.Get<long>("l"));
            Assert.Equal(when, PlayerStats.Get<DateTime>("d"));
            Assert.Equal("text", PlayerStats.Get<string>("s"));
            Assert.Equal(3, PlayerStats.Get<ObservableDict<string, int>>("m")["k"]);
        }
    }

    [Fact]
    public void Debug_lines_name_each_key_as_it_is_seeded_loaded_and_saved()
    {
        using var f = new StatsFixture();
        var capture = new LogCapture(f.Host.World);
        KesLog.IsDebugModeOn = true;
        PlayerStats.Log.DebugLevel = (int)DebugLevels.Debug;
        try
        {
            // Gives this one key a stored value, so it is loaded, while CurrencyAmount is missing
            // and gets seeded; the two paths log different lines.
            f.Store.WriteInt(StatKeys.PlayerLevel, 4);
            f.Initialized();
            f.Data.CurrencyAmount = 3;
            PlayerStats.SaveDirtyStats();
        }
        finally
        {
            // The level belongs to a shared static logger, so it goes back to Info even if a step
            // above throws.
            PlayerStats.Log.DebugLevel = (int)DebugLevels.Info;
        }

        Assert.True(capture.Has("[PlayerStats] : Value 0 with Key CurrencyAmount Saved"));
        Assert.True(capture.Has("[PlayerStats] : Populating PlayerLevel"));
        Assert.True(capture.Has("[PlayerStats] : Value 4 with Key PlayerLevel Loaded"));
        // Matched as written, including the two spaces after the colon and the .NET type name
        // Int32.
        Assert.True(capture.Has("[PlayerStats] :  CurrencyAmount stat saved as Int32"));
    }

    /// <summary>
    /// Reports Guid as its type, which Initialize must refuse; Get and Set are there to satisfy the
    /// base class.
    /// </summary>
    private sealed class Unsupported : BaseStat
    {
        public override T Get<T>() => default!;
        public override bool Set<T>(T value) => false;
        public override Type GetStatType() => typeof(Guid);
    }

    [Fact]
    public void A_stat_type_the_store_cannot_keep_stops_initialize_before_anything_is_installed()
    {
        using var f = new StatsFixture();
        var e = Assert.Throws<InvalidCastException>(() =>
            PlayerStats.Initialize(new OrderedDictionary<string, BaseStat> { ["a"] = new IntStat(0, 1), ["g"] = new Unsupported() }));
        Assert.Equal("Wrong Type Guid in default player data dictionary ", e.Message);
        Assert.False(PlayerStats.IsInitialized);
        // The valid "a" stands before the bad "g", so zero writes shows that the table is checked
        // before any key is seeded.
        Assert.Equal(0, f.Counting.TotalWrites);
    }
}
