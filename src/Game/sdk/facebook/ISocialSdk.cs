namespace Zovanteer.Sdk;

/// <summary>What the social controller needs of the social SDK.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> follows, and <paramref name="onHideUnity"/> whenever the SDK's own interface hides (false) or shows (true) the game.</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    void SetAdvertiserTrackingEnabled(bool enabled);

    void ActivateApp();
}
