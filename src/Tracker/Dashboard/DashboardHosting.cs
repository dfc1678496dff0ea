using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Zovanteer.Tracker.Dashboard;
using Zovanteer.Tracker.Dashboard.Data;
using Zovanteer.Tracker.Dashboard.Storage;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Tracker.Hosting;

/// <summary>
/// Serves the web dashboard from the tracker's own process under /dashboard: its tables beside the tracker's,
/// its services, its pages, and the admin token made at first start.
/// </summary>
internal sealed class DashboardHosting : IAsyncDisposable
{
    private readonly DashboardSqlStore _store;
    private readonly string _dataDirectory;

    private DashboardHosting(DashboardSqlStore store, string dataDirectory)
    {
        _store = store;
        _dataDirectory = dataDirectory;
    }

    /// <summary>The dashboard's tables.</summary>
    public DashboardSqlStore Store => _store;

    /// <summary>The admin token's file, known once the application is built.</summary>
    public string TokenPath { get; private set; } = "";

    /// <summary>Opens the dashboard's tables (made and filled on the first start) after the tracker opened its store.</summary>
    public static async Task<DashboardHosting> OpenAsync(TrackerOptions options, string dataDirectory, CancellationToken cancellationToken)
    {
        DashboardSqlStore store = options.Database is { Length: > 0 } connectionString
            ? new PostgresDashboardStore(connectionString)
            : new SqliteDashboardStore(Path.Combine(dataDirectory, TrackerServer.SqliteFileName));
        try
        {
            await store.OpenAsync(cancellationToken);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or DashboardSchemaException)
        {
            throw new TrackerStartupException($"The dashboard's tables could not be made or opened: {e.Message}", e);
        }
        return new DashboardHosting(store, dataDirectory);
    }

    public void AddServices(IServiceCollection services, ITrackerStore trackerStore, GameAdministration games)
    {
        services.AddDashboard(_dataDirectory);
        services.AddSingleton<IDashboardStore>(_store);
        services.AddSingleton<IDashboardSettings>(new DashboardSettings(trackerStore, games));
    }

    public async Task MapAsync(WebApplication app)
    {
        app.UseAuthentication();
        app.UseAuthorization();
        app.MapDashboard();
        TokenPath = await DashboardSetup.EnsureAdminTokenAsync(app.Services, _dataDirectory);
    }

    public async ValueTask DisposeAsync()
    {
        if (_store is IAsyncDisposable disposable) await disposable.DisposeAsync();
    }
}

/// <summary>The dashboard's settings page on the tracker's own game administration (same validation as the command line).</summary>
internal sealed class DashboardSettings(ITrackerStore store, GameAdministration games) : IDashboardSettings
{
    public async Task<GameSettingsSnapshot?> GetAsync(int gameId)
    {
        var game = await store.FindGameAsync(gameId);
        if (game is null) return null;
        return new GameSettingsSnapshot(game.GameSettingsJson, game.RemoteSettingsJson, game.MinimumClientVersion ?? "",
            game.AbTest?.AbTestId, game.AbTest?.Groups.Select(g => new AbTestGroupSetting(g.Group, g.Weight, g.RemoteSettingsOverrideJson)).ToList() ?? []);
    }

    public Task SetGameSettingsAsync(int gameId, string json) => games.SetGameSettingsAsync(gameId, json);

    public Task SetRemoteSettingsAsync(int gameId, string json) => games.SetRemoteSettingsAsync(gameId, json);

    public Task SetMinimumClientVersionAsync(int gameId, string version) => games.SetMinimumClientVersionAsync(gameId, version);

    public Task SetAbTestAsync(int gameId, int abTestId, IReadOnlyList<(int Weight, string Overrides)> groups) =>
        games.SetAbTestAsync(gameId, abTestId, groups.Select((g, i) => new AbTestGroup(i + 1, g.Weight, g.Overrides)).ToList());
}
