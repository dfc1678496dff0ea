using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Particles;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Plugins.VodStats;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// Taps, hook, jumps, rope, sword and rigs of the player's character. A tap on a node fires the hook; when it
/// bites, the character flies to the node's jump point with the sword out and settles at its character point.
/// </summary>
public sealed class PlayerMovementController : Behaviour
{
    public const int MaxComboCount = 4;
    public const float ComboResetSeconds = 2f;
    public const float HookBaseDuration = 0.35f;
    public const float HookComboStep = 0.05f;
    public const float HookDelay = 0.1f;
    public const float JumpSpeedStep = 0.02f;
    public const float SameNodeDistance = 1f;
    public const float FirstTapTimeScale = 0.1f;
    /// <summary>The shortest flight, so high jump-speed levels can never make it instant or negative.</summary>
    public const float MinFlightDuration = 0.05f;
    /// <summary>A node tap this close (game seconds) to the end of a flight is remembered and taken on landing.</summary>
    public const float TapBufferSeconds = 0.2f;

    private readonly Action<Vector2> _onPointerDown;
    private readonly Action<Vector2> _onPointerDownInFlight;
    private readonly Action _onPlayerDied;
    private readonly Action _onHookArrived;
    private readonly Action _onLanded;
    private readonly Action _onTapTutorialComplete;
    private readonly Action _showInfoTutorial;
    private readonly Action _releaseHoldRigs;

    private PlayerModel _model = null!;
    private Camera? _mainCam;
    private bool _isGameStarted;
    private bool _isJumping;
    private bool _isFirstMoveDone;
    private bool _isFly;
    private bool _listening;
    private bool _listeningInFlight;
    private float _flightEndTime;
    private NodeBehaviour? _bufferedNode;
    private Vector3 _targetPosition;
    private Vector3 _previousPosition;
    private NodeBehaviour? _targetNodeBehaviour;
    private Vector3 _leftHandHookRigTargetTempPos;
    private Vector3 _rightHandHookRigTargetTempPos;
    private Transform? _hookTempParent;
    private int _nodeComboCount;
    private float _nodeComboTimer;

    static PlayerMovementController() => EngineStatics.RegisterReset(static () =>
    {
        GameStarted = null;
        FinishNodeReached = null;
    });

    public PlayerMovementController()
    {
        _onPointerDown = OnPointerDown;
        _onPointerDownInFlight = OnPointerDownInFlight;
        _onPlayerDied = OnPlayerDied;
        _onHookArrived = OnHookArrived;
        _onLanded = OnLanded;
        _onTapTutorialComplete = OnTapTutorialComplete;
        _showInfoTutorial = () => Tutorials()?.Play(TutorialType.Info, null, "", 1f);
        _releaseHoldRigs = ReleaseHoldRigs;
    }

    /// <summary>Raised on the first tap of a level; enemies, the spawner, ropes and the upgrade buttons react.</summary>
    public static event Action? GameStarted;

    public static event Action? FinishNodeReached;

    internal static void RaiseGameStarted() => GameStarted?.Invoke();

    internal static void RaiseFinishNodeReached() => FinishNodeReached?.Invoke();

