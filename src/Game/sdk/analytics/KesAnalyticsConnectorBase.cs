/*
 * Ties a connector to two static events of the controller: the constructor subscribes to the
 * initialized event, InitializeConnector then subscribes Report, and Dispose removes both.
 * Subclasses override Report to do the sending, as the base version only logs.
 */
namespace Zovanteer.Sdk;

/// <summary>One analytics service's translator of the controller's events.</summary>
public abstract class KesAnalyticsConnectorBase : IDisposable
{
    private bool _listening;

    protected KesAnalyticsConnectorBase()
    {
        KesAnalyticsController.AnalyticsControllerInitialized += InitializeConnector;
    }

    public static KesLog zevLog { get; } = new(nameof(KesAnalyticsConnectorBase), DebugLevels.Debug);

    public abstract string ConnectorName { get; }

    public bool IsListening => _listening;

    public virtual void InitializeConnector()
    {
        zevLog.Debug(string.Format("Connector for {0} initializing.", ConnectorName));
        // Should the initialized event fire again, a second subscription would deliver each report
        // twice.
        if (!_listening)
        {
            KesAnalyticsController.ReportSent += Report;
            _listening = true;
        }
        zevLog.Debug(string.Format("{0} Connector listening...", ConnectorName));
    }

    public virtual void Report(string eventName, float? valueToSum = null, Dictionary<string, object?>? parameters = null)
    {
        zevLog.Debug("Trying to send custom event report with " + ConnectorName);
    }

    public void Dispose()
    {
        // The static events hold a reference to this connector and would keep it alive and
        // receiving. Removing Report when it was not subscribed does nothing.
        KesAnalyticsController.AnalyticsControllerInitialized -= InitializeConnector;
        KesAnalyticsController.ReportSent -= Report;
        _listening = false;
    }
}
