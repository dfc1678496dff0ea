using System.Globalization;

namespace Zovanteer.Game;

/// <summary>
/// A level's result while the reward panel pays it out: the level, coins, league and rank the player has once the
/// panel is left with "NO, THANKS". It is stored in the same frame as the first of those changes (the league
/// table's move) and cleared in the same frame as the last (the level raise), so a crash or a quit in between
/// still credits the level instead of keeping only part of it.
/// </summary>
public readonly record struct LevelResultRecord(int Level, int Coins, int League, int Position)
{
    /// <summary>Stores the result the panel is about to pay.</summary>
    public static void Begin(LevelResultRecord result) => PlayerData.Instance.PendingLevelResult = result.ToText();

    /// <summary>Forgets the waiting result (the panel paid it).</summary>
    public static void Clear() => PlayerData.Instance.PendingLevelResult = "";

    public static LevelResultRecord? Pending => TryParse(PlayerData.Instance.PendingLevelResult, out var result) ? result : null;

    /// <summary>
    /// Credits a waiting result as "NO, THANKS" would have, then clears it: no value moves backwards, so a part
    /// already paid is not paid twice. True when there was one.
    /// </summary>
    public static bool CreditPending()
    {
        var data = PlayerData.Instance;
        if (data.PendingLevelResult.Length == 0) return false;
        if (TryParse(data.PendingLevelResult, out var result))
        {
            if (result.Level > data.PlayerLevel) data.PlayerLevel = result.Level;
            if (result.Coins > data.CurrencyAmount) data.CurrencyAmount = result.Coins;
            if (result.League > data.LeaderboardLeagueIndex)
            {
                data.LeaderboardLeagueIndex = result.League;
                data.LeaderboardPosition = result.Position;
            }
            else if (result.League == data.LeaderboardLeagueIndex && result.Position < data.LeaderboardPosition)
            {
                data.LeaderboardPosition = result.Position;
            }
        }
        Clear();
        return true;
    }

    public string ToText() => string.Create(CultureInfo.InvariantCulture, $"{Level},{Coins},{League},{Position}");

    public static bool TryParse(string text, out LevelResultRecord result)
    {
        result = default;
        var parts = text.Split(',');
        if (parts.Length != 4) return false;
        var numbers = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i])) return false;
        result = new LevelResultRecord(numbers[0], numbers[1], numbers[2], numbers[3]);
        return true;
    }
}
