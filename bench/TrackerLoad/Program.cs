using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;
using Zovanteer.Tracker;
using Zovanteer.Tracker.Certificates;
using Zovanteer.Tracker.Storage;

// Load generator of the tracker: starts tracker processes on loopback, drives each endpoint with many keep-alive
// HTTPS connections, prints requests per second and latency percentiles, then checks the database count
// against the accepted requests.
//   dotnet run -c Release --project bench/TrackerLoad -- [--requests N] [--warmup N] [--connections 64]
//       [--postgres "Host=...;Username=...;Database=postgres"] [--processes 2]
var requests = IntOption("--requests", 20_000);
// Each endpoint first gets a warm-up of its own, as many requests as it is measured with by default: the runtime
// compiles a path's code fully only after it ran for a while, and the write paths start cold after the noop.
var warm = IntOption("--warmup", requests);
var connections = IntOption("--connections", 64);
var processes = IntOption("--processes", 1);
var postgresAdmin = Option("--postgres");

var dataDirectory = Path.Combine(Path.GetTempPath(), "zovanteer-tracker-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dataDirectory);
string? database = postgresAdmin is null ? null : await NewPostgresDatabaseAsync(postgresAdmin);
Console.WriteLine($"Store: {(database is null ? "SQLite" : "PostgreSQL")}, {processes} tracker process(es), {connections} connections, " +
                  $"{requests} requests per endpoint after a warm-up of {warm}");

// The default game, its secret and the CA exist before the processes share the data folder.
await using (var setup = await TrackerServer.StartAsync(new TrackerOptions { DataDirectory = dataDirectory, Database = database, Quiet = true })) { }
var secret = File.ReadAllText(Path.Combine(dataDirectory, TrackerServer.DefaultSecretFileName)).Trim();

var trackers = new List<(Process Process, string Url)>();
try
{
    for (var i = 0; i < processes; i++)
    {
        var port = FreePort();
        trackers.Add((StartTracker(dataDirectory, database, port), $"https://127.0.0.1:{port}/tracker"));
    }
    using var http = new HttpClient(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = connections,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        SslOptions = TrackerTrustOptions(Path.Combine(dataDirectory, "tracker-ca.pem")),
    }) { Timeout = TimeSpan.FromSeconds(30) };
    foreach (var (process, url) in trackers) await WaitReadyAsync(http, url, process);

    var common = $"clientApiVersion=1.2&secretKey={secret}&gameId=1";
    // The warm-ups use other players and keys; they are counted in the check at the end.
    var players = new long[requests + warm];
    var runId = Guid.NewGuid().ToString("N")[..8];

    await RunAsync("warm-up (noop)", "noop", i => common + "&x=" + i, (_, _) => { }, requests, warm);
    await RunAsync("noop (the ceiling)", "noop", i => common + "&x=" + i, (_, _) => { }, 0, requests);
    var initializeBody = (int i) =>
        $"{common}&platform=2&environment=3&deviceId=bench-{runId}-{i}&userAge=0&lang=en&deviceModel=Bench&deviceOs=Linux&clientVersion=1.3";
    await RunAsync("warm-up (initialize)", "initialize", initializeBody, (i, body) => players[i] = ReadPlayerId(body), requests, warm);
    await RunAsync("initialize", "initialize", initializeBody, (i, body) => players[i] = ReadPlayerId(body), 0, requests);
    var progressBody = (int i) => $"{common}&playerId={players[i]}&progress=" +
        Uri.EscapeDataString($$"""[{"stepName":"L{{i % 999 + 1:000}}","stepCount":1,"stepDuration":30,"status":1}]""");
    var progress = await RunAsync("warm-up (progress)", "updatePlayerProgress", progressBody, (_, _) => { }, requests, warm)
        + await RunAsync("updatePlayerProgress", "updatePlayerProgress", progressBody, (_, _) => { }, 0, requests);
    var sessionBody = (int i) => $"{common}&playerId={players[i]}&sessionData=" +
        Uri.EscapeDataString($$"""{"impressionDataList":[{"k":"{{players[i]}}_{{i}}","d":30,"i":"{}"}]}""");
    var session = await RunAsync("warm-up (session)", "updateSessionData", sessionBody, (_, _) => { }, requests, warm)
        + await RunAsync("updateSessionData", "updateSessionData", sessionBody, (_, _) => { }, 0, requests);

    foreach (var (process, _) in trackers)
    {
        process.Kill(entireProcessTree: false);
        await process.WaitForExitAsync();
    }
    trackers.Clear();

    await using ITrackerStore store = database is null
        ? new SqliteTrackerStore(Path.Combine(dataDirectory, TrackerServer.SqliteFileName))
        : new PostgresTrackerStore(database);
    await store.OpenAsync();
    var counts = await store.CountAsync(1);
    var initialized = players.Count(p => p != 0);
    Console.WriteLine($"Database after the run (trackers killed with SIGKILL): players {counts.Players} (accepted {initialized}), " +
                      $"progress steps {counts.ProgressStepCount} (accepted {progress}), session entries {counts.SessionEntries} (accepted {session})");
    var exact = counts.Players == initialized && counts.ProgressStepCount == progress && counts.SessionEntries == session;
    Console.WriteLine(exact ? "Counts match the accepted requests exactly." : "COUNTS DIFFER from the accepted requests.");
    return exact ? 0 : 1;

    async Task<long> RunAsync(string title, string endpoint, Func<int, string> body, Action<int, string> onOk, int first, int count)
    {
        if (count == 0) return 0;
        var latencies = new double[count];
        var ok = 0L;
        var next = -1;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, connections).Select(worker => Task.Run(async () =>
        {
            var url = trackers[worker % trackers.Count].Url + "/" + endpoint;
            int n;
            while ((n = Interlocked.Increment(ref next)) < count)
            {
                var i = first + n;
                var started = Stopwatch.GetTimestamp();
                using var content = new StringContent(body(i), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
                using var response = await http.PostAsync(url, content);
                var text = await response.Content.ReadAsStringAsync();
                latencies[n] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                if (response.StatusCode == HttpStatusCode.OK)
                {
                    Interlocked.Increment(ref ok);
                    onOk(i, text);
                }
            }
        })).ToArray();
        await Task.WhenAll(workers);
        var seconds = clock.Elapsed.TotalSeconds;
        Array.Sort(latencies);
        Console.WriteLine($"{title,-22} {count / seconds,9:F0} req/s   p50 {latencies[count / 2],6:F2} ms   " +
                          $"p99 {latencies[(int)(count * 0.99)],6:F2} ms   200s {ok}/{count}");
        return ok;
    }
}
finally
{
    foreach (var (process, _) in trackers)
    {
        try { process.Kill(); } catch (InvalidOperationException) { }
    }
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    try { Directory.Delete(dataDirectory, true); } catch (IOException) { }
}

