using Zovanteer.Tracker.Rules;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Tracker;

/// <summary>
/// Creating games and setting what they deliver; the same operations as `zovanteer-tracker game ...`.
/// Settings are validated before they are stored; a bad value throws <see cref="ArgumentException"/> with the reason.
/// </summary>
public sealed class GameAdministration
{
    private readonly ITrackerStore _store;
    private readonly Func<TrackerWrite, Task<WriteOutcome>> _write;
    private readonly Action<int> _changed;

    internal GameAdministration(ITrackerStore store, Func<TrackerWrite, Task<WriteOutcome>> write, Action<int> changed)
    {
        _store = store;
        _write = write;
        _changed = changed;
    }

    /// <summary>Administration straight on a store, without a running tracker (the command line).</summary>
    public static GameAdministration On(ITrackerStore store)
        => new(store, async w => (await store.WriteBatchAsync([w]))[0], _ => { });

    /// <summary>Creates a game; its secret is returned only here and is stored only as a hash.</summary>
    public async Task<(int GameId, string Secret)> AddGameAsync(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A game needs a name.");
        var secret = GameSecrets.NewSecret();
        var (salt, hash) = GameSecrets.Hash(secret);
        var outcome = await _write(new AddGameWrite(name.Trim(), salt, hash, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        if (outcome.Id == 0) throw new InvalidOperationException("Another game was created at the same moment; add it again.");
        return ((int)outcome.Id, secret);
    }

    /// <summary>Creates the game with this id and secret unless a game with the id exists; true when it was created.</summary>
    internal async Task<bool> AddGameWithSecretAsync(int gameId, string name, string secret)
    {
        var (salt, hash) = GameSecrets.Hash(secret);
        var outcome = await _write(new AddGameWrite(name, salt, hash, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), gameId));
        return outcome.Id == gameId;
    }

    public Task SetGameSettingsAsync(int gameId, string json)
        => ChangeAsync(gameId, new SetGameSettingsWrite(gameId, SettingsJson.ValidateObject(json, "game settings")));

    public Task SetRemoteSettingsAsync(int gameId, string json)
        => ChangeAsync(gameId, new SetRemoteSettingsWrite(gameId, SettingsJson.ValidateObject(json, "remote settings")));

    public Task SetMinimumClientVersionAsync(int gameId, string version)
        => ChangeAsync(gameId, new SetMinimumClientVersionWrite(gameId, SettingsJson.ValidateVersion(version)));

    /// <summary>Sets the game's A/B test (replacing any earlier one); an empty group list ends the test.</summary>
    public Task SetAbTestAsync(int gameId, int abTestId, IReadOnlyList<AbTestGroup> groups)
    {
        if (groups.Count == 0) return ChangeAsync(gameId, new SetAbTestWrite(gameId, null));
        if (abTestId <= 0) throw new ArgumentException("An A/B test id is a positive number.");
        if (groups.Any(g => g.Weight < 0)) throw new ArgumentException("A group's weight cannot be negative.");
        if (groups.Sum(g => (long)g.Weight) <= 0) throw new ArgumentException("At least one group needs a weight above 0.");
        if (groups.Select(g => g.Group).Distinct().Count() != groups.Count) throw new ArgumentException("Each group number may appear once.");
        var checkedGroups = groups
            .Select(g => g with { RemoteSettingsOverrideJson = SettingsJson.ValidateObject(g.RemoteSettingsOverrideJson, $"settings of group {g.Group}") })
            .ToList();
        return ChangeAsync(gameId, new SetAbTestWrite(gameId, new AbTestDefinition(abTestId, checkedGroups)));
    }

    public Task<IReadOnlyList<GameRecord>> ListGamesAsync() => _store.ListGamesAsync();
    public Task<GameRecord?> FindGameAsync(int gameId) => _store.FindGameAsync(gameId);
    public Task<PlayerRecord?> FindPlayerByDeviceAsync(int gameId, string deviceId) => _store.FindPlayerByDeviceAsync(gameId, deviceId);
    public Task<PlayerRecord?> FindPlayerAsync(long playerId) => _store.FindPlayerAsync(playerId);
    public Task<TrackerCounts> CountAsync(int gameId) => _store.CountAsync(gameId);

    private async Task ChangeAsync(int gameId, TrackerWrite write)
    {
        try
        {
            await _write(write);
        }
        catch (TrackerWriteRefusedException e)
        {
            throw new ArgumentException(e.Message);
        }
        _changed(gameId);
    }
}
