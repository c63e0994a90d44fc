
namespace Timberhold.Engine;

/// <summary>Builds one scene of the game.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>A pending scene load; done once the new scene has been built.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index) => Index = index;

    public int Index { get; }

    public bool IsDone { get; internal set; }
}

/// <summary>
/// Runs the game for any driver: the desktop host ticks it with real time, tests with fixed steps.
/// </summary>
public sealed class Game
{
    private readonly IReadOnlyList<SceneBuilder> scenes;
    private SceneLoad? pendingLoad;

    public Game(GameServices services, params SceneBuilder[] scenes)
    {
        if (scenes.Length == 0) throw new ArgumentException("A game needs at least one scene", nameof(scenes));
        Services = services;
        this.scenes = scenes;
        Pointer = new Pointer(this);
        Scene = BuildScene(0);
    }

    public GameServices Services { get; }

    public GameClock Clock { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    public Pointer Pointer { get; }

    /// <summary>The loaded scene.</summary>
    public Scene Scene { get; private set; }

    public int ActiveSceneIndex => Scene.Index;

    /// <summary>Size of the interface canvas in reference units; the host sets it from the window's shape.</summary>
    public CanvasSize CanvasSize { get; set; } = CanvasSize.Reference;

    /// <summary>
    /// Asks for a scene to be loaded. The current scene finishes its frame; the new one is built at the
    /// start of the next frame, and the load is done from then on.
    /// </summary>
    public SceneLoad LoadSceneAsync(int index)
    {
        if (index < 0 || index >= scenes.Count) throw new ArgumentOutOfRangeException(nameof(index));
        pendingLoad = new SceneLoad(index);
        return pendingLoad;
    }

    /// <summary>One frame of <paramref name="seconds"/> real time.</summary>
    public void Tick(float seconds)
    {
        if (pendingLoad is { } load)
        {
            pendingLoad = null;
            Scene.Unload();
            Scene = BuildScene(load.Index);
            load.IsDone = true;
        }
        Clock.BeginFrame(seconds);
        Scene.RunFrame();
        Pointer.EndFrame();
    }

    /// <summary>Runs frames of a fixed length for a span of game-independent time.</summary>
    public void Run(float seconds, float frameTime = 1f / 30f)
    {
        var frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        for (var i = 0; i < frames; i++) Tick(frameTime);
    }

    private Scene BuildScene(int index)
    {
        var scene = new Scene(this, index);
        scene.Build(() => scenes[index](scene));
        foreach (var source in scene.FindAll<SoundSource>(includeInactive: true))
            if (source.Clip is not null) scene.SoundClips.Add(source.Clip);
        Services.Audio.Prepare(scene.SoundClips);
        return scene;
    }
}
