using System.Globalization;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;
using Zovanteer.Game.Scripts.Models;
using Zovanteer.Plugins.VodStats;

namespace Zovanteer.Game;

/// <summary>
/// One upgrade's buy button: price, level, affordability; a click buys the next level. The text changes only on
/// a purchase, a coin change or a rebuild of the upgrades, never per frame.
/// </summary>
public sealed class UpgradeButtonElement : Behaviour
{
    public const float UnaffordableAlpha = 0.5f;

    private readonly Action _onClick;
    private readonly Action _onRewardedClick;
    private readonly Action _onCurrencyChanged;
    private readonly Action<UpgradeStat> _onLeveledUp;
    private readonly Action _onStatsBuilt;
    private BaseStat? _currencyStat;

    public UpgradeButtonElement()
    {
        _onClick = OnClick;
        _onRewardedClick = OnRewardedVideoRequested;
        _onCurrencyChanged = OnCurrencyChanged;
        _onLeveledUp = Refresh;
        _onStatsBuilt = OnStatsBuilt;
    }

    public Button? Button { get; set; }

    public string UpgradeKey { get; set; } = "";

    public GameObject? MoneyIcon { get; set; }

    public Label? MoneyText { get; set; }

    public Label? LevelText { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>A second button offering the level for a rewarded video; this game has no videos, so it is optional.</summary>
    public Button? RewardedButton { get; set; }

    /// <summary>The live upgrade this button buys; looked up again when the upgrades are rebuilt.</summary>
    public UpgradeStat? UpgradeStat { get; private set; }

    protected override void OnStarted()
    {
        UpgradeStat = UpgradeManager.GetUpgrade(UpgradeKey);
        RefreshOwn();
        RewardedButton?.Clicked.Add(_onRewardedClick);
    }

    protected override void OnEnabled()
    {
        if (UpgradeStat is not null) RefreshOwn();
        Button?.Clicked.Add(_onClick);
        UpgradeStat.UpgradeLeveledUp += _onLeveledUp;
        UpgradeManager.UpgradeStatsBuilt += _onStatsBuilt;
        if (PlayerStats.HasStat(StatKeys.CurrencyAmount))
        {
            _currencyStat = PlayerData.Stats[StatKeys.CurrencyAmount];
            _currencyStat.Changed += _onCurrencyChanged;
        }
    }

    protected override void OnDisabled()
    {
        Button?.Clicked.RemoveAll();
        UpgradeStat.UpgradeLeveledUp -= _onLeveledUp;
        UpgradeManager.UpgradeStatsBuilt -= _onStatsBuilt;
        if (_currencyStat is not null) _currencyStat.Changed -= _onCurrencyChanged;
        _currencyStat = null;
    }

    /// <summary>
    /// Re-checks affordability; when <paramref name="changed"/> is this button's upgrade, also the price and level
    /// texts (another upgrade's level-up only re-checks affordability).
    /// </summary>
    public void Refresh(UpgradeStat changed)
    {
        var own = UpgradeStat;
        if (own is null || changed is null) return;
        if (!own.IsMaxLevel) ShowAffordability(IsAffordable(own));
        if (!string.Equals(changed.UpgradeKey, UpgradeKey, StringComparison.Ordinal)) return;

        if (MoneyText is not null) MoneyText.Text = KiloFormatter.KiloFormat((int)own.Cost);
        if (LevelText is not null) LevelText.Text = "LEVEL " + own.Level.ToString(CultureInfo.InvariantCulture);
        MoneyIcon?.SetActive(true);

        if (own.IsMaxLevel)
        {
            if (Button is not null) Button.Interactable = false;
            MoneyIcon?.SetActive(false);
            if (MoneyText is not null) MoneyText.Text = "-";
            if (LevelText is not null) LevelText.Text = "MAX";
            if (CanvasGroup is not null) CanvasGroup.Alpha = UnaffordableAlpha;
            RewardedButton?.GameObject.SetActive(false);
        }
    }

    /// <summary>Buys the next level when the coins cover the price; the price is paid in whole coins, cut toward zero.</summary>
    public void OnClick()
    {
        var stat = UpgradeStat;
        // At the top level there is nothing to buy, so nothing may be paid.
        if (stat is null || stat.IsMaxLevel || !IsAffordable(stat)) return;
        var data = PlayerData.Instance;
        data.CurrencyAmount = SaturatingMath.Add(data.CurrencyAmount, -(int)stat.Cost);
        stat.LevelUp();
    }

    /// <summary>The game shows no rewarded videos; the request does nothing.</summary>
    public void OnRewardedVideoRequested()
    {
    }

    /// <summary>The price is a float: 150 coins do not cover 150.7.</summary>
    private static bool IsAffordable(UpgradeStat stat) =>
        PlayerStats.IsInitialized && (double)stat.Cost <= PlayerData.Instance.CurrencyAmount;

    private void ShowAffordability(bool affordable)
    {
        if (Button is not null) Button.Interactable = affordable;
        if (CanvasGroup is not null) CanvasGroup.Alpha = affordable ? 1f : UnaffordableAlpha;
    }

    private void RefreshOwn()
    {
        if (UpgradeStat is null)
        {
            // No data for this key (not loaded yet, or unreadable): the card stays out of sight and out of reach.
            if (Button is not null) Button.Interactable = false;
            if (CanvasGroup is not null) CanvasGroup.Alpha = 0f;
            return;
        }
        Refresh(UpgradeStat);
    }

    // Coins decide only whether the price is covered: the price and level texts follow the upgrade itself,
    // and a coin pick-up in play must not rebuild them.
    private void OnCurrencyChanged()
    {
        var own = UpgradeStat;
        if (own is not null && !own.IsMaxLevel) ShowAffordability(IsAffordable(own));
    }

    private void OnStatsBuilt()
    {
        UpgradeStat = UpgradeManager.GetUpgrade(UpgradeKey);
        RefreshOwn();
    }
}
