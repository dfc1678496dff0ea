/*
 * Follows the stored league index and rank through visits to the leaderboard. A visit is one
 * UpdateLeaderboard call, which settles the league and the size of the climb, followed by
 * PlayClimb, which plays the animation and leaves the new rank in the player data. Reset begins
 * the next visit on the same table. Most tests use leagues with a fixed climb, so the resulting
 * ranks can be worked out by hand; rank 1 is the best and a league is entered at its player count.
 */
using Zovanteer.Game.Scripts.Models;
using Zovanteer.Plugins.VodStats;

namespace Zovanteer.Game.Tests.Leaderboard;

/// <summary>Stored league and rank across visits: first visit, climbs, league changes and the completed table.</summary>
public sealed class LeaderboardClimbTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_first_visit_enters_the_first_league_last_and_climbs_within_its_range(int seed)
    {
        using var scene = new LeaderboardScene(new[] { new LeagueData("BRONZE", 50, 5, 10), new LeagueData("SILVER", 100, 8, 16) }, seed);
        // Every key is seeded on first start, so "first visit" is the stored default league index of -1.
        Assert.True(PlayerStats.HasStat(StatKeys.LeaderboardLeagueTypeIndex));
        Assert.Equal(-1, scene.Data.LeaderboardLeagueIndex);

        // Turns the index of -1 into league 0 and places the player last, at 50 of 50.
        scene.Table.Initialize();
        Assert.Equal((0, 50), (scene.Data.LeaderboardLeagueIndex, scene.Data.LeaderboardPosition));

        scene.Table.UpdateLeaderboard();
        Assert.Equal(50, scene.Table.PlayerCurrentPosition);
        Assert.InRange(scene.Table.ProgressAmount, 5, 10);
        scene.PlayClimb();

        // A climb of 5 to 10 places from rank 50 ends between 40 and 45.
        Assert.InRange(scene.Data.LeaderboardPosition, 40, 45);
        Assert.Equal(50 - scene.Table.ProgressAmount, scene.Data.LeaderboardPosition);
        // The store is read directly below, so changed stats must be written out first. The
        // fallback of -99 cannot be a real result, so a key that was not saved fails the test.
        PlayerStats.SaveDirtyStats();
        Assert.Equal(0, scene.Store.ReadInt(StatKeys.LeaderboardLeagueTypeIndex, -99));
        Assert.Equal(scene.Data.LeaderboardPosition, scene.Store.ReadInt(StatKeys.LeaderboardPosition, -99));
    }

    [Fact]
    public void Initialize_leaves_a_returning_player_where_they_stand()
    {
        using var scene = new LeaderboardScene(LeaderboardScene.FixedClimb(3, 50, 100, 200));
        scene.StoreStanding(2, 17);
        scene.Table.Initialize();
        Assert.Equal((2, 17), (scene.Data.LeaderboardLeagueIndex, scene.Data.LeaderboardPosition));
    }

    [Fact]
    public void A_climb_past_first_place_stops_at_first_and_the_next_visit_enters_the_next_league()
    {
        using var scene = new LeaderboardScene(LeaderboardScene.FixedClimb(10, 50, 100));
        scene.StoreStanding(0, 7);

        scene.Table.UpdateLeaderboard();
        // Ten places up from rank 7 would give -3, so the climb is cut to 7 - 1 = 6.
        Assert.Equal(6, scene.Table.ProgressAmount);
        Assert.Equal(1, scene.Frame.PlayerNewPosition);
        Assert.True(scene.Frame.PlayerElement!.ShowsFirstPositionFrame);
        scene.PlayClimb();
        Assert.Equal((0, 1), (scene.Data.LeaderboardLeagueIndex, scene.Data.LeaderboardPosition));
        // The row above first place would stand for rank 0; it is hidden.
        Assert.Equal(new[] { "#1 YOU", "#2", "#3", "#4" }, scene.WindowTopDown());

        scene.Table.Reset();
        scene.Table.UpdateLeaderboard();
        // The stored standing is now first in league 0, so this visit moves on to league 1 and
        // starts last, at rank 100. The full climb of 10 then ends at 90.
        Assert.Equal(1, scene.Table.CurrentLeagueDataIndex);
        Assert.Equal(100, scene.Table.PlayerCurrentPosition);
        Assert.Equal(10, scene.Table.ProgressAmount);
        Assert.False(scene.Frame.PlayerElement!.ShowsFirstPositionFrame);
        scene.PlayClimb();
        Assert.Equal((1, 90), (scene.Data.LeaderboardLeagueIndex, scene.Data.LeaderboardPosition));
    }

    [Fact]
    public void Entering_a_league_shows_the_earlier_ones_passed_and_is_stored_before_the_climb()
    {
        using var scene = new LeaderboardScene(LeaderboardScene.FixedClimb(4, 20, 30, 40, 50));
        // First place in league 1 means the next update enters league 2, which has 40 players.
        scene.StoreStanding(1, 1);

        scene.Table.UpdateLeaderboard();
        Assert.Equal("L2 LEAGUE", scene.Table.LeagueText);
        var states = new List<LeagueIndicatorState>();
        foreach (var indicator in scene.Table.LeagueIndicatorElements) states.Add(indicator.State);
        Assert.Equal(new[] { LeagueIndicatorState.Passed, LeagueIndicatorState.Passed, LeagueIndicatorState.Current, LeagueIndicatorState.Locked }, states);

        // The panel may close before the climb: league and rank are stored together, so no league is skipped.
        Assert.Equal((2, 40), (scene.Data.LeaderboardLeagueIndex, scene.Data.LeaderboardPosition));
        // A second visit without a climb in between. Rank 40 is not first place, so the league
        // must stay the same.
        scene.Table.Reset();
        scene.Table.UpdateLeaderboard();
        Assert.Equal((2, 40), (scene.Table.CurrentLeagueDataIndex, scene.Table.PlayerCurrentPosition));

        scene.PlayClimb();
        Assert.Equal((2, 36), (scene.Data.LeaderboardLeagueIndex, scene.Data.LeaderboardPosition));
    }

    [Fact]
    public void First_place_in_the_last_league_completes_the_table_without_a_climb()
    {
        using var scene = new LeaderboardScene(LeaderboardScene.FixedClimb(5, 20, 30));
        scene.StoreStanding(1, 3);

        scene.Table.UpdateLeaderboard();
        // The last league alone is not enough: at rank 3 the table still counts as open. The climb
        // of 5 is then cut to 2 and reaches first place.
        Assert.False(scene.Table.IsLeaderboardCompleted());
        scene.PlayClimb();
        Assert.Equal((1, 1), (scene.Data.LeaderboardLeagueIndex, scene.Data.LeaderboardPosition));
        Assert.True(scene.Table.IsLeaderboardCompleted());

        scene.Table.Reset();
        scene.Table.UpdateLeaderboard();
        // There is no further league to enter, so the player stays first with nothing to climb.
        Assert.Equal(0, scene.Table.ProgressAmount);
        int callbacks = 0, progressEvents = 0;
        scene.Table.ProgressUpdateCompleted += () => progressEvents++;
        scene.Table.PlayUpdateAnimation(() => callbacks++);
        // The callback has run before PlayUpdateAnimation returns and no tween was started, so a
        // caller waiting for it is not left hanging.
        Assert.Equal(1, callbacks);
        Assert.Equal(0, scene.Host.World.Tweens.ActiveCount);
        // Three more simulated seconds would reveal a second callback or a late progress event.
        scene.Host.RunFor(3f);
        Assert.Equal((1, 0), (callbacks, progressEvents));
        Assert.Equal((1, 1), (scene.Data.LeaderboardLeagueIndex, scene.Data.LeaderboardPosition));
    }

    [Fact]
    public void A_climb_is_played_once_per_visit()
    {
        using var scene = new LeaderboardScene(LeaderboardScene.FixedClimb(3, 50));
        scene.Table.UpdateLeaderboard();
        scene.PlayClimb();
        // Played again without Reset or a new update: the callback still runs, but the rank stays
        // at 50 - 3 = 47 and does not drop to 44.
        var (_, callbacks) = scene.PlayClimb();
        Assert.Equal(1, callbacks);
        Assert.Equal(47, scene.Data.LeaderboardPosition);
    }

    [Fact]
    public void A_stored_league_beyond_the_list_is_read_as_the_last_league()
    {
        using var scene = new LeaderboardScene(LeaderboardScene.FixedClimb(3, 50, 100));
        // Index 4 lies outside a list of two, so it is read as 1. Rank 60 is kept, and the
        // corrected index is written back to the player data.
        scene.StoreStanding(4, 60);
        scene.Table.UpdateLeaderboard();
        Assert.Equal((1, 60), (scene.Table.CurrentLeagueDataIndex, scene.Table.PlayerCurrentPosition));
        Assert.Equal(1, scene.Data.LeaderboardLeagueIndex);
    }

    /// <summary>
    /// The three cases are an empty list, a league without players, and a climb range whose upper
    /// end, 5 - 1 = 4, lies below its lower end of 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, "needs at least one league")]
    [InlineData(1, 0, 1, "has 0 players")]
    [InlineData(1, 50, -1, "climbs 5 to 4 places")]
    public void Leagues_that_cannot_be_played_are_refused_with_a_clear_message(int count, int players, int rangeShift, string message)
    {
        using var host = new Zovanteer.Engine.Hosting.HeadlessHost();
        var canvas = Zovanteer.Engine.UI.UiFactory.CreateCanvas(host.World, "Canvas");
        var leagues = new LeagueData[count];
        for (int i = 0; i < count; i++) leagues[i] = new LeagueData("Broken", players, 5, 5 + rangeShift);
        // Build is called directly, since LeaderboardScene would already throw in its constructor.
        var error = Assert.Throws<ArgumentException>(() => LeaderboardBuilder.Build(host.World, canvas.Transform, leagues));
        Assert.Contains(message, error.Message);
    }
}
