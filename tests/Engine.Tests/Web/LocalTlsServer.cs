/*
 * Answers HTTPS requests on loopback with a fixed 200 reply, so tests can see how a client treats
 * a certificate that no authority vouches for. The constructor makes the certificate in memory,
 * starts listening and leaves an accept loop running in the background. Each connection gets its
 * own task for the handshake, the request headers and the reply. Tests compare against
 * Certificate, which lives until Dispose.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Zovanteer.Engine.Tests.Web;

/// <summary>An HTTPS server on 127.0.0.1 with a self-signed certificate, which no standard check trusts.</summary>
internal sealed class LocalTlsServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port at Start, so Url has the real number only after
    /// that; the constructor starts the listener before anyone can call Url.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public LocalTlsServer()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // The address is listed as a subject alternative name so that it matches the host in Url.
        // What remains for a client to object to is the untrusted chain, not the name.
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        Certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public X509Certificate2 Certificate { get; }

    public string Url(string path) => $"https://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                using var _ = client;
                try
                {
                    using var tls = new SslStream(client.GetStream());
                    await tls.AuthenticateAsServerAsync(Certificate);
                    var buffer = new byte[4096];
                    var head = new StringBuilder();
                    // The blank line that ends the headers may arrive split over several reads, so
                    // the text is gathered until it shows up. A read of 0 means the client closed
                    // first and gets no reply.
                    while (!head.ToString().Contains("\r\n\r\n"))
                    {
                        int read = await tls.ReadAsync(buffer);
                        if (read == 0) return;
                        head.Append(Encoding.ASCII.GetString(buffer, 0, read));
                    }
                    await tls.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 6\r\nConnection: close\r\n\r\nsecure"));
                }
                catch (Exception)
                {
                    // A client that refuses the certificate hangs up during the handshake.
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        Certificate.Dispose();
    }
}
