/*
 * Checks the engine's platform models without a window: the resource store, application info,
 * screen info and the layer table. Real effects are kept out by substitutes, such as a temporary
 * folder for resources, a delegate in place of the browser, and an event handler in place of the
 * window.
 */
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Tests.Platform;

public class PlatformModelTests
{
    /// <summary>
    /// A class of the test's own, so that it has a loader while string has none.
    /// </summary>
    private sealed class Note(string text)
    {
        public string Text { get; } = text;
    }

    [Fact]
    public void The_resource_store_loads_by_path_caches_and_refuses_paths_outside_its_folder()
    {
        var root = Directory.CreateTempSubdirectory("zov-res").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Resources", "Levels"));
            File.WriteAllText(Path.Combine(root, "Resources", "Levels", "Level_3.txt"), "three");
            var store = new ResourceStore(root);
            int loads = 0;
            // The store passes the full file path without an extension, so the loader adds its
            // own. Returning null means not found, and Load passes that on as null.
            store.RegisterLoader((path, file) =>
            {
                loads++;
                return File.Exists(file + ".txt") ? new Note(File.ReadAllText(file + ".txt")) : null;
            });

            Assert.Equal("three", store.Load<Note>("Levels/Level_3")!.Text);
            Assert.Same(store.Load<Note>("Levels/Level_3"), store.Load<Note>("Levels/Level_3"));
            // Three loads of the same path reached the loader once; the others came from the
            // cache. The count is checked before a missing path is asked for.
            Assert.Equal(1, loads);
            Assert.Null(store.Load<Note>("Levels/Level_9"));
            // The path climbs out of the Resources folder and is refused with an exception, not
            // reported as missing.
            Assert.Throws<ArgumentException>(() => store.Load<Note>("../../etc/passwd"));
            // Loaders are chosen by type, so this fails for want of one even though the same path
            // is cached as a Note.
            Assert.Throws<InvalidOperationException>(() => store.Load<string>("Levels/Level_3"));
            Assert.Equal(Path.Combine(root, "StreamingAssets"), store.StreamingAssetsPath);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_desktop_is_neither_phone_platform_and_quality_levels_are_checked()
    {
        var app = new AppInfo();
        Assert.True(app.IsDesktop);
        Assert.False(app.IsAndroid);
        Assert.False(app.IsIPhone);
        Assert.False(string.IsNullOrWhiteSpace(app.SystemLanguage));
        app.QualityLevel = 0;
        // Valid levels run from 0 to Count - 1, so Count is the first value out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => app.QualityLevel = app.QualityLevelNames.Count);
        Assert.Throws<ArgumentException>(() => app.OpenUrl("file:///etc/passwd"));
        string? opened = null;
        // Receives the address instead of the system, so no browser opens during the test.
        app.UrlOpener = u => opened = u;
        app.OpenUrl("https://example.org/privacy");
        Assert.Equal("https://example.org/privacy", opened);
    }

    [Fact]
    public void A_resolution_request_reaches_the_host_and_sizes_are_validated()
    {
        var screen = new ScreenInfo();
        (int, int, bool)? asked = null;
        screen.ResolutionRequested += (w, h, f) => asked = (w, h, f);
        screen.SetResolution(720, 1560, false);
        Assert.Equal((720, 1560, false), asked);
        // The handler merely records the request, so it is ScreenInfo that has taken over the new
        // width.
        Assert.Equal(720, screen.Width);
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetSize(0, 100));
    }

    [Fact]
    public void Layers_are_named_and_masks_refuse_unknown_names()
    {
        // The layer table is static and outlives a test, so it is reset at both ends to keep names
        // from passing between tests.
        Layers.Reset();
        Assert.Equal(Layers.IgnoreRaycasts, Layers.IndexOf("IgnoreRaycasts"));
        int enemy = Layers.Define("Enemy", 8);
        // A mask has the bit of the layer's index set: index 8 gives 256.
        Assert.Equal(1 << 8, Layers.Mask("Enemy"));
        Assert.Throws<ArgumentException>(() => Layers.Mask("Nope"));
        Assert.Throws<InvalidOperationException>(() => Layers.Define("Other", enemy));
        Layers.Reset();
    }
}
