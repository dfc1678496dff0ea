/*
 * Builds the league table as a tree of pictures, labels and components, then connects them through
 * Bind calls. Build lays down the card, has BuildIndicators, BuildBanner and BuildFrame add their
 * parts in that order, and hands the results to the LeaderboardTableElement on the root.
 * BuildFrame in turn makes the scaled window and calls BuildRow for its rows. Creation order is
 * also drawing order among siblings, so moving a call can hide a part. Texts for banner, ranks,
 * names and scores start empty, and the class itself keeps no changing state.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;
using Look = Zovanteer.Game.SceneValues.Leaderboard;

namespace Zovanteer.Game;

/// <summary>
/// Builds the league table out of shapes and text: a card with the league banner, a badge per league and the
/// window of competitor rows. The rows keep their own small units (47 high, 55.5 apart); the window is scaled
/// up to the canvas.
/// </summary>
public static class LeaderboardBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 MiddleLeft = new(0f, 0.5f);

    /// <summary>The whole table with the game's leagues, centred in <paramref name="parent"/>.</summary>
    public static LeaderboardTableElement Build(World world, Transform parent) => Build(world, parent, Look.Leagues);

    /// <summary>
    /// Throws on a null argument before anything is created, so a bad call leaves no half-built
    /// table in the world. The order of leagues matters: the index of a league picks its badge, its
    /// place from left to right and its colour.
    /// </summary>
    public static LeaderboardTableElement Build(World world, Transform parent, LeagueData[] leagues)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(leagues);

        var root = UiFactory.CreateRect(world, "LeaderboardTable", parent);
        root.SetAnchor(Centre, Look.TableSize, Vector2.Zero);
        // Lies 16 units lower than the card and is made before it, so just its lower edge shows.
        var shadow = Rounded(world, "CardShadow", root, SceneValues.Look.Shadow, Look.TableSize, new Vector2(0f, -16f), 64f);
        shadow.RaycastTarget = false;
        Rounded(world, "Card", root, Look.Card, Look.TableSize, Vector2.Zero, 64f).RaycastTarget = false;

        var table = root.GameObject.Add<LeaderboardTableElement>();
        var indicators = BuildIndicators(world, root, leagues);
        var (banner, bannerText) = BuildBanner(world, root);
        var frame = BuildFrame(world, root);
        // Binding comes last because it needs the finished parts. The indicators and leagues
        // arrays have the same length and order, so one index serves both.
        table.Bind(frame, indicators, bannerText, banner, leagues);
        return table;
    }

    /// <summary>
    /// Makes the banner that straddles the card's top edge. Its centre is 24 below the edge and it
    /// is 128 high, so 40 units stand above the card and 88 hang over it. The colour starts as that
    /// of league 0 and the text is empty; the returned pair lets the table change both.
    /// </summary>
    private static (Picture Banner, Label Text) BuildBanner(World world, RectTransform root)
    {
        float top = Look.TableSize.Y * 0.5f;
        var size = new Vector2(720f, 128f);
        var position = new Vector2(0f, top - 24f);
        var bannerShadow = UiFactory.CreatePicture(world, "LeagueBannerShadow", root, SceneValues.Look.Shadow, size, PictureShape.Capsule);
        bannerShadow.RectTransform.SetAnchor(Centre, size, position + new Vector2(0f, -10f));
        bannerShadow.RaycastTarget = false;
        var banner = UiFactory.CreatePicture(world, "LeagueBanner", root, LeagueColor(0), size, PictureShape.Capsule);
        banner.RectTransform.SetAnchor(Centre, size, position);
        banner.RaycastTarget = false;

        var textShadow = Text(world, "LeagueTextShadow", banner.RectTransform, "", 64f, size, Vector2.Zero + new Vector2(0f, -6f), SceneValues.Look.Shadow);
        var text = Text(world, "LeagueText", banner.RectTransform, "", 64f, size, Vector2.Zero, Color.White);
        // The text's shadow is a separate label, so it is linked to the text here; the table is
        // bound to the text alone.
        text.GameObject.Add(new ShadowFollower { Shadow = textShadow });
        return (banner, text);
    }

    /// <summary>
    /// Lays out one badge per league in a row centred on the card, 215 units below its top edge,
    /// and returns them in league order with their state set to locked.
    /// </summary>
    private static LeaderboardLeagueIndicatorElement[] BuildIndicators(World world, RectTransform root, LeagueData[] leagues)
    {
        const float badge = 150f;
        const float spacing = 176f;
        float y = Look.TableSize.Y * 0.5f - 215f;
        int count = leagues.Length;
        // Half the distance between the first and last centre, to the left of the middle. Five
        // leagues give -352, -176, 0, 176 and 352.
        float firstX = -(count - 1) * spacing * 0.5f;

        // The track runs from the centre of the first badge to that of the last, 704 units for
        // five leagues. It is made before the badges so that they cover it.
        var track = UiFactory.CreatePicture(world, "LeagueTrack", root, Look.Track, new Vector2((count - 1) * spacing, 16f), PictureShape.Capsule);
        track.RectTransform.SetAnchor(Centre, new Vector2((count - 1) * spacing, 16f), new Vector2(0f, y));
        track.RaycastTarget = false;

        var indicators = new LeaderboardLeagueIndicatorElement[count];
        for (int i = 0; i < count; i++)
        {
            var colour = LeagueColor(i);
            var slot = UiFactory.CreateRect(world, "League_" + leagues[i].LeagueName, root);
            slot.SetAnchor(Centre, new Vector2(badge, badge), new Vector2(firstX + i * spacing, y));

            var background = Rounded(world, "Background", slot, Look.BadgeBackground, new Vector2(badge, badge), Vector2.Zero, 42f);
            // The frame is 172 wide, 11 more than the badge on either side, so neighbours 176
            // apart keep 4 units between them. Raising the badge size or frame margin means
            // raising the spacing too.
            var frame = Rounded(world, "OuterFrame", slot, colour, new Vector2(badge + 22f, badge + 22f), Vector2.Zero, 52f);
            frame.Thickness = 10f;
            // Both cups are built for a badge and handed to the indicator, so a change of state
            // needs no new shapes. The enabled one is larger, has the league's colour and carries
            // a star.
            var disabledCup = Cup(world, "DisabledCupImage", slot, Look.LockedCup, 92f, withStar: false);
            var enabledCup = Cup(world, "EnabledCupImage", slot, colour, 104f, withStar: true);

            // The box is as wide as the spacing, so the boxes of neighbouring names touch without
            // overlapping. Its top edge is 89 below the badge's centre, 3 units clear of the
            // frame.
            var name = Text(world, "LeagueName", slot, leagues[i].LeagueName, 30f, new Vector2(spacing, 44f), new Vector2(0f, -badge * 0.5f - 36f), SceneValues.Look.Ink);
            name.Color = SceneValues.Look.Ink.WithAlpha(0.75f);

            var indicator = slot.GameObject.Add(new LeaderboardLeagueIndicatorElement { LeagueName = leagues[i].LeagueName, LeagueColor = colour });
            indicator.Bind(background, frame, disabledCup, enabledCup);
            // Comes after Bind, so that the state is applied with the pieces already in place.
            indicator.SetState(LeagueIndicatorState.Locked);
            indicators[i] = indicator;
        }
        return indicators;
    }

    /// <summary>A trophy: the bowl is the picture, handles, stem and base its children, so it hides as one.</summary>
    private static Picture Cup(World world, string name, RectTransform parent, Color colour, float size, bool withStar)
    {
        var bowl = UiFactory.CreatePicture(world, name, parent, colour, new Vector2(size, size), PictureShape.Polygon);
        bowl.RaycastTarget = false;
        // Outline as fractions of the picture's rect with y up, mirrored about x = 0.5. The parts
        // below use the same fractions: the stem reaches up to 0.5, slightly past the bowl's
        // bottom at 0.48, so no gap shows, and ends at 0.24 where the base begins.
        bowl.PolygonPoints = new Vector2[]
        {
            new(0.18f, 0.94f), new(0.82f, 0.94f), new(0.78f, 0.66f), new(0.66f, 0.48f), new(0.34f, 0.48f), new(0.22f, 0.66f),
        };
        var rect = bowl.RectTransform;
        // Anchors scale with the cup but Thickness and CornerRadius are in units, so they are
        // worked out from size: handles on a cup of 104 are 6.24 thick, on one of 92 they are
        // 5.52.
        CupPart(world, "HandleLeft", rect, colour, PictureShape.Ring, new Vector2(0.02f, 0.6f), new Vector2(0.34f, 0.9f)).Thickness = size * 0.06f;
        CupPart(world, "HandleRight", rect, colour, PictureShape.Ring, new Vector2(0.66f, 0.6f), new Vector2(0.98f, 0.9f)).Thickness = size * 0.06f;
        CupPart(world, "Stem", rect, colour, PictureShape.Rectangle, new Vector2(0.44f, 0.24f), new Vector2(0.56f, 0.5f));
        CupPart(world, "Base", rect, colour, PictureShape.RoundedRectangle, new Vector2(0.26f, 0.08f), new Vector2(0.74f, 0.24f)).CornerRadius = size * 0.05f;
        if (withStar)
        {
            var star = CupPart(world, "Star", rect, new Color(1f, 1f, 1f, 0.9f), PictureShape.Star, new Vector2(0.38f, 0.6f), new Vector2(0.62f, 0.86f));
            star.StarInnerRatio = 0.45f;
        }
        return bowl;
    }

    /// <summary>
    /// Fits a shape between two corners given as fractions of the cup. A zero SizeDelta makes the
    /// rect exactly as large as the anchored area: on a cup of 104 the stem, from 0.44 to 0.56
    /// across, is 12.48 wide.
    /// </summary>
    private static Picture CupPart(World world, string name, RectTransform cup, Color colour, PictureShape shape, Vector2 min, Vector2 max)
    {
        var part = UiFactory.CreatePicture(world, name, cup, colour, null, shape);
        part.RaycastTarget = false;
        part.RectTransform.SetAnchors(min, max);
        part.RectTransform.SizeDelta = Vector2.Zero;
        part.RectTransform.AnchoredPosition = Vector2.Zero;
        return part;
    }

    /// <summary>
    /// Makes the window of rows near the bottom of the card, with the well behind it, and binds the
    /// frame to its flag database and rows.
    /// </summary>
    private static LeaderboardCompetitorsFrame BuildFrame(World world, RectTransform root)
    {
        float windowHeight = LeaderboardCompetitorsFrame.BottomToTopTransferringGap * 2f;
        // The window is placed by its centre, so half its scaled height is added: its bottom edge
        // ends up 45 + 10 = 55 units above the card's.
        float y = -Look.TableSize.Y * 0.5f + 45f + windowHeight * Look.WindowScale * 0.5f + 10f;
        // The well is not a child of the scaled window, so the scale is multiplied in by hand. The
        // extra 44 and 34 leave a border of 22 at the sides and 17 above and below.
        var wellSize = new Vector2(Look.WindowWidth * Look.WindowScale + 44f, windowHeight * Look.WindowScale + 34f);
        Rounded(world, "RowsWell", root, Look.Well, wellSize, new Vector2(0f, y), 54f).RaycastTarget = false;

        var window = UiFactory.CreateRect(world, "CompetitorsFrame", root);
        window.SetAnchor(Centre, new Vector2(Look.WindowWidth, windowHeight), new Vector2(0f, y));
        window.LocalScale = new Vector3(Look.WindowScale, Look.WindowScale, 1f);
        var masked = UiFactory.CreateStretched(world, "Rows", window);
        masked.GameObject.Add<Mask>();
        // Made after the masked layer, so rows moved here draw over the others and are not
        // clipped. Both layers stretch over the same window, so an offset from the centre means
        // the same spot in either.
        var unmasked = UiFactory.CreateStretched(world, "RaisedRows", window);

        var database = window.GameObject.Add<LeaderboardDatabase>();
        database.Bind(CountryFlagDesigns.CreateContainer());
        var frame = window.GameObject.Add<LeaderboardCompetitorsFrame>();

        var rows = new LeaderboardCompetitorElement[Look.RowCount];
        // Centres the rows on the window, with index 0 at the top. Seven rows 55.5 apart run from
        // 166.5 down to -166.5.
        float topY = (Look.RowCount - 1) * 0.5f * LeaderboardCompetitorsFrame.OneUnitMovementAmount;
        for (int j = 0; j < rows.Length; j++)
            rows[j] = BuildRow(world, masked, unmasked, j, topY - j * LeaderboardCompetitorsFrame.OneUnitMovementAmount);
        frame.Bind(database, rows);
        return frame;
    }

    /// <summary>
    /// Builds one row at height y in the window's small units. It starts in the masked layer and is
    /// given both layers, so it can change between them.
    /// </summary>
    private static LeaderboardCompetitorElement BuildRow(World world, RectTransform masked, RectTransform unmasked, int index, float y)
    {
        var size = new Vector2(Look.WindowWidth, LeaderboardCompetitorsFrame.CompetitorElementHeight);
        // Offsets are measured from the row's centre, so left is its left edge and -left its right
        // one. The name's box, for example, starts 134 in from the left, and the score's ends 12
        // short of the right.
        float left = -size.X * 0.5f;
        var row = UiFactory.CreateRect(world, "Competitor_" + index, masked);
        row.SetAnchor(Centre, size, new Vector2(0f, y));
        var group = row.GameObject.Add<CanvasGroup>();

        Rounded(world, "Shadow", row, Look.RowShadow, size, new Vector2(0f, -2.5f), 14f).RaycastTarget = false;
        var background = Rounded(world, "Background", row, Look.CompetitorBackground, size, Vector2.Zero, 14f);
        background.RaycastTarget = false;

        var rank = Text(world, "PositionText", row, "", 21f, new Vector2(70f, 40f), new Vector2(left + 44f, 0f), Look.CompetitorRankText);

        var flagSize = new Vector2(36f, 24f);
        var flagX = left + 104f;
        // The border is 3 units larger than the flag and made before it, so a rim of 1.5 shows
        // around it.
        var border = UiFactory.CreatePicture(world, "FlagBorder", row, Look.FlagBorder, flagSize + new Vector2(3f, 3f));
        border.RectTransform.SetAnchor(Centre, flagSize + new Vector2(3f, 3f), new Vector2(flagX, 0f));
        border.RaycastTarget = false;
        var flagPicture = UiFactory.CreatePicture(world, "CountryFlag", row, Color.White, flagSize);
        flagPicture.RectTransform.SetAnchor(Centre, flagSize, new Vector2(flagX, 0f));
        flagPicture.RaycastTarget = false;
        var flag = flagPicture.GameObject.Add<CountryFlagPicture>();

        var name = Text(world, "PlayerNameText", row, "", 20f, new Vector2(170f, 40f), new Vector2(left + 134f + 85f, 0f), Look.CompetitorText);
        name.HorizontalAlign = HorizontalAlign.Left;
        name.WordWrap = false;

        var icon = UiFactory.CreatePicture(world, "ScoreIcon", row, Look.ScoreIcon, new Vector2(20f, 20f), PictureShape.Star);
        icon.RectTransform.SetAnchor(Centre, new Vector2(20f, 20f), new Vector2(-left - 98f, 0f));
        icon.RaycastTarget = false;
        var score = Text(world, "ScoreText", row, "", 18f, new Vector2(84f, 40f), new Vector2(-left - 12f - 42f, 0f), Look.CompetitorText);
        score.HorizontalAlign = HorizontalAlign.Right;

        var frameSize = size + new Vector2(8f, 8f);
        // Clear itself, this is the parent of the two frames below, so switching it off hides
        // both. It extends 4 units beyond the row on each side.
        var outer = Rounded(world, "OuterFrame", row, Color.White.WithAlpha(0f), frameSize, Vector2.Zero, 17f);
        outer.RaycastTarget = false;
        var plain = Rounded(world, "OuterFrameForNonFirstPosition", outer.RectTransform, Look.PlayerFrame, frameSize, Vector2.Zero, 17f);
        plain.Thickness = 3.5f;
        plain.RaycastTarget = false;
        var first = Rounded(world, "OuterFrameForFirstPosition", outer.RectTransform, Look.FirstPlaceFrame, frameSize, Vector2.Zero, 17f);
        first.Thickness = 4.5f;
        first.RaycastTarget = false;
        var crown = UiFactory.CreatePicture(world, "FirstPlaceStar", first.RectTransform, Look.FirstPlaceFrame, new Vector2(24f, 24f), PictureShape.Star);
        // Anchored to the frame's top left corner; as a child of the first place frame, the star
        // appears with that frame alone.
        crown.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(24f, 24f), new Vector2(16f, 1f));
        crown.RaycastTarget = false;
        // Rows start without a frame; it has to be activated for a row that should stand out.
        outer.GameObject.SetActive(false);

        var element = row.GameObject.Add<LeaderboardCompetitorElement>();
        // The row receives the competitor's colours and the player's, so it can switch looks
        // without coming back to this class.
        element.Bind(new CompetitorElementParts
        {
            PlayerNameText = name,
            PlayerPositionText = rank,
            ScoreText = score,
            Background = background,
            OuterFrame = outer,
            OuterFrameForFirstPosition = first,
            OuterFrameForNonFirstPosition = plain,
            CountryFlag = flag,
            Group = group,
            MaskedLayer = masked,
            UnmaskedLayer = unmasked,
            CompetitorBackground = Look.CompetitorBackground,
            CompetitorText = Look.CompetitorText,
            CompetitorRankText = Look.CompetitorRankText,
            PlayerBackground = Look.PlayerBackground,
            PlayerText = Look.PlayerText,
        });
        return element;
    }

    /// <summary>
    /// Leagues beyond the end of the colour list share its last colour: with four colours, index 6
    /// gives the one at index 3. The index must not be negative.
    /// </summary>
    private static Color LeagueColor(int index) => Look.LeagueColors[Math.Min(index, Look.LeagueColors.Length - 1)];

    /// <summary>
    /// Centres the shape in its parent, shifted by position. RaycastTarget stays as the factory set
    /// it, so callers that want it off do that themselves.
    /// </summary>
    private static Picture Rounded(World world, string name, RectTransform parent, Color colour, Vector2 size, Vector2 position, float radius)
    {
        var picture = UiFactory.CreatePicture(world, name, parent, colour, size, PictureShape.RoundedRectangle);
        picture.CornerRadius = radius;
        picture.RectTransform.SetAnchor(Centre, size, position);
        return picture;
    }

    /// <summary>
    /// Makes a bold label that ignores the pointer, with its box centred in the parent and shifted
    /// by position. Alignment and wrapping are left to the caller, as BuildRow does for names and
    /// scores.
    /// </summary>
    private static Label Text(World world, string name, RectTransform parent, string text, float fontSize, Vector2 box, Vector2 position, Color colour)
    {
        var label = UiFactory.CreateLabel(world, name, parent, text, fontSize, box);
        label.Bold = true;
        label.Color = colour;
        label.RaycastTarget = false;
        label.RectTransform.SetAnchor(Centre, box, position);
        return label;
    }
}
