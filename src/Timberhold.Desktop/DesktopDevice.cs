using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using Timberhold.Platform;

namespace Timberhold.Desktop;

/// <summary>
/// The machine as the game sees it: a desktop is on a local network or on none (it has no mobile
/// data), and links open in the system's browser.
/// </summary>
internal sealed class DesktopDevice : IDevice
{
    private volatile bool networkAvailable;

    public DesktopDevice()
    {
        networkAvailable = NetworkInterface.GetIsNetworkAvailable();
        // The game asks every frame; the system tells us when it changes instead.
        NetworkChange.NetworkAvailabilityChanged += (_, change) => networkAvailable = change.IsAvailable;
    }

    public NetworkReachability Reachability =>
        networkAvailable ? NetworkReachability.ViaLocalNetwork : NetworkReachability.NotReachable;

    public void OpenLink(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var link) || (link.Scheme != Uri.UriSchemeHttp && link.Scheme != Uri.UriSchemeHttps))
            return;
        // The link travels as one argument to the opener, never through a shell.
        var start = OperatingSystem.IsLinux()
            ? new ProcessStartInfo("xdg-open") { ArgumentList = { link.AbsoluteUri }, UseShellExecute = false }
            : new ProcessStartInfo(link.AbsoluteUri) { UseShellExecute = true };
        try
        {
            using var opener = Process.Start(start);
        }
        catch (Win32Exception)
        {
            // No browser opener on this machine: the link stays closed, as on a device without one.
        }
    }
}
