using System.Numerics;
using System.Text.RegularExpressions;

namespace Zovanteer.Tracker.Storage;

/// <summary>
/// A batch of writes turned into the statements of its first round. The frequent kinds (handshakes, progress
/// without a batch id, session entries) share multi-row statements, one per kind and chunk, instead of one
/// statement per row: that spares the database a statement's fixed cost per row. Every other write plans alone
/// (<see cref="WritePlanner"/>).
/// </summary>
/// <remarks>
/// The writes of one batch were all waiting at once, so any order of them is one their senders could have seen;
/// the shared statements run before the writes that plan alone. Rows of one statement have distinct keys: a key
/// that comes again in the batch goes into a later statement, so it is applied after its earlier row, as if alone.
/// </remarks>
internal sealed class BatchPlanner
{
    private readonly List<WriteStatement> _statements = [];
    private readonly List<Action<WriteOutcome[], List<WriteStatement>>> _finishers = [];

    public IReadOnlyList<WriteStatement> Statements => _statements;

    /// <summary>Fills each write's outcome from what the statements returned and collects the follow-up statements.</summary>
    public void Finish(WriteOutcome[] outcomes, List<WriteStatement> followUps)
    {
        foreach (var finish in _finishers) finish(outcomes, followUps);
    }

    public static BatchPlanner Plan(IReadOnlyList<TrackerWrite> writes)
    {
        var plan = new BatchPlanner();
        var handshakes = new List<int>();
        var progress = new List<object?[]>();
        var progressWrites = new List<int>();
        var sessions = new List<object?[]>();
        var sessionWrites = new List<int>();
        var alone = new List<int>();
        for (var i = 0; i < writes.Count; i++)
        {
            switch (writes[i])
            {
                case SeenPlayerWrite:
                    handshakes.Add(i);
                    break;
                case AddProgressWrite { BatchId: null } w:
                    foreach (var r in w.Records) progress.Add(ProgressRow(w, r));
                    progressWrites.Add(i);
                    break;
                case AddSessionEntriesWrite w:
                    foreach (var e in w.Entries) sessions.Add([w.PlayerId, e.Key, e.Duration, e.ImpressionDataJson, w.NowMs]);
                    sessionWrites.Add(i);
                    break;
                default:
                    alone.Add(i);
                    break;
            }
        }
        if (handshakes.Count > 0) plan.AddHandshakes(writes, handshakes);
        if (progress.Count > 0) plan.AddRows(Progress, progress, 3, progressWrites);
        if (sessions.Count > 0) plan.AddRows(SessionEntries, sessions, 2, sessionWrites);
        foreach (var i in alone)
        {
            var single = WritePlanner.Plan(writes[i]);
            plan._statements.AddRange(single.Statements);
            var index = i;
            plan._finishers.Add((outcomes, followUps) =>
            {
                outcomes[index] = single.Finish();
                followUps.AddRange(single.FollowUps);
            });
        }
        return plan;
    }

    /// <summary>Rows in statements with distinct keys (the first <paramref name="keyColumns"/> values, two or three); the writes' outcome is done.</summary>
    private void AddRows(MultiRowSql sql, List<object?[]> rows, int keyColumns, List<int> writes)
    {
        foreach (var round in DistinctKeyRounds(rows, keyColumns))
            _statements.AddRange(sql.Statements(round));
        _finishers.Add((outcomes, _) =>
        {
            foreach (var i in writes) outcomes[i] = WriteOutcome.Done;
        });
    }

    private void AddHandshakes(IReadOnlyList<TrackerWrite> writes, List<int> indexes)
    {
        var rows = new List<object?[]>(indexes.Count);
        foreach (var i in indexes)
        {
            var w = (SeenPlayerWrite)writes[i];
            var d = w.Device;
            rows.Add([w.GameId, d.DeviceId, d.Platform, d.Language, d.DeviceModel, d.DeviceOs, d.ClientVersion, d.UserAge, w.NowMs, d.AdvertiserId, i]);
        }
        foreach (var round in DistinctKeyRounds(rows, 2))
        {
            var statements = SeenPlayers.Statements(round).ToList();
            _statements.AddRange(statements);
            var roundWrites = round.Select(r => (int)r[^1]!).ToArray();
            _finishers.Add((outcomes, followUps) =>
            {
                // RETURNING game_id, device_id, id, ab_test_id, ab_test_group, in no particular order.
                var players = new Dictionary<(int, string), object?[]>(roundWrites.Length);
                foreach (var statement in statements)
                    foreach (var row in statement.Rows)
                        players[(Convert.ToInt32(row[0]), (string)row[1]!)] = row;
                foreach (var i in roundWrites)
                {
                    var w = (SeenPlayerWrite)writes[i];
                    if (!players.TryGetValue((w.GameId, w.Device.DeviceId), out var row))
                        throw new InvalidOperationException("The player upsert returned no row for a device.");
                    outcomes[i] = WritePlanner.SeenPlayerOutcome(w, Convert.ToInt64(row[2]),
                        row[3] is null ? null : Convert.ToInt32(row[3]), row[4] is null ? null : Convert.ToInt32(row[4]), followUps);
                }
            });
        }
    }

