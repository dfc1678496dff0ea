/*
 * Builds the widget tree for the upgrade row in one pass. Build makes a stretched area that
 * carries the UpgradeController, hangs a fixed-width row under it and calls Card for each key;
 * Card assembles the visuals through Badge, Coin, Shape and Text, creating them back to front. The
 * controller gets the row to scale in and out, and each card's UpgradeButtonElement gets the parts
 * it later rewrites. No state is kept here: prices, levels and affordability are filled in by the
 * element.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// The upgrade cards at the bottom of the in-game panel: per upgrade a rounded card with a badge, its name,
/// its level and a price pill with a coin; the whole card is the buy button.
/// </summary>
internal static class UpgradeButtonsBuilder
{
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the panel under the in-game panel's root and returns its controller.</summary>
    public static UpgradeController Build(World world, Transform panelRoot)
    {
        var keys = SceneValues.Upgrades.ButtonKeys;
        var area = UiFactory.CreateStretched(world, "UpgradePanel", panelRoot);
        var controller = area.GameObject.Add<UpgradeController>();

        var size = SceneValues.Upgrades.CardSize;
        float gap = SceneValues.Upgrades.CardGap;
        // N cards have N - 1 gaps between them: three cards 300 wide with gaps of 20 give 940.
        float rowWidth = keys.Length * size.X + (keys.Length - 1) * gap;
        var parent = UiFactory.CreateRect(world, "UpgradeButtons", area);
        parent.SetAnchor(Bottom, new Vector2(rowWidth, size.Y), new Vector2(0f, SceneValues.Upgrades.CardsCentreAboveBottom));
        // The row keeps this scale until the controller tweens it to one when enabled with enough
        // coins; game start tweens it to zero.
        parent.LocalScale = SceneValues.Upgrades.InitialParentScale;
        // The controller's OnEnabled skips the show tween while this is null.
        controller.UpgradeButtonsParent = parent;

        for (int i = 0; i < keys.Length; i++)
        {
            // Card centres run left to right around the row's middle: two cards 300 wide with a
            // gap of 20 make a row of 620, so x is -160, then 160.
            float x = -rowWidth / 2f + size.X / 2f + i * (size.X + gap);
            controller.UpgradeButtonElements.Add(Card(world, parent, keys[i], new Vector2(x, 0f)));
        }
        return controller;
    }

    /// <summary>
    /// Draws one card centred on position and returns the element that drives it; key selects the
    /// accent, title and badge.
    /// </summary>
    private static UpgradeButtonElement Card(World world, Transform parent, string key, Vector2 position)
    {
        var size = SceneValues.Upgrades.CardSize;
        float radius = SceneValues.Upgrades.CornerRadius;
        var accent = SceneValues.Upgrades.AccentOf(key);

        var card = UiFactory.CreateRect(world, "Upgrade_" + key, parent);
        card.SetAnchor(Centre, size, position);
        // Sits on the card's root so that one alpha covers the whole card: the element sets 1, its
        // unaffordable alpha, or 0 when the key has no upgrade.
        var group = card.GameObject.Add<CanvasGroup>();

        var shadow = Shape(world, card, "Shadow", SceneValues.Upgrades.CardShadow, size, new Vector2(0f, -16f), PictureShape.RoundedRectangle);
        shadow.CornerRadius = radius;

        // Made directly, not through Shape, which would switch off RaycastTarget: this picture has
        // to receive the card's clicks.
        var body = UiFactory.CreatePicture(world, "Body", card, accent, size, PictureShape.RoundedRectangle);
        body.CornerRadius = radius;
        body.RectTransform.SetAnchor(Centre, size, Vector2.Zero);
        var button = body.GameObject.Add(new Button
        {
            TargetGraphic = body,
            HighlightedColor = new Color(1f, 1f, 1f),
            PressedColor = new Color(0.86f, 0.86f, 0.86f),
            // The card's group does the fading; a greyed tint on top would fade it twice.
            DisabledColor = Color.White,
        });

        // A lighter band along the top edge gives the card a soft, raised look.
        var shine = Shape(world, card, "Shine", new Color(1f, 1f, 1f, 0.14f), new Vector2(size.X - 40f, 110f), new Vector2(0f, size.Y / 2f - 75f), PictureShape.RoundedRectangle);
        shine.CornerRadius = 48f;

        Badge(world, card, key, accent, new Vector2(0f, 112f));

        var title = Text(world, card, "Title", SceneValues.Upgrades.TitleOf(key), 58f, new Vector2(size.X - 30f, 76f), new Vector2(0f, 16f));
        title.Color = SceneValues.Upgrades.Title;
        // Placeholder, like the price's dash below, until the element's Refresh writes the real
        // values.
        var level = Text(world, card, "LevelText", "LEVEL 1", 42f, new Vector2(size.X - 30f, 60f), new Vector2(0f, -42f));
        level.Color = SceneValues.Upgrades.LevelLine;

        var pillSize = new Vector2(size.X - 70f, 104f);
        // The pill is 104 high, so a centre 76 above the card's bottom edge leaves 24 free beneath
        // it.
        var pillPosition = new Vector2(0f, -size.Y / 2f + 76f);
        Shape(world, card, "PricePillShadow", new Color(0f, 0f, 0f, 0.10f), pillSize, pillPosition + new Vector2(0f, -6f), PictureShape.Capsule);
        Shape(world, card, "PricePill", SceneValues.Upgrades.PricePill, pillSize, pillPosition, PictureShape.Capsule);
        var coin = Coin(world, card, 70f, pillPosition + new Vector2(-pillSize.X / 2f + 70f, 0f));
        // The coin's right edge lies 105 in from the pill's left edge, and this box starts exactly
        // there, ending 25 short of the right edge.
        var price = Text(world, card, "MoneyText", "-", 62f, new Vector2(pillSize.X - 130f, pillSize.Y), pillPosition + new Vector2(40f, 0f));
        price.Color = SceneValues.Upgrades.PriceText;

        // The initializer fills the properties before Add, so the element's lifecycle methods find
        // them set.
        return card.GameObject.Add(new UpgradeButtonElement
        {
            Button = button,
            UpgradeKey = key,
            MoneyIcon = coin,
            MoneyText = price,
            LevelText = level,
            CanvasGroup = group,
        });
    }

    /// <summary>A white disc with a glyph for the upgrade: a coin for income, a double arrow for jump speed.</summary>
    private static void Badge(World world, Transform card, string key, Color accent, Vector2 position)
    {
        Shape(world, card, "BadgeShadow", new Color(0f, 0f, 0f, 0.12f), new Vector2(128f, 128f), position + new Vector2(0f, -6f), PictureShape.Ellipse);
        Shape(world, card, "Badge", SceneValues.Upgrades.Badge, new Vector2(128f, 128f), position, PictureShape.Ellipse);
        // Any key other than income gets the arrows.
        if (key == UpgradeKeys.Income)
        {
            Coin(world, card, 78f, position);
            return;
        }
        // The triangles are 40 high with centres 38 apart, so they overlap by 2 and read as one
        // glyph.
        Shape(world, card, "ArrowLow", accent, new Vector2(70f, 40f), position + new Vector2(0f, -18f), PictureShape.Triangle);
        Shape(world, card, "ArrowHigh", accent, new Vector2(70f, 40f), position + new Vector2(0f, 20f), PictureShape.Triangle);
    }

    /// <summary>A gold coin drawn from shapes: a disc, a darker rim and a small shine.</summary>
    private static GameObject Coin(World world, Transform parent, float diameter, Vector2 position)
    {
        // An empty parent holds the coin's parts, so the element can hide the whole price coin at
        // the top level through one object.
        var coin = UiFactory.CreateRect(world, "Coin", parent);
        coin.SetAnchor(Centre, new Vector2(diameter, diameter), position);
        Shape(world, coin, "Face", SceneValues.Upgrades.CoinFill, new Vector2(diameter, diameter), Vector2.Zero, PictureShape.Ellipse);
        var rim = Shape(world, coin, "Rim", SceneValues.Upgrades.CoinRing, new Vector2(diameter, diameter), Vector2.Zero, PictureShape.Ring);
        // Thicknesses and offsets scale with the diameter, so both coin sizes look alike; at 70
        // the rim is 8.4 thick.
        rim.Thickness = diameter * 0.12f;
        var inner = Shape(world, coin, "InnerRing", SceneValues.Upgrades.CoinRing.WithAlpha(0.55f), new Vector2(diameter * 0.56f, diameter * 0.56f), Vector2.Zero, PictureShape.Ring);
        inner.Thickness = diameter * 0.06f;
        Shape(world, coin, "Shine", SceneValues.Upgrades.CoinShine, new Vector2(diameter * 0.22f, diameter * 0.22f), new Vector2(-diameter * 0.2f, diameter * 0.2f), PictureShape.Ellipse);
        return coin.GameObject;
    }

    /// <summary>
    /// Adds a decorative picture centred on its parent plus position; it ignores raycasts so that
    /// it can't take clicks meant for the card's body.
    /// </summary>
    private static Picture Shape(World world, Transform parent, string name, Color colour, Vector2 size, Vector2 position, PictureShape shape)
    {
        var picture = UiFactory.CreatePicture(world, name, parent, colour, size, shape);
        picture.RaycastTarget = false;
        picture.RectTransform.SetAnchor(Centre, size, position);
        return picture;
    }

    /// <summary>
    /// Adds a bold single-line label that lets clicks through; the box serves as both the label's
    /// size and its anchored size.
    /// </summary>
    private static Label Text(World world, Transform parent, string name, string text, float fontSize, Vector2 box, Vector2 position)
    {
        var label = UiFactory.CreateLabel(world, name, parent, text, fontSize, box);
        label.Bold = true;
        label.WordWrap = false;
        label.RaycastTarget = false;
        label.RectTransform.SetAnchor(Centre, box, position);
        return label;
    }
}
