namespace Zovanteer.Sdk;

/// <summary>The engine's analytics service on the desktop: custom events go to the tracker's event intake.</summary>
public sealed class DesktopEngineAnalytics : IEngineAnalyticsService
{
    public bool Enabled { get; init; } = true;

    public string ProductName => "Zovanteer Engine Analytics";

    public void CustomEvent(string eventName, IDictionary<string, object?>? parameters) =>
        KesGmEventIntake.Report(KesGmEventIntake.SourceEngine, eventName, null, parameters);
}
