using System.Collections;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Counts a text from one scientific number to another over a given time.</summary>
public sealed class ScientificNumberAnimator : IDisposable
{
    public static readonly ScientificFloatFormatter DefaultFormatter = static value => value.Beautify(2);

    private Routine? _updateRoutine;

    /// <param name="text">The text component: its routines run the count.</param>
    /// <param name="setText">Puts a string into the text.</param>
    /// <param name="value">The starting value; the animator counts on its own copy, so the caller's object is left alone.</param>
    public ScientificNumberAnimator(Behaviour text, Action<string> setText, ScientificFloat value, ScientificFloatFormatter? formatter = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(setText);
        ArgumentNullException.ThrowIfNull(value);
        Behaviour = text;
        SetText = setText;
        Value = ScientificFloat.FromParts((value.Prefix, value.Power));
        Formatter = formatter ?? DefaultFormatter;
        SetFormat(Formatter);
    }

    /// <summary>Raised when a count ends, and by <see cref="Dispose"/>.</summary>
    public event Action? UpdateComplete;

    public Behaviour Behaviour { get; }

    public Action<string> SetText { get; }

    public ScientificFloatFormatter Formatter { get; private set; }

    /// <summary>The shown value; it changes in place while counting.</summary>
    public ScientificFloat Value { get; }

    public bool IsUpdating => _updateRoutine is not null;

    /// <summary>Uses the formatter (the default one for none) and shows the value with it.</summary>
    public void SetFormat(ScientificFloatFormatter? formatter)
    {
        Formatter = formatter ?? DefaultFormatter;
        Show();
    }

    public ScientificFloat GetValue() => Value;

    /// <summary>
    /// Counts from the current value to <paramref name="to"/> over <paramref name="timer"/> seconds of game
    /// time, replacing a count in progress; a timer of 0 or less jumps at once. onComplete runs when a count
    /// ends (a replaced count's onComplete runs when the count that replaced it ends).
    /// </summary>
    public void UpdateValue(ScientificFloat to, float timer, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(to);
        ScientificFloat difference = to - Value;

        Action? handler = null;
        handler = () =>
        {
            UpdateComplete -= handler;
            onComplete?.Invoke();
        };
        UpdateComplete += handler;

        if (_updateRoutine is not null)
        {
            Behaviour.StopRoutine(_updateRoutine);
            _updateRoutine = null;
        }

        if (timer > 0f) _updateRoutine = Behaviour.StartRoutine(Count(difference, to, timer), nameof(UpdateValue));
        else Finish(to);
    }

    /// <summary>Raises <see cref="UpdateComplete"/> so a pending onComplete still runs; a count in progress goes on.</summary>
    public void Dispose() => UpdateComplete?.Invoke();

    private IEnumerator Count(ScientificFloat difference, ScientificFloat to, float totalTime)
    {
        float remaining = totalTime;
        while (remaining > 0f)
        {
            yield return null;
            float delta = Behaviour.World.Time.Delta;
            remaining -= delta;
            // Written into Value in place: a frame of counting makes no new numbers.
            var fraction = ScientificParts.FromDouble(delta / (double)totalTime);
            var step = ScientificParts.Multiply(difference.Prefix, difference.Power, fraction.Prefix, fraction.Power);
            Value.Assign(AddInPlaceParts(step));
            Show();
        }
        _updateRoutine = null;
        Finish(to);
    }

    private (float Prefix, int Power) AddInPlaceParts((float Prefix, int Power) step)
    {
        if (!ScientificParts.AreFarApart(Value.Power, step.Power))
            return ScientificParts.Add(Value.Prefix, Value.Power, step.Prefix, step.Power);
        return ScientificParts.FirstDominates(step.Prefix, step.Power, Value.Prefix, Value.Power)
            ? step
            : (Value.Prefix, Value.Power);
    }

    // The routine is forgotten before the notice, so an onComplete that starts the next count keeps it.
    private void Finish(ScientificFloat to)
    {
        Value.Assign((to.Prefix, to.Power));
        Show();
        UpdateComplete?.Invoke();
    }

    private void Show() => SetText(Formatter(Value));
}
