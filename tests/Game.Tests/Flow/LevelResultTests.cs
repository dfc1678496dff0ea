/*
 * Follows a level's result from the win to the store and back through a restart, under crashes,
 * quits and failing writes. Crash tests copy the store with DiskAtCrash and start a new game on
 * the copy with Restart; the batch test records writes in BatchRecordingStore and replays them.
 * Saves run on a worker, so tests call PlayerStats.WaitForSaves before they look at what was
 * saved, except after NotifyQuit, which must have written by the time it returns. The banner tests
 * check what the player is told when saving is off or fails.
 */
using Zovanteer.Engine.Storage;
using Zovanteer.Game.Scripts.Models;
using Zovanteer.Plugins.VodStats;

namespace Zovanteer.Game.Tests.Flow;

/// <summary>A level's result against crashes and quits: never partly kept, never lost once the reward panel shows it.</summary>
public class LevelResultTests
{
    /// <summary>What a crash at this moment leaves on disk: the store as the saves have written it, nothing from memory.</summary>
    private static MemoryPreferenceStore DiskAtCrash(IPreferenceStore store)
    {
        // The saver may still be writing on its worker; a copy taken in the middle could show a
        // state that no finished save leaves behind.
        Assert.True(PlayerStats.WaitForSaves(TimeSpan.FromSeconds(10)));
        var image = new MemoryPreferenceStore();
        foreach (var key in store.Keys())
        {
            switch (store.KindOf(key))
            {
                case PreferenceKind.Int: image.WriteInt(key, store.ReadInt(key)); break;
                case PreferenceKind.Bool: image.WriteBool(key, store.ReadBool(key)); break;
                case PreferenceKind.String: image.WriteString(key, store.ReadString(key)); break;
                case PreferenceKind.Long: image.WriteLong(key, store.ReadLong(key)); break;
                case PreferenceKind.Float: image.WriteFloat(key, store.ReadFloat(key)); break;
            }
        }
        return image;
    }

    /// <summary>
    /// Starts a game on the disk image and reads PlayerData once a level runs, so whatever the
    /// start does with a waiting result is already in the two numbers.
    /// </summary>
    private static (int Coins, int Level) Restart(IPreferenceStore image)
    {
        using var game = new GameFixture(image);
        game.RunUntilLevelRuns();
        return (PlayerData.Instance.CurrencyAmount, PlayerData.Instance.PlayerLevel);
    }

    [Fact]
    public void A_crash_on_the_reward_panel_or_while_it_pays_credits_the_level_once()
    {
        var store = new MemoryPreferenceStore();
        MemoryPreferenceStore onPanel, whilePaying;
        int coinsBefore, earned;
        using (var game = new GameFixture(store))
        {
            game.RunUntilLevelRuns();
            Assert.Equal(1, PlayerData.Instance.PlayerLevel);
            coinsBefore = PlayerData.Instance.CurrencyAmount;
            game.Level!.LevelComplete(true, 1f);
            Assert.True(game.Host.RunUntil(() => game.GameOverPanel.Openings.Count == 1 && game.GameOverPanel.Panel.IsInteractive, 1200));
            earned = game.GameOverPanel.Openings[0].EarnedCoin;
            game.Host.Step(40); // past the next save pass
            // The button has not been pressed yet, so a restart from this image has to pay the
            // coins and raise the level itself.
            onPanel = DiskAtCrash(store);

            // The coins land in the bar a while before the level is raised: a crash in between keeps both, once.
            game.GameOverPanel.Panel.OnRejectButtonClicked();
            Assert.True(game.Host.RunUntil(() => PlayerData.Instance.CurrencyAmount > coinsBefore, 1200));
            game.Host.Step(40);
            // Proves that the second image is taken between the two steps: the coins are up, the
            // level is not.
            Assert.Equal(1, PlayerData.Instance.PlayerLevel);
            whilePaying = DiskAtCrash(store);
        }

        // Both restarts must agree. With 100 coins before and 20 earned, each gives (120, 2);
        // paying twice would give 140, and losing the win would leave level 1.
        Assert.Equal((coinsBefore + earned, 2), Restart(onPanel));
        Assert.Equal((coinsBefore + earned, 2), Restart(whilePaying));
    }

