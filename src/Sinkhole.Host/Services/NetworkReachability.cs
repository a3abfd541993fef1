using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Sinkhole.Host;

/// <summary>
/// Network reachability from the operating system: reachable while some interface other than the
/// loopback is up with an address that is not loopback or link-local. A thread of its own asks
/// every few seconds, so the frame only reads a flag; --online and --offline fix the answer.
/// </summary>
public sealed class NetworkReachability : IDisposable
{
    readonly Thread? _thread;
    readonly ManualResetEventSlim _stop = new();
    volatile bool _reachable;
    public const int PollMilliseconds = 3000;

    public NetworkReachability(bool? forced)
    {
        if (forced.HasValue)
        {
            _reachable = forced.Value;
            return;
        }
        _reachable = SystemSaysReachable();
        _thread = new Thread(Poll) { IsBackground = true, Name = "network reachability" };
        _thread.Start();
    }

    public bool Reachable => _reachable;

    void Poll()
    {
        while (!_stop.Wait(PollMilliseconds)) _reachable = SystemSaysReachable();
    }

    public static bool SystemSaysReachable()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up || ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var a in ni.GetIPProperties().UnicastAddresses)
                    if (Routable(a.Address)) return true;
            }
        }
        catch (NetworkInformationException) { }
        return false;
    }

    static bool Routable(IPAddress a)
    {
        if (IPAddress.IsLoopback(a)) return false;
        if (a.AddressFamily == AddressFamily.InterNetworkV6) return !a.IsIPv6LinkLocal;
        var b = a.GetAddressBytes();
        return !(b[0] == 169 && b[1] == 254);
    }

    public void Dispose()
    {
        _stop.Set();
        _thread?.Join(1000);
    }
}
