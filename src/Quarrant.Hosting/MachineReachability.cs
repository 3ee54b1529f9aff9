/*
 * Sorts the machine's network interfaces into local-area, carrier or no network by their status,
 * type and unicast addresses alone, without sending traffic, so a link with no internet behind it
 * still counts as reachable.
 */
using System.Net.NetworkInformation;
using Quarrant.Engine.Services;

namespace Quarrant.Hosting;

/// <summary>Reads how the machine reaches a network: any working non-loopback interface counts as a local-area network.</summary>
public sealed class MachineReachability : INetworkReachability
{
    private NetworkReachability _cached;
    private long _checkedAt = long.MinValue;

    public NetworkReachability Reachability
    {
        get
        {
            // Checking the interfaces is slow; once every few seconds is plenty.
            var now = Environment.TickCount64;
            if (now - _checkedAt > 5000)
            {
                _cached = Probe();
                _checkedAt = now;
            }
            return _cached;
        }
    }

    private static NetworkReachability Probe()
    {
        try
        {
            // Remembered rather than returned at once, because a local-area interface later in the
            // list wins: PPP first and Ethernet second gives local-area.
            var carrier = false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                switch (nic.NetworkInterfaceType)
                {
                    case NetworkInterfaceType.Loopback:
                    // A tunnel that is up doesn't count by itself; the interface beneath it has
                    // to.
                    case NetworkInterfaceType.Tunnel:
                        continue;
                    case NetworkInterfaceType.Ppp:
                    case NetworkInterfaceType.Wwanpp:
                    case NetworkInterfaceType.Wwanpp2:
                        carrier = true;
                        continue;
                }
                // One non-loopback address is enough, even a link-local one; an interface with
                // none is passed over.
                if (nic.GetIPProperties().UnicastAddresses.Any(a => !System.Net.IPAddress.IsLoopback(a.Address)))
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        }
        catch (Exception)
        {
            // An exception from one interface ends the whole walk, dropping a carrier already
            // found.
            return NetworkReachability.NotReachable;
        }
    }
}
