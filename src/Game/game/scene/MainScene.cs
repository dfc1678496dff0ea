/*
 * Assembles the whole game world from a GameSetup, in two stages. Build first puts the
 * preferences, the optional connection and referrer, and the resource store into the world's
 * services, so they are there before the first object is created. Then, inside one batch, it
 * creates the camera, controllers, interface and helpers, leaving GameController until nearly the
 * end. BuildNavigation does the largest part: it creates the panel, popup and overlay managers and
 * hands each its prebuilt screens under a content type name.
 */
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Storage;
using Zovanteer.Engine.UI;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// Builds the game's main scene in code: camera and light, the management controller, the navigation
/// managers with their panels, the crossfade, the confetti, the error screen and, last, the game flow,
/// whose creation starts the game.
/// </summary>
public static class MainScene
{
    /// <summary>
    /// These orders keep the crossfade above the panels and the error screen above both. The popup
    /// and overlay canvases take theirs from SceneValues.Popups, so check a change here against
    /// those values too.
    /// </summary>
    public const int PanelCanvasOrder = 0;
    public const int CrossfadeCanvasOrder = 100;
    public const int ErrorCanvasOrder = 200;

    public static void Build(World world, GameSetup setup)
    {
        // Both checks come before the first service is set, so a call with a null argument leaves
        // the world untouched.
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(setup);
        world.Services.Set<IPreferenceStore>(setup.Preferences);
        // Connection and referrer are optional: when null, nothing is registered here, so code
        // that asks for them has to cope with their absence.
        if (setup.Connection is not null) world.Services.Set(setup.Connection);
        if (setup.Referrer is not null) world.Services.Set(setup.Referrer);
        var resources = new ResourceStore(setup.ContentRoot);
        // The level loader is registered before the store is published as a service, so whoever
        // fetches the store can already load levels through it.
        LevelTemplates.Register(resources);
        world.Services.Set(resources);

        // The using block closes the batch after the last object is added, and also when one of
        // the builders throws.
        using (world.Batch())
        {
            var camera = BuildCameraAndLight(world);
            world.CreateObject("KesGmController").Add<KesGmController>();
            world.CreateObject("KesAnalyticsController").Add<KesAnalyticsController>();
            world.CreateObject("KesGMAppsFlyerController").Add<KesGMAppsFlyerController>();
            KesFacebookController.Initialize();
            // Only a null list falls back to the built-in one; an empty list from the setup is
            // passed on as it is.
            world.CreateObject("InGameController").Add<InGameController>().SetLevels(setup.LevelList ?? SceneValues.InGame.LevelList);
            BuildNavigation(world);
            SoundEffects.ClickOnEveryButton(world);

            var crossfadeCanvas = UiFactory.CreateCanvas(world, "CrossfadeCanvas", CrossfadeCanvasOrder);
            PanelBuilder.Crossfade(world, crossfadeCanvas.Transform);
            var errorCanvas = UiFactory.CreateCanvas(world, "ErrorCanvas", ErrorCanvasOrder);
            PanelBuilder.ErrorScreen(world, errorCanvas.Transform);
            ConfettiBuilder.Build(world, camera.Transform);

            world.CreateObject("SoundEffects").Add<SoundEffects>();
            DebugOptions.OnStartup();
            world.CreateObject("UpgradeManager").Add<UpgradeManager>();
            TutorialBuilder.Build(world);
            InputCatcher.Build(world);
            world.CreateObject("LiveTuneDuringPlay").Add<LiveTuneDuringPlay>();
            // Creating this object starts the game, so the navigation, crossfade, error screen and
            // input catcher have to be built above it.
            world.CreateObject("GameController").Add<GameController>();
            // An empty notice is turned into null, so the banner builder sees one form of "no
            // notice". The stays flag is independent of the text: it is true exactly when
            // StorageSaves is false.
            NoticeBanner.Build(world, setup.StorageNotice is { Length: > 0 } notice ? notice : null, stays: !setup.StorageSaves);
        }
    }

    /// <summary>
    /// Only the camera is returned, because Build hangs the confetti on its transform; the light
    /// needs no further wiring.
    /// </summary>
    private static Camera BuildCameraAndLight(World world)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Transform.Position = SceneValues.CameraRig.Position;
        var camera = cameraObject.Add(new Camera { FieldOfView = SceneValues.CameraRig.FieldOfView });

