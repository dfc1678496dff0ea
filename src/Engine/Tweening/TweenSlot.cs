namespace Zovanteer.Engine.Tweening;

/// <summary>
/// The one running tween of something a component animates (its scale, a colour, a timer). Starting a tween in
/// the slot (<see cref="Tween.InSlot"/>) first ends the one running there, quietly as <see cref="Tween.Kill"/>
/// does: its completion does not run. A tween that ends by itself frees the slot, and an ended tween's handle
/// never touches a later tween that reuses its pooled record. A component makes its slots once; starting
/// tweens in them allocates nothing.
/// </summary>
public sealed class TweenSlot
{
    private Tween _running;

    /// <summary>The tween running in the slot; an ended handle (not active) once the slot is free.</summary>
    public Tween Running => _running;

    /// <summary>True while the slot's tween runs.</summary>
    public bool IsActive => _running.IsActive;

    /// <summary>Ends the running tween quietly (or completes it first) and frees the slot.</summary>
    public void Kill(bool complete = false)
    {
        var running = _running;
        _running = default; // a completion that starts the next tween here keeps it
        running.Kill(complete);
    }

    internal void Take(Tween tween)
    {
        if (tween == _running) return;
        var previous = _running;
        _running = tween;
        previous.Kill();
    }
}
