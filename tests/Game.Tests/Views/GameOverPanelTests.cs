/*
 * Checks the reward panel shown after a level: what the gauge pays, when the buttons appear, when
 * the coins are credited and when the panel hands control back. A typical test sets a balance,
 * opens the panel through the panel manager, waits until it takes presses, clicks a button and
 * then follows the stat's change event and the completion count. The balance lives in the static
 * PlayerData, so a starting amount is set before a change listener is attached; otherwise it would
 * be recorded as a payment. Times are worked out from frames of 1/60 s.
 */
using System.Numerics;
using Zovanteer.Engine.UI;
using Zovanteer.Game.Tests.Sdk;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Views;

public class GameOverPanelTests
{
    // Fields 2, 3, 5, 3, 2 left to right; each field's position is its right edge. A needle at
    // position(field) + fraction × (distance to the next field's position) pays:
    [Theory]
    [InlineData(0, -0.25f, 2)]  // left of the first field's position
    [InlineData(0, 0f, 3)]      // exactly at it: that field is not right of the needle
    [InlineData(0, 0.5f, 3)]    // between the first and the second position: the second value
    [InlineData(1, 0.5f, 5)]
    [InlineData(2, 0.99f, 3)]
    [InlineData(3, 0.5f, 2)]
    [InlineData(4, 0.25f, 2)]   // right of every field: the last value
    public void The_gauge_pays_the_first_field_right_of_the_needle(int field, float fraction, int expected)
    {
        using var scene = new RewardPanelScene();
        scene.Open();
        scene.RunUntilInteractive();
        // Neighbouring right edges lie one field apart, so step is a field's width on the screen.
        // Dividing it by the panel's scale gives the width in canvas units, which shows that the
        // fields touch without gaps.
        float step = scene.FieldX(1) - scene.FieldX(0);
        Assert.Equal(SceneValues.GameOverPanel.FieldWidth, step / scene.Panel.Transform.LossyScale.X, 1);
        Assert.Equal(expected, scene.Panel.MultiplierAt(scene.FieldX(field) + fraction * step));
    }

    [Fact]
    public void The_needle_sweeps_on_real_time_and_the_shown_amount_follows_the_field_under_it()
    {
        using var scene = new RewardPanelScene();
        scene.Open(earnedCoin: 120);
        scene.RunUntilInteractive();
        // Game time stands still from here, so a needle driven by it would stay on one field and
        // the set below would hold a single value.
        scene.Host.World.Time.Scale = 0f;
        var seen = new HashSet<int>();
        var needle = scene.Panel.UiGroupWithAd!.Value.MultiplierGauge;
        for (int i = 0; i < 60; i++)
        {
            scene.Host.Step();
            int multiplier = scene.Panel.MultiplierAt(needle.ScreenRect.Center.X);
            // The amount must match the needle in the same frame, not one frame later: over the
            // field worth 5, the panel holds 5 × 120 = 600.
            Assert.Equal(multiplier * 120, scene.Panel.ResultEarnedAmount);
            Assert.Equal(KiloFormatter.KiloFormat(multiplier * 120), scene.Panel.MultipliedAmountText!.Text);
            seen.Add(multiplier);
        }
        // One second of sweeping has to cross all three values; the set ignores how often each one
        // is met.
        Assert.Equal(new HashSet<int> { 2, 3, 5 }, seen);
    }

    [Fact]
    public void Claiming_with_ads_pays_the_multiplied_amount_once_when_the_first_coin_lands()
    {
        using var scene = new RewardPanelScene(adsAvailable: true);
        scene.PlayerStartsWith(500);
        scene.Open(earnedCoin: 150);
        scene.RunUntilInteractive();
        scene.Click(scene.Panel.ClaimButton!);
        // The click stops the gauge, so this amount is what must be paid later. With 150 earned it
        // is 300, 450 or 750.
        int frozen = scene.Panel.ResultEarnedAmount;
        Assert.Contains(frozen / 150, new[] { 2, 3, 5 });
        Assert.False(scene.Panel.ClaimButton!.Interactable);

        // A second press during the exit changes nothing.
        scene.Panel.OnClaimButtonClicked();
        scene.Panel.OnRejectButtonClicked();
        AssertPaidOnceAtFirstCoin(scene, 500, frozen);
    }

    [Fact]
    public void No_thanks_pays_the_plain_amount_once_when_the_first_coin_lands()
    {
        using var scene = new RewardPanelScene(adsAvailable: true);
        scene.PlayerStartsWith(500);
        scene.Open(earnedCoin: 150);
        // The reject button grows in later than the rest of the panel, so the wait includes its
        // scale reaching 1 before it is clicked.
        scene.RunUntilInteractive(withReject: true);
        scene.Click(scene.Panel.RejectButton!);
        Assert.Equal(150, scene.Panel.ResultEarnedAmount);
        Assert.Equal("150", scene.Panel.MultipliedAmountText!.Text);
        AssertPaidOnceAtFirstCoin(scene, 500, 150);
    }

