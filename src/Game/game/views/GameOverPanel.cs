using System.Globalization;
using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// The reward screen after a level: names the result, shows the coins earned, lets a moving gauge pick a
/// multiplier (ads layout), shows an emoji or the league table, and on the player's choice flies the coins
/// to the coin bar, pays them when the first one lands and hands control back to the game flow.
/// </summary>
public sealed partial class GameOverPanel : PanelView
{
    public const float TopPanelDropTime = 0.35f;
    public const float ShrinkElementsExpansionTime = 0.2f;
    public const float TopAreaRaisedY = 225f;
    public const float GaugeSweepDuration = 0.6f;
    public const float ScoreAnimationDuration = 1f;
    public const float RejectButtonDelay = 2f;
    public const float RejectButtonGrowTime = 0.25f;
    public const float EmojiSpinPeriod = 5f;
    public const float CompletionDelay = 1f;

    private readonly List<Transform> _shrinkedElements = new();
    private GameOverPanelParams? _params;
    private Label? _earnedAmountText;
    private Button? _claimButton;
    private readonly TweenSlot _emojiBackgroundTweener = new();
    private readonly TweenSlot _gaugeTween = new();
    private readonly TweenSlot _scoreTween = new();
    private readonly TweenSlot _topDropTween = new();
    private readonly TweenSlot _rejectAppearTween = new();
    private bool _isFirstOpen = true;
    private bool _isExiting;
    private bool _isCompleted;
    private int _resultEarnedAmount;
    private int _shownResultAmount;
    private bool _hasShownResult;

    private Label? _scoreText;
    private string _scorePrefix = "";
    private Action? _scoreCompleted;
    private Action? _exitEvent;
    private int _rewardToPay;
    private bool _isRewardPaid;

    private Action? _onClaimClicked;
    private Action? _onRejectClicked;
    private Action? _onGaugeStep;
    private int _lastGaugeMultiplier;
    private Action<int>? _writeScore;
    private Action? _onScoreCompleted;
    private Action? _onTopAreaLanded;
    private Action? _onElementExpanded;
    private Action? _onTableAnimated;
    private Action? _payReward;
    private Action? _onLastCoinCollected;
    private Action? _completeExit;
    private Action? _exitWithoutEvent;

    public new KesLog Log { get; } = new("GameOverPanel", DebugLevels.Debug);

    // Scene-set parts ------------------------------------------------------------------------------------

    /// <summary>The face shown on a win.</summary>
    public GameObject? VictoryEmoji { get; set; }

    /// <summary>The face shown on a loss.</summary>
    public GameObject? DefeatEmoji { get; set; }

    /// <summary>The gauge's fields, left to right.</summary>
    public MultiplierField[] MultiplierFields { get; set; } = Array.Empty<MultiplierField>();

    public RectTransform? TopArea { get; set; }
    public CurrencyElement? CurrencyElement { get; set; }
    public RectTransform? EmojiArea { get; set; }
    public Label? LevelCompleteMessage { get; set; }
    public Transform? EmojiBackground { get; set; }
    public Transform? EmojiImage { get; set; }
    public MovingCoinAnimator? MovingCoin { get; set; }
    public Button? RejectButton { get; set; }
    public Label? MultipliedAmountText { get; set; }
    public AdGroup? UiGroupWithAd { get; set; }
    public NonAdGroup? UiGroupWithNoAd { get; set; }
    public bool IsLeaderboardActive { get; set; }
    public bool AdsAvailable { get; set; }

    /// <summary>The end message's colour on a win and on a loss.</summary>
    public Engine.Maths.Color SuccessMessageColor { get; set; } = Engine.Maths.Color.White;
    public Engine.Maths.Color FailureMessageColor { get; set; } = Engine.Maths.Color.White;

    // State ----------------------------------------------------------------------------------------------

    /// <summary>The amount that will be paid; setting it shows it on the multiplied-amount text.</summary>
    public int ResultEarnedAmount
    {
        get => _resultEarnedAmount;
        set
        {
            _resultEarnedAmount = value;
            if (MultipliedAmountText is null || (_hasShownResult && _shownResultAmount == value)) return;
            _hasShownResult = true;
            _shownResultAmount = value;
            MultipliedAmountText.Text = KiloFormatter.KiloFormat(value);
        }
    }

    /// <summary>The coins of this opening before any multiplier (drawn when the game flow asked for −1).</summary>
    public int EarnedCoin { get; private set; }

