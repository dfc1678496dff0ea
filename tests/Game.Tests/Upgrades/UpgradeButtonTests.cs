/*
 * Follows the upgrade cards from the player's coins to what they show and sell. A test loads the
 * upgrades, sets the coins, opens the panel and then taps a card or calls its OnClick; a purchase
 * takes coins from PlayerData, raises the UpgradeStat's level and refreshes the card. Coins and
 * stored levels live in the shared PlayerData.Instance, so the tests set them after the scene is
 * built. The remaining tests cover a remote rebuild, when the cards are visible, and the debug
 * gift of coins.
 */
using System.Numerics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;
using static Zovanteer.Game.Tests.Upgrades.UpgradeJson;

namespace Zovanteer.Game.Tests.Upgrades;

public class UpgradeButtonTests
{
    /// <summary>
    /// Income costs 150.7 and then 226.05, with a fraction on purpose to show how prices are
    /// rounded; JumpSpeed stays at 200.
    /// </summary>
    private static readonly string File = Of(
        Entry(UpgradeKeys.Income, 5, 150.7f, cost: new[] { Percent(50f) }),
        Entry(UpgradeKeys.JumpSpeed, 10, 200f));

    /// <summary>Loads the upgrades, then opens the panel with the given coins and lets the cards grow in.</summary>
    private static UpgradeScene OpenPanel(int coins)
    {
        var scene = new UpgradeScene(File, withButtons: true);
        Assert.True(scene.RunUntilLoaded());
        // Set before the panel opens, because the amount decides whether the cards grow in.
        PlayerData.Instance.CurrencyAmount = coins;
        scene.Panel!.SetActive(true);
        scene.Host.RunFor(1f);
        return scene;
    }

    [Fact]
    public void A_price_of_150_7_is_out_of_reach_with_150_coins_and_151_coins_buy_it_for_150()
    {
        using var scene = OpenPanel(150);
        var income = scene.Card(UpgradeKeys.Income);
        var jump = scene.Card(UpgradeKeys.JumpSpeed);
        Assert.Equal(("150", "LEVEL 1"), (income.MoneyText!.Text, income.LevelText!.Text));
        Assert.Equal((false, 0.5f), (income.Button!.Interactable, income.CanvasGroup!.Alpha));

        // Tried both ways: the tap meets a disabled button, while the direct call goes past the
        // button, so OnClick has to check the price itself.
        scene.Host.Tap(UpgradeScene.BodyOf(income));
        income.OnClick();
        Assert.Equal((150, 1), (PlayerData.Instance.CurrencyAmount, income.UpgradeStat!.Level));

        // No frame is stepped before the next check: the card reacts to the change of coins
        // itself.
        PlayerData.Instance.CurrencyAmount = 151;
        Assert.Equal((true, 1f), (income.Button.Interactable, income.CanvasGroup.Alpha));
        var announced = new List<UpgradeStat>();
        UpgradeStat.UpgradeLeveledUp += announced.Add;

        scene.Host.Tap(UpgradeScene.BodyOf(income));

        Assert.Equal(1, PlayerData.Instance.CurrencyAmount);
        Assert.Equal(2, income.UpgradeStat.Level);
        Assert.Same(UpgradeManager.GetUpgrade(UpgradeKeys.Income), Assert.Single(announced));
        Assert.Contains(new UpgradeLevelData(UpgradeKeys.Income, 2), PlayerData.Instance.UpgradeLevelDataList);
        // 150.7 × 1.5 = 226.05 is shown as 226, and the single coin left greys the card out again.
        Assert.Equal(("226", "LEVEL 2"), (income.MoneyText.Text, income.LevelText.Text));
        Assert.Equal((false, 0.5f), (income.Button.Interactable, income.CanvasGroup.Alpha));
        Assert.Equal((false, 0.5f, "LEVEL 1"), (jump.Button!.Interactable, jump.CanvasGroup!.Alpha, jump.LevelText!.Text));
    }

