using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Zovanteer.Tracker.Certificates;

/// <summary>
/// Client side of the trust: validates the tracker's certificate against exactly one CA (custom root trust),
/// with host name checking left to the TLS stack. Nothing is accepted without a valid chain to that CA.
/// </summary>
public static class TrackerTrust
{
    public static X509Certificate2 LoadAuthority(string caPemPath) => X509Certificate2.CreateFromPem(File.ReadAllText(caPemPath));

    public static bool Validate(X509Certificate2 authority, X509Certificate2? certificate, SslPolicyErrors errors)
    {
        if (certificate is null) return false;
        // Name mismatch or a missing certificate are never forgiven; only the unknown root is ours to judge.
        if ((errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != SslPolicyErrors.None) return false;
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(authority);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        return chain.Build(certificate);
    }

    /// <summary>An HTTP handler that trusts exactly the given CA.</summary>
    public static SocketsHttpHandler CreateHandler(string caPemPath)
    {
        var authority = LoadAuthority(caPemPath);
        return new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
                    Validate(authority, certificate as X509Certificate2, errors),
            },
        };
    }
}
