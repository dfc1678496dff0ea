namespace Zovanteer.Tracker.Storage;

/// <summary>A game as stored: its secret only as salt and hash.</summary>
public sealed record GameRecord(
    int Id,
    string Name,
    byte[] SecretSalt,
    byte[] SecretHash,
    string GameSettingsJson,
    string RemoteSettingsJson,
    string? MinimumClientVersion,
    AbTestDefinition? AbTest,
    long CreatedAtMs);

/// <summary>The A/B test a game runs: every new or returning player is put into one of its groups.</summary>
public sealed record AbTestDefinition(int AbTestId, IReadOnlyList<AbTestGroup> Groups);

/// <summary>One group of an A/B test: its number, its share (weight) and the remote settings it overrides.</summary>
public sealed record AbTestGroup(int Group, int Weight, string RemoteSettingsOverrideJson = "{}");

/// <summary>A player as stored.</summary>
public sealed record PlayerRecord(
    long Id,
    int GameId,
    string DeviceId,
    int Platform,
    string Language,
    string DeviceModel,
    string DeviceOs,
    string ClientVersion,
    int UserAge,
    long FirstSeenMs,
    long LastSeenMs,
    string? AdvertiserId,
    int? AbTestId,
    int? AbTestGroup,
    string? ConversionData,
    string? RefSource,
    string? RefCampaign,
    string? RefAdGroup,
    string? RefCreative,
    string? PushToken);

/// <summary>One summed progress row: a player's step with one outcome.</summary>
public sealed record ProgressTotal(string StepName, int Status, long StepCount, long StepDuration);

/// <summary>How many rows a game has in each table (for tests, the bench and the dashboard).</summary>
public sealed record TrackerCounts(
    long Players,
    long ProgressRows,
    long ProgressStepCount,
    long SessionEntries,
    long ConfirmedKeys,
    long LegacySessions,
    long PerformanceReports);