    [Fact]
    public void Buying_the_last_level_shows_max_and_a_click_at_the_top_costs_nothing()
    {
        using var scene = new UpgradeScene(File, withButtons: true);
        // Stored before the load completes, because an upgrade takes its level from this list when
        // it is built. Level 4 of 5 leaves exactly one purchase.
        PlayerData.Instance.UpgradeLevelDataList.Add(new UpgradeLevelData(UpgradeKeys.Income, 4));
        Assert.True(scene.RunUntilLoaded());
        PlayerData.Instance.CurrencyAmount = 10_000;
        scene.Panel!.SetActive(true);
        scene.Host.RunFor(1f);
        var income = scene.Card(UpgradeKeys.Income);

        scene.Host.Tap(UpgradeScene.BodyOf(income));

        // 150.7 × 1.5³ = 508.6…, paid as 508.
        Assert.Equal(10_000 - 508, PlayerData.Instance.CurrencyAmount);
        Assert.Equal(("-", "MAX"), (income.MoneyText!.Text, income.LevelText!.Text));
        Assert.False(income.MoneyIcon!.ActiveSelf);
        Assert.Equal((false, 0.5f), (income.Button!.Interactable, income.CanvasGroup!.Alpha));

        // Called directly, past the disabled button, to show that the maximum level is also
        // guarded in the click handler.
        income.OnClick();
        Assert.Equal(10_000 - 508, PlayerData.Instance.CurrencyAmount);
        Assert.Equal(("-", "MAX", false), (income.MoneyText.Text, income.LevelText.Text, income.Button.Interactable));
    }

    [Fact]
    public void After_a_remote_override_the_card_shows_and_buys_the_rebuilt_upgrade()
    {
        var remote = new FakeRemoteSettings();
        using var scene = new UpgradeScene(File, remote: remote, withButtons: true);
        Assert.True(scene.RunUntilLoaded());
        PlayerData.Instance.CurrencyAmount = 1_000;
        scene.Panel!.SetActive(true);
        scene.Host.RunFor(1f);
        var jump = scene.Card(UpgradeKeys.JumpSpeed);
        Assert.Equal("200", jump.MoneyText!.Text);

        remote.Values[UpgradeData.RemoteUpgradeDataKey] = Of(Entry(UpgradeKeys.JumpSpeed, 3, 80f));
        remote.Deliver();
        scene.Host.Step();
        var rebuilt = UpgradeManager.GetUpgrade(UpgradeKeys.JumpSpeed)!;
        // The rebuild made a new object, and the card must point to it; a card holding the old one
        // would show 200 and level up an upgrade the manager no longer returns.
        Assert.Same(rebuilt, jump.UpgradeStat);
        Assert.Equal("80", jump.MoneyText.Text);

        scene.Host.Tap(UpgradeScene.BodyOf(jump));

        // One purchase at the remote price: 1,000 - 80 = 920.
        Assert.Equal((2, 920), (rebuilt.Level, PlayerData.Instance.CurrencyAmount));
    }

    /// <summary>
    /// The two rows sit on either side of the limit: exactly 100 coins keeps the cards hidden, 101
    /// shows them.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void The_cards_grow_in_above_100_coins_hide_at_the_first_tap_and_return_with_the_next_level(int coins, bool shown)
    {
        using var scene = OpenPanel(coins);
        var parent = scene.Controller!.UpgradeButtonsParent!;
        Assert.Equal(shown ? Vector3.One : Vector3.Zero, parent.LocalScale);

        PlayerMovementController.RaiseGameStarted();
        scene.Host.RunFor(0.3f);
        Assert.Equal(Vector3.Zero, parent.LocalScale);

        // Closing and reopening the panel plays the part of the next level; the cards must come
        // back by the same coin rule.
        scene.Panel!.SetActive(false);
        scene.Panel.SetActive(true);
        scene.Host.RunFor(1f);
        Assert.Equal(shown ? Vector3.One : Vector3.Zero, parent.LocalScale);
    }

    /// <summary>
    /// The gift is 50,000 coins, so 500 becomes 50,500. Ten below int.MaxValue the sum would
    /// overflow to a negative number, so the result is expected to stop at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(false, 500, 500)]
    [InlineData(true, 500, 50_500)]
    [InlineData(true, int.MaxValue - 10, int.MaxValue)]
    public void The_space_key_gift_is_for_testers_only_and_never_wraps(bool debugSwitch, int coins, int expected)
    {
        using var scene = OpenPanel(coins);
        KesLog.IsDebugModeOn = debugSwitch;

        scene.Host.Input.SetKey(Key.Space, true);
        scene.Host.Step();

        Assert.Equal(expected, PlayerData.Instance.CurrencyAmount);
    }
}
