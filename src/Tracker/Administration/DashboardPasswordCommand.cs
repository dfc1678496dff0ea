/*
 * Sets one dashboard login's password directly in the configured database, PostgreSQL or the
 * SQLite file. It checks the user name, opens the tracker's store and then the dashboard's, and
 * only then asks for the password, so a database that cannot be opened is reported before anyone
 * types.
 */
using System.Text;
using Zovanteer.Tracker.Dashboard.Security;
using Zovanteer.Tracker.Hosting;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Tracker.Administration;

/// <summary>
/// `zovanteer-tracker dashboard password USER`: sets a dashboard login's password, read from standard input
/// (never from the command line, where other users of the machine could see it). Only its hash is stored.
/// </summary>
internal static class DashboardPasswordCommand
{
    public static async Task RunAsync(TrackerOptions options, string userName, TextWriter output)
    {
        if (!AdminCredentials.IsValidUserName(userName))
            throw new ArgumentException("A user name is 1 to 64 letters, digits, '.', '-' or '_'.");
        var dataDirectory = Path.GetFullPath(options.DataDirectory);
        await using ITrackerStore store = options.Database is { } connectionString
            ? new PostgresTrackerStore(connectionString)
            : new SqliteTrackerStore(Path.Combine(dataDirectory, TrackerServer.SqliteFileName));
        // SQLite needs its folder to exist before the store opens its file there.
        if (options.Database is null) OwnerOnlyFile.EnsureDirectory(dataDirectory);
        await store.OpenAsync();
        await using var dashboard = await DashboardHosting.OpenAsync(options, dataDirectory, CancellationToken.None);

        var password = ReadPassword(output);
        await new AdminCredentials(dashboard.Store).SetPasswordAsync(userName, password);
        await output.WriteLineAsync($"The dashboard password of {userName} is set.");
    }

    private static string ReadPassword(TextWriter output)
    {
        // Piped input gives its first line only; an empty input gives an empty password.
        if (Console.IsInputRedirected) return Console.In.ReadLine()?.TrimEnd('\r') ?? "";
        output.Write("Password (not shown): ");
        output.Flush();
        var password = new StringBuilder();
        // Intercepting each key keeps it off the screen.
        for (var key = Console.ReadKey(intercept: true); key.Key != ConsoleKey.Enter; key = Console.ReadKey(intercept: true))
        {
            // Backspace on an empty password falls through to the next test and is dropped there
            // as a control character.
            if (key.Key == ConsoleKey.Backspace && password.Length > 0) password.Length--;
            else if (!char.IsControl(key.KeyChar)) password.Append(key.KeyChar);
        }
        output.WriteLine();
        return password.ToString();
    }
}
