/*
 * Hosts a loopback HTTPS endpoint whose status, body and delay are fixed when StartAsync is
 * called. Only a POST to a single segment below /tracker reaches the handler, which stores the
 * form, counts the request, waits and then replies. Tests point a client at TrackerUrl, trust the
 * authority in Certificates, and afterwards read Requests and Forms.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Zovanteer.Game.Tests.Gm;

/// <summary>
/// A small HTTPS server on 127.0.0.1 that answers every request the same broken way (a status, a body, after
/// a delay), for the client's fault cases; it counts what it was sent.
/// </summary>
internal sealed class FaultServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _requests;

    private FaultServer(WebApplication app, TestCertificates certificates)
    {
        _app = app;
        Certificates = certificates;
    }

    public TestCertificates Certificates { get; }
    public string TrackerUrl { get; private set; } = "";
    public int Requests => Volatile.Read(ref _requests);
    public List<IFormCollection> Forms { get; } = new();

    public static async Task<FaultServer> StartAsync(int status, string body, TimeSpan delay = default, TestCertificates? certificates = null)
    {
        certificates ??= TestCertificates.Create();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several servers can run side by side; the
        // real number is known only after the start.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificates.Server)));
        var app = builder.Build();
        var server = new FaultServer(app, certificates);
        app.MapPost("/tracker/{endpoint}", async (HttpContext http) =>
        {
            var form = await http.Request.ReadFormAsync();
            lock (server.Forms) server.Forms.Add(form);
            // Counted after the form is stored, so a test that sees Requests reach 1 can read
            // Forms[0], but before the delay and reply, so the client may still be waiting at that
            // moment.
            Interlocked.Increment(ref server._requests);
            if (delay > TimeSpan.Zero) await Task.Delay(delay);
            http.Response.StatusCode = status;
            await http.Response.WriteAsync(body);
        });
        await app.StartAsync();
        // The address list holds the bound port only once StartAsync has returned, so this cannot
        // move above it.
        var address = app.Services.GetService(typeof(IServer)) is IServer s ? s.Features.Get<IServerAddressesFeature>()!.Addresses.First() : throw new InvalidOperationException();
        server.TrackerUrl = new Uri(new Uri(address), "/tracker").AbsoluteUri.TrimEnd('/');
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
