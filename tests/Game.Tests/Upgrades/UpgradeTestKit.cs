/*
 * Gives the upgrade tests their common ground: short builders for entries and their JSON, helpers
 * that step a headless host, a remote settings provider under the test's control, and a scene that
 * joins them. UpgradeScene writes the file, sets up the services, stats, log and provider, builds
 * the cards if asked, and starts the manager last. Tests then wait with RunUntilLoaded or
 * RunUntilLogged, since the file is read on a worker thread, and dispose the scene at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Json;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Storage;
using Zovanteer.Engine.UI;
using Zovanteer.Game.Tests.Sdk;
using Zovanteer.Plugins.VodStats;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Upgrades;

internal static class UpgradeJson
{
    /// <summary>
    /// Missing modifier lists become empty lists, and given ones are copied, so changing an entry's
    /// list later does not touch the array passed in.
    /// </summary>
    public static UpgradeDatum Entry(string key, int maxLevel, float baseCost, float baseStat = 1f, bool save = true,
        ValueModifier[]? cost = null, ValueModifier[]? stat = null) => new()
    {
        Key = key,
        MaxLevel = maxLevel,
        BaseCost = baseCost,
        BaseStat = baseStat,
        SaveUpgrade = save,
        CostModifiers = new List<ValueModifier>(cost ?? Array.Empty<ValueModifier>()),
        StatModifiers = new List<ValueModifier>(stat ?? Array.Empty<ValueModifier>()),
    };

    public static ValueModifier Percent(float x) => new(x, ValueModifierType.Percent);
    public static ValueModifier Multiply(float x) => new(x, ValueModifierType.Multiply);
    public static ValueModifier Sum(float x) => new(x, ValueModifierType.Sum);

    /// <summary>The file form of the entries, through the same writer the authoring path uses.</summary>
    public static string Of(params UpgradeDatum[] entries) => JsonRecords.Write(new UpgradeData { Upgrades = new List<UpgradeDatum>(entries) });
}

internal static class HostExtensions
{
    /// <summary>
    /// Steps frames until the condition holds, giving the file reads (on a worker thread) real time to finish.
    /// </summary>
    public static bool StepUntil(this HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        // The limit is real time, not game time. A frame is stepped before the condition is first
        // looked at, and running out of time returns false without throwing, so callers must
        // assert the result.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            if (condition()) return true;
            // Gives the worker thread a chance to run; otherwise the loop would spin through
            // frames faster than the file can be read.
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>Presses and releases the pointer over a graphic, through the UI event system.</summary>
    public static void Tap(this HeadlessHost host, UiGraphic target) => host.Tap(target.RectTransform.ScreenRect.Center);
}

/// <summary>A settings provider whose set the test hands over when it likes.</summary>
internal sealed class FakeRemoteSettings : KesRemoteSettingsProvider
{
    /// <summary>
    /// Changing this alone announces nothing: the new set counts as received once Deliver is
    /// called.
    /// </summary>
    public Dictionary<string, string> Values { get; } = new();

    public void Deliver() => SetRemoteSettingsReceived(true);

    public override bool HasKey(string key) => Values.ContainsKey(key);
    public override string GetString(string key, string defaultValue) => Values.TryGetValue(key, out var v) ? v : defaultValue;
    /// <summary>
    /// The default is only for a missing key. A value that is present but not a number gives 0:
    /// "abc" with a default of 5 returns 0. GetFloat and GetBool follow the same rule with 0 and
    /// false.
    /// </summary>
    public override int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out var v) ? (int.TryParse(v, out int i) ? i : 0) : defaultValue;
    public override float GetFloat(string key, float defaultValue) => Values.TryGetValue(key, out var v) ? (float.TryParse(v, out float f) ? f : 0f) : defaultValue;
    public override bool GetBool(string key, bool defaultValue) => Values.TryGetValue(key, out var v) ? bool.TryParse(v, out bool b) && b : defaultValue;
}

/// <summary>
/// A headless world with the player's stats, a content folder of its own holding the given upgrade file (none
/// when null), the upgrade manager and, on request, the upgrade cards on an inactive panel.
/// </summary>
internal sealed class UpgradeScene : IDisposable
{
    public UpgradeScene(string? json, IPreferenceStore? store = null, KesRemoteSettingsProvider? remote = null, bool withButtons = false, bool startManager = true)
    {
        // A folder of its own for each scene, so that scenes do not see each other's files. It
        // must be set before FilePath is used, which is built from it.
        ContentRoot = Directory.CreateTempSubdirectory("zov-upgrades").FullName;
        if (json is not null)
        {
            Directory.CreateDirectory(Path.Combine(ContentRoot, "StreamingAssets"));
            File.WriteAllText(FilePath, json);
        }
        Host = new HeadlessHost();
        Host.Screen.SetSize(540, 1170);
        Store = store ?? new MemoryPreferenceStore();
        World.Services.Set(Store);
        World.Services.Set(new ResourceStore(ContentRoot));
        // Listening before the manager exists, so that the errors of its load are caught.
        Log = new LogCapture(World);
        PlayerStats.Initialize(PlayerData.Stats);
        // The provider is static, so it is assigned even when null; that clears one left by an
        // earlier scene.
        RemoteSettings.Provider = remote;
        if (withButtons)
        {
            var canvas = UiFactory.CreateCanvas(World, "Canvas");
            Panel = UiFactory.CreateStretched(World, "Panel", canvas.Transform).GameObject;
            Controller = UpgradeButtonsBuilder.Build(World, Panel.Transform);
            // The panel stays closed until a test opens it, which is what sets off the growing in
            // of the cards.
            Panel.SetActive(false);
        }
        // Last, so that the manager finds everything above in place. Tests that must act before
        // the load pass false and call StartManager themselves.
        if (startManager) StartManager();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public IPreferenceStore Store { get; }
    public LogCapture Log { get; }
    public string ContentRoot { get; }
    public string FilePath => Path.Combine(ContentRoot, "StreamingAssets", UpgradeDataSerializer.FileName);
    public UpgradeManager? Manager { get; private set; }
    public GameObject? Panel { get; }
    public UpgradeController? Controller { get; }

    public void StartManager() => Manager = World.CreateObject("UpgradeManager").Add<UpgradeManager>();

    /// <summary>
    /// Loaded means at least one upgrade exists; a file that yields none makes this wait out the
    /// whole limit and return false.
    /// </summary>
    public bool RunUntilLoaded() => Host.StepUntil(() => UpgradeManager.UpgradeStats.Count > 0);

    public bool RunUntilLogged(string fragment) => Host.StepUntil(() => Log.Has(fragment));

    /// <summary>
    /// Needs a scene built with buttons; without them Controller is null.
    /// </summary>
    public UpgradeButtonElement Card(string key) => Controller!.UpgradeButtonElements.Find(e => e.UpgradeKey == key)!;

    public static UiGraphic BodyOf(UpgradeButtonElement card) => card.Button!.TargetGraphic!;

    public void Dispose()
    {
        // The host goes first, so that the world is closed before the folder it reads from is
        // deleted.
        Host.Dispose();
        Directory.Delete(ContentRoot, recursive: true);
    }
}
