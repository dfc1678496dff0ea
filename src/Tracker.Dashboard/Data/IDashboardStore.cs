namespace Zovanteer.Tracker.Dashboard.Data;

/// <summary>
/// What the dashboard reads from the tracker's store, each answer one aggregate query, plus the dashboard's own
/// records (login credentials, the history of remote settings).
/// </summary>
public interface IDashboardStore
{
    Task<IReadOnlyList<GameSummary>> ListGamesAsync(CancellationToken cancellationToken);

    /// <summary>The last <paramref name="days"/> days up to and including <paramref name="today"/> (UTC).</summary>
    Task<OverviewFigures> GetOverviewAsync(int gameId, DateOnly today, int days, CancellationToken cancellationToken);

    Task<IReadOnlyList<LevelFunnelRow>> GetLevelFunnelAsync(int gameId, CancellationToken cancellationToken);

    Task<SessionFigures> GetSessionsAsync(int gameId, DateOnly today, int days, CancellationToken cancellationToken);

    Task<DeviceFigures> GetDevicesAsync(int gameId, CancellationToken cancellationToken);

    /// <summary>Events of the last <paramref name="days"/> days by source and name and per day, the latest ones, attribution sources.</summary>
    Task<EventFigures> GetEventsAsync(int gameId, DateOnly today, int days, CancellationToken cancellationToken);

    /// <summary>Players whose id or device id is exactly <paramref name="query"/>.</summary>
    Task<IReadOnlyList<PlayerMatch>> FindPlayersAsync(int gameId, string query, CancellationToken cancellationToken);

    Task<PlayerDetails?> GetPlayerAsync(int gameId, long playerId, CancellationToken cancellationToken);

    /// <summary>How many players each A/B test group of the game holds.</summary>
    Task<IReadOnlyList<AbTestGroupCount>> CountAbTestPlayersAsync(int gameId, CancellationToken cancellationToken);

    Task<IReadOnlyList<RemoteSettingsVersion>> GetRemoteSettingsHistoryAsync(int gameId, CancellationToken cancellationToken);

    /// <summary>Records a saved version of the remote settings with who saved it.</summary>
    Task AddRemoteSettingsVersionAsync(int gameId, string json, string changedBy, DateTimeOffset changedAt, CancellationToken cancellationToken);

    /// <summary>The stored hash of a dashboard user's credential ("token" or "password"), or null.</summary>
    Task<string?> GetCredentialHashAsync(string userName, string kind, CancellationToken cancellationToken);

    Task SetCredentialHashAsync(string userName, string kind, string hash, CancellationToken cancellationToken);
}

/// <summary>A game's settings as the tracker holds them, and the changes the dashboard makes, carried out by the
/// tracker with its own validation (a refused value throws <see cref="ArgumentException"/>).</summary>
public interface IDashboardSettings
{
    Task<GameSettingsSnapshot?> GetAsync(int gameId);

    Task SetGameSettingsAsync(int gameId, string json);

    Task SetRemoteSettingsAsync(int gameId, string json);

    Task SetMinimumClientVersionAsync(int gameId, string version);

    Task SetAbTestAsync(int gameId, int abTestId, IReadOnlyList<(int Weight, string Overrides)> groups);
}
