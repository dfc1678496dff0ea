using System.Data.Common;

namespace Zovanteer.Tracker.Storage;

/// <summary>
/// One event a game's SDK reported (an analytics design event, an engine analytics event, an attribution
/// in-app event, a social SDK notice), stored per player once by its id.
/// </summary>
public sealed record TrackerEvent(string EventId, string Source, string Name, double? Value, string ParametersJson, long OccurredAtMs);

/// <summary>A stored event as read back, with the time it reached the tracker.</summary>
public sealed record StoredEvent(long PlayerId, string EventId, string Source, string Name, double? Value, string ParametersJson,
    long OccurredAtMs, long ReceivedAtMs);

/// <summary>Stores each event once by (player, event id): a resend after a lost reply changes nothing.</summary>
public sealed record AddEventsWrite(long PlayerId, IReadOnlyList<TrackerEvent> Events, long NowMs) : TrackerWrite;

/// <summary>Reads of the stored events (the SQL stores have them).</summary>
public interface ITrackerEventReads
{
    /// <summary>The events a player's SDKs reported, oldest first.</summary>
    Task<IReadOnlyList<StoredEvent>> ListEventsAsync(long playerId, CancellationToken cancellationToken = default);

    /// <summary>The events of every player of a game, oldest first.</summary>
    Task<IReadOnlyList<StoredEvent>> ListGameEventsAsync(int gameId, CancellationToken cancellationToken = default);
}

/// <summary>The event reads on any tracker store; a store without events refuses them.</summary>
public static class TrackerEventStoreExtensions
{
    public static Task<IReadOnlyList<StoredEvent>> ListEventsAsync(this ITrackerStore store, long playerId, CancellationToken cancellationToken = default)
        => Reads(store).ListEventsAsync(playerId, cancellationToken);

    public static Task<IReadOnlyList<StoredEvent>> ListGameEventsAsync(this ITrackerStore store, int gameId, CancellationToken cancellationToken = default)
        => Reads(store).ListGameEventsAsync(gameId, cancellationToken);

    private static ITrackerEventReads Reads(ITrackerStore store) => store as ITrackerEventReads
        ?? throw new NotSupportedException($"{store.Description} does not keep events.");
}

/// <summary>The events and progress-batch tables and their statements, shared by both databases (plain SQL with upserts).</summary>
public static class EventStatements
{
    /// <summary>Made when missing, so stores made before events existed gain the table without a schema step.</summary>
    public const string CreateTable =
        "CREATE TABLE IF NOT EXISTS events (player_id BIGINT NOT NULL REFERENCES players(id), event_id TEXT NOT NULL, " +
        "source TEXT NOT NULL, name TEXT NOT NULL, value DOUBLE PRECISION, parameters TEXT NOT NULL, occurred_at BIGINT NOT NULL, " +
        "received_at BIGINT NOT NULL, PRIMARY KEY (player_id, event_id))";

    private const string Columns = "SELECT player_id, event_id, source, name, value, parameters, occurred_at, received_at FROM events ";

    /// <summary>The progress batches taken, by their client-made ids (made when missing, like the events table).</summary>
    public const string CreateBatchTable =
        "CREATE TABLE IF NOT EXISTS progress_batches (player_id BIGINT NOT NULL REFERENCES players(id), batch_id TEXT NOT NULL, " +
        "received_at BIGINT NOT NULL, PRIMARY KEY (player_id, batch_id))";

    public static async Task EnsureTableAsync(DbConnection c, DbTransaction t, CancellationToken ct)
    {
        foreach (var statement in new[] { CreateTable, CreateBatchTable })
        {
            await using var command = c.CreateCommand();
            command.Transaction = t;
            command.CommandText = statement;
            await command.ExecuteNonQueryAsync(ct);
        }
    }

    /// <summary>Records a progress batch id for a player; changes no row when it was taken before (its records are in already).</summary>
    public const string TakeProgressBatchSql =
        "INSERT INTO progress_batches(player_id, batch_id, received_at) VALUES (@p, @b, @now) ON CONFLICT (player_id, batch_id) DO NOTHING";

    /// <summary>Stores one event once by (player, event id).</summary>
    public const string InsertEventSql =
        "INSERT INTO events(player_id, event_id, source, name, value, parameters, occurred_at, received_at) " +
        "VALUES (@p, @id, @src, @name, @value, @params, @at, @now) ON CONFLICT (player_id, event_id) DO NOTHING";

    public static async Task<IReadOnlyList<StoredEvent>> ListByPlayerAsync(DbConnection c, long playerId, CancellationToken ct)
    {
        await using var command = c.CreateCommand();
        command.CommandText = Columns + "WHERE player_id = @p ORDER BY occurred_at, event_id";
        Add(command, "p", playerId);
        return await ReadAllAsync(command, ct);
    }

    public static async Task<IReadOnlyList<StoredEvent>> ListByGameAsync(DbConnection c, int gameId, CancellationToken ct)
    {
        await using var command = c.CreateCommand();
        command.CommandText = Columns + "WHERE player_id IN (SELECT id FROM players WHERE game_id = @g) ORDER BY occurred_at, event_id";
        Add(command, "g", gameId);
        return await ReadAllAsync(command, ct);
    }

    private static async Task<IReadOnlyList<StoredEvent>> ReadAllAsync(DbCommand command, CancellationToken ct)
    {
        await using var r = await command.ExecuteReaderAsync(ct);
        var events = new List<StoredEvent>();
        while (await r.ReadAsync(ct))
        {
            events.Add(new StoredEvent(Convert.ToInt64(r.GetValue(0)), r.GetString(1), r.GetString(2), r.GetString(3),
                r.IsDBNull(4) ? null : Convert.ToDouble(r.GetValue(4)), r.GetString(5), Convert.ToInt64(r.GetValue(6)),
                Convert.ToInt64(r.GetValue(7))));
        }
        return events;
    }

    private static DbParameter Add(DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return parameter;
    }
}
