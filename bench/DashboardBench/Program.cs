/*
 * Measures how long the tracker's dashboard pages take on a large seeded store, with bare row
 * counts on the same data as a yardstick. The seeder fills the store first, then the tracker
 * starts on it in this process, and one logged-in HTTPS client requests each page in turn.
 * TimeAsync returns sorted durations and Print picks its figures from them by index. A temporary
 * directory serves the whole run and is deleted at the end, also after a failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Zovanteer.Dashboard.Bench;
using Zovanteer.Tracker;
using Zovanteer.Tracker.Certificates;

// Seeds a tracker store, starts the tracker on it and times every dashboard page through HTTPS, beside the
// plain SELECT count(*) of the largest table. Usage:
//   dotnet run -c Release --project bench/DashboardBench -- [--postgres CONN] [--players N] [--progress N] [--sessions N] [--runs N]
string? Option(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
// The fallback applies when the option is absent or stands last; a following word that is not a
// whole number, such as the next option, makes int.Parse throw.
int Number(string name, int fallback) => Option(name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;

var postgres = Option("--postgres");
var plan = new SeedPlan(Number("--players", 100_000), Number("--progress", 5_000_000), Number("--sessions", 1_000_000), Number("--performance", 50_000));
var runs = Number("--runs", 20);
var dataDirectory = Directory.CreateTempSubdirectory("dashboard-bench-").FullName;
Console.WriteLine($"Store: {(postgres is null ? "SQLite " + dataDirectory : "PostgreSQL")}");
try
{
    await Seeder.SeedAsync(plan, dataDirectory, postgres, Console.Out);
    var start = Stopwatch.StartNew();
    await using var server = await TrackerServer.StartAsync(new TrackerOptions
    {
        DataDirectory = dataDirectory, Database = postgres, Quiet = true,
        Limits = new TrackerLimits { RequestsPerSecondPerAddress = 0, RequestsPerSecondPerGame = 0 },
    });
    Console.WriteLine($"First start of the tracker, making the dashboard's summary tables from the seed: {start.Elapsed.TotalSeconds:F1} s");

    var cookies = new CookieContainer();
    var handler = TrackerTrust.CreateHandler(server.CaCertificatePath);
    handler.CookieContainer = cookies;
    // Keeps the login's 302 visible to the check below, and makes a page that redirects fail
    // instead of being timed as another page.
    handler.AllowAutoRedirect = false;
    using var client = new HttpClient(handler);
    var login = await client.GetStringAsync(server.DashboardUrl + "login");
    var formToken = Regex.Match(login, "name=\"__form_token\" value=\"([^\"]+)\"").Groups[1].Value;
    using (var loggedIn = await client.PostAsync(server.DashboardUrl + "login", new FormUrlEncodedContent(
               [new("__form_token", formToken), new("secret", File.ReadAllText(server.DashboardTokenPath).Trim())])))
        if (loggedIn.StatusCode != HttpStatusCode.Redirect) throw new InvalidOperationException("The bench could not log in.");

    // The seeder names players device-1, device-2 and so on by id, so both player pages aim at
    // player 4711, which is seeded only when --players is at least 4711.
    var pages = new[] { "", "levels", "sessions", "devices", "events", "players?q=device-4711", "players?player=4711", "settings" };
    Console.WriteLine($"{runs} runs each after 2 warm-up runs (milliseconds):");
    Console.WriteLine($"{"page",-40} {"median",8} {"p95",8} {"max",8}");
    foreach (var page in pages)
    {
        var times = await TimeAsync(runs, async () =>
        {
            using var response = await client.GetAsync(server.DashboardUrl + page);
            if (response.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException($"/dashboard/{page} answered {(int)response.StatusCode}");
            await response.Content.ReadAsStringAsync();
        });
        Print("/dashboard/" + page, times);
    }

    await using var connection = Seeder.Open(postgres, dataDirectory);
    await connection.OpenAsync();
    foreach (var table in new[] { "progress", "session_entries", "players" })
    {
        long count = 0;
        var times = await TimeAsync(runs, async () =>
        {
            await using var command = connection.CreateCommand();
            command.CommandText = $"SELECT count(*) FROM {table}";
            count = Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
        });
        Print($"count(*) {table} ({count:N0})", times);
    }
}
finally
{
    // Pooled SQLite connections keep the database file open after disposal, which can block the
    // delete on Windows.
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    Directory.Delete(dataDirectory, recursive: true);
}

static async Task<double[]> TimeAsync(int runs, Func<Task> action)
{
    for (var i = 0; i < 2; i++) await action();
    var times = new double[runs];
    for (var i = 0; i < runs; i++)
    {
        var watch = Stopwatch.StartNew();
        await action();
        times[i] = watch.Elapsed.TotalMilliseconds;
    }
    Array.Sort(times);
    return times;
}

// Expects ascending times and at least one of them. With 20 runs the median is index 10, p95 is
// index 19 - 1 = 18 and the maximum is index 19.
static void Print(string name, double[] sorted) => Console.WriteLine(
    $"{name,-40} {sorted[sorted.Length / 2],8:F2} {sorted[(int)Math.Ceiling(sorted.Length * 0.95) - 1],8:F2} {sorted[^1],8:F2}");
