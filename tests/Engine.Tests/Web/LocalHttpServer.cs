/*
 * Serves real HTTP on loopback, so tests can check what a client sent and choose what it gets
 * back. The constructor binds a free port and starts an accept loop in the background. The loop
 * hands each request to its own task, which records it in Seen and then calls the test's handler;
 * Reply is a ready way for a handler to finish. Requests can overlap, hence the concurrent queue.
 * Dispose closes the listener, which also ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zovanteer.Engine.Tests.Web;

/// <summary>What the server saw of one request.</summary>
internal sealed record SeenRequest(string Method, string Path, string? ContentType, long ContentLength, string? TransferEncoding, string? Expect, string Body);

/// <summary>A real HTTP server on 127.0.0.1 and a free port, answering with the given handler.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<HttpListenerRequest, HttpListenerResponse, Task> _answer;
    private readonly CancellationTokenSource _stop = new();

    public LocalHttpServer(Func<HttpListenerRequest, HttpListenerResponse, Task> answer)
    {
        _answer = answer;
        // FreePort releases its port before Start claims it, so another process can take it in
        // between. Failures of attempts 0 to 4 are retried with a new port and a new listener; a
        // sixth failure reaches the caller.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                _listener.Close();
            }
        }
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    public ConcurrentQueue<SeenRequest> Seen { get; } = new();

    /// <summary>A port that nothing listens on (it was free a moment ago).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static async Task Reply(HttpListenerResponse response, int status, string body)
    {
        response.StatusCode = status;
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        response.ContentType = "text/plain; charset=utf-8";
        // The length counts UTF-8 bytes, not characters: a body of "ü" has Length 1 but needs 2
        // here.
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
        response.Close();
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                var request = context.Request;
                string body;
                // The body is read to its end and queued before the handler runs, so a test that
                // has its reply already finds the request in Seen.
                using (var reader = new StreamReader(request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
                Seen.Enqueue(new SeenRequest(request.HttpMethod, request.Url!.AbsolutePath, request.ContentType, request.ContentLength64,
                    request.Headers["Transfer-Encoding"], request.Headers["Expect"], body));
                try { await _answer(request, context.Response); }
                catch (Exception) { context.Response.Abort(); }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}
