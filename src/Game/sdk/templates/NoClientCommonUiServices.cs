using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>
/// The common screens' services while the management client does not provide its own: the start waits for the
/// controller's gate, there is no A/B assignment (0, 0), reports go to the debug log only, the desktop has no
/// authorization prompt, and the store page opens through the system's URL opener.
/// </summary>
public sealed class NoClientCommonUiServices : ICommonUiServices
{
    /// <summary>The game's store page on the desktop.</summary>
    public const string StorePageUrl = "https://zovanteer.example/store";

    private static readonly KesLog Log = new("CommonUiServices", DebugLevels.Debug);

    public int AbTestId => 0;

    public int AbTestGroup => 0;

    public event Action<int>? AuthorizationStatusChanged
    {
        add { }
        remove { }
    }

    public event Action<bool, bool>? CustomAuthorizationRequested
    {
        add { }
        remove { }
    }

    public void DoAfterInitialized(Action action) => KesGmControllerBase.DoAfterInitialized(action);

    public void ReportAnalytics(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        Log.Debug("No analytics connector yet; not sent: " + eventName);

    public void ReportAttribution(string eventName, IReadOnlyDictionary<string, string> values) =>
        Log.Debug("No attribution connector yet; not sent: " + eventName);

    public void RequestAuthorization(bool openedAtStart, bool isInitial) => Log.Debug("The desktop has no tracking-authorization prompt.");

    public void ExecuteAuthorizationCallback()
    {
    }

    public void OpenStorePage()
    {
        if (World.HasCurrent && World.Current.Services.TryGet<AppInfo>(out var app))
        {
            if (app.UrlOpener is null) World.Current.Log.Info("The store page is " + StorePageUrl + " (no URL opener here).");
            app.OpenUrl(StorePageUrl);
        }
    }
}
