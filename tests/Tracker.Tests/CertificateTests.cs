/*
 * Starts real tracker servers on data folders and checks what they create, whom they let connect
 * and what they refuse. The certificate tests cover the files of a fresh folder, the TLS trust of
 * clients, a restart on the same folder and bad listen addresses. The database tests put an
 * unusable file in place before the start and compare its bytes afterwards. Where a test makes its
 * own folder, it deletes it in a finally block, after the servers using it have been disposed.
 */
using System.Net;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;

namespace Zovanteer.Tracker.Tests;

/// <summary>The local CA: made once, keys owner-only, trusted only by clients that trust exactly it.</summary>
public sealed class CertificateTests
{
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_fresh_data_folder_gets_a_ca_owner_only_keys_and_the_default_games_secret()
    {
        await using var t = await TrackerHarness.StartAsync();
        var dir = t.DataDirectory;
        Assert.Equal(Path.Combine(dir, "tracker-ca.pem"), t.Server.CaCertificatePath);
        Assert.Equal(Path.Combine(dir, "game-1.secret"), t.Server.DefaultGameSecretPath);
        foreach (var secretFile in new[] { "tracker-ca.key", "tracker-server.key", "game-1.secret" })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, secretFile)));

        var ca = X509Certificate2.CreateFromPem(File.ReadAllText(t.Server.CaCertificatePath));
        // Single also fails when the basic constraints extension is missing or present twice.
        Assert.True(ca.Extensions.OfType<X509BasicConstraintsExtension>().Single().CertificateAuthority);
        Assert.Equal(1, (await t.Server.Games.ListGamesAsync()).Single().Id);
        // Code 0 from a real request shows that the new certificate, the default game and its
        // secret work together.
        Assert.Equal(0, (await t.PostAsync("initialize", ("deviceId", "cert-dev"))).Code);
        Assert.Equal("127.0.0.1", t.Server.TrackerUrl.Host);
        Assert.Equal("/tracker", t.Server.TrackerUrl.AbsolutePath);
    }

    [Fact]
    public async Task A_client_that_does_not_trust_the_ca_cannot_connect_and_another_ca_is_not_enough()
    {
        await using var t = await TrackerHarness.StartAsync();
        using var plain = new HttpClient();
        var failure = await Assert.ThrowsAsync<HttpRequestException>(() => plain.PostAsync(t.Server.TrackerUrl + "/noop", new StringContent("")));
        // The inner exception shows that the TLS handshake failed; a server that was not listening
        // would also raise HttpRequestException, but with another cause.
        Assert.IsType<AuthenticationException>(failure.InnerException);

        // A second server has its own folder and so its own CA. A client trusting that one must
        // still be turned away, so trust is tied to one certificate and not to trackers in
        // general.
        await using var other = await TrackerHarness.StartAsync();
        using var wrongTrust = new HttpClient(Certificates.TrackerTrust.CreateHandler(other.Server.CaCertificatePath));
        await Assert.ThrowsAsync<HttpRequestException>(() => wrongTrust.PostAsync(t.Server.TrackerUrl + "/noop", new StringContent("")));
    }

    [Fact]
    public async Task A_restart_keeps_the_ca_the_secret_and_the_players()
    {
        var dir = TrackerHarness.NewDirectory();
        try
        {
            string caPem;
            long player;
            // The block disposes the first server before the second opens the same folder.
            await using (var first = await TrackerHarness.StartAsync(dir))
            {
                caPem = File.ReadAllText(first.Server.CaCertificatePath);
                player = await first.InitializeAsync("restart-dev");
            }
            await using var second = await TrackerHarness.StartAsync(dir);
            Assert.Equal(caPem, File.ReadAllText(second.Server.CaCertificatePath));
            // The same device must get its old player id back, which shows that the database was
            // reused; the single game below shows that the default one was not added again.
            Assert.Equal(player, await second.InitializeAsync("restart-dev"));
            Assert.Single(await second.Server.Games.ListGamesAsync());
        }
        finally
        {
            TrackerHarness.TryDelete(dir);
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:0", "HTTPS only")]
    [InlineData("https://127.0.0.1:0/other", "under /tracker")]
    [InlineData("https://example.invalid:5443", "IP address")]
    public async Task Bad_listen_addresses_are_refused_with_a_clear_message(string urls, string expected)
    {
        var failure = await Assert.ThrowsAsync<TrackerStartupException>(() => TrackerServer.StartAsync(new TrackerOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "never-made-" + Guid.NewGuid().ToString("N")),
            Urls = urls,
        }));
        Assert.Contains(expected, failure.Message);
    }
}

/// <summary>The SQLite file: refused when damaged, never replaced.</summary>
public sealed class SqliteFileTests
{
    [Theory]
    [InlineData("garbage")]
    [InlineData("foreign")]
    public async Task A_damaged_or_foreign_database_file_is_refused_and_left_untouched(string kind)
    {
        var dir = TrackerHarness.NewDirectory();
        try
        {
            var path = Path.Combine(dir, "tracker.db");
            if (kind == "garbage")
            {
                // Plain text lacks the SQLite file header, so it cannot be opened as a database;
                // the padding makes it longer than that 100-byte header.
                await File.WriteAllTextAsync(path, "this is not a database, but it is somebody's file " + new string('x', 5000));
            }
            else
            {
                // This case is a valid SQLite file with somebody else's table, so only a look at
                // its contents can tell it apart. Pooling is off so that disposing the connection
                // really closes the file before its bytes are read.
                await using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=false");
                await c.OpenAsync();
                await using var cmd = c.CreateCommand();
                cmd.CommandText = "CREATE TABLE notes (text TEXT)";
                await cmd.ExecuteNonQueryAsync();
            }
            var before = await File.ReadAllBytesAsync(path);

            var failure = await Assert.ThrowsAsync<TrackerStartupException>(() => TrackerHarness.StartAsync(dir));
            // The message must name the file, so that the reader knows which one to move or
            // repair.
            Assert.Contains(path, failure.Message);
            Assert.Contains("left untouched", failure.Message);
            Assert.Equal(before, await File.ReadAllBytesAsync(path));
        }
        finally
        {
            TrackerHarness.TryDelete(dir);
        }
    }
}
