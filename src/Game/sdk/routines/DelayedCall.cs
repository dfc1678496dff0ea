using System.Collections;
using Zovanteer.Engine.Routines;

namespace Zovanteer.Sdk;

/// <summary>
/// A routine that waits (game time, real time or until a condition holds) and then makes one call. The
/// worker keeps ended ones and hands them out again, so a delayed call made over and over in play costs
/// nothing once the first few exist.
/// </summary>
internal sealed class DelayedCall : IEnumerator
{
    private enum Kind
    {
        GameTime,
        RealTime,
        Condition,
    }

    private readonly WaitSeconds _gameWait = new(0f);
    private readonly WaitRealSeconds _realWait = new(0f);
    private Stack<DelayedCall>? _pool;
    private Kind _kind;
    private Action? _action;
    private Func<bool>? _condition;
    private int _step;

    public object? Current { get; private set; }

    public static DelayedCall AfterTime(Stack<DelayedCall> pool, float seconds, bool realTime, Action action)
    {
        var call = Rent(pool);
        call._kind = realTime ? Kind.RealTime : Kind.GameTime;
        call._gameWait.Seconds = seconds;
        call._realWait.Seconds = seconds;
        call._action = action;
        return call;
    }

    public static DelayedCall AfterCondition(Stack<DelayedCall> pool, Func<bool> condition, Action? action)
    {
        var call = Rent(pool);
        call._kind = Kind.Condition;
        call._condition = condition;
        call._action = action;
        return call;
    }

    private static DelayedCall Rent(Stack<DelayedCall> pool)
    {
        var call = pool.TryPop(out var pooled) ? pooled : new DelayedCall();
        call._pool = pool;
        call._step = 0;
        call.Current = null;
        return call;
    }

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                Current = _kind switch
                {
                    Kind.GameTime => _gameWait,
                    Kind.RealTime => _realWait,
                    _ => null,
                };
                return true;
            case 1:
                // A condition is tested once per frame from the next frame on, as a wait until it would be.
                if (_kind == Kind.Condition && !_condition!())
                {
                    Current = null;
                    return true;
                }
                _step = 2;
                var action = _action;
                ReturnToPool();
                action?.Invoke();
                return false;
            default:
                return false;
        }
    }

    /// <summary>Back to the pool before the call, so a call that makes another delayed call can reuse this one.</summary>
    private void ReturnToPool()
    {
        _action = null;
        _condition = null;
        Current = null;
        var pool = _pool;
        _pool = null;
        pool?.Push(this);
    }

    public void Reset() => throw new NotSupportedException("A delayed call runs once.");
}
