using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// A pooled decoration coin: after its scatter it rides with the main camera and closes in on the point
/// behind the HUD's coin icon, then goes back to its pool.
/// </summary>
public sealed class CoinBehaviour : Behaviour
{
    /// <summary>How close (world units) a coin must get to its target to count as arrived.</summary>
    public const float ArrivalDistance = 0.1f;

    /// <summary>Fraction of the remaining way covered per second of frame time (clamped to the whole way).</summary>
    public const float ApproachRate = 10f;

    private readonly Action _startPendingMove;
    private CoinPoolingController? _coinPoolingController;
    private Transform? _target;
    private Transform? _mainCamTransform;
    private Transform? _defaultParent;
    private bool _isMove;
    private int _coinMultiplier = 1;
    private int _pendingMultiplier = 1;

    public CoinBehaviour() => _startPendingMove = StartPendingMove;

    public CoinPoolingController? CoinPoolingController => _coinPoolingController;
    public Transform? Target => _target;
    public bool IsMove => _isMove;

    /// <summary>Kept with each flight; the credit does not depend on it.</summary>
    public int CoinMultiplier => _coinMultiplier;

    /// <summary>Called once by the pool that made the coin.</summary>
    public void Initialize(CoinPoolingController coinPoolingController, Transform? target)
    {
        _coinPoolingController = coinPoolingController ?? throw new ArgumentNullException(nameof(coinPoolingController));
        _target = target;
        _mainCamTransform = RenderScene.Of(World).MainCamera?.Transform;
        _defaultParent = Transform.Parent;
        // Flying coins ride with the camera: room for every coin made, so a big burst does not grow its list in play.
        _mainCamTransform?.EnsureChildCapacity(_mainCamTransform.ChildCount + (_defaultParent?.ChildCount ?? 1));
    }

    /// <summary>Starts the flight: from now on the coin moves with the camera.</summary>
    public void StartMove(int coinMultiplier)
    {
        // The camera may have been built after the pool; look again rather than fly in the wrong space.
        if (!Exists(_mainCamTransform)) _mainCamTransform = RenderScene.Of(World).MainCamera?.Transform;
        if (_mainCamTransform is not null) Transform.SetParent(_mainCamTransform, keepWorld: true);
        _isMove = true;
        _coinMultiplier = coinMultiplier;
    }

    /// <summary>One step of the exponential approach towards the target.</summary>
    public void Move()
    {
        if (_target is null || !_target.GameObject.IsAlive)
        {
            DeInitialize();
            return;
        }
        var targetWorld = _target.Position;
        float step = MathUtil.Clamp01(World.Time.Delta * ApproachRate);
        if (_mainCamTransform is not null && Transform.Parent == _mainCamTransform)
        {
            var local = _mainCamTransform.InverseTransformPoint(targetWorld);
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, local, step);
        }
        else
        {
            Transform.Position = Vector3.Lerp(Transform.Position, targetWorld, step);
        }
        if (Vector3.Distance(Transform.Position, targetWorld) < ArrivalDistance)
        {
            GameSoundCues.Raise(SoundCue.CoinPickup);
            DeInitialize();
        }
    }

    /// <summary>Ends the flight and gives the coin back to its pool.</summary>
    public void DeInitialize()
    {
        _isMove = false;
        if (_coinPoolingController is { IsAlive: true } pool)
        {
            if (Exists(_defaultParent)) Transform.SetParent(_defaultParent, keepWorld: true);
            pool.RemoveItem(this);
        }
        else
        {
            // The level (and its pool) is gone while the coin rode with the camera: nothing can take it back.
            GameObject.Destroy();
        }
    }

    /// <summary>The completion of the scatter tween: starts the flight with the multiplier given here.</summary>
    internal Action StartMoveWhenDone(int coinMultiplier)
    {
        _pendingMultiplier = coinMultiplier;
        return _startPendingMove;
    }

    protected override void OnFrame()
    {
        if (_isMove) Move();
    }

    private void StartPendingMove() => StartMove(_pendingMultiplier);

    private static bool Exists(Transform? transform) => transform is not null && transform.GameObject.IsAlive;
}
