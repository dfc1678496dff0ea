namespace Zovanteer.Tracker.Dashboard.Data;

public sealed record GameSummary(int Id, string Name);

/// <summary>One day of activity: new players, players active that day, session entries and play time.</summary>
public sealed record DailyActivity(DateOnly Day, long NewPlayers, long ActivePlayers, long Sessions, long PlayTimeSeconds);

/// <summary>Share of a day's new players who came back after one and after seven days (null: no cohort yet).</summary>
public sealed record Retention(double? Day1, double? Day7);

public sealed record OverviewFigures(long Players, IReadOnlyList<DailyActivity> Days, Retention Retention);

/// <summary>
/// The funnel of one level. Counts are players, except attempts: the runs summed over all records of the level.
/// </summary>
public sealed record LevelFunnelRow(
    int Level, long Started, long Won, long Failed, long Attempts, long WonAttempts, double? MedianWonAttemptSeconds)
{
    public double? WinRate => Started == 0 ? null : Won / (double)Started;

    public double? AttemptsPerWin => WonAttempts == 0 ? null : Attempts / (double)WonAttempts;
}

/// <summary>Count of items whose value falls in [From, To); To null for the open last bucket.</summary>
public sealed record Bucket(long From, long? To, long Count);

public sealed record ImpressionRow(string Network, string Format, long Impressions, double Revenue);

public sealed record SessionFigures(
    IReadOnlyList<DailyActivity> Days, IReadOnlyList<Bucket> SessionLengths, IReadOnlyList<ImpressionRow> Impressions);

public sealed record DeviceRow(string Model, string Os, long Players);

public sealed record QualityRow(string Model, int? QualityLevel, long Reports, double? FirstFps, double? FinalFps);

public sealed record DeviceFigures(IReadOnlyList<DeviceRow> Devices, IReadOnlyList<QualityRow> Quality);

public sealed record EventCount(string Name, long Count);

public sealed record EventRow(DateTimeOffset Time, long PlayerId, string Name, string Values);

public sealed record DailyCount(DateOnly Day, long Count);

public sealed record EventFigures(
    IReadOnlyList<EventCount> ByName, IReadOnlyList<EventRow> Latest, IReadOnlyList<EventCount> Sources,
    IReadOnlyList<DailyCount> PerDay);

public sealed record PlayerMatch(long PlayerId, string DeviceId, string Model, DateTimeOffset FirstSeen, DateTimeOffset LastSeen);

/// <summary>One line of a player's timeline.</summary>
public sealed record TimelineEntry(DateTimeOffset? Time, string Kind, string Text);

public sealed record PlayerDetails(
    long PlayerId, string DeviceId, string Platform, string Language, string Model, string Os, string ClientVersion,
    DateTimeOffset FirstSeen, DateTimeOffset LastSeen, int? AbTestId, int? AbTestGroup, string RefSource,
    IReadOnlyList<TimelineEntry> Timeline);

public sealed record AbTestGroupCount(int AbTestId, int Group, long Players);

public sealed record AbTestGroupSetting(int Group, int Weight, string Overrides);

public sealed record GameSettingsSnapshot(
    string GameSettings, string RemoteSettings, string MinimumClientVersion, int? AbTestId, IReadOnlyList<AbTestGroupSetting> AbTestGroups);

public sealed record RemoteSettingsVersion(long Version, string Json, string ChangedBy, DateTimeOffset ChangedAt);
