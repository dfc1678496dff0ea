/*
 * Holds design events by name until Initialize is called, then sends them in the order they came;
 * later events go straight to the intake.
 */
namespace Zovanteer.Sdk;

/// <summary>The desktop's design-event SDK: design events go to the tracker's event intake once initialized.</summary>
public sealed class DesktopGameAnalyticsSdk : IGameAnalyticsSdk
{
    private readonly List<string> _beforeInitialize = new();

    public string CustomId { get; private set; } = "";
    public bool IsInitialized { get; private set; }

    public void SetCustomId(string id) => CustomId = id ?? "";

    public void Initialize()
    {
        if (IsInitialized) return;
        // Set before the loop, so an event raised while the held ones are sent goes out directly
        // instead of changing the list being enumerated, which would throw.
        IsInitialized = true;
        foreach (string name in _beforeInitialize) Send(name);
        _beforeInitialize.Clear();
    }

    public void NewDesignEvent(string eventName)
    {
        if (IsInitialized) Send(eventName);
        else _beforeInitialize.Add(eventName);
    }

    private static void Send(string eventName) => KesGmEventIntake.Report(KesGmEventIntake.SourceDesign, eventName, null, null);
}
