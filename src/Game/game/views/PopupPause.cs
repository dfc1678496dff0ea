using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// Pauses the game (time scale 0) while popups are shown and gives the time scale it found back once all
/// popups have closed. Popups themselves move on real time.
/// </summary>
public sealed class PopupPause : Behaviour
{
    private PopupManager? _popups;
    private Action<string>? _onOpening;
    private Action? _onAllClosed;
    private float _resumeScale = 1f;

    public bool IsPaused { get; private set; }

    protected override void OnCreated()
    {
        _popups = Nav.Popup;
        if (_popups is null) return;
        _popups.Opening += _onOpening = _ => Pause();
        _popups.AllPopupsClosed += _onAllClosed = Resume;
    }

    protected override void OnDestroyed()
    {
        if (_popups is null) return;
        _popups.Opening -= _onOpening;
        _popups.AllPopupsClosed -= _onAllClosed;
        Resume();
    }

    private void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        _resumeScale = World.Time.Scale;
        World.Time.Scale = 0f;
    }

    private void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        World.Time.Scale = _resumeScale;
    }
}
