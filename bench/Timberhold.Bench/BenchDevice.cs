using Timberhold.Scenes;

namespace Timberhold.Bench;

/// <summary>A machine with a network and no browser.</summary>
public sealed class BenchDevice : IDevice
{
    public NetworkReachability Reachability => NetworkReachability.ViaLocalNetwork;

    public void OpenLink(string url) { }
}

public static class BenchCamp
{
    /// <summary>The camp at a fresh program start, headless, with the seeded random source; no frame run yet.</summary>
    public static Game Create(int seed)
    {
        UB_Object_Manager.ResetForProgramStart();
        return new Game(new GameServices { Preferences = new MemoryPreferences(), Random = RandomStreams.Seeded(seed), Device = new BenchDevice() }, CampScene.Build);
    }
}
