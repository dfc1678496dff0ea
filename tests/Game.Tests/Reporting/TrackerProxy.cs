using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Zovanteer.Game.Tests.Gm;
using Zovanteer.Sdk;
using Zovanteer.Tracker.Certificates;

namespace Zovanteer.Game.Tests.Reporting;

/// <summary>How the proxy treats a request: pass it on to the tracker, or break it in one of the ways a tracker can.</summary>
public enum ProxyFault
{
    None,
    /// <summary>The connection is dropped without a reply.</summary>
    Refuse,
    /// <summary>A reply {"ServerReturnCode":-1} (send again later).</summary>
    MinusOne,
    /// <summary>A 200 reply whose body is not JSON.</summary>
    Garbage,
    /// <summary>A permanent refusal, code 5.</summary>
    Code5,
    /// <summary>The request waits until the test releases it (then is passed on).</summary>
    Hold,
}

/// <summary>
/// An HTTPS proxy on 127.0.0.1 in front of the real tracker: requests go on to the tracker unless the test
/// sets a fault for their endpoint; it keeps what it was sent, per endpoint.
/// </summary>
internal sealed class TrackerProxy : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly HttpClient _tracker;
    private readonly Dictionary<string, ProxyFault> _faults = new();
    private TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _held;
    private int _forwarded;

    private TrackerProxy(WebApplication app, HttpClient tracker, TestCertificates certificates)
    {
        _app = app;
        _tracker = tracker;
        Certificates = certificates;
    }

    public TestCertificates Certificates { get; }
    public string TrackerUrl { get; private set; } = "";
    public List<(string Endpoint, Dictionary<string, string> Form)> Sent { get; } = new();

    /// <summary>Requests waiting to be released.</summary>
    public int HeldRequests => Volatile.Read(ref _held);

    /// <summary>Requests the tracker has answered.</summary>
    public int Forwarded => Volatile.Read(ref _forwarded);

    public static async Task<TrackerProxy> StartAsync(TestTracker target)
    {
        var certificates = TestCertificates.Create("Proxy");
        var tracker = new HttpClient(TrackerTrust.CreateHandler(target.Server.CaCertificatePath)) { Timeout = TimeSpan.FromSeconds(30) };
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificates.Server)));
        var app = builder.Build();
        var proxy = new TrackerProxy(app, tracker, certificates);
        string targetBase = target.Server.TrackerUrl.AbsoluteUri.TrimEnd('/');
        app.MapPost("/tracker/{endpoint}", async (HttpContext http, string endpoint) =>
        {
            var form = await http.Request.ReadFormAsync();
            var fields = form.ToDictionary(f => f.Key, f => f.Value.ToString());
            ProxyFault fault;
            lock (proxy.Sent)
            {
                proxy.Sent.Add((endpoint, fields));
                fault = proxy._faults.GetValueOrDefault(endpoint);
            }
            switch (fault)
            {
                case ProxyFault.Refuse:
                    http.Abort();
                    return;
                case ProxyFault.MinusOne:
                    http.Response.StatusCode = 503;
                    await http.Response.WriteAsync("""{"ServerReturnCode":-1,"message":"try again"}""");
                    return;
                case ProxyFault.Garbage:
                    await http.Response.WriteAsync("<html>gateway</html>");
                    return;
                case ProxyFault.Code5:
                    http.Response.StatusCode = 413;
                    await http.Response.WriteAsync("""{"ServerReturnCode":5,"message":"too large"}""");
                    return;
                case ProxyFault.Hold:
                    Interlocked.Increment(ref proxy._held);
                    await proxy._release.Task;
                    Interlocked.Decrement(ref proxy._held);
                    break;
            }
            using var content = new FormUrlEncodedContent(fields);
            using var reply = await proxy._tracker.PostAsync(targetBase + "/" + endpoint, content);
            string body = await reply.Content.ReadAsStringAsync();
            Interlocked.Increment(ref proxy._forwarded);
            http.Response.StatusCode = (int)reply.StatusCode;
            await http.Response.WriteAsync(body);
        });
        await app.StartAsync();
        string address = app.Services.GetService(typeof(IServer)) is IServer s ? s.Features.Get<IServerAddressesFeature>()!.Addresses.First() : throw new InvalidOperationException();
        proxy.TrackerUrl = new Uri(new Uri(address), "/tracker").AbsoluteUri.TrimEnd('/');
        return proxy;
    }

    /// <summary>A connection through this proxy for game 1 of the tracker.</summary>
    public KesGmConnection Connection(TestTracker target) => new()
    {
        TrackerUrl = TrackerUrl,
        GameId = 1,
        SecretKey = target.Connection.SecretKey,
        TrustedAuthorities = new[] { Certificates.Authority },
    };

    public void SetFault(string endpoint, ProxyFault fault)
    {
        lock (Sent) _faults[endpoint] = fault;
    }

    /// <summary>Lets held requests go on to the tracker.</summary>
    public void Release()
    {
        var release = _release;
        _release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        release.TrySetResult();
    }

    public int Count(string endpoint)
    {
        lock (Sent) return Sent.Count(s => s.Endpoint == endpoint);
    }

    public Dictionary<string, string> Last(string endpoint)
    {
        lock (Sent) return Sent.Last(s => s.Endpoint == endpoint).Form;
    }

    public async ValueTask DisposeAsync()
    {
        _release.TrySetResult();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _tracker.Dispose();
    }
}
