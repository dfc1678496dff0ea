using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Zovanteer.App.Tests.Support;

/// <summary>One line of --status-file: what the player was shown, and when (wall clock, ms).</summary>
public readonly record struct ShownProgress(long Milliseconds, int Coins, int Level, int League)
{
    public static List<ShownProgress> ReadAll(string statusFile)
    {
        var result = new List<ShownProgress>();
        if (!File.Exists(statusFile)) return result;
        foreach (var line in File.ReadAllLines(statusFile))
        {
            var parts = line.Split(' ');
            // A kill can cut the last line short.
            if (parts.Length != 5 || !parts[4].StartsWith("position=", StringComparison.Ordinal)) continue;
            result.Add(new ShownProgress(long.Parse(parts[0], CultureInfo.InvariantCulture), Value(parts[1]), Value(parts[2]), Value(parts[3])));
        }
        return result;
    }

    private static int Value(string field) => int.Parse(field[(field.IndexOf('=') + 1)..], CultureInfo.InvariantCulture);

    /// <summary>
    /// The least of each value the screen showed from a second before <paramref name="atMilliseconds"/> on: the
    /// store must hold at least that much. Null when nothing was shown yet.
    /// </summary>
    public static ShownProgress? FloorOfTheLastSecond(List<ShownProgress> shown, long atMilliseconds)
    {
        long from = atMilliseconds - 1000;
        int first = 0;
        for (int i = 0; i < shown.Count; i++) if (shown[i].Milliseconds <= from) first = i;
        if (shown.Count == 0) return null;
        int coins = int.MaxValue, level = int.MaxValue, league = int.MaxValue;
        for (int i = first; i < shown.Count; i++)
        {
            coins = Math.Min(coins, shown[i].Coins);
            level = Math.Min(level, shown[i].Level);
            league = Math.Min(league, shown[i].League);
        }
        return new ShownProgress(from, coins, level, league);
    }
}

/// <summary>What a store file holds after a crash: it must open, pass its integrity check and give the values.</summary>
public static class StoredProgress
{
    public static (int Coins, int Level, int League) Read(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar() as string);
        }
        int Int(string key)
        {
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT value FROM preferences WHERE key = $key";
            read.Parameters.AddWithValue("$key", key);
            return Convert.ToInt32(read.ExecuteScalar() ?? -1, CultureInfo.InvariantCulture);
        }
        return (Int("CurrencyAmount"), Int("PlayerLevel"), Int("LeaderboardLeagueTypeIndex"));
    }
}
