/*
 * Examines the rows around the player: their ranks, names and places on screen before, during and
 * after a climb. Tests store a standing or start from a first visit, call UpdateLeaderboard to
 * fill the window, and then either play the climb to its end or start it and stop the host at a
 * chosen moment. Positions are read from the row transforms, so a row counts by where it is seen,
 * not by its index in the list. Times are simulated seconds of the headless host.
 */
using System.Numerics;

namespace Zovanteer.Game.Tests.Leaderboard;

/// <summary>The five-row window: which ranks it shows before and after a climb, how long the climb takes, and its reset.</summary>
public sealed class LeaderboardWindowTests
{
    private const float FrameTime = 1f / 60f;

    /// <summary>
    /// In the first three cases the player stands in the middle row. In the last one the row is the
    /// second, because rank 2 after the climb has just one rank above it.
    /// </summary>
    [Theory]
    [InlineData(50, 3, "#48 #49 #50YOU #51 #52", "#45 #46 #47YOU #48 #49")]
    [InlineData(50, 5, "#48 #49 #50YOU #51 #52", "#43 #44 #45YOU #46 #47")]
    [InlineData(50, 12, "#48 #49 #50YOU #51 #52", "#36 #37 #38YOU #39 #40")]
    [InlineData(3, 1, "#2 #3YOU #4 #5 #6", "#1 #2YOU #3 #4 #5")]
    public void The_window_reads_consecutive_ranks_around_the_player_after_a_climb(int start, int climb, string before, string after)
    {
        using var scene = new LeaderboardScene(LeaderboardScene.FixedClimb(climb, 50, 100));
        scene.StoreStanding(0, start);
        scene.Table.UpdateLeaderboard();
        Assert.Equal(before, Read(scene));

        scene.PlayClimb();

        Assert.Equal(after, Read(scene));
        // Every row comes to rest on one of the five row places, one row to each.
        var places = new SortedSet<float>();
        foreach (var row in scene.Frame.CompetitorElements)
        {
            float y = row.RectTransform.AnchoredPosition.Y;
            // Gives the number of row heights from the centre; the next line then checks that the
            // row really rests on that place and not between two.
            float place = MathF.Round(y / LeaderboardCompetitorsFrame.OneUnitMovementAmount);
            Assert.Equal(place * LeaderboardCompetitorsFrame.OneUnitMovementAmount, y, 0.01f);
            Assert.Equal(0f, row.RectTransform.AnchoredPosition.X);
            places.Add(place);
        }
        // The set drops duplicates, so two of the five rows sharing a place would leave fewer than
        // five entries.
        Assert.Equal(new float[] { -2, -1, 0, 1, 2 }, places);
    }

    [Fact]
    public void Neighbouring_rows_never_show_the_same_name_before_during_or_after_a_climb()
    {
        // Names are drawn at random, so a single seed could pass by luck.
        for (int seed = 1; seed <= 40; seed++)
        {
            using var scene = new LeaderboardScene(LeaderboardScene.FixedClimb(12, 100), seed);
            scene.StoreStanding(0, 80);
            scene.Table.Initialize();
            scene.Table.UpdateLeaderboard();
            AssertNeighboursDiffer(scene, seed);
            bool done = false;
            scene.Table.PlayUpdateAnimation(() => done = true);
            Assert.True(scene.Host.RunUntil(() =>
            {
                // Checked inside the condition, so frames in the middle of the climb are covered,
                // when rows wrap and take new names.
                AssertNeighboursDiffer(scene, seed);
                return done;
            }, 900));
        }
    }

    /// <summary>
    /// Sorts by height first, because rows change places during a climb and list order says nothing
    /// about who is next to whom.
    /// </summary>
    private static void AssertNeighboursDiffer(LeaderboardScene scene, int seed)
    {
        // Neighbours as the player sees them: one above the other on the screen.
        var rows = scene.Frame.CompetitorElements.OrderByDescending(r => r.RectTransform.AnchoredPosition.Y).ToList();
        for (int i = 1; i < rows.Count; i++)
            Assert.False(rows[i].PlayerName == rows[i - 1].PlayerName,
                $"seed {seed}: rows #{rows[i - 1].Position} and #{rows[i].Position} are both {rows[i].PlayerName}: " + string.Join(", ", rows.Select(r => $"{r.Position} {r.PlayerName} y{r.RectTransform.AnchoredPosition.Y} p{r.IsPlayer}")));
    }

