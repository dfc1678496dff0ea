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
