using System.Globalization;
using Zovanteer.Engine.Hosting;
using Zovanteer.Plugins.VodStats;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// One live upgrade: its level and its price and stat at every level, worked out once from the definition.
/// Levels 0 and 1 hold the base values; each further level applies the whole modifier list once more.
/// </summary>
public sealed class UpgradeStat
{
    private readonly Dictionary<int, float> _statTable = new();
    private readonly Dictionary<int, float> _costTable = new();

    static UpgradeStat() => EngineStatics.RegisterReset(static () => UpgradeLeveledUp = null);

    /// <summary>Builds the tables and takes the stored level, or stores level 1 when there is none.</summary>
    public UpgradeStat(UpgradeDatum datum)
    {
        ArgumentNullException.ThrowIfNull(datum);
        UpgradeKey = datum.Key ?? "";
        MaxLevel = datum.MaxLevel;
        BaseStat = datum.BaseStat;
        BaseCost = datum.BaseCost;
        StatModifiers = datum.StatModifiers ??= new List<ValueModifier>();
        CostModifiers = datum.CostModifiers ??= new List<ValueModifier>();
        SavesLevel = datum.SaveUpgrade;
        FillTable(_statTable, BaseStat, StatModifiers);
        FillTable(_costTable, BaseCost, CostModifiers);
        RestoreLevel();
    }

    /// <summary>Raised after a level-up has been stored, with the upgrade that rose.</summary>
    public static event Action<UpgradeStat>? UpgradeLeveledUp;

    public static KesLog Log { get; } = new(nameof(UpgradeStat), DebugLevels.Info);

    public string UpgradeKey { get; }

    public int Level { get; private set; }

    public int MaxLevel { get; }

    public float BaseStat { get; }

    public float BaseCost { get; }

    /// <summary>Shared with the definition this upgrade was built from.</summary>
    public List<ValueModifier> StatModifiers { get; }

    /// <summary>Shared with the definition this upgrade was built from.</summary>
    public List<ValueModifier> CostModifiers { get; }

    /// <summary>Levels 0 to <see cref="MaxLevel"/>.</summary>
    public IReadOnlyDictionary<int, float> StatTable => _statTable;

    /// <summary>Levels 0 to <see cref="MaxLevel"/>; the entry for L is the price of going from L to L + 1.</summary>
    public IReadOnlyDictionary<int, float> CostTable => _costTable;

    /// <summary>Whether the level is kept in the player's data.</summary>
    public bool SavesLevel { get; }

    public float Cost => GetCost(Level);

    public float Stat => GetStat(Level);

    public bool IsMaxLevel => Level >= MaxLevel;

    /// <summary>The table entry; 0 for a level outside 0 to <see cref="MaxLevel"/>.</summary>
    public float GetCost(int level) => _costTable.TryGetValue(level, out float cost) ? cost : 0f;

    /// <summary>The table entry; 0 for a level outside 0 to <see cref="MaxLevel"/>.</summary>
    public float GetStat(int level) => _statTable.TryGetValue(level, out float stat) ? stat : 0f;

    /// <summary>One level up, stored, then announced; nothing at the top level.</summary>
    public void LevelUp()
    {
        if (Level >= MaxLevel) return;
        Level++;
        // Stored before the announcement, so a failing listener cannot cost the player a bought level.
        SaveUpgrade();
        UpgradeLeveledUp?.Invoke(this);
    }

    /// <summary>Back to level 1, stored.</summary>
    public void ResetStat()
    {
        Level = 1;
        SaveUpgrade();
    }

    /// <summary>Adds to the stat or cost list; the tables are not worked out again.</summary>
    public UpgradeStat AddModifier(ValueModifier modifier, ModifierType modifierType)
    {
        ListOf(modifierType).Add(modifier);
        return this;
    }

    /// <summary>Removes from the stat or cost list; the tables are not worked out again.</summary>
    public UpgradeStat RemoveModifier(ValueModifier modifier, ModifierType modifierType)
    {
        ListOf(modifierType).Remove(modifier);
        return this;
    }

    /// <summary>Replaces this upgrade's stored entry with (key, level); nothing when the level is not kept.</summary>
    public void SaveUpgrade()
    {
        if (!SavesLevel) return;
        var stored = PlayerData.Instance.UpgradeLevelDataList;
        int index = IndexOfStored(stored);
        if (index >= 0) stored.RemoveAt(index);
        stored.Add(new UpgradeLevelData(UpgradeKey, Level));
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0} level {1}/{2}", UpgradeKey, Level, MaxLevel);

    private List<ValueModifier> ListOf(ModifierType modifierType) => modifierType switch
    {
        ModifierType.Stat => StatModifiers,
        ModifierType.Cost => CostModifiers,
        _ => throw new ArgumentOutOfRangeException(nameof(modifierType), modifierType, "Only the stat and cost modifier lists exist."),
    };

    private void FillTable(Dictionary<int, float> table, float baseValue, List<ValueModifier> modifiers)
    {
        float value = baseValue;
        for (int level = 0; level <= MaxLevel; level++)
        {
            if (level >= 2)
            {
                for (int m = 0; m < modifiers.Count; m++) modifiers[m].ApplyModifier(ref value);
            }
            table[level] = value;
        }
    }

    /// <summary>
    /// A stored level outside 1 to <see cref="MaxLevel"/> (a damaged store, or a maximum lowered since the
    /// purchase) is brought inside for play, so prices, stats and the levels' consumers stay sound; the stored
    /// entry is left as it is, in case the maximum rises again.
    /// </summary>
    private void RestoreLevel()
    {
        var stored = PlayerData.Instance.UpgradeLevelDataList;
        int index = IndexOfStored(stored);
        if (index < 0)
        {
            Level = 1;
            SaveUpgrade();
            return;
        }
        int level = stored[index].UpgradeLevel;
        Level = Math.Max(1, Math.Min(level, MaxLevel));
        if (Level != level)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "The stored level {0} of \"{1}\" is outside 1 to {2}; it plays as level {3}.", level, UpgradeKey, MaxLevel, Level));
        }
    }

    private int IndexOfStored(ObservableList<UpgradeLevelData> stored)
    {
        for (int i = 0; i < stored.Count; i++)
        {
            if (string.Equals(stored[i].UpgradeKey, UpgradeKey, StringComparison.Ordinal)) return i;
        }
        return -1;
    }
}
