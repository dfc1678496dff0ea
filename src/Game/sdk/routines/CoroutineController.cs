/*
 * Runs iterators as routines under string keys, holding one registered entry per key in a static
 * dictionary. Direct starts and keyed delayed calls meet in RegisterAndStart, which starts the
 * entry, stores it and announces it. An entry leaves through StopCoroutine when stopped by key, or
 * through OnEntryFinished when it runs to its end. Delayed calls without a key skip this registry
 * and are handed straight to the CoroutineWorker, which also mirrors the registered keys by
 * listening to the two static events.
 */
using System.Collections;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>The process-wide registry of keyed routines, with delayed calls.</summary>
public static class CoroutineController
{
    /// <summary>
    /// Static property initializers run before this body, so Reset has a dictionary to clear from
    /// the moment it is registered.
    /// </summary>
    static CoroutineController() => EngineStatics.RegisterReset(Reset);

    public static Dictionary<string, KesCoroutine> Coroutines { get; } = new();

    public static KesLog Log { get; } = new("CoroutineController", DebugLevels.Warning);

    /// <summary>The routine name of delayed calls made without a key.</summary>
    public const string DelayedCallName = "DelayedCall";

    public static event Action<KesCoroutine>? CoroutineStarted;

    /// <summary>
    /// Raised after the entry has left the dictionary, so a handler finds the key free; the flag is
    /// true for a stop by key and false for a natural end.
    /// </summary>
    public static event Action<KesCoroutine, bool>? CoroutineFinished;

    /// <summary>
    /// Entries are dropped without Stop or CoroutineFinished, and listeners must subscribe again;
    /// CoroutineWorker clears its own instance on reset, so its next use creates a new listener.
    /// </summary>
    private static void Reset()
    {
        Coroutines.Clear();
        CoroutineStarted = null;
        CoroutineFinished = null;
    }

    public static void StartCoroutine(IEnumerator? routine, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        StartCoroutine(routine, null, overrideIfExists, onFinished);

    /// <summary>
    /// Without the override, a taken key leaves the running routine alone and discards the new one
    /// together with its onFinished.
    /// </summary>
    public static void StartCoroutine(IEnumerator? routine, string? key, bool overrideIfExists = false, Action<bool>? onFinished = null)
    {
        key ??= DeriveKey(routine);
        if (Coroutines.ContainsKey(key))
        {
            if (!overrideIfExists)
            {
                Log.Error(string.Format("Coroutine ALREADY exists! Key: {0}\nHint: You can override it or if you want multiple instances then give this coroutine a key!", key));
                return;
            }
            Log.Info(string.Format("Coroutine already exists! It will be OVERRIDEN! Key: {0}", key));
            // The old entry's finish is announced before the new one's start, so a listener that
            // mirrors keys removes one and adds one.
            StopCoroutine(key);
        }
        RegisterAndStart(routine, key, onFinished);
    }

    /// <summary>
    /// An unknown key is logged as an error, not thrown; callers that are unsure test Coroutines
    /// first.
    /// </summary>
    public static void StopCoroutine(string key)
    {
        if (Coroutines.TryGetValue(key, out var entry))
        {
            entry.Stop();
            Coroutines.Remove(key);
            CoroutineFinished?.Invoke(entry, true);
            Log.Debug("Coroutine is STOPPED! Key: " + key);
        }
        else
        {
            Log.Error("Coroutine does NOT exist! Key: " + key);
        }
    }

    public static void StopCoroutine(IEnumerator? routine)
    {
        // A null routine would otherwise derive the empty key and log an error.
        if (routine is null) return;
        StopCoroutine(DeriveKey(routine));
    }

    public static bool IsCoroutineRunning(string key) => Coroutines.TryGetValue(key, out var entry) && entry.Running;

    /// <summary>
    /// Matches by derived key, not by instance: another routine from the same method answers true,
    /// while one started under a custom key is not found.
    /// </summary>
    public static bool IsCoroutineRunning(IEnumerator? routine) => IsCoroutineRunning(DeriveKey(routine));

    public static void DoAfterGivenTime(float time, Action action, string? key = null, bool overrideIfExists = false, bool ignoreTimeScale = true)
    {
        var worker = CoroutineWorker.Instance;
        var routine = DelayedCall.AfterTime(worker.DelayedCalls, time, ignoreTimeScale, action);
        if (key is null) worker.StartDetachedRoutine(routine, DelayedCallName);
        else StartCoroutine(routine, key, overrideIfExists);
    }

    /// <summary>
    /// Waits for a duration of one fixed step. A repeated key replaces the pending call, whereas
    /// DoAfterGivenTime by default keeps the pending one and logs an error.
    /// </summary>
    public static void DoAfterFixedUpdate(Action action, string? key = null, bool ignoreTimeScale = true)
    {
        float step = World.Current.Time.FixedStep;
        var worker = CoroutineWorker.Instance;
        var routine = DelayedCall.AfterTime(worker.DelayedCalls, step, ignoreTimeScale, action);
        if (key is null) worker.StartDetachedRoutine(routine, DelayedCallName);
        else RegisterReplacing(routine, key);
    }

    public static void DoAfterCondition(Func<bool> predicate, Action? action, string? key = null)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var worker = CoroutineWorker.Instance;
        var routine = DelayedCall.AfterCondition(worker.DelayedCalls, predicate, action);
        if (key is null) worker.StartDetachedRoutine(routine, DelayedCallName);
        else RegisterReplacing(routine, key);
    }

