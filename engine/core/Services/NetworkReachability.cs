using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Revude.Engine;

/// <summary>
/// Whether this machine has a network connection at all, from the operating system's interfaces:
/// one that is up, is not the loopback or a tunnel, and holds an address beyond link-local (a
/// cable without an address does not count). The answer is probed once when first asked, then
/// refreshed on the thread pool every few seconds, so asking every frame costs nothing.
/// </summary>
public static class NetworkReachability
{
    static readonly TimeSpan Interval = TimeSpan.FromSeconds(2);
    static readonly object Gate = new();
    static Timer? timer;
    static volatile bool reachable;

    public static bool IsReachable
    {
        get
        {
            if (timer == null) StartProbing();
            return reachable;
        }
    }

    static void StartProbing()
    {
        lock (Gate)
        {
            if (timer != null) return;
            reachable = Probe();
            timer = new Timer(_ => reachable = Probe(), null, Interval, Interval);
        }
    }

    /// <summary>Asks the interfaces now (allocates; not for a hot path).</summary>
    public static bool Probe()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (IsRoutable(a.Address)) return true;
            }
            return false;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            // A platform that cannot tell is treated as connected, so it is never locked out.
            return true;
        }
    }

    static bool IsRoutable(IPAddress a)
    {
        if (IPAddress.IsLoopback(a)) return false;
        if (a.AddressFamily == AddressFamily.InterNetworkV6) return !a.IsIPv6LinkLocal && !a.IsIPv6Multicast;
        if (a.AddressFamily != AddressFamily.InterNetwork) return false;
        var b = a.GetAddressBytes();
        return !(b[0] == 169 && b[1] == 254) && !(b[0] == 0);
    }
}
