using System.Collections;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// Refines the live tuner's quality level while the player plays: once a level is under way it measures a
/// stretch of play and has the tuner judge it, level after level, until the tuner settles (which stores the
/// level and reports it to the tracker). Nothing happens while live tune is off or already settled.
/// </summary>
public sealed class LiveTuneDuringPlay : Behaviour
{
    /// <summary>Real seconds after the first tap before measuring, so the level's start is left out.</summary>
    public float DelaySeconds { get; set; } = 1f;

    /// <summary>Seconds of play one snapshot measures.</summary>
    public int SnapshotSeconds { get; set; } = 3;

    private Action? _onPlayStarted;
    private Routine? _running;

    protected override void OnEnabled() => PlayerMovementController.GameStarted += _onPlayStarted ??= OnPlayStarted;

    protected override void OnDisabled()
    {
        if (_onPlayStarted is not null) PlayerMovementController.GameStarted -= _onPlayStarted;
    }

    private void OnPlayStarted()
    {
        var tune = KesGm.LiveTune;
        if (tune is null || _running is { IsRunning: true } || tune.IsTuningCompleted || !tune.IsLiveTuneEnabled) return;
        _running = StartRoutine(Measure(tune));
    }

    private IEnumerator Measure(KesGmLiveTune tune)
    {
        yield return new WaitRealSeconds(DelaySeconds);
        if (tune.IsTuningCompleted || tune.IsWaitingForApplyResult) yield break;
        tune.TakeSnapshot(SnapshotSeconds);
        // A measurement already running (the quick one at start) refuses this one: give up after a while.
        double deadline = World.Time.RealTime + SnapshotSeconds + 5;
        while (!tune.IsWaitingForApplyResult && World.Time.RealTime < deadline) yield return null;
        if (tune.IsWaitingForApplyResult) tune.ApplyResult();
    }
}
