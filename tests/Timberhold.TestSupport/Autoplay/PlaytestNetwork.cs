namespace Timberhold.TestSupport.Autoplay;

/// <summary>A network that an autoplayer or a test drops and brings back; no browser.</summary>
public sealed class PlaytestNetwork : IDevice
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalNetwork;

    public bool IsUp => Reachability != NetworkReachability.NotReachable;

    public int OpenedLinks { get; private set; }

    public bool OpenLink(string url)
    {
        OpenedLinks++;
        return true;
    }
}
