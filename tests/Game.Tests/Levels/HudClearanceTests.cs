/*
 * Checks the HUD against the running game rather than against layout data. Each test starts a
 * headless GameFixture, runs it until a level is up, and compares rectangles in screen pixels,
 * with y growing upwards. The theory projects the course nodes and the character through the main
 * camera and requires them to miss every HUD rectangle it collected. The fact swaps in a wider
 * text measurer and checks that the coin bar still fits its longest amount. ScreenRect and
 * TextRect turn UI elements into the rectangles that both sides are compared in.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Storage;
using Zovanteer.Engine.UI;
using Zovanteer.Game.Tests.Flow;
using Zovanteer.Game.Scripts.Models;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Levels;

/// <summary>At the start of every shipped level the course's nodes stand clear of the HUD and of the tap hint.</summary>
public class HudClearanceTests
{
    /// <summary>The node's ring (its glow is see-through), in world units.</summary>
    private const float NodeRingRadius = 0.55f;

    public static TheoryData<int> Levels()
    {
        // Level numbers 1 to 12 become one test case each, so a failure names its level.
        var data = new TheoryData<int>();
        for (int i = 1; i <= 12; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_first_nodes_stand_clear_of_the_hud_band_and_the_tap_hint(int levelNumber)
    {
        var store = new MemoryPreferenceStore();
        // The store is filled before the fixture receives it, because the saved level number
        // decides which level starts. The name check after the run proves that the number took
        // effect.
        store.WriteInt(StatKeys.PlayerLevel, levelNumber);
        store.WriteInt(StatKeys.CurrencyAmount, 1_000); // enough for the upgrade cards to show
        using var game = new GameFixture(store);
        var level = game.RunUntilLevelRuns();
        Assert.Equal("Level_" + levelNumber, level.GameObject.Name);
        game.Host.RunFor(1f); // the camera has settled and the hint shows

        var panel = Nav.Panel!.ActiveView!.Transform;
        var hud = new List<(string Name, Rect Rect)>
        {
            ("level pill", ScreenRect(panel.FindDeep("LevelPill")!)),
            ("coin bar", ScreenRect(panel.FindDeep("CurrencyElement")!)),
        };
        // The hint is measured by its drawn text through TextRect, not by its label's box, so
        // empty space around the words does not count as covered.
        var hint = TutorialController.Instance!.TutorialDictionary[TutorialType.Tap].Text!;
        Assert.True(hint.GameObject.ActiveInHierarchy);
        hud.Add(("\"TAP TO PLAY\"", TextRect(hint)));
        var cards = new List<UpgradeButtonElement>();
        panel.GameObject.GetAllInChildren(cards);
        // Hidden cards cover nothing, so only active ones join the list.
        foreach (var card in cards)
            if (card.GameObject.ActiveInHierarchy) hud.Add(("upgrade card " + card.UpgradeKey, ScreenRect(card.Transform)));
        // The pill, the bar and the hint make three, so exactly two upgrade cards must be showing.
        // Without this count a missing card would let the overlap checks pass with nothing to hit.
        Assert.Equal(5, hud.Count);
        Assert.True(hud[0].Rect.YMax <= game.Host.Screen.Height && hud[0].Rect.Width > 0f);

        var camera = game.Host.World.MainCamera()!;
        var nodes = new List<NodeBehaviour>();
        level.GameObject.GetAllInChildren(nodes);
        int onScreen = 0;
        foreach (var node in nodes)
        {
            var centre = camera.WorldToScreen(node.Transform.Position);
            // The ring's pixel radius is the horizontal screen distance between the node's centre
            // and a point 0.55 units to its right, so it follows the camera's scale at that node.
            float radius = camera.WorldToScreen(node.Transform.Position + new Vector3(NodeRingRadius, 0f, 0f)).X - centre.X;
            var ring = new Rect(centre.X - radius, centre.Y - radius, 2f * radius, 2f * radius);
            // Nodes further up the course project outside the screen and cannot collide with the
            // HUD now.
            if (!ring.Overlaps(new Rect(0f, 0f, game.Host.Screen.Width, game.Host.Screen.Height))) continue;
            onScreen++;
            foreach (var (name, rect) in hud)
                Assert.False(ring.Overlaps(rect), $"Level_{levelNumber}: the node at {node.Transform.Position} is under the {name}");
        }
        // The lower bound keeps the loop from passing because it saw no nodes.
        Assert.InRange(onScreen, 3, 10);

        // The hanging character, from its feet to its hand on the grip, stands above the upgrade cards.
        var player = level.PlayerBehaviour!.Transform.Position;
        // The box is set around the player's position: 2.2 units down to the feet, 0.3 up to the
        // hand and 0.6 to either side, 1.2 by 2.5 units in all.
        var feet = camera.WorldToScreen(player + new Vector3(-0.6f, -2.2f, 0f));
        var hand = camera.WorldToScreen(player + new Vector3(0.6f, 0.3f, 0f));
        var body = Rect.FromMinMax(new Vector2(feet.X, feet.Y), new Vector2(hand.X, hand.Y));
        Assert.True(body.Y > 0f, $"Level_{levelNumber}: the character's feet are below the screen");
        foreach (var (name, rect) in hud)
            Assert.False(body.Overlaps(rect), $"Level_{levelNumber}: the character is under the {name}");
    }

    [Fact]
    public void The_coin_bar_holds_its_longest_amount_in_a_wide_bold_face()
    {
        using var game = new GameFixture();
        // Installed before the level runs, so the start-up already uses the wide advances.
        UiSystem.Of(game.Host.World).TextMeasurer = new WideBoldMeasurer();
        game.RunUntilLevelRuns();
        var bar = Nav.Panel!.ActiveView!.GameObject.GetInChildren<CurrencyElement>()!;
        var text = bar.CurrencyText!;
        text.Text = KiloFormatter.KiloFormat(999_900);
        Assert.Equal("999.9K", text.Text);

        var layout = text.Layout;
        // A label may fit by shrinking its font, so the size is checked as well as the width.
        Assert.True(layout.FontSize >= 44f, $"the amount shrinks to {layout.FontSize}");
        Assert.True(layout.ContentSize.X <= text.RectTransform.Rect.Width, "the amount runs out of its box");
        var box = ScreenRect(text.Transform);
        var pill = ScreenRect(bar.Transform);
        Assert.True(box.X >= pill.X && box.XMax <= pill.XMax, "the amount's box leaves the pill");
        var icon = ScreenRect(bar.CoinIcon!);
        Assert.True(icon.XMax <= box.X + 1f, "the coin covers the amount");

        var levelPill = ScreenRect(Nav.Panel.ActiveView.Transform.FindDeep("LevelPill")!);
        Assert.False(levelPill.Overlaps(pill), "the coin bar runs into the level pill");
    }

    private static Rect ScreenRect(Zovanteer.Engine.Scene.Transform t) => ((RectTransform)t).ScreenRect;

    /// <summary>The drawn extent of a label's text: its layout's size, centred in its box.</summary>
    private static Rect TextRect(Label label)
    {
        var box = label.RectTransform.ScreenRect;
        // Layout sizes are in the label's own units; the ratio of screen width to local width
        // converts them to pixels. The label's box must have a width above zero.
        float scale = box.Width / label.RectTransform.Rect.Width;
        var size = label.Layout.ContentSize * scale;
        return new Rect(box.Center.X - size.X * 0.5f, box.Center.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>Advances of the desktop's bold sans face (DejaVu Sans Bold), which runs wider than the approximation.</summary>
    private sealed class WideBoldMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
        {
            float em = 0f;
            // Widths add up in ems: "999.9K" is four digits at 0.70, a point at 0.38 and a letter
            // at 0.80, or 3.98 em, which is about 175 units at font size 44.
            foreach (char c in text) em += c switch { '.' or ',' => 0.38f, ' ' => 0.35f, >= '0' and <= '9' => 0.70f, _ => 0.80f };
            return em * fontSize;
        }

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }
}
