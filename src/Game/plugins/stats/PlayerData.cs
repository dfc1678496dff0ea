using Zovanteer.Engine.Hosting;
using Zovanteer.Game.Scripts.Models;
using Zovanteer.Plugins.VodStats;

namespace Zovanteer.Game;

/// <summary>
/// The player's stored values as properties over <see cref="PlayerStats"/>. Writes mark the stat dirty and raise
/// its Changed event; the store saves them in its next pass.
/// </summary>
public sealed class PlayerData
{
    static PlayerData() => EngineStatics.RegisterReset(ResetTables);

    private PlayerData()
    {
    }

    public static PlayerData Instance { get; } = new();

    /// <summary>The defaults handed to <see cref="PlayerStats.Initialize(OrderedDictionary{string, BaseStat})"/>, which loads into it.</summary>
    public static OrderedDictionary<string, BaseStat> Stats { get; private set; } = CreateDefaultStats();

    /// <summary>Temporary stats; this game registers none.</summary>
    public static OrderedDictionary<string, BaseStat> TmpStats { get; private set; } = new();

    /// <summary>A fresh table of the player's stats at their defaults, in the order they are stored.</summary>
    public static OrderedDictionary<string, BaseStat> CreateDefaultStats() => new()
    {
        [StatKeys.CurrencyAmount] = new IntStat(0, int.MaxValue, 0),
        [StatKeys.PlayerLevel] = new IntStat(1, int.MaxValue, 1),
        [StatKeys.FirstLevelCompleted] = new BoolStat(false),
        [StatKeys.Vibration] = new BoolStat(true),
        [StatKeys.SoundEnabled] = new BoolStat(true),
        [StatKeys.LeaderboardLeagueTypeIndex] = new IntStat(-1, int.MaxValue, -1),
        [StatKeys.LeaderboardPosition] = new IntStat(1, int.MaxValue, 1),
        [StatKeys.UpgradeLevelDataList] = new ListStat<UpgradeLevelData>(""),
        [StatKeys.PendingLevelResult] = new StringStat(""),
    };

    public int CurrencyAmount
    {
        get => PlayerStats.Get<int>(StatKeys.CurrencyAmount);
        set => PlayerStats.Set(StatKeys.CurrencyAmount, value);
    }

    public int PlayerLevel
    {
        get => PlayerStats.Get<int>(StatKeys.PlayerLevel);
        set => PlayerStats.Set(StatKeys.PlayerLevel, value);
    }

    public bool FirstLevelCompleted
    {
        get => PlayerStats.Get<bool>(StatKeys.FirstLevelCompleted);
        set => PlayerStats.Set(StatKeys.FirstLevelCompleted, value);
    }

    public bool Vibration
    {
        get => PlayerStats.Get<bool>(StatKeys.Vibration);
        set => PlayerStats.Set(StatKeys.Vibration, value);
    }

    public bool SoundEnabled
    {
        get => PlayerStats.Get<bool>(StatKeys.SoundEnabled);
        set => PlayerStats.Set(StatKeys.SoundEnabled, value);
    }

    public int LeaderboardLeagueIndex
    {
        get => PlayerStats.Get<int>(StatKeys.LeaderboardLeagueTypeIndex);
        set => PlayerStats.Set(StatKeys.LeaderboardLeagueTypeIndex, value);
    }

    public int LeaderboardPosition
    {
        get => PlayerStats.Get<int>(StatKeys.LeaderboardPosition);
        set => PlayerStats.Set(StatKeys.LeaderboardPosition, value);
    }

    /// <summary>The live stored list: change it in place and the change is saved.</summary>
    public ObservableList<UpgradeLevelData> UpgradeLevelDataList =>
        PlayerStats.Get<ObservableList<UpgradeLevelData>>(StatKeys.UpgradeLevelDataList);

    /// <summary>The stored text of <see cref="LevelResultRecord"/>; empty when no level result is waiting.</summary>
    public string PendingLevelResult
    {
        get => PlayerStats.Get<string>(StatKeys.PendingLevelResult);
        set => PlayerStats.Set(StatKeys.PendingLevelResult, value);
    }

    private static void ResetTables()
    {
        Stats = CreateDefaultStats();
        TmpStats = new OrderedDictionary<string, BaseStat>();
    }
}
