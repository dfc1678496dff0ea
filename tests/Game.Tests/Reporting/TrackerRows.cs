/*
 * Queries the tracker's database file directly, so tests see what was really stored and not what
 * the client believes it sent. SessionEntries opens a fresh connection per call, which lets a test
 * poll it until a row appears.
 */
using Microsoft.Data.Sqlite;
using Zovanteer.Game.Tests.Gm;

namespace Zovanteer.Game.Tests.Reporting;

/// <summary>Reads what the tracker stored straight from its SQLite file.</summary>
internal static class TrackerRows
{
    public static List<(string Key, int Duration, string Impressions)> SessionEntries(TestTracker tracker, long playerId)
    {
        var rows = new List<(string, int, string)>();
        using var connection = Open(tracker);
        using var command = connection.CreateCommand();
        // Ordering by key gives repeated reads a stable order, which tests that index into the
        // list depend on.
        command.CommandText = "SELECT entry_key, duration, impression_data FROM session_entries WHERE player_id = $p ORDER BY entry_key";
        command.Parameters.AddWithValue("$p", playerId);
        using var reader = command.ExecuteReader();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt32(1), reader.GetString(2)));
        return rows;
    }

    private static SqliteConnection Open(TestTracker tracker)
    {
        // Read-only keeps a query from changing or creating the file. Without pooling, disposing
        // the connection really closes it, so no handle stays on the tracker's folder. The caller
        // disposes it.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(tracker.Folder, Tracker.TrackerServer.SqliteFileName),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }
}
