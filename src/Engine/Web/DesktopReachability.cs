using System.Net;
using System.Net.NetworkInformation;
using Zovanteer.Engine.Platform;

namespace Zovanteer.Engine.Web;

/// <summary>
/// The desktop's reachability reading: a local network when a network interface other than loopback is up,
/// or when the server the game talks to is on this machine; otherwise not reachable. Forced offline, always
/// not reachable.
/// </summary>
public sealed class DesktopReachability
{
    private readonly bool _forcedOffline;
    private readonly bool _serverIsLocal;

    public DesktopReachability(Uri? serverAddress, bool forcedOffline)
    {
        _forcedOffline = forcedOffline;
        _serverIsLocal = serverAddress is not null && IsLoopback(serverAddress);
    }

    public NetworkReachability Read()
    {
        if (_forcedOffline) return NetworkReachability.NotReachable;
        if (_serverIsLocal || HasNonLoopbackInterfaceUp()) return NetworkReachability.ReachableViaLocalAreaNetwork;
        return NetworkReachability.NotReachable;
    }

    public static bool IsLoopback(Uri address)
    {
        if (address.IsLoopback) return true;
        return IPAddress.TryParse(address.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    private static bool HasNonLoopbackInterfaceUp()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback) return true;
            }
        }
        catch (NetworkInformationException)
        {
            // The system would not list its interfaces: no reading means no known network.
        }
        return false;
    }
}
