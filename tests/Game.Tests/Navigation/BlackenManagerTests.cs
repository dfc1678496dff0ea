/*
 * Tests the dim behind popups and overlays: where it hangs, how dark it is, whether it blocks
 * clicks, and which HUD elements are lifted above it. DimScene builds the roots, the dim picture,
 * a small HUD and the content types, then adds a BlackenManager that refers to them. The tests
 * only open and close content through the scene's managers and look at what the BlackenManager did
 * to the dim and the HUD in response.
 */
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Navigation;

public class BlackenManagerTests
{
    private sealed class DimScene : IDisposable
    {
        public DimScene()
        {
            Scene = new NavigationScene();
            PopupRoot = UiFactory.CreateStretched(Scene.World, "PopupRoot", Scene.Canvas);
            OverlayRoot = UiFactory.CreateStretched(Scene.World, "OverlayRoot", Scene.Canvas);
            // The alpha of 0.6 is the normal darkness that the Plain row expects back; popups
            // listed as transparent bring it to 0.
            Background = UiFactory.CreatePicture(Scene.World, "Background", PopupRoot, new Color(0f, 0f, 0f, 0.6f));
            // Starts hidden, so finding it active later shows that opening content switched it on.
            Background.GameObject.SetActive(false);
            Hud = UiFactory.CreateStretched(Scene.World, "Hud", Scene.Canvas);
            // Takes the first place under Hud, so CoinBar and LevelPill start behind it. A later
            // index of 0 therefore means they were put in front, not back in their old places.
            UiFactory.CreateRect(Scene.World, "Other", Hud);
            CoinBar = UiFactory.CreateRect(Scene.World, "CoinBar", Hud);
            LevelPill = UiFactory.CreateRect(Scene.World, "LevelPill", Hud);
            foreach (var type in new[] { "Shop", "Plain", "Clear", "ClickThrough" }) Scene.AddPopup<TestPopup>(type);
            Scene.AddOverlay<LoadingOverlay>("LoadingOverlay");
            // The two lists are independent: Clear is only transparent and keeps blocking clicks,
            // while ClickThrough is in both lists and does neither.
            Scene.Popups.PopupsWithTransparentBackground.AddRange(new[] { "Clear", "ClickThrough" });
            Scene.Popups.PopupsWithNoRaycastingBackground.Add("ClickThrough");
            var dim = Scene.World.CreateObject("Blacken");
            Manager = dim.Add(new BlackenManager
            {
                PopupRoot = PopupRoot,
                OverlayRoot = OverlayRoot,
                BackgroundObject = Background.Transform,
                BackgroundObjectImage = Background,
            });
        }

        public NavigationScene Scene { get; }
        public Transform PopupRoot { get; }
        public Transform OverlayRoot { get; }
        public Picture Background { get; }
        public Transform Hud { get; }
        public Transform CoinBar { get; }
        public Transform LevelPill { get; }
        public BlackenManager Manager { get; }

        /// <summary>
        /// Runs half a second after registering so that the popup has opened before the dim is
        /// inspected.
        /// </summary>
        public void Open(string popup)
        {
            Scene.Popups.Register(popup);
            Scene.Host.RunFor(0.5f);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    [InlineData("Plain", 0.6f, true)]
    [InlineData("Clear", 0f, true)] // clear, but still blocks clicks
    [InlineData("ClickThrough", 0f, false)]
    public void The_popup_lists_set_the_dim_and_its_click_blocking(string popup, float alpha, bool blocks)
    {
        using var dim = new DimScene();
        dim.Open(popup);

        Assert.True(dim.Background.GameObject.ActiveSelf);
        Assert.Same(dim.PopupRoot, dim.Background.Transform.Parent);
        Assert.Equal(0, dim.Background.Transform.SiblingIndex);
        Assert.Equal(alpha, dim.Background.Color.A, 3);
        Assert.Equal(blocks, dim.Background.RaycastTarget);
    }

    [Fact]
    public void The_dim_stays_with_an_overlay_and_hides_only_when_all_popups_have_closed()
    {
        using var dim = new DimScene();
        // The dim moves to the overlay root during the call itself; no frame is run before the
        // check.
        dim.Scene.Overlays.Open("LoadingOverlay");
        Assert.Same(dim.OverlayRoot, dim.Background.Transform.Parent);

        dim.Open("Plain"); // opening under the overlay leaves the dim above with the overlay
        Assert.Same(dim.OverlayRoot, dim.Background.Transform.Parent);
        // Plain is still open beneath the overlay, so once the overlay has had time to close, the
        // dim must return to the popup root and stay visible.
        dim.Scene.Overlays.Close();
        dim.Scene.Host.RunFor(0.3f);
        Assert.Same(dim.PopupRoot, dim.Background.Transform.Parent);
        Assert.True(dim.Background.GameObject.ActiveSelf);

        dim.Scene.Popups.CloseNow();
        Assert.True(dim.Background.GameObject.ActiveSelf); // the next waiting popup may follow at once
        // The dim is hidden with a delay: still active right after the close, gone within 0.2 s
        // when no other popup follows.
        dim.Scene.Host.RunFor(0.2f);
        Assert.False(dim.Background.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_first_listed_element_is_lifted_above_the_dim_and_returns_home_first_in_line()
    {
        using var dim = new DimScene();
        // Both entries list Shop, so their order in this list decides: CoinBar comes first and is
        // lifted, and LevelPill stays. Only LevelPill lists LoadingOverlay, which makes the two
        // swap when the overlay opens.
        dim.Manager.NonBlockedObjects.Add(new NonBlockedObjectInfo { Object = dim.CoinBar, OriginalParent = dim.Hud, ContentTypes = { "Shop" } });
        dim.Manager.NonBlockedObjects.Add(new NonBlockedObjectInfo { Object = dim.LevelPill, OriginalParent = dim.Hud, ContentTypes = { "Shop", "LoadingOverlay" } });

        dim.Open("Shop");
        Assert.Same(dim.Background.Transform, dim.CoinBar.Parent);
        Assert.Same(dim.Hud, dim.LevelPill.Parent); // the pass ends at the first element it lifts

        dim.Scene.Overlays.Open("LoadingOverlay"); // an overlay takes precedence
        Assert.Same(dim.Hud, dim.CoinBar.Parent);
        // CoinBar began behind Other, so index 0 shows that returning elements are placed first
        // under their original parent.
        Assert.Equal(0, dim.CoinBar.SiblingIndex);
        Assert.Same(dim.Background.Transform, dim.LevelPill.Parent);

        dim.Scene.Overlays.Close();
        dim.Scene.Host.RunFor(0.3f);
        dim.Scene.Popups.Close();
        dim.Scene.Host.RunFor(0.5f);
        Assert.Same(dim.Hud, dim.CoinBar.Parent);
        Assert.Same(dim.Hud, dim.LevelPill.Parent);
        Assert.Equal(0, dim.LevelPill.SiblingIndex);
    }
}