    /// <summary>The character's rigs and parts; set before the component is added.</summary>
    public required PlayerModel Model
    {
        get => _model;
        init => _model = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The base flight time in seconds.</summary>
    public float MoveDuration { get; set; } = 0.5f;

    /// <summary>How far the tap's ray reaches from the camera.</summary>
    public float TapRayLength { get; set; } = 500f;

    public ParticleSystem? NodeCollisionParticle { get; set; }

    public GameObject? WindParticle { get; set; }

    /// <summary>True while the character flies with the sword out.</summary>
    public bool IsFly => _isFly;

    public bool IsJumping => _isJumping;

    public bool IsGameStarted => _isGameStarted;

    public bool IsFirstMoveDone => _isFirstMoveDone;

    public int NodeComboCount => _nodeComboCount;

    public NodeBehaviour? TargetNode => _targetNodeBehaviour;

    /// <summary>The hook's flight for the current combo: 0.35 s with none, 0.15 s at the maximum.</summary>
    public float HookDuration => HookBaseDuration - HookComboStep * _nodeComboCount;

    /// <summary>The character's flight: the base time less 0.02 s per jump-speed level.</summary>
    public float FlightDuration => MathF.Max(MinFlightDuration, MoveDuration - JumpSpeedStep * UpgradeManager.GetUpgradeLevel(UpgradeKeys.JumpSpeed));

    private Camera? MainCam
    {
        get
        {
            if (!_mainCam.IsAlive()) _mainCam = World.MainCamera();
            return _mainCam;
        }
    }

    private bool GoingLeft => _targetPosition.X < _previousPosition.X;

    protected override void OnCreated()
    {
        _mainCam = World.MainCamera();
        _previousPosition = Transform.Position;
        _leftHandHookRigTargetTempPos = _model.LeftHandHookRigTarget.LocalPosition;
        _rightHandHookRigTargetTempPos = _model.RightHandHookRigTarget.LocalPosition;
        _hookTempParent = _model.HookTransform.Parent;
        ReserveRoomForMovingParts();
        Tutorials()?.Play(TutorialType.Tap, _onTapTutorialComplete, "TAP TO PLAY", 1f);
    }

    /// <summary>
    /// The hook leaves for the character's parent in flight and the hook gun changes hands: their new parents
    /// make room for them up front, so no jump grows a child list.
    /// </summary>
    private void ReserveRoomForMovingParts()
    {
        if (Transform.Parent is { } parent) parent.EnsureChildCapacity(parent.ChildCount + 1);
        ReserveHandRoom(_model.LeftHandTransform);
        ReserveHandRoom(_model.RightHandTransform);
    }

    /// <summary>A hand takes the hook gun; the sword goes to the hand's first child, or to the hand when it has none.</summary>
    private static void ReserveHandRoom(Transform hand)
    {
        var swordHolder = hand.ChildCount > 0 ? hand.GetChild(0) : hand;
        hand.EnsureChildCapacity(hand.ChildCount + (swordHolder == hand ? 2 : 1));
        if (swordHolder != hand) swordHolder.EnsureChildCapacity(swordHolder.ChildCount + 1);
    }

    protected override void OnEnabled()
    {
        RegisterEvents();
        PlayerBehaviour.PlayerDied += _onPlayerDied;
    }

    protected override void OnDisabled()
    {
        UnregisterEvents();
        StopBufferingTaps();
        PlayerBehaviour.PlayerDied -= _onPlayerDied;
    }

    public void RegisterEvents()
    {
        if (_listening) return;
        InputController.PointerDown += _onPointerDown;
        _listening = true;
    }

    public void UnregisterEvents()
    {
        InputController.PointerDown -= _onPointerDown;
        _listening = false;
    }

    /// <summary>The node remembered from a tap late in the flight, taken on landing.</summary>
    public NodeBehaviour? BufferedNode => _bufferedNode;

    /// <summary>A tap: the first one starts the game; one on a node fires the hook at it.</summary>
    public void OnPointerDown(Vector2 point)
    {
        if (!_isGameStarted)
        {
            RaiseGameStarted();
            _isGameStarted = true;
            if (PlayerData.Instance.PlayerLevel == 1) World.Time.Scale = FirstTapTimeScale;
        }

        if (NodeUnderPointer(point) is { } node) JumpToNode(node);
    }

    // A tap in the last moments of a flight is remembered (the latest one wins) rather than dropped.
    private void OnPointerDownInFlight(Vector2 point)
    {
        if (!_isFly || _flightEndTime - World.Time.TimeF > TapBufferSeconds) return;
        if (NodeUnderPointer(point) is { } node) _bufferedNode = node;
    }

    private NodeBehaviour? NodeUnderPointer(Vector2 point)
    {
        var camera = MainCam;
        if (camera is null) return null;
        var pointer = World.Services.TryGet<InputState>(out var input) ? input.PointerPosition : point;
        if (!World.Physics.CastRay(camera.ScreenRay(pointer), out var hit, TapRayLength)) return null;
        return hit.GameObject.TryGet<NodeBehaviour>(out var node) ? node : null;
    }

    private void JumpToNode(NodeBehaviour node)
    {
        World.Time.Scale = 1f;
        _targetNodeBehaviour = node;
        _targetPosition = node.Transform.Position;
        Jump();
        IncreaseComboCount();
        _isFirstMoveDone = true;
    }

    /// <summary>Fires the hook at the target node (unless the character already hangs there).</summary>
    public void Jump()
    {
        if (!_isFirstMoveDone) CoroutineController.DoAfterGivenTime(0.5f, _showInfoTutorial);
        if (_targetNodeBehaviour is not { } node) return;
        if (Vector3.Distance(Transform.Position, _targetPosition) < SameNodeDistance) return;

        _isJumping = true;
        GameSoundCues.Raise(SoundCue.HookShot);
        UnregisterEvents();
        _model.LeftHandHookRigTarget.Position = _targetPosition;
        _model.RightHandHookRigTarget.Position = _targetPosition;
        if (SameSide(Transform.Position.X, _targetPosition.X)) Transform.TweenRotation(Vector3.Zero, 0.2f);

        var destination = SameSide(_previousPosition.X, _targetPosition.X) ? node.Transform.Position : node.GetJumpPoint().Position;
        _model.HookTransform.TweenPosition(destination, HookDuration).WithEase(Ease.Linear).WithDelay(HookDelay).WhenDone(_onHookArrived);
    }

    /// <summary>Counts a node tap toward the combo and restarts the combo timer.</summary>
    public void IncreaseComboCount()
    {
        _nodeComboCount = Math.Clamp(_nodeComboCount + 1, 0, MaxComboCount);
        _nodeComboTimer = World.Time.TimeF;
    }

    // The hook has bitten: the character follows it.
    private void OnHookArrived()
    {
        if (_targetNodeBehaviour is not { } node) return;
        _model.HookTransform.SetParent(Transform.Parent, keepWorld: true);
        _isFly = true;
        GameSoundCues.Raise(SoundCue.RopeWhoosh);
        SwordActivate();
        if (!SameSide(Transform.Position.X, _targetPosition.X)) Transform.TweenRotation(Tilt(), 2f * MoveDuration);
        ResetFootRig();
        float flight = FlightDuration;
        _flightEndTime = World.Time.TimeF + flight;
        StartBufferingTaps();
        Transform.TweenPosition(node.GetJumpPoint().Position, flight).WhenDone(_onLanded);
    }

    private void StartBufferingTaps()
    {
        _bufferedNode = null;
        if (_listeningInFlight) return;
        InputController.PointerDown += _onPointerDownInFlight;
        _listeningInFlight = true;
    }

    private void StopBufferingTaps()
    {
        InputController.PointerDown -= _onPointerDownInFlight;
        _listeningInFlight = false;
    }

    private void OnLanded()
    {
        StopBufferingTaps();
        if (_targetNodeBehaviour is not { } node) return;
        if (NodeCollisionParticle is { } particle)
        {
            particle.Transform.Position = node.Transform.Position;
            particle.Play();
        }
        Transform.TweenPosition(node.GetCharacterPoint().Position, 0.2f);
        if (SameSide(Transform.Position.X, _targetPosition.X)) Transform.TweenRotation(Tilt(), FlightDuration);

        PutHookBack();
        _model.LeftHandHookRigTarget.LocalPosition = _leftHandHookRigTargetTempPos;
        _model.RightHandHookRigTarget.LocalPosition = _rightHandHookRigTargetTempPos;
        ChangeHoldHandFootRig(0.5f);
        ChangeHookHand(0.5f);

        if (node.NodeType == NodeType.Finish) FinishReached();
        else RegisterEvents();

        _previousPosition = Transform.Position;
        _isFly = false;
        _isJumping = false;
        ClearRope();
        SwordDeactivate();

        var buffered = _bufferedNode;
        _bufferedNode = null;
        if (buffered is not null && _listening && buffered.IsAlive) JumpToNode(buffered);
    }

    /// <summary>The hand and foot holds face the side the character goes to.</summary>
    public void ChangeHoldHandFootRig(float duration)
    {
        bool left = GoingLeft;
        _model.LeftHandHoldRig.TweenWeight(left ? 0f : 1f, duration);
        _model.LeftFootHoldRig.TweenWeight(left ? 0f : 1f, duration);
        _model.RightHandHoldRig.TweenWeight(left ? 1f : 0f, duration);
        _model.RightFootHoldRig.TweenWeight(left ? 1f : 0f, duration);
    }

    /// <summary>The hook gun moves to the hand on the side the character goes to.</summary>
    public void ChangeHookHand(float duration)
    {
        bool left = GoingLeft;
        var gun = _model.HookGunTransform;
        gun.SetParent(left ? _model.LeftHandTransform : _model.RightHandTransform, keepWorld: true);
        gun.TweenLocalPosition(Vector3.Zero, duration);
        gun.TweenLocalRotation(Vector3.Zero, duration);
        _model.LeftHandHookRig.TweenWeight(left ? 1f : 0f, duration);
        _model.RightHandHookRig.TweenWeight(left ? 0f : 1f, duration);
    }

    public void ResetFootRig()
    {
        _model.LeftFootHoldRig.TweenWeight(0f, 0.2f);
        _model.RightFootHoldRig.TweenWeight(0f, 0.2f);
    }

    /// <summary>The sword goes into the leading hand.</summary>
    public void SwordActivate()
    {
        bool left = GoingLeft;
        var hand = left ? _model.LeftHandTransform : _model.RightHandTransform;
        var sword = _model.SwordTransform;
        sword.SetParent(hand.ChildCount > 0 ? hand.GetChild(0) : hand, keepWorld: false);
        sword.LocalPosition = Vector3.Zero;
        sword.LocalEulerAngles = Vector3.Zero;
        var rig = left ? _model.LeftHandSwordRig : _model.RightHandSwordRig;
        rig.Weight = 0f;
        rig.TweenWeight(1f, 0.25f);
    }

    public void SwordDeactivate()
    {
        var sword = _model.SwordTransform;
        sword.SetParent(_model.SwordDefaultParentTransform, keepWorld: true);
        sword.TweenLocalPosition(Vector3.Zero, 0.2f);
        sword.TweenLocalRotation(Vector3.Zero, 0.2f);
        _model.RightHandSwordRig.TweenWeight(0f, 0.2f);
        _model.LeftHandSwordRig.TweenWeight(0f, 0.2f);
    }

    /// <summary>Pulls the rope back into the gun and drops the pieces a cut left behind.</summary>
    public void ClearRope()
    {
        var rope = _model.RopeObject;
        var tip = _model.HookGunTipPoint.Position;
        rope.SetActive(false);
        _model.RopeStartTransform.Position = tip;
        _model.RopeEndTransform.Position = tip;
        rope.Transform.LocalScale = Vector3.Zero;
        var root = _model.RopeRoot;
        for (int i = root.ChildCount - 1; i >= 3; i--) root.GetChild(i).GameObject.Destroy();
        rope.SetActive(true);
    }

    /// <summary>The character lets go at the finish node; the player component runs the finish.</summary>
    public void FinishReached()
    {
        RaiseFinishNodeReached();
        WindParticle?.SetActive(false);
        CoroutineController.DoAfterGivenTime(0.5f, _releaseHoldRigs);
    }

    /// <summary>Stops every move, puts the hook back and stops listening to taps.</summary>
    public void OnPlayerDied()
    {
        _model.HookTransform.KillTweens();
        PutHookBack();
        Transform.KillTweens();
        ClearRope();
        UnregisterEvents();
        StopBufferingTaps();
        _bufferedNode = null;
        // A death in flight must not leave the sword "out": enemies would still be sliced by the fallen character.
        _isFly = false;
        _isJumping = false;
    }

    protected override void OnFrame()
    {
        if (World.Time.TimeF - _nodeComboTimer > ComboResetSeconds) _nodeComboCount = 0;
        if (_isJumping)
        {
            _model.RopeEndTransform.Position = _model.HookTransform.Position;
            _model.RopeStartTransform.Position = _model.HookGunTipPoint.Position;
        }
        else ClearRope();
    }

    protected override void OnTriggerContact(Collider other)
    {
        if (!other.GameObject.CompareTag(RopeSweepCut.CuttableRopeTag)) return;
        var parent = other.Transform.Parent;
        var cut = parent is null ? other.GameObject.GetInChildren<RopeSweepCut>() : parent.GameObject.GetInChildren<RopeSweepCut>();
        cut?.CollidedWithPlayer(_previousPosition, _targetPosition);
    }

    private void PutHookBack()
    {
        var hook = _model.HookTransform;
        hook.SetParent(_hookTempParent, keepWorld: true);
        hook.Position = _model.HookGunTipPoint.Position;
        hook.LocalEulerAngles = Vector3.Zero;
    }

    private void ReleaseHoldRigs()
    {
        if (!IsAlive) return;
        _model.LeftHandHoldRig.Weight = 0f;
        _model.RightHandHoldRig.Weight = 0f;
        _model.LeftFootHoldRig.Weight = 0f;
        _model.RightFootHoldRig.Weight = 0f;
        _model.LeftHandHookRig.Weight = 0f;
        _model.RightHandHookRig.Weight = 0f;
    }

    private void OnTapTutorialComplete()
    {
        // A level that ended before the first tap puts its tutorial away; no follow-up hint over the reward panel.
        if (GameObject.GetInParents<ZovLevelBehaviour>() is { IsCompleted: true }) return;
        if (PlayerData.Instance.PlayerLevel == 1 && !_isFirstMoveDone)
            Tutorials()?.Play(TutorialType.TapNode, null, "TAP TO NODE", 1f);
    }

    private TutorialController? Tutorials() => IsAlive ? SceneSingletons.Existing<TutorialController>(World) : null;

    private Vector3 Tilt() => new(0f, 0f, _targetPosition.X > _previousPosition.X ? 20f : -20f);

    private static bool SameSide(float a, float b) => a * b > 0f;
}