    /// <summary>
    /// The key a routine gets without one: its defining class's name followed by its own name, the same for
    /// every routine of one kind; empty for no routine or a routine without a defining class.
    /// </summary>
    public static string DeriveKey(IEnumerator? routine)
    {
        if (routine is null) return "";
        var type = routine.GetType();
        var owner = type.DeclaringType;
        if (owner is null) return "";
        // PopupManager's OpenFromQueue gives "PopupManagerOpenFromQueue". Namespace, instance and
        // arguments play no part, so two managers would share this key.
        return owner.Name + RoutineName(type.Name);
    }

    /// <summary>Compiler-made iterators are named "&lt;Method&gt;d__N"; local functions add their outer method.</summary>
    private static string RoutineName(string typeName)
    {
        if (typeName.Length == 0 || typeName[0] != '<') return typeName;
        // "<Outer>d__5" is cut at its last '>' and becomes "Outer"; "<<Outer>g__Inner|5_0>d"
        // becomes "Outerg__Inner|5_0", then loses everything from the bar on.
        int end = typeName.LastIndexOf('>');
        string inner = (end > 0 ? typeName[..end] : typeName).Replace("<", "").Replace(">", "");
        int bar = inner.IndexOf('|');
        return bar >= 0 ? inner[..bar] : inner;
    }

    /// <summary>
    /// Keyed delayed calls skip the existence test; a key still running is stopped first, so the old entry's
    /// end can never remove the new one from the registry.
    /// </summary>
    private static void RegisterReplacing(IEnumerator routine, string key)
    {
        if (Coroutines.ContainsKey(key)) StopCoroutine(key);
        RegisterAndStart(routine, key, null);
    }

    /// <summary>
    /// The key must be free on entry: the indexer overwrites silently, and a replaced entry would
    /// run on with no key to stop it by.
    /// </summary>
    private static void RegisterAndStart(IEnumerator? routine, string key, Action<bool>? onFinished)
    {
        Log.Debug("Coroutine will be started. Key: " + key);
        var entry = new KesCoroutine(key, routine, onFinished);
        entry.Finished += OnEntryFinished;
        entry.Start();
        Coroutines[key] = entry;
        CoroutineStarted?.Invoke(entry);
    }

    private static void OnEntryFinished(KesCoroutine entry, bool isStopped)
    {
        entry.Finished -= OnEntryFinished;
        // StopCoroutine removes the entry and raises CoroutineFinished itself, so going on here
        // would report the same end twice.
        if (isStopped) return;
        if (!Coroutines.TryGetValue(entry.Key, out var registered))
        {
            Log.Error("Coroutine does NOT exist! Key: " + entry.Key);
            return;
        }
        if (!ReferenceEquals(registered, entry)) return;
        Coroutines.Remove(entry.Key);
        CoroutineFinished?.Invoke(entry, false);
    }
}
