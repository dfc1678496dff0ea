namespace Zovanteer.Sdk;

/// <summary>
/// What the common screens need from the management client and its connectors: the deferred start, the A/B
/// assignment, the analytics and attribution reports, the tracking-authorization request and the store page.
/// <see cref="KesGmCommonUiServices"/> serves it from the management client; tests put their own in
/// <see cref="CommonUiServices.Current"/>.
/// </summary>
public interface ICommonUiServices
{
    /// <summary>Runs the action once the client is initialized (at once when it already is).</summary>
    void DoAfterInitialized(Action action);

    int AbTestId { get; }

    int AbTestGroup { get; }

    /// <summary>An analytics event without a value (integers stay integers).</summary>
    void ReportAnalytics(string eventName, IReadOnlyDictionary<string, object> parameters);

    /// <summary>An attribution event; its values are text.</summary>
    void ReportAttribution(string eventName, IReadOnlyDictionary<string, string> values);

    /// <summary>Asks the system for tracking authorization.</summary>
    void RequestAuthorization(bool openedAtStart, bool isInitial);

    /// <summary>Runs the authorization controller's pending continuation.</summary>
    void ExecuteAuthorizationCallback();

    /// <summary>Raised when the tracking-authorization status changes.</summary>
    event Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged;

    /// <summary>Raised when the authorization controller asks for the game's own consent overlay.</summary>
    event Action<bool, bool>? CustomAuthorizationRequested;

    /// <summary>Opens the game's page in the store.</summary>
    void OpenStorePage();
}

/// <summary>Where the common screens find the client.</summary>
public static class CommonUiServices
{
    static CommonUiServices() => Zovanteer.Engine.Hosting.EngineStatics.RegisterReset(static () => Current = new KesGmCommonUiServices());

    public static ICommonUiServices Current { get; set; } = new KesGmCommonUiServices();
}
