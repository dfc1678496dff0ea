using Npgsql;

namespace Zovanteer.Tracker.Tests;

/// <summary>
/// Where a test's tracker keeps its data. PostgreSQL comes from the cluster that run-tests.sh starts
/// (ZOVANTEER_TEST_POSTGRES); each tracker gets a database of its own. Without that variable the PostgreSQL
/// tests fail with a message; to leave them out on purpose, filter them: --filter "Store!=PostgreSQL".
/// </summary>
public static class StoreKinds
{
    public const string ConnectionVariable = "ZOVANTEER_TEST_POSTGRES";

    /// <summary>A connection string to a new, empty database.</summary>
    public static async Task<string> NewPostgresDatabaseAsync()
    {
        var admin = Environment.GetEnvironmentVariable(ConnectionVariable);
        if (string.IsNullOrEmpty(admin))
            throw new InvalidOperationException(
                $"{ConnectionVariable} is not set: run ./run-tests.sh, which starts a throw-away PostgreSQL cluster, or leave these " +
                "tests out on purpose with --filter \"Store!=PostgreSQL\".");
        var name = "tracker_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = true }.ToString();
    }
}
