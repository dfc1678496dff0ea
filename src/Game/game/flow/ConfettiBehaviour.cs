/*
 * Plays a timed confetti show on a static call. Launch raises LaunchBegin, each enabled component
 * answers by running its batches in a routine, and LaunchEnd follows the final delay. With no
 * component enabled, Launch does nothing and LaunchEnd does not follow, so check SceneHasConfetti
 * before waiting for it.
 */
using System.Collections;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Particles;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>One step of the confetti show: particle systems fired together after a delay.</summary>
public readonly record struct ConfettiBatch(ParticleSystem[] Confettis, float Delay);

/// <summary>Bursts of confetti, batch by batch, when a level is won.</summary>
public sealed class ConfettiBehaviour : Behaviour
{
    private const float NegligibleDelay = 0.01f;
    private Routine? _confettiRoutine;

    static ConfettiBehaviour() => EngineStatics.RegisterReset(static () =>
    {
        LaunchBegin = null;
        LaunchEnd = null;
    });

    public static event Action? LaunchBegin;
    public static event Action? LaunchEnd;

    public static bool SceneHasConfetti => LaunchBegin is not null;

    public ConfettiBatch[] Batches { get; set; } = Array.Empty<ConfettiBatch>();
    public float DelayAfterSequence { get; set; }

    public static void Launch() => LaunchBegin?.Invoke();

    protected override void OnEnabled() => LaunchBegin += OnLaunchBegin;

    protected override void OnDisabled() => LaunchBegin -= OnLaunchBegin;

    private void OnLaunchBegin()
    {
        // A relaunch starts over from the first batch; the stopped run does not raise LaunchEnd.
        if (_confettiRoutine is not null) StopRoutine(_confettiRoutine);
        _confettiRoutine = StartRoutine(LaunchConfettis());
    }

    private IEnumerator LaunchConfettis()
    {
        foreach (var batch in Batches)
        {
            // Delays add up from batch to batch: 0, 0.5 and 0.005 fire the first at once and the
            // other two together after 0.5 s.
            if (batch.Delay > NegligibleDelay) yield return new WaitSeconds(batch.Delay);
            foreach (var confetti in batch.Confettis)
            {
                confetti.Stop();
                confetti.Clear();
                confetti.Play();
            }
        }
        if (DelayAfterSequence > NegligibleDelay) yield return new WaitSeconds(DelayAfterSequence);
        // Cleared before the event, so a handler that launches again keeps its new routine.
        _confettiRoutine = null;
        LaunchEnd?.Invoke();
    }
}
