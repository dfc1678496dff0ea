using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Zovanteer.Engine.Hosting;

namespace Zovanteer.Engine.Web;

/// <summary>Decides whether a server's certificate is accepted; called on a network thread, so it must not touch game state.</summary>
public delegate bool ServerCertificateValidator(X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors);

/// <summary>
/// The process-wide check of server certificates that every <see cref="WebTransfer"/> goes through. With
/// nothing installed, the standard check applies. The engine's static reset removes an installed check.
/// </summary>
public static class ServerCertificateCheck
{
    private static ServerCertificateValidator? _installed;

    static ServerCertificateCheck() => EngineStatics.RegisterReset(Uninstall);

    /// <summary>Accepts exactly when the platform's standard validation reports no policy error.</summary>
    public static ServerCertificateValidator Standard { get; } = static (_, _, errors) => errors == SslPolicyErrors.None;

    /// <summary>The installed check; null when the standard one applies.</summary>
    public static ServerCertificateValidator? Installed => Volatile.Read(ref _installed);

    /// <summary>Takes effect for connections opened from now on; open connections keep the check they passed.</summary>
    public static void Install(ServerCertificateValidator validator)
    {
        ArgumentNullException.ThrowIfNull(validator);
        Volatile.Write(ref _installed, validator);
    }

    public static void InstallStandard() => Install(Standard);

    /// <summary>
    /// A check that trusts exactly the given certificate authorities besides nothing else: the server's chain
    /// must end in one of them, be valid for the time and the purpose, and name the host that was asked for.
    /// With no authority given, this is the standard check.
    /// </summary>
    public static ServerCertificateValidator TrustingOnly(IReadOnlyList<X509Certificate2> authorities)
    {
        ArgumentNullException.ThrowIfNull(authorities);
        if (authorities.Count == 0) return Standard;
        var roots = new X509Certificate2Collection();
        foreach (var authority in authorities) roots.Add(authority ?? throw new ArgumentException("An authority is null.", nameof(authorities)));
        return (certificate, presented, errors) =>
        {
            // A name mismatch or a missing certificate is never mended by trust; only the chain is judged again.
            if (certificate is null || (errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != SslPolicyErrors.None) return false;
            var server = certificate as X509Certificate2 ?? new X509Certificate2(certificate);
            using var chain = new X509Chain();
            if (presented is not null)
            {
                foreach (var element in presented.ChainElements) chain.ChainPolicy.ExtraStore.Add(element.Certificate);
            }
            chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            chain.ChainPolicy.CustomTrustStore.AddRange(roots);
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            chain.ChainPolicy.ApplicationPolicy.Add(new System.Security.Cryptography.Oid("1.3.6.1.5.5.7.3.1"));
            return chain.Build(server);
        };
    }

    /// <summary>Reads a certificate authority from a PEM or DER file, with a message naming the file when it cannot.</summary>
    public static X509Certificate2 LoadAuthority(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            string text = File.ReadAllText(path);
            if (text.Contains("-----BEGIN CERTIFICATE-----", StringComparison.Ordinal)) return X509Certificate2.CreateFromPem(text);
            return X509CertificateLoader.LoadCertificate(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The certificate authority file \"{path}\" cannot be read: {e.Message}", e);
        }
        catch (System.Security.Cryptography.CryptographicException e)
        {
            throw new IOException($"The file \"{path}\" does not hold a certificate (PEM or DER): {e.Message}", e);
        }
    }

    public static void Uninstall() => Volatile.Write(ref _installed, null);

    internal static bool Validate(X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        var validator = Volatile.Read(ref _installed) ?? Standard;
        try
        {
            return validator(certificate, chain, errors);
        }
        catch (Exception)
        {
            // A check that fails to decide refuses: accepting would be the unsafe answer.
            return false;
        }
    }
}
