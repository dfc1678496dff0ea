using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Zovanteer.Tracker.Certificates;

namespace Zovanteer.Tracker.Tests;

/// <summary>What got a 200 is kept: across a clean restart, and across kill -9 of a tracker process under load.</summary>
public abstract class DurabilityTests
{
    /// <summary>Null for SQLite in the data folder, else a PostgreSQL connection string to a fresh database.</summary>
    protected abstract Task<string?> NewDatabaseAsync();

    [Fact]
    public async Task A_restart_keeps_what_was_written()
    {
        var dir = TrackerHarness.NewDirectory();
        var database = await NewDatabaseAsync();
        try
        {
            long player;
            await using (var t = await TrackerHarness.StartAsync(dir, database))
            {
                player = await t.InitializeAsync("persist-dev");
                await t.PostAsync("updatePlayerProgress", ("playerId", player.ToString()),
                    ("progress", """[{"stepName":"GameStart","stepCount":1,"stepDuration":9,"status":1}]"""));
                await t.PostAsync("updateSessionData", ("playerId", player.ToString()),
                    ("sessionData", $$"""{"impressionDataList":[{"k":"{{player}}_1","d":30,"i":"{}"}]}"""));
                await t.PostAsync("updatePlayerPushAttributes", ("playerId", player.ToString()), ("pushToken", "push-1"));
                await t.Server.Games.SetRemoteSettingsAsync(1, """{"kept":true}""");
            }
            await using var again = await TrackerHarness.StartAsync(dir, database);
            Assert.Equal(player, await again.InitializeAsync("persist-dev"));
            Assert.Equal(9, (await again.Server.Store.ListProgressAsync(player)).Single().StepDuration);
            Assert.Equal([$"{player}_1"], await again.Server.Store.ListSessionKeysAsync(player));
            Assert.Equal("push-1", (await again.Server.Games.FindPlayerAsync(player))!.PushToken);
            Assert.Equal("""{"kept":true}""", (await again.Server.Games.FindGameAsync(1))!.RemoteSettingsJson);
        }
        finally
        {
            TrackerHarness.TryDelete(dir);
        }
    }

    [Fact]
    public async Task Kill_minus_nine_under_load_loses_nothing_that_was_acknowledged()
    {
        var dir = TrackerHarness.NewDirectory();
        var database = await NewDatabaseAsync();
        try
        {
            // Game 1 and a player exist before the external process starts.
            long player;
            string secret;
            await using (var setup = await TrackerHarness.StartAsync(dir, database))
            {
                player = await setup.InitializeAsync("kill-dev");
                secret = setup.Secret;
            }

            var port = FreePort();
            using var process = StartTrackerProcess(dir, database, port);
            var url = $"https://127.0.0.1:{port}/tracker";
            using var http = new HttpClient(TrackerTrust.CreateHandler(Path.Combine(dir, "tracker-ca.pem"))) { Timeout = TimeSpan.FromSeconds(5) };
            await WaitUntilReadyAsync(http, url, process);

            var acknowledged = new ConcurrentBag<string>();
            var sent = 0;
            using var stop = new CancellationTokenSource();
            var senders = Enumerable.Range(0, 16).Select(worker => Task.Run(async () =>
            {
                for (var i = 0; i < 2000 && !stop.IsCancellationRequested; i++)
                {
                    var key = $"{player}_{worker}_{i}";
                    Interlocked.Increment(ref sent);
                    var form = new FormUrlEncodedContent([
                        new("clientApiVersion", "1.2"), new("secretKey", secret), new("gameId", "1"), new("playerId", player.ToString()),
                        new("sessionData", $$"""{"impressionDataList":[{"k":"{{key}}","d":1,"i":"{}"}]}"""),
                    ]);
                    try
                    {
                        using var response = await http.PostAsync(url + "/updateSessionData", form);
                        if (response.StatusCode == HttpStatusCode.OK) acknowledged.Add(key);
                    }
                    catch (HttpRequestException)
                    {
                        return; // the process is gone
                    }
                    catch (TaskCanceledException)
                    {
                        return;
                    }
                }
            })).ToList();

            // Kill in the middle of the load, once a fair number of writes went through.
            var deadline = Stopwatch.StartNew();
            while (acknowledged.Count < 300 && deadline.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(10);
            process.Kill();
            await process.WaitForExitAsync();
            stop.Cancel();
            await Task.WhenAll(senders);
            Assert.True(acknowledged.Count >= 300, $"only {acknowledged.Count} writes were acknowledged before the kill");

            await using var after = await TrackerHarness.StartAsync(dir, database);
            var stored = (await after.Server.Store.ListSessionKeysAsync(player)).ToHashSet();
            var lost = acknowledged.Where(k => !stored.Contains(k)).ToList();
            Assert.True(lost.Count == 0, $"{lost.Count} acknowledged entries were lost, e.g. {lost.FirstOrDefault()}");
            Assert.True(stored.Count <= sent);
        }
        finally
        {
            TrackerHarness.TryDelete(dir);
        }
    }

    private static Process StartTrackerProcess(string dir, string? database, int port)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "zovanteer-tracker.dll"), "--data-dir", dir,
                     "--urls", $"https://127.0.0.1:{port}", "--rate-per-address", "0", "--rate-per-game", "0", "--quiet" })
            start.ArgumentList.Add(arg);
        if (database is not null) start.Environment["ZOVANTEER_TRACKER_DATABASE"] = database;
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task WaitUntilReadyAsync(HttpClient http, string url, Process process)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Assert.False(process.HasExited, "the tracker process ended at start");
            try
            {
                using var reply = await http.PostAsync(url + "/noop", new FormUrlEncodedContent([]));
                if (reply.StatusCode == HttpStatusCode.OK) return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(100);
        }
        Assert.Fail("the tracker process did not answer within 30 s");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

public sealed class SqliteDurabilityTests : DurabilityTests
{
    protected override Task<string?> NewDatabaseAsync() => Task.FromResult<string?>(null);
}

[Trait("Store", "PostgreSQL")]
public sealed class PostgresDurabilityTests : DurabilityTests
{
    protected override async Task<string?> NewDatabaseAsync() => await StoreKinds.NewPostgresDatabaseAsync();
}
