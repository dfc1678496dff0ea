/*
 * Puts the client in front of broken replies, a closed port, certificates it must refuse and a
 * game id of 0, then checks its status, its log and what reached the server. Most tests start a
 * FaultServer, build a GmScene with a connection to it, and step frames until the game's gate
 * opens. That gate, KesGmControllerBase.IsInitialized, is separate from KesGm.IsInitialized: it
 * opens after a failed handshake too, so the status has to be checked as well. The server's
 * request count shows whether anything got past the TLS handshake.
 */
using System.Net;
using System.Net.Sockets;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Gm;

/// <summary>The game starts and the handshake keeps retrying whatever a broken tracker does.</summary>
public class HandshakeFaultTests
{
    /// <summary>
    /// Each row is an HTTP status, a body and a piece of the log line it must cause. The rows fail
    /// at successive checks: HTTP status, JSON parsing, a non-zero return code, an absent one
    /// (reported as -1), playerId, then gameSettings. The fifth row sends the code as the text "0"
    /// and still gets as far as the playerId check, so a number in quotes is accepted there.
    /// </summary>
    public static TheoryData<int, string, string> Faults() => new()
    {
        { 500, "oops", "responseCode: 500" },
        { 200, "<html>not json</html>", "Response CAN NOT be parsed" },
        { 200, """{"ServerReturnCode":7}""", "Server Error! ServerReturnCode: 7 result[\"ServerReturnCode\"] = 7" },
        { 200, """{"playerId":5}""", "Server Error! ServerReturnCode: -1" },
        { 200, """{"ServerReturnCode":"0","playerId":0,"gameSettings":"{}"}""", "\"playerId\" is missing or not a non-zero whole number" },
        { 200, """{"ServerReturnCode":0,"playerId":12}""", "\"gameSettings\" is missing" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_broken_reply_fails_the_handshake_opens_the_gate_offline_and_retries_after_10_s_with_a_longer_timeout(int status, string body, string logged)
    {
        await using var server = await FaultServer.StartAsync(status, body);
        using var scene = new GmScene(connection: Connection(server.TrackerUrl, server.Certificates));
        var statuses = new List<KesGm.InitializationStatus>();
        KesGm.StatusChanged += statuses.Add;

        Assert.True(scene.StepUntil(() => KesGmControllerBase.IsInitialized), "the game's gate did not open");
        Assert.Equal(KesGm.InitializationStatus.Failed, KesGm.Status);
        Assert.False(KesGm.IsInitialized);
        Assert.True(scene.Log.Has(logged), string.Join("\n", scene.Log.Lines));
        Assert.Equal(5, KesGm.LastHandshakeTimeoutSeconds);
        Assert.Equal(1, server.Requests);

        // At a scale of 0.1, ten seconds of scaled time would take 100 real seconds, so a retry
        // that comes soon after the 9.5 s below cannot be waiting on scaled time.
        scene.World.Time.Scale = 0.1f;                       // the retry waits on real time
        scene.Host.RunFor(9.5f);
        Assert.Equal(1, server.Requests);
        // The server counts a request before it replies, so the count alone could be 2 while the
        // second attempt is still running; waiting for Failed too makes the list below complete.
        Assert.True(scene.StepUntil(() => server.Requests == 2 && KesGm.Status == KesGm.InitializationStatus.Failed));
        Assert.Equal(10, KesGm.LastHandshakeTimeoutSeconds);
        // The whole sequence is compared, so a missing, repeated or reordered notice fails. The
        // second attempt reports Initializing and then the retry status before it fails again.
        Assert.Equal(new[] { KesGm.InitializationStatus.Initializing, KesGm.InitializationStatus.Failed,
                             KesGm.InitializationStatus.Initializing, KesGm.InitializationStatus.RetryingToSolveConnectionProblems,
                             KesGm.InitializationStatus.Failed }, statuses);
    }

    [Fact]
    public void A_refused_connection_is_a_failed_handshake_and_the_game_starts()
    {
        int port;
        // Binding to port 0 finds a free port, and disposing the probe closes it again, which
        // leaves a number where nothing is listening and a connection is refused.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var scene = new GmScene(connection: Connection($"https://127.0.0.1:{port}/tracker", null));
        Assert.True(scene.StepUntil(() => KesGmControllerBase.IsInitialized));
        Assert.Equal(KesGm.InitializationStatus.Failed, KesGm.Status);
        Assert.True(scene.Log.Has("Initialization FAILED!"));
    }

    [Fact]
    public async Task A_server_whose_certificate_does_not_chain_to_the_trusted_authority_is_refused()
    {
        await using var server = await FaultServer.StartAsync(200, "{}");
        // A second, unrelated authority is trusted here while the server keeps its own
        // certificate. Requests are counted inside the POST handler, so a count of 0 means the
        // client gave up during TLS, before sending its form.
        using var scene = new GmScene(connection: Connection(server.TrackerUrl, TestCertificates.Create("Other")));
        Assert.True(scene.StepUntil(() => KesGmControllerBase.IsInitialized));
        Assert.Equal(KesGm.InitializationStatus.Failed, KesGm.Status);
        Assert.Equal(0, server.Requests); // nothing, not even the secret, reached it
    }

    [Fact]
    public async Task A_certificate_from_the_trusted_authority_for_another_name_is_refused()
    {
        await using var server = await FaultServer.StartAsync(200, "{}");
        // The port and the trusted authority stay correct, so the host name is the only thing left
        // that can make the check fail.
        string byName = server.TrackerUrl.Replace("127.0.0.1", "localhost", StringComparison.Ordinal); // issued for 127.0.0.1 only
        using var scene = new GmScene(connection: Connection(byName, server.Certificates));
        Assert.True(scene.StepUntil(() => KesGmControllerBase.IsInitialized));
        Assert.Equal(KesGm.InitializationStatus.Failed, KesGm.Status);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public async Task A_game_id_of_0_sends_nothing_and_leaves_the_status_alone()
    {
        await using var server = await FaultServer.StartAsync(500, "");
        // A fixed second of frames is run instead of waiting on a condition, because the expected
        // outcome is that no request is made and the status never leaves NotStarted.
        using var scene = new GmScene(connection: new KesGmConnection { TrackerUrl = server.TrackerUrl, GameId = 0, SecretKey = "s" });
        scene.Host.RunFor(1f);
        Assert.Equal(KesGm.InitializationStatus.NotStarted, KesGm.Status);
        Assert.True(scene.Log.Has("Please change default gameId to a valid value!"));
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public async Task The_form_carries_the_common_fields_first_and_no_advertising_id_on_the_desktop()
    {
        await using var server = await FaultServer.StartAsync(500, "");
        using var scene = new GmScene(connection: Connection(server.TrackerUrl, server.Certificates));
        // Once the count is 1 the form is already in the list, so Forms[0] is there to read; the
        // 500 reply does not matter to this test.
        Assert.True(scene.StepUntil(() => server.Requests == 1 && KesGmControllerBase.IsInitialized));
        var form = server.Forms[0];
        // The comparison covers order and length as well as names, so an added field, such as an
        // advertising id, fails it too.
        Assert.Equal(new[] { "clientApiVersion", "secretKey", "gameId", "platform", "environment", "deviceId", "userAge", "lang", "deviceModel", "deviceOs", "clientVersion" }, form.Keys.ToArray());
        Assert.Equal("1.2", form["clientApiVersion"]);
        Assert.Equal("test-secret", form["secretKey"]);
        Assert.Equal("3", form["environment"]);
        Assert.Equal("1", form["clientVersion"]);
        Assert.False(scene.Log.Lines.Exists(l => l.Line.Contains("test-secret", StringComparison.Ordinal)), "the secret reached the log");
    }

    /// <summary>
    /// A null trust gives an empty authority list, which is enough for the refused port because
    /// that connection ends before any certificate is seen.
    /// </summary>
    internal static KesGmConnection Connection(string url, TestCertificates? trust) => new()
    {
        TrackerUrl = url,
        GameId = 1,
        SecretKey = "test-secret",
        TrustedAuthorities = trust is null ? Array.Empty<System.Security.Cryptography.X509Certificates.X509Certificate2>() : new[] { trust.Authority },
    };
}
