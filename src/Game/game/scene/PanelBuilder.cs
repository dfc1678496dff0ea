/*
 * Assembles the loading, in-game and error screens and the crossfade cover under a given canvas,
 * and returns the component that callers use to drive each one. The three screens follow one
 * order: a stretched root, its children with backdrops before the content over them, the component
 * on the root, then the root is switched off. A caller therefore has to activate a screen before
 * it shows. The crossfade cover is a single picture carrying its own component and is left active.
 * HUD parts come from HudBuilder, UpgradeButtonsBuilder and PopupBuilder.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>Builds the game's screens out of UI shapes and text (no picture files).</summary>
internal static class PanelBuilder
{
    /// <summary>
    /// Anchor at the middle of the parent's top edge, so parts placed with it keep their distance
    /// from the top whatever the screen height.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static LoadingPanel LoadingPanel(World world, Transform canvas)
    {
        var root = UiFactory.CreateStretched(world, "LoadingPanel", canvas);
        UiFactory.CreatePicture(world, "Background", root, SceneValues.Look.LoadingBackground).RectTransform.Stretch();

        var glow = UiFactory.CreatePicture(world, "Glow", root, new Color(1f, 1f, 1f, 0.08f), new Vector2(1500f, 1500f), PictureShape.Ellipse);
        glow.RectTransform.SetAnchor(Centre, new Vector2(1500f, 1500f), new Vector2(0f, 250f));

        // The shadow label lands 8 units lower, at y 322, and shares the title's text and box.
        Shadowed(world, root, "Title", "ZOVANTEER", 150f, new Vector2(1000f, 220f), Centre, new Vector2(0f, 330f), Color.White);
        var tagline = UiFactory.CreateLabel(world, "Tagline", root, "hook · swing · slice", 58f, new Vector2(900f, 90f));
        tagline.RectTransform.SetAnchor(Centre, new Vector2(900f, 90f), new Vector2(0f, 170f));
        tagline.Color = new Color(1f, 1f, 1f, 0.8f);

        var track = UiFactory.CreatePicture(world, "SpinnerTrack", root, new Color(1f, 1f, 1f, 0.22f), new Vector2(170f, 170f), PictureShape.Ring);
        track.Thickness = 22f;
        track.RectTransform.SetAnchor(Centre, new Vector2(170f, 170f), new Vector2(0f, -180f));
        // Same size, place and thickness as the track, so the coloured arc runs exactly over the
        // pale ring. A fill of 0.28 covers about 101 of the 360 degrees; keep both pictures in
        // step when resizing.
        var arc = UiFactory.CreatePicture(world, "Spinner", root, SceneValues.Look.LoadingAccent, new Vector2(170f, 170f), PictureShape.Ring);
        arc.Thickness = 22f;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillAmount = 0.28f;
        arc.RectTransform.SetAnchor(Centre, new Vector2(170f, 170f), new Vector2(0f, -180f));
        arc.GameObject.Add<LoadingSpinner>();

        var loading = UiFactory.CreateLabel(world, "LoadingText", root, "LOADING", 54f, new Vector2(600f, 80f));
        loading.Bold = true;
        loading.RectTransform.SetAnchor(Centre, new Vector2(600f, 80f), new Vector2(0f, -340f));

        var panel = root.GameObject.Add<LoadingPanel>();
        // Switched off only once the component is attached, so the caller gets a complete but
        // hidden panel.
        root.GameObject.SetActive(false);
        return panel;
    }

    public static InGamePanel InGamePanel(World world, Transform canvas)
    {
        var root = UiFactory.CreateStretched(world, "InGamePanel", canvas);
        // Made before the rest of the HUD because the health bar below needs it as an argument.
        var flash = HudBuilder.HitFlash(world, root);
        var pill = UiFactory.CreatePicture(world, "LevelPill", root, SceneValues.Look.Pill, null, PictureShape.Capsule);
        // The pill is decoration, so it must not take taps meant for what lies beneath it.
        pill.RaycastTarget = false;
        var pillSize = SceneValues.Hud.LevelPillSize;
        var pillCentre = new Vector2(0f, SceneValues.Hud.BandCentreY);
        pill.RectTransform.SetAnchor(Top, pillSize, pillCentre);
        // The text is a separate child of the root, not of the pill, so its place is worked out
        // from the pill's centre plus a small rise. Moving or resizing the pill through its
        // SceneValues entries moves the text too. The returned label goes to the panel below as
        // LevelText, and "LEVEL 1" is just the starting text.
        var level = Shadowed(world, root, "LevelText", "LEVEL 1", SceneValues.Hud.LevelFontSize, new Vector2(pillSize.X, SceneValues.Hud.LevelFontSize * 1.4f), Top,
            pillCentre + new Vector2(0f, SceneValues.Hud.LevelTextRise), Color.White);
        HudBuilder.HealthBar(world, root, flash);
        UpgradeButtonsBuilder.Build(world, root);
        HudBuilder.CurrencyBar(world, root);
        HudBuilder.SuccessWord(world, root);
        // Hangs on the canvas rather than on this panel's root, so switching the panel off does
        // not switch the spawner off.
        world.CreateObject("FloatingTextSpawnController", canvas)
            .Add(new FloatingTextSpawnController { FloatingTextPrefab = HudBuilder.FloatingTextTemplate() });

        var gear = PopupBuilder.GearButton(world, root, SceneValues.Hud.SettingsButtonPosition, SceneValues.Hud.SettingsButtonSize);
        var panel = root.GameObject.Add(new InGamePanel { LevelText = level, SettingsButton = gear });
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The cover stretches over the whole canvas and stays active after building, unlike the
    /// screens here. Its fade times are handed over as the component is added.
    /// </summary>
    public static CrossfadeBehaviour Crossfade(World world, Transform canvas)
    {
        var cover = UiFactory.CreatePicture(world, "Crossfade", canvas, SceneValues.Crossfade.CoverColor);
        cover.RectTransform.Stretch();
        return cover.GameObject.Add(new CrossfadeBehaviour
        {
            CrossfadeIn = SceneValues.Crossfade.CrossfadeIn,
            CrossfadeOut = SceneValues.Crossfade.CrossfadeOut,
        });
    }

    public static ErrorScreen ErrorScreen(World world, Transform canvas)
    {
        var root = UiFactory.CreateStretched(world, "ErrorScreen", canvas);
        UiFactory.CreatePicture(world, "Background", root, SceneValues.Look.ErrorBackground).RectTransform.Stretch();
        // The class name needs the Game prefix here: inside PanelBuilder a bare ErrorScreen in an
        // expression means this method, not the type.
        var title = UiFactory.CreateLabel(world, "Title", root, Game.ErrorScreen.Title, 84f, new Vector2(1000f, 140f));
        title.Bold = true;
        title.Color = SceneValues.Look.LoadingAccent;
        title.RectTransform.SetAnchor(Centre, new Vector2(1000f, 140f), new Vector2(0f, 260f));
        // Starts empty and is handed to the component as MessageText. Wrapping is on because the
        // text's length is not known here; the box gives it 960 by 700 units.
        var message = UiFactory.CreateLabel(world, "Message", root, "", 50f, new Vector2(960f, 700f));
        message.WordWrap = true;
        message.Color = Color.White;
        message.RectTransform.SetAnchor(Centre, new Vector2(960f, 700f), new Vector2(0f, -120f));
        var screen = root.GameObject.Add(new ErrorScreen { MessageText = message });
        root.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>Bold white type with a soft shadow a few units below, for titles over bright skies.</summary>
    private static Label Shadowed(World world, Transform parent, string name, string text, float size, Vector2 box, Vector2 anchor, Vector2 position, Color colour)
    {
        // The shadow is created before the label so that it lies behind it. Neither takes taps.
        var shadow = UiFactory.CreateLabel(world, name + "Shadow", parent, text, size, box);
        shadow.Bold = true;
        shadow.Color = SceneValues.Look.Shadow;
        shadow.RaycastTarget = false;
        shadow.RectTransform.SetAnchor(anchor, box, position + new Vector2(0f, -8f));
        var label = UiFactory.CreateLabel(world, name, parent, text, size, box);
        label.Bold = true;
        label.Color = colour;
        label.RaycastTarget = false;
        label.RectTransform.SetAnchor(anchor, box, position);
        // Callers get only the front label back, so this component holds the one link from it to
        // its shadow. A label built without it would leave the shadow with its first text.
        label.GameObject.Add(new ShadowFollower { Shadow = shadow });
        return label;
    }
}
