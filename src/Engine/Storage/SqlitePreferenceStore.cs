using Microsoft.Data.Sqlite;
using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Storage;

/// <summary>
/// The preference store in a SQLite file: one table (key, kind, value), read into memory when opened and
/// written through on every change. Each write is its own committed transaction with synchronous=FULL, so it is
/// on disk when the call returns; the in-memory value changes only after the file took it.
/// A file that is damaged or is not one of ours is moved aside and reported, and the store starts empty.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    internal const string TableName = "preferences";

    private readonly object _gate = new();
    private readonly PreferenceTable _table;
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private bool _disposed;
    private int _batchDepth;
    private SqliteTransaction? _batch;
    private Dictionary<string, PreferenceValue>? _beforeBatch;
    private string? _batchFailure;

    private readonly EngineLog _log;

    private SqlitePreferenceStore(string path, SqliteConnection connection, PreferenceTable table, string? movedAsidePath, EngineLog log)
    {
        _log = log;
        FilePath = path;
        MovedAsidePath = movedAsidePath;
        _connection = connection;
        _table = table;
        _upsert = Command(
            $"INSERT INTO {TableName} (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            "$key", "$kind", "$value");
        _delete = Command($"DELETE FROM {TableName} WHERE key = $key", "$key");
        _deleteAll = Command($"DELETE FROM {TableName}");
    }

    public string FilePath { get; }

    /// <summary>Where an unreadable file found at opening was moved; null when the file was fine.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>
    /// Opens (or creates) the store at the path. A damaged or foreign file is moved aside, reported to the log
    /// (the given one, else the current world's, else standard error) and replaced by an empty store.
    /// Throws <see cref="PreferenceStoreException"/> only when the location itself cannot be used.
    /// </summary>
    public static SqlitePreferenceStore Open(string path, EngineLog? log = null) => Open(path, log, DefaultBusyTimeoutSeconds);

    /// <summary>How long a statement waits for another connection's lock before it fails.</summary>
    public const int DefaultBusyTimeoutSeconds = 5;

    /// <summary>As <see cref="Open(string, EngineLog?)"/>, waiting at most the given seconds for another connection's lock.</summary>
    public static SqlitePreferenceStore Open(string path, EngineLog? log, int busyTimeoutSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        path = Path.GetFullPath(path);
        log ??= World.HasCurrent ? World.Current.Log : new EngineLog();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException($"Cannot create the folder of the preference store \"{path}\": {e.Message}", e);
        }

        var opened = SqliteStoreFile.TryOpen(path, log, busyTimeoutSeconds, out var connection, out var table);
        if (opened.IsUsable) return new SqlitePreferenceStore(path, connection!, table!, null, log);

        string movedTo;
        try
        {
            movedTo = StoreFileQuarantine.MoveAside(path, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(
                $"The preference store \"{path}\" cannot be read ({opened.Problem}) and cannot be moved aside: {e.Message}", e);
        }
        log.Error($"The preference store \"{path}\" cannot be read ({opened.Problem}). It was moved to \"{movedTo}\" and the game starts with empty preferences.");

        var fresh = SqliteStoreFile.TryOpen(path, log, busyTimeoutSeconds, out connection, out table);
        if (!fresh.IsUsable)
            throw new PreferenceStoreException($"A new preference store cannot be created at \"{path}\": {fresh.Problem}");
        return new SqlitePreferenceStore(path, connection!, table!, movedTo, log);
    }

    public bool Contains(string key) { lock (_gate) return _table.Contains(key); }
    public PreferenceKind? KindOf(string key) { lock (_gate) return _table.KindOf(key); }
    public IReadOnlyList<string> Keys() { lock (_gate) return _table.Keys(); }

    public int ReadInt(string key, int fallback = 0) { lock (_gate) return _table.ReadInt(key, fallback); }
    public float ReadFloat(string key, float fallback = 0f) { lock (_gate) return _table.ReadFloat(key, fallback); }
    public string ReadString(string key, string fallback = "") { lock (_gate) return _table.ReadString(key, fallback); }
    public bool ReadBool(string key, bool fallback = false) { lock (_gate) return _table.ReadBool(key, fallback); }
    public long ReadLong(string key, long fallback = 0L) { lock (_gate) return _table.ReadLong(key, fallback); }

    public void WriteInt(string key, int value) => Write(key, PreferenceValue.OfInt(value));
    public void WriteFloat(string key, float value) => Write(key, PreferenceValue.OfFloat(value));
    public void WriteString(string key, string value) => Write(key, PreferenceValue.OfString(value));
    public void WriteBool(string key, bool value) => Write(key, PreferenceValue.OfBool(value));
    public void WriteLong(string key, long value) => Write(key, PreferenceValue.OfLong(value));

    public bool Remove(string key)
    {
        PreferenceTable.CheckKey(key);
        lock (_gate)
        {
            Run(_delete, "remove preference \"" + key + "\"", key);
            return _table.Remove(key);
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            Run(_deleteAll, "clear the preferences");
            _table.Clear();
        }
    }

    public IDisposable BeginBatch()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_batchDepth++ == 0)
            {
                _beforeBatch = _table.Snapshot();
                try
                {
                    _batch = _connection.BeginTransaction();
                }
                catch (SqliteException e)
                {
                    _batchDepth = 0;
                    _beforeBatch = null;
                    throw new PreferenceStoreException($"Could not start a batch of writes in \"{FilePath}\": {e.Message}", e);
                }
                SetTransaction(_batch);
            }
            return new BatchScope(this);
        }
    }

    private void EndBatch()
    {
        lock (_gate)
        {
            if (_batchDepth == 0 || --_batchDepth > 0) return;
            var batch = _batch!;
            var before = _beforeBatch!;
            var failure = _batchFailure;
            _batch = null;
            _beforeBatch = null;
            _batchFailure = null;
            SetTransaction(null);
            try
            {
                // A batch is kept whole or not at all: after a failed write the rest is not committed either.
                if (failure is not null)
                {
                    batch.Rollback();
                    _table.Restore(before);
                    throw new PreferenceStoreException($"A batch of preferences in \"{FilePath}\" was not kept: {failure}");
                }
                batch.Commit();
            }
            catch (SqliteException e)
            {
                _table.Restore(before);
                throw new PreferenceStoreException($"Could not keep a batch of preferences in \"{FilePath}\": {e.Message}", e);
            }
            finally
            {
                batch.Dispose();
            }
        }
    }

    private void SetTransaction(SqliteTransaction? transaction)
    {
        _upsert.Transaction = transaction;
        _delete.Transaction = transaction;
        _deleteAll.Transaction = transaction;
    }

    private sealed class BatchScope(SqlitePreferenceStore store) : IDisposable
    {
        private SqlitePreferenceStore? _store = store;

        public void Dispose()
        {
            var owner = _store;
            _store = null;
            owner?.EndBatch();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (_batch is not null)
            {
                // Disposing inside a batch keeps what was written, as leaving the scope would.
                _batchDepth = 1;
                try { EndBatch(); }
                catch (PreferenceStoreException e) { _log.Error(e.Message); }
            }
            _disposed = true;
            _upsert.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _connection.Dispose();
        }
    }

    private void Write(string key, PreferenceValue value)
    {
        PreferenceTable.CheckKey(key);
        lock (_gate)
        {
            object stored = value.Kind == PreferenceKind.String ? value.Text! : value.Number;
            Run(_upsert, "store preference \"" + key + "\"", key, SqliteStoreFile.KindName(value.Kind), stored);
            _table.Set(key, value);
        }
    }

    private void Run(SqliteCommand command, string what, params object[] values)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        for (int i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            var failure = new PreferenceStoreException($"Could not {what} in \"{FilePath}\": {e.Message}", e);
            if (_batch is not null) _batchFailure ??= failure.Message;
            throw failure;
        }
    }

    private SqliteCommand Command(string sql, params string[] parameterNames)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameterNames) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }
}
