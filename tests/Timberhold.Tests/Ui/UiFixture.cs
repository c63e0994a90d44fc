using Timberhold.Scenes;

namespace Timberhold.Tests.Ui;

/// <summary>The camp scene from a fresh program start, with the store, network and speakers a test steers.</summary>
internal sealed class CampRun
{
    public CampRun(params (string Key, string Value)[] stored) : this(null, stored)
    {
    }

    /// <summary>With a scripted advertising service, for tests that need adverts to arrive.</summary>
    public CampRun(ScriptedAdvertising? advertising, params (string Key, string Value)[] stored)
    {
        Advertising = advertising;
        foreach (var (key, value) in stored) Preferences.SetString(key, value);
        Game = CampHarness.Create(new GameServices
        {
            Preferences = Preferences,
            Random = RandomStreams.Seeded(7),
            Device = Device,
            Audio = Audio,
            Advertising = (IAdvertisingService?)advertising ?? NoAdvertising.Instance,
        });
        Tick();
    }

    public Game Game { get; }

    public MemoryPreferences Preferences { get; } = new();

    public ScriptedDevice Device { get; } = new();

    public RecordingAudio Audio { get; } = new();

    public ScriptedAdvertising? Advertising { get; }

    /// <summary>The rewarded advert the market button asked for arrives; the button is offered from the next frame.</summary>
    public void DeliverRewardedAdvert()
    {
        Advertising!.RewardedLoads[^1].Complete();
        Tick();
    }

    public UB_UICanvas Canvas => UB_Object_Manager.MyUI!;

    public EnemyGenerator Generator => UB_Object_Manager.MyEnemyGenerator!;

    public float TimeScale => Game.Clock.TimeScale;

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Game.Tick(TestGame.FrameTime);
    }

    /// <summary>Presses the button as a player would, then lets a frame pass.</summary>
    public void Click(string button) => Game.ClickAndTick(button);

    public string Text(string name) => Object(name).Find<Text>()!.Value;

    /// <summary>Shown as the player sees it: the object and every parent active.</summary>
    public bool IsShown(string name) => Object(name).IsActiveInHierarchy;

    public string Stored(string key) => Preferences.GetString(key);

    /// <summary>From the intro through its three pages to the running first horde.</summary>
    public void StartNewGame() => Game.StartHorde();

    private SceneObject Object(string name) =>
        Game.Scene.FindObject(name) ?? throw new InvalidOperationException($"No object named '{name}'");
}
