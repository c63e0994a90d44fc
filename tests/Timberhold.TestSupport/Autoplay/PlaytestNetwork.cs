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

/// <summary>How the simulated advertising network behind the autoplayer answers: by default it fills 85% of loads within 3 s.</summary>
public sealed record AdvertNetwork(double FillRate = 0.85, float ShortestDelay = 0.4f, float LongestDelay = 3f);
