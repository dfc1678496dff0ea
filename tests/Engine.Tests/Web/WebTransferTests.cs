/*
 * Exercises web transfers from start to finish: HTTP replies, form posts, time-outs, refused
 * connections, local files and aborts. Most tests build a transfer, pass it to Run and then
 * compare outcome, status, error and text. Run sends it and steps a headless host until a routine
 * on the runner object has seen it finish, which is how game code would wait for it. The host is
 * created anew for each test case and disposed after it. The abort test polls by itself, since it
 * needs no routine.
 */
using System.Collections;
using System.Diagnostics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Web;

namespace Zovanteer.Engine.Tests.Web;

public sealed class WebTransferTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Runner _runner;

    public WebTransferTests() => _runner = _host.World.CreateObject("runner").Add<Runner>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An empty behaviour that serves as the owner on which Run starts its routine.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    /// <summary>
    /// Writes one line to the list once the transfer is done. The list is how the routine tells Run
    /// to stop stepping, and the line keeps the outcome as it was at that moment.
    /// </summary>
    private static IEnumerator AwaitTransfer(WebTransfer transfer, List<string> seen)
    {
        yield return Wait.Until(() => transfer.IsDone);
        seen.Add($"{transfer.Outcome} {transfer.StatusCode}");
    }

    /// <summary>Sends the transfer and steps frames (with a little real time between them) until a routine sees it done.</summary>
    private WebTransfer Run(WebTransfer transfer, double maxSeconds = 10)
    {
        var seen = new List<string>();
        transfer.Send();
        _runner.StartRoutine(AwaitTransfer(transfer, seen));
        var clock = Stopwatch.StartNew();
        // The routine moves on only when the host steps, while the transfer runs in real time. The
        // short sleep gives the network time to work, so the loop does not burn through thousands
        // of frames.
        while (seen.Count == 0)
        {
            Assert.True(clock.Elapsed.TotalSeconds < maxSeconds, $"The transfer to {transfer.Address} did not finish in {maxSeconds} s.");
            Thread.Sleep(2);
            _host.Step();
        }
        // What the routine saw must still hold now: an outcome or status that changed after IsDone
        // became true would fail here.
        Assert.Equal($"{transfer.Outcome} {transfer.StatusCode}", seen[0]);
        return transfer;
    }

    [Fact]
    public void A_get_reports_status_and_body_once_a_polling_routine_sees_it_done()
    {
        using var server = new LocalHttpServer((request, response) => LocalHttpServer.Reply(response, 200, "hello from " + request.Url!.AbsolutePath));
        var transfer = WebTransfer.Get(server.Url("/greeting"));
        Assert.False(transfer.IsDone);
        Assert.Equal(WebOutcome.Pending, transfer.Outcome);

        Run(transfer);

        Assert.Equal((WebOutcome.Success, 200, null, "hello from /greeting"), (transfer.Outcome, transfer.StatusCode, transfer.Error, transfer.Text));
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    public void An_error_status_is_an_http_error_with_its_code_and_the_body_kept(int status, string reason)
    {
        using var server = new LocalHttpServer((_, response) => LocalHttpServer.Reply(response, status, "{\"why\":\"nope\"}"));

        var transfer = Run(WebTransfer.Get(server.Url("/missing")));

        Assert.Equal(WebOutcome.HttpError, transfer.Outcome);
        Assert.Equal(status, transfer.StatusCode);
        // The error joins code, reason and address, as in "HTTP 404 Not Found from" followed by
        // the URL. The body stays in Text, apart from the error, so a caller can still read the
        // server's explanation.
        Assert.Equal($"HTTP {status} {reason} from {server.Url("/missing")}", transfer.Error);
        Assert.Equal("{\"why\":\"nope\"}", transfer.Text);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_form_post_sends_its_fields_url_encoded_in_order_with_the_chosen_transfer_switches(bool chunked, bool expectContinue)
    {
        using var server = new LocalHttpServer((request, response) => LocalHttpServer.Reply(response, 200, "{\"ServerReturnCode\":0}"));
        // The values cover the encoding's edge cases: "&" and "=" would otherwise split the pair
        // and become %26 and %3D, the space becomes "+", "ü" becomes its two UTF-8 bytes %C3%BC, a
        // number is written as text, and an empty value keeps its name and "=".
        var form = new WebForm().Add("clientApiVersion", "1.2").Add("secretKey", "s&cret=1 ü").Add("gameId", 42).Add("empty", "");
        var transfer = WebTransfer.PostForm(server.Url("/tracker/initialize"), form);
        transfer.UseChunkedTransfer = chunked;
        transfer.UseExpectContinue = expectContinue;
        transfer.TimeoutSeconds = 5;

        Run(transfer);

        Assert.Equal((WebOutcome.Success, "{\"ServerReturnCode\":0}"), (transfer.Outcome, transfer.Text));
        var seen = Assert.Single(server.Seen);
        Assert.Equal(("POST", "/tracker/initialize"), (seen.Method, seen.Path));
        Assert.Equal("application/x-www-form-urlencoded", seen.ContentType);
        Assert.Equal("clientApiVersion=1.2&secretKey=s%26cret%3D1+%C3%BC&gameId=42&empty=", seen.Body);
        Assert.Equal(chunked ? "chunked" : null, seen.TransferEncoding);
        // A chunked request declares no length, which HttpListener reports as -1. Otherwise the
        // length is in bytes, and it equals the character count because the encoded body is pure
        // ASCII.
        Assert.Equal(chunked ? -1 : seen.Body.Length, seen.ContentLength);
        Assert.Equal(expectContinue ? "100-continue" : null, seen.Expect);
    }

    [Fact]
    public void A_reply_slower_than_the_time_out_ends_the_transfer_with_a_time_out_error()
    {
        using var server = new LocalHttpServer(async (_, response) =>
        {
            // The three times must stay in this order: the transfer gives up after 1 s, Run allows
            // 4 s, and the reply comes after 6 s. A transfer that ignored its time-out would fail
            // in Run instead of passing late.
            await Task.Delay(6000);
            await LocalHttpServer.Reply(response, 200, "too late");
        });
        var transfer = WebTransfer.Get(server.Url("/slow"));
        transfer.TimeoutSeconds = 1;

        Run(transfer, maxSeconds: 4);

        // No reply arrived, so the status stays 0 and the text is empty rather than null.
        Assert.Equal((WebOutcome.ConnectionError, 0, ""), (transfer.Outcome, transfer.StatusCode, transfer.Text));
        Assert.Equal($"The request to {server.Url("/slow")} timed out after 1 s.", transfer.Error);
    }

    [Fact]
    public void A_refused_port_is_a_connection_error_that_names_the_address()
    {
        // FreePort has already closed its probe, so nothing listens there and the system refuses
        // the connection at once, without waiting for a time-out.
        string url = $"http://127.0.0.1:{LocalHttpServer.FreePort()}/x";

        var transfer = Run(WebTransfer.PostForm(url, new WebForm().Add("a", "1")));

        Assert.Equal(WebOutcome.ConnectionError, transfer.Outcome);
        Assert.Equal(0, transfer.StatusCode);
        Assert.StartsWith("Cannot reach " + url + ":", transfer.Error);
        Assert.Contains("refused", transfer.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_get_of_a_file_path_reads_the_file_and_a_missing_file_is_an_error_with_its_path()
    {
        string folder = Directory.CreateTempSubdirectory("zov-web-").FullName;
        try
        {
            string path = Path.Combine(folder, "UpgradeData.json");
            File.WriteAllText(path, "{\"Upgrades\":[]}");

            var byPath = Run(WebTransfer.Get(path));
            // The same file is read again through its file URI, so a plain path and a URL must
            // lead to the same content. A successful file read reports status 200, as a web reply
            // would.
            var byUrl = Run(WebTransfer.Get(new Uri(path).AbsoluteUri));
            string missingPath = Path.Combine(folder, "Nothing.json");
            var missing = Run(WebTransfer.Get(missingPath));

            Assert.Equal((WebOutcome.Success, 200, "{\"Upgrades\":[]}"), (byPath.Outcome, byPath.StatusCode, byPath.Text));
            Assert.Equal("{\"Upgrades\":[]}", byUrl.Text);
            Assert.Equal(WebOutcome.ConnectionError, missing.Outcome);
            Assert.Equal("File not found: " + missingPath, missing.Error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_file_that_never_ends_is_read_only_up_to_the_limit_and_then_refused()
    {
        string folder = Directory.CreateTempSubdirectory("zov-web-").FullName;
        try
        {
            string link = Path.Combine(folder, "UpgradeData.json");
            // The device yields zero bytes without end and has no useful length to check
            // beforehand, so the reader has to count as it goes. The limit in the message is 16 ×
            // 1024 × 1024 = 16,777,216 bytes.
            File.CreateSymbolicLink(link, "/dev/zero");
            var endless = Run(WebTransfer.Get(link));
            Assert.Equal(WebOutcome.ConnectionError, endless.Outcome);
            Assert.Contains("larger than 16,777,216 bytes", endless.Error);
        }
        finally
        {
            // Deleting the folder removes the link itself and does not follow it to the device.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Setup_is_fixed_once_sent_and_an_abort_ends_a_transfer_under_way()
    {
        using var server = new LocalHttpServer(async (_, response) =>
        {
            await Task.Delay(3000);
            await LocalHttpServer.Reply(response, 200, "late");
        });
        var transfer = WebTransfer.Get(server.Url("/slow"));
        transfer.Send();
        // Both calls must throw because Send has already run: settings can no longer change, and a
        // transfer can be sent only once.
        Assert.Throws<InvalidOperationException>(() => transfer.TimeoutSeconds = 3);
        Assert.Throws<InvalidOperationException>(() => transfer.Send());

        transfer.Abort();
        // The wait ends after 2 s, before the handler's 3 s delay is over, so a finished transfer
        // here was ended by the abort and not by the reply.
        var clock = Stopwatch.StartNew();
        while (!transfer.IsDone && clock.Elapsed.TotalSeconds < 2) Thread.Sleep(2);

        Assert.Equal(WebOutcome.Aborted, transfer.Outcome);
        // Unsupported schemes and malformed addresses are rejected when the transfer is created,
        // so no Send is needed to find out.
        Assert.Throws<ArgumentException>(() => WebTransfer.Get("ftp://example.org/file"));
        Assert.Throws<ArgumentException>(() => WebTransfer.PostForm("not a url", new WebForm()));
    }
}
