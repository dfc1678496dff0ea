using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Json;
using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// The upgrade definitions, in file order: loaded from the data file, then overridden entry by entry by the
/// remote setting "remoteUpgradeData" (same format) when it arrives.
/// </summary>
public sealed class UpgradeData : IDisposable
{
    public const string RemoteUpgradeDataKey = "remoteUpgradeData";

    private RemoteString? _remoteUpgradeData;
    private Action? _onLoadingComplete;
    private readonly Action<UpgradeData> _onDataLoaded;
    private readonly Action _onRemoteValueUpdated;

    static UpgradeData() => EngineStatics.RegisterReset(static () => ValuesUpdated = null);

    public UpgradeData()
    {
        _onDataLoaded = OnUpgradeDataLoaded;
        _onRemoteValueUpdated = OnRemoteValueUpdated;
    }

    /// <summary>Raised when a remote override has been applied.</summary>
    public static event Action? ValuesUpdated;

    public static KesLog Log { get; } = new(nameof(UpgradeData), DebugLevels.Info);

    public List<UpgradeDatum> Upgrades { get; set; } = new();

    /// <summary>False until a remote override has been applied.</summary>
    public bool IsRemoteDataUpdated { get; private set; }

    /// <summary>
    /// The remote override. Made on first use rather than with every parsed copy of the data, since each
    /// variable listens to the settings provider.
    /// </summary>
    public RemoteString RemoteUpgradeData => _remoteUpgradeData ??= new RemoteString(RemoteUpgradeDataKey, "");

    /// <summary>Loads the file; once it has loaded, runs <paramref name="onComplete"/> and then arranges the remote override.</summary>
    public void Initialize(Action? onComplete)
    {
        LoadData(() =>
        {
            onComplete?.Invoke();
            ArrangeRemoteOverride();
        });
    }

    /// <summary>Empties the list and loads the data file; <paramref name="onLoadingComplete"/> runs once it has loaded.</summary>
    public void LoadData(Action? onLoadingComplete)
    {
        Upgrades = new List<UpgradeDatum>();
        _onLoadingComplete = onLoadingComplete;
        UpgradeDataSerializer.UpgradeDataLoaded -= _onDataLoaded;
        UpgradeDataSerializer.UpgradeDataLoaded += _onDataLoaded;
        UpgradeDataSerializer.LoadData();
    }

    /// <summary>The last entry with exactly this key, or none.</summary>
    public UpgradeDatum? GetUpgradeData(string key)
    {
        for (int i = Upgrades.Count - 1; i >= 0; i--)
        {
            if (string.Equals(Upgrades[i].Key, key, StringComparison.Ordinal)) return Upgrades[i];
        }
        return null;
    }

    public List<UpgradeDatum> GetUpgradeData() => Upgrades;

    /// <summary>Writes these definitions as the data file (for authoring).</summary>
    public void SaveData() => UpgradeDataSerializer.SaveData(this);

    /// <summary>
    /// Replaces each local entry by the first remote entry with the same key; remote keys without a local entry
    /// are ignored, so the entries' number and order stay. An empty value replaces nothing but still counts as
    /// applied. A value that is not upgrade data, or that has an unusable entry, is reported and changes nothing.
    /// </summary>
    public bool ApplyRemoteData(string? json)
    {
        UpgradeData? remote = null;
        if (!string.IsNullOrWhiteSpace(json))
        {
            try
            {
                remote = UpgradeDataSerializer.Parse(json);
            }
            catch (JsonFormatException e)
            {
                Report("The remote upgrade data \"" + RemoteUpgradeDataKey + "\" is not upgrade data and is ignored: " + e.Message);
                return false;
            }
            for (int i = 0; i < remote.Upgrades.Count; i++)
            {
                var entry = remote.Upgrades[i];
                string? problem = entry is null ? "an entry is null" : entry.FindProblem();
                if (problem is null) continue;
                Report("The remote upgrade data \"" + RemoteUpgradeDataKey + "\" is ignored: " + problem + ".");
                return false;
            }
        }

        if (remote is not null)
        {
            for (int i = 0; i < Upgrades.Count; i++)
            {
                var replacement = FirstWithKey(remote.Upgrades, Upgrades[i].Key);
                if (replacement is not null) Upgrades[i] = replacement;
            }
        }
        IsRemoteDataUpdated = true;
        ValuesUpdated?.Invoke();
        return true;
    }

    /// <summary>Stops waiting for the file and the remote setting.</summary>
    public void Dispose()
    {
        UpgradeDataSerializer.UpgradeDataLoaded -= _onDataLoaded;
        if (_remoteUpgradeData is not null)
        {
            _remoteUpgradeData.ValueUpdated -= _onRemoteValueUpdated;
            _remoteUpgradeData.Dispose();
        }
    }

    private void OnUpgradeDataLoaded(UpgradeData data)
    {
        UpgradeDataSerializer.UpgradeDataLoaded -= _onDataLoaded;
        Upgrades = data.Upgrades;
        var callback = _onLoadingComplete;
        _onLoadingComplete = null;
        callback?.Invoke();
    }

    /// <summary>A value already received is applied at once, otherwise when it arrives.</summary>
    private void ArrangeRemoteOverride()
    {
        var remote = RemoteUpgradeData;
        if (remote.IsUpdated)
        {
            ApplyRemoteData(remote.Value);
            return;
        }
        remote.ValueUpdated -= _onRemoteValueUpdated;
        remote.ValueUpdated += _onRemoteValueUpdated;
    }

    private void OnRemoteValueUpdated()
    {
        RemoteUpgradeData.ValueUpdated -= _onRemoteValueUpdated;
        ApplyRemoteData(RemoteUpgradeData.Value);
    }

    private static UpgradeDatum? FirstWithKey(List<UpgradeDatum> entries, string key)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (string.Equals(entries[i].Key, key, StringComparison.Ordinal)) return entries[i];
        }
        return null;
    }

    private static void Report(string line)
    {
        if (World.HasCurrent) World.Current.Log.Error(line);
        else Console.Error.WriteLine(line);
    }
}
