/*
 * Builds popups and overlays from plain shapes and labels, plus the gear and rounded buttons that
 * other screens can use. A popup method creates a stretched view, usually a card on it with title,
 * text and buttons, then attaches the popup's component with references to those parts, switches
 * the view off and returns the component. The view has to be activated before it shows. The
 * private helpers place their parts from the card's centre, so positions depend on the card size
 * chosen in each method.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>Builds the popups and overlays out of shapes and text: cards, switches, buttons and the gear.</summary>
internal static class PopupBuilder
{
    /// <summary>
    /// With this anchor, offsets run from the parent's middle: on a card 1060 high, y goes from 530
    /// at the top to -530 at the bottom.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Used for the gear: x grows to the right from the screen's left edge, and a negative y moves
    /// down from the top.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>The settings popup: sound switch, resume, quit and a close button.</summary>
    public static SettingsPopup SettingsPopup(World world, Transform root)
    {
        // The view object carries the content type's name, as the other views built from a content
        // type constant do.
        var view = UiFactory.CreateStretched(world, SettingsPopupType, root);
        var card = Card(world, view, new Vector2(900f, 1060f));
        Title(world, card, "SETTINGS", 420f);

        var soundLabel = UiFactory.CreateLabel(world, "SoundLabel", card, "SOUND", 70f, new Vector2(420f, 140f));
        soundLabel.Bold = true;
        soundLabel.Color = SceneValues.Popups.Body;
        soundLabel.RaycastTarget = false;
        soundLabel.HorizontalAlign = HorizontalAlign.Left;
        // The box runs from x -380 to 40 and the text is left-aligned, so it starts at -380. The
        // switch, 260 wide around 210, begins at 80, which leaves a gap of 40.
        soundLabel.RectTransform.SetAnchor(Centre, new Vector2(420f, 140f), new Vector2(-170f, 170f));
        var audio = Switch(world, card, new Vector2(210f, 170f));

        var resume = Button(world, "ResumeButton", card, SceneValues.Popups.Positive, new Vector2(660f, 170f), "RESUME", new Vector2(0f, -100f));
        var quit = Button(world, "QuitButton", card, SceneValues.Popups.Negative, new Vector2(660f, 150f), "QUIT GAME", new Vector2(0f, -310f));
        // Has to be given the same size as the card above, since the corner position is worked out
        // from it.
        var close = CloseButton(world, card, new Vector2(900f, 1060f));

        var popup = view.GameObject.Add(new SettingsPopup { AudioButton = audio, ResumeButton = resume, QuitButton = quit, CloseButton = close });
        view.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Written with its full namespace because a bare SettingsPopup inside this class would mean
    /// the method above. Being a const, it also requires ContentTypeName to be a constant.
    /// </summary>
    public const string SettingsPopupType = Zovanteer.Sdk.SettingsPopup.ContentTypeName;

    /// <summary>Asks for an update; OK opens the store page.</summary>
    public static UpdateRequiredPopup UpdateRequiredPopup(World world, Transform root)
    {
        var view = UiFactory.CreateStretched(world, CommonContentTypes.UpdateRequiredPopup, root);
        var card = Card(world, view, new Vector2(900f, 900f));
        Title(world, card, "UPDATE REQUIRED", 320f);
        Body(world, card, "A new version of Zovanteer is out.\nUpdate to keep playing.", new Vector2(780f, 300f), new Vector2(0f, 60f));
        // The only button on this card; unlike the settings popup, it has no close button to wire
        // up.
        var ok = Button(world, "OkButton", card, SceneValues.Popups.Positive, new Vector2(560f, 170f), "UPDATE", new Vector2(0f, -270f));
        var popup = view.GameObject.Add(new UpdateRequiredPopup { OkButton = ok });
        view.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>A plain overlay: a card with a title and a line of text.</summary>
    public static T MessageOverlay<T>(World world, Transform root, string contentType, string title, string body) where T : OverlayView, new()
    {
        // The caller chooses both the view's name and the component type. T is created by its
        // empty constructor and gets no references, so the title and text are final as passed in,
        // and the card holds no button.
        var view = UiFactory.CreateStretched(world, contentType, root);
        var card = Card(world, view, new Vector2(860f, 640f));
        Title(world, card, title, 180f);
        Body(world, card, body, new Vector2(760f, 260f), new Vector2(0f, -80f));
        var overlay = view.GameObject.Add<T>();
        view.GameObject.SetActive(false);
        return overlay;
    }

    /// <summary>The loading overlay: a spinning ring on the dim.</summary>
    public static LoadingOverlay LoadingOverlay(World world, Transform root)
    {
        // No card here: the view holds just the ring and its arc. Neither takes taps, so the
        // spinner itself never catches one.
        var view = UiFactory.CreateStretched(world, CommonContentTypes.LoadingOverlay, root);
        var track = UiFactory.CreatePicture(world, "SpinnerTrack", view, new Color(1f, 1f, 1f, 0.25f), new Vector2(190f, 190f), PictureShape.Ring);
        track.Thickness = 24f;
        track.RaycastTarget = false;
        track.RectTransform.SetAnchor(Centre, new Vector2(190f, 190f), Vector2.Zero);
        var arc = UiFactory.CreatePicture(world, "Spinner", view, SceneValues.Look.LoadingAccent, new Vector2(190f, 190f), PictureShape.Ring);
        arc.Thickness = 24f;
        arc.FillMethod = FillMethod.Radial360;
        // Roughly 101 degrees of the ring, enough to make the rotation visible against the full
        // track.
        arc.FillAmount = 0.28f;
        arc.RaycastTarget = false;
        arc.RectTransform.SetAnchor(Centre, new Vector2(190f, 190f), Vector2.Zero);
        arc.GameObject.Add<LoadingSpinner>();
        var overlay = view.GameObject.Add<LoadingOverlay>();
        view.GameObject.SetActive(false);
        return overlay;
    }

    /// <summary>The game's own tracking-consent overlay: header, description, a glow and two buttons.</summary>
    public static IDFAAuthorizationOverlay ConsentRequestOverlay(World world, Transform root)
    {
        var view = UiFactory.CreateStretched(world, CommonContentTypes.IDFAAuthorizationOverlay, root);
        // Created before the card so it lies behind it. Being 100 wider and 120 higher, it shows
        // as a rim of 50 units at the sides and 60 above and below, partly covered by the card's
        // edge.
        var glow = UiFactory.CreatePicture(world, "Glow", view, SceneValues.Popups.Positive.WithAlpha(0.45f), new Vector2(1000f, 1180f), PictureShape.RoundedRectangle);
        glow.CornerRadius = 120f;
        glow.RaycastTarget = false;
        glow.RectTransform.SetAnchor(Centre, new Vector2(1000f, 1180f), Vector2.Zero);
        var card = Card(world, view, new Vector2(900f, 1060f));
        // Uses Body rather than Title because the header has to wrap over several lines, then
        // raises the font from 56 to 66 and takes the title colour. Header and description start
        // empty and are handed to the component as labels to fill.
        var header = Body(world, card, "", new Vector2(780f, 330f), new Vector2(0f, 280f));
        header.FontSize = 66f;
        header.Color = SceneValues.Popups.Title;
        var description = Body(world, card, "", new Vector2(780f, 200f), new Vector2(0f, 20f));
        var allow = Button(world, "AllowButton", card, SceneValues.Popups.Positive, new Vector2(660f, 170f), "ALLOW", new Vector2(0f, -200f));
        var later = Button(world, "LaterButton", card, SceneValues.Popups.Neutral, new Vector2(480f, 130f), "LATER", new Vector2(0f, -390f));
        var overlay = view.GameObject.Add(new IDFAAuthorizationOverlay
        {
            HeaderText = header,
            DescriptionText = description,
            AllowButton = allow,
            LaterButton = later,
            GlowImage = glow,
        });
        view.GameObject.SetActive(false);
        return overlay;
    }

    /// <summary>A consent text with two links and an OK button.</summary>
    public static ConsentOverlay ConsentOverlay(World world, Transform root)
    {
        var view = UiFactory.CreateStretched(world, "ConsentOverlay", root);
        var card = Card(world, view, new Vector2(900f, 900f));
        Title(world, card, "YOUR PRIVACY", 330f);
        var text = Body(world, card, "We use your data to run the game and to measure it.\nRead more:", new Vector2(780f, 260f), new Vector2(0f, 110f));
        // The links sit 100 units apart with boxes 90 high, so their tap areas stay 10 units clear
        // of each other.
        Link(world, card, "Privacy policy", "https://zovanteer.example/privacy", new Vector2(0f, -70f));
        Link(world, card, "Terms of use", "https://zovanteer.example/terms", new Vector2(0f, -170f));
        var ok = Button(world, "OkButton", card, SceneValues.Popups.Positive, new Vector2(480f, 150f), "OK", new Vector2(0f, -330f));
        var overlay = view.GameObject.Add(new ConsentOverlay { LinkText = text, CloseButton = null });
        // OK is wired by hand because the overlay is given no CloseButton. This can happen only
        // after the overlay exists, which is why the button is made first and connected here.
        ok.Clicked.Add(overlay.OnOkButtonClicked);
        view.GameObject.SetActive(false);
        return overlay;
    }

    /// <summary>The HUD's settings button: a gear drawn from a star, a ring and a hole.</summary>
    public static KesButton GearButton(World world, Transform parent, Vector2 position, float size)
    {
        var back = UiFactory.CreatePicture(world, "SettingsButton", parent, SceneValues.Popups.GearBack, new Vector2(size, size), PictureShape.Ellipse);
        back.RectTransform.SetAnchor(TopLeft, new Vector2(size, size), position);
        // The gear is stacked from back to front, sized relative to the button. At size 100 the
        // star is 74 across and its notches lie about 26.6 from the centre, just inside the body's
        // radius of 28. The body thus fills the notches and leaves only the tips as teeth, so
        // change these ratios together.
        var teeth = HudBuilder.Child(world, "GearTeeth", back.Transform, SceneValues.Popups.Gear, size * 0.74f, PictureShape.Star, Vector2.Zero);
        teeth.StarPoints = 8;
        teeth.StarInnerRatio = 0.72f;
        HudBuilder.Child(world, "GearBody", back.Transform, SceneValues.Popups.Gear, size * 0.56f, PictureShape.Ellipse, Vector2.Zero);
        // Painted in the back colour to look like a hole. The alpha is forced to 1, as any
        // transparency would let the gear body show through.
        HudBuilder.Child(world, "GearHole", back.Transform, SceneValues.Popups.GearBack.WithAlpha(1f), size * 0.24f, PictureShape.Ellipse, Vector2.Zero);
        return back.GameObject.Add<KesButton>();
    }

    /// <summary>A squeezing button: a rounded picture with bold white text.</summary>
    public static KesButton Button(World world, string name, Transform parent, Color colour, Vector2 size, string text, Vector2 position)
    {
        var picture = UiFactory.CreatePicture(world, name, parent, colour, size, PictureShape.RoundedRectangle);
        // Half the height gives fully round ends: a button 170 high has corners of 85 and, below,
        // text of about 71.
        picture.CornerRadius = size.Y * 0.5f;
        picture.RectTransform.SetAnchor(Centre, size, position);
        var label = UiFactory.CreateLabel(world, "Text", picture.Transform, text, size.Y * 0.42f);
        label.RectTransform.Stretch();
        label.Bold = true;
        label.Color = Color.White;
        // The label covers the whole button, so it must let taps through to the picture that
        // carries the KesButton.
        label.RaycastTarget = false;
        return picture.GameObject.Add<KesButton>();
    }

    private static void Link(World world, Transform card, string text, string url, Vector2 position)
    {
        var label = UiFactory.CreateLabel(world, "Link", card, text, 54f, new Vector2(600f, 90f));
        label.Bold = true;
        label.Color = Color.FromHex("#4A7BFF");
        label.RectTransform.SetAnchor(Centre, new Vector2(600f, 90f), position);
        // The component sits on the label itself, so the label keeps its tap handling, unlike the
        // headings and body texts on the card.
        label.GameObject.Add(new ConsentLink { Url = url });
    }

    /// <summary>The on/off switch: a capsule track, a fill that grows to the right, and a knob per state.</summary>
    private static SliderButton Switch(World world, Transform card, Vector2 position)
    {
        // The knob offset of 65 used below follows from this size: half the width minus half the
        // height, 130 - 65, is the centre of the capsule's round end. A knob of 108 then leaves a
        // margin of 11. Changing the size means changing those numbers too.
        var size = new Vector2(260f, 130f);
        var track = UiFactory.CreatePicture(world, "SoundSwitch", card, SceneValues.Popups.SwitchOff, size, PictureShape.Capsule);
        track.RectTransform.SetAnchor(Centre, size, position);
        var fill = UiFactory.CreatePicture(world, "Fill", track.Transform, SceneValues.Popups.Positive, size, PictureShape.Capsule);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        // The two position objects are bare rectangles that draw nothing; they only mark the ends
        // at 65 and -65 for the SliderButton.
        var on = UiFactory.CreateRect(world, "EnabledPosition", track.Transform);
        on.SetAnchor(Centre, Vector2.One, new Vector2(65f, 0f));
        var off = UiFactory.CreateRect(world, "DisabledPosition", track.Transform);
        off.SetAnchor(Centre, Vector2.One, new Vector2(-65f, 0f));
        var enabledKnob = HudBuilder.Child(world, "EnabledKnob", track.Transform, SceneValues.Popups.Knob, 108f, PictureShape.Ellipse, new Vector2(65f, 0f));
        var disabledKnob = HudBuilder.Child(world, "DisabledKnob", track.Transform, SceneValues.Popups.Knob, 108f, PictureShape.Ellipse, new Vector2(65f, 0f));
        // A child of the off knob, so it moves and hides together with it.
        var offMark = HudBuilder.Child(world, "OffMark", disabledKnob.Transform, SceneValues.Popups.SwitchOff, 40f, PictureShape.Ring, Vector2.Zero);
        offMark.Thickness = 8f;
        return track.GameObject.Add(new SliderButton
        {
            ActiveImage = fill,
            EnabledPosition = on,
            DisabledPosition = off,
            EnabledKnob = enabledKnob,
            DisabledKnob = disabledKnob,
        });
    }

    private static RectTransform Card(World world, Transform view, Vector2 size)
    {
        // The edge is 24 units larger than the card but lowered by 12, so it is level with the
        // card's top, shows 12 at the sides and 24 at the bottom, like a thick card. It is a
        // sibling of the card, not its child, so moving or scaling the returned card alone would
        // leave it behind.
        var edge = UiFactory.CreatePicture(world, "CardEdge", view, SceneValues.Popups.CardEdge, size + new Vector2(24f, 24f), PictureShape.RoundedRectangle);
        edge.CornerRadius = 96f;
        edge.RectTransform.SetAnchor(Centre, size + new Vector2(24f, 24f), new Vector2(0f, -12f));
        var card = UiFactory.CreatePicture(world, "Card", view, SceneValues.Popups.Card, size, PictureShape.RoundedRectangle);
        card.CornerRadius = 90f;
        card.RectTransform.SetAnchor(Centre, size, Vector2.Zero);
        return card.RectTransform;
    }

    private static void Title(World world, Transform card, string text, float y)
    {
        // Wrapping is not turned on, so titles should stay short enough for one line. The 820-wide
        // box leaves 40 units on either side of a 900 card and 20 on an 860 one.
        var title = UiFactory.CreateLabel(world, "Title", card, text, 96f, new Vector2(820f, 150f));
        title.Bold = true;
        title.Color = SceneValues.Popups.Title;
        title.RaycastTarget = false;
        title.RectTransform.SetAnchor(Centre, new Vector2(820f, 150f), new Vector2(0f, y));
    }

    private static Label Body(World world, Transform card, string text, Vector2 size, Vector2 position)
    {
        // Returned so callers can fill in or restyle the text later; those with fixed text may
        // ignore the result.
        var body = UiFactory.CreateLabel(world, "Body", card, text, 56f, size);
        body.WordWrap = true;
        body.Color = SceneValues.Popups.Body;
        body.RaycastTarget = false;
        body.RectTransform.SetAnchor(Centre, size, position);
        return body;
    }

    /// <summary>A round "X" at the card's top-right corner.</summary>
    private static Button CloseButton(World world, Transform card, Vector2 cardSize)
    {
        var close = UiFactory.CreateButton(world, "CloseButton", card, SceneValues.Popups.Neutral, new Vector2(130f, 130f), "X", 64f);
        // The button comes with its own picture, which is fetched to be made round and placed. The
        // lookup must succeed, as the result is used without a null check.
        var picture = close.GameObject.Get<Picture>()!;
        picture.Shape = PictureShape.Ellipse;
        // The centre lies 40 units in from both edges, at (410, 490) on a 900 by 1060 card. With a
        // radius of 65 the button sticks out 25 units past the corner's edges.
        picture.RectTransform.SetAnchor(Centre, new Vector2(130f, 130f), new Vector2(cardSize.X * 0.5f - 40f, cardSize.Y * 0.5f - 40f));
        return close;
    }
}