    [Fact]
    public void Quitting_on_the_reward_panel_of_a_won_level_keeps_it_as_no_thanks_would()
    {
        var store = new MemoryPreferenceStore();
        int coinsBefore, earned;
        using (var game = new GameFixture(store))
        {
            game.RunUntilLevelRuns();
            coinsBefore = PlayerData.Instance.CurrencyAmount;
            game.Level!.LevelComplete(true, 1f);
            Assert.True(game.Host.RunUntil(() => game.GameOverPanel.Openings.Count == 1, 400));
            earned = game.GameOverPanel.Openings[0].EarnedCoin;
            // No WaitForSaves follows, so the quit itself has to settle the result and write it
            // out before it returns.
            game.Host.World.NotifyQuit();
            Assert.Equal(2, store.ReadInt(StatKeys.PlayerLevel));
            Assert.Equal(coinsBefore + earned, store.ReadInt(StatKeys.CurrencyAmount));
            Assert.Equal("", store.ReadString(StatKeys.PendingLevelResult));
        }
        // A result still waiting in the store would be paid a second time here and show as too
        // many coins.
        Assert.Equal((coinsBefore + earned, 2), Restart(store));
    }

    [Fact]
    public void The_parts_of_a_result_reach_the_store_in_one_batch()
    {
        var store = new BatchRecordingStore();
        using var game = new GameFixture(store);
        game.RunUntilLevelRuns();
        game.Level!.LevelComplete(true, 1f);
        Assert.True(game.Host.RunUntil(() => game.GameOverPanel.Openings.Count == 1, 400));
        game.GameOverPanel.Leave(claim: false);
        game.RunUntilLevelRuns();
        // The worker adds to Batches, and the loop below reads that list without its lock, so the
        // saves must be over first.
        Assert.True(PlayerStats.WaitForSaves(TimeSpan.FromSeconds(10)));

        // After every batch the disk is consistent: a raised level never sits beside a result still waiting to be paid.
        var disk = new Dictionary<string, string>();
        // These keep the test from passing on nothing: the run must include a batch with the
        // result waiting and one with the level raised.
        bool sawWaiting = false, sawRaised = false;
        foreach (var batch in store.Batches)
        {
            foreach (var (key, value) in batch) disk[key] = value;
            bool waiting = disk.TryGetValue(StatKeys.PendingLevelResult, out var pending) && pending.Length > 0;
            // The run starts at level 1, so its one win is recorded as the text 2.
            bool raised = disk.TryGetValue(StatKeys.PlayerLevel, out var level) && level == "2";
            Assert.False(waiting && raised, "a batch kept the raised level while the result still waited");
            sawWaiting |= waiting;
            sawRaised |= raised;
        }
        Assert.True(sawWaiting && sawRaised);
    }

    /// <summary>
    /// A memory store that records what each batch wrote: the writes the batch's own thread makes while it is
    /// open. The saver writes on a worker while the game may write on its own thread, so the record is locked.
    /// </summary>
    private sealed class BatchRecordingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();
        /// <summary>
        /// The batch now open, or null between batches, when writes go unrecorded. It is read and
        /// set under the lock on Batches, together with _openThread.
        /// </summary>
        private Dictionary<string, string>? _open;
        private int _openThread;

        public List<Dictionary<string, string>> Batches { get; } = new();

        private void Note(string key, string value)
        {
            lock (Batches)
            {
                // A write from another thread while the batch is open is left out, or it would
                // look like part of what the batch kept together.
                if (_open is not null && _openThread == Environment.CurrentManagedThreadId) _open[key] = value;
            }
        }

