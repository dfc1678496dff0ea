/*
 * Holds the record types that the JSON tests write and read. Between them they cover public
 * fields, marked private fields, properties, nesting, nullable members and storing hooks. Their
 * declaration order, default values and names show up literally in expected texts, so a change
 * here can fail tests that never mention the changed member.
 */
using System.Numerics;
using Zovanteer.Engine.Json;

namespace Zovanteer.Engine.Tests.Json;

/// <summary>
/// The implicit numbers 0, 1 and 2 matter: tests expect Multiply as 1 in the text, and Percent
/// where Kind is missing.
/// </summary>
public enum ModifierKind
{
    Percent,
    Multiply,
    Sum,
}

public class Modifier
{
    public float Value;
    public ModifierKind Kind;
}

public class Upgrade
{
    public string Key = "";
    public int MaxLevel = 10;
    public float BaseCost;
    public List<Modifier> CostModifiers = new();
    public bool SaveUpgrade = true;
}

public class UpgradeTable
{
    public List<Upgrade> Upgrades = new();
}

/// <summary>Private stored fields under their text names, a public member kept out, computed properties.</summary>
public class ServerSettings
{
    [Stored("minClientVersion")] private float _minClientVersion;
    [Stored("appStoreId")] private string? _appStoreId;
    [Stored] private bool trackProgress = true;
    private int _neverStored = 99;

    [NotStored] public bool PersistentProgressEnabled;

    /// <summary>
    /// Gives the reader a way to build an instance without arguments. The field initializers still
    /// run, which is why _neverStored is 99 after reading.
    /// </summary>
    private ServerSettings() { }

    public ServerSettings(string appStoreId, float minClientVersion)
    {
        _appStoreId = appStoreId;
        _minClientVersion = minClientVersion;
    }

    public float MinClientVersion => _minClientVersion;
    public string? AppStoreId => _appStoreId;
    public bool TrackProgress => trackProgress;
    public int NeverStored => _neverStored;
}

/// <summary>Every member kind the serializer takes, nested.</summary>
public class Everything
{
    public long Big;
    public double Ratio;
    public int[] Scores = Array.Empty<int>();
    public Vector3 Position;
    public Dictionary<string, int> Counts = new();
    public int? Maybe;
    public string? Note;
    public Everything? Child;
    /// <summary>
    /// Declared as an interface, so the reader has to choose a concrete list itself. Label below
    /// has only an init setter and must still be filled.
    /// </summary>
    public IReadOnlyList<ModifierKind> Kinds { get; set; } = new List<ModifierKind>();
    public string Label { get; init; } = "label";
    public int Computed => Scores.Length;
    public Action? Callback;
}

/// <summary>A dictionary that mirrors itself into two stored arrays, as game data does.</summary>
public class MirroredTable : IRecordHooks
{
    [Stored] private string[]? m_keys;
    [Stored] private int[]? m_values;
    private readonly Dictionary<string, int> _live = new();

    public int HookCalls;
    public IReadOnlyDictionary<string, int> Live => _live;
    public bool ArraysReleased => m_keys is null && m_values is null;

    public void Put(string key, int value) => _live[key] = value;

    public void BeforeStore()
    {
        HookCalls++;
        // Keys and Values of an unchanged dictionary enumerate in the same order, so equal indexes
        // in the two arrays belong together.
        m_keys = _live.Keys.ToArray();
        m_values = _live.Values.ToArray();
    }

    public void AfterLoad()
    {
        HookCalls++;
        // Null or uneven arrays are left as they are and the live content stays, but the call has
        // already been counted.
        if (m_keys is null || m_values is null || m_keys.Length != m_values.Length) return;
        _live.Clear();
        // Assigning through the indexer lets the last of several equal keys win, where Add would
        // throw.
        for (int i = 0; i < m_keys.Length; i++) _live[m_keys[i]] = m_values[i];
        m_keys = null;
        m_values = null;
    }
}

public class TableHolder
{
    public string Name = "";
    public MirroredTable Table = new();
}

public class WithDate
{
    public DateTime When;
}
