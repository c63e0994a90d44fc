namespace Timberhold.Engine.Device;

public enum NetworkReachability
{
    NotReachable,
    ViaMobileData,
    ViaLocalNetwork,
}

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IDevice
{
    NetworkReachability Reachability { get; }

    /// <summary>Opens an http or https link in the system's browser; anything else is refused. False when the page could not be opened.</summary>
    bool OpenLink(string url);
}
