namespace Zovanteer.Engine.Timing;

/// <summary>
/// Frame time of a world. Game time is scaled by <see cref="Scale"/>; real time is not.
/// While fixed steps run, <see cref="Delta"/> reads the fixed step.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>A long hitch is capped so a stalled frame does not fast-forward the game.</summary>
    public const float MaximumDelta = 1f / 3f;

    private float _scale = 1f;

    public float Scale
    {
        get => _scale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or positive.");
            _scale = value;
        }
    }

    public float FixedStep { get; set; } = DefaultFixedStep;

    /// <summary>Scaled seconds of this frame (or the fixed step inside a physics step).</summary>
    public float Delta { get; private set; }

    /// <summary>Scaled seconds of this frame, even inside a physics step.</summary>
    public float FrameDelta { get; private set; }

    public float RealDelta { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Game time as float for tweening and gameplay maths.</summary>
    public float TimeF => (float)Time;

    public double RealTime { get; private set; }
    public float RealTimeF => (float)RealTime;

    /// <summary>Game time of the last physics step's start.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; private set; }

    internal double FixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        realDelta = MathF.Min(realDelta, MaximumDelta);
        FrameCount++;
        RealDelta = realDelta;
        RealTime += realDelta;
        FrameDelta = realDelta * _scale;
        Delta = FrameDelta;
        Time += FrameDelta;
        FixedAccumulator += FrameDelta;
    }

    internal void EnterPhysicsStep()
    {
        InPhysicsStep = true;
        Delta = FixedStep;
    }

    internal void ExitPhysicsStep()
    {
        InPhysicsStep = false;
        FixedTime += FixedStep;
        Delta = FrameDelta;
    }

    internal void Reset()
    {
        _scale = 1f;
        FixedStep = DefaultFixedStep;
        Delta = FrameDelta = RealDelta = 0f;
        Time = RealTime = FixedTime = 0d;
        FrameCount = 0;
        FixedAccumulator = 0d;
        InPhysicsStep = false;
    }
}
