using System.Collections;
using System.Globalization;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Json;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Web;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// Reads and writes "UpgradeData.json" in the streaming-assets folder. The file is read with a web GET of its
/// path, polled once a frame, so it would load the same way from a packed build.
/// </summary>
public static class UpgradeDataSerializer
{
    public const string FileName = "UpgradeData.json";
    public const string LoadRoutineKey = "UpgradeDataSerializer.Load";

    static UpgradeDataSerializer() => EngineStatics.RegisterReset(static () =>
    {
        UpgradeDataLoaded = null;
        LastPath = "";
        LastJson = "";
        Reading = null;
    });

    /// <summary>The read under way, if any: tests wait for it in real time so that the frame it lands in is always the same.</summary>
    internal static WebTransfer? Reading { get; private set; }

    /// <summary>Whether the file is being read (for tools that step frames faster than real time and must stay deterministic).</summary>
    public static bool IsReadInFlight => Reading is { IsDone: false };

    /// <summary>Raised with the parsed data once the file has been read; not raised when it cannot be.</summary>
    public static event Action<UpgradeData>? UpgradeDataLoaded;

    public static KesLog Log { get; } = new(nameof(UpgradeDataSerializer), DebugLevels.Info);

    public static string LastPath { get; private set; } = "";

    public static string LastJson { get; private set; } = "";

    /// <summary>Starts reading the file on the routine runner; a read under way starts over.</summary>
    public static void LoadData() => CoroutineController.StartCoroutine(LoadRoutine(), LoadRoutineKey, overrideIfExists: true);

    /// <summary>Writes the data as the file, creating the folder when needed.</summary>
    public static void SaveData(UpgradeData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string folder = StreamingAssetsFolder()
            ?? throw new InvalidOperationException("The upgrade data cannot be written: the world has no resource store to name the streaming-assets folder.");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FileName);
        string json = JsonRecords.Write(data, indented: true);
        File.WriteAllText(path, json);
        LastPath = path;
        LastJson = json;
    }

    /// <summary>Most upgrade entries a file or remote setting may hold (the game has two).</summary>
    public const int MaxEntries = 100;

    /// <summary>
    /// Upgrade data from its JSON form; missing members take their defaults and a null list counts as empty.
    /// Text that is not JSON, or values of the wrong kind, throw <see cref="JsonFormatException"/>.
    /// </summary>
    public static UpgradeData Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var data = JsonRecords.Read<UpgradeData?>(json)
            ?? throw new JsonFormatException("expected an object with \"Upgrades\", found null", "(root)");
        data.Upgrades ??= new List<UpgradeDatum>();
        // Each entry builds tables of up to MaxLevelLimit levels: a file of thousands would fill the memory.
        if (data.Upgrades.Count > MaxEntries)
            throw new JsonFormatException(string.Format(CultureInfo.InvariantCulture, "holds {0} upgrade entries; at most {1} are read", data.Upgrades.Count, MaxEntries), "Upgrades");
        return data;
    }

    private static IEnumerator LoadRoutine()
    {
        string? folder = StreamingAssetsFolder();
        if (folder is null)
        {
            Report("Couldn't load json: the world has no resource store to name the streaming-assets folder.");
            yield break;
        }
        string path = folder + "/" + FileName;
        LastPath = path;
        Log.Info("Path = " + path);

        using var request = WebTransfer.Get(path).Send();
        Reading = request;
        // The file is taken in a later frame even when it was read at once: which frame it lands in must not
        // depend on how fast the read thread ran.
        do
        {
            Log.Info("Loading upgrades..");
            yield return null;
        } while (!request.IsDone);

        Reading = null;
        if (request.Outcome != WebOutcome.Success)
        {
            Log.Info("Couldn't load json");
            Report("Couldn't load json: the upgrade data " + path + " could not be read, so no upgrades are available. " + request.Error);
            yield break;
        }

        string json = request.Text;
        LastJson = json;
        UpgradeData data;
        try
        {
            data = Parse(json);
        }
        catch (JsonFormatException e)
        {
            Report("Couldn't load json: " + path + " is not upgrade data, so no upgrades are available. " + e.Message);
            yield break;
        }
        DropUnusableEntries(data.Upgrades, path);
        Log.Info(json);
        UpgradeDataLoaded?.Invoke(data);
    }

    /// <summary>Entries that cannot be played, and repeats of a key, are left out with a line each; the rest load.</summary>
    private static void DropUnusableEntries(List<UpgradeDatum> entries, string path)
    {
        int original = 0;
        for (int i = 0; i < entries.Count; i++, original++)
        {
            var entry = entries[i];
            string? problem = entry is null ? "it is null" : entry.FindProblem();
            if (problem is null && IndexOfKey(entries, entry!.Key, i) >= 0)
                problem = "the key \"" + entry.Key + "\" appears earlier in the file";
            if (problem is null) continue;
            Report(string.Format(CultureInfo.InvariantCulture, "{0}: upgrade entry {1} is left out: {2}.", path, original, problem));
            entries.RemoveAt(i);
            i--;
        }
    }

    private static int IndexOfKey(List<UpgradeDatum> entries, string key, int before)
    {
        for (int i = 0; i < before; i++)
        {
            if (string.Equals(entries[i].Key, key, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    private static string? StreamingAssetsFolder() =>
        World.HasCurrent && World.Current.Services.TryGet<ResourceStore>(out var store) ? store.StreamingAssetsPath : null;

    private static void Report(string line)
    {
        if (World.HasCurrent) World.Current.Log.Error(line);
        else Console.Error.WriteLine(line);
    }
}
