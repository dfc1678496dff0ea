/*
 * Builds the showcase's UI once from fixed sizes and offsets, and returns the pieces that change
 * later: ShowcaseMotion drives the fills, strip, hint and star each frame, while ShowcaseScene
 * hears the button and updates the counter. Build runs one method per section, and these make most
 * of their elements through Picture, Label and Card, which also keep the element count. Siblings
 * made later are drawn over earlier ones, so the order of calls is the layering.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.App.Showcase;

/// <summary>
/// The showcase's UI layer: a top bar, a card of every picture shape, fill amounts of each kind, a texture,
/// rich text, a masked scrolling strip, a grid of level badges, a fading hint and a button with a click counter.
/// </summary>
internal static class ShowcaseUi
{
    /// <summary>
    /// ShowcaseScene.Build registers the generated texture under this name before it builds the UI;
    /// the two texture pictures on the fills card refer to it by name alone.
    /// </summary>
    public const string GradientTexture = "showcase/gradient";

    /// <summary>
    /// What the finished UI hands to the code that runs it. The arrays keep their build order,
    /// because ShowcaseMotion derives each element's phase from its index.
    /// </summary>
    public sealed class Parts
    {
        public required Button Button { get; init; }
        public required Picture ButtonPicture { get; init; }
        public required Label Counter { get; init; }
        public required Picture[] HorizontalFills { get; init; }
        public required Picture[] VerticalFills { get; init; }
        public required Picture[] RadialFills { get; init; }
        public required Picture TextureFill { get; init; }
        public required RectTransform[] StripItems { get; init; }
        public required CanvasGroup Hint { get; init; }
        public required RectTransform Star { get; init; }
        /// <summary>
        /// Not required, unlike its neighbours: an initialiser that leaves it out still compiles
        /// and reports zero.
        /// </summary>
        public int ElementCount { get; init; }
    }

    /// <summary>
    /// Running count shared by the section builders. Being static, it belongs to one build at a
    /// time, so a Build must end before the next begins.
    /// </summary>
    private static int _elements;

    public static Parts Build(World world)
    {
        // Without the reset a second showcase would report its own elements plus those of the
        // first.
        _elements = 0;
        var canvas = UiFactory.CreateCanvas(world, "Showcase Canvas", sortOrder: 0, matchWidthOrHeight: 0f);
        var root = canvas.Transform;

        // Comes first so that the cards, which are later siblings under the same root, cover the
        // sparkles.
        BuildSparkles(world, root);
        BuildTopBar(world, root);
        var star = BuildShapesCard(world, root);
        var (horizontal, vertical, radial, textureFill) = BuildFillsCard(world, root);
        BuildTextCard(world, root);
        var strip = BuildStrip(world, root);
        BuildBadges(world, root);
        var hint = BuildHint(world, root);

        // Backdrop and label are separate children of the canvas that share one anchor and offset;
        // move one and the other has to follow.
        var counterBack = Picture(world, root, "Counter Back", new Color(1f, 1f, 1f, 0.9f), new Vector2(440f, 110f), PictureShape.Capsule);
        counterBack.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(440f, 110f), new Vector2(0f, 470f));
        var counter = Label(world, root, "Counter", "Clicks: 0", 70f, new Vector2(800f, 100f), bold: true, Palette.Ink);
        counter.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(800f, 100f), new Vector2(0f, 470f));

        // Entry 0 is the colour for zero clicks. ShowcaseScene picks entry Clicks modulo 5, so the
        // first click shows entry 1 and the fifth comes back to this one.
        var button = UiFactory.CreateButton(world, "Tap Button", root, Palette.ButtonCycle[0], new Vector2(720f, 200f), "TAP ME!", 96f);
        // Relies on the button's target graphic being a Picture, and throws here otherwise.
        // ShowcaseScene recolours this same picture on each click.
        var buttonPicture = (Picture)button.TargetGraphic!;
        buttonPicture.Shape = PictureShape.Capsule;
        button.RectTransform().SetAnchor(new Vector2(0.5f, 0f), new Vector2(720f, 200f), new Vector2(0f, 280f));
        // The caption is taken to be the button's first child, as the factory leaves it. Adding
        // another child ahead of it would make this fail or colour the wrong label.
        button.GameObject.Transform.GetChild(0).GameObject.Get<Label>()!.Color = Color.White;
        var buttonShadow = Picture(world, root, "Button Shadow", Palette.Shadow, new Vector2(720f, 200f), PictureShape.Capsule);
        // 262 against the button's 280 leaves the shadow showing 18 units below it.
        buttonShadow.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(720f, 200f), new Vector2(0f, 262f));
        buttonShadow.RaycastTarget = false;
        // The shadow is made after the button and would be drawn over it, so it takes the button's
        // place in the order.
        buttonShadow.RectTransform.SetSiblingIndexBefore(button.Transform);
        // The factory call for the button bypasses the counting helpers, so its picture and
        // caption are added by hand. With the sections above, the total comes to 197.
        _elements += 2;

        return new Parts
        {
            Button = button,
            ButtonPicture = buttonPicture,
            Counter = counter,
            HorizontalFills = horizontal,
            VerticalFills = vertical,
            RadialFills = radial,
            TextureFill = textureFill,
            StripItems = strip,
            Hint = hint,
            Star = star,
            ElementCount = _elements,
        };
    }

    /// <summary>
    /// A plain cast, which throws for a button whose object has an ordinary transform.
    /// </summary>
    private static RectTransform RectTransform(this Button button) => (RectTransform)button.Transform;

    /// <summary>
    /// Meant for an rt that stands after other, as the button's shadow does: taking other's index
    /// then pushes other one place later.
    /// </summary>
    private static void SetSiblingIndexBefore(this RectTransform rt, Transform other) => rt.SiblingIndex = other.SiblingIndex;

    /// <summary>
    /// Makes and counts a picture that ignores the pointer, so decoration lying over the button
    /// cannot take its clicks. A picture made straight from the factory has to do both for itself.
    /// </summary>
    private static Picture Picture(World world, Transform parent, string name, Color color, Vector2 size, PictureShape shape = PictureShape.Rectangle)
    {
        _elements++;
        var p = UiFactory.CreatePicture(world, name, parent, color, size, shape);
        p.RaycastTarget = false;
        return p;
    }

    /// <summary>
    /// Counts and ignores the pointer as Picture does. The bold argument styles the whole text;
    /// tags inside the text can style parts of it.
    /// </summary>
    private static Label Label(World world, Transform parent, string name, string text, float size, Vector2 box, bool bold, Color color)
    {
        _elements++;
        var label = UiFactory.CreateLabel(world, name, parent, text, size, box);
        label.Bold = bold;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A soft dark copy just below a label, so white or light type reads on any background.</summary>
    private static void Shadowed(Label label)
    {
        // The label's text, size, weight and anchors are copied once, so set them before calling
        // this. A later change to the label does not reach the shadow, and alignment is not
        // carried over.
        var world = label.World;
        var rt = label.RectTransform;
        var shadow = Label(world, rt.Parent!, label.GameObject.Name + " Shadow", label.Text, label.FontSize, rt.SizeDelta, label.Bold, Palette.Shadow);
        shadow.RectTransform.SetAnchors(rt.AnchorMin, rt.AnchorMax);
        shadow.RectTransform.AnchoredPosition = rt.AnchoredPosition + new Vector2(0f, -6f);
        // Made last, the shadow would cover the label; at the label's index it is drawn beneath.
        shadow.RectTransform.SiblingIndex = rt.SiblingIndex;
    }

    /// <summary>
    /// Here top is the distance from the canvas's top edge to the card's. With top 250 and height
    /// 250 the centre is at -375, the shadow's at -385, and the card ends at 500. The next starts
    /// at 540, and the later cards keep that gap of 40, so a new height means moving the cards
    /// below.
    /// </summary>
    private static RectTransform Card(World world, Transform root, string name, float top, float height)
    {
        var shadow = Picture(world, root, name + " Shadow", Palette.Shadow, new Vector2(1040f, height), PictureShape.RoundedRectangle);
        shadow.CornerRadius = 48f;
        shadow.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(1040f, height), new Vector2(0f, -top - height * 0.5f - 10f));
        var card = Picture(world, root, name, Palette.Card, new Vector2(1040f, height), PictureShape.RoundedRectangle);
        card.CornerRadius = 48f;
        card.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(1040f, height), new Vector2(0f, -top - height * 0.5f));
        return card.RectTransform;
    }

    /// <summary>Soft white sparkles over the sky, behind the cards.</summary>
    private static void BuildSparkles(World world, Transform root)
    {
        // A stretched layer keeps the sparkles together as one child of the canvas. It is not
        // counted as an element, since it draws nothing itself.
        var layer = UiFactory.CreateStretched(world, "Sparkles", root);
        for (int i = 0; i < 64; i++)
        {
            // A fixed scatter (golden-ratio steps) so every run looks the same.
            float fx = (i * 0.618034f) % 1f, fy = (i * 0.381966f + i * i * 0.0137f) % 1f;
            // Size repeats after five sparkles, opacity after four and shape after three, so a
            // combination returns only after 60 of the 64. Sizes run from 18 to 46.
            float size = 18f + (i % 5) * 7f;
            var shape = i % 3 == 0 ? PictureShape.Star : PictureShape.Ellipse;
            var sparkle = Picture(world, layer, "Sparkle", Color.White.WithAlpha(0.35f + (i % 4) * 0.12f), new Vector2(size, size), shape);
            sparkle.StarPoints = 4;
            sparkle.StarInnerRatio = 0.35f;
            // The scatter values lie between 0 and 1 and serve as the anchor itself, so the
            // sparkles spread over the whole layer whatever its size.
            sparkle.RectTransform.SetAnchor(new Vector2(fx, fy), new Vector2(size, size), Vector2.Zero);
        }
    }

    private static void BuildTopBar(World world, Transform root)
    {
        var levelBack = Picture(world, root, "Level Back", Palette.Ink.WithAlpha(0.35f), new Vector2(440f, 120f), PictureShape.Capsule);
        levelBack.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(440f, 120f), new Vector2(-20f, -130f));
        // Sample text, not a live value. The badge grid marks level 7 as current through its own
        // literals, so the two need changing together.
        var level = Label(world, root, "Level", "LEVEL 7", 96f, new Vector2(460f, 140f), bold: true, Color.White);
        level.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(460f, 140f), new Vector2(-20f, -130f));
        Shadowed(level);

        var pill = Picture(world, root, "Coin Bar", new Color(1f, 1f, 1f, 0.92f), new Vector2(290f, 104f), PictureShape.Capsule);
        pill.RectTransform.SetAnchor(new Vector2(1f, 1f), new Vector2(290f, 104f), new Vector2(-175f, -130f));
        // A child of the bar, so it moves along with it. Centred 62 from the left end with a
        // radius of 42, it leaves 20 units of the capsule free.
        var coin = Picture(world, pill.Transform, "Coin", Palette.Gold, new Vector2(84f, 84f), PictureShape.Ellipse);
        coin.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(62f, 0f));
        var rim = Picture(world, coin.Transform, "Coin Rim", Palette.GoldDark, new Vector2(84f, 84f), PictureShape.Ring);
        rim.Thickness = 9f;
        var coinStar = Picture(world, coin.Transform, "Coin Star", Color.White.WithAlpha(0.9f), new Vector2(44f, 44f), PictureShape.Star);
        coinStar.StarPoints = 5;
        var coins = Label(world, pill.Transform, "Coins", "1 250", 56f, new Vector2(180f, 100f), bold: true, Palette.Ink);
        coins.RectTransform.SetAnchor(new Vector2(1f, 0.5f), new Vector2(180f, 100f), new Vector2(-105f, 0f));

        var pause = Picture(world, root, "Pause", new Color(1f, 1f, 1f, 0.92f), new Vector2(110f, 110f), PictureShape.Ellipse);
        pause.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(110f, 110f), new Vector2(95f, -130f));
        for (int i = 0; i < 2; i++)
        {
            var bar = Picture(world, pause.Transform, "Pause Bar", Palette.Ink, new Vector2(18f, 50f), PictureShape.Capsule);
            // Two bars 18 wide with centres 30 apart leave a gap of 12 between them.
            bar.RectTransform.AnchoredPosition = new Vector2(i == 0 ? -15f : 15f, 0f);
        }
    }

    /// <summary>
    /// Returns the star's transform, which ShowcaseMotion keeps turning; the other shapes stay
    /// still.
    /// </summary>
    private static RectTransform BuildShapesCard(World world, Transform root)
    {
        var card = Card(world, root, "Shapes Card", 250f, 250f);
        var title = Label(world, card, "Shapes Title", "<b>Shapes</b>", 44f, new Vector2(400f, 60f), bold: false, Palette.Ink);
        title.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(400f, 60f), new Vector2(240f, -40f));
        title.HorizontalAlign = HorizontalAlign.Left;

        PictureShape[] shapes =
        {
            PictureShape.Rectangle, PictureShape.RoundedRectangle, PictureShape.Ellipse, PictureShape.Triangle,
            PictureShape.Ring, PictureShape.Star, PictureShape.Polygon, PictureShape.Capsule,
        };
        // The card is a stand-by value until the loop meets the star. If Star were dropped from
        // the list, the card would be returned and ShowcaseMotion would spin all of it.
        RectTransform star = card;
        for (int i = 0; i < shapes.Length; i++)
        {
            var size = shapes[i] == PictureShape.Capsule ? new Vector2(70f, 110f) : new Vector2(100f, 100f);
            var p = Picture(world, card, shapes[i].ToString(), Palette.Bright[i % Palette.Bright.Length], size, shapes[i]);
            // Centres run from 90 to 951 in a card 1040 wide, so eight shapes fit at this spacing;
            // a ninth would be centred at 1074, past the edge.
            p.RectTransform.SetAnchor(new Vector2(0f, 0.5f), size, new Vector2(90f + i * 123f, -30f));
            switch (shapes[i])
            {
                case PictureShape.RoundedRectangle: p.CornerRadius = 26f; break;
                case PictureShape.Ring: p.Thickness = 22f; break;
                case PictureShape.Star: p.StarPoints = 5; p.StarInnerRatio = 0.45f; star = p.RectTransform; break;
                case PictureShape.Polygon:
                    // An arrow pointing right: not convex, so it needs a real triangulation.
                    p.PolygonPoints = new[]
                    {
                        new Vector2(0f, 0.3f), new Vector2(0.55f, 0.3f), new Vector2(0.55f, 0f), new Vector2(1f, 0.5f),
                        new Vector2(0.55f, 1f), new Vector2(0.55f, 0.7f), new Vector2(0f, 0.7f),
                    };
                    break;
            }
        }
        return star;
    }

    /// <summary>
    /// The first three results have the same type, so swapping two of them would still compile; the
    /// order here must match the one Build unpacks.
    /// </summary>
    private static (Picture[], Picture[], Picture[], Picture) BuildFillsCard(World world, Transform root)
    {
        var card = Card(world, root, "Fills Card", 540f, 330f);
        var title = Label(world, card, "Fills Title", "<b>Fill amounts</b>", 44f, new Vector2(500f, 60f), bold: false, Palette.Ink);
        title.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(500f, 60f), new Vector2(290f, -40f));
        title.HorizontalAlign = HorizontalAlign.Left;

        var horizontal = new Picture[2];
        for (int i = 0; i < 2; i++)
        {
            var track = Picture(world, card, "Bar Track", new Color(0.85f, 0.86f, 0.95f), new Vector2(440f, 54f), PictureShape.Capsule);
            track.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(440f, 54f), new Vector2(270f, 40f - i * 90f));
            // The fill is a child of its track and has the same size, so a full amount covers the
            // track exactly. The two bars fill from opposite sides.
            var fill = Picture(world, track.Transform, "Bar Fill", i == 0 ? Palette.Mint : Palette.Pink, new Vector2(440f, 54f), PictureShape.Capsule);
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillOrigin = i == 0 ? FillOrigin.Left : FillOrigin.Right;
            horizontal[i] = fill;
        }

        var vertical = new Picture[3];
        for (int i = 0; i < 3; i++)
        {
            var track = Picture(world, card, "Column Track", new Color(0.85f, 0.86f, 0.95f), new Vector2(50f, 200f), PictureShape.RoundedRectangle);
            track.CornerRadius = 14f;
            track.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(50f, 200f), new Vector2(560f + i * 70f, -20f));
            // Starting two entries in gives Sky, Lemon and Lavender, which keeps the columns apart
            // from the Mint and Pink bars.
            var fill = Picture(world, track.Transform, "Column Fill", Palette.Bright[(i + 2) % Palette.Bright.Length], new Vector2(50f, 200f), PictureShape.RoundedRectangle);
            fill.CornerRadius = 14f;
            fill.FillMethod = FillMethod.Vertical;
            fill.FillOrigin = FillOrigin.Bottom;
            vertical[i] = fill;
        }

        var radial = new Picture[2];
        var dial = Picture(world, card, "Dial Back", new Color(0.85f, 0.86f, 0.95f), new Vector2(150f, 150f), PictureShape.Ellipse);
        dial.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(150f, 150f), new Vector2(860f, 40f));
        // The dial fill lies on a pale disc that shows the unfilled part; the ring has no such
        // backing, so the card shows through its gap.
        radial[0] = Picture(world, dial.Transform, "Dial Fill", Palette.Sky, new Vector2(150f, 150f), PictureShape.Ellipse);
        radial[0].FillMethod = FillMethod.Radial360;
        radial[0].FillOrigin = FillOrigin.Top;
        radial[1] = Picture(world, card, "Ring Fill", Palette.Lemon, new Vector2(110f, 110f), PictureShape.Ring);
        radial[1].Thickness = 20f;
        radial[1].FillMethod = FillMethod.Radial360;
        radial[1].FillOrigin = FillOrigin.Top;
        radial[1].RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(790f, -90f));

        // The same generated texture twice: whole as a raw picture, and cut by a radial fill.
        _elements += 2;
        // This picture and the next come straight from the factory, which is why they are counted
        // by hand above and each turn off their own raycast target.
        var raw = UiFactory.CreateRawPicture(world, "Texture", card, GradientTexture, new Vector2(110f, 110f));
        raw.RaycastTarget = false;
        raw.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(935f, 40f));
        var texture = UiFactory.CreatePicture(world, "Texture Fill", card, Color.White, new Vector2(110f, 110f));
        texture.Texture = GradientTexture;
        texture.FillMethod = FillMethod.Radial360;
        texture.FillOrigin = FillOrigin.Top;
        texture.RaycastTarget = false;
        texture.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(935f, -90f));
        return (horizontal, vertical, radial, texture);
    }

    private static void BuildTextCard(World world, Transform root)
    {
        var card = Card(world, root, "Text Card", 910f, 260f);
        // The tags carry the styling, so bold stays false. The line break is part of the text, and
        // wrapping handles a line wider than the 960 box.
        var text = Label(world, card, "Rich Text",
            "Tap the <b>big button</b> to make the <color=#FF4F86><b>confetti</b></color> fly\nand watch the <color=#2E9BF0>counter</color> climb!",
            48f, new Vector2(960f, 220f), bold: false, Palette.Ink);
        text.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(960f, 220f), Vector2.Zero);
        text.WordWrap = true;
    }

    private static RectTransform[] BuildStrip(World world, Transform root)
    {
        var strip = Card(world, root, "Strip", 1210f, 170f);
        // The mask sits on the card itself and cuts its children, the items, to the card's shape.
        // The card's shadow is a sibling and so is not cut.
        strip.GameObject.Add<Mask>();
        // ShowcaseMotion wraps items over a span of 150 times this length. Fewer than eight would
        // make that span so short that items vanish while still in view: seven give a last
        // position of 990 on a 1040-wide card.
        var items = new RectTransform[16];
        for (int i = 0; i < items.Length; i++)
        {
            var shape = (i % 3) switch { 0 => PictureShape.Star, 1 => PictureShape.Ellipse, _ => PictureShape.RoundedRectangle };
            var p = Picture(world, strip, "Strip Item", Palette.Bright[i % Palette.Bright.Length], new Vector2(110f, 110f), shape);
            p.CornerRadius = 28f;
            // These positions hold until ShowcaseMotion first runs, which then sets them each
            // frame. It repeats the spacing of 150 in its own code, so change both.
            p.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(i * 150f, 0f));
            items[i] = p.RectTransform;
        }
        return items;
    }

    private static void BuildBadges(World world, Transform root)
    {
        var card = Card(world, root, "Badges", 1420f, 420f);
        const int columns = 8, rows = 4;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                // Numbers run row by row from 1 to 32: the second row's first badge, r = 1 and c =
                // 0, is 9.
                int n = r * columns + c + 1;
                bool done = n < 7;
                // Three states: 1 to 6 are done in mint, 7 is current in lemon, and 8 onwards are
                // pale. The pale ones take dark digits below, since white would hardly show on
                // them.
                var badge = Picture(world, card, "Badge", done ? Palette.Mint : n == 7 ? Palette.Lemon : new Color(0.86f, 0.87f, 0.96f), new Vector2(96f, 96f), PictureShape.Ellipse);
                // Column centres run from 100 to 940, so with a radius of 48 the grid keeps 52
                // units free on both sides of the card.
                badge.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(96f, 96f), new Vector2(100f + c * 120f, -75f - r * 90f));
                var number = Label(world, badge.Transform, "Badge Number", n.ToString(System.Globalization.CultureInfo.InvariantCulture), 44f, new Vector2(96f, 96f), bold: true, done || n == 7 ? Color.White : Palette.Ink);
                // Ties the label to the badge's own rectangle, so the digits follow if the badge
                // is resized.
                number.RectTransform.Stretch();
            }
        }
    }

    private static CanvasGroup BuildHint(World world, Transform root)
    {
        // An empty rectangle that carries the group: ShowcaseMotion fades the group's alpha and
        // the arrow inside goes with it, its own colour unchanged.
        var rt = UiFactory.CreateRect(world, "Hint", root);
        // The button reaches 360 units from the centre line; the 90-wide arrow, centred at 430,
        // starts at 385 and so stays clear of it.
        rt.SetAnchor(new Vector2(0.5f, 0f), new Vector2(200f, 120f), new Vector2(430f, 330f));
        var group = rt.GameObject.Add<CanvasGroup>();
        var arrow = Picture(world, rt, "Hint Arrow", Palette.Coral, new Vector2(90f, 90f), PictureShape.Triangle);
        arrow.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        return group;
    }
}