    /// <summary>
    /// Splits rows into rounds whose keys are distinct: the n-th row of a key goes into round n, so the rounds,
    /// run in order, apply each key's rows in their order. Each round is sorted by key, so that concurrent
    /// transactions of other tracker processes take the rows' locks in one order.
    /// </summary>
    private static List<List<object?[]>> DistinctKeyRounds(List<object?[]> rows, int keyColumns)
    {
        // One sort by key, equal keys kept in their order; then the n-th row of each run of equal keys is in round n.
        var order = new int[rows.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => CompareKeys(rows[a], rows[b], keyColumns) is var c && c != 0 ? c : a.CompareTo(b));
        var rounds = new List<List<object?[]>>();
        var repeat = 0;
        for (var i = 0; i < order.Length; i++)
        {
            var row = rows[order[i]];
            repeat = i > 0 && CompareKeys(rows[order[i - 1]], row, keyColumns) == 0 ? repeat + 1 : 0;
            if (repeat == rounds.Count) rounds.Add(new List<object?[]>(repeat == 0 ? rows.Count : 4));
            rounds[repeat].Add(row);
        }
        return rounds;
    }

    /// <summary>Orders rows by their first <paramref name="keyColumns"/> values (numbers by value, texts ordinally).</summary>
    private static int CompareKeys(object?[] a, object?[] b, int keyColumns)
    {
        for (var i = 0; i < keyColumns; i++)
        {
            var c = (a[i], b[i]) switch
            {
                (string x, string y) => string.CompareOrdinal(x, y),
                (int x, int y) => x.CompareTo(y),
                (long x, long y) => x.CompareTo(y),
                var (x, y) => throw new InvalidOperationException($"A row key holds {x?.GetType().Name ?? "null"} and {y?.GetType().Name ?? "null"}."),
            };
            if (c != 0) return c;
        }
        return 0;
    }

    private static object?[] ProgressRow(AddProgressWrite w, ProgressRecord r)
        => [w.PlayerId, r.StepName, r.Status, (long)r.StepCount, (long)r.StepDuration, w.NowMs];

    internal static readonly MultiRowSql SeenPlayers = new(
        "INSERT INTO players(game_id, device_id, platform, language, device_model, device_os, client_version, user_age, " +
        "first_seen, last_seen, advertiser_id) VALUES ",
        "(@g, @dev, @pl, @lang, @model, @os, @ver, @age, @now, @now, @adv)",
        " ON CONFLICT (game_id, device_id) DO UPDATE SET platform = excluded.platform, language = excluded.language, " +
        "device_model = excluded.device_model, device_os = excluded.device_os, client_version = excluded.client_version, " +
        "user_age = excluded.user_age, last_seen = excluded.last_seen, " +
        "advertiser_id = COALESCE(excluded.advertiser_id, players.advertiser_id) " +
        "RETURNING game_id, device_id, id, ab_test_id, ab_test_group");

    internal static readonly MultiRowSql Progress = new(
        "INSERT INTO progress(player_id, step_name, status, step_count, step_duration, updated_at) VALUES ",
        "(@p, @name, @status, @count, @duration, @now)",
        " ON CONFLICT (player_id, step_name, status) DO UPDATE SET step_count = progress.step_count + excluded.step_count, " +
        "step_duration = progress.step_duration + excluded.step_duration, updated_at = excluded.updated_at");

    internal static readonly MultiRowSql SessionEntries = new(
        "INSERT INTO session_entries(player_id, entry_key, duration, impression_data, received_at) VALUES ",
        "(@p, @k, @d, @i, @now)",
        " ON CONFLICT (player_id, entry_key) DO NOTHING");

    /// <summary>Progress records of one write, as the statements of a follow-up round.</summary>
    internal static IEnumerable<WriteStatement> ProgressStatements(AddProgressWrite w)
    {
        var rows = w.Records.Select(r => ProgressRow(w, r)).ToList();
        return DistinctKeyRounds(rows, 3).SelectMany(Progress.Statements);
    }
}

/// <summary>
/// An INSERT with a VALUES row per record. Rows go in chunks of a power of two (at most <see cref="MaxRows"/>),
/// so a database sees only a few statement texts and can keep each prepared.
/// </summary>
internal sealed class MultiRowSql
{
    public const int MaxRows = 16;

    private readonly string[] _names;
    private readonly string[] _sqlByPower;
    private readonly string[] _parameterNames; // row i, value j at i * names + j

    /// <param name="row">The VALUES row with @name parameters; the rows passed in give the values in the order of their first use.</param>
    public MultiRowSql(string head, string row, string tail)
    {
        _names = Regex.Matches(row, @"@(\w+)").Select(m => m.Groups[1].Value).Distinct().ToArray();
        _sqlByPower = new string[BitOperations.Log2(MaxRows) + 1];
        for (var power = 0; power < _sqlByPower.Length; power++)
        {
            var rows = Enumerable.Range(0, 1 << power).Select(i => Regex.Replace(row, @"@(\w+)", m => $"@{m.Groups[1].Value}_{i}"));
            _sqlByPower[power] = head + string.Join(", ", rows) + tail;
        }
        _parameterNames = Enumerable.Range(0, MaxRows).SelectMany(i => _names.Select(name => $"{name}_{i}")).ToArray();
    }

    /// <summary>The statements for the rows (each row's values in parameter order; extra values at the end are ignored).</summary>
    public IEnumerable<WriteStatement> Statements(IReadOnlyList<object?[]> rows)
    {
        var next = 0;
        while (next < rows.Count)
        {
            var power = Math.Min(BitOperations.Log2((uint)(rows.Count - next)), _sqlByPower.Length - 1);
            var count = 1 << power;
            var parameters = new (string Name, object? Value)[count * _names.Length];
            for (var i = 0; i < count; i++)
            {
                var values = rows[next + i];
                for (var j = 0; j < _names.Length; j++) parameters[i * _names.Length + j] = (_parameterNames[i * _names.Length + j], values[j]);
            }
            yield return new WriteStatement(_sqlByPower[power], parameters);
            next += count;
        }
    }
}