    /// <summary>The claim button of the layout in use.</summary>
    public Button? ClaimButton => _claimButton;

    /// <summary>The earned-amount text of the layout in use.</summary>
    public Label? EarnedAmountText => _earnedAmountText;

    /// <summary>The player can press the buttons (the panel has settled and no exit has begun).</summary>
    public bool IsInteractive => _claimButton is { Interactable: true } && !_isExiting;

    public GameOverPanel()
    {
        _onClaimClicked = OnClaimButtonPressed;
        _onRejectClicked = OnRejectButtonClicked;
        _onGaugeStep = OnGaugeStep;
        _writeScore = WriteScore;
        _onScoreCompleted = OnScoreCompleted;
        _onTopAreaLanded = OnTopAreaLanded;
        _onElementExpanded = OnElementExpanded;
        _onTableAnimated = OnTableAnimated;
        _payReward = PayReward;
        _onLastCoinCollected = OnLastCoinCollected;
        _completeExit = CompleteExit;
        _exitWithoutEvent = ExitWithoutEvent;
    }

    protected override void Open(PanelParams panelParams)
    {
        if (panelParams is not GameOverPanelParams gameOverParams)
        {
            Log.Debug("Panel params required for opening the GameOverPanel.");
            return;
        }
        _params = gameOverParams;
        EarnedCoin = gameOverParams.EarnedCoin switch
        {
            -1 => World.Random.Range(100, 200) * 10,
            // A negative reward would take coins away; nothing is paid instead.
            < 0 => 0,
            var coins => coins,
        };
        if (_isFirstOpen)
        {
            BuildPanel();
            _isFirstOpen = false;
        }
        RefreshPanel();
        LevelResultRecord.Begin(ResultAsNoThanks(gameOverParams.IsSuccess));
        base.Open(panelParams);
    }

    /// <summary>What the player has once this panel is left with "NO, THANKS": the earned coins, the next level on a win, the climbed rank.</summary>
    private LevelResultRecord ResultAsNoThanks(bool isSuccess)
    {
        var data = PlayerData.Instance;
        int level = isSuccess ? SaturatingSum(data.PlayerLevel, 1) : data.PlayerLevel;
        int position = data.LeaderboardPosition;
        if (IsLeaderboardActive && LeaderboardTableElement is { } table && !table.IsLeaderboardCompleted())
            position = Math.Max(1, table.PlayerCurrentPosition - table.ProgressAmount);
        return new LevelResultRecord(level, SaturatingSum(data.CurrencyAmount, EarnedCoin), data.LeaderboardLeagueIndex, position);
    }

    protected override void Close()
    {
        base.Close();
        StopAnimations();
        CloseLeaderboard();
        for (int i = 0; i < _shrinkedElements.Count; i++) _shrinkedElements[i].LocalScale = Vector3.Zero;
        if (RejectButton is not null) RejectButton.Transform.LocalScale = Vector3.Zero;
        if (TopArea is not null) TopArea.AnchoredPosition = new Vector2(0f, TopAreaRaisedY);
    }

    // Building (first opening) ---------------------------------------------------------------------------

