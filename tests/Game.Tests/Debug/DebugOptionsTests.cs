/*
 * Tests the debug options as a list, through the panel that edits them, and as actions that send
 * A/B updates, report events or clear the stored data. The actions reach the client through the
 * static DebugClientServices.Current, which tests replace with a RecordingDebugClient once the
 * GameFixture exists. The recorder keeps the calls in lists and answers at once, so results can be
 * asserted straight after an action. Effects on storage are read from the in-memory store behind
 * the fixture.
 */
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Storage;
using Zovanteer.Game.Tests.Flow;

namespace Zovanteer.Game.Tests.Debug;

/// <summary>A client whose A/B update answers as the test says, and which records the analytics events.</summary>
internal sealed class RecordingDebugClient : IDebugClientServices
{
    public long PlayerId { get; set; }
    public string TrackerUrl => "https://127.0.0.1:5443/tracker";
    /// <summary>
    /// The update button sends this id and the group below it, so the defaults 7 and 2 are the
    /// values expected in Updates.
    /// </summary>
    public int AbTestId { get; set; } = 7;
    public int AbTestGroup { get; set; } = 2;
    /// <summary>
    /// Backs CanUpdateAbTest, so that a test can play a client that is unable to send an A/B
    /// update.
    /// </summary>
    public bool Updatable { get; set; } = true;
    public bool CanUpdateAbTest => Updatable;
    public bool UpdateSucceeds { get; set; }
    public List<(int Id, int Group)> Updates { get; } = new();
    public List<(string Name, IReadOnlyDictionary<string, object> Parameters)> Events { get; } = new();
    public bool IsEngineAnalyticsEnabled => true;
    public bool ForceCustomBuildNumberUsage { get; set; }
    public float CustomBuildNumber { get; set; }

    public void UpdateAbTest(int abTestId, int abTestGroup, Action<bool> onCompleted)
    {
        Updates.Add((abTestId, abTestGroup));
        // The answer comes before this method returns, so whatever the options do on success or
        // failure is finished when the button's method returns.
        onCompleted(UpdateSucceeds);
    }

    public void ReportAnalytics(string eventName, IReadOnlyDictionary<string, object> parameters) => Events.Add((eventName, parameters));
}

public class DebugOptionsTests
{
    [Fact]
    public void The_options_come_by_category_in_declaration_order_with_the_sorted_ones_first()
    {
        // The order is part of what is tested: categories with a sort order come first, and inside
        // a category the options stay as declared. The arrays below are therefore compared element
        // by element.
        var options = DebugOption.Sorted(DebugOption.Read(DebugOptions.Current));
        var abTest = options.Where(o => o.Category == "AbTest").Select(o => (o.Name, o.Kind)).ToArray();
        Assert.Equal(new[] { ("ABTestId", DebugOptionKind.Number), ("ABTestGroup", DebugOptionKind.Number), ("Update AbTest", DebugOptionKind.Button), ("Clear AbTest", DebugOptionKind.Button) }, abTest);
        // Distinct yields the categories as they first appear, so this fixes their order as well
        // as their names.
        Assert.Equal(new[] { "Jenkins Informations", "Player Settings Informations", "GamePlay", "AbTest", "AnalyticsTest", "Leaderboard", "Project Settings", "Device Options" },
            options.Select(o => o.Category).Distinct());
        // Adding or removing an option changes this total, so the number has to be updated along
        // with the options.
        Assert.Equal(23, options.Count);
        Assert.Equal(DebugOptionKind.Toggle, options.Single(o => o.Name == "ForceCustomBuildNumberUsage").Kind);
        Assert.Equal("ZovanteerAndroid", options.Single(o => o.Name == "ItemName").ValueText);
        Assert.Equal("Is Debug Mode: false\nIs Log Mode: false\nIs Local Mode: false\nIs App Bundle: True", DebugOptions.Current.BuildParameters);
    }

    [Fact]
    public void Before_the_handshake_the_player_id_is_not_initialized_and_an_ab_update_clears_nothing_without_an_answer()
    {
        using var game = new GameFixture();
        Assert.Equal(DebugOptions.NotInitialized, DebugOptions.Current.PlayerId);
        Assert.True(DebugClientServices.Current.CanUpdateAbTest); // the client's player reporting exists
        DebugOptions.Current.UpdateAbTest();
        Assert.Equal("Sending the A/B attributes…", DebugOptions.Current.LastMessage);
        // No answer arrives during this second, so the steps that follow a successful update,
        // clearing the store and quitting, must not run. The PlayerLevel key still being there
        // shows that.
        game.Host.RunFor(1f);
        Assert.False(game.Host.App.IsQuitRequested);
        Assert.True(game.Store.Contains("PlayerLevel"));
    }

