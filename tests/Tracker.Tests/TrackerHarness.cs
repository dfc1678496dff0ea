/*
 * Runs a tracker inside the test process and talks to it as a game client would, with form posts
 * over HTTPS. StartAsync brings the server up before the private constructor builds the client,
 * because the client's trust and the default secret come from files whose paths the server
 * supplies. Requests pass from InitializeAsync or PostAsync through PostAsGameAsync, which adds
 * the common fields, to PostRawAsync, which sends them and wraps the answer in a Reply.
 */
using System.Net;
using System.Text.Json;
using Zovanteer.Tracker.Certificates;

namespace Zovanteer.Tracker.Tests;

/// <summary>A real tracker on 127.0.0.1 over HTTPS in a temporary data folder, and a client that trusts its CA.</summary>
public sealed class TrackerHarness : IAsyncDisposable
{
    private TrackerHarness(TrackerServer server, string dataDirectory, bool ownsDirectory, string? secret)
    {
        Server = server;
        DataDirectory = dataDirectory;
        _ownsDirectory = ownsDirectory;
        Http = new HttpClient(TrackerTrust.CreateHandler(server.CaCertificatePath)) { Timeout = TimeSpan.FromSeconds(30) };
        // Trim drops a line break at the end of the file, which would otherwise be posted as part
        // of the secret.
        Secret = secret ?? File.ReadAllText(server.DefaultGameSecretPath).Trim();
    }

    private readonly bool _ownsDirectory;

    public TrackerServer Server { get; }
    public string DataDirectory { get; }
    public HttpClient Http { get; }
    /// <summary>The secret of game 1.</summary>
    public string Secret { get; }

    /// <summary>
    /// Used when StartAsync gets no limits: a harness posts from one address and mostly as one
    /// game, so a test's burst of requests would count against the same limit.
    /// </summary>
    public static readonly TrackerLimits NoRateLimits = new() { RequestsPerSecondPerAddress = 0, RequestsPerSecondPerGame = 0, QualityCacheSeconds = 0 };

    public static async Task<TrackerHarness> StartAsync(string? dataDirectory = null, string? database = null, TrackerLimits? limits = null,
        string? secret = null)
    {
        // Must be read before the next line fills in dataDirectory; afterwards a directory passed
        // in and one made here look the same.
        var owns = dataDirectory is null;
        dataDirectory ??= NewDirectory();
        var server = await TrackerServer.StartAsync(new TrackerOptions
        {
            DataDirectory = dataDirectory,
            Database = database,
            Quiet = true,
            Limits = limits ?? NoRateLimits,
        });
        return new TrackerHarness(server, dataDirectory, owns, secret);
    }

    public static string NewDirectory()
    {
        var path = Path.Combine(Path.GetTempPath(), "zovanteer-tracker-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Posts a form to an endpoint with the common fields of game 1 first.</summary>
    public Task<Reply> PostAsync(string endpoint, params (string Key, string Value)[] fields)
        => PostAsGameAsync(endpoint, 1, Secret, fields);

    public async Task<Reply> PostAsGameAsync(string endpoint, int gameId, string secret, params (string Key, string Value)[] fields)
    {
        var all = new List<KeyValuePair<string, string>>
        {
            new("clientApiVersion", "1.2"), new("secretKey", secret), new("gameId", gameId.ToString()),
        };
        all.AddRange(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        return await PostRawAsync(endpoint, new FormUrlEncodedContent(all));
    }

    public async Task<Reply> PostRawAsync(string endpoint, HttpContent content)
    {
        using var response = await Http.PostAsync(Server.TrackerUrl + "/" + endpoint, content);
        var body = await response.Content.ReadAsStringAsync();
        return new Reply(response.StatusCode, body, response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>The handshake of a device; returns its player id.</summary>
    public async Task<long> InitializeAsync(string deviceId, string model = "Pixel 7")
    {
        var reply = await PostAsync("initialize", ("platform", "2"), ("environment", "3"), ("deviceId", deviceId), ("userAge", "0"),
            ("lang", "en"), ("deviceModel", model), ("deviceOs", "Linux 6"), ("clientVersion", "1.3"));
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        return reply.Json.GetProperty("playerId").GetInt64();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        // Runs after the server has stopped, so that its files are released first; a directory
        // passed in is left to the caller.
        if (_ownsDirectory) TryDelete(DataDirectory);
    }

    public static void TryDelete(string directory)
    {
        // A file still in use must not fail a test that has passed. DirectoryNotFoundException is
        // an IOException too, so a directory already gone is accepted.
        try { Directory.Delete(directory, recursive: true); }
        catch (IOException) { }
    }
}

public sealed record Reply(HttpStatusCode Status, string Body, string? MediaType = null)
{
    /// <summary>
    /// Parsed on construction, so a body that is not JSON throws out of PostRawAsync, whatever the
    /// status. Clone makes the element independent of its JsonDocument.
    /// </summary>
    public JsonElement Json { get; } = JsonDocument.Parse(Body).RootElement.Clone();
    public int Code => Json.GetProperty("ServerReturnCode").GetInt32();
}
