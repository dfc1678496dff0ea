namespace Zovanteer.Tracker.Dashboard.Storage;

/// <summary>The dashboard's tables are of a kind this tracker cannot use (made by a newer tracker).</summary>
public sealed class DashboardSchemaException(string message) : Exception(message);
