using Zovanteer.Tracker.Endpoints;

namespace Zovanteer.Tracker.Tests;

/// <summary>The bounded cache of which game a player belongs to.</summary>
public sealed class KnownPlayersTests
{
    [Fact]
    public void A_full_cache_keeps_the_players_seen_lately_and_drops_the_oldest()
    {
        var players = new KnownPlayers(generationSize: 3);
        foreach (var id in new long[] { 1, 2, 3, 4, 5 }) players.Remember(id, gameId: 7);

        // 1–3 filled the first generation, which became the older one: still known, and 1 moves to the newer.
        Assert.True(players.TryGetGame(1, out var game));
        Assert.Equal(7, game);
        // That made the newer generation full (4, 5, 1): it became the older one and 2 and 3 were dropped.
        Assert.False(players.TryGetGame(2, out _));
        Assert.False(players.TryGetGame(3, out _));
        Assert.All(new long[] { 1, 4, 5 }, id => Assert.True(players.TryGetGame(id, out _)));
        Assert.False(players.TryGetGame(6, out _));
    }
}