    [Fact]
    public void No_thanks_starts_growing_in_two_seconds_after_the_opening()
    {
        using var scene = new RewardPanelScene(adsAvailable: true);
        scene.Open(earnedCoin: 150);
        var reject = scene.Panel.RejectButton!.Transform;
        int frames = 0;
        Assert.True(scene.Host.RunUntil(() => { frames++; return reject.LocalScale.X > 0f; }, 600));
        // The condition counts its own calls, and one is taken off for the first: 121 calls read
        // as 120 / 60 = 2 s.
        float appears = (frames - 1) / 60f;
        Assert.InRange(appears, GameOverPanel.RejectButtonDelay - 0.05f, GameOverPanel.RejectButtonDelay + 0.05f);
    }

    [Fact]
    public void The_panel_completes_one_game_second_after_the_last_coin_arrives()
    {
        const float scale = 0.5f;
        using var scene = new RewardPanelScene(adsAvailable: true);
        scene.Open(earnedCoin: 150);
        scene.RunUntilInteractive(withReject: true);
        scene.Click(scene.Panel.RejectButton!);
        var coins = scene.Panel.MovingCoin!.Coins;
        // The coins are inactive before they fly as well as after, so the test must first see one
        // active. Without this wait the next condition could hold at once.
        Assert.True(scene.Host.RunUntil(() => coins.Any(c => c.ActiveSelf), 300), "no coin flew");
        Assert.True(scene.Host.RunUntil(() => coins.All(c => !c.ActiveSelf), 600), "the coins never arrived");
        Assert.Equal(0, scene.Completions);

        // The scale changes only after the last coin has landed, so it stretches nothing but the
        // final wait. At 0.5, one game second lasts 2 s of frames, and the accepted range is 1.95
        // to 2.1 s.
        scene.World.Time.Scale = scale;
        int frames = 0;
        Assert.True(scene.Host.RunUntil(() => { frames++; return scene.Completions == 1; }, 600));
        Assert.InRange(frames / 60f, 1f / scale - 0.05f, 1f / scale + 0.1f);
    }

    [Fact]
    public void Without_ads_there_is_no_gauge_nor_no_thanks_and_claim_pays_the_earned_coins()
    {
        using var scene = new RewardPanelScene(adsAvailable: false);
        scene.PlayerStartsWith(40);
        scene.Open(earnedCoin: 173);
        Assert.False(scene.Panel.RejectButton!.GameObject.ActiveInHierarchy);
        Assert.False(scene.Panel.UiGroupWithAd!.Value.GroupMainObject.ActiveInHierarchy);
        Assert.True(scene.Panel.UiGroupWithNoAd!.Value.GroupMainObject.ActiveInHierarchy);
        scene.RunUntilInteractive();
        Assert.Equal("+173", scene.Panel.EarnedAmountText!.Text);
        scene.Click(scene.Panel.ClaimButton!);
        AssertPaidOnceAtFirstCoin(scene, 40, 173);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(0)]
    public void The_reward_is_added_once_whatever_the_number_of_coins(int coins)
    {
        using var scene = new RewardPanelScene(adsAvailable: false);
        var animator = scene.Panel.MovingCoin!;
        animator.SetCoins(animator.Coins.Take(coins).ToList());
        scene.PlayerStartsWith(0);
        scene.Open(earnedCoin: 200);
        scene.RunUntilInteractive();
        scene.Click(scene.Panel.ClaimButton!);
        var amounts = new List<int>();
        PlayerData.Stats["CurrencyAmount"].Changed += () => amounts.Add(PlayerData.Instance.CurrencyAmount);
        scene.RunUntilCompleted();
        // The extra second after completion would reveal a late second payment.
        scene.Host.RunFor(1f);
        Assert.Equal(new[] { 200 }, amounts);
        Assert.Equal(1, scene.Completions);
    }

    [Fact]
    public void A_second_opening_adds_no_click_handlers_and_pays_once_again()
    {
        using var scene = new RewardPanelScene(adsAvailable: true);
        scene.PlayerStartsWith(0);
        scene.Open(earnedCoin: 100);
        scene.RunUntilInteractive(withReject: true);
        scene.Click(scene.Panel.RejectButton!);
        scene.RunUntilCompleted();
        scene.Panels.Close();
        // Closing puts the animated parts back to their starting pose, which the next opening
        // animates from.
        Assert.Equal(Vector3.Zero, scene.Panel.ClaimButton!.Transform.LocalScale);
        Assert.Equal(GameOverPanel.TopAreaRaisedY, scene.Panel.TopArea!.AnchoredPosition.Y);

        scene.Host.Step();
        scene.Open(isSuccess: false, earnedCoin: 300);
        // One handler per button after two openings shows that opening does not subscribe again; a
        // second handler would run the payout twice per click.
        Assert.Equal(1, scene.Panel.ClaimButton!.Clicked.Count);
        Assert.Equal(1, scene.Panel.RejectButton!.Clicked.Count);
        Assert.Equal("+300", scene.Panel.EarnedAmountText!.Text);
        // The way out without the video shows up late again.
        Assert.Equal(Vector3.Zero, scene.Panel.RejectButton.Transform.LocalScale);
        scene.RunUntilInteractive(withReject: true);
        scene.Click(scene.Panel.RejectButton);
        // Completions adds up over both openings, so waiting for the default of 1 would return at
        // once. The balance ends at 100 + 300 = 400.
        scene.RunUntilCompleted(2);
        scene.Host.RunFor(1f);
        Assert.Equal(400, PlayerData.Instance.CurrencyAmount);
        Assert.Equal(2, scene.Completions);
    }

