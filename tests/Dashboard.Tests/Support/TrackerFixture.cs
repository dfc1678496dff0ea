/*
 * StartAsync boots the tracker first, then captures its certificate in a real handshake, and only
 * then builds the fixture, whose constructor reads the CA and secret files from the running
 * server's paths. The helpers for players, progress and sessions all go through PostAsync, which
 * adds the common fields and fails the test on any status but 200. Disposal closes the client,
 * then the server, then removes the data folder.
 */
using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using Zovanteer.Tracker;
using Zovanteer.Tracker.Certificates;

namespace Zovanteer.Dashboard.Tests.Support;

/// <summary>
/// A real tracker over HTTPS on 127.0.0.1 in a temporary data folder, a client that trusts exactly its CA, and
/// helpers that post what the game's client posts.
/// </summary>
public sealed class TrackerFixture : IAsyncDisposable
{
    /// <summary>
    /// Deleted by DisposeAsync, even when the caller passed it in, so a restart test has to reuse
    /// the folder before it disposes the first fixture.
    /// </summary>
    private readonly string _dataDirectory;

    private TrackerFixture(TrackerServer server, string dataDirectory, X509Certificate2 serverCertificate)
    {
        Server = server;
        _dataDirectory = dataDirectory;
        ServerCertificate = serverCertificate;
        Http = new HttpClient(TrackerTrust.CreateHandler(server.CaCertificatePath)) { Timeout = TimeSpan.FromSeconds(30) };
        // Trimmed because the text goes out verbatim as secretKey, where a trailing newline from
        // the file would become part of the value.
        Secret = File.ReadAllText(server.DefaultGameSecretPath).Trim();
    }

    public TrackerServer Server { get; }
    public HttpClient Http { get; }
    public string Secret { get; }
    public X509Certificate2 ServerCertificate { get; }

    /// <summary>
    /// Read from disk on each access, unlike Secret, which is read once in the constructor.
    /// </summary>
    public string AdminToken => File.ReadAllText(Server.DashboardTokenPath).Trim();

    /// <param name="dataDirectory">A data folder of a tracker that ran before (a restart); by default a new one.</param>
    public static async Task<TrackerFixture> StartAsync(string? database = null, string? dataDirectory = null)
    {
        dataDirectory ??= Directory.CreateTempSubdirectory("dashboard-test-").FullName;
        var server = await TrackerServer.StartAsync(new TrackerOptions
        {
            DataDirectory = dataDirectory,
            Database = database,
            Quiet = true,
            Limits = new TrackerLimits { RequestsPerSecondPerAddress = 0, RequestsPerSecondPerGame = 0 },
        });
        return new TrackerFixture(server, dataDirectory, await FetchServerCertificateAsync(server));
    }

    /// <summary>The server's own certificate, as seen in a handshake that trusts exactly the tracker's CA.</summary>
    private static async Task<X509Certificate2> FetchServerCertificateAsync(TrackerServer server)
    {
        var authority = TrackerTrust.LoadAuthority(server.CaCertificatePath);
        X509Certificate2? seen = null;
        using var handler = new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
                {
                    var valid = TrackerTrust.Validate(authority, certificate as X509Certificate2, errors);
                    // A copy is kept because the instance handed to the callback belongs to the
                    // connection, which is closed before the fixture uses the certificate.
                    if (valid) seen = new X509Certificate2(certificate!);
                    return valid;
                },
            },
        };
        using var client = new HttpClient(handler);
        // The request only forces a handshake, so its status is not checked. A refused certificate
        // makes GetAsync itself throw.
        using var _ = await client.GetAsync(server.DashboardUrl + "login");
        return seen ?? throw new InvalidOperationException("The tracker's certificate did not validate against its CA.");
    }

    /// <summary>
    /// Caller fields are appended after the three common ones. A repeated key is sent twice rather
    /// than replacing the first.
    /// </summary>
    public async Task<JsonElement> PostAsync(string endpoint, params (string Key, string Value)[] fields)
    {
        var all = new List<KeyValuePair<string, string>> { new("clientApiVersion", "1.2"), new("secretKey", Secret), new("gameId", "1") };
        all.AddRange(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        using var response = await Http.PostAsync(Server.TrackerUrl + "/" + endpoint, new FormUrlEncodedContent(all));
        var body = await response.Content.ReadAsStringAsync();
        // The body is read before this check so that a failure shows what the tracker answered.
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{endpoint} answered {(int)response.StatusCode}: {body}");
        // Clone detaches the element from its JsonDocument, so callers have nothing to dispose.
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    public async Task<JsonElement> InitializeAsync(string deviceId, string model = "Desktop PC") =>
        await PostAsync("initialize", ("platform", "2"), ("environment", "3"), ("deviceId", deviceId), ("userAge", "0"),
            ("lang", "en"), ("deviceModel", model), ("deviceOs", "Linux 6"), ("clientVersion", "1.3"));

    /// <summary>Sends finished steps of one player as the client does: (step name, runs, seconds, status).</summary>
    public Task ProgressAsync(long playerId, params (string Step, int Count, int Seconds, int Status)[] records) =>
        PostAsync("updatePlayerProgress", ("playerId", playerId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("progress", JsonSerializer.Serialize(records.Select(r => new { stepName = r.Step, stepCount = r.Count, stepDuration = r.Seconds, status = r.Status }))));

    /// <summary>
    /// The session data is JSON inside a form field: key "menu" with 5 seconds sends
    /// {"impressionDataList":[{"k":"menu","d":5,"i":"{}"}]}, where i is itself a string, not an
    /// object.
    /// </summary>
    public Task SessionAsync(long playerId, string key, int seconds) =>
        PostAsync("updateSessionData", ("playerId", playerId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("sessionData", JsonSerializer.Serialize(new { impressionDataList = new[] { new { k = key, d = seconds, i = "{}" } } })));

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a folder
        // already removed by another fixture passes quietly. An UnauthorizedAccessException would
        // still surface.
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
