namespace Zovanteer.Sdk;

/// <summary>
/// The desktop's social SDK: initialization and activation are recorded at the tracker's event intake. It has
/// no interface of its own, so it never hides the game.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public bool? AdvertiserTrackingEnabled { get; private set; }

    public int Activations { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        IsInitialized = true;
        KesGmEventIntake.Report(KesGmEventIntake.SourceSocial, "Initialize", null, null);
        onInitComplete();
    }

    public void SetAdvertiserTrackingEnabled(bool enabled) => AdvertiserTrackingEnabled = enabled;

    public void ActivateApp()
    {
        Activations++;
        KesGmEventIntake.Report(KesGmEventIntake.SourceSocial, "ActivateApp", null,
            new Dictionary<string, object?> { ["advertiserTracking"] = AdvertiserTrackingEnabled == true });
    }
}
