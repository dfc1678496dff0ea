using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;

namespace Zovanteer.Sdk;

/// <summary>
/// An on/off switch: a knob that slides between two markers and a fill that shows the state. Every state
/// change raises <see cref="OnClick"/> and then <see cref="SwitchedOn"/> or <see cref="SwitchedOff"/>.
/// Its motion runs on real time.
/// </summary>
public sealed class SliderButton : Behaviour, IPointerClickReceiver
{
    public const float KnobDuration = 0.5f;
    public const float FillDuration = 0.58f;

    private readonly TweenSlot _enabledKnobTween = new();
    private readonly TweenSlot _disabledKnobTween = new();
    private readonly TweenSlot _fillTween = new();

    /// <summary>The filled picture whose fill amount shows the state.</summary>
    public Picture? ActiveImage { get; set; }

    public Transform? EnabledPosition { get; set; }

    public Transform? DisabledPosition { get; set; }

    /// <summary>Shown while on.</summary>
    public UiGraphic? EnabledKnob { get; set; }

    /// <summary>Shown while off.</summary>
    public UiGraphic? DisabledKnob { get; set; }

    public bool IsEnabled { get; private set; } = true;

    /// <summary>Raised for every click on any switch; the game's click sound listens here.</summary>
    public static event Action<SliderButton>? AnyClicked;

    static SliderButton() => Zovanteer.Engine.Hosting.EngineStatics.RegisterReset(static () => AnyClicked = null);

    public UiEvent OnClick { get; } = new();

    public UiEvent SwitchedOn { get; } = new();

    public UiEvent SwitchedOff { get; } = new();

    /// <summary>Takes a state without motion; its events fire too.</summary>
    public void Initialize(bool isEnabled)
    {
        IsEnabled = isEnabled;
        SetState(isEnabled, instant: true);
    }

    public void SwitchState()
    {
        IsEnabled = !IsEnabled;
        SetState(IsEnabled, instant: false);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Primary) return;
        AnyClicked?.Invoke(this);
        SwitchState();
    }

    public void SetState(bool isEnabled, bool instant)
    {
        IsOpened(isEnabled);
        var marker = isEnabled ? EnabledPosition : DisabledPosition;
        float fill = isEnabled ? 1f : 0f;
        _enabledKnobTween.Kill();
        _disabledKnobTween.Kill();
        _fillTween.Kill();
        if (instant)
        {
            if (marker is not null)
            {
                MoveKnobX(EnabledKnob, marker.Position.X);
                MoveKnobX(DisabledKnob, marker.Position.X);
            }
            if (ActiveImage.IsAlive()) ActiveImage!.FillAmount = fill;
            return;
        }
        if (marker is not null)
        {
            if (EnabledKnob.IsAlive()) EnabledKnob!.Transform.TweenPositionX(marker.Position.X, KnobDuration).OnRealTime().InSlot(_enabledKnobTween);
            if (DisabledKnob.IsAlive()) DisabledKnob!.Transform.TweenPositionX(marker.Position.X, KnobDuration).OnRealTime().InSlot(_disabledKnobTween);
        }
        if (ActiveImage.IsAlive()) ActiveImage!.TweenFillAmount(fill, FillDuration).OnRealTime().InSlot(_fillTween);
    }

    /// <summary>Shows the knob of the state and raises the events.</summary>
    public void IsOpened(bool status)
    {
        if (EnabledKnob.IsAlive()) EnabledKnob!.GameObject.SetActive(status);
        if (DisabledKnob.IsAlive()) DisabledKnob!.GameObject.SetActive(!status);
        OnClick.Invoke(World.Log);
        if (status) SwitchedOn.Invoke(World.Log);
        else SwitchedOff.Invoke(World.Log);
    }

    private static void MoveKnobX(UiGraphic? knob, float x)
    {
        if (!knob.IsAlive()) return;
        var p = knob!.Transform.Position;
        knob.Transform.Position = new System.Numerics.Vector3(x, p.Y, p.Z);
    }
}
