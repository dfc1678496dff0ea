namespace Zovanteer.Game.Scripts.Models;

/// <summary>The keys of the player's stored values.</summary>
public static class StatKeys
{
    public const string CurrencyAmount = "CurrencyAmount";
    public const string PlayerLevel = "PlayerLevel";
    public const string Vibration = "Vibration";
    public const string SoundEnabled = "SoundEnabled";
    public const string FirstLevelCompleted = "FirstLevelCompleted";
    public const string LeaderboardLeagueTypeIndex = "LeaderboardLeagueTypeIndex";
    public const string LeaderboardPosition = "LeaderboardPosition";
    public const string UpgradeLevelDataList = "UpgradeLevelDataList";

    /// <summary>The result of a level that the reward panel has not finished paying ("" when none).</summary>
    public const string PendingLevelResult = "PendingLevelResult";
}
