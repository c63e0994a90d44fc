namespace Timberhold.TestSupport;

/// <summary>Games for advert tests: the scripted service, memory preferences, a scripted network.</summary>
public static class AdvertGame
{
    public static Game Create(ScriptedAdvertising advertising, SceneBuilder builder, ScriptedDevice? device = null) =>
        new(new GameServices
        {
            Preferences = new MemoryPreferences(),
            Random = RandomStreams.Seeded(1),
            Device = device ?? new ScriptedDevice(),
            Advertising = advertising,
        }, builder);

    /// <summary>A scene holding only the advert manager.</summary>
    public static void ManagerOnly(Scene scene) => scene.CreateObject("AdsManager").Add<UB_AdsManager>();
}
