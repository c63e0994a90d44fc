namespace Timberhold.TestSupport;

/// <summary>A network and link opener that tests steer.</summary>
public sealed class ScriptedDevice : IDevice
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalNetwork;

    public List<string> OpenedLinks { get; } = new();

    public void OpenLink(string url) => OpenedLinks.Add(url);
}
