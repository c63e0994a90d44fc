using Raylib_cs;
using Timberhold.Desktop.Input;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// The game in a desktop window: each frame feeds the input to the platform, ticks the game with
/// the real frame time (unless a full-screen advert holds it still), applies the player's options,
/// then draws the world, the widgets hanging in it, the canvas with our menus and the simulated adverts.
/// One host per process: raylib cannot open a window again once it has closed one (the second
/// start crashes in the GL driver), so a program that needs several scenes gives them all to
/// its one host and loads them in turn.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string Title = "Timberhold";
    public const int StartWidth = 1280;
    public const int StartHeight = 720;

    private static bool opened;

    private readonly RaylibAudio audio;
    private readonly TextWriter errors;
    private readonly SimulatedAdvertising advertising;

    /// <summary>The advertising network's clock: real time, moving on while the game stands still too.</summary>
    private readonly SteppedScheduler advertTimes = new();
    private readonly InterfaceFont font;
    private readonly WorldRenderer world;
    private readonly InterfaceRenderer interfaceRenderer;
    private readonly CueRenderer cues = new();
    private readonly InterfaceBatch interfaceBatch;
    private readonly CaptionRenderer captions;
    private readonly InterfaceLayers layers = new();
    private readonly AdvertOverlay adverts;
    private long framesShown;
    private readonly RaylibInputDevice inputDevice;
    private readonly DesktopInput input;
    private readonly Func<SceneObject, bool> isHiddenTouchControl;
    private int appliedFrameRate = -1;
    private bool appliedVSync;

    /// <summary>
    /// Opens the window and the sound device and builds the game's first scene. <paramref name="windowCheck"/>,
    /// when given, says why no window can be opened (raylib crashes the process when it cannot make one):
    /// a reason is thrown as a <see cref="WindowUnavailableException"/> before the window is tried.
    /// </summary>
    public DesktopHost(SceneBuilder[] scenes, IPreferences preferences, RandomStreams random, IDevice device, TextWriter errors, Task<string?>? windowCheck = null)
        : this(scenes, Task.FromResult(PlayerSettings.Load(preferences)), random, device, errors, windowCheck)
    {
    }

    /// <summary>
    /// As above, with the store and the player's settings still being read on a worker. The sound
    /// device opens and the face is rasterised on workers; the scene is built here, on the main
    /// thread where its behaviours' creation hooks run as they do for every later scene, once the
    /// settings are in (its creation hooks may read the store), and what needs the scene but not the
    /// window is made ready before the window opens.
    /// </summary>
    public DesktopHost(SceneBuilder[] scenes, Task<PlayerSettings> settings, RandomStreams random, IDevice device, TextWriter errors, Task<string?>? windowCheck = null)
    {
        if (opened) throw new InvalidOperationException("This process has opened its window already; raylib cannot open another");
        opened = true;
        // The host reports what the player needs to know itself; a program with a log takes all of raylib's messages there.
        if (!GameLog.ListensToRaylib) SetTraceLogLevel(TraceLogLevel.Error);
        // Started once OpenGL has answered: until then the graphics driver's loading holds the system's
        // library loader, which their first native calls would wait behind.
        var answered = windowCheck ?? Task.FromResult<string?>(null);
        var face = answered.ContinueWith(_ =>
        {
            var rasterised = InterfaceFont.Rasterise();
            StartupTimeline.Mark("face rasterised (worker)");
            return rasterised;
        }, TaskScheduler.Default);
        audio = RaylibAudio.Open(errors, answered);
        advertising = new SimulatedAdvertising(device, advertTimes, random.Adverts);
        try
        {
            var loaded = settings.GetAwaiter().GetResult();
            StartupTimeline.Mark("settings had");
            Options = loaded.Options;
            Bindings = loaded.Bindings;
            var services = new GameServices
            {
                Preferences = loaded.Preferences,
                Random = random,
                Device = device,
                Audio = audio,
                Advertising = advertising,
            };
            Game = new Game(services, scenes);
            StartupTimeline.Mark("scene built");
            inputDevice = new RaylibInputDevice();
            input = new DesktopInput(inputDevice, Options, Bindings);
            input.Prepare(Game);
            isHiddenTouchControl = input.IsHiddenTouchControl;
            world = new WorldRenderer();
            world.Prepare(Game.Scene);
            StartupTimeline.Mark("input and world ready");
            // Drivers without multisampling give a window without it rather than none.
            var flags = ConfigFlags.ResizableWindow;
            if (Options.VSync) flags |= ConfigFlags.VSyncHint;
            appliedVSync = Options.VSync;
            if (HasGraphicsCard()) flags |= ConfigFlags.Msaa4xHint;
            SetConfigFlags(flags);
            if (windowCheck?.GetAwaiter().GetResult() is { } problem) throw new WindowUnavailableException(problem);
            StartupTimeline.Mark("OpenGL answer had");
            InitWindow(StartWidth, StartHeight, Title);
            StartupTimeline.Mark("window opened");
            if (!IsWindowReady()) throw new WindowUnavailableException("the system gave no window with OpenGL 3.3, which the game draws with");
            SetWindowMinSize(StartWidth / 2, StartHeight / 2);
            // Escape goes back or pauses; closing the window or quitting from the pause menu ends the game.
            SetExitKey(KeyboardKey.Null);
            if (Options.WindowMode == WindowMode.Borderless) ToggleBorderlessWindowed();
            font = new InterfaceFont(errors, face);
            interfaceRenderer = new InterfaceRenderer(font, errors);
            interfaceBatch = new InterfaceBatch();
            captions = new CaptionRenderer(font);
            adverts = new AdvertOverlay(advertising, font);
            StartupTimeline.Mark("window set up");
        }
        finally
        {
            // A failed window leaves no worker running behind it.
            face.Wait();
        }
        this.errors = errors;
    }

    public Game Game { get; }

    /// <summary>The player's options, applied every frame.</summary>
    public DesktopOptions Options { get; }

    public KeyBindings Bindings { get; }

    /// <summary>The player closed the window, or quit from the pause menu.</summary>
    public bool CloseRequested => WindowShouldClose() || input.Menus.QuitRequested;

    /// <summary>The keyboard and menu layer, for screenshots that show the menus.</summary>
    internal DesktopInput Input => input;

    /// <summary>The interface's font, for what the host draws after the game (the crash message).</summary>
    internal InterfaceFont Font => font;

    /// <summary>GL draw calls of the 2D layer (widgets in the world, HUD, cues, panels, adverts) in the last frame.</summary>
    public int InterfaceDrawCalls => interfaceBatch.DrawCalls;

    /// <summary>Runs a frame and returns a copy of its 2D layer as it went out.</summary>
    internal InterfaceSubmission RunFrameAndCopyInterface()
    {
        interfaceBatch.CaptureNext = true;
        RunFrame(null);
        return interfaceBatch.Captured!;
    }

    /// <summary>Instanced draw calls of the world in the last frame.</summary>
    public int WorldDrawCalls => world.DrawCalls;

    /// <summary>What the world submitted in the last frame, copied; null when it drew none.</summary>
    internal WorldRenderer.WorldSubmission? CopyWorldSubmission() => world.CopyLastSubmission();

    /// <summary>Instances the world submitted in the last frame, after culling.</summary>
    internal int WorldInstances => world.Instances;

    /// <summary>The sky of the last frame, which the fog fades into.</summary>
    internal Colour SkyColour => world.SkyColour;

    /// <summary>
    /// Bytes the last frame allocated outside the game's tick, on this thread and the drawing's worker:
    /// the window's own share (input, options, sound, drawing), which a steady frame keeps at none.
    /// </summary>
    internal long HostBytesLastFrame { get; private set; }

    /// <summary>Bytes the last frame allocated on the drawing's worker (counted in <see cref="HostBytesLastFrame"/> too).</summary>
    internal long WorkerBytesLastFrame => world.GatheringBytes;

    /// <summary>For frame-time measurements: draw as fast as possible, whatever the game asks.</summary>
    internal bool Uncapped { get; set; }

    public void RunFrame() => RunFrame(null);

    /// <summary>Runs a frame and returns what it drew, read back before it was shown.</summary>
    public ScreenImage RunFrameAndCapture()
    {
        ScreenImage? shot = null;
        RunFrame(() => shot = ScreenImage.FromScreen());
        return shot!;
    }

    /// <summary>Runs a frame and returns what it drew, read back before it was shown, with a copy of its 2D layer as it went out.</summary>
    internal (ScreenImage Shot, InterfaceSubmission Layer) RunFrameAndCaptureWithInterface()
    {
        interfaceBatch.CaptureNext = true;
        var shot = RunFrameAndCapture();
        return (shot, interfaceBatch.Captured!);
    }

    public void Dispose()
    {
        inputDevice.Dispose();
        interfaceBatch.Dispose();
        font.Dispose();
        world.Dispose();
        audio.Dispose();
        CloseWindow();
    }

    private void RunFrame(Action? beforeShowing)
    {
        // What the first frame can do without waits until it has been shown.
        if (framesShown == 1)
        {
            WindowIcon.Apply(errors);
            interfaceRenderer.PrepareAfterFirstFrame();
        }
        var frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
        var seconds = GetFrameTime();
        Game.CanvasSize = CanvasSize.ForWindow(GetScreenWidth(), GetScreenHeight());
        // Pixels per canvas unit; the canvas has the window's shape, so it fills the window exactly.
        var scale = GetScreenHeight() / Game.CanvasSize.Height;
        var canvasWidth = Game.CanvasSize.Width;
        if (adverts.IsFullScreenOpen)
        {
            adverts.HandleInput(input.Suspend(Game), scale, canvasWidth);
        }
        else
        {
            input.Update(Game, scale);
        }
        advertTimes.Advance(seconds);
        var tickStartBytes = GC.GetAllocatedBytesForCurrentThread();
        if (!advertising.HoldsGameStill) Game.Tick(seconds);
        if (framesShown == 0) StartupTimeline.Mark("first tick");
        var tickBytes = GC.GetAllocatedBytesForCurrentThread() - tickStartBytes;
        audio.SetGains(Options.EffectsGain, Options.AmbienceGain);
        audio.Update();
        ApplyOptions();

        interfaceRenderer.TextScale = Options.TextSize / 100f;
        BeginDrawing();
        world.Draw(Game.Scene);
        if (framesShown == 0) StartupTimeline.Mark("first world drawn");
        BrightnessFilter.Apply(Options.Brightness);
        interfaceBatch.Begin();
        // The world is drawn while the 2D layer below is walked, laid out and placed.
        GLFlush.Now();
        layers.Plan(Game, input.Menus.Panels, isHiddenTouchControl);
        if (world.View is { } view) interfaceRenderer.DrawWorldWidgets(Game, view, scale, layers);
        interfaceRenderer.DrawHud(Game, scale, layers, isHiddenTouchControl);
        adverts.DrawBanner(scale, canvasWidth);
        cues.Colours = CueColours.For(Options.CuePalette);
        cues.CrosshairScale = Options.CrosshairSize / 100f;
        cues.InterfaceScale = input.Scale.Shown;
        cues.Draw(Game.Scene, layers.CueKeepOut, scale, Game.CanvasSize);
        captions.Draw(Game.Scene, layers.CueKeepOut, Game.CanvasSize, scale, CaptionRenderer.TextScaleFor(input.Scale.Shown, Options.TextSize));
        interfaceRenderer.DrawModalPanels(Game, scale, layers, isHiddenTouchControl, input.Focused, input.OrderedSurvivor);
        adverts.DrawFullScreen(scale, canvasWidth);
        interfaceBatch.End();
        HostBytesLastFrame = GC.GetAllocatedBytesForCurrentThread() - frameStartBytes - tickBytes + world.GatheringBytes;
        beforeShowing?.Invoke();
        EndDrawing();
        if (framesShown == 0) StartupTimeline.Mark("first frame shown");
        framesShown++;
    }

    /// <summary>
    /// Multisampling halves the frame rate of software rendering (a camp with 80 zombies: 19 ms a
    /// frame without, 36 ms with), so it is asked for only where a graphics card can render.
    /// </summary>
    private static bool HasGraphicsCard() =>
        !OperatingSystem.IsLinux() || (Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any());

    /// <summary>
    /// The options the window itself carries. The frame-rate cap is the player's (the game's own 30
    /// is its default), vertical sync and borderless full screen are switched as they change. The
    /// first frame has no frame before it to be paced from: raylib would hold it back a whole frame
    /// time after the window opened, so the cap starts with the second.
    /// </summary>
    private void ApplyOptions()
    {
        var frameRate = Uncapped || framesShown == 0 ? 0 : Options.FrameRateCap;
        if (frameRate != appliedFrameRate)
        {
            appliedFrameRate = frameRate;
            SetTargetFPS(frameRate);
        }
        if (Options.VSync != appliedVSync)
        {
            appliedVSync = Options.VSync;
            if (appliedVSync) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
        }
        if ((Options.WindowMode == WindowMode.Borderless) != IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
    }
}
