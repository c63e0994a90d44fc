using Timberhold.Platform;

namespace Timberhold.Bench;

/// <summary>A machine with a network and no browser.</summary>
public sealed class BenchDevice : IDevice
{
    public NetworkReachability Reachability => NetworkReachability.ViaLocalNetwork;

    public void OpenLink(string url) { }
}
