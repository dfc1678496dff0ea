/*
 * Runs a tracker inside the test process for handshake tests: StartAsync brings the server up on a
 * fresh temporary folder, and only then does the private constructor read the secret file and CA
 * certificate it needs for a client Connection to game 1.
 */
using Zovanteer.Sdk;
using Zovanteer.Tracker;

namespace Zovanteer.Game.Tests.Gm;

/// <summary>The real tracker in this process over HTTPS on 127.0.0.1, with its data in a folder of its own.</summary>
internal sealed class TestTracker : IAsyncDisposable
{
    private TestTracker(TrackerServer server, string folder)
    {
        Server = server;
        Folder = folder;
        Connection = new KesGmConnection
        {
            TrackerUrl = server.TrackerUrl.AbsoluteUri.TrimEnd('/'),
            GameId = 1,
            SecretKey = File.ReadAllText(server.DefaultGameSecretPath).Trim(),
            TrustedAuthorities = new[] { Engine.Web.ServerCertificateCheck.LoadAuthority(server.CaCertificatePath) },
        };
    }

    public TrackerServer Server { get; }
    public string Folder { get; }
    public KesGmConnection Connection { get; }
    public GameAdministration Games => Server.Games;

    public static async Task<TestTracker> StartAsync()
    {
        string folder = Directory.CreateTempSubdirectory("zov-tracker").FullName;
        var server = await TrackerServer.StartAsync(new TrackerOptions { DataDirectory = folder, Quiet = true });
        return new TestTracker(server, folder);
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops before its folder is deleted, since it may still hold files there; an
        // IOException from the delete is swallowed so that leftover files cannot fail a finished
        // test.
        await Server.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
