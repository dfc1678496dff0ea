using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Storage;
using Zovanteer.Engine.UI;
using Zovanteer.Plugins.VodStats;

namespace Zovanteer.Game.Tests.Leaderboard;

/// <summary>The built league table on a canvas in a headless world, with the player's stats in an in-memory store.</summary>
internal sealed class LeaderboardScene : IDisposable
{
    public LeaderboardScene(LeagueData[]? leagues = null, int seed = 1)
    {
        Host = new HeadlessHost(seed);
        Store = new MemoryPreferenceStore();
        Host.World.Services.Set(Store);
        PlayerStats.Initialize(PlayerData.Stats);
        var canvas = UiFactory.CreateCanvas(Host.World, "Canvas");
        Table = leagues is null ? LeaderboardBuilder.Build(Host.World, canvas.Transform) : LeaderboardBuilder.Build(Host.World, canvas.Transform, leagues);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public IPreferenceStore Store { get; }
    public LeaderboardTableElement Table { get; }
    public LeaderboardCompetitorsFrame Frame => Table.CompetitorsFrame;
    public PlayerData Data => PlayerData.Instance;

    /// <summary>Leagues whose climbs are always exactly <paramref name="climb"/> places.</summary>
    public static LeagueData[] FixedClimb(int climb, params int[] playerCounts)
    {
        var leagues = new LeagueData[playerCounts.Length];
        for (int i = 0; i < leagues.Length; i++) leagues[i] = new LeagueData("L" + i, playerCounts[i], climb, climb);
        return leagues;
    }

    public void StoreStanding(int leagueIndex, int position)
    {
        Data.LeaderboardLeagueIndex = leagueIndex;
        Data.LeaderboardPosition = position;
    }

    /// <summary>Plays the climb to its end; returns the seconds it took and whether the callback ran once.</summary>
    public (float Seconds, int Callbacks) PlayClimb()
    {
        int callbacks = 0;
        double start = Host.World.Time.Time;
        Table.PlayUpdateAnimation(() => callbacks++);
        Assert.True(Host.RunUntil(() => callbacks > 0, 1200), "the climb did not end");
        return ((float)(Host.World.Time.Time - start), callbacks);
    }

    /// <summary>The rows from the top of the window down, as "#rank name" ("YOU" for the player), hidden rows left out.</summary>
    public List<string> WindowTopDown()
    {
        var rows = new List<LeaderboardCompetitorElement>(Frame.CompetitorElements);
        rows.Sort((a, b) => b.RectTransform.AnchoredPosition.Y.CompareTo(a.RectTransform.AnchoredPosition.Y));
        var lines = new List<string>();
        foreach (var row in rows)
            if (row.Position >= 1) lines.Add(row.IsPlayer ? row.PositionText + " YOU" : row.PositionText);
        return lines;
    }

    public void Dispose() => Host.Dispose();
}
