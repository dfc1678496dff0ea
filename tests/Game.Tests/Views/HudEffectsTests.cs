/*
 * Checks the smaller HUD effects one at a time: flying coins, content scaling, praise words and
 * floating texts. Each test builds a headless scene with one canvas, adds the piece under test,
 * starts its effect and advances the host. Since most effects are timed, the tests sample them at
 * chosen moments, counting 1/50 s per step, and record callbacks in a list to check both their
 * order and their number. Effects must also clean up after themselves, by hiding, restoring or
 * destroying what they used.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game.Tests.Views;

public class HudEffectsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void Coins_spread_then_fly_to_the_target_and_report_the_first_and_last_arrival_once(int coins)
    {
        using var scene = new HudScene();
        var (animator, target) = Animator(scene, coins);
        var events = new List<string>();
        animator.Move(() => events.Add("first"), () => events.Add("last"));
        Assert.All(animator.Coins, c => Assert.True(c.ActiveSelf));
        // Twenty steps are 0.4 s, when the coins have spread but none has arrived.
        scene.Host.Step(20);
        Assert.Empty(events);
        // Spread: each coin lies within 150 units of the start.
        Assert.All(animator.Coins, c => Assert.InRange(c.Transform.LocalPosition.X, -150f, 149f));

        Assert.True(scene.Host.RunUntil(() => events.Count == 2, 200));
        AssertNear(target.Position, animator.Coins[^1].Transform.Position);
        Assert.Equal(new[] { "first", "last" }, events);
        Assert.All(animator.Coins, c => Assert.False(c.ActiveSelf));
        Assert.Equal(1f, animator.GetDuration());
        // The second after the last landing would reveal a callback that runs twice.
        scene.Host.RunFor(1f);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void A_new_flight_replaces_the_callbacks_of_one_under_way()
    {
        using var scene = new HudScene();
        var (animator, _) = Animator(scene, 4);
        var events = new List<string>();
        animator.Move(() => events.Add("old first"), () => events.Add("old last"));
        // The first flight is stopped after 0.2 s, before a landing. The 3 s run below is long
        // enough for its callbacks to show up if they were still attached.
        scene.Host.Step(10);
        animator.Move(() => events.Add("first"), () => events.Add("last"));
        scene.Host.RunFor(3f);
        Assert.Equal(new[] { "first", "last" }, events);
    }

    [Fact]
    public void The_target_marker_moves_onto_the_target_and_stays_the_same_object()
    {
        using var scene = new HudScene();
        var (animator, marker) = Animator(scene, 1);
        var elsewhere = UiFactory.CreateRect(scene.World, "Elsewhere", scene.Canvas);
        elsewhere.AnchoredPosition = new Vector2(-300f, -500f);
        animator.SetTargetPosition(elsewhere);
        // SetTargetPosition moves the existing marker and does not swap the reference, so whoever
        // holds the marker keeps a valid target.
        Assert.Same(marker, animator.TargetPosition);
        AssertNear(elsewhere.Position, marker.Position);
    }

    [Theory]
    [InlineData(1080, 1920, 1.218f)]
    [InlineData(1536, 2048, 1.624f)]
    [InlineData(2000, 1000, 1.7f)]
    [InlineData(400, 2436, 0.5f)]
    public void Content_scales_by_the_screen_shape_against_the_reference(int width, int height, float factor)
    {
        using var scene = new HudScene();
        scene.Host.Screen.SetSize(width, height);
        var holder = UiFactory.CreateRect(scene.World, "Holder", scene.Canvas);
        // The holder is inactive while the component is added, so the component first becomes
        // active with the content, its scale and the screen size already in place.
        holder.GameObject.SetActive(false);
        var content = UiFactory.CreateRect(scene.World, "Content", holder);
        content.LocalScale = new Vector3(2f, 2f, 1f);
        var utility = holder.GameObject.Add(new UIScaleUtility { ScaleContent = true });
        holder.GameObject.SetActive(true);
        Assert.Equal(2f * factor, content.LocalScale.X, 3);
        Assert.Equal(new Vector3(2f, 2f, 1f), utility.InitScale);
        holder.GameObject.SetActive(false);
        // Switching off must restore the first scale; otherwise each new activation would multiply
        // the content again, 2.436 becoming 2.967 at a factor of 1.218.
        Assert.Equal(new Vector3(2f, 2f, 1f), content.LocalScale);
    }

    [Fact]
    public void A_praise_word_pops_up_holds_and_hides_calling_its_actions()
    {
        using var scene = new HudScene();
        var element = HudBuilder.SuccessWord(scene.World, scene.Canvas);
        scene.Host.Step();
        var calls = new List<string>();
        element.ShootRandomWord(() => calls.Add("start"), () => calls.Add("done"));
        var word = element.SuccessWord!;
        Assert.Contains(word.Text, SceneValues.Hud.SuccessWords);
        Assert.True(word.GameObject.ActiveSelf);
        // At 0.6 s the word stands at full size and only the start action has run; by 2.2 s it is
        // hidden and the second action has run.
        scene.Host.RunFor(0.6f);
        Assert.Equal(new[] { "start" }, calls);
        Assert.Equal(Vector3.One, word.Transform.LocalScale);
        scene.Host.RunFor(1.6f);
        Assert.Equal(new[] { "start", "done" }, calls);
        Assert.False(word.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_empty_word_list_shows_nothing()
    {
        using var scene = new HudScene();
        var element = HudBuilder.SuccessWord(scene.World, scene.Canvas);
        element.SuccessWords = Array.Empty<string>();
        // There is no word to pick and there are no actions to call, so the call must return
        // without failing and leave the text hidden.
        element.ShootRandomWord(null, null);
        Assert.False(element.SuccessWord!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_floating_text_fades_in_drifts_up_fades_out_and_removes_itself()
    {
        using var scene = new HudScene();
        var template = HudBuilder.FloatingTextTemplate();
        var go = scene.World.Instantiate(template, scene.Canvas);
        var element = go.Get<FloatingTextElement>()!;
        element.UpdateText("+25");
        element.UpdateSize(90f);
        element.UpdateColor(Color.FromHex("#FFC61A"));
        // The colour the text fades to keeps the new hue with zero alpha, so UpdateColor has to
        // refresh it along with the text colour.
        Assert.Equal(Color.FromHex("#FFC61A").WithAlpha(0f), element.FadeOutColor);
        float startY = go.Transform.Position.Y;
        element.TriggerFloatTween();
        float brightest = 0f;
        for (int i = 0; i < 12; i++)
        {
            scene.Host.Step();
            // The peak can fall on any of these 12 frames (0.24 s), so the highest alpha is kept.
            brightest = MathF.Max(brightest, element.Text!.Color.A);
        }
        Assert.Equal(1f, brightest, 2);
        Assert.Equal("+25", element.Text!.Text);
        Assert.Equal(90f, element.Text.FontSize);
        scene.Host.RunFor(0.5f);
        Assert.True(go.Transform.Position.Y > startY + 10f, $"the text did not drift up: {startY} -> {go.Transform.Position.Y}");
        // About 0.74 s in, the text is part way through fading out. It still exists at 0.89 s and
        // must be gone by 1.19 s.
        Assert.InRange(element.Text.Color.A, 0.05f, 0.8f);
        scene.Host.RunFor(0.15f);
        Assert.True(go.IsAlive);
        scene.Host.RunFor(0.3f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Floating_texts_appear_on_the_in_game_panel_at_its_centre_or_over_a_world_point()
    {
        using var scene = new HudScene();
        var camera = scene.World.CreateObject("Main Camera").Add<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var panels = scene.World.CreateObject("PanelManager").Add<Zovanteer.Sdk.PanelManager>();
        var inGame = UiFactory.CreateStretched(scene.World, "InGamePanel", scene.Canvas).GameObject.Add<InGamePanel>();
        // The spawner parents its texts to the in-game panel, so the panel is registered with the
        // manager before anything is spawned.
        panels.AddDefinition(GameContentTypes.InGamePanel, inGame);
        var spawner = scene.World.CreateObject("Spawner").Add(new FloatingTextSpawnController { FloatingTextPrefab = HudBuilder.FloatingTextTemplate() });
        scene.Host.Step();

        var centred = spawner.SpawnFloatingText("+5", 70f, Color.White)!;
        Assert.Same(inGame.Transform, centred.Transform.Parent);
        Assert.Equal(Vector2.Zero, ((RectTransform)centred.Transform).AnchoredPosition);

        var over = spawner.SpawnFloatingText("+9", new Vector3(0f, 0f, 0f), new Vector2(0f, 40f), 70f, Color.White)!;
        var screen = camera.WorldToScreen(Vector3.Zero);
        Assert.Same(inGame.Transform, over.Transform.Parent);
        // The offset is added after projection: the text sits 40 screen units above the point
        // where the camera shows the world origin.
        AssertNear(new Vector3(screen.X, screen.Y + 40f, 0f), over.Transform.Position);
        scene.Host.RunFor(1.5f);
        Assert.False(centred.IsAlive);
        Assert.False(over.IsAlive);
    }

    /// <summary>
    /// Compares by distance, because positions reached through tweens and scaled parents carry
    /// rounding errors. The coin bar tests use it too.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    private static (MovingCoinAnimator Animator, Transform Target) Animator(HudScene scene, int coinCount)
    {
        var animatorRect = UiFactory.CreateRect(scene.World, "Animator", scene.Canvas);
        var coins = new List<GameObject>();
        for (int i = 0; i < coinCount; i++) coins.Add(HudBuilder.Coin(scene.World, "Coin" + i, animatorRect, 80f).GameObject);
        var target = UiFactory.CreateRect(scene.World, "Target", scene.Canvas);
        target.AnchoredPosition = new Vector2(400f, 1100f);
        var start = UiFactory.CreateRect(scene.World, "Start", scene.Canvas);
        // With x = 0 here, a coin's local x can be read as its sideways distance from the start,
        // which the spread check relies on.
        start.AnchoredPosition = new Vector2(0f, -300f);
        var animator = animatorRect.GameObject.Add(new MovingCoinAnimator { TargetPosition = target });
        animator.SetCoins(coins);
        animator.SetInitialTransform(start);
        scene.Host.Step();
        // Coins must be hidden before a flight, so that seeing them active later proves Move
        // showed them.
        Assert.All(coins, c => Assert.False(c.ActiveSelf));
        return (animator, target);
    }
}
