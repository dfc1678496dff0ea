using System.Numerics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;

namespace Zovanteer.Sdk;

/// <summary>
/// A button that squeezes while pressed and clicks only when released over itself: dragging off and back
/// before the release gives no click. Its motion runs on real time, so it works over a paused game.
/// </summary>
public sealed class KesButton : Behaviour, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver, IPointerEnterReceiver, IPointerExitReceiver
{
    public const float PressedScale = 0.9f;
    public const float ScaleDuration = 0.2f;

    private readonly TweenSlot _scaleTween = new();

    /// <summary>Raised for every click the button makes; the game's click sound listens here.</summary>
    public static event Action<KesButton>? AnyClicked;

    static KesButton() => Zovanteer.Engine.Hosting.EngineStatics.RegisterReset(static () => AnyClicked = null);

    public bool Interactable { get; set; } = true;

    /// <summary>The pointer is over the button.</summary>
    public bool IsTargeted { get; private set; }

    public bool IsPressed { get; private set; }

    public UiEvent Clicked { get; } = new();

    /// <summary>Interactable, live, and allowed by the canvas groups above it.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Clicks from code, as a release over the button would; nothing when it is not interactable.</summary>
    public void Press()
    {
        if (!IsInteractable) return;
        AnyClicked?.Invoke(this);
        Clicked.Invoke(World.Log);
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (e.Button != PointerButton.Primary || !IsInteractable) return;
        IsPressed = true;
        // A press always comes with the pointer over the button, even when no move announced it.
        IsTargeted = true;
        ScaleTo(PressedScale);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (e.Button != PointerButton.Primary) return;
        if (IsPressed && IsTargeted) Press();
        ExitButtonInteraction();
    }

    /// <summary>The standard click is suppressed: a click fires only through the release.</summary>
    public void OnPointerClick(PointerEvent e)
    {
    }

    public void OnPointerEnter(PointerEvent e) => IsTargeted = true;

    public void OnPointerExit(PointerEvent e)
    {
        IsTargeted = false;
        ExitButtonInteraction();
    }

    public void ExitButtonInteraction()
    {
        bool wasSqueezed = IsPressed || Transform.LocalScale != Vector3.One;
        IsPressed = false;
        if (wasSqueezed) ScaleTo(1f);
    }

    protected override void OnDisabled()
    {
        _scaleTween.Kill();
        IsPressed = false;
        IsTargeted = false;
        Transform.LocalScale = Vector3.One;
    }

    private void ScaleTo(float scale)
    {
        Transform.TweenScale(scale, ScaleDuration).OnRealTime().InSlot(_scaleTween);
    }
}
