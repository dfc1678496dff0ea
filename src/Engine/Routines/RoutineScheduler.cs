using System.Collections;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Routines;

/// <summary>
/// Resumes routines at their waits. A routine runs up to its first yield when started; frame waits are
/// checked after the frame's behaviours, end-of-frame waits after rendering, physics waits after each step.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private readonly Stack<Routine> _detachedPool = new();
    private readonly Dictionary<Type, string> _namesByType = new();
    private bool _dirty;

    internal RoutineScheduler(World world) => _world = world;

    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _routines.Count; i++)
                if (_routines[i].IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator body, string? name, bool detached = false)
    {
        name ??= NameOf(body);
        Routine routine;
        if (detached && _detachedPool.TryPop(out var pooled))
        {
            routine = pooled;
            routine.Reuse(owner, body, name, isDetached: true);
        }
        else routine = new Routine(owner, body, name, detached);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Routines of one iterator type share one name, worked out on the type's first start.</summary>
    private string NameOf(IEnumerator body)
    {
        var type = body.GetType();
        if (!_namesByType.TryGetValue(type, out var name))
        {
            name = DescribeRoutine(type);
            _namesByType.Add(type, name);
        }
        return name;
    }

    /// <summary>Compiler-made iterator types read "&lt;Method&gt;d__3"; the method name is what people know.</summary>
    internal static string DescribeRoutine(Type bodyType)
    {
        string typeName = bodyType.Name;
        int open = typeName.IndexOf('<');
        int close = typeName.IndexOf('>');
        return open >= 0 && close > open + 1 ? typeName.Substring(open + 1, close - open - 1) : typeName;
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        routine.IsRunning = false;
        routine.Stack.Clear();
        _dirty = true;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) Stop(_routines[i]);
    }

    internal void StopAllOn(GameObject go)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner.GameObject == go) Stop(_routines[i]);
    }

    internal void RunFrame()
    {
        long frame = _world.Time.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.YieldFrame >= frame) continue;
            bool ready = r.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameTime => _world.Time.Time >= r.WaitUntilTime - 1e-6,
                WaitKind.RealTime => _world.Time.RealTime >= r.WaitUntilTime - 1e-6,
                WaitKind.Condition => Test(r),
                WaitKind.Routine => !r.Awaited!.IsRunning,
                _ => false,
            };
            if (ready) Advance(r);
        }
        Compact();
    }

    internal void RunEndOfFrame() => RunKind(WaitKind.EndOfFrame);

    internal void RunAfterPhysicsStep() => RunKind(WaitKind.PhysicsStep);

    private void RunKind(WaitKind kind)
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Kind == kind) Advance(r);
        }
    }

    private bool Test(Routine r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }
    }

    /// <summary>Moves the routine on until it yields a wait or ends.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }
            if (!r.IsRunning) return; // Stopped from inside its own body.
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.IsRunning = false;
                    _dirty = true;
                    return;
                }
                continue; // Resume the outer routine at once, as the nested one finished.
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it should go on at once (a nested routine).</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        r.YieldFrame = _world.Time.FrameCount;
        r.Condition = null;
        r.Awaited = null;
        switch (yielded)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                return true;
            case WaitSeconds s:
                r.Kind = WaitKind.GameTime;
                r.WaitUntilTime = _world.Time.Time + s.Seconds;
                return true;
            case WaitRealSeconds s:
                r.Kind = WaitKind.RealTime;
                r.WaitUntilTime = _world.Time.RealTime + s.Seconds;
                return true;
            case WaitUntil u:
                r.Kind = WaitKind.Condition;
                r.Condition = u.Condition;
                return true;
            case WaitEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                return true;
            case WaitPhysicsStep:
                r.Kind = WaitKind.PhysicsStep;
                return true;
            case Routine other:
                if (!other.IsRunning) return false;
                r.Kind = WaitKind.Routine;
                r.Awaited = other;
                return true;
            case IEnumerator nested:
                r.Stack.Push(nested);
                return false;
            default:
                // Any other value waits one frame, so a stray yield never stalls a routine.
                r.Kind = WaitKind.NextFrame;
                return true;
        }
    }

    private void Fail(Routine r, Exception e)
    {
        _world.Log.Error($"Routine '{r.Name}' on '{r.Owner.Name}' threw and was stopped: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        Stop(r);
    }

    /// <summary>Drops ended routines from the list; the records of detached ones go back to the pool.</summary>
    private void Compact()
    {
        if (!_dirty) return;
        int write = 0;
        for (int read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.IsRunning)
            {
                _routines[write++] = r;
                continue;
            }
            if (r.IsDetached)
            {
                r.Release();
                _detachedPool.Push(r);
            }
        }
        _routines.RemoveRange(write, _routines.Count - write);
        _dirty = false;
    }
}
