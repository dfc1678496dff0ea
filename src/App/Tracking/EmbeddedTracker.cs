using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Zovanteer.Engine.Web;
using Zovanteer.Sdk;
using Zovanteer.Tracker;
using Zovanteer.Tracker.Certificates;

namespace Zovanteer.App.Tracking;

/// <summary>
/// The tracker the game hosts in its own process: on a free loopback port, with its data (tracker.db, its
/// certificate authority, the secret of game 1) in the game's data folder. The client trusts exactly that authority.
/// </summary>
internal sealed class EmbeddedTracker : IDisposable
{
    private readonly Task<TrackerServer?> _starting;
    private readonly CancellationTokenSource _cancelStart;

    private EmbeddedTracker(Task<TrackerServer?> starting, CancellationTokenSource cancelStart, KesGmConnection connection)
    {
        _starting = starting;
        _cancelStart = cancelStart;
        Connection = connection;
    }

    public KesGmConnection Connection { get; }

    /// <summary>
    /// Starts the tracker; null (with a warning) when it cannot run, so the game starts offline. In a data folder
    /// the tracker has run in before (its authority and the game's secret are there) the connection is known at
    /// once and the tracker starts in the background, once <paramref name="startAfter"/> has completed (so it does
    /// not compete with the game's own start): it listens on a socket bound here, so the client's first requests
    /// wait in its backlog. In a fresh folder the start is waited for.
    /// </summary>
    public static EmbeddedTracker? Start(string dataDirectory, TextWriter warnings, Task? startAfter = null)
    {
        var cancelStart = new CancellationTokenSource();
        if (KnownCredentials(dataDirectory) is { } known)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                socket.Listen(512);
            }
            catch (SocketException e)
            {
                socket.Dispose();
                warnings.WriteLine($"zovanteer: the game's own tracker could not start ({e.Message}); the game starts offline.");
                return null;
            }
            var url = $"https://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}/tracker";
            var token = cancelStart.Token;
            var starting = Task.Run(async () =>
            {
                // A run that ends first cancels the wait as well as the start.
                if (startAfter is not null) await Task.WhenAny(startAfter, Task.Delay(Timeout.Infinite, token));
                return await StartListeningOn(socket, dataDirectory, warnings, token);
            });
            return new EmbeddedTracker(starting, cancelStart, ConnectionTo(url, known.Secret, known.Authority));
        }

        TrackerServer? server = null;
        try
        {
            server = TrackerServer.StartAsync(new TrackerOptions { DataDirectory = dataDirectory, Quiet = true }).GetAwaiter().GetResult();
            var connection = ConnectionTo(server.TrackerUrl.AbsoluteUri.TrimEnd('/'), File.ReadAllText(server.DefaultGameSecretPath).Trim(),
                ServerCertificateCheck.LoadAuthority(server.CaCertificatePath));
            return new EmbeddedTracker(Task.FromResult<TrackerServer?>(server), cancelStart, connection);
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

    private static KesGmConnection ConnectionTo(string url, string secret, X509Certificate2 authority) => new()
    {
        TrackerUrl = url,
        GameId = KesGmConnection.DefaultGameId,
        SecretKey = secret,
        TrustedAuthorities = new[] { authority },
    };

    /// <summary>The game's secret and the tracker's authority as an earlier start left them; null when either is missing or unreadable.</summary>
    private static (string Secret, X509Certificate2 Authority)? KnownCredentials(string dataDirectory)
    {
        try
        {
            string secretPath = Path.Combine(dataDirectory, TrackerServer.DefaultSecretFileName);
            string caPath = Path.Combine(dataDirectory, LocalCertificateAuthority.CaCertificateFile);
            if (!File.Exists(secretPath) || !File.Exists(caPath)) return null;
            string secret = File.ReadAllText(secretPath).Trim();
            return secret.Length == 0 ? null : (secret, ServerCertificateCheck.LoadAuthority(caPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The background start. When it fails the socket stops listening, so the client's requests are refused at
    /// once (the client keeps what it could not send, as with any tracker that is down).
    /// </summary>
    private static async Task<TrackerServer?> StartListeningOn(Socket socket, string dataDirectory, TextWriter warnings, CancellationToken cancel)
    {
        try
        {
            cancel.ThrowIfCancellationRequested();
            return await TrackerServer.StartAsync(new TrackerOptions { DataDirectory = dataDirectory, Quiet = true, ListenSocket = socket }, cancel);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            StopListening(socket);
            if (!cancel.IsCancellationRequested)
                warnings.WriteLine($"zovanteer: the game's own tracker could not start ({e.Message}); the game plays on without it.");
            return null;
        }
        finally
        {
            // The tracker listens on its own duplicate of the socket from here on (or not at all).
            socket.Dispose();
        }
    }

    private static void StopListening(Socket socket)
    {
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
            // Not listening any more already.
        }
    }

    /// <summary>
    /// Stops the tracker. One still starting is told to give up and is not waited for: a game that quits at once
    /// does not wait for it (what the start writes, it writes atomically or through SQLite, so ending the process
    /// mid-start loses nothing), and in a process that lives on it is stopped as soon as its start has ended.
    /// </summary>
    public void Dispose()
    {
        _cancelStart.Cancel();
        if (_starting.IsCompleted)
        {
            StopStarted(_starting);
            return;
        }
        _ = _starting.ContinueWith(StopStarted, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static void StopStarted(Task<TrackerServer?> starting)
    {
        if (starting.IsCompletedSuccessfully) starting.Result?.StopAsync().GetAwaiter().GetResult();
    }
}