    [Theory]
    [InlineData(true, "LEVEL 4\nCOMPLETED!")]
    [InlineData(false, "TRY\nAGAIN")]
    public void The_result_names_the_level_or_asks_to_try_again_with_its_emoji(bool isSuccess, string message)
    {
        using var scene = new RewardPanelScene(adsAvailable: false, isLeaderboardActive: false);
        PlayerData.Instance.PlayerLevel = 4;
        scene.Open(isSuccess);
        scene.RunUntilInteractive();
        var panel = scene.Panel;
        Assert.Equal(message, panel.LevelCompleteMessage!.Text);
        Assert.Equal(isSuccess, panel.VictoryEmoji!.ActiveInHierarchy);
        Assert.Equal(!isSuccess, panel.DefeatEmoji!.ActiveInHierarchy);
        Assert.Equal(isSuccess, panel.EmojiBackground!.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector2(0f, 50f), panel.EmojiArea!.AnchoredPosition);
        // The background behind the emoji is shown only on a win, so its turning is checked only
        // there.
        if (!isSuccess) return;
        var before = panel.EmojiBackground.LocalRotation;
        scene.Host.RunFor(1f);
        Assert.NotEqual(before, panel.EmojiBackground.LocalRotation);
    }

    [Fact]
    public void An_earned_amount_of_minus_one_draws_a_multiple_of_ten_from_1000_to_1990()
    {
        using var scene = new RewardPanelScene(adsAvailable: false);
        // The amount is random, so twenty openings sample the range. Each one is closed and
        // followed by a frame before the next.
        for (int i = 0; i < 20; i++)
        {
            scene.Open(earnedCoin: -1);
            int coins = scene.Panel.EarnedCoin;
            Assert.InRange(coins, 1000, 1990);
            Assert.Equal(0, coins % 10);
            Assert.Equal("+" + coins, scene.Panel.EarnedAmountText!.Text);
            scene.Panels.Close();
            scene.Host.Step();
        }
    }

    [Fact]
    public void Other_parameters_do_not_open_the_panel()
    {
        using var scene = new RewardPanelScene();
        KesLog.IsDebugModeOn = true;
        var log = new LogCapture(scene.World);
        // The content type is right but the parameter class is the plain base, so the panel must
        // log the message and stay inactive. The scene's own Open helper cannot be used, as it
        // builds the proper class.
        scene.Panels.Open(new PanelParams(GameContentTypes.GameOverPanel));
        Assert.True(log.Has("[GameOverPanel] : Panel params required for opening the GameOverPanel."));
        Assert.False(scene.Panel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Call this right after the click, before anything is paid, with more than one coin in the
    /// animator. It follows the payout from the first landing to completion: a start of 500 and a
    /// reward of 150 must give the single entry 650.
    /// </summary>
    private static void AssertPaidOnceAtFirstCoin(RewardPanelScene scene, int before, int reward)
    {
        var animator = scene.Panel.MovingCoin!;
        var payments = new List<int>();
        PlayerData.Stats["CurrencyAmount"].Changed += () => payments.Add(PlayerData.Instance.CurrencyAmount);
        // Nothing is paid while the amount counts down and the coins spread and fly.
        Assert.True(scene.Host.RunUntil(() => payments.Count > 0, 600));
        Assert.Equal(new[] { before + reward }, payments);
        // In the frame of the payment the first coin has landed and is hidden while others still
        // fly, which ties the payment to the first arrival rather than the last.
        Assert.False(animator.Coins[0].ActiveSelf);
        Assert.Contains(animator.Coins, c => c.ActiveSelf);
        Assert.Equal(0, scene.Completions);
        scene.RunUntilCompleted();
        scene.Host.RunFor(1.5f);
        Assert.Equal(new[] { before + reward }, payments);
        Assert.Equal(1, scene.Completions);
        Assert.False(scene.Panel.ClaimButton!.GameObject.ActiveSelf);
    }
}

internal static class RewardPanelSceneExtensions
{
    /// <summary>
    /// Sets the balance and runs one frame so that the change is over before the panel opens.
    /// </summary>
    public static void PlayerStartsWith(this RewardPanelScene scene, int coins)
    {
        PlayerData.Instance.CurrencyAmount = coins;
        scene.Host.Step();
    }
}
