using System.Security.Cryptography.X509Certificates;
using Zovanteer.App.CommandLine;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Web;
using Zovanteer.Sdk;

namespace Zovanteer.App.Tracking;

/// <summary>
/// How this run meets a tracker: the tracker the game hosts itself (the default), an external one
/// (--tracker), or none (--offline). Owns the hosted tracker, if any, and stops it when disposed.
/// </summary>
internal sealed class TrackerConnection : IDisposable
{
    public const string SecretVariable = "ZOVANTEER_SECRET";

    private readonly IDisposable? _hosted;

    private TrackerConnection(KesGmConnection connection, bool offline, IDisposable? hosted)
    {
        Connection = connection;
        IsOffline = offline;
        _hosted = hosted;
    }

    public KesGmConnection Connection { get; }

    public bool IsOffline { get; }

    /// <summary>
    /// Builds the run's connection; a tracker that is configured wrongly (an unreadable secret or authority)
    /// throws with a message for the person, while a tracker that is merely down is the client's business.
    /// The game's own tracker, when its connection is known before it runs, starts once
    /// <paramref name="embeddedStartsAfter"/> has completed (a window start lets its first frame go first).
    /// </summary>
    public static TrackerConnection Open(AppOptions options, Func<string, string?> environment, TextWriter warnings, Task? embeddedStartsAfter = null)
    {
        if (options.Offline) return new TrackerConnection(new KesGmConnection(), offline: true, null);
        if (options.TrackerUrl is not null) return External(options, environment);
        return EmbeddedTracker.Start(options.DataDirectory, warnings, embeddedStartsAfter) is { } embedded
            ? new TrackerConnection(embedded.Connection, offline: false, embedded)
            : new TrackerConnection(new KesGmConnection(), offline: true, null);
    }

    /// <summary>The reachability reading this run's platform gives the client.</summary>
    public Func<NetworkReachability> Reachability()
    {
        var reading = new DesktopReachability(Connection.TrackerUrl is null ? null : new Uri(Connection.TrackerUrl), IsOffline);
        return reading.Read;
    }

    public void Dispose() => _hosted?.Dispose();

    private static TrackerConnection External(AppOptions options, Func<string, string?> environment)
    {
        string secret = ReadSecret(options.SecretFilePath, environment);
        var authorities = options.TrackerCaPath is null
            ? Array.Empty<X509Certificate2>()
            : new[] { ServerCertificateCheck.LoadAuthority(options.TrackerCaPath) };
        return new TrackerConnection(new KesGmConnection
        {
            TrackerUrl = options.TrackerUrl,
            GameId = options.GameId ?? KesGmConnection.DefaultGameId,
            SecretKey = secret,
            TrustedAuthorities = authorities,
        }, offline: false, null);
    }

    /// <summary>The secret from the file, else from the environment; never from the command line, never shown.</summary>
    internal static string ReadSecret(string? secretFile, Func<string, string?> environment)
    {
        string? secret;
        if (secretFile is not null)
        {
            try
            {
                secret = File.ReadAllText(secretFile).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"The secret file \"{secretFile}\" cannot be read: {e.Message}", e);
            }
            if (secret.Length == 0) throw new InvalidOperationException($"The secret file \"{secretFile}\" is empty.");
            return secret;
        }
        secret = environment(SecretVariable)?.Trim();
        if (string.IsNullOrEmpty(secret))
            throw new InvalidOperationException($"--tracker needs the game's secret: put it in a file given with --secret-file PATH, or in the environment variable {SecretVariable}.");
        return secret;
    }
}