        var light = world.CreateObject("Directional Light");
        light.Transform.EulerAngles = SceneValues.Light.EulerAngles;
        light.Add(new DirectionalLight { Ambient = SceneValues.Light.Ambient, RimStrength = SceneValues.Light.RimStrength });
        return camera;
    }

    /// <summary>
    /// Managers come first, then their definitions, then the dimming that refers to both. The panel
    /// and overlay managers are children of the navigation object, while the popup manager lives on
    /// its own canvas.
    /// </summary>
    private static void BuildNavigation(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "PanelCanvas", PanelCanvasOrder);
        var navigation = world.CreateObject("VodNavigation");
        var panels = world.CreateObject("PanelManager", navigation.Transform).Add<PanelManager>();
        var overlays = world.CreateObject("OverlayManager", navigation.Transform).Add<OverlayManager>();
        // The popup manager sits on its canvas: popups open a few orders above it.
        var popupCanvas = UiFactory.CreateCanvas(world, "PopupCanvas", SceneValues.Popups.PopupCanvasOrder);
        var popups = popupCanvas.GameObject.Add<PopupManager>();
        navigation.Add(new VodNavigation { PanelManager = panels, OverlayManager = overlays, PopupManager = popups });

        // Each screen is built right here, as the argument of AddDefinition, and not when it is
        // first shown. The content type name is the key it is registered under.
        panels.AddDefinition(GameContentTypes.LoadingPanel, PanelBuilder.LoadingPanel(world, canvas.Transform));
        panels.AddDefinition(GameContentTypes.InGamePanel, PanelBuilder.InGamePanel(world, canvas.Transform));
        panels.AddDefinition(GameContentTypes.GameOverPanel, GameOverPanelBuilder.Build(world, canvas.Transform));

        var popupRoot = UiFactory.CreateStretched(world, "PopupRoot", popupCanvas.Transform);
        popups.AddDefinition(SettingsPopup.ContentTypeName, PopupBuilder.SettingsPopup(world, popupRoot));
        popups.AddDefinition(CommonContentTypes.UpdateRequiredPopup, PopupBuilder.UpdateRequiredPopup(world, popupRoot));
        // This list is filled by hand, separately from the definitions above, so a popup type that
        // is added or renamed there needs its own change here.
        popups.NoDuplicateList.List.Add(SettingsPopup.ContentTypeName);
        popups.NoDuplicateList.List.Add(CommonContentTypes.UpdateRequiredPopup);

        var overlayCanvas = UiFactory.CreateCanvas(world, "OverlayCanvas", SceneValues.Popups.OverlayCanvasOrder);
        var overlayRoot = UiFactory.CreateStretched(world, "OverlayRoot", overlayCanvas.Transform);
        overlays.AddDefinition(CommonContentTypes.LoadingOverlay, PopupBuilder.LoadingOverlay(world, overlayRoot));
        overlays.AddDefinition(CommonContentTypes.NoInternetOverlay,
            PopupBuilder.MessageOverlay<NoInternetOverlay>(world, overlayRoot, CommonContentTypes.NoInternetOverlay, "NO INTERNET", "Check your connection.\nThe game goes on when it is back."));
        overlays.AddDefinition(AdContentTypes.AdsNotReadyOverlay,
            PopupBuilder.MessageOverlay<AdsNotReadyOverlay>(world, overlayRoot, AdContentTypes.AdsNotReadyOverlay, "NOT READY", "The video is not ready yet.\nTry again in a moment."));
        overlays.AddDefinition(CommonContentTypes.IDFAAuthorizationOverlay, PopupBuilder.ConsentRequestOverlay(world, overlayRoot));
        // The key is a plain literal, unlike the constants used above, so the compiler will not
        // catch a different spelling elsewhere.
        overlays.AddDefinition("ConsentOverlay", PopupBuilder.ConsentOverlay(world, overlayRoot));

        // The dimming picture is stretched over the popup root and starts inactive; left active,
        // it would cover that area from the first frame.
        var dim = UiFactory.CreatePicture(world, "DimBackground", popupRoot, SceneValues.Popups.Dim);
        dim.RectTransform.Stretch();
        dim.GameObject.SetActive(false);
        // The background is passed twice, as transform and as picture, and both must belong to the
        // same object. The roots and managers must be the ones filled above.
        navigation.Add(new BlackenManager
        {
            PopupRoot = popupRoot,
            OverlayRoot = overlayRoot,
            BackgroundObject = dim.Transform,
            BackgroundObjectImage = dim,
            PopupManager = popups,
            OverlayManager = overlays,
        });
        navigation.Add<PopupPause>();
        CommonUiController.Initialize();
        AdUiController.Initialize();
    }
}
