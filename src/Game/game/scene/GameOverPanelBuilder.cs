/*
 * Assembles the end-of-level reward panel and returns its GameOverPanel component, with the object
 * left inactive. Build creates the parts from back to front, collects the references that the
 * helper methods return or pass out, and hands them to the component in one step. The layout with
 * an ad offer and the plain one are both built every time, as are the happy and the sad face;
 * choosing between them is left to the component. No button gets a click handler here, so the code
 * that uses the panel has to connect them.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;
using Look = Zovanteer.Game.SceneValues.GameOverPanel;

namespace Zovanteer.Game;

/// <summary>Builds the reward panel out of shapes and text: both layouts, the emoji and the league table.</summary>
internal static class GameOverPanelBuilder
{
    /// <summary>
    /// Anchor points as fractions of the parent, with Y counted upward: Top is the middle of the
    /// upper edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Takes both switches from the scene values; the longer overload lets a caller set them
    /// itself.
    /// </summary>
    public static GameOverPanel Build(World world, Transform canvas) =>
        Build(world, canvas, SceneValues.GameOverPanel.AdsAvailable, SceneValues.GameOverPanel.IsLeaderboardActive);

    /// <summary>
    /// The two switches are only stored on the component. They do not change which objects are
    /// created, so every reference on the panel is set whatever their values.
    /// </summary>
    public static GameOverPanel Build(World world, Transform canvas, bool adsAvailable, bool isLeaderboardActive)
    {
        var root = UiFactory.CreateStretched(world, "GameOverPanel", canvas);
        // Created first so that it lies behind everything else on the panel.
        var backdrop = UiFactory.CreatePicture(world, "Backdrop", root, Look.Backdrop);
        backdrop.RectTransform.Stretch();
        // Nested soft discs read as a radial glow behind the centre piece.
        for (int i = 0; i < 4; i++)
            HudBuilder.Child(world, "Glow" + i, root, Look.Glow, 1500f - i * 280f, PictureShape.Ellipse, new Vector2(0f, 170f));

        var topArea = UiFactory.CreateRect(world, "TopArea", root);
        topArea.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        topArea.Pivot = Top;
        // The anchors already span the parent's full width, so a width delta of 0 means exactly as
        // wide as the panel; only the height of 700 is a real size.
        topArea.SizeDelta = new Vector2(0f, 700f);
        // Begins at the raised position that GameOverPanel defines, so the component and this
        // layout agree on where the top area starts.
        topArea.AnchoredPosition = new Vector2(0f, GameOverPanel.TopAreaRaisedY);
        var message = HudBuilder.ShadowedLabel(world, topArea, "LevelCompleteMessage", "LEVEL 1\nCOMPLETED!", 122f,
            new Vector2(1040f, 300f), Top, new Vector2(0f, -388f), Look.SuccessTitle, drop: 10f);
        message.LineSpacing = 0.95f;

        var emoji = Emoji(world, root);

        var adGroup = AdLayout(world, root, out var fields, out var multipliedText, out var reject);
        var noAdGroup = PlainLayout(world, root);

        var table = LeaderboardBuilder.Build(world, root);
        table.Transform.LocalScale = new Vector3(Look.TableScale, Look.TableScale, 1f);
        // Hidden until it is needed, while the component still holds a reference to it.
        table.GameObject.SetActive(false);

        var currency = HudBuilder.CurrencyBar(world, root);

        // Has to stay the last visual part created, because the coins must pass over the faces,
        // buttons and currency bar.
        var coins = CoinFlight(world, root);

        // The component is attached once all its parts exist. The reject button and the multiplier
        // fields are passed separately, since they are not members of the AdGroup.
        var panel = root.GameObject.Add(new GameOverPanel
        {
            AdsAvailable = adsAvailable,
            IsLeaderboardActive = isLeaderboardActive,
            TopArea = topArea,
            LevelCompleteMessage = message,
            CurrencyElement = currency,
            EmojiArea = emoji.Area,
            EmojiBackground = emoji.Background,
            EmojiImage = emoji.Image,
            VictoryEmoji = emoji.Victory,
            DefeatEmoji = emoji.Defeat,
            MultiplierFields = fields,
            MultipliedAmountText = multipliedText,
            RejectButton = reject,
            UiGroupWithAd = adGroup,
            UiGroupWithNoAd = noAdGroup,
            MovingCoin = coins,
            LeaderboardTableElement = table,
            SuccessMessageColor = Look.SuccessTitle,
            FailureMessageColor = Look.FailureTitle,
        });
        // Switched off last, when the tree is complete and the component is attached.
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Carries the pieces of the emoji from Emoji to Build. Background and Image are siblings, so
    /// the sunburst can be moved or turned without the face.
    /// </summary>
    private readonly record struct EmojiParts(RectTransform Area, Transform Background, Transform Image, GameObject Victory, GameObject Defeat);

    private static EmojiParts Emoji(World world, Transform root)
    {
        var area = UiFactory.CreateRect(world, "EmojiArea", root);
        area.SetAnchor(Centre, new Vector2(900f, 900f), new Vector2(0f, 150f));

        // Created before the image, so the sunburst lies behind the face.
        var burst = HudBuilder.Child(world, "EmojiBackground", area, Look.Sunburst, 820f, PictureShape.Star, Vector2.Zero);
        burst.StarPoints = 14;
        burst.StarInnerRatio = 0.42f;

        var image = UiFactory.CreateRect(world, "EmojiImage", area);
        image.SetAnchor(Centre, new Vector2(440f, 440f), Vector2.Zero);
        // Both faces fill the same rectangle, so whatever moves or scales the image affects
        // whichever face is showing. The happy one is visible at first and the sad one is switched
        // off.
        var victory = Face(world, image, "VictoryEmoji", happy: true);
        var defeat = Face(world, image, "DefeatEmoji", happy: false);
        defeat.SetActive(false);
        return new EmojiParts(area, burst.Transform, image, victory, defeat);
    }

    /// <summary>A round face: a disc with a darker ring and a highlight, two eyes and a mouth arc.</summary>
    private static GameObject Face(World world, Transform parent, string name, bool happy)
    {
        // Must equal the size of the EmojiImage rectangle, because the face stretches to that
        // while its parts use this number. The disc is 34 smaller than the ring, 406 against 440,
        // which leaves a rim of 17 all round.
        const float size = 440f;
        var face = UiFactory.CreateRect(world, name, parent);
        face.Stretch();
        HudBuilder.Child(world, "Ring", face, Look.FaceRing, size, PictureShape.Ellipse, Vector2.Zero);
        HudBuilder.Child(world, "Disc", face, Look.Face, size - 34f, PictureShape.Ellipse, Vector2.Zero);
        var shine = HudBuilder.Child(world, "Highlight", face, Look.FaceHighlight, 120f, PictureShape.Ellipse, new Vector2(-105f, 120f));
        // Child takes a single size, so parts that are not round get their width and height set
        // afterwards, here and for the eyes, cheeks, brows, mouth and tear.
        shine.RectTransform.SizeDelta = new Vector2(130f, 80f);
        shine.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, 35f);

        // Runs for -1 and then +1, so multiplying an X offset by side mirrors a feature across the
        // face.
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = HudBuilder.Child(world, side < 0 ? "LeftEye" : "RightEye", face, Look.FaceFeatures, 60f, PictureShape.Ellipse, new Vector2(side * 82f, 45f));
            eye.RectTransform.SizeDelta = happy ? new Vector2(58f, 82f) : new Vector2(54f, 66f);
            // Not multiplied by side: both glints sit up and to the left, as if lit from the same
            // direction as the highlight.
            var glint = HudBuilder.Child(world, "Glint", eye.Transform, Color.White, 18f, PictureShape.Ellipse, new Vector2(-8f, 14f));
            _ = glint;
            if (happy)
                HudBuilder.Child(world, side < 0 ? "LeftCheek" : "RightCheek", face, Look.Cheek, 70f, PictureShape.Ellipse, new Vector2(side * 140f, -40f))
                    .RectTransform.SizeDelta = new Vector2(78f, 46f);
            else
            {
                var brow = HudBuilder.Child(world, side < 0 ? "LeftBrow" : "RightBrow", face, Look.FaceFeatures, 70f, PictureShape.Capsule, new Vector2(side * 82f, 112f));
                brow.RectTransform.SizeDelta = new Vector2(84f, 20f);
                // The sign follows the side, +16 degrees on the left and -16 on the right, so the
                // brows tilt as mirror images.
                brow.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, side * -16f);
            }
        }

        // Only half of the ring is drawn, so its centre differs per mood to keep the visible arc
        // below the eyes. The smile is the lower half of a ring at -40 and 160 high, reaching down
        // to -120; the frown is the upper half of one at -120 and 110 high, reaching up to -65.
        var mouth = HudBuilder.Child(world, "Mouth", face, Look.FaceFeatures, 200f, PictureShape.Ring, new Vector2(0f, happy ? -40f : -120f));
        mouth.RectTransform.SizeDelta = happy ? new Vector2(210f, 160f) : new Vector2(160f, 110f);
        mouth.Thickness = 24f;
        mouth.FillMethod = FillMethod.Radial360;
        mouth.FillAmount = 0.5f;
        // Half of the ring: the lower half smiles, the upper half frowns.
        mouth.FillOrigin = happy ? FillOrigin.Left : FillOrigin.Right;
        // Counter-clockwise from the left, half a turn passes through the bottom; from the right
        // it passes through the top. Changing this flag would swap smile and frown.
        mouth.FillClockwise = false;

        if (!happy)
        {
            var tear = HudBuilder.Child(world, "Tear", face, Look.Tear, 46f, PictureShape.Ellipse, new Vector2(120f, -10f));
            tear.RectTransform.SizeDelta = new Vector2(40f, 58f);
        }
        return face.GameObject;
    }

    /// <summary>
    /// Builds the layout with the multiplier gauge. The returned group holds what belongs to this
    /// layout, while the out parameters carry the parts that Build stores on the panel component
    /// itself.
    /// </summary>
    private static AdGroup AdLayout(World world, Transform root, out MultiplierField[] fields, out Label multipliedText, out Button reject)
    {
        var main = UiFactory.CreateStretched(world, "UiGroupWithAd", root);

        var earnedArea = EarnedAmountArea(world, main, new Vector2(0f, -330f), out var earnedText, out var coinStart);

        var multiplierArea = UiFactory.CreateRect(world, "MultiplierArea", main);
        int count = Look.MultiplierValues.Length;
        // The gauge grows with the number of multiplier values, and the frame and area sizes
        // follow from it. Five values at a field width of 100 give 500, so the fields run from
        // -250 to 250.
        float width = count * Look.FieldWidth;
        multiplierArea.SetAnchor(Centre, new Vector2(width + 60f, Look.FieldHeight + 150f), new Vector2(0f, -540f));
        var frame = UiFactory.CreatePicture(world, "Frame", multiplierArea, Look.GaugeFrame, new Vector2(width + 40f, Look.FieldHeight + 40f), PictureShape.RoundedRectangle);
        frame.CornerRadius = 44f;
        frame.RaycastTarget = false;
        frame.RectTransform.SetAnchor(Centre, new Vector2(width + 40f, Look.FieldHeight + 40f), new Vector2(0f, -20f));

        fields = new MultiplierField[count];
        for (int i = 0; i < count; i++)
        {
            // Left edge of the field's slot, measured from the gauge's centre.
            float left = -width * 0.5f + i * Look.FieldWidth;
            // Only the two end fields are rounded, so the row follows the frame's corners while
            // the inner fields meet with straight sides. Colours repeat when there are more fields
            // than colours.
            var field = UiFactory.CreatePicture(world, "Field" + i, multiplierArea, Look.FieldColors[i % Look.FieldColors.Length], null,
                i == 0 || i == count - 1 ? PictureShape.RoundedRectangle : PictureShape.Rectangle);
            field.CornerRadius = 30f;
            field.RaycastTarget = false;
            // The field's position is its right edge: the gauge pays the first field right of the needle.
            field.RectTransform.Pivot = new Vector2(1f, 0.5f);
            // The field is 6 narrower than its slot and its right edge is pulled in by 3, leaving
            // 3 free on both sides. With a field width of 100 and a slot from -250 to -150, it
            // spans -247 to -153, and the next one starts at -147.
            field.RectTransform.SetAnchor(Centre, new Vector2(Look.FieldWidth - 6f, Look.FieldHeight), new Vector2(left + Look.FieldWidth - 3f, -20f));
            var label = HudBuilder.ShadowedLabel(world, field.Transform, "FieldText", "x" + Look.MultiplierValues[i], 66f,
                new Vector2(Look.FieldWidth, Look.FieldHeight), Centre, Vector2.Zero, Color.White, drop: 5f);
            // Keeps the transform, label and value of one field together; the array runs from left
            // to right, in the order of the values.
            fields[i] = new MultiplierField(field.Transform, label, Look.MultiplierValues[i]);
        }

        // The start and end are empty rectangles that mark the limits of the needle's travel,
        // GaugeReach to either side of the centre. The needle is placed on the start mark, at the
        // same height as both.
        var start = UiFactory.CreateRect(world, "MultiplierGaugeStartPos", multiplierArea);
        start.SetAnchor(Centre, new Vector2(10f, 10f), new Vector2(-Look.GaugeReach, 70f));
        var end = UiFactory.CreateRect(world, "MultiplierGaugeEndPos", multiplierArea);
        end.SetAnchor(Centre, new Vector2(10f, 10f), new Vector2(Look.GaugeReach, 70f));
        var needle = UiFactory.CreateRect(world, "MultiplierGauge", multiplierArea);
        needle.SetAnchor(Centre, new Vector2(80f, 200f), new Vector2(-Look.GaugeReach, 70f));
        // The stem, arrow and arrow shadow are children of the needle, so moving that one
        // rectangle moves them all.
        var stem = HudBuilder.Child(world, "Stem", needle, Look.Needle, 16f, PictureShape.Capsule, new Vector2(0f, -72f));
        stem.RectTransform.SizeDelta = new Vector2(14f, 150f);
        // Created before the arrow and 8 units lower, at 16 against 24, so it shows beneath the
        // arrow as a drop shadow.
        var arrowShadow = HudBuilder.Child(world, "ArrowShadow", needle, SceneValues.Look.Shadow, 70f, PictureShape.Polygon, new Vector2(0f, 16f));
        arrowShadow.PolygonPoints = DownArrow;
        var arrow = HudBuilder.Child(world, "Arrow", needle, Look.Needle, 70f, PictureShape.Polygon, new Vector2(0f, 24f));
        arrow.PolygonPoints = DownArrow;

        var claim = ChunkyButton(world, main, "ClaimButton", new Vector2(780f, 200f), new Vector2(0f, -800f));
        // Only this claim button gets the rewarded behaviour; the one in the plain layout is an
        // ordinary button.
        claim.GameObject.Add<RewardedButtonBehaviour>();
        var play = HudBuilder.Child(world, "VideoIcon", claim.Transform, new Color(1f, 1f, 1f, 0.95f), 96f, PictureShape.RoundedRectangle, new Vector2(-280f, 6f));
        play.RectTransform.SizeDelta = new Vector2(110f, 84f);
        play.CornerRadius = 20f;
        var triangle = HudBuilder.Child(world, "Play", play.Transform, Look.ClaimShadow, 40f, PictureShape.Polygon, new Vector2(4f, 0f));
        triangle.PolygonPoints = RightArrow;
        HudBuilder.ShadowedLabel(world, claim.Transform, "Label", "CLAIM", 82f, new Vector2(300f, 140f), Centre, new Vector2(-75f, 6f), Color.White, drop: 6f);
        var buttonCoin = HudBuilder.Coin(world, "Coin", claim.Transform, 84f);
        // The coin is centred at 125 and 84 wide, so it ends at 167. The amount beside it is 200
        // wide around 270 and starts at 170, just right of the coin.
        buttonCoin.SetAnchor(Centre, new Vector2(84f, 84f), new Vector2(125f, 6f));
        multipliedText = HudBuilder.ShadowedLabel(world, claim.Transform, "MultipliedAmount", "0", 82f, new Vector2(200f, 140f), Centre, new Vector2(270f, 6f), Color.White, drop: 6f);
        // Left alignment keeps the first digit next to the coin however long the number gets, and
        // without wrapping it stays on one line. The shadow is a label of its own, so it needs the
        // same alignment or it would drift away from the text.
        multipliedText.HorizontalAlign = HorizontalAlign.Left;
        multipliedText.WordWrap = false;
        ((Label)multipliedText.Get<LabelShadow>()!.Shadow!).HorizontalAlign = HorizontalAlign.Left;

        // A fully transparent picture serves as the touch area, larger than the words. It hangs
        // from the panel root and not from the ad group, so hiding the group leaves it visible and
        // it has to be switched separately.
        var rejectRect = UiFactory.CreatePicture(world, "RejectButton", root, Color.White.WithAlpha(0f), new Vector2(560f, 130f));
        rejectRect.RectTransform.SetAnchor(Centre, new Vector2(560f, 130f), new Vector2(0f, -1010f));
        var rejectText = UiFactory.CreateLabel(world, "Text", rejectRect.Transform, "NO, THANKS", 62f, new Vector2(560f, 130f));
        rejectText.Bold = true;
        rejectText.Color = Look.RejectText;
        rejectText.RaycastTarget = false;
        rejectText.RectTransform.Stretch();
        // The text is the target graphic, because tinting the transparent picture would show
        // nothing.
        reject = rejectRect.GameObject.Add(new Button { TargetGraphic = rejectText });

        return new AdGroup
        {
            MultiplierArea = multiplierArea,
            EarnedAmountArea = earnedArea,
            GroupMainObject = main.GameObject,
            EarnedAmountText = earnedText,
            ClaimButton = claim,
            MultiplierGauge = needle,
            MultiplierGaugeStartPos = start,
            MultiplierGaugeEndPos = end,
            InitialCoinTransform = coinStart,
        };
    }

    /// <summary>
    /// The layout without a gauge or reject button. Its claim button carries only a label, with no
    /// amount or video icon.
    /// </summary>
    private static NonAdGroup PlainLayout(World world, Transform root)
    {
        var main = UiFactory.CreateStretched(world, "UiGroupWithNoAd", root);
        // Placed lower than in the ad layout, -470 against -330, as no gauge has to fit between
        // the amount and the button.
        var earnedArea = EarnedAmountArea(world, main, new Vector2(0f, -470f), out var earnedText, out var coinStart);
        var claim = ChunkyButton(world, main, "ClaimButton", new Vector2(660f, 200f), new Vector2(0f, -760f));
        HudBuilder.ShadowedLabel(world, claim.Transform, "Label", "CLAIM", 92f, new Vector2(600f, 150f), Centre, new Vector2(0f, 6f), Color.White, drop: 6f);
        return new NonAdGroup
        {
            EarnedAmountArea = earnedArea,
            GroupMainObject = main.GameObject,
            ClaimButton = claim,
            EarnedAmountText = earnedText,
            InitialCoinTransform = coinStart,
        };
    }

    /// <summary>A coin and "+150" side by side.</summary>
    private static RectTransform EarnedAmountArea(World world, Transform parent, Vector2 position, out Label text, out Transform coinStart)
    {
        // Shared by both layouts, which differ only in the position they pass.
        var area = UiFactory.CreateRect(world, "EarnedAmountArea", parent);
        area.SetAnchor(Centre, new Vector2(620f, 170f), position);
        var coin = HudBuilder.Coin(world, "Coin", area, 140f);
        // Spans -240 to -100, while the text, 420 wide around 130, starts at -80; that leaves 20
        // between the coin and the amount.
        coin.SetAnchor(Centre, new Vector2(140f, 140f), new Vector2(-170f, 0f));
        text = HudBuilder.ShadowedLabel(world, area, "EarnedAmountText", "+0", 124f, new Vector2(420f, 170f), Centre, new Vector2(130f, 4f), Color.White, drop: 8f);
        text.HorizontalAlign = HorizontalAlign.Left;
        text.WordWrap = false;
        text.Get<LabelShadow>()!.Shadow!.HorizontalAlign = HorizontalAlign.Left;
        // The coin's own transform is passed out and ends up as the group's InitialCoinTransform.
        coinStart = coin;
        return area;
    }

    /// <summary>A big rounded button with a darker base under it, so it reads as pressable.</summary>
    private static Button ChunkyButton(World world, Transform parent, string name, Vector2 size, Vector2 position)
    {
        // The invisible root takes the pointer input for the whole button. Base, face and gloss
        // all have raycasts off, so the touch area stays this one rectangle whatever the
        // decoration looks like.
        var hit = UiFactory.CreatePicture(world, name, parent, Color.White.WithAlpha(0f), size);
        hit.RectTransform.SetAnchor(Centre, size, position);
        // Same size as the face but 16 lower and created before it, so only a strip along the
        // bottom shows. The corner radius of both must stay equal for the edges to line up.
        var baseShape = UiFactory.CreatePicture(world, "Base", hit.Transform, Look.ClaimShadow, size, PictureShape.RoundedRectangle);
        baseShape.CornerRadius = size.Y * 0.42f;
        baseShape.RaycastTarget = false;
        baseShape.RectTransform.SetAnchor(Centre, size, new Vector2(0f, -16f));
        var face = UiFactory.CreatePicture(world, "Face", hit.Transform, Look.ClaimFace, size, PictureShape.RoundedRectangle);
        face.CornerRadius = size.Y * 0.42f;
        face.RaycastTarget = false;
        face.RectTransform.SetAnchor(Centre, size, Vector2.Zero);
        // A child of the face, so it moves with it. For a height of 200 it is 72 high and centred
        // 48 above the middle, covering 12 to 84 and staying inside the face's upper edge at 100.
        var gloss = UiFactory.CreatePicture(world, "Gloss", face.Transform, Color.White.WithAlpha(0.16f), new Vector2(size.X - 60f, size.Y * 0.36f), PictureShape.Capsule);
        gloss.RaycastTarget = false;
        gloss.RectTransform.SetAnchor(Centre, new Vector2(size.X - 60f, size.Y * 0.36f), new Vector2(0f, size.Y * 0.24f));
        // Targets the face, so the greyed disabled colour is aimed at the visible front and not at
        // the transparent root.
        return hit.GameObject.Add(new Button
        {
            TargetGraphic = face,
            DisabledColor = new Color(0.82f, 0.82f, 0.82f, 1f),
        });
    }

    /// <summary>The coins that fly to the coin bar, drawn above everything else on the panel.</summary>
    private static MovingCoinAnimator CoinFlight(World world, Transform root)
    {
        // A small rectangle at the panel's centre that acts as the parent of all flying coins and
        // carries their animator.
        var animator = UiFactory.CreateRect(world, "MovingCoin", root);
        animator.SetAnchor(Centre, new Vector2(10f, 10f), Vector2.Zero);
        var coins = new List<GameObject>(Look.FlyingCoinCount);
        for (int i = 0; i < Look.FlyingCoinCount; i++)
        {
            var coin = HudBuilder.Coin(world, "FlyingCoin" + i, animator, 96f);
            coins.Add(coin.GameObject);
        }
        // A sibling of the animator, not a child, so moving the coins' parent leaves the
        // destination where it is. It starts at the panel's centre.
        var target = UiFactory.CreateRect(world, "CoinTarget", root);
        target.SetAnchor(Centre, new Vector2(10f, 10f), Vector2.Zero);
        var component = animator.GameObject.Add(new MovingCoinAnimator { TargetPosition = target });
        // The coins are handed over through a call, after the component has been attached, and not
        // in its initialiser like the target.
        component.SetCoins(coins);
        return component;
    }

    /// <summary>
    /// Corners in a unit square with Y pointing up, scaled to the size of the picture that uses
    /// them. Here the top edge is flat and the tip is at the middle of the bottom.
    /// </summary>
    private static readonly Vector2[] DownArrow = { new(0f, 1f), new(1f, 1f), new(0.5f, 0f) };
    /// <summary>
    /// The flat side starts at 0.15 and not at 0, and the tip touches the right edge at half
    /// height.
    /// </summary>
    private static readonly Vector2[] RightArrow = { new(0.15f, 0f), new(0.15f, 1f), new(1f, 0.5f) };
}