        public bool Contains(string key) => _inner.Contains(key);
        public PreferenceKind? KindOf(string key) => _inner.KindOf(key);
        public IReadOnlyList<string> Keys() => _inner.Keys();
        public int ReadInt(string key, int fallback = 0) => _inner.ReadInt(key, fallback);
        public float ReadFloat(string key, float fallback = 0f) => _inner.ReadFloat(key, fallback);
        public string ReadString(string key, string fallback = "") => _inner.ReadString(key, fallback);
        public bool ReadBool(string key, bool fallback = false) => _inner.ReadBool(key, fallback);
        public long ReadLong(string key, long fallback = 0L) => _inner.ReadLong(key, fallback);
        public void WriteInt(string key, int value) { Note(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture)); _inner.WriteInt(key, value); }
        public void WriteFloat(string key, float value) { Note(key, "f"); _inner.WriteFloat(key, value); }
        public void WriteString(string key, string value) { Note(key, value); _inner.WriteString(key, value); }
        public void WriteBool(string key, bool value) { Note(key, value ? "true" : "false"); _inner.WriteBool(key, value); }
        public void WriteLong(string key, long value) { Note(key, "l"); _inner.WriteLong(key, value); }
        public bool Remove(string key) => _inner.Remove(key);
        public void Clear() => _inner.Clear();

        /// <summary>
        /// Lists the batch as soon as it opens, so Batches is in order of opening and may hold
        /// empty entries. One batch is tracked at a time: opening another takes the place of the
        /// first. No batch is opened on _inner, which gets each write at once.
        /// </summary>
        public IDisposable BeginBatch()
        {
            lock (Batches)
            {
                _open = new Dictionary<string, string>();
                _openThread = Environment.CurrentManagedThreadId;
                Batches.Add(_open);
            }
            return new End(this);
        }

        private sealed class End(BatchRecordingStore store) : IDisposable
        {
            public void Dispose()
            {
                lock (store.Batches) store._open = null;
            }
        }
    }
}

public class StorageNoticeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_store_notice_shows_on_its_banner_and_stays_while_nothing_is_saved(bool saves)
    {
        using var host = new Zovanteer.Engine.Hosting.HeadlessHost();
        MainScene.Build(host.World, new GameSetup
        {
            ContentRoot = GameSetup.DefaultContentRoot,
            Preferences = new MemoryPreferenceStore(),
            StorageNotice = "This session will not be saved.",
            StorageSaves = saves,
        });
        host.Step(5);
        var banner = host.World.Find<NoticeBanner>();
        Assert.NotNull(banner);
        Assert.Equal("This session will not be saved.", banner!.Message);
        Assert.True(banner.IsShown);

        // Runs one second past the short notice time. By then the notice is gone if the session
        // saves, and must still be there if it does not.
        host.RunFor(NoticeBanner.ShortNoticeSeconds + 1f);
        Assert.Equal(!saves, banner.IsShown);
    }

    [Fact]
    public void Saves_that_fail_show_on_the_banner_until_one_is_kept_again()
    {
        var store = new Stats.CountingStore();
        using var game = new GameFixture(store);
        game.RunUntilLevelRuns();
        var banner = game.Host.World.Find<NoticeBanner>()!;
        Assert.False(banner.IsShown);

        store.FailWrites = true;
        PlayerData.Instance.CurrencyAmount += 5;
        game.Host.RunFor(1f);
        // WaitForSaves has to report false while writes fail. The Step after it gives the game a
        // frame in which to raise the banner.
        Assert.True(PlayerStats.WaitForSaves(TimeSpan.FromSeconds(10)) == false);
        game.Host.Step();
        Assert.True(banner.IsShown);
        Assert.Equal(NoticeBanner.SaveFailingText, banner.Message);

        store.FailWrites = false;
        // The test changes no value after writes work again, so the game has to try the failed
        // save again without a new change to prompt it.
        game.Host.RunFor(1.5f);
        Assert.True(PlayerStats.WaitForSaves(TimeSpan.FromSeconds(10)));
        game.Host.RunFor(1f);
        Assert.False(banner.IsShown);
    }
}
