using Zovanteer.Sdk;

namespace Zovanteer.App.Tracking;

/// <summary>The tracker the game hosts in its own process, on a free loopback port, with its data in the game's data folder.</summary>
internal sealed class EmbeddedTracker : IDisposable
{
    private EmbeddedTracker(KesGmConnection connection) => Connection = connection;

    public KesGmConnection Connection { get; }

    /// <summary>Starts the tracker; null (with a warning) when it cannot run, so the game starts offline.</summary>
    public static EmbeddedTracker? Start(string dataDirectory, TextWriter warnings)
    {
        warnings.WriteLine("zovanteer: the game's own tracker is not available in this build; the game starts offline.");
        return null;
    }

    public void Dispose()
    {
    }
}
