namespace Zovanteer.Tracker;

/// <summary>How a tracker process or an embedded tracker is set up.</summary>
public sealed record TrackerOptions
{
    /// <summary>Folder of the SQLite file, the local certificate authority and the default game's secret.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Where to listen, HTTPS only; several separated by ';'. Port 0 picks a free port.</summary>
    public string Urls { get; init; } = "https://127.0.0.1:0";

    /// <summary>
    /// A TCP socket bound and listening already, in place of <see cref="Urls"/>: for a tracker embedded in a program
    /// that must know its address before it has started (clients that connect meanwhile wait in the socket's
    /// backlog). The tracker listens on a duplicate of it; the caller keeps its own and closes it when done.
    /// </summary>
    public System.Net.Sockets.Socket? ListenSocket { get; init; }

    /// <summary>Null: SQLite <c>tracker.db</c> in the data folder; otherwise a PostgreSQL connection string.</summary>
    public string? Database { get; init; }

    /// <summary>A real certificate (PEM with its key, or PFX) for a deployment; null: the local CA's certificate.</summary>
    public string? CertificatePath { get; init; }

    /// <summary>Embedded in the game: only warnings and errors reach the log.</summary>
    public bool Quiet { get; init; }

    /// <summary>Request, field and rate limits.</summary>
    public TrackerLimits Limits { get; init; } = new();
}

/// <summary>Limits on what one request may carry and how often requests may come.</summary>
public sealed record TrackerLimits
{
    public long MaxRequestBodyBytes { get; init; } = 256 * 1024;
    /// <summary>Longest accepted text of a short field (device id, model, token, key ...).</summary>
    public int MaxFieldLength { get; init; } = 256;
    /// <summary>Longest accepted JSON text of a field (conversion data, impression data).</summary>
    public int MaxJsonFieldLength { get; init; } = 64 * 1024;
    public int MaxJsonDepth { get; init; } = 16;
    public int MaxProgressRecords { get; init; } = 500;
    public int MaxSessionEntries { get; init; } = 500;
    public int MaxConfirmedKeys { get; init; } = 1000;
    /// <summary>Requests per second from one address (token bucket with twice that as burst); 0 turns it off.</summary>
    public int RequestsPerSecondPerAddress { get; init; } = 200;
    /// <summary>Requests per second for one game over all its players; 0 turns it off.</summary>
    public int RequestsPerSecondPerGame { get; init; } = 20_000;
    /// <summary>Performance reports of one device model needed before the tracker suggests a quality level.</summary>
    public int QualityMinimumReports { get; init; } = 5;
    /// <summary>How long a device model's quality level is reused before it is read again (0: always read).</summary>
    public int QualityCacheSeconds { get; init; } = 10;
    /// <summary>Writes waiting for the writer; past this a request is answered "try again".</summary>
    public int WriteQueueCapacity { get; init; } = 4096;
}
