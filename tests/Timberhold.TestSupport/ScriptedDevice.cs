namespace Timberhold.TestSupport;

/// <summary>A network and link opener that tests steer.</summary>
public sealed class ScriptedDevice : IDevice
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalNetwork;

    public List<string> OpenedLinks { get; } = new();

    /// <summary>Whether a browser takes the links.</summary>
    public bool OpensLinks { get; set; } = true;

    public bool OpenLink(string url)
    {
        OpenedLinks.Add(url);
        return OpensLinks;
    }
}