    private void BuildPanel()
    {
        if (AdsAvailable && UiGroupWithAd is null)
            throw new InvalidOperationException("The reward panel is set to show ads but has no ad layout (UiGroupWithAd).");
        if (!AdsAvailable && UiGroupWithNoAd is null)
            throw new InvalidOperationException("The reward panel is set to show no ads but has no plain layout (UiGroupWithNoAd).");

        _claimButton = AdsAvailable ? UiGroupWithAd!.Value.ClaimButton : UiGroupWithNoAd!.Value.ClaimButton;
        // With ads the claim asks for a rewarded video first.
        _claimButton.Clicked.Add(_onClaimClicked!);
        Shrink(_claimButton.Transform);

        if (RejectButton is not null)
        {
            RejectButton.GameObject.SetActive(AdsAvailable);
            if (AdsAvailable)
            {
                RejectButton.Clicked.Add(_onRejectClicked!);
                RejectButton.Transform.LocalScale = Vector3.Zero;
            }
        }

        if (AdsAvailable)
        {
            var group = UiGroupWithAd!.Value;
            Shrink(group.MultiplierArea);
            Shrink(group.EarnedAmountArea);
            group.GroupMainObject.SetActive(true);
            UiGroupWithNoAd?.GroupMainObject.SetActive(false);
            _earnedAmountText = group.EarnedAmountText;
            for (int i = 0; i < MultiplierFields.Length; i++)
                MultiplierFields[i].FieldText.Text = "x" + MultiplierFields[i].MultiplierValue.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            var group = UiGroupWithNoAd!.Value;
            Shrink(group.EarnedAmountArea);
            group.GroupMainObject.SetActive(true);
            UiGroupWithAd?.GroupMainObject.SetActive(false);
            _earnedAmountText = group.EarnedAmountText;
        }

        if (CurrencyElement is not null) Shrink(CurrencyElement.Transform);
        if (LevelCompleteMessage is not null) Shrink(LevelCompleteMessage.Transform);

        if (IsLeaderboardActive && BuildLeaderboard())
        {
            EmojiArea?.GameObject.SetActive(false);
        }
        else
        {
            IsLeaderboardActive = false;
            LeaderboardTableElement?.GameObject.SetActive(false);
            if (EmojiArea is not null)
            {
                EmojiArea.AnchoredPosition = new Vector2(0f, AdsAvailable ? 150f : 50f);
                EmojiArea.GameObject.SetActive(true);
                Shrink(EmojiArea);
            }
        }

        MovingCoin?.SetInitialTransform(AdsAvailable ? UiGroupWithAd!.Value.InitialCoinTransform : UiGroupWithNoAd!.Value.InitialCoinTransform);
    }

    private void Shrink(Transform element)
    {
        element.LocalScale = Vector3.Zero;
        if (!_shrinkedElements.Contains(element)) _shrinkedElements.Add(element);
    }

    // Refreshing (every opening) -------------------------------------------------------------------------

    private void RefreshPanel()
    {
        _isExiting = false;
        _isCompleted = false;
        _isRewardPaid = false;
        TogglePlayerInteraction(false);

        if (_earnedAmountText is not null) _earnedAmountText.Text = "+" + EarnedCoin.ToString(CultureInfo.InvariantCulture);
        ResultEarnedAmount = EarnedCoin;

        if (LevelCompleteMessage is not null)
        {
            LevelCompleteMessage.Text = _params!.IsSuccess
                ? string.Format(CultureInfo.InvariantCulture, "LEVEL {0}\nCOMPLETED!", PlayerData.Instance.PlayerLevel)
                : "TRY\nAGAIN";
            LevelCompleteMessage.Color = _params.IsSuccess ? SuccessMessageColor : FailureMessageColor;
        }

        if (AdsAvailable) ToggleGaugeMovement(true);

        if (IsLeaderboardActive) RefreshLeaderboard();
        else RefreshEmoji(_params!.IsSuccess);

        if (AdsAvailable) UiGroupWithAd!.Value.MultiplierArea.GameObject.SetActive(true);
        _claimButton?.GameObject.SetActive(true);
        if (RejectButton is not null)
        {
            RejectButton.GameObject.SetActive(AdsAvailable);
            // The way out without the video shows up a little later, at every opening.
            if (AdsAvailable)
            {
                RejectButton.Transform.LocalScale = Vector3.Zero;
                if (!IsLeaderboardActive) ShowRejectButtonLater();
            }
        }

        if (TopArea is not null)
        {
            TopArea.TweenAnchoredPositionY(0f, TopPanelDropTime).WithEase(Ease.InExpo).WhenDone(_onTopAreaLanded!).InSlot(_topDropTween);
        }
        else
        {
            OnTopAreaLanded();
        }
    }

    private void RefreshEmoji(bool isSuccess)
    {
        EmojiBackground?.GameObject.SetActive(isSuccess);
        VictoryEmoji?.SetActive(isSuccess);
        DefeatEmoji?.SetActive(!isSuccess);
        if (!isSuccess || EmojiBackground is null) return;
        EmojiBackground.LocalRotation = Quaternion.Identity;
        EmojiBackground.TweenLocalRotation(new Vector3(0f, 0f, 360f), EmojiSpinPeriod, RotationMode.Full)
            .WithEase(Ease.Linear)
            .WithLoops(-1)
            .InSlot(_emojiBackgroundTweener);
    }

    private void OnTopAreaLanded()
    {
        if (IsLeaderboardActive) PlayLeaderboardAnimation(_onTableAnimated!);
        else ExpandShrinkedElements();
    }

    private void OnTableAnimated()
    {
        if (AdsAvailable) ShowRejectButtonLater();
        ExpandShrinkedElements();
    }

