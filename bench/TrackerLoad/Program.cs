/*
 * Measures the tracker from outside its own process, then compares what the store kept with what
 * the replies promised. A short in-process start fills the data folder, child processes are
 * started over it and polled until they answer, and RunAsync then sends each warm-up and measured
 * round through one shared HttpClient. The endpoints are tied together by the players array:
 * initialize replies fill it, and the progress and session bodies read it, so their order matters.
 * Accepted totals build up on the endpoints and are compared with the store's counts only once the
 * children have been killed. The exit code is 0 when they agree and 1 when they differ.
 */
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
//       [--rounds 5] [--postgres "Host=...;Username=...;Database=postgres"] [--processes 2]
var requests = IntOption("--requests", 20_000);
// Each endpoint first gets a warm-up of its own, as many requests as it is measured with by default: the runtime
// compiles a path's code fully only after it ran for a while, and the write paths start cold after the noop.
var warm = IntOption("--warmup", requests);
var connections = IntOption("--connections", 64);
var processes = IntOption("--processes", 1);
// The inner Math.Max keeps the upper bound at 1 or more, because Math.Clamp throws when its
// minimum exceeds its maximum.
var rounds = Math.Clamp(IntOption("--rounds", 5), 1, Math.Max(1, requests)); // every round measures at least one request
var postgresAdmin = Option("--postgres");

var dataDirectory = Path.Combine(Path.GetTempPath(), "zovanteer-tracker-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dataDirectory);
// Null stands for SQLite from here on: it selects the store opened for the final count and leaves
// the children's database variable unset.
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
    // There are as many workers as connections allowed per server, so no request queues in the
    // client for a free connection and adds that wait to its latency. The infinite lifetime keeps
    // connections from being replaced for their age, which would put new TLS handshakes into the
    // figures.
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

    var initializeBody = (int i) =>
        $"{common}&platform=2&environment=3&deviceId=bench-{runId}-{i}&userAge=0&lang=en&deviceModel=Bench&deviceOs=Linux&clientVersion=1.3";
    // Step names cycle through L001 to L999: i = 0 gives L001, i = 998 gives L999 and i = 999
    // gives L001 again. The JSON is escaped because it travels as one form field.
    var progressBody = (int i) => $"{common}&playerId={players[i]}&progress=" +
        Uri.EscapeDataString($$"""[{"stepName":"L{{i % 999 + 1:000}}","stepCount":1,"stepDuration":30,"status":1}]""");
    // The key joins the player id and the request index, so no two requests of a run send the same
    // one.
    var sessionBody = (int i) => $"{common}&playerId={players[i]}&sessionData=" +
        Uri.EscapeDataString($$"""{"impressionDataList":[{"k":"{{players[i]}}_{{i}}","d":30,"i":"{}"}]}""");
    // The order is relied on: noop at index 0 is the base of the ratios, initialize must fill a
    // range of players before the two updates read it, and the final check takes progress from
    // index 2 and session from index 3.
    Endpoint[] endpoints =
    [
        new("noop (the ceiling)", "noop", i => common + "&x=" + i, (_, _) => { }),
        new("initialize", "initialize", initializeBody, (i, body) => players[i] = ReadPlayerId(body)),
        new("updatePlayerProgress", "updatePlayerProgress", progressBody, (_, _) => { }),
        new("updateSessionData", "updateSessionData", sessionBody, (_, _) => { }),
    ];

    foreach (var endpoint in endpoints)
    {
        var warmUp = await RunAsync(endpoint, requests, warm);
        endpoint.Accepted += warmUp.Ok;
        Console.WriteLine($"{"warm-up (" + endpoint.Path + ")",-34} {warmUp.Rate,9:F0} req/s   200s {warmUp.Ok}/{warm}");
    }
    // The measured requests in rounds, each endpoint in turn: how fast this machine runs drifts by tens of percent
    // within a minute, and each endpoint is compared with the no-op of its own round.
    var perRound = requests / rounds;
    var measured = endpoints.Select(_ => new List<Phase>()).ToArray();
    for (var round = 0; round < rounds; round++)
    {
        var line = $"round {round + 1}:";
        for (var e = 0; e < endpoints.Length; e++)
        {
            // All endpoints of a round use the same index range, so the updates find the players
            // that initialize stored moments earlier. With 4,000 per round, round 2 covers 8,000
            // to 11,999.
            var phase = await RunAsync(endpoints[e], round * perRound, perRound);
            endpoints[e].Accepted += phase.Ok;
            measured[e].Add(phase);
            line += e == 0 ? $" noop {phase.Rate:F0}" : $", {endpoints[e].Path} {phase.Rate:F0} ({phase.Rate / measured[0][round].Rate:P0})";
        }
        Console.WriteLine(line);
    }
    for (var e = 0; e < endpoints.Length; e++)
    {
        var latencies = measured[e].SelectMany(p => p.Latencies).Order().ToArray();
        var ratios = e == 0 ? "" : $"   median {Median(measured[e].Select((p, r) => p.Rate / measured[0][r].Rate)):P0} of its round's noop";
        // Percentiles are read by index from the sorted latencies of all rounds together: of
        // 20,000 values, p50 is element 10,000 and p99 element 19,800.
        Console.WriteLine($"{endpoints[e].Title,-22} {Median(measured[e].Select(p => p.Rate)),9:F0} req/s   p50 {latencies[latencies.Length / 2],6:F2} ms   " +
                          $"p99 {latencies[(int)(latencies.Length * 0.99)],6:F2} ms   200s {measured[e].Sum(p => p.Ok)}/{perRound * rounds}{ratios}");
    }
    var progress = endpoints[2].Accepted;
    var session = endpoints[3].Accepted;

    foreach (var (process, _) in trackers)
    {
        // Killing gives the trackers no chance to write anything on the way out, so the count
        // below shows only what they had already handed to the store. Waiting for the exit ensures
        // that none still holds the store when it is opened here.
        process.Kill(entireProcessTree: false);
        await process.WaitForExitAsync();
    }
    // Emptied so that the finally block does not go through the ended processes again.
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

    // Sends requests first to first + count - 1, shared among the workers. An exception in a
    // worker, such as a timeout, comes out of Task.WhenAll and ends the run; a reply other than
    // 200 is merely not counted as accepted.
    async Task<Phase> RunAsync(Endpoint endpoint, int first, int count)
    {
        var latencies = new double[count];
        var ok = 0L;
        // Starts at -1 because Interlocked.Increment returns the new value, so the first worker
        // draws 0. Each n is drawn once, which lets workers write latencies[n] and players[i]
        // without a lock.
        var next = -1;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, connections).Select(worker => Task.Run(async () =>
        {
            // Workers are dealt to the trackers in turn: 64 workers over 2 processes make 32 each.
            var url = trackers[worker % trackers.Count].Url + "/" + endpoint.Path;
            int n;
            while ((n = Interlocked.Increment(ref next)) < count)
            {
                var i = first + n;
                // The latency covers building the body and reading the whole reply, not just the
                // wait for the server.
                var started = Stopwatch.GetTimestamp();
                using var content = new StringContent(endpoint.Body(i), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
                using var response = await http.PostAsync(url, content);
                var text = await response.Content.ReadAsStringAsync();
                latencies[n] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                if (response.StatusCode == HttpStatusCode.OK)
                {
                    Interlocked.Increment(ref ok);
                    endpoint.OnOk(i, text);
                }
            }
        })).ToArray();
        await Task.WhenAll(workers);
        // The rate counts every answered request, accepted or not: 4,000 in half a second is 8,000
        // req/s.
        return new Phase(ok, count / clock.Elapsed.TotalSeconds, latencies);
    }
}
finally
{
    foreach (var (process, _) in trackers)
    {
        try { process.Kill(); } catch (InvalidOperationException) { }
    }
    // Pooled SQLite connections can keep the database file open after the store is disposed, which
    // can block deleting the folder on some systems.
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    try { Directory.Delete(dataDirectory, true); } catch (IOException) { }
}