    [Fact]
    public void A_climb_of_three_from_fifty_raises_the_player_over_the_clip_counts_down_and_settles()
    {
        using var scene = new LeaderboardScene(LeaderboardScene.FixedClimb(3, 50));
        scene.Table.Initialize();
        scene.Table.UpdateLeaderboard();
        var player = scene.Frame.PlayerElement!;
        // Index 2 of five is the middle row.
        Assert.Equal(2, scene.Frame.PlayerArrayPosition);
        Assert.Equal(LeaderboardDatabase.PlayerName, player.PlayerName);
        int progressEvents = 0;
        scene.Table.ProgressUpdateCompleted += () => progressEvents++;

        int callbacks = 0;
        scene.Table.PlayUpdateAnimation(() => callbacks++);
        // The new rank is stored as soon as the animation starts, so closing the panel during the
        // climb does not lose it.
        Assert.Equal(47, scene.Data.LeaderboardPosition);
        // Half-way through the reordering the player's row is raised above the window's clip and counting.
        scene.Host.RunFor(0.5f + scene.Frame.ReorderingTime * 0.5f);
        // The wait covers the half-second raise and half of the reordering. For 3 places that
        // takes 0.5 + 2 * 1.5 / 19, about 0.66 s, so this moment is at about 0.83 s.
        Assert.False(player.IsMasked);
        Assert.Equal(1.1f, player.Transform.LocalScale.X, 0.001f);
        // Half-way from 50 to 47 is 48.5, so either neighbouring whole rank is accepted.
        Assert.InRange(player.Position, 48, 49);
        foreach (var row in scene.Frame.CompetitorElements)
            if (!row.IsPlayer) Assert.True(row.IsMoving && row.IsMasked);

        Assert.True(scene.Host.RunUntil(() => callbacks > 0, 600));
        Assert.Equal(1, progressEvents);
        Assert.True(player.IsMasked);
        Assert.Equal(Vector3.One, player.Transform.LocalScale);
        Assert.Equal("#47", player.PositionText);
    }

    /// <summary>
    /// One place takes 0.5 s and each further place adds 1.5 / 19 s. Eight places take about 1.05 s
    /// and twenty reach 2 s, where the time is capped, so thirty take no longer.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(8, 0.5f + 7f * 1.5f / 19f)]
    [InlineData(20, 2f)]
    [InlineData(30, 2f)]
    public void The_reordering_time_grows_with_the_climb_from_half_a_second_to_two(int climb, float seconds)
    {
        using var scene = new LeaderboardScene(LeaderboardScene.FixedClimb(climb, 100));
        scene.Table.UpdateLeaderboard();
        Assert.Equal(seconds, scene.Table.GetMovementTime(), 0.0001f);
        Assert.Equal(seconds, scene.Frame.ReorderingTime, 0.0001f);

        // Raise, reorder, lower: the whole climb lasts the reordering time plus two half-second scalings.
        var (elapsed, _) = scene.PlayClimb();
        // A climb of 20 lasts 2 + 2 * 0.5 = 3 s. The end is noticed on a frame boundary, which is
        // why two frames of tolerance are allowed.
        Assert.Equal(seconds + 2f * LeaderboardCompetitorsFrame.CompetitorElementScaleTime, elapsed, 2f * FrameTime);
    }

    [Fact]
    public void Reset_stops_a_climb_and_returns_every_row_to_its_place()
    {
        using var scene = new LeaderboardScene(LeaderboardScene.FixedClimb(12, 50));
        // Taken before the table is updated, so these are the places given by the builder.
        var built = new List<Vector2>();
        foreach (var row in scene.Frame.CompetitorElements) built.Add(row.RectTransform.AnchoredPosition);

        scene.Table.UpdateLeaderboard();
        int callbacks = 0;
        scene.Table.PlayUpdateAnimation(() => callbacks++);
        // For 12 places the reordering runs from 0.5 s to about 1.87 s, so at 1.2 s the rows are
        // in mid-movement.
        scene.Host.RunFor(1.2f);
        scene.Table.Reset();
        // Longer than the rest of the climb, so a tween that survived Reset would move a row or
        // run the callback.
        scene.Host.RunFor(3f);

        Assert.Equal(0, callbacks);
        for (int i = 0; i < built.Count; i++)
        {
            var row = scene.Frame.CompetitorElements[i];
            Assert.Equal(built[i], row.RectTransform.AnchoredPosition);
            Assert.False(row.IsMoving);
            Assert.Equal(Vector3.One, row.Transform.LocalScale);
        }
    }

    /// <summary>
    /// Joins "YOU" to its rank so that each row is one word, as in the expected strings: "#50 YOU"
    /// becomes "#50YOU".
    /// </summary>
    private static string Read(LeaderboardScene scene) => string.Join(" ", scene.WindowTopDown()).Replace(" YOU", "YOU");
}