    private void ShowRejectButtonLater()
    {
        if (RejectButton is null) return;
        RejectButton.Transform.TweenScale(Vector3.One, RejectButtonGrowTime).WithDelay(RejectButtonDelay).InSlot(_rejectAppearTween);
    }

    private void ExpandShrinkedElements()
    {
        for (int i = 0; i < _shrinkedElements.Count; i++)
        {
            _shrinkedElements[i].TweenScale(Vector3.One, ShrinkElementsExpansionTime)
                .WithEase(Ease.OutExpo)
                .WhenDone(_onElementExpanded!);
        }
    }

    private void OnElementExpanded() => TogglePlayerInteraction(true);

    // Interaction ----------------------------------------------------------------------------------------

    /// <summary>Buttons and gauge follow the player's right to act; nothing turns back on once an exit has begun.</summary>
    public void TogglePlayerInteraction(bool canPlayerInteract)
    {
        if (canPlayerInteract && _isExiting) return;
        if (AdsAvailable) ToggleGaugeMovement(canPlayerInteract);
        if (_claimButton is not null) _claimButton.Interactable = canPlayerInteract;
        if (RejectButton is not null) RejectButton.Interactable = canPlayerInteract;
    }

    /// <summary>Starts the needle from its start point, or freezes it where it stands (the last amount stays).</summary>
    public void ToggleGaugeMovement(bool isEnabled)
    {
        _gaugeTween.Kill();
        if (!isEnabled || UiGroupWithAd is not { } group) return;
        group.MultiplierGauge.AnchoredPosition = group.MultiplierGaugeStartPos.AnchoredPosition;
        group.MultiplierGauge.TweenAnchoredPosition(group.MultiplierGaugeEndPos.AnchoredPosition, GaugeSweepDuration)
            .Snapped()
            .WithEase(Ease.Linear)
            .WithLoops(-1, LoopKind.PingPong)
            .OnRealTime()
            .WhenUpdated(_onGaugeStep!)
            .InSlot(_gaugeTween);
    }

    /// <summary>
    /// The multiplier under a needle at a world x: the first field, left to right, whose position lies right
    /// of it; beyond the last field, the last field's value.
    /// </summary>
    public int MultiplierAt(float worldX)
    {
        if (MultiplierFields.Length == 0) return 1;
        for (int i = 0; i < MultiplierFields.Length; i++)
            if (worldX < LaidOutX(MultiplierFields[i].Field)) return MultiplierFields[i].MultiplierValue;
        return MultiplierFields[^1].MultiplierValue;
    }

    private void OnGaugeStep()
    {
        if (UiGroupWithAd is not { } group) return;
        int multiplier = MultiplierAt(LaidOutX(group.MultiplierGauge));
        // The needle ticks as it passes from one field into the next.
        if (multiplier != _lastGaugeMultiplier)
        {
            _lastGaugeMultiplier = multiplier;
            GameSoundCues.Raise(SoundCue.GaugeTick);
        }
        UpdateEarnedAmount(multiplier);
    }

    /// <summary>A transform's world x, with a rect's layout brought up to date first (a parent may have been resized).</summary>
    private static float LaidOutX(Transform transform)
    {
        if (transform is RectTransform rect) _ = rect.Rect;
        return transform.Position.X;
    }

    /// <summary>Sets the amount to pay from a multiplier of the earned coins.</summary>
    public void UpdateEarnedAmount(int earnedAmount) => ResultEarnedAmount = SaturatingProduct(earnedAmount, EarnedCoin);

    // Choices --------------------------------------------------------------------------------------------

    /// <summary>The claim button: with ads it first asks for the rewarded video.</summary>
    private void OnClaimButtonPressed()
    {
        if (AdsAvailable) RequestRewardedVideo();
        else OnClaimButtonClicked();
    }

    public void OnClaimButtonClicked()
    {
        if (_isExiting) return;
        TogglePlayerInteraction(false);
        _isExiting = true;
        var text = _earnedAmountText;
        if (text is null) OnPopupExit(null);
        else PlayScoreAnimation(ResultEarnedAmount, 0, text, "", _exitWithoutEvent);
    }

    public void OnRejectButtonClicked()
    {
        if (_isExiting) return;
        TogglePlayerInteraction(false);
        _isExiting = true;
        ResultEarnedAmount = EarnedCoin;
        var text = _earnedAmountText;
        if (text is null) OnPopupExit(null);
        else PlayScoreAnimation(EarnedCoin, 0, text, "", _exitWithoutEvent);
    }

