/*
 * Starts, describes and stops one tracker over HTTPS. StartAsync opens the store, sets up the
 * dashboard and the certificate, starts the group-commit writer, makes sure a game exists and only
 * then starts Kestrel; the constructor just keeps what it built. Game administration and the
 * tracker endpoints share one writer through the context, so their writes meet in the same queue.
 * The writer depends on the open store, so both a failed start and StopAsync dispose the writer
 * before the store.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zovanteer.Tracker.Certificates;
using Zovanteer.Tracker.Endpoints;
using Zovanteer.Tracker.Hosting;
using Zovanteer.Tracker.Rules;
using Zovanteer.Tracker.Storage;
using Zovanteer.Tracker.Writes;

namespace Zovanteer.Tracker;

/// <summary>
/// The tracking server: Kestrel over HTTPS with the endpoints under /tracker, hosted in this process. The
/// executable runs one; the game and the tests host one in-process on a free loopback port.
/// </summary>
public sealed class TrackerServer : IAsyncDisposable
{
    public const string DefaultSecretFileName = "game-1.secret";
    public const string SqliteFileName = "tracker.db";

    /// <summary>The game settings of game 1 on a fresh store.</summary>
    public const string DefaultGameSettingsJson = "{\"trackProgress\":true}";

    private readonly WebApplication _app;
    private readonly ITrackerStore _store;
    private readonly GroupCommitWriter _writer;
    private readonly DashboardHosting _dashboard;
    /// <summary>
    /// 0 while running, 1 from the first StopAsync on; changed only through Interlocked, since stop
    /// calls may come from several threads.
    /// </summary>
    private int _stopped;

    private TrackerServer(WebApplication app, ITrackerStore store, GroupCommitWriter writer, GameAdministration games,
        Uri trackerUrl, TrackerOptions options, DashboardHosting dashboard)
    {
        _dashboard = dashboard;
        DashboardUrl = new Uri(trackerUrl, "/dashboard/");
        DashboardTokenPath = dashboard.TokenPath;
        _app = app;
        _store = store;
        _writer = writer;
        Games = games;
        TrackerUrl = trackerUrl;
        // Derived from the folder alone: the path is set with a deployment certificate too, when
        // no local CA is asked for here.
        CaCertificatePath = Path.Combine(options.DataDirectory, LocalCertificateAuthority.CaCertificateFile);
        DefaultGameSecretPath = Path.Combine(options.DataDirectory, DefaultSecretFileName);
    }

    /// <summary>https://HOST:PORT/tracker of the first address listened on (no trailing slash).</summary>
    public Uri TrackerUrl { get; }

    /// <summary>The local CA clients trust (made in the data folder unless a deployment certificate is given).</summary>
    public string CaCertificatePath { get; }

    /// <summary>The secret of game 1, written on a fresh store (owner-only).</summary>
    public string DefaultGameSecretPath { get; }

    public GameAdministration Games { get; }

    /// <summary>https://HOST:PORT/dashboard/, the web dashboard of this tracker.</summary>
    public Uri DashboardUrl { get; }

    /// <summary>The file holding the dashboard's admin token (owner-only, made at first start).</summary>
    public string DashboardTokenPath { get; }

    /// <summary>The storage, for tools that read it (the dashboard, tests).</summary>
    public ITrackerStore Store => _store;

    /// <summary>
    /// Returns once the server accepts connections. A folder that cannot be made or a store that
    /// cannot be opened surfaces as TrackerStartupException; other failures pass through unchanged
    /// after the cleanup below.
    /// </summary>
    public static async Task<TrackerServer> StartAsync(TrackerOptions options, CancellationToken cancellationToken = default)
    {
        // Made absolute once and put back into the options, so that every path derived later,
        // including those the server exposes, stays valid if the current directory changes.
        var dataDirectory = Path.GetFullPath(options.DataDirectory);
        options = options with { DataDirectory = dataDirectory };
        // A given socket wins over Urls, which is then not even parsed; the empty list makes the
        // Listen loop below add nothing.
        var endpoints = options.ListenSocket is null ? ListenAddresses.Parse(options.Urls) : [];
        try
        {
            // Must come before the builder, which needs its content root to exist.
            OwnerOnlyFile.EnsureDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TrackerStartupException($"The data folder {dataDirectory} cannot be made: {e.Message}", e);
        }

        // The tracker is configured by its command line, not by files: no watcher on the data folder, which would
        // wake on every write to the database's log.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = dataDirectory,
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.Configure(o => o.ActivityTrackingOptions = ActivityTrackingOptions.None);
        builder.Logging.SetMinimumLevel(options.Quiet ? LogLevel.Warning : LogLevel.Information);
        // Framework categories are held one level stricter than the tracker's own: warnings
        // normally, errors only when quiet.
        builder.Logging.AddFilter("Microsoft.AspNetCore", options.Quiet ? LogLevel.Error : LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", options.Quiet ? LogLevel.Warning : LogLevel.Information);
        // The host's loggers exist only after Build, but opening the store, choosing the
        // certificate and creating game 1 are logged before that.
        using var startupLoggers = LoggerFactory.Create(l =>
        {
            l.AddSimpleConsole(o => o.SingleLine = true);
            l.SetMinimumLevel(options.Quiet ? LogLevel.Warning : LogLevel.Information);
        });
        var log = startupLoggers.CreateLogger("Zovanteer.Tracker");

        // An empty connection string counts like null and selects SQLite.
        ITrackerStore store = options.Database is { Length: > 0 } connectionString
            ? new PostgresTrackerStore(connectionString)
            : new SqliteTrackerStore(Path.Combine(dataDirectory, SqliteFileName));
        // Declared outside the try and null until created, so the catch disposes only what the
        // failed start had reached.
        GroupCommitWriter? writer = null;
        DashboardHosting? dashboard = null;
        try
        {
            try
            {
                await store.OpenAsync(cancellationToken);
            }
            catch (TrackerStoreException e)
            {
                throw new TrackerStartupException(e.Message, e);
            }
            log.LogInformation("Store: {Store}", store.Description);
            dashboard = await DashboardHosting.OpenAsync(options, dataDirectory, cancellationToken);

            var certificate = options.CertificatePath is { } certificatePath
                ? LocalCertificateAuthority.LoadDeploymentCertificate(certificatePath)
                : LocalCertificateAuthority.EnsureServerCertificate(dataDirectory, out _);
            if (options.CertificatePath is null)
                log.LogInformation("Clients trust the local CA {CaPath}", Path.Combine(dataDirectory, LocalCertificateAuthority.CaCertificateFile));

            writer = new GroupCommitWriter(store, options.Limits.WriteQueueCapacity, log);
            var context = new TrackerContext(store, writer, options.Limits, TimeProvider.System);
            // Administration writes go through the same queue as requests; ForgetGame is handed
            // over so that the context can be told about a game.
            var games = new GameAdministration(store, writer.WriteAsync, context.ForgetGame);
            // Runs before the server listens, so the first request on a fresh store already finds
            // game 1.
            await EnsureDefaultGameAsync(store, games, dataDirectory, log);

            builder.WebHost.UseKestrelHttpsConfiguration();
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                kestrel.Limits.MaxRequestBodySize = options.Limits.MaxRequestBodyBytes;
                foreach (var (address, port) in endpoints)
                    kestrel.Listen(address, port, listen => listen.UseHttps(certificate));
                if (options.ListenSocket is { } socket)
                    kestrel.ListenHandle(ListenSocketHandle.Duplicate(socket), listen => listen.UseHttps(certificate));
            });
            builder.Services.AddRateLimiter(limiter =>
            {
                // Answers in the tracker's own reply format with status 429, where the middleware
                // alone would send a bare 503.
                limiter.OnRejected = async (rejected, _) =>
                    await TrackerReply.Refused(StatusCodes.Status429TooManyRequests, ReturnCodes.TryAgain,
                        "Too many requests from this address; send again later.").WriteAsync(rejected.HttpContext.Response);
                // With 0 the global limiter stays unset and no address is limited here.
                if (options.Limits.RequestsPerSecondPerAddress > 0)
                {
                    // One bucket per remote IP, without the port, so several connections from one
                    // address share it; connections without an IP share the bucket of the empty
                    // key.
                    limiter.GlobalLimiter = System.Threading.RateLimiting.PartitionedRateLimiter.Create<HttpContext, string>(http =>
                        System.Threading.RateLimiting.RateLimitPartition.GetTokenBucketLimiter(
                            http.Connection.RemoteIpAddress?.ToString() ?? "",
                            _ => TokenBuckets.PerSecond(options.Limits.RequestsPerSecondPerAddress)));
                }
            });

            dashboard.AddServices(builder.Services, store, games);
            var app = builder.Build();
            // Middleware runs in the order it is added, so the limiter comes before whatever the
            // dashboard and the endpoints add.
            app.UseRateLimiter();
            await dashboard.MapAsync(app);
            TrackerEndpoints.Map(app, context, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Zovanteer.Tracker"));
            await app.StartAsync(cancellationToken);

            // Read after the start, because a port given as 0 is known only once bound. For a
            // given socket its own local endpoint names the address.
            var first = options.ListenSocket?.LocalEndPoint is IPEndPoint given
                ? $"https://{given}"
                : app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var url = new Uri(first.Replace("://[::]", "://[::1]").Replace("://0.0.0.0", "://127.0.0.1").TrimEnd('/') + TrackerEndpoints.BasePath);
            log.LogInformation("Tracker listening on {Url}", url);
            var server = new TrackerServer(app, store, writer, games, url, options, dashboard);
            log.LogInformation("Dashboard on {Url}; log in with the admin token in {TokenPath}", server.DashboardUrl, server.DashboardTokenPath);
            return server;
        }
        catch
        {
            if (writer is not null) await writer.DisposeAsync();
            if (dashboard is not null) await dashboard.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>A fresh store gets game 1, whose secret lies in game-1.secret (kept if the file exists already).</summary>
    private static async Task EnsureDefaultGameAsync(ITrackerStore store, GameAdministration games, string dataDirectory, ILogger log)
    {
        // Any game, whatever its id, means the store is not fresh; the secret file is then neither
        // read nor written.
        if ((await store.ListGamesAsync()).Count > 0) return;
        var secretPath = Path.Combine(dataDirectory, DefaultSecretFileName);
        string secret;
        // Trim drops the newline written below; a file of only whitespace counts as missing and is
        // overwritten.
        if (File.Exists(secretPath) && File.ReadAllText(secretPath).Trim() is { Length: > 0 } existing)
        {
            secret = existing;
        }
        else
        {
            secret = GameSecrets.NewSecret();
            // Written before the game is added: after a crash in between, the next start finds no
            // game and reuses this secret. The other way round, the store could hold a game whose
            // secret is lost, as it keeps only salt and hash.
            OwnerOnlyFile.Write(secretPath, secret + "\n");
        }
        if (await games.AddGameWithSecretAsync(1, "Zovanteer", secret))
        {
            // The game's own tracker tracks its players' progress from the start.
            await games.SetGameSettingsAsync(1, DefaultGameSettingsJson);
            log.LogInformation("Created game 1; its secret is in {SecretPath}", secretPath);
        }
    }

    /// <summary>Stops listening, lets running requests finish, commits what is queued and closes the store.</summary>
    public async Task StopAsync()
    {
        // Exchange returns the old value, so just the first caller goes on; later ones return at
        // once, without waiting for that stop to finish.
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        try
        {
            // The pattern always matches and merely names the span, so the token always cancels
            // after five seconds and ends the wait for running requests.
            await _app.StopAsync(TimeSpan.FromSeconds(5) is var grace ? new CancellationTokenSource(grace).Token : default);
        }
        finally
        {
            // In finally, so it also runs when stopping throws. The writer goes first, while the
            // store can still take its queued writes; the store closes last.
            await _writer.DisposeAsync();
            await _app.DisposeAsync();
            await _dashboard.DisposeAsync();
            await _store.DisposeAsync();
        }
    }

    /// <summary>
    /// Does nothing more after an explicit StopAsync, so both may be used together.
    /// </summary>
    public async ValueTask DisposeAsync() => await StopAsync();
}
