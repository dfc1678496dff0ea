using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Zovanteer.Tracker.Storage;

/// <summary>
/// The write connection's statements, each prepared once per SQL text and bound by position. Binding through
/// <see cref="SqliteCommand"/> looks every parameter up by its name on every run, which SQLite does by a linear
/// search: for a multi-row statement of a few hundred parameters that search was a large part of the writer's
/// time. Here the positions are looked up once, when the statement is prepared.
/// </summary>
internal sealed class SqlitePreparedWrites(SqliteConnection connection) : IDisposable
{
    private readonly Dictionary<string, Prepared> _statements = new(StringComparer.Ordinal);
    private byte[] _text = new byte[256]; // a bound text's UTF-8 bytes; SQLite copies them when binding

    /// <summary>Runs the statement inside the connection's open transaction and records what it changed and returned.</summary>
    public void Run(WriteStatement statement)
    {
        var db = connection.Handle ?? throw new InvalidOperationException("The write connection is not open.");
        if (!_statements.TryGetValue(statement.Sql, out var prepared))
        {
            prepared = Prepare(db, statement);
            _statements[statement.Sql] = prepared;
        }
        var stmt = prepared.Statement;
        try
        {
            var parameters = statement.Parameters;
            for (var i = 0; i < parameters.Length; i++) Check(db, Bind(stmt, prepared.Positions[i], parameters[i].Value));
            if (statement.ReturnsRow) statement.Rows.Clear();
            int rc;
            while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW)
                if (statement.ReturnsRow) statement.Rows.Add(RowOf(stmt));
            Check(db, rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc);
            statement.RecordsAffected = statement.ReturnsRow ? statement.Rows.Count : raw.sqlite3_changes(db);
        }
        finally
        {
            raw.sqlite3_reset(stmt); // bound text and blobs are SQLite's own copies; the next run binds every parameter again
        }
    }

    private static Prepared Prepare(sqlite3 db, WriteStatement statement)
    {
        Check(db, raw.sqlite3_prepare_v3(db, statement.Sql, raw.SQLITE_PREPARE_PERSISTENT, out var stmt, out var tail));
        try
        {
            if (!string.IsNullOrWhiteSpace(tail))
                throw new InvalidOperationException($"A write statement holds more than one statement: {statement.Sql}");
            var positions = new int[statement.Parameters.Length];
            for (var i = 0; i < positions.Length; i++)
            {
                positions[i] = raw.sqlite3_bind_parameter_index(stmt, "@" + statement.Parameters[i].Name);
                if (positions[i] == 0)
                    throw new InvalidOperationException($"The statement has no parameter @{statement.Parameters[i].Name}: {statement.Sql}");
            }
            return new Prepared(stmt, positions);
        }
        catch
        {
            stmt.Dispose();
            throw;
        }
    }

    private int Bind(sqlite3_stmt stmt, int position, object? value) => value switch
    {
        null or DBNull => raw.sqlite3_bind_null(stmt, position),
        long v => raw.sqlite3_bind_int64(stmt, position, v),
        int v => raw.sqlite3_bind_int64(stmt, position, v),
        bool v => raw.sqlite3_bind_int64(stmt, position, v ? 1 : 0),
        double v => raw.sqlite3_bind_double(stmt, position, v),
        string v => raw.sqlite3_bind_text(stmt, position, Utf8(v)),
        byte[] v => raw.sqlite3_bind_blob(stmt, position, v),
        _ => throw new ArgumentException($"A write statement cannot bind a {value.GetType().Name}."),
    };

    private ReadOnlySpan<byte> Utf8(string text)
    {
        var length = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (length > _text.Length) _text = new byte[Math.Max(length, _text.Length * 2)];
        return _text.AsSpan(0, Encoding.UTF8.GetBytes(text, _text));
    }

    /// <summary>A returned row as the values <see cref="SqliteDataReader.GetValue"/> gives: long, double, string, byte[] or null.</summary>
    private static object?[] RowOf(sqlite3_stmt stmt)
    {
        var row = new object?[raw.sqlite3_column_count(stmt)];
        for (var i = 0; i < row.Length; i++)
        {
            row[i] = raw.sqlite3_column_type(stmt, i) switch
            {
                raw.SQLITE_INTEGER => raw.sqlite3_column_int64(stmt, i),
                raw.SQLITE_FLOAT => raw.sqlite3_column_double(stmt, i),
                raw.SQLITE_TEXT => Encoding.UTF8.GetString(raw.sqlite3_column_blob(stmt, i)),
                raw.SQLITE_BLOB => raw.sqlite3_column_blob(stmt, i).ToArray(),
                _ => null,
            };
        }
        return row;
    }

    private static void Check(sqlite3 db, int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, db);
    }

    public void Dispose()
    {
        foreach (var prepared in _statements.Values) prepared.Statement.Dispose();
        _statements.Clear();
    }

    private sealed record Prepared(sqlite3_stmt Statement, int[] Positions);
}
