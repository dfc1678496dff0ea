using Zovanteer.Engine.Web;
using Zovanteer.Sdk;
using Zovanteer.Tracker;

namespace Zovanteer.App.Tracking;

/// <summary>
/// The tracker the game hosts in its own process: on a free loopback port, with its data (tracker.db, its
/// certificate authority, the secret of game 1) in the game's data folder. The client trusts exactly that authority.
/// </summary>
internal sealed class EmbeddedTracker : IDisposable
{
    private readonly TrackerServer _server;

    private EmbeddedTracker(TrackerServer server, KesGmConnection connection)
    {
        _server = server;
        Connection = connection;
    }

    public KesGmConnection Connection { get; }

    public Uri TrackerUrl => _server.TrackerUrl;

    /// <summary>Starts the tracker before the first frame; null (with a warning) when it cannot run, so the game starts offline.</summary>
    public static EmbeddedTracker? Start(string dataDirectory, TextWriter warnings)
    {
        TrackerServer? server = null;
        try
        {
            server = TrackerServer.StartAsync(new TrackerOptions { DataDirectory = dataDirectory, Quiet = true }).GetAwaiter().GetResult();
            var connection = new KesGmConnection
            {
                TrackerUrl = server.TrackerUrl.AbsoluteUri.TrimEnd('/'),
                GameId = KesGmConnection.DefaultGameId,
                SecretKey = File.ReadAllText(server.DefaultGameSecretPath).Trim(),
                TrustedAuthorities = new[] { ServerCertificateCheck.LoadAuthority(server.CaCertificatePath) },
            };
            return new EmbeddedTracker(server, connection);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever keeps the tracker from starting (a full disk, a damaged store, a port it cannot have),
            // the game itself still plays: on its stored settings, offline.
            server?.StopAsync().GetAwaiter().GetResult();
            warnings.WriteLine($"zovanteer: the game's own tracker could not start ({e.Message}); the game starts offline.");
            return null;
        }
    }

    public void Dispose() => _server.StopAsync().GetAwaiter().GetResult();
}
