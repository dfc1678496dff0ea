/*
 * Checks which HTTPS certificates a transfer accepts, first by calling the check directly and then
 * with real transfers against a self-signed server. The installed check is static state shared by
 * the whole process, so Dispose uninstalls it after each test case. Fetch drives a transfer
 * without an engine host: it sends and then polls IsDone on the test's thread.
 */
using System.Diagnostics;
using System.Net.Security;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Web;

namespace Zovanteer.Engine.Tests.Web;

public sealed class ServerCertificateCheckTests : IDisposable
{
    public void Dispose() => ServerCertificateCheck.Uninstall();

    [Theory]
    [InlineData(SslPolicyErrors.None, true)]
    [InlineData(SslPolicyErrors.RemoteCertificateNotAvailable, false)]
    [InlineData(SslPolicyErrors.RemoteCertificateNameMismatch, false)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors, false)]
    [InlineData(SslPolicyErrors.RemoteCertificateNameMismatch | SslPolicyErrors.RemoteCertificateChainErrors, false)]
    public void The_standard_check_accepts_exactly_when_there_is_no_policy_error(SslPolicyErrors errors, bool accepted)
    {
        Assert.Equal(accepted, ServerCertificateCheck.Standard(null, null, errors));
    }

    private static WebTransfer Fetch(string url)
    {
        var transfer = WebTransfer.Get(url);
        transfer.TimeoutSeconds = 5;
        transfer.Send();
        var clock = Stopwatch.StartNew();
        while (!transfer.IsDone)
        {
            // The 8 s limit lies above the transfer's own 5 s time-out, so a silent server shows
            // up as a finished transfer with an error, and this assertion fails only when the
            // transfer itself hangs.
            Assert.True(clock.Elapsed.TotalSeconds < 8, "The transfer did not finish.");
            Thread.Sleep(2);
        }
        return transfer;
    }

    [Fact]
    public void Every_https_transfer_goes_through_the_installed_check()
    {
        using var server = new LocalTlsServer();
        ServerCertificateCheck.InstallStandard();

        // The self-signed certificate brings a chain error, and the standard check accepts nothing
        // but None, so the handshake fails before any HTTP status exists.
        var refused = Fetch(server.Url("/a"));
        Assert.Equal(WebOutcome.ConnectionError, refused.Outcome);
        Assert.Contains("certificate", refused.Error, StringComparison.OrdinalIgnoreCase);

        var seenErrors = new List<SslPolicyErrors>();
        ServerCertificateCheck.Install((certificate, _, errors) =>
        {
            // The check may run on a network thread while the test owns the list, hence the lock.
            // Comparing hashes accepts this one certificate in spite of the chain error that is
            // recorded here.
            lock (seenErrors) seenErrors.Add(errors);
            return certificate is not null && certificate.GetCertHashString() == server.Certificate.GetCertHashString();
        });
        var accepted = Fetch(server.Url("/b"));

        Assert.Equal((WebOutcome.Success, 200, "secure"), (accepted.Outcome, accepted.StatusCode, accepted.Text));
        Assert.Contains(SslPolicyErrors.RemoteCertificateChainErrors, seenErrors);
    }

    [Fact]
    public void A_check_that_throws_refuses_and_the_engine_reset_removes_an_installed_check()
    {
        ServerCertificateCheck.Install((_, _, _) => throw new InvalidOperationException("broken check"));
        // None is the value the standard check accepts, so the refusal can only come from the
        // exception. After the reset the same call returns true, which shows that the throwing
        // check is gone.
        Assert.False(ServerCertificateCheck.Validate(null, null, SslPolicyErrors.None));

        EngineStatics.Reset();
        Assert.Null(ServerCertificateCheck.Installed);
        Assert.True(ServerCertificateCheck.Validate(null, null, SslPolicyErrors.None));
    }
}