    /// <summary>
    /// The desktop game has no ad network: the video is granted at once. The gauge is frozen first, so the
    /// multiplier paid is the one under the needle at the press.
    /// </summary>
    public void RequestRewardedVideo()
    {
        if (_isExiting) return;
        TogglePlayerInteraction(false);
        OnAdResulted(true);
    }

    /// <summary>A watched video claims the multiplied amount; an unwatched one gives the player the choice back.</summary>
    public void OnAdResulted(bool isRewardedWatched)
    {
        if (isRewardedWatched) OnClaimButtonClicked();
        else TogglePlayerInteraction(true);
    }

    // Animations and exit --------------------------------------------------------------------------------

    /// <summary>Counts a text from one value to another over a second of real time.</summary>
    public void PlayScoreAnimation(int startValue, int endValue, Label textToUpdate, string prefix, Action? onScoreAnimationCompleted)
    {
        ArgumentNullException.ThrowIfNull(textToUpdate);
        _scoreText = textToUpdate;
        _scorePrefix = prefix ?? "";
        _scoreCompleted = onScoreAnimationCompleted;
        World.Tweens.IntTo(ReadScoreStart, _writeScore!, endValue, ScoreAnimationDuration, this)
            .StartingAt(startValue)
            .WithEase(Ease.OutCubic)
            .OnRealTime()
            .WhenDone(_onScoreCompleted!)
            .InSlot(_scoreTween);
    }

    /// <summary>Flies the coins to the coin bar; the reward is paid once, when the first coin lands.</summary>
    public void PlayMovingCoinAnimation(int coin, Action? onFirstCoinCollected, Action? onLastCoinCollected)
    {
        _rewardToPay = coin;
        _isRewardPaid = false;
        if (MovingCoin is null)
        {
            onFirstCoinCollected?.Invoke();
            onLastCoinCollected?.Invoke();
            return;
        }
        if (CurrencyElement is not null) MovingCoin.SetTargetPosition(CurrencyElement.CoinIcon ?? CurrencyElement.Transform);
        MovingCoin.Move(onFirstCoinCollected, onLastCoinCollected);
    }

    /// <summary>Hides the choices, flies and pays the coins, then hands control back to the game flow.</summary>
    public void OnPopupExit(Action? eventToTrigger)
    {
        _isExiting = true;
        _exitEvent = eventToTrigger;
        if (UiGroupWithAd is { } group) group.MultiplierArea.GameObject.SetActive(false);
        _claimButton?.GameObject.SetActive(false);
        RejectButton?.GameObject.SetActive(false);
        PlayMovingCoinAnimation(ResultEarnedAmount, _payReward, _onLastCoinCollected);
    }

    private int ReadScoreStart() => 0;

    private void WriteScore(int value)
    {
        if (_scoreText is not null) _scoreText.Text = _scorePrefix + KiloFormatter.KiloFormat(value);
    }

    private void OnScoreCompleted()
    {
        var done = _scoreCompleted;
        _scoreCompleted = null;
        done?.Invoke();
    }

    private void ExitWithoutEvent() => OnPopupExit(null);

    private void PayReward()
    {
        if (_isRewardPaid) return;
        _isRewardPaid = true;
        var data = PlayerData.Instance;
        data.CurrencyAmount = SaturatingSum(data.CurrencyAmount, _rewardToPay);
    }

    private void OnLastCoinCollected()
    {
        // A flight without a first coin (no coins at all) still pays.
        PayReward();
        CoroutineController.DoAfterGivenTime(CompletionDelay, _completeExit!, ignoreTimeScale: false);
    }

    private void CompleteExit()
    {
        if (_isCompleted) return;
        _isCompleted = true;
        var exitEvent = _exitEvent;
        _exitEvent = null;
        exitEvent?.Invoke();
        _params?.OnCompleted?.Invoke();
    }

    private void StopAnimations()
    {
        _gaugeTween.Kill();
        _scoreTween.Kill();
        _topDropTween.Kill();
        _rejectAppearTween.Kill();
        _emojiBackgroundTweener.Kill();
        for (int i = 0; i < _shrinkedElements.Count; i++) _shrinkedElements[i].KillTweens();
    }

    private static int SaturatingProduct(int a, int b) => SaturatingMath.Multiply(a, b);

    private static int SaturatingSum(int a, int b) => SaturatingMath.Add(a, b);
}
