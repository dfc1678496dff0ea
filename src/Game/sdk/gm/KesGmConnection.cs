using System.Security.Cryptography.X509Certificates;

namespace Zovanteer.Sdk;

/// <summary>
/// How this build meets its tracking server, handed to the management controller by the host: the base
/// address, the game's id and secret, and the certificate authorities the client trusts for it.
/// </summary>
public sealed class KesGmConnection
{
    public const int DefaultGameId = 1;

    /// <summary>The tracker's base address (https, path "/tracker"); null when the game runs without one.</summary>
    public string? TrackerUrl { get; init; }

    public int GameId { get; init; } = DefaultGameId;

    /// <summary>The game's secret; kept out of every log line and message.</summary>
    public string SecretKey { get; init; } = "";

    /// <summary>The authorities the tracker's certificate must chain to; empty trusts the system's own.</summary>
    public IReadOnlyList<X509Certificate2> TrustedAuthorities { get; init; } = Array.Empty<X509Certificate2>();

    public GameSettings GameSettings { get; init; } = new();

    public override string ToString() => $"tracker {TrackerUrl ?? "(none)"}, game {GameId}";
}
