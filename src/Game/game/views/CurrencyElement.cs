using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;
using Zovanteer.Game.Scripts.Models;
using Zovanteer.Plugins.VodStats;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// The coin bar: shows the player's coins and counts to every new amount, shakes when funds run short,
/// and can slide left or right out of the way.
/// </summary>
public sealed class CurrencyElement : Behaviour
{
    public const float CountDuration = 1f;
    public const float SlideDistance = 300f;
    public const float SlideDuration = 0.75f;

    private static readonly Vector3 ShakeFrom = new(0f, 0f, 5f);
    private static readonly Vector3 ShakeTo = new(0f, 0f, -5f);

    private BaseStat? _currencyStat;
    private bool _subscribed;
    private int _shownValue = int.MinValue;
    private readonly char[] _counterText = new char[KiloFormatter.MaxLength];

    private Action? _onCurrencyChanged;
    private Action? _onInsufficientFunds;
    private Action<int>? _writeCounter;
    private Func<int>? _readCurrentCoin;
    private Action? _refreshCurrentCoin;
    private Action? _resetRotation;
    private Action? _slidLeft;
    private Action? _slidRight;
    private Action? _placeLeft;
    private Action? _placeRight;

    public Label? CurrencyText { get; set; }

    /// <summary>The bar's transform: shaken and slid.</summary>
    public Transform? CoinContainer { get; set; }

    /// <summary>Where the bar rests after sliding left.</summary>
    public Transform? TweenLeftParent { get; set; }

    /// <summary>Where the bar rests after sliding right.</summary>
    public Transform? TweenRightParent { get; set; }

    /// <summary>The coin icon; coins flying to the bar aim here.</summary>
    public Transform? CoinIcon { get; set; }

    public CoinBarPos CoinBarPosition { get; private set; }

    /// <summary>The amount shown when no count runs; refreshed a second after each change.</summary>
    public int CurrentCoin { get; private set; }

    public CurrencyElement()
    {
        _onCurrencyChanged = UpdateCoin;
        _onInsufficientFunds = ShakeElement;
        _writeCounter = WriteCounter;
        _readCurrentCoin = ReadCurrentCoin;
        _refreshCurrentCoin = RefreshCurrentCoin;
        _resetRotation = ResetRotation;
        _slidLeft = SlidLeft;
        _slidRight = SlidRight;
        _placeLeft = PlaceLeft;
        _placeRight = PlaceRight;
    }

    protected override void OnStarted()
    {
        CoinContainer ??= Transform;
        CurrentCoin = PlayerData.Instance.CurrencyAmount;
        WriteCounter(CurrentCoin);
        if (PlayerData.Stats.TryGetValue(StatKeys.CurrencyAmount, out var stat))
        {
            _currencyStat = stat;
            stat.Changed += _onCurrencyChanged;
        }
        GameController.InsufficientFundOccured += _onInsufficientFunds;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (!_subscribed) return;
        if (_currencyStat is not null) _currencyStat.Changed -= _onCurrencyChanged;
        GameController.InsufficientFundOccured -= _onInsufficientFunds;
        _subscribed = false;
    }

    /// <summary>
    /// Counts the text from the amount shown before the change to the new amount. Counts may overlap: each
    /// starts from <see cref="CurrentCoin"/>, which catches up a second after the change.
    /// </summary>
    public void UpdateCoin()
    {
        World.Tweens.IntTo(_readCurrentCoin!, _writeCounter!, PlayerData.Instance.CurrencyAmount, CountDuration, this)
            .StartingAt(CurrentCoin);
        // The engine's pooled delayed call on real time: a coin pick-up starts no routine.
        World.Tweens.After(CountDuration, _refreshCurrentCoin!).OnRealTime();
    }

    /// <summary>A short wobble that says "not enough coins".</summary>
    public void ShakeElement()
    {
        var bar = CoinContainer!;
        bar.CompleteTweens();
        bar.KillTweens();
        bar.LocalRotation = Quaternion.Identity;
        bar.TweenLocalRotation(ShakeTo, 0.1f)
            .StartingAt(ShakeFrom)
            .WithLoops(3)
            .WhenDone(_resetRotation!);
    }

    public void TweenLeftCoinView()
    {
        if (CoinBarPosition == CoinBarPos.CoinBarLeft) return;
        CoinBarPosition = CoinBarPos.CoinBarLeft;
        CoinContainer!.TweenLocalPositionX(-SlideDistance, SlideDuration)
            .AsRelative()
            .Snapped()
            .WithEase(Ease.OutBack)
            .WhenDone(_slidLeft!);
    }

    public void TweenRightCoinView()
    {
        if (CoinBarPosition == CoinBarPos.CoinBarRight) return;
        CoinBarPosition = CoinBarPos.CoinBarRight;
        CoinContainer!.TweenLocalPositionX(SlideDistance, SlideDuration)
            .AsRelative()
            .Snapped()
            .WithEase(Ease.InBack)
            .WhenDone(_slidRight!);
    }

    private int ReadCurrentCoin() => CurrentCoin;

    private void RefreshCurrentCoin()
    {
        if (IsAlive) CurrentCoin = PlayerData.Instance.CurrencyAmount;
    }

    private void WriteCounter(int value)
    {
        // Counts repeat values on slow frames; format only when the number moved.
        if (CurrencyText is null || value == _shownValue) return;
        _shownValue = value;
        // The count shows a new number nearly every frame: written through a buffer, not a new string each.
        int length = KiloFormatter.KiloFormat(value, _counterText);
        CurrencyText.SetText(_counterText.AsSpan(0, length));
        GameSoundCues.Raise(SoundCue.CoinsCounting);
    }

    private void ResetRotation()
    {
        if (CoinContainer is not null) CoinContainer.LocalRotation = Quaternion.Identity;
    }

    private void SlidLeft() => CoroutineController.DoAfterGivenTime(0.1f, _placeLeft!);

    private void SlidRight() => CoroutineController.DoAfterGivenTime(0.1f, _placeRight!);

    private void PlaceLeft()
    {
        if (CoinContainer is not null && TweenLeftParent is not null) CoinContainer.Position = TweenLeftParent.Position;
    }

    private void PlaceRight()
    {
        if (CoinContainer is not null && TweenRightParent is not null) CoinContainer.Position = TweenRightParent.Position;
    }
}
