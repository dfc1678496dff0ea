/*
 * Plays one animation graph and keeps everything that changes during playback: parameter values,
 * current state, its time and the running fade. Game code sets parameters or calls PlayState; each
 * late frame Evaluate advances the clocks, lets ChooseTransition pick a route, and Enter switches
 * state. The clip is then sampled into _pose, mixed with _fadeFrom if a fade runs, and written
 * through _output to the skeleton. Rigs run last because they correct bones the clip has just
 * placed. Declare the graph's parameters before assigning it, since the value arrays are sized at
 * that moment.
 */
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimationGraph"/> on a humanoid skeleton each late frame: takes at most one
/// transition, samples the state's clip (cross-fading from the pose it left), poses the bones, then applies
/// the rigs found below it. Unknown parameter names are ignored with one warning per name.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Rigs add and remove themselves as they are enabled and disabled, and are solved in the order
    /// they registered.
    /// </summary>
    private readonly List<Rig> _rigs = new();
    /// <summary>
    /// Three separate buffers are needed: _pose holds the current state's sample, _fadeFrom the
    /// snapshot taken on entering it, and _output the mix last sent to the skeleton. Rig
    /// corrections go to the bones directly and are not part of _output.
    /// </summary>
    private readonly SkeletonPose _pose = new();
    private readonly SkeletonPose _fadeFrom = new();
    private readonly SkeletonPose _output = new();
    private HashSet<string>? _warned;
    private AnimationGraph? _graph;
    /// <summary>
    /// Both arrays are indexed by parameter position and have the full length. Float parameters
    /// live in _floats; ints, bools and triggers live in _ints, with 0 meaning false or not set.
    /// </summary>
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private AnimatorState? _state;
    private float _stateTime;
    private float _fadeElapsed;
    private float _fadeDuration;

    public Animator() { }

    public Animator(AnimationGraph graph, HumanoidSkeleton? skeleton = null)
    {
        Skeleton = skeleton;
        // Goes through the property, which builds the value arrays and enters the entry state.
        Graph = graph;
    }

    public HumanoidSkeleton? Skeleton { get; set; }

    /// <summary>Setting a graph resets the parameters to their initial values and enters the entry state.</summary>
    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            int n = value?.Parameters.Count ?? 0;
            // New arrays per animator keep animators on the same graph independent. A null graph
            // gives empty arrays and no state.
            _floats = new float[n];
            _ints = new int[n];
            for (int i = 0; i < n; i++)
            {
                var p = value!.Parameters[i];
                _floats[i] = p.Default;
                _ints[i] = (int)p.Default;
            }
            // Set directly instead of through Enter, so a new graph starts without a fade.
            _state = value?.EntryState;
            _stateTime = 0f;
            _fadeDuration = _fadeElapsed = 0f;
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => _state;
    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds since the current state was entered (scaled by the speeds).</summary>
    public float StateTime => _stateTime;

    /// <summary>Share of the current clip played; 1 after one pass.</summary>
    public float NormalizedTime => _state?.Clip is { } clip ? _stateTime / clip.Length : float.PositiveInfinity;

    /// <summary>
    /// A duration of zero or less is false from the start, which also keeps Evaluate from dividing
    /// by zero.
    /// </summary>
    public bool IsFading => _fadeElapsed < _fadeDuration;

    public bool IsInState(string name) => _state is not null && _state.Name == name;

    // Parameters -----------------------------------------------------------------------------------------

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is cancelled.</summary>
    public void Trigger(string name)
    {
        if (Find(name, AnimatorParameterKind.Trigger, out int i)) _ints[i] = 1;
    }

    public void CancelTrigger(string name)
    {
        if (Find(name, AnimatorParameterKind.Trigger, out int i)) _ints[i] = 0;
    }

    /// <summary>
    /// Reading does not reset the trigger.
    /// </summary>
    public bool IsTriggerSet(string name) => Find(name, AnimatorParameterKind.Trigger, out int i) && _ints[i] != 0;

    public void SetFloatParam(string name, float value)
    {
        if (Find(name, AnimatorParameterKind.Float, out int i)) _floats[i] = value;
    }

    public void SetIntParam(string name, int value)
    {
        if (Find(name, AnimatorParameterKind.Int, out int i)) _ints[i] = value;
    }

    public void SetBoolParam(string name, bool value)
    {
        if (Find(name, AnimatorParameterKind.Bool, out int i)) _ints[i] = value ? 1 : 0;
    }

    /// <summary>
    /// The getters fall back to 0 or false when the name is unknown or has another kind, after the
    /// same single warning as the setters.
    /// </summary>
    public float FloatParam(string name) => Find(name, AnimatorParameterKind.Float, out int i) ? _floats[i] : 0f;
    public int IntParam(string name) => Find(name, AnimatorParameterKind.Int, out int i) ? _ints[i] : 0;
    public bool BoolParam(string name) => Find(name, AnimatorParameterKind.Bool, out int i) && _ints[i] != 0;

    // States ---------------------------------------------------------------------------------------------

    /// <summary>Jumps to a state by name, fading over the given seconds (0 cuts). False when there is no such state.</summary>
    public bool PlayState(string name, float fadeSeconds = 0f)
    {
        var state = _graph?.FindState(name);
        if (state is null)
        {
            WarnOnce(name, $"has no state \"{name}\"");
            return false;
        }
        // Skips conditions and exit times, and leaves set triggers as they are. Playing the
        // current state again restarts it.
        Enter(state, fadeSeconds);
        return true;
    }

    /// <summary>Advances the state machine and poses the skeleton; the late frame calls this.</summary>
    public void Evaluate(float deltaSeconds)
    {
        // Without a state nothing is posed and this animator solves no rigs.
        if (_state is null) return;
        float step = deltaSeconds * Speed * _state.Speed;
        _stateTime += step;
        // Fades run on unscaled time: with Speed 0.5, a 0.1 second frame moves a state of speed 1
        // by 0.05 but the fade by 0.1. A fade therefore still finishes while Speed is 0.
        _fadeElapsed += deltaSeconds;

        // Chosen after the clock has advanced, so an exit time reached in this frame counts now.
        var next = ChooseTransition();
        if (next is not null)
        {
            // Without this reset the trigger would still be set next frame and could fire another
            // transition.
            ConsumeTriggers(next);
            Enter(next.To, next.FadeSeconds);
        }

        var skeleton = Skeleton;
        if (skeleton is not null)
        {
            // After a transition this already samples the new state at time 0. A state without a
            // clip must reset the buffer, or the previous state's sample would remain in it.
            if (_state.Clip is { } clip) clip.Sample(_stateTime, _pose);
            else _pose.Reset();
            // The share grows from 0 to 1: 0.05 seconds into a 0.2 second fade it is 0.25, so a
            // quarter of the new pose shows. On the frame of the transition it is 0 and the old
            // pose is kept.
            if (IsFading) _output.Blend(_fadeFrom, _pose, _fadeElapsed / _fadeDuration);
            else _output.CopyFrom(_pose);
            skeleton.Apply(_output);
        }

        for (int i = 0; i < _rigs.Count; i++) _rigs[i].Solve();
    }

    internal void AddRig(Rig rig)
    {
        // Registering twice would solve the rig twice per frame, so repeats are ignored.
        if (!_rigs.Contains(rig)) _rigs.Add(rig);
    }

    internal void RemoveRig(Rig rig) => _rigs.Remove(rig);

    protected internal override void OnLateFrame() => Evaluate(World.Time.FrameDelta);

    /// <summary>
    /// Before anything has been posed, _output is the rest pose, so a first fade starts from there.
    /// Resetting the state time makes exit times count from this entry.
    /// </summary>
    private void Enter(AnimatorState state, float fadeSeconds)
    {
        // The fade starts from the pose shown now, so an interrupted fade does not jump.
        _fadeFrom.CopyFrom(_output);
        _state = state;
        _stateTime = 0f;
        _fadeElapsed = 0f;
        _fadeDuration = fadeSeconds;
    }

    private AnimatorTransition? ChooseTransition()
    {
        // A current state exists only when a graph is set, since states come from the graph's
        // entry state or from its lookup by name.
        var graph = _graph!;
        var any = graph.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Otherwise a condition that stays true, such as a held bool, would restart the state
            // every frame. A state's own transition back to itself is not held to this rule.
            if (t.To == _state && !t.CanRestartSelf) continue;
            if (CanFire(t)) return t;
        }
        var own = _state!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (CanFire(own[i])) return own[i];
        return null;
    }

    private bool CanFire(AnimatorTransition t)
    {
        // Checked first, so a trigger set too early stays set and fires once the clip has played
        // far enough.
        if (t.ExitTime >= 0f && NormalizedTime < t.ExitTime) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            bool holds = c.Test switch
            {
                ConditionTest.TriggerSet or ConditionTest.IsTrue => _ints[c.Parameter] != 0,
                ConditionTest.IsFalse => _ints[c.Parameter] == 0,
                ConditionTest.Greater => Value(c.Parameter) > c.Threshold,
                ConditionTest.Less => Value(c.Parameter) < c.Threshold,
                ConditionTest.EqualTo => _ints[c.Parameter] == (int)c.Threshold,
                ConditionTest.NotEqualTo => _ints[c.Parameter] != (int)c.Threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    /// <summary>
    /// Lets Greater and Less serve both numeric kinds by reading the array that holds the
    /// parameter's value.
    /// </summary>
    private float Value(int parameter) =>
        _graph!.Parameters[parameter].Kind == AnimatorParameterKind.Float ? _floats[parameter] : _ints[parameter];

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        // Clears only the triggers this transition tested; others stay set for later transitions.
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].Test == ConditionTest.TriggerSet) _ints[conditions[i].Parameter] = 0;
    }

    private bool Find(string name, AnimatorParameterKind kind, out int index)
    {
        if (_graph is null || !_graph.TryFindParameter(name, out index))
        {
            // The lookup is skipped when there is no graph, so the out value must be assigned
            // here. Callers use the index only when the result is true.
            index = -1;
            WarnOnce(name, $"has no parameter \"{name}\"");
            return false;
        }
        if (_graph.Parameters[index].Kind != kind)
        {
            WarnOnce(name, $"parameter \"{name}\" is a {_graph.Parameters[index].Kind}, not a {kind}");
            return false;
        }
        return true;
    }

    private void WarnOnce(string name, string problem)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        // One set serves parameters and states and outlives a graph change, so a name used wrongly
        // in both roles is reported once.
        if (!_warned.Add(name)) return;
        // Only a live animator can name its object and use its own world's log; otherwise the
        // current world's log is used, if there is one.
        if (IsAlive) World.Log.Warning($"The animator of '{GameObject.Name}' {problem}; the call is ignored.");
        else if (Scene.World.HasCurrent) Scene.World.Current.Log.Warning($"An animator {problem}; the call is ignored.");
    }
}
