using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game;

/// <summary>
/// Sprays its coins around the start point, then flies each one to the target; the first arrival and the
/// last arrival are reported, so a reward can be paid when the first coin lands.
/// </summary>
public sealed class MovingCoinAnimator : Behaviour
{
    public const int SpreadMin = -150;
    public const int SpreadMaxExclusive = 150;
    public const float SpreadDuration = 0.5f;
    public const float SpreadStagger = 0.05f;
    public const float FlightDuration = 1f;
    public const float FlightDelay = 0.2f;

    private readonly List<GameObject> _coins = new();
    private readonly List<CoinFlight> _flights = new();
    private Action? _firstCoinCollected;
    private Action? _lastCoinCollected;

    /// <summary>The coin objects, in flight order.</summary>
    public IReadOnlyList<GameObject> Coins => _coins;

    /// <summary>A marker moved to wherever the coins should land.</summary>
    public Transform? TargetPosition { get; set; }

    /// <summary>Where the flight starts.</summary>
    public Transform? InitialTransform { get; private set; }

    public Vector3 TargetPositionOffset { get; set; }

    public float Duration { get; set; } = FlightDuration;

    public bool HasTarget => TargetPosition is not null;

    public void SetCoins(IReadOnlyList<GameObject> coins)
    {
        ArgumentNullException.ThrowIfNull(coins);
        _coins.Clear();
        _flights.Clear();
        for (int i = 0; i < coins.Count; i++)
        {
            _coins.Add(coins[i]);
            _flights.Add(new CoinFlight(this, i));
        }
    }

    protected override void OnStarted()
    {
        for (int i = 0; i < _coins.Count; i++) _coins[i].SetActive(false);
    }

    public void ResetCoins()
    {
        for (int i = 0; i < _coins.Count; i++)
        {
            var coin = _coins[i].Transform;
            coin.LocalPosition = Vector3.Zero;
            coin.LocalScale = Vector3.One;
        }
    }

    /// <summary>Starts the flight; a flight already under way starts over from the start point.</summary>
    public void Move(Action? onFirstCoinCollected, Action? onLastCoinCollected)
    {
        if (InitialTransform is null || TargetPosition is null)
        {
            World.Log.Error("The coin flight needs a start and a target; the coins stay where they are.");
            onFirstCoinCollected?.Invoke();
            onLastCoinCollected?.Invoke();
            return;
        }
        for (int i = 0; i < _coins.Count; i++) _coins[i].Transform.KillTweens();
        ResetCoins();
        Transform.Position = InitialTransform.Position;
        _firstCoinCollected = onFirstCoinCollected;
        _lastCoinCollected = onLastCoinCollected;

        for (int i = 0; i < _coins.Count; i++)
        {
            var coin = _coins[i];
            int x = World.Random.Range(SpreadMin, SpreadMaxExclusive);
            int y = World.Random.Range(SpreadMin, SpreadMaxExclusive);
            coin.SetActive(true);
            coin.Transform.TweenLocalPosition(new Vector3(x, y, 0f), SpreadDuration)
                .WithDelay(SpreadStagger * (i + 1))
                .WhenDone(_flights[i].Spread);
        }
        if (_coins.Count == 0)
        {
            onFirstCoinCollected?.Invoke();
            onLastCoinCollected?.Invoke();
        }
    }

    /// <summary>Moves the target marker onto the given transform (the marker itself stays the same object).</summary>
    public void SetTargetPosition(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (TargetPosition is null) return;
        TargetPosition.Position = target.Position;
    }

    public void SetInitialTransform(Transform initialTransform) => InitialTransform = initialTransform;

    public float GetDuration() => Duration;

    private void FlyToTarget(int index)
    {
        Duration = FlightDuration;
        var coin = _coins[index].Transform;
        var end = TargetPosition!.Position + TargetPositionOffset;
        coin.TweenPosition(end, Duration)
            .WithEase(Ease.InSine)
            .WithDelay(FlightDelay)
            .WhenDone(_flights[index].Arrived);
    }

    private void CoinArrived(int index)
    {
        var coin = _coins[index];
        coin.SetActive(false);
        coin.Transform.KillTweens();
        if (index == 0) _firstCoinCollected?.Invoke();
        if (index == _coins.Count - 1) _lastCoinCollected?.Invoke();
    }

    /// <summary>One coin's callbacks, made once so a flight allocates nothing.</summary>
    private sealed class CoinFlight
    {
        public CoinFlight(MovingCoinAnimator owner, int index)
        {
            Spread = () => owner.FlyToTarget(index);
            Arrived = () => owner.CoinArrived(index);
        }

        public Action Spread { get; }
        public Action Arrived { get; }
    }
}
