/*
 * Builds a small certificate chain in memory for tests that need TLS on the loopback address.
 * Create makes a self-signed authority, uses it to sign a server certificate, and returns both
 * through the private constructor. The signing key is disposed when Create returns, so no further
 * certificate can be issued under the same authority.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Zovanteer.Game.Tests.Gm;

/// <summary>A throw-away certificate authority and a server certificate it issues for 127.0.0.1.</summary>
internal sealed class TestCertificates
{
    private TestCertificates(X509Certificate2 authority, X509Certificate2 server)
    {
        Authority = authority;
        Server = server;
    }

    /// <summary>The authority's public certificate (what a client trusts).</summary>
    public X509Certificate2 Authority { get; }

    /// <summary>The server's certificate with its private key.</summary>
    public X509Certificate2 Server { get; }

    public static TestCertificates Create(string name = "Test")
    {
        using var caKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var caRequest = new CertificateRequest($"CN={name} CA", caKey, HashAlgorithmName.SHA256);
        // Marks the certificate as an authority; without this a chain built through it is
        // rejected. The path length of 0 is ignored because the flag before it is false.
        caRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        caRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        using var ca = caRequest.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));

        using var serverKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", serverKey, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // Clients that connect by address match it against this IP entry.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // The object identifier is the standard one for TLS server authentication.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        byte[] serial = RandomNumberGenerator.GetBytes(8);
        // The validity must lie inside the authority's, or Create throws: one hour back and 7 days
        // ahead fit within one day back and 30 ahead.
        using var issued = request.Create(ca, DateTimeOffset.UtcNow.AddHours(-1), DateTimeOffset.UtcNow.AddDays(7), serial);
        // The issued certificate holds the public key alone, and a server needs the private key
        // for the handshake.
        using var withKey = issued.CopyWithPrivateKey(serverKey);
        // Exporting and loading again gives a certificate that does not depend on serverKey or
        // withKey, which are disposed on return.
        var server = X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pkcs12), null);
        // The Cert format leaves out the private key, so clients receive the public part alone.
        var authority = X509CertificateLoader.LoadCertificate(ca.Export(X509ContentType.Cert));
        return new TestCertificates(authority, server);
    }
}
