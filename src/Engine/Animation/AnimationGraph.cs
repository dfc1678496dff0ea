/*
 * Describes, as plain data, which animation states exist and when to move between them; playback
 * progress and live parameter values are held by each Animator, so several can share one graph.
 * Parameters must be declared before a condition names them, because the transition builder
 * methods look names up at once and store list positions. States are created through the graph,
 * then joined by Transition or TransitionFromAny, whose result is refined with chained When and
 * AfterClip calls. Animators read the lists in the order they were filled, so the order of adding
 * transitions is their priority.
 */
namespace Zovanteer.Engine.Animation;

public enum AnimatorParameterKind
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition resets when it fires on it.</summary>
    Trigger,
}

public enum ConditionTest
{
    TriggerSet,
    IsTrue,
    IsFalse,
    Greater,
    Less,
    EqualTo,
    NotEqualTo,
}

public readonly record struct AnimatorParameter(string Name, AnimatorParameterKind Kind, float Default);

/// <summary>
/// Parameter is a position in the graph's Parameters list, so evaluation needs no name lookup.
/// Threshold matters only to the four comparison tests; the trigger and bool tests are stored with
/// 0 and do not read it.
/// </summary>
public readonly record struct AnimatorCondition(int Parameter, ConditionTest Test, float Threshold);

/// <summary>A state: a clip played at a speed (no clip: the rest pose).</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed, int index)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Index = index;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    /// <summary>
    /// Position in the owning graph's States list, which CheckOwned uses to recognise the graph's
    /// own states.
    /// </summary>
    internal int Index { get; }
    /// <summary>
    /// Tried from first to last, and the first that can fire wins, so add the more specific routes
    /// before the general ones.
    /// </summary>
    internal List<AnimatorTransition> Transitions { get; } = new();

    public override string ToString() => $"State({Name})";
}

