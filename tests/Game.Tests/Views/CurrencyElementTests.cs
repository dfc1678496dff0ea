/*
 * Checks the coin bar in a headless scene: counting to a new balance, sliding between two anchors
 * and shaking when funds are short. The tests write the balance to the shared PlayerData instance
 * or call the bar directly, then advance the host and read the bar's text and transforms. Each
 * test builds its own scene, whose frames last 1/50 s, so 45 steps are 0.9 s. The step after
 * building lets the bar show its starting state before anything changes.
 */
namespace Zovanteer.Game.Tests.Views;

public class CurrencyElementTests
{
    [Fact]
    public void A_change_counts_the_text_through_the_amounts_between_and_settles_a_second_later()
    {
        using var scene = new HudScene();
        PlayerData.Instance.CurrencyAmount = 950;
        var bar = HudBuilder.CurrencyBar(scene.World, scene.Canvas);
        scene.Host.Step();
        Assert.Equal("950", bar.CurrencyText!.Text);

        PlayerData.Instance.CurrencyAmount = 12000;
        var shown = new List<string>();
        for (int i = 0; i < 45; i++)
        {
            scene.Host.Step();
            shown.Add(bar.CurrencyText.Text);
        }
        Assert.True(shown.Distinct().Count() > 10, "the text jumped instead of counting");
        // The suffix check short-circuits, so int.Parse sees plain amounts only. Dots are
        // thousands separators: "1.100" reads as 1100.
        Assert.Contains(shown, t => !t.EndsWith('K') && int.Parse(t.Replace(".", "")) is > 950 and < 10000);
        Assert.Contains(shown, t => t.EndsWith('K') && t != "12K");
        // At 0.9 s the count still runs, and CurrentCoin keeps the old amount until it ends. The
        // next 0.2 s take it past one second.
        Assert.Equal(950, bar.CurrentCoin);
        scene.Host.RunFor(0.2f);
        Assert.Equal("12K", bar.CurrencyText.Text);
        Assert.Equal(12000, bar.CurrentCoin);
    }

    [Fact]
    public void Two_changes_within_a_second_both_count_from_the_amount_shown_before_the_first()
    {
        using var scene = new HudScene();
        PlayerData.Instance.CurrencyAmount = 100;
        var bar = HudBuilder.CurrencyBar(scene.World, scene.Canvas);
        scene.Host.Step();

        PlayerData.Instance.CurrencyAmount = 1100;
        scene.Host.RunFor(0.5f);
        Assert.Equal(100, bar.CurrentCoin);
        int halfway = Shown(bar);
        Assert.InRange(halfway, 500, 1099);
        PlayerData.Instance.CurrencyAmount = 2100;
        scene.Host.Step();
        // The second count starts again near 100 while the first is half way, not from the amount on screen.
        int early = Shown(bar);
        Assert.True(early < halfway, $"the second count went on from {halfway} to {early} instead of starting again at 100");
        // One frame is 0.02 s of a count from 100 to 2100, so an even pace would show about 140.
        Assert.InRange(early, 100, 300);

        // A second after the first change the shown amount catches up with the newest amount.
        scene.Host.RunFor(0.6f);
        Assert.Equal(2100, bar.CurrentCoin);
        // The second count began only about 0.6 s ago and may still be changing the text, so it
        // gets another second to finish.
        scene.Host.RunFor(1f);
        Assert.Equal("2.100", bar.CurrencyText!.Text);
        Assert.Equal(2100, bar.CurrentCoin);
    }

    [Fact]
    public void Sliding_left_twice_moves_once_and_comes_to_rest_on_the_left_anchor()
    {
        using var scene = new HudScene();
        var bar = HudBuilder.CurrencyBar(scene.World, scene.Canvas);
        scene.Host.Step();
        float start = bar.CoinContainer!.Position.X;
        bar.TweenLeftCoinView();
        bar.TweenLeftCoinView();
        Assert.Equal(CoinBarPos.CoinBarLeft, bar.CoinBarPosition);
        scene.Host.RunFor(1.2f);
        HudEffectsTests.AssertNear(bar.TweenLeftParent!.Position, bar.CoinContainer.Position);
        // SlideDistance is in canvas units and Position in scaled ones, hence the factor. A second
        // slide would double the difference.
        Assert.Equal(start - CurrencyElement.SlideDistance * bar.Transform.LossyScale.X, bar.CoinContainer.Position.X, 1);

        bar.TweenRightCoinView();
        scene.Host.RunFor(1.2f);
        HudEffectsTests.AssertNear(bar.TweenRightParent!.Position, bar.CoinContainer.Position);
    }

    [Fact]
    public void Short_funds_shake_the_bar_and_leave_it_upright()
    {
        using var scene = new HudScene();
        var bar = HudBuilder.CurrencyBar(scene.World, scene.Canvas);
        scene.Host.Step();
        bar.ShakeElement();
        scene.Host.Step(3);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, bar.CoinContainer!.LocalRotation);
        scene.Host.RunFor(0.5f);
        Assert.Equal(System.Numerics.Quaternion.Identity, bar.CoinContainer.LocalRotation);
    }

    private static int Shown(CurrencyElement bar) => int.Parse(bar.CurrencyText!.Text.Replace(".", ""), System.Globalization.CultureInfo.InvariantCulture);
}
