using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Zovanteer.Tracker.Rules;
using Zovanteer.Tracker.Storage;
using Zovanteer.Tracker.Writes;

namespace Zovanteer.Tracker.Endpoints;

/// <summary>
/// What every endpoint shares: the store, the writer, the limits and small read caches. Games are cached
/// for about a second (a settings change reaches every tracker process within that); recently seen players are
/// cached without expiry (<see cref="KnownPlayers"/>), since a player never moves to another game and is never removed.
/// </summary>
public sealed class TrackerContext(ITrackerStore store, GroupCommitWriter writer, TrackerLimits limits, TimeProvider clock)
{
    private static readonly TimeSpan GameCacheTime = TimeSpan.FromSeconds(1);
    private const int CachedPlayersPerGeneration = 250_000; // at most 500 000 players, about 25 MB

    private readonly ConcurrentDictionary<int, (GameRecord? Game, long ExpiresAt)> _games = new();
    private readonly KnownPlayers _players = new(CachedPlayersPerGeneration);

    public ITrackerStore Store { get; } = store;
    public GroupCommitWriter Writer { get; } = writer;
    public TrackerLimits Limits { get; } = limits;
    public TimeProvider Clock { get; } = clock;

    public long NowMs => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    private const int MaxCachedModels = 50_000;
    private readonly ConcurrentDictionary<(int GameId, string Model), (int? Level, long ExpiresAt)> _quality = new();

    /// <summary>The quality level for a device model; it moves slowly, so it is read again at most every <see cref="TrackerLimits.QualityCacheSeconds"/>.</summary>
    public async Task<int?> QualitySettingAsync(int gameId, string deviceModel, CancellationToken cancellationToken)
    {
        var now = Environment.TickCount64;
        if (_quality.TryGetValue((gameId, deviceModel), out var cached) && cached.ExpiresAt > now) return cached.Level;
        var level = await Store.FindQualitySettingAsync(gameId, deviceModel, Limits.QualityMinimumReports, cancellationToken);
        if (_quality.Count >= MaxCachedModels) _quality.Clear();
        _quality[(gameId, deviceModel)] = (level, now + Limits.QualityCacheSeconds * 1000L);
        return level;
    }

    public void ForgetGame(int gameId) => _games.TryRemove(gameId, out _);

    /// <summary>Checks the game id and secret of a request; refuses an unknown game or a wrong secret.</summary>
    public async Task<GameRecord> AuthenticateAsync(RequestForm form, CancellationToken cancellationToken)
    {
        var gameId = form.Int("gameId");
        var secret = form.Text("secretKey");
        var game = await FindGameAsync(gameId, cancellationToken);
        if (game is null)
            throw new RequestRefusedException(TrackerReply.Refused(StatusCodes.Status404NotFound, ReturnCodes.UnknownGame, $"There is no game {gameId}."));
        if (!GameSecrets.Matches(secret, game.SecretSalt, game.SecretHash))
            throw new RequestRefusedException(TrackerReply.Refused(StatusCodes.Status403Forbidden, ReturnCodes.WrongSecret, "The secret key is wrong."));
        return game;
    }

    /// <summary>Reads "playerId" and refuses a player that does not exist or belongs to another game.</summary>
    public async Task<long> PlayerOfAsync(RequestForm form, GameRecord game, CancellationToken cancellationToken)
    {
        var playerId = form.Long("playerId");
        if (!_players.TryGetGame(playerId, out var gameId))
        {
            var player = await Store.FindPlayerAsync(playerId, cancellationToken);
            gameId = player?.GameId ?? 0;
            if (player is not null) Remember(playerId, gameId);
        }
        if (gameId != game.Id)
            throw new RequestRefusedException(TrackerReply.Refused(StatusCodes.Status404NotFound, ReturnCodes.UnknownPlayer,
                $"There is no player {playerId} in game {game.Id}."));
        return playerId;
    }

    public void Remember(long playerId, int gameId) => _players.Remember(playerId, gameId);

    private async Task<GameRecord?> FindGameAsync(int gameId, CancellationToken cancellationToken)
    {
        var now = Environment.TickCount64;
        if (_games.TryGetValue(gameId, out var cached) && cached.ExpiresAt > now) return cached.Game;
        var game = await Store.FindGameAsync(gameId, cancellationToken);
        _games[gameId] = (game, now + (long)GameCacheTime.TotalMilliseconds);
        return game;
    }
}
