namespace Zovanteer.Sdk;

/// <summary>What the analytics connector needs of the design-event analytics SDK.</summary>
public interface IGameAnalyticsSdk
{
    void SetCustomId(string id);
    void Initialize();
    void NewDesignEvent(string eventName);
}

/// <summary>What the engine-analytics connector needs of the engine's own analytics service.</summary>
public interface IEngineAnalyticsService
{
    bool Enabled { get; }

    /// <summary>The service's product name, used in log lines.</summary>
    string ProductName { get; }

    void CustomEvent(string eventName, IDictionary<string, object?>? parameters);
}
