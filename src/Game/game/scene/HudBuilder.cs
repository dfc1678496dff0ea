/*
 * Assembles the HUD's parts from pictures and labels made by UiFactory and, where a part has
 * behaviour, adds an element component that receives the pieces it drives. The class keeps no
 * changing state: the caller supplies the world and parent and gets back a component, picture,
 * label, rect or template. Order matters, because later siblings draw over earlier ones: a shadow
 * is made before its label, and HitFlash runs before HealthBar, which takes the flash as an
 * argument. CurrencyBar gets its icon from Coin, which shapes its inside with Child, and HealthBar
 * fills its row with Heart.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>Builds the HUD pieces out of shapes: coins, the coin bar, the praise word and floating texts.</summary>
internal static class HudBuilder
{
    public const string CoinIconName = "CoinIcon";

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so (1, 1) is its top right corner.
    /// The position passed along with an anchor is an offset in units from that point.
    /// </summary>
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A gold coin: a disc with a darker ring, an inner face, a star stamp and a highlight.</summary>
    public static RectTransform Coin(World world, string name, Transform parent, float size)
    {
        // Sizes below are fractions of the whole coin, not of the parent shape. At size 100 the
        // rim is 100 across and the disc 86, leaving 7 units of rim visible all round. The inner
        // shapes hang from the disc, so they follow it.
        var rim = UiFactory.CreatePicture(world, name, parent, SceneValues.Hud.CoinRing, new Vector2(size, size), PictureShape.Ellipse);
        rim.RaycastTarget = false;
        var disc = Child(world, "Disc", rim.Transform, SceneValues.Hud.CoinGold, size * 0.86f, PictureShape.Ellipse, Vector2.Zero);
        var inner = Child(world, "Inner", disc.Transform, SceneValues.Hud.CoinInner, size * 0.62f, PictureShape.Ring, Vector2.Zero);
        inner.Thickness = size * 0.05f;
        var star = Child(world, "Stamp", disc.Transform, SceneValues.Hud.CoinRing.WithAlpha(0.85f), size * 0.36f, PictureShape.Star, Vector2.Zero);
        star.StarInnerRatio = 0.5f;
        // Child makes a square, so the highlight is reshaped afterwards. At size 100 its centre is
        // 20 left of and 20 above the coin's centre, and it ends up 24 wide and 15 high, turned by
        // 40 degrees.
        var shine = Child(world, "Highlight", disc.Transform, SceneValues.Hud.CoinHighlight, size * 0.2f, PictureShape.Ellipse, new Vector2(-size * 0.2f, size * 0.2f));
        shine.RectTransform.SizeDelta = new Vector2(size * 0.24f, size * 0.15f);
        shine.Transform.LocalRotation = Zovanteer.Engine.Maths.Euler.ToQuaternion(0f, 0f, 40f);
        return rim.RectTransform;
    }

    /// <summary>The coin bar at the top right: a translucent pill with a coin and the amount.</summary>
    public static CurrencyElement CurrencyBar(World world, Transform parent)
    {
        var size = SceneValues.Hud.CoinBarSize;
        var bar = UiFactory.CreatePicture(world, "CurrencyElement", parent, SceneValues.Hud.CoinBarBack, null, PictureShape.Capsule);
        bar.RaycastTarget = false;
        bar.RectTransform.SetAnchor(TopRight, size, SceneValues.Hud.CoinBarPosition);

        float icon = SceneValues.Hud.CoinBarIconSize;
        float iconMargin = SceneValues.Hud.CoinBarIconMargin;
        float textMargin = SceneValues.Hud.CoinBarTextMargin;
        var coin = Coin(world, CoinIconName, bar.Transform, icon);
        // Coin does not place its rim, so it is anchored here to the middle of the bar's left
        // side. Half the icon plus the margin is the offset of its centre, which leaves iconMargin
        // free to its left.
        coin.SetAnchor(new Vector2(0f, 0.5f), new Vector2(icon, icon), new Vector2(icon * 0.5f + iconMargin, 0f));

        // The text gets what the coin leaves, with textMargin on both sides. For a bar 300 wide,
        // an icon of 80, an icon margin of 10 and a text margin of 12, the box is 300 - 80 - 10 -
        // 24 = 186 wide and runs from 102 to 288.
        var textBox = new Vector2(size.X - icon - iconMargin - 2f * textMargin, size.Y);
        var shadow = UiFactory.CreateLabel(world, "AmountShadow", bar.Transform, "0", SceneValues.Hud.CoinBarFontSize, textBox);
        var amount = UiFactory.CreateLabel(world, "Amount", bar.Transform, "0", SceneValues.Hud.CoinBarFontSize, textBox);
        // Both labels need the same box, weight and font limits: with the same text they then
        // shrink to the same size and the shadow stays lined up. They differ in colour and in the
        // shadow's drop of 6 units.
        foreach (var (label, offset, colour) in new[] { (shadow, -6f, SceneValues.Look.Shadow), (amount, 0f, Color.White) })
        {
            label.Bold = true;
            label.Color = colour;
            label.RaycastTarget = false;
            label.WordWrap = false;
            label.AutoSize = true;
            label.MaxFontSize = SceneValues.Hud.CoinBarFontSize;
            label.MinFontSize = SceneValues.Hud.CoinBarMinFontSize;
            label.HorizontalAlign = HorizontalAlign.Center;
            label.RectTransform.SetAnchor(new Vector2(1f, 0.5f), textBox, new Vector2(-textBox.X * 0.5f - textMargin, offset));
        }
        // CurrencyElement below is given the amount label alone, so this component is what links
        // the shadow to it.
        amount.GameObject.Add(new LabelShadow { Shadow = shadow });

        // Two empty rects mark places SlideDistance to the left and right of the bar, with its
        // anchor and size. They are siblings of the bar, since as its children they would move
        // along with it.
        var left = UiFactory.CreateRect(world, "TweenLeftParent", parent);
        left.SetAnchor(TopRight, size, SceneValues.Hud.CoinBarPosition - new Vector2(CurrencyElement.SlideDistance, 0f));
        var right = UiFactory.CreateRect(world, "TweenRightParent", parent);
        right.SetAnchor(TopRight, size, SceneValues.Hud.CoinBarPosition + new Vector2(CurrencyElement.SlideDistance, 0f));

        return bar.GameObject.Add(new CurrencyElement
        {
            CurrencyText = amount,
            CoinContainer = bar.Transform,
            TweenLeftParent = left,
            TweenRightParent = right,
            CoinIcon = coin,
        });
    }

    /// <summary>The praise word in the middle of the screen, hidden until shot.</summary>
    public static SuccessWordsElement SuccessWord(World world, Transform parent)
    {
        // The component sits on the holder and the label is a child, so the word can be switched
        // off while the component's own object stays active. The label stretches over the holder's
        // box, 420 units above the middle of the parent.
        var holder = UiFactory.CreateRect(world, "SuccessWordsElement", parent);
        holder.SetAnchor(Centre, new Vector2(1000f, 220f), new Vector2(0f, 420f));
        var word = UiFactory.CreateLabel(world, "SuccessWord", holder, "", SceneValues.Hud.SuccessWordFontSize, new Vector2(1000f, 220f));
        word.Bold = true;
        word.Color = SceneValues.Hud.SuccessWordColor;
        word.RaycastTarget = false;
        word.RectTransform.Stretch();
        word.GameObject.SetActive(false);
        return holder.GameObject.Add(new SuccessWordsElement { SuccessWord = word, SuccessWords = SceneValues.Hud.SuccessWords });
    }

    /// <summary>The red flash a hit shows over the whole screen; build it first, so the HUD draws over it.</summary>
    public static Picture HitFlash(World world, Transform parent)
    {
        // Starts both clear and inactive, so whoever shows it must activate the object and raise
        // the alpha. It covers the whole parent, so with RaycastTarget left on it could catch
        // presses meant for what lies beneath.
        var flash = UiFactory.CreatePicture(world, "HitFlash", parent, SceneValues.Hud.HitFlash.WithAlpha(0f));
        flash.RaycastTarget = false;
        flash.RectTransform.Stretch();
        flash.GameObject.SetActive(false);
        return flash;
    }

    /// <summary>The health hearts in a row in the level pill, under the level number, centred on the shown ones.</summary>
    public static HealthElement HealthBar(World world, Transform parent, Picture flash)
    {
        float size = SceneValues.Hud.HeartSize;
        float step = size + SceneValues.Hud.HeartGap;
        int count = SceneValues.Hud.MaxHearts;
        var row = UiFactory.CreateRect(world, "Health", parent);
        // The row is wide enough for the maximum number of hearts, one step apiece, whatever
        // number is shown later.
        row.SetAnchor(new Vector2(0.5f, 1f), new Vector2(step * count, size), new Vector2(0f, SceneValues.Hud.BandCentreY + SceneValues.Hud.HeartsDrop));
        var element = row.GameObject.Add(new HealthElement
        {
            Flash = flash,
            FullColor = SceneValues.Hud.HeartFull,
            EmptyColor = SceneValues.Hud.HeartEmpty,
            HeartStep = step,
        });
        for (int i = 0; i < count; i++)
        {
            var heart = Heart(world, "Heart" + i, row, size);
            // Hearts start stacked on the row's centre. Spreading them is not done here; the
            // element holds HeartStep, the distance from one heart to the next, for that.
            heart.Root.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
            element.Hearts.Add(heart);
        }
        return element;
    }

    /// <summary>A heart of three shapes in a square of <paramref name="size"/>: a square on its point and two discs.</summary>
    public static HealthElement.Heart Heart(World world, string name, Transform parent, float size)
    {
        var root = UiFactory.CreateRect(world, name, parent);
        root.SizeDelta = new Vector2(size, size);
        // Side a of the square: the heart is 1.707 a wide and 1.561 a tall; centre its box.
        float a = size / 1.707f;
        // With the square's centre at zero the heart reaches 0.354a + 0.5a = 0.854a up and 0.707a
        // down, so its middle is about 0.073a too high. At size 60, a is about 35.1 and the lift
        // about -2.6, which leaves roughly 27.4 above and below the root's centre.
        float lift = -0.073f * a;
        var colour = SceneValues.Hud.HeartFull;
        var square = UiFactory.CreatePicture(world, "Point", root, colour, new Vector2(a, a));
        square.RectTransform.AnchoredPosition = new Vector2(0f, lift);
        square.Transform.LocalRotation = Zovanteer.Engine.Maths.Euler.ToQuaternion(0f, 0f, 45f);
        var left = UiFactory.CreatePicture(world, "LeftLobe", root, colour, new Vector2(a, a), PictureShape.Ellipse);
        // A disc as wide as the square's side, centred on the middle of an upper edge, meets the
        // square without a notch. That midpoint is a / (2 * sqrt 2), or 0.354a, out and up from
        // the square's centre.
        left.RectTransform.AnchoredPosition = new Vector2(-0.354f * a, 0.354f * a + lift);
        var right = UiFactory.CreatePicture(world, "RightLobe", root, colour, new Vector2(a, a), PictureShape.Ellipse);
        right.RectTransform.AnchoredPosition = new Vector2(0.354f * a, 0.354f * a + lift);
        var pieces = new[] { square, left, right };
        foreach (var piece in pieces) piece.RaycastTarget = false;
        return new HealthElement.Heart(root, pieces);
    }

    /// <summary>The floating text template: a bold label that starts clear and fades in.</summary>
    public static Template FloatingTextTemplate() => new("FloatingText", static (world, parent) =>
    {
        // The lambda is static and captures nothing, so what it builds depends on its two
        // arguments and SceneValues alone. The label goes on a child that fills the root, while
        // the component sits on the root.
        var rect = UiFactory.CreateRect(world, "FloatingText", parent);
        rect.SizeDelta = new Vector2(700f, 140f);
        var label = UiFactory.CreateLabel(world, "Text", rect, "", SceneValues.Hud.FloatingTextFontSize, new Vector2(700f, 140f));
        label.Bold = true;
        label.RaycastTarget = false;
        label.Color = Color.White.WithAlpha(0f);
        label.RectTransform.Stretch();
        rect.GameObject.Add(new FloatingTextElement
        {
            Text = label,
            FadeInDuration = SceneValues.Hud.FloatingTextFadeIn,
            PunchScalePower = SceneValues.Hud.FloatingTextPunch,
            PunchScaleDuration = SceneValues.Hud.FloatingTextPunchDuration,
            PositionOffset = SceneValues.Hud.FloatingTextRise,
            PositionChangeDuration = SceneValues.Hud.FloatingTextRiseDuration,
            FadeOutDuration = SceneValues.Hud.FloatingTextFadeOut,
        });
        return rect.GameObject;
    });

    /// <summary>Bold type with a soft shadow a few units below.</summary>
    public static Label ShadowedLabel(World world, Transform parent, string name, string text, float size, Vector2 box, Vector2 anchor, Vector2 position, Color colour, float drop = 8f)
    {
        // Made first so that it lies under the label. A positive drop moves the shadow down; text,
        // size and box must match the label's or the two will not line up.
        var shadow = UiFactory.CreateLabel(world, name + "Shadow", parent, text, size, box);
        shadow.Bold = true;
        shadow.Color = SceneValues.Look.Shadow;
        shadow.RaycastTarget = false;
        shadow.RectTransform.SetAnchor(anchor, box, position + new Vector2(0f, -drop));
        var label = UiFactory.CreateLabel(world, name, parent, text, size, box);
        label.Bold = true;
        label.Color = colour;
        label.RaycastTarget = false;
        label.RectTransform.SetAnchor(anchor, box, position);
        label.GameObject.Add(new LabelShadow { Shadow = shadow });
        return label;
    }

    /// <summary>A centred child shape.</summary>
    public static Picture Child(World world, string name, Transform parent, Color colour, float size, PictureShape shape, Vector2 position)
    {
        // The position is the offset of the shape from the parent's centre, and the shape is
        // square; a caller wanting another outline changes SizeDelta afterwards, as Coin does for
        // its highlight.
        var picture = UiFactory.CreatePicture(world, name, parent, colour, new Vector2(size, size), shape);
        picture.RaycastTarget = false;
        picture.RectTransform.SetAnchor(Centre, new Vector2(size, size), position);
        return picture;
    }
}
