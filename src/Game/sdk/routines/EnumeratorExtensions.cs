/*
 * Forwards every call to CoroutineController and holds no state of its own, so an IEnumerator or
 * Action can be scheduled straight from the call site. The routine methods pass their arguments
 * through unchanged, while the action methods fix some options themselves.
 */
using System.Collections;

namespace Zovanteer.Sdk;

/// <summary>Call-site shorthands for the routine runner.</summary>
public static class EnumeratorExtensions
{
    public static void StartCoroutine(this IEnumerator routine, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        CoroutineController.StartCoroutine(routine, overrideIfExists, onFinished);

    public static void StartCoroutine(this IEnumerator routine, string key, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        CoroutineController.StartCoroutine(routine, key, overrideIfExists, onFinished);

    public static void StopCoroutine(this IEnumerator routine) => CoroutineController.StopCoroutine(routine);

    /// <summary>Stops by the key alone; the routine it is called on plays no part.</summary>
    public static void StopCoroutine(this IEnumerator routine, string key) => CoroutineController.StopCoroutine(key);
}

public static class ActionExtensions
{
    /// <summary>
    /// Passes ignoreTimeScale as true, a choice the caller cannot change from here.
    /// </summary>
    public static void DoAfterFixedUpdate(this Action action, string? key = null) =>
        CoroutineController.DoAfterFixedUpdate(action, key, ignoreTimeScale: true);

    public static void DoAfterCondition(this Action action, Func<bool> predicate, string? key = null) =>
        CoroutineController.DoAfterCondition(predicate, action, key);

    /// <summary>
    /// The controller takes the time first and the action second. Overriding is always off here, so
    /// a caller that needs it calls the controller directly.
    /// </summary>
    public static void DoAfterGivenTime(this Action action, float time, string? key = null) =>
        CoroutineController.DoAfterGivenTime(time, action, key, overrideIfExists: false, ignoreTimeScale: true);
}