/// <summary>A route to a state, taken when every condition holds and (with an exit time) the clip has played far enough.</summary>
public sealed class AnimatorTransition
{
    /// <summary>
    /// Kept so that condition names can be resolved and kind-checked while the transition is being
    /// built, not during playback.
    /// </summary>
    private readonly AnimationGraph _graph;
    /// <summary>
    /// All of these must hold together. With an empty list and no exit time, the transition can
    /// fire at the next evaluation.
    /// </summary>
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimationGraph graph, AnimatorState? from, AnimatorState to, float fadeSeconds)
    {
        _graph = graph;
        From = from;
        To = to;
        FadeSeconds = fadeSeconds;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public float FadeSeconds { get; }

    /// <summary>Played share of the clip (1 = once through) before the transition may fire; negative: none.</summary>
    public float ExitTime { get; private set; } = -1f;

    /// <summary>For transitions from any state: may also restart the state it leads to.</summary>
    public bool CanRestartSelf { get; private set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>
    /// These three builders fix both the test and the parameter kind it needs, so a trigger cannot
    /// be tested as a bool or the reverse. This matters because only a TriggerSet condition resets
    /// its parameter after firing.
    /// </summary>
    public AnimatorTransition WhenTriggered(string trigger) => Add(trigger, ConditionTest.TriggerSet, 0f, AnimatorParameterKind.Trigger);
    public AnimatorTransition WhenTrue(string flag) => Add(flag, ConditionTest.IsTrue, 0f, AnimatorParameterKind.Bool);
    public AnimatorTransition WhenFalse(string flag) => Add(flag, ConditionTest.IsFalse, 0f, AnimatorParameterKind.Bool);

    /// <summary>A float or int parameter compared with a threshold (Greater, Less, EqualTo, NotEqualTo).</summary>
    public AnimatorTransition When(string parameter, ConditionTest test, float threshold)
    {
        // These tests ignore the threshold and need a trigger or a bool, so they must go through
        // the builders that check for that kind.
        if (test is ConditionTest.TriggerSet or ConditionTest.IsTrue or ConditionTest.IsFalse)
            throw new ArgumentException($"Use WhenTriggered, WhenTrue or WhenFalse for {test}.", nameof(test));
        var p = _graph.Parameters[_graph.RequireParameter(parameter)];
        if (p.Kind is not (AnimatorParameterKind.Float or AnimatorParameterKind.Int))
            throw new ArgumentException($"Parameter \"{parameter}\" is a {p.Kind}; comparisons need a float or an int.", nameof(parameter));
        // The "or" joins the two tests into one pattern, so the float check covers both equality
        // tests. Equality is evaluated on the animator's int values, which do not follow later
        // changes to a float parameter.
        if (p.Kind == AnimatorParameterKind.Float && test is ConditionTest.EqualTo or ConditionTest.NotEqualTo)
            throw new ArgumentException($"Float parameter \"{parameter}\" cannot be compared for equality; use Greater or Less.", nameof(test));
        _conditions.Add(new AnimatorCondition(_graph.RequireParameter(parameter), test, threshold));
        return this;
    }

    /// <summary>Fires once the state's clip has played <paramref name="exitTime"/> of its length (1 = to the end).</summary>
    public AnimatorTransition AfterClip(float exitTime = 1f)
    {
        if (exitTime < 0f) throw new ArgumentOutOfRangeException(nameof(exitTime), exitTime, "The exit time cannot be negative.");
        // Measured in clip lengths: 0.5 on a 2 second clip holds the transition back until the
        // state time reaches 1 second. Calling this again replaces the earlier value.
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition AllowRestartingSelf()
    {
        CanRestartSelf = true;
        return this;
    }

    /// <summary>
    /// Throws on an unknown name or a wrong kind before anything is added, so a failed call leaves
    /// the conditions unchanged.
    /// </summary>
    private AnimatorTransition Add(string name, ConditionTest test, float threshold, AnimatorParameterKind kind)
    {
        int index = _graph.RequireParameter(name);
        var p = _graph.Parameters[index];
        if (p.Kind != kind) throw new ArgumentException($"Parameter \"{name}\" is a {p.Kind}, not a {kind}.", nameof(name));
        _conditions.Add(new AnimatorCondition(index, test, threshold));
        return this;
    }
}

/// <summary>
/// A small state machine description shared by animators: parameters, states with clips, and transitions
/// (from a state or from any state). The first state added is where animators start.
/// </summary>
public sealed class AnimationGraph
{
    private readonly List<AnimatorParameter> _parameters = new();
    /// <summary>
    /// Maps a name to its position in _parameters. Names are case-sensitive, and positions stay
    /// valid because parameters are only appended.
    /// </summary>
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, AnimatorState> _stateIndex = new(StringComparer.Ordinal);

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    internal List<AnimatorTransition> AnyStateTransitions { get; } = new();

    /// <summary>
    /// Filled by the first State call and replaceable afterwards. An animator reads it when the
    /// graph is assigned to it, so a later change does not move animators already running.
    /// </summary>
    public AnimatorState? EntryState { get; set; }

    public AnimationGraph Float(string name, float initial = 0f) => AddParameter(name, AnimatorParameterKind.Float, initial);
    public AnimationGraph Int(string name, int initial = 0) => AddParameter(name, AnimatorParameterKind.Int, initial);
    /// <summary>
    /// Defaults share one float field, so true is stored as 1 and false as 0; the animator turns
    /// them back into ints.
    /// </summary>
    public AnimationGraph Bool(string name, bool initial = false) => AddParameter(name, AnimatorParameterKind.Bool, initial ? 1f : 0f);
    public AnimationGraph TriggerParameter(string name) => AddParameter(name, AnimatorParameterKind.Trigger, 0f);

    public AnimatorState State(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_stateIndex.ContainsKey(name)) throw new ArgumentException($"The graph already has a state \"{name}\".", nameof(name));
        // The count before the append is the new state's position, so the state must be created
        // before it is added to the list.
        var state = new AnimatorState(name, clip, speed, _states.Count);
        _states.Add(state);
        _stateIndex[name] = state;
        EntryState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name) => _stateIndex.TryGetValue(name, out var s) ? s : null;

    public AnimatorTransition Transition(AnimatorState from, AnimatorState to, float fadeSeconds = 0.2f)
    {
        // Both ends are checked before the transition is created, so a rejected call leaves
        // neither state changed.
        CheckOwned(from);
        CheckOwned(to);
        var t = new AnimatorTransition(this, from, to, CheckFade(fadeSeconds));
        from.Transitions.Add(t);
        return t;
    }

    /// <summary>A transition checked before the current state's own, from whatever state plays.</summary>
    public AnimatorTransition TransitionFromAny(AnimatorState to, float fadeSeconds = 0.2f)
    {
        CheckOwned(to);
        // A null From marks the any-state case; the transition is kept in the graph's own list
        // instead of a state's.
        var t = new AnimatorTransition(this, null, to, CheckFade(fadeSeconds));
        AnyStateTransitions.Add(t);
        return t;
    }

    /// <summary>
    /// Lookup for playback code, which reports a miss as false; RequireParameter is the throwing
    /// version for graph building.
    /// </summary>
    public bool TryFindParameter(string name, out int index) => _parameterIndex.TryGetValue(name, out index);

    internal int RequireParameter(string name) =>
        _parameterIndex.TryGetValue(name, out int index) ? index : throw new ArgumentException($"The graph has no parameter \"{name}\"; declare it first.", nameof(name));

    private AnimationGraph AddParameter(string name, AnimatorParameterKind kind, float initial)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"The graph already has a parameter \"{name}\".", nameof(name));
        // The count is taken before the append, so the first parameter gets 0, the second 1, and
        // so on.
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, kind, initial));
        return this;
    }

    private void CheckOwned(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // The range check comes first so the list access cannot overflow. A state with index 1
        // from another graph may pass it, but then fails the comparison with the object this graph
        // holds at 1.
        if (state.Index >= _states.Count || _states[state.Index] != state)
            throw new ArgumentException($"{state} belongs to another graph.", nameof(state));
    }

    /// <summary>
    /// Written as "at least zero" so that NaN is rejected along with negative values. Zero is
    /// allowed and gives a cut.
    /// </summary>
    private static float CheckFade(float seconds) =>
        seconds >= 0f ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A fade cannot take negative time.");
}