    [Fact]
    public void Without_an_ab_update_the_buttons_say_that_they_need_the_tracker()
    {
        using var game = new GameFixture();
        DebugClientServices.Current = new RecordingDebugClient { Updatable = false };
        // The refusal shows only in LastMessage: the call does not throw, and no quit is
        // requested.
        DebugOptions.Current.ClearAbTest();
        Assert.Equal(DebugOptions.NeedsTracker, DebugOptions.Current.LastMessage);
        Assert.False(game.Host.App.IsQuitRequested);
    }

    [Fact]
    public void The_panel_lists_and_edits_the_options_of_the_real_scene()
    {
        using var game = new GameFixture();
        // The level has to be running first, since the panel is meant to show and edit live player
        // and league data.
        game.RunUntilLevelRuns();
        var panel = DebugPanelBuilder.Build(game.Host.World);
        panel.Show();
        Assert.Equal(2, panel.PageCount);
        // The options take two pages, so the page of an option is brought up before the option is
        // looked up and edited.
        Assert.True(panel.ShowPageOf("Money"));
        var money = panel.Find("Money")!;
        money.StepBy(5);
        // Edits go straight through to PlayerData; there is no separate step to apply them.
        Assert.Equal(5000, PlayerData.Instance.CurrencyAmount);
        Assert.True(money.TrySetText("1234"));
        Assert.Equal(1234, PlayerData.Instance.CurrencyAmount);
        // Text that is not a number is refused with false instead of an exception.
        Assert.False(money.TrySetText("lots"));

        Assert.True(panel.ShowPageOf("LeagueData"));
        string leagues = panel.Find("LeagueData")!.ValueText;
        Assert.StartsWith("\nLeague Name: ", leagues);
        Assert.Contains("\nTotal Competitors: ", leagues);
        panel.Find("PositionInTheLeague")!.TrySetText("1");
        Assert.Equal(1, PlayerData.Instance.LeaderboardPosition);
        panel.Hide();
        Assert.False(panel.IsShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ab_buttons_send_through_the_client_and_clear_everything_only_on_success(bool succeeds)
    {
        // The test makes the store itself and hands it to the fixture, so that it can look inside
        // after the game has cleared it.
        var store = new MemoryPreferenceStore();
        using var game = new GameFixture(store);
        game.RunUntilLevelRuns();
        var client = new RecordingDebugClient { UpdateSucceeds = succeeds };
        DebugClientServices.Current = client;
        // This key is written straight to the store, past the player stats, so its removal shows
        // that clearing reaches beyond the stats' own keys such as CurrencyAmount.
        store.WriteString("gmPlayerId", "42");

        DebugOptions.Current.UpdateAbTest();
        DebugOptions.Current.ClearAbTest();

        // Updating sends the client's own pair (7, 2) and clearing sends (0, 0). Both calls go out
        // in either case, even when the first has already succeeded and asked to quit.
        Assert.Equal(new[] { (7, 2), (0, 0) }, client.Updates);
        Assert.Equal(succeeds, game.Host.App.IsQuitRequested);
        // Success empties the store and asks to quit; after a failure the keys must survive and
        // the game must go on, hence the negation.
        Assert.Equal(!succeeds, store.Contains("gmPlayerId"));
        Assert.Equal(!succeeds, store.Contains("CurrencyAmount"));
    }

    [Fact]
    public void Clearing_the_store_deletes_every_key_and_quits_and_the_test_events_carry_their_parameters()
    {
        var store = new MemoryPreferenceStore();
        using var game = new GameFixture(store);
        game.RunUntilLevelRuns();
        var client = new RecordingDebugClient();
        DebugClientServices.Current = client;
        PlayerData.Instance.CurrencyAmount = 900; // a pending change must not come back at the quit's save

        DebugOptions.Current.SendStringAndIntParameter();
        DebugOptions.Current.SendOnlyStringParameter();
        DebugOptions.Current.ClearPlayerPrefs();
        // The quit hook is called by hand after the clearing, because that is the order in which
        // the pending 900 could be written back. The empty key list below shows that it was not.
        Zovanteer.Plugins.VodStats.PlayerStats.OnAppQuit();

        Assert.True(game.Host.App.IsQuitRequested);
        Assert.Empty(store.Keys());
        Assert.Equal("Test Event 1", client.Events[0].Name);
        // Events are recorded in call order. The same parameter name carries a number in the first
        // event and text in the second, so the values must keep their own types.
        Assert.Equal(33, client.Events[0].Parameters["TestKey2"]);
        Assert.Equal("TestValue2", client.Events[1].Parameters["TestKey2"]);
    }
}
