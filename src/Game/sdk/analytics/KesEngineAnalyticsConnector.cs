/*
 * Forwards event names and parameters to the service it was given, without valueToSum, and joins
 * the broadcast only if that service is enabled when the controller initializes.
 */
namespace Zovanteer.Sdk;

/// <summary>Passes each event to the engine's own analytics service as a custom event.</summary>
public sealed class KesEngineAnalyticsConnector : KesAnalyticsConnectorBase
{
    private readonly IEngineAnalyticsService _service;

    public KesEngineAnalyticsConnector(IEngineAnalyticsService service) => _service = service ?? throw new ArgumentNullException(nameof(service));

    public override string ConnectorName => _service.ProductName;

    public override void InitializeConnector()
    {
        if (!_service.Enabled)
        {
            zevLog.Error(ConnectorName + " is disabled. Enable the engine's analytics service to receive events.");
            // Returning before the base call leaves Report unsubscribed, so a disabled service
            // gets nothing from the broadcast.
            return;
        }
        base.InitializeConnector();
    }

    public override void Report(string eventName, float? valueToSum = null, Dictionary<string, object?>? parameters = null)
    {
        base.Report(eventName, valueToSum, parameters);
        zevLog.Debug("Sending custom event " + eventName + " with " + ConnectorName);
        _service.CustomEvent(eventName, parameters);
    }
}
