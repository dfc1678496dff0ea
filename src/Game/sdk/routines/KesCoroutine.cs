using System.Collections;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>Runs one routine on the worker, one step per resume, and reports how it ended.</summary>
public sealed class KesCoroutine
{
    private readonly IEnumerator? _iEnumerator;
    private bool _running;
    private bool _paused;
    private bool _stopped;

    public KesCoroutine(IEnumerator? routine, Action<bool>? callback = null) : this("", routine, callback)
    {
    }

    public KesCoroutine(string key, IEnumerator? routine, Action<bool>? callback = null)
    {
        Key = key ?? "";
        _iEnumerator = routine;
        Callback = callback;
    }

    public string Key { get; }
    public Action<bool>? Callback { get; }
    public bool Running => _running;
    public bool Paused => _paused;

    /// <summary>Raised once when the routine ends: isStopped is true when it was stopped.</summary>
    public event Action<KesCoroutine, bool>? Finished;

    public void Start()
    {
        _running = true;
        CoroutineWorker.Instance.StartRoutine(Run(), "KesCoroutine " + Key);
    }

    public void Stop()
    {
        _running = false;
        _stopped = true;
    }

    public void Pause() => _paused = true;

    public void Resume() => _paused = false;

    private IEnumerator Run()
    {
        // The registry entry exists before the routine's first step, which comes next frame.
        yield return null;
        while (_running)
        {
            if (_paused)
            {
                yield return null;
                continue;
            }
            if (!TryAdvance(out object? instruction))
            {
                _running = false;
                break;
            }
            yield return instruction;
        }
        Callback?.Invoke(_stopped);
        Finished?.Invoke(this, _stopped);
    }

    /// <summary>
    /// One step of the wrapped routine. A routine that throws is logged and counts as ended, so its key
    /// leaves the registry instead of blocking later starts under it.
    /// </summary>
    private bool TryAdvance(out object? instruction)
    {
        instruction = null;
        if (_iEnumerator is null) return false;
        try
        {
            if (!_iEnumerator.MoveNext()) return false;
            instruction = _iEnumerator.Current;
            return true;
        }
        catch (Exception e)
        {
            if (World.HasCurrent)
                World.Current.Log.Error($"Routine '{Key}' threw and was ended: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return false;
        }
    }
}