// Needs at least one value. An even count averages the middle two: 10, 20, 30, 40 gives 25.
static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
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
    // Both redirected streams are read continuously, since a child blocks on writing once a pipe
    // nobody reads is full. Errors are passed on and normal output is dropped.
    process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("tracker: " + e.Data); };
    process.OutputDataReceived += (_, _) => { };
    process.BeginErrorReadLine();
    process.BeginOutputReadLine();
    return process;
}

// A refused connection means the tracker is not listening yet and is tried again; 300 pauses of
// 100 ms make up the 30 s. A child that has exited ends the wait at once.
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
    // CREATE DATABASE takes no parameter for the name, so it is put into the text; it consists of
    // a fixed prefix and hex digits.
    await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
    await command.ExecuteNonQueryAsync();
    return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
}

static int FreePort()
{
    // Port 0 lets the system pick a free port; disposing the listener releases it for the tracker
    // to bind.
    using var listener = new TcpListener(IPAddress.Loopback, 0);
    listener.Start();
    return ((IPEndPoint)listener.LocalEndpoint).Port;
}

int IntOption(string name, int fallback) => Option(name) is { } text ? int.Parse(text) : fallback;

// Returns the argument after the first occurrence of the name, or null when the name is absent or
// comes last.
string? Option(string name)
{
    var index = Array.IndexOf(args, name);
    return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
}

/// <summary>One endpoint the load generator drives: the body of its i-th request, what an accepted reply tells.</summary>
sealed class Endpoint(string title, string path, Func<int, string> body, Action<int, string> onOk)
{
    public string Title { get; } = title;
    public string Path { get; } = path;
    public Func<int, string> Body { get; } = body;
    /// <summary>
    /// Called from several workers at once, so it may touch only what belongs to its own index.
    /// </summary>
    public Action<int, string> OnOk { get; } = onOk;
    /// <summary>Requests answered with 200, warm-up included.</summary>
    public long Accepted { get; set; }
}

/// <summary>One run of an endpoint: accepted requests, requests per second, each request's latency in ms.</summary>
sealed record Phase(long Ok, double Rate, double[] Latencies);
