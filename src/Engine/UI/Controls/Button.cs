using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.UI;

public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// A pressable control: raises <see cref="Clicked"/> when the primary pointer is pressed and released over
/// it while it is interactable, and tints its target graphic by state. The tint goes to the graphic's
/// <see cref="UiGraphic.Tint"/>, so the graphic's own colour stays free for fades.
/// </summary>
public sealed class Button : Behaviour, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver, IPointerEnterReceiver, IPointerExitReceiver
{
    private bool _pointerDown;
    private bool _pointerInside;
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeElapsed;
    private bool _hasAppliedState;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the first graphic on the button's object when not set.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds of real time a tint change takes; 0 switches at once.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    public UiEvent Clicked { get; } = new();

    public ButtonState State { get; private set; } = ButtonState.Normal;

    /// <summary>Interactable, live, and allowed by the canvas groups above it.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiTree.GroupsAt(Transform).Interactable;

    /// <summary>Clicks the button from code, as a pointer would; nothing happens when it is not interactable.</summary>
    public void Press()
    {
        if (IsInteractable) Clicked.Invoke(World.Log);
    }

    protected internal override void OnCreated()
    {
        TargetGraphic ??= GameObject.Get<UiGraphic>();
    }

    protected internal override void OnEnabled() => ApplyState(instant: true);

    protected internal override void OnDisabled()
    {
        _pointerDown = false;
        _pointerInside = false;
        State = ButtonState.Normal;
        _hasAppliedState = false;
        if (TargetGraphic.IsAlive()) TargetGraphic!.Tint = NormalColor;
    }

    protected internal override void OnFrame()
    {
        ApplyState(instant: false);
        if (_fadeElapsed >= FadeDuration || !TargetGraphic.IsAlive()) return;
        _fadeElapsed += World.Time.RealDelta;
        float t = FadeDuration <= 0f ? 1f : Math.Clamp(_fadeElapsed / FadeDuration, 0f, 1f);
        TargetGraphic!.Tint = Color.Lerp(_fadeFrom, _fadeTo, t);
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (e.Button != PointerButton.Primary) return;
        _pointerDown = true;
        ApplyState(instant: false);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (e.Button != PointerButton.Primary) return;
        _pointerDown = false;
        ApplyState(instant: false);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button == PointerButton.Primary) Press();
    }

    public void OnPointerEnter(PointerEvent e)
    {
        _pointerInside = true;
        ApplyState(instant: false);
    }

    public void OnPointerExit(PointerEvent e)
    {
        _pointerInside = false;
        ApplyState(instant: false);
    }

    private ButtonState CurrentState()
    {
        if (!IsInteractable) return ButtonState.Disabled;
        if (_pointerDown && _pointerInside) return ButtonState.Pressed;
        return _pointerInside ? ButtonState.Highlighted : ButtonState.Normal;
    }

    private Color ColorOf(ButtonState state) => state switch
    {
        ButtonState.Highlighted => HighlightedColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Starts a tint fade when the state (or its colour) changed.</summary>
    private void ApplyState(bool instant)
    {
        var state = CurrentState();
        var target = ColorOf(state);
        if (_hasAppliedState && state == State && target == _fadeTo) return;
        State = state;
        _hasAppliedState = true;
        if (!TargetGraphic.IsAlive()) return;
        _fadeFrom = TargetGraphic!.Tint;
        _fadeTo = target;
        if (instant || FadeDuration <= 0f)
        {
            _fadeElapsed = FadeDuration;
            TargetGraphic.Tint = target;
        }
        else
        {
            _fadeElapsed = 0f;
        }
    }
}
