/*
 * Opens the tracker's SQLite database for tests to query with their own SQL, either as whole rows
 * or as one number.
 */
using Microsoft.Data.Sqlite;

namespace Zovanteer.App.Tests.Reporting;

/// <summary>Reads what the game's own tracker stored in its data folder, after the game has exited.</summary>
internal sealed class TrackerFile : IDisposable
{
    private readonly SqliteConnection _connection;

    public TrackerFile(string dataDirectory)
    {
        // Read-only mode fails on a missing database instead of creating an empty one.
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDirectory, "tracker.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        _connection.Open();
    }

    public List<object?[]> Rows(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            // Turns DBNull into null, which Scalar relies on.
            for (int i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// A NULL, such as SUM over no rows, counts as 0; a result without rows throws.
    /// </summary>
    public long Scalar(string sql) => Convert.ToInt64(Rows(sql)[0][0] ?? 0L);

    public void Dispose() => _connection.Dispose();
}
