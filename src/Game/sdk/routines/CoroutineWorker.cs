using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>The hidden scene component that hosts the routine runner's routines; lives across scene loads.</summary>
public sealed class CoroutineWorker : Behaviour
{
    private static CoroutineWorker? _instance;

    static CoroutineWorker() => EngineStatics.RegisterReset(static () => _instance = null);

    /// <summary>Keys of registered routines, kept in step with the runner's events.</summary>
    public List<string> ActiveCoroutines { get; } = new();

    /// <summary>Delayed calls that have ended, ready to be handed out again.</summary>
    internal Stack<DelayedCall> DelayedCalls { get; } = new();

    public static CoroutineWorker Instance
    {
        get
        {
            if (_instance.IsAlive() && _instance!.GameObject.ActiveInHierarchy) return _instance;
            var world = World.Current;
            var go = world.CreateObject("_CoroutineWorker");
            world.KeepAcrossLoads(go);
            _instance = go.Add<CoroutineWorker>();
            return _instance;
        }
    }

    protected override void OnCreated()
    {
        CoroutineController.CoroutineStarted += OnCoroutineStarted;
        CoroutineController.CoroutineFinished += OnCoroutineFinished;
    }

    protected override void OnDestroyed()
    {
        CoroutineController.CoroutineStarted -= OnCoroutineStarted;
        CoroutineController.CoroutineFinished -= OnCoroutineFinished;
    }

    private void OnCoroutineStarted(KesCoroutine entry) => ActiveCoroutines.Add(entry.Key);

    private void OnCoroutineFinished(KesCoroutine entry, bool isStopped) => ActiveCoroutines.Remove(entry.Key);
}
