using System.Net;
using System.Net.Security;

namespace Zovanteer.Engine.Web;

/// <summary>
/// One HTTP client for the process, so connections are pooled and reused; every connection it opens asks
/// <see cref="ServerCertificateCheck"/> about the server's certificate. Time-outs are per request.
/// </summary>
internal static class SharedHttp
{
    public static HttpClient Client { get; } = Create();

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = static (_, certificate, chain, errors) =>
                    ServerCertificateCheck.Validate(certificate, chain, errors),
            },
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
