/*
 * Records engine callbacks as "label.event" strings, so a test can compare the order of calls
 * across behaviours that share one Journal list. The two optional actions run after their own
 * entry is written, which lets a test change the scene from inside a callback while the journal
 * still shows that callback first.
 */
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Tests.Scene;

/// <summary>A behaviour that writes every lifecycle call into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Each instance starts with its own list; assign one list to several probes to get a single
    /// interleaved order.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "p";
    public Action<Probe>? OnCreatedAction { get; set; }
    public Action<Probe>? OnFrameAction { get; set; }

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void OnCreated()
    {
        Note("created");
        OnCreatedAction?.Invoke(this);
    }

    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnStarted() => Note("started");
    protected internal override void OnPhysicsStep() => Note("physics");

    protected internal override void OnFrame()
    {
        Note("frame");
        OnFrameAction?.Invoke(this);
    }

    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnTriggerContact(Collider other) => Note("trigger");
    /// <summary>
    /// With the default label, true gives "p.paused" and false "p.resumed".
    /// </summary>
    protected internal override void OnAppPause(bool paused) => Note(paused ? "paused" : "resumed");
    protected internal override void OnAppFocus(bool focused) => Note(focused ? "focused" : "unfocused");
    protected internal override void OnAppQuit() => Note("quit");
}
