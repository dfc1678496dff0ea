namespace Zovanteer.Sdk;

/// <summary>
/// The common screens' services served by the management client: its gate, its A/B assignment, the
/// tracking-authorization controller and the store page. Analytics and attribution reports have no connector
/// yet and go to the debug log, as without a client.
/// </summary>
public sealed class KesGmCommonUiServices : ICommonUiServices
{
    private readonly NoClientCommonUiServices _withoutClient = new();

    public int AbTestId => KesGm.Config?.AbTestId ?? 0;

    public int AbTestGroup => KesGm.Config?.AbTestGroup ?? 0;

    public event Action<int>? AuthorizationStatusChanged
    {
        add => _statusChanged += value;
        remove => _statusChanged -= value;
    }

    public event Action<bool, bool>? CustomAuthorizationRequested
    {
        add => KesGmIDFAController.IDFACustomUiAuthorizationInitiated += value;
        remove => KesGmIDFAController.IDFACustomUiAuthorizationInitiated -= value;
    }

    private Action<int>? _statusChanged;

    public KesGmCommonUiServices() => KesGmIDFAController.AuthorizationStatusChanged += status => _statusChanged?.Invoke((int)status);

    public void DoAfterInitialized(Action action) => KesGmControllerBase.DoAfterInitialized(action);

    public void ReportAnalytics(string eventName, IReadOnlyDictionary<string, object> parameters) => _withoutClient.ReportAnalytics(eventName, parameters);

    public void ReportAttribution(string eventName, IReadOnlyDictionary<string, string> values) => _withoutClient.ReportAttribution(eventName, values);

    public void RequestAuthorization(bool openedAtStart, bool isInitial) => KesGmIDFAController.RequestAuthorization(openedAtStart, isInitial);

    public void ExecuteAuthorizationCallback() => KesGmIDFAController.ExecuteCallback();

    /// <summary>The store's page for the build's store id; a desktop build has none and opens the game's own page.</summary>
    public void OpenStorePage()
    {
        if (string.IsNullOrEmpty(KesGm.GameSettings.AppStoreId)) _withoutClient.OpenStorePage();
        else KesGm.OpenStorePage();
    }
}
