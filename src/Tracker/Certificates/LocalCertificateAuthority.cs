/*
 * Provides a server certificate together with its private key, either signed by a local CA kept in
 * the data folder or loaded from a path the deployment names. The local route loads or makes the
 * CA first, because the stored server certificate is reused only if it chains to that CA;
 * otherwise a new one is signed and stored. The files on disk are the only state kept between
 * calls. File and cryptography errors are turned into TrackerStartupException, with a text that
 * names what to repair.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Zovanteer.Tracker.Certificates;

/// <summary>
/// The tracker's own certificate authority in its data folder: made on first start (tracker-ca.pem, with its
/// key in tracker-ca.key), it signs a server certificate for localhost, 127.0.0.1 and ::1 (tracker-server.pem
/// and .key), renewed when it nears its end. Clients trust exactly this CA. Keys are readable by the owner only.
/// </summary>
public static class LocalCertificateAuthority
{
    public const string CaCertificateFile = "tracker-ca.pem";
    private const string CaKeyFile = "tracker-ca.key";
    private const string ServerCertificateFile = "tracker-server.pem";
    private const string ServerKeyFile = "tracker-server.key";

    /// <summary>Returns the server certificate with its key, making the CA and the certificate when needed.</summary>
    public static X509Certificate2 EnsureServerCertificate(string dataDirectory, out bool madeNewAuthority)
    {
        var caPath = Path.Combine(dataDirectory, CaCertificateFile);
        var caKeyPath = Path.Combine(dataDirectory, CaKeyFile);
        var serverPath = Path.Combine(dataDirectory, ServerCertificateFile);
        var serverKeyPath = Path.Combine(dataDirectory, ServerKeyFile);
        try
        {
            madeNewAuthority = false;
            X509Certificate2 ca;
            // A CA certificate without its key cannot sign, so a missing half counts as no CA and
            // a whole new pair is made.
            if (File.Exists(caPath) && File.Exists(caKeyPath))
            {
                ca = X509Certificate2.CreateFromPem(File.ReadAllText(caPath), File.ReadAllText(caKeyPath));
                // NotAfter is in local time, hence DateTime.Now. A CA with 29 days left stops the
                // start instead of being replaced quietly, because clients trust this exact CA and
                // would refuse certificates signed by a new one.
                if (ca.NotAfter < DateTime.Now.AddDays(30))
                    throw new TrackerStartupException(
                        $"The tracker's local CA {caPath} expires on {ca.NotAfter:yyyy-MM-dd}. Delete {caPath} and {caKeyPath} " +
                        "to make a new one (clients must then trust the new tracker-ca.pem).");
            }
            else
            {
                ca = MakeAuthority(caPath, caKeyPath);
                madeNewAuthority = true;
            }

            // A CA made just now cannot have signed a stored server certificate, so the files are
            // not even looked at.
            if (!madeNewAuthority && File.Exists(serverPath) && File.Exists(serverKeyPath))
            {
                var existing = X509Certificate2.CreateFromPem(File.ReadAllText(serverPath), File.ReadAllText(serverKeyPath));
                // Renewal needs no action by clients, as they trust the CA and not this
                // certificate: a two-year one is reused for about 23 months, then signed anew. The
                // limit matches the CA's 30 days, so a certificate cut short at the CA's end is
                // not signed again at each start; the CA check stops the start first.
                if (existing.NotAfter > DateTime.Now.AddDays(30) && IsIssuedBy(existing, ca)) return Usable(existing);
            }
            return Usable(MakeServerCertificate(ca, serverPath, serverKeyPath));
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new TrackerStartupException(
                $"The tracker's certificates in {dataDirectory} cannot be read or made ({e.Message}). Fix the files' access rights, " +
                $"or delete {CaCertificateFile}, {CaKeyFile}, {ServerCertificateFile} and {ServerKeyFile} to make new ones.", e);
        }
    }

    /// <summary>Loads a deployment's certificate: a PFX/P12 (password in ZOVANTEER_TRACKER_CERTIFICATE_PASSWORD) or a PEM with its key.</summary>
    public static X509Certificate2 LoadDeploymentCertificate(string path)
    {
        try
        {
            var extension = Path.GetExtension(path).ToLowerInvariant();
            if (extension is ".pfx" or ".p12")
            {
                // An unset variable gives null, which opens a file that has no password.
                var password = Environment.GetEnvironmentVariable("ZOVANTEER_TRACKER_CERTIFICATE_PASSWORD");
                return X509CertificateLoader.LoadPkcs12FromFile(path, password);
            }
            var pem = File.ReadAllText(path);
            var keyPath = Path.ChangeExtension(path, ".key");
            // A key inside the PEM itself wins; otherwise the file of the same name is tried, so
            // server.pem looks for server.key. The text searched for also matches headers such as
            // "EC PRIVATE KEY".
            var keyPem = pem.Contains("PRIVATE KEY", StringComparison.Ordinal) ? pem
                : File.Exists(keyPath) ? File.ReadAllText(keyPath)
                : throw new TrackerStartupException($"The certificate {path} holds no private key, and there is no {keyPath} beside it.");
            return Usable(X509Certificate2.CreateFromPem(pem, keyPem));
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            throw new TrackerStartupException($"The certificate {path} cannot be loaded: {e.Message}", e);
        }
    }

    private static X509Certificate2 MakeAuthority(string caPath, string caKeyPath)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Zovanteer tracker local CA", key, HashAlgorithmName.SHA256);
        // Critical, with a path length of 0: this CA may sign end certificates but no further CA
        // beneath it.
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, true, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        var now = DateTimeOffset.UtcNow;
        // The start lies an hour back so that a clock running slightly behind still accepts the
        // certificate. The result already carries the private key, so it can sign the server
        // certificate at once.
        var ca = request.CreateSelfSigned(now.AddHours(-1), now.AddYears(10));
        OwnerOnlyFile.Write(caKeyPath, key.ExportPkcs8PrivateKeyPem());
        OwnerOnlyFile.WritePublic(caPath, ca.ExportCertificatePem());
        return ca;
    }

    private static X509Certificate2 MakeServerCertificate(X509Certificate2 ca, string serverPath, string serverKeyPath)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        // The standard usage id for TLS server authentication.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        // Copies the CA's subject key identifier, which MakeAuthority has to put in. Each CA made
        // here has the same subject name, so this identifier is what tells them apart.
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(ca, true, false));
        var now = DateTimeOffset.UtcNow;
        // Create throws if the certificate would outlive its issuer, so the end is cut to the
        // CA's: with 14 months left on the CA, the certificate gets 14 months and not two years.
        var notAfter = now.AddYears(2) < ca.NotAfter ? now.AddYears(2) : new DateTimeOffset(ca.NotAfter.ToUniversalTime());
        // Random serial numbers stay distinct under one CA without a stored counter.
        using var signed = request.Create(ca, now.AddHours(-1), notAfter, RandomNumberGenerator.GetBytes(16));
        // Create returns a certificate without a key; the copy joins the two and does not depend
        // on the disposed objects.
        var withKey = signed.CopyWithPrivateKey(key);
        OwnerOnlyFile.Write(serverKeyPath, key.ExportPkcs8PrivateKeyPem());
        OwnerOnlyFile.WritePublic(serverPath, withKey.ExportCertificatePem());
        return withKey;
    }

    /// <summary>
    /// Builds a chain with the given CA as the only root, so a certificate left over from an
    /// earlier CA fails, as does an expired one. Revocation is not checked because these
    /// certificates name no place to ask.
    /// </summary>
    private static bool IsIssuedBy(X509Certificate2 certificate, X509Certificate2 ca)
    {
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(ca);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        return chain.Build(certificate);
    }

    // A certificate whose key came from PEM is ephemeral; TLS servers want it through a PKCS#12 round trip.
    private static X509Certificate2 Usable(X509Certificate2 certificate)
        => X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pkcs12), null);
}
