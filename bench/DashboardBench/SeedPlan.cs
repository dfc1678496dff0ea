namespace Zovanteer.Dashboard.Bench;

/// <summary>
/// What the seed generator makes, deterministic from its seed: players over the last 60 days on a few hundred
/// device models, their progress (a run of levels each, most levels won, many failed on the way), session
/// entries spread over their active days, and performance reports.
/// </summary>
public sealed record SeedPlan(int Players, long ProgressRecords, long SessionEntries, int PerformanceReports, int Seed = 1)
{
    public const int Days = 60;
    public const int Models = 300;
    public static readonly string[] Systems = ["Linux 6", "Windows 11", "Windows 10", "macOS 15"];
    public static readonly string[] Sources = ["Organic", "campaign-a", "campaign-b", "partner-x"];
}
