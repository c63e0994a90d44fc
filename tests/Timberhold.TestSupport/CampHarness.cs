using Timberhold.Scenes;

namespace Timberhold.TestSupport;

/// <summary>The camp scene as at a fresh program start: the shared registry reset, then the scene built headless.</summary>
public static class CampHarness
{
    /// <summary>The camp game with memory preferences and the seeded random source; no frame run yet.</summary>
    public static Game Create(int seed = 1, IPreferences? preferences = null, IDevice? device = null) =>
        Create(TestGame.Services(seed, preferences, device));

    /// <summary>The camp game on the given services; no frame run yet.</summary>
    public static Game Create(GameServices services)
    {
        UB_Object_Manager.ResetForProgramStart();
        return new Game(services, CampScene.Build);
    }
}
