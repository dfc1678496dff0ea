namespace Zovanteer.Tracker.Storage;

/// <summary>
/// One change to the store. The writer applies a batch of these in one transaction; each write yields a
/// <see cref="WriteOutcome"/>.
/// </summary>
public abstract record TrackerWrite;

/// <summary>Creates a game with the next free id (outcome: the id).</summary>
public sealed record AddGameWrite(string Name, byte[] SecretSalt, byte[] SecretHash, long NowMs, int? RequestedId = null)
    : TrackerWrite;

public sealed record SetGameSettingsWrite(int GameId, string Json) : TrackerWrite;
public sealed record SetRemoteSettingsWrite(int GameId, string Json) : TrackerWrite;
public sealed record SetMinimumClientVersionWrite(int GameId, string? Version) : TrackerWrite;
/// <summary>Sets (or with null removes) the game's A/B test.</summary>
public sealed record SetAbTestWrite(int GameId, AbTestDefinition? AbTest) : TrackerWrite;

/// <summary>The device fields a handshake reports.</summary>
public sealed record DeviceReport(
    string DeviceId, int Platform, string Language, string DeviceModel, string DeviceOs, string ClientVersion,
    int UserAge, string? AdvertiserId);

/// <summary>
/// The handshake: finds or creates the player of this device and updates its device fields and last-seen.
/// <paramref name="AssignAbTest"/> maps the player id to the A/B test and group it belongs to (null: none);
/// the store keeps the player's assignment equal to it. Outcome: the player id, test and group.
/// </summary>
public sealed record SeenPlayerWrite(int GameId, DeviceReport Device, long NowMs, Func<long, (int AbTestId, int Group)?> AssignAbTest)
    : TrackerWrite;

public sealed record ProgressRecord(string StepName, int StepCount, int StepDuration, int Status);
/// <summary>
/// Adds the records to the player's sums per step and status. With a batch id, a batch already taken for the
/// player changes nothing (a client resends a batch whose answer it never got).
/// </summary>
public sealed record AddProgressWrite(long PlayerId, IReadOnlyList<ProgressRecord> Records, long NowMs, string? BatchId = null) : TrackerWrite;

public sealed record SessionEntry(string Key, int Duration, string ImpressionDataJson);
/// <summary>Stores each entry once by its key: a resend of an entry already stored changes nothing.</summary>
public sealed record AddSessionEntriesWrite(long PlayerId, IReadOnlyList<SessionEntry> Entries, long NowMs) : TrackerWrite;
/// <summary>Records the confirmed keys, each once.</summary>
public sealed record ConfirmSessionKeysWrite(int GameId, IReadOnlyList<string> Keys, long NowMs) : TrackerWrite;

public sealed record AddLegacySessionWrite(
    long PlayerId, int Duration, int RewardedWatched, int InterstitialWatched, int BannerWatched,
    long EstBannerRevenue, long EstInterstitialRevenue, long EstRewardedRevenue, long NowMs) : TrackerWrite;

public sealed record SetAttributionWrite(
    long PlayerId, string ConversionData, string? RefSource, string? RefCampaign, string? RefAdGroup,
    string? RefCreative) : TrackerWrite;

public sealed record SetPushTokenWrite(long PlayerId, string PushToken) : TrackerWrite;
public sealed record SetPlayerAbTestWrite(long PlayerId, int AbTestId, int AbTestGroup) : TrackerWrite;
public sealed record SetAdvertiserIdWrite(long PlayerId, string AdvertiserId) : TrackerWrite;

public sealed record AddPerformanceReportWrite(
    int GameId, string DeviceModel, string DeviceOs, int QualitySetting, int InitialFps, int FinalFps, long NowMs)
    : TrackerWrite;

/// <summary>What one write produced: for a game its id, for a handshake the player and A/B assignment.</summary>
public sealed record WriteOutcome(long Id = 0, int? AbTestId = null, int? AbTestGroup = null)
{
    public static readonly WriteOutcome Done = new();
}
