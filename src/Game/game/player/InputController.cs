using System.Collections;
using System.Numerics;
using Zovanteer.Engine.Events;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// Turns the UI pointer callbacks of a full-screen raycast catcher into the game's static input events. It sits
/// on the catcher's canvas, so hiding the catcher silences the pointer without stopping the controller.
/// </summary>
public sealed class InputController : SingletonBehaviour<InputController>,
    IPointerDownReceiver, IPointerUpReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    public const string WaitForJoystickKey = "WaitForJoystick";

    private readonly KesLog _log = new(nameof(InputController), DebugLevels.Info);
    private readonly Func<bool> _isJoystickEnabled;
    private readonly Action<bool> _onJoystickWaitFinished;
    private Camera? _mainCamera;
    private bool _active = true;
    private Vector2 _dragStart;
    private Vector2 _halfScreen;
    private bool _joystickEnabled;
    private bool _idle;
    private PointerEvent? _cachedEvent;
    private PointerEvent? _lastBeginEvent;
    private PointerEvent? _waitingBeginEvent;

    static InputController() => EngineStatics.RegisterReset(static () =>
    {
        IsPressed = false;
        Pressed = null;
        PointerDownHandlers.Clear();
        PointerUp = null;
        DragBegin = null;
        Dragging = null;
        DragInProgress = null;
        ScaledDragging = null;
        DragEnd = null;
    });

    public InputController()
    {
        _isJoystickEnabled = () => _joystickEnabled;
        _onJoystickWaitFinished = OnJoystickWaitFinished;
    }

    /// <summary>Whether a pointer is down.</summary>
    public static bool IsPressed { get; private set; }

    /// <summary>Every pointer down (true) and up (false), also while inactive.</summary>
    public static event Action<bool>? Pressed;

    // Subscribed and dropped on every jump of the character: kept in a list, so that costs nothing in play.
    private static readonly HandlerList<Vector2> PointerDownHandlers = new();

    /// <summary>The press position in pixels, on pointer down while active.</summary>
    public static event Action<Vector2>? PointerDown
    {
        add => PointerDownHandlers.Add(value);
        remove => PointerDownHandlers.Remove(value);
    }

    public static event Action? PointerUp;

    /// <summary>(press x, press y, 0) once a drag has moved far enough.</summary>
    public static event Action<Vector3>? DragBegin;

    /// <summary>Position and delta since the last drag callback, in pixels.</summary>
    public static event Action<Vector2, Vector2>? Dragging;

    /// <summary>The camera-aligned direction and the raw direction (x, y, 0).</summary>
    public static event Action<Vector3, Vector3>? DragInProgress;

    /// <summary>(x / screen width, y / screen height, 0) with scaled screen-space input.</summary>
    public static event Action<Vector3>? ScaledDragging;

    public static event Action<PointerEvent>? DragEnd;

    public InputType InputType { get; set; } = InputType.LocalJoystick;

    /// <summary>The picture that catches pointer events; hidden, nothing reaches the controller.</summary>
    public Picture? RaycastCatcher { get; set; }

    public bool MultiTouchEnabled { get; set; }

    public Camera? MainCamera
    {
        get
        {
            if (!_mainCamera.IsAlive()) _mainCamera = World.MainCamera();
            return _mainCamera;
        }
    }

    public bool Idle => _idle;

    /// <summary>Where the current drag began, in pixels.</summary>
    public Vector2 DragStart => _dragStart;

    public bool IsActive => _active;

    public float InitialInputTreshold => 0.005f;

    protected override void OnAwake()
    {
        if (World.Services.TryGet<InputState>(out var input)) input.MultiTouchEnabled = MultiTouchEnabled;
    }

    protected override void OnStarted()
    {
        _joystickEnabled = false;
        _idle = false;
        var screen = ScreenSize();
        _halfScreen = screen * 0.5f;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (_active) PointerDownHandlers.Raise(e.PressPosition);
        IsPressed = true;
        Pressed?.Invoke(true);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (_active) PointerUp?.Invoke();
        StopJoystickWait();
        IsPressed = false;
        Pressed?.Invoke(false);
        _cachedEvent = null;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        _dragStart = e.Position;
        _waitingBeginEvent = e;
        CoroutineController.StartCoroutine(WaitForJoystick(), WaitForJoystickKey, overrideIfExists: true, _onJoystickWaitFinished);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_joystickEnabled && Vector2.Distance(e.Position, e.PressPosition) > InitialInputTreshold * Dpi())
            _joystickEnabled = true;

        if (InputType == InputType.ScaledScreenSpace)
        {
            var size = ScreenSize();
            ScaledDragging?.Invoke(new Vector3(e.Position.X / size.X, e.Position.Y / size.Y, 0f));
            return;
        }
        if (InputType != InputType.ScreenSpace && !_joystickEnabled) return;

        var direction = CalculateInputDirection(e);
        var aligned = CameraAligned(direction);
        if (!_active) return;
        if (_cachedEvent is not null)
        {
            DragBegin?.Invoke(new Vector3(e.PressPosition.X, e.PressPosition.Y, 0f));
            _cachedEvent = null;
        }
        Dragging?.Invoke(e.Position, e.Delta);
        DragInProgress?.Invoke(aligned, new Vector3(direction.X, direction.Y, 0f));
    }

    public void OnEndDrag(PointerEvent e)
    {
        _joystickEnabled = false;
        _idle = true;
        if (_active) DragEnd?.Invoke(e);
        else _cachedEvent = null;
    }

    /// <summary>Switches all input on or off; the catcher is shown or hidden with it.</summary>
    public void Toggle(bool on)
    {
        _joystickEnabled = false;
        _active = on;
        if (RaycastCatcher.IsAlive()) RaycastCatcher!.GameObject.SetActive(on);
        if (on && IsPressed)
        {
            if (_lastBeginEvent is not null) OnDrag(_lastBeginEvent);
            // The next drag callback of the press that is still held raises the drag begin first.
            _cachedEvent = UiSystem.Of(World).Events is { } events ? new PointerEvent(events) : new PointerEvent();
        }
        StopJoystickWait();
        _log.Debug(on ? "Input on" : "Input off");
    }

    /// <summary>Clears the pressed state and switches off.</summary>
    public void Reset()
    {
        IsPressed = false;
        Pressed?.Invoke(false);
        Toggle(false);
    }

    /// <summary>The raw direction of a drag for the current input type.</summary>
    public Vector2 CalculateInputDirection(PointerEvent e) => InputType switch
    {
        InputType.ScreenSpace => e.Position - _halfScreen,
        InputType.ScaledScreenSpace => e.Position / ScreenSize(),
        _ => e.Position - e.PressPosition,
    };

    private Vector3 CameraAligned(Vector2 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Y);
        var camera = MainCamera;
        if (camera is null) return flat;
        float yaw = camera.Transform.EulerAngles.Y * (MathF.PI / 180f);
        return Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    private IEnumerator WaitForJoystick()
    {
        yield return new WaitUntil(_isJoystickEnabled);
    }

    private void OnJoystickWaitFinished(bool isStopped)
    {
        if (isStopped) return;
        _idle = false;
        var e = _waitingBeginEvent;
        if (e is null) return;
        if (_active)
        {
            DragBegin?.Invoke(new Vector3(e.PressPosition.X, e.PressPosition.Y, 0f));
            _lastBeginEvent = e;
        }
        else _cachedEvent = e;
    }

    private void StopJoystickWait()
    {
        if (CoroutineController.IsCoroutineRunning(WaitForJoystickKey)) CoroutineController.StopCoroutine(WaitForJoystickKey);
    }

    private Vector2 ScreenSize()
    {
        if (!World.Services.TryGet<ScreenInfo>(out var screen) || screen.Width <= 0 || screen.Height <= 0) return new Vector2(540f, 1170f);
        return new Vector2(screen.Width, screen.Height);
    }

    private float Dpi() => World.Services.TryGet<ScreenInfo>(out var screen) && screen.Dpi > 0f ? screen.Dpi : 160f;
}