static long ReadPlayerId(string body)
{
    using var json = System.Text.Json.JsonDocument.Parse(body);
    return json.RootElement.GetProperty("playerId").GetInt64();
}

static System.Net.Security.SslClientAuthenticationOptions TrackerTrustOptions(string caPath)
{
    var authority = TrackerTrust.LoadAuthority(caPath);
    return new() { RemoteCertificateValidationCallback = (_, c, _, e) => TrackerTrust.Validate(authority, c as System.Security.Cryptography.X509Certificates.X509Certificate2, e) };
}

static Process StartTracker(string dataDirectory, string? database, int port)
{
    var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "zovanteer-tracker.dll"), "--data-dir", dataDirectory,
                 "--urls", $"https://127.0.0.1:{port}", "--rate-per-address", "0", "--rate-per-game", "0", "--quiet" })
        start.ArgumentList.Add(arg);
    if (database is not null) start.Environment["ZOVANTEER_TRACKER_DATABASE"] = database;
    var process = Process.Start(start)!;
    process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("tracker: " + e.Data); };
    process.OutputDataReceived += (_, _) => { };
    process.BeginErrorReadLine();
    process.BeginOutputReadLine();
    return process;
}

static async Task WaitReadyAsync(HttpClient http, string url, Process process)
{
    for (var attempt = 0; attempt < 300; attempt++)
    {
        if (process.HasExited) throw new InvalidOperationException("A tracker process ended at start.");
        try
        {
            using var reply = await http.PostAsync(url + "/noop", new FormUrlEncodedContent([]));
            if (reply.IsSuccessStatusCode) return;
        }
        catch (HttpRequestException) { }
        await Task.Delay(100);
    }
    throw new TimeoutException("A tracker process did not answer within 30 s.");
}

static async Task<string> NewPostgresDatabaseAsync(string admin)
{
    var name = "tracker_bench_" + Guid.NewGuid().ToString("N")[..12];
    await using var connection = new NpgsqlConnection(admin);
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
    await command.ExecuteNonQueryAsync();
    return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
}

static int FreePort()
{
    using var listener = new TcpListener(IPAddress.Loopback, 0);
    listener.Start();
    return ((IPEndPoint)listener.LocalEndpoint).Port;
}

int IntOption(string name, int fallback) => Option(name) is { } text ? int.Parse(text) : fallback;

string? Option(string name)
{
    var index = Array.IndexOf(args, name);
    return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
}
