using System;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Threading;
using System.Threading.Tasks;

namespace Skydrop.Engine;

/// <summary>Whether the machine could reach the internet, as far as a cheap local look can tell.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// Answers <see cref="Application.internetReachability"/> from a cached look at the network interfaces (is any
/// non-loopback interface up with a routable address?). The look runs on a worker thread, at most every
/// <see cref="RecheckSeconds"/>, so reading the answer never waits on the network stack.
/// </summary>
internal static class ReachabilityProbe
{
    public const double RecheckSeconds = 2.0;

    static int state = -1; // -1 unknown, else (int)NetworkReachability
    static long lastLookTicks;
    static int looking;
    static NetworkReachability? overridden;

    public static NetworkReachability Current
    {
        get
        {
            if (overridden.HasValue) return overridden.Value;
            int s = Volatile.Read(ref state);
            long now = Environment.TickCount64;
            if (s < 0 || now - Interlocked.Read(ref lastLookTicks) > RecheckSeconds * 1000) StartLook(now);
            // until the first look finishes, assume the usual case: a connected machine
            return s < 0 ? NetworkReachability.ReachableViaLocalAreaNetwork : (NetworkReachability)s;
        }
    }

    public static void Override(NetworkReachability? value) => overridden = value;

    /// <summary>Starts the first look early, so the answer is ready by the time anything asks.</summary>
    public static void Warm()
    {
        if (Volatile.Read(ref state) < 0) StartLook(Environment.TickCount64);
    }

    static void StartLook(long now)
    {
        if (Interlocked.Exchange(ref looking, 1) == 1) return;
        Interlocked.Exchange(ref lastLookTicks, now);
        Task.Run(() =>
        {
            try { Volatile.Write(ref state, (int)Look()); }
            catch (NetworkInformationException) { Volatile.Write(ref state, (int)NetworkReachability.NotReachable); }
            finally { Volatile.Write(ref looking, 0); }
        });
    }

    internal static NetworkReachability Look()
    {
        foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up && nic.OperationalStatus != OperationalStatus.Unknown) continue;
            if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            foreach (UnicastIPAddressInformation a in nic.GetIPProperties().UnicastAddresses)
                if (IsRoutable(a.Address)) return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return NetworkReachability.NotReachable;
    }

    internal static bool IsRoutable(IPAddress a)
    {
        if (IPAddress.IsLoopback(a)) return false;
        if (a.AddressFamily == AddressFamily.InterNetworkV6)
            return !a.IsIPv6LinkLocal && !a.IsIPv6Multicast && !a.Equals(IPAddress.IPv6None);
        if (a.AddressFamily != AddressFamily.InterNetwork) return false;
        byte[] b = a.GetAddressBytes();
        return !(b[0] == 169 && b[1] == 254) && !a.Equals(IPAddress.Any); // 169.254/16: no address was handed out
    }
}
