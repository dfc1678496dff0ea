using Npgsql;

namespace Zovanteer.Dashboard.Tests.Support;

/// <summary>
/// The stores the storage tests run on: SQLite (the tracker's file, null) and a fresh database on the throw-away
/// PostgreSQL cluster that run-tests.sh starts (its connection string in ZOVANTEER_TEST_POSTGRES).
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string PostgresVariable = "ZOVANTEER_TEST_POSTGRES";

    private readonly string? _name;

    private TestDatabase(string? connectionString, string? name)
    {
        ConnectionString = connectionString;
        _name = name;
    }

    /// <summary>Null for SQLite; a PostgreSQL connection string otherwise.</summary>
    public string? ConnectionString { get; }

    public static async Task<TestDatabase> CreateAsync(string kind)
    {
        if (kind == "sqlite") return new TestDatabase(null, null);
        var server = Environment.GetEnvironmentVariable(PostgresVariable)
            ?? throw new InvalidOperationException($"{PostgresVariable} is not set: run ./run-tests.sh, which starts a PostgreSQL cluster for the tests.");
        var name = "dashboard_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(server))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }
        return new TestDatabase(new NpgsqlConnectionStringBuilder(server) { Database = name }.ToString(), name);
    }

    public async ValueTask DisposeAsync()
    {
        if (_name is null) return;
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresVariable));
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_name} WITH (FORCE)", admin);
        await drop.ExecuteNonQueryAsync();
    }
}
