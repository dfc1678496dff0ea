namespace Zovanteer.Engine.Scene;

// The order of one frame.
public sealed partial class World
{
    /// <summary>Fixed steps per frame at most; a slow frame drops the remaining time instead of spiralling.</summary>
    public const int MaximumPhysicsStepsPerFrame = 8;

    /// <summary>Input handling before the physics steps (the UI event system hooks in here).</summary>
    public event Action? InputPhase;

    /// <summary>
    /// Runs one frame: input and UI events → physics steps (behaviours, then the physics world and its
    /// contacts) → frames → routines → tweens → late frames → render → end-of-frame routines → destroys.
    /// </summary>
    public void Step(float realDeltaSeconds, Action? render = null)
    {
        Time.BeginFrame(realDeltaSeconds);
        InputPhase?.Invoke();

        RunStarts();
        int steps = 0;
        while (Time.FixedAccumulator >= Time.FixedStep - 1e-7 && Time.FixedStep > 0f)
        {
            Time.FixedAccumulator -= Time.FixedStep;
            if (++steps > MaximumPhysicsStepsPerFrame)
            {
                Time.FixedAccumulator = 0d;
                break;
            }
            Time.EnterPhysicsStep();
            DispatchPhysicsStep();
            Physics.Step(Time.FixedStep);
            Routines.RunAfterPhysicsStep();
            Time.ExitPhysicsStep();
            RunStarts();
        }

        RunStarts();
        DispatchFrame();
        Routines.RunFrame();
        Tweens.Update(Time.FrameDelta, Time.RealDelta);
        DispatchLateFrame();
        render?.Invoke();
        Routines.RunEndOfFrame();
        ProcessDestroys();
        CompactLive();
    }
}

/// <summary>Engine services by type (input state, screen, storage); the host registers them.</summary>
public sealed class ServiceSet
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} service is registered with the world.");

    public bool TryGet<T>(out T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
        {
            service = (T)s;
            return true;
        }
        service = null!;
        return false;
    }
}
