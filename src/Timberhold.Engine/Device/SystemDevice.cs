using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Timberhold.Engine.Device;

/// <summary>
/// The desktop machine: its network interfaces for reachability, and the system's opener for links.
/// Safe to ask from any thread (the simulated advertising service asks from its own).
/// </summary>
public sealed class SystemDevice : IDevice
{
    /// <summary>The game asks every frame; the interfaces are listed at most this often.</summary>
    private static readonly TimeSpan ReachabilityLifetime = TimeSpan.FromSeconds(1);

    private readonly object gate = new();
    private readonly TextWriter errors;
    private NetworkReachability reachability;
    private long checkedAt;
    private bool hasChecked;

    public SystemDevice() : this(Console.Error)
    {
    }

    public SystemDevice(TextWriter errors) => this.errors = errors;

    public NetworkReachability Reachability
    {
        get
        {
            lock (gate)
            {
                if (!hasChecked || Stopwatch.GetElapsedTime(checkedAt) >= ReachabilityLifetime)
                {
                    reachability = Classify(ListInterfaces());
                    checkedAt = Stopwatch.GetTimestamp();
                    hasChecked = true;
                }
                return reachability;
            }
        }
    }

    /// <summary>Opens an http or https link with the system's opener; anything else is refused. True once the opener started.</summary>
    public bool OpenLink(string url)
    {
        var start = LinkOpening(url);
        if (start is null)
        {
            errors.WriteLine("Timberhold: refused to open a link that is not an http or https address.");
            return false;
        }
        try
        {
            using var opener = Process.Start(start);
            return opener is not null;
        }
        catch (Exception failure) when (failure is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            errors.WriteLine($"Timberhold: could not start {start.FileName} to open a link ({failure.Message}).");
            return false;
        }
    }

    /// <summary>
    /// How to open the link: the opener run directly (no shell) with the normalised address as its
    /// only argument; null unless the text is an absolute http or https address.
    /// </summary>
    internal static ProcessStartInfo? LinkOpening(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address)) return null;
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps) return null;
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        return start;
    }

    /// <summary>What reachability a machine with these interfaces has.</summary>
    internal static NetworkReachability Classify(IEnumerable<InterfaceState> interfaces)
    {
        var mobile = false;
        foreach (var state in interfaces)
        {
            if (state.Status != OperationalStatus.Up || state.Type == NetworkInterfaceType.Loopback) continue;
            if (!state.Addresses.Any(IsUsable)) continue;
            if (state.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2) mobile = true;
            else return NetworkReachability.ViaLocalNetwork;
        }
        return mobile ? NetworkReachability.ViaMobileData : NetworkReachability.NotReachable;
    }

    /// <summary>An address other machines can reach us at: not loopback, not a bare IPv6 link-local one.</summary>
    private static bool IsUsable(IPAddress address) =>
        !IPAddress.IsLoopback(address) && !(address.AddressFamily == AddressFamily.InterNetworkV6 && address.IsIPv6LinkLocal);

    private static IEnumerable<InterfaceState> ListInterfaces()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return Array.Empty<InterfaceState>();
        }
        return interfaces.Select(Describe).ToList();
    }

    private static InterfaceState Describe(NetworkInterface networkInterface)
    {
        IReadOnlyList<IPAddress> addresses;
        try
        {
            addresses = networkInterface.GetIPProperties().UnicastAddresses.Select(unicast => unicast.Address).ToList();
        }
        catch (NetworkInformationException)
        {
            addresses = Array.Empty<IPAddress>();
        }
        return new InterfaceState(networkInterface.NetworkInterfaceType, networkInterface.OperationalStatus, addresses);
    }
}

/// <summary>What the reachability check needs to know of one network interface.</summary>
public sealed record InterfaceState(NetworkInterfaceType Type, OperationalStatus Status, IReadOnlyList<IPAddress> Addresses);
