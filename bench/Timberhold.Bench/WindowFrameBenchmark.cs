using System.Diagnostics;
using System.Numerics;
using Timberhold.Desktop;
using Timberhold.Scenes;

namespace Timberhold.Bench;

/// <summary>
/// Frame time of the real window, drawing as fast as it can: the empty scene, the camp playing
/// horde 1, and the camp with 80 and 300 zombies in front of the camera. Run it under a display
/// (xvfb-run gives a virtual one with software rendering).
/// </summary>
public sealed class WindowFrameBenchmark : IBenchmark
{
    public string Name => "Window frame time";

    public bool NeedsWindow => true;

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var warmUpFrames = size.Pick(60, 2);
        var measuredFrames = size.Pick(400, 5);
        if (Display.Problem() is { } problem)
        {
            output.WriteLine($"Skipped: no window here ({problem}). Run under xvfb-run.");
            return;
        }
        output.WriteLine("| scene | shapes drawn | median ms | p95 ms | world draw calls |");
        output.WriteLine("|---|---|---|---|---|");
        // raylib opens one window per process: every scene is loaded in turn into the same one.
        var rows = new (string Label, SceneBuilder Build, Action<Game>? SetUp)[]
        {
            ("empty", Eye, null),
            ("camp, horde 1", CampWithEye, StartHorde),
            ("camp, 80 zombies in view", CampWithEye, game => { StartHorde(game); AddZombies(game.Scene, 80); }),
            ("camp, 300 zombies in view", CampWithEye, game => { StartHorde(game); AddZombies(game.Scene, 300); }),
        };
        using var host = new DesktopHost(rows.Select(row => row.Build).ToArray(), new MemoryPreferences(), RandomStreams.Seeded(1), new ScriptedDevice(), TextWriter.Null)
        {
            Uncapped = true,
        };
        for (var i = 0; i < rows.Length; i++)
        {
            UB_Object_Manager.ResetForProgramStart();
            host.Game.LoadSceneAsync(i);
            host.RunFrame();
            rows[i].SetUp?.Invoke(host.Game);
            Row(output, rows[i].Label, host, warmUpFrames, measuredFrames);
        }
        output.WriteLine();
        output.WriteLine("Goals: 80 zombies in view at a median within 33 ms and at most 3 times the empty scene's; draw calls that do not grow with the forest or the horde.");
    }

    private static void Row(TextWriter output, string label, DesktopHost host, int warmUpFrames, int measuredFrames)
    {
        for (var i = 0; i < warmUpFrames; i++) host.RunFrame();
        var times = new double[measuredFrames];
        for (var i = 0; i < measuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        var shapes = host.Game.Scene.FindAll<Shape>().Count();
        output.WriteLine($"| {label} | {shapes} | {times[measuredFrames / 2]:F2} | {times[(int)(measuredFrames * 0.95)]:F2} | {host.WorldDrawCalls} |");
    }

    /// <summary>A camera at the camp's edge looking in over the campfire towards the far fence and forest.</summary>
    private static void Eye(Scene scene)
    {
        var eye = scene.CreateObject("BenchEye");
        eye.Placement.Position = new Vector3(0f, 1.7f, -12f);
        eye.Placement.Rotation = Placement.Euler(6f, 0f);
        eye.Add(new Camera { Priority = 100 });
    }

    private static void CampWithEye(Scene scene)
    {
        CampScene.Build(scene);
        Eye(scene);
    }

    /// <summary>Through the intro to the horde report, then its start button, as a player taps.</summary>
    private static void StartHorde(Game game)
    {
        for (var page = 0; page < 6 && game.Scene.FindObject("pnlHorde") is { IsActiveInHierarchy: false }; page++)
        {
            game.Pointer.Click("btnIntro");
            game.Tick(1f / 30f);
        }
        game.Pointer.Click("btnHorde");
        game.Tick(1f / 30f);
    }

    /// <summary>Zombies in rows in front of the camera, all in its view.</summary>
    private static void AddZombies(Scene scene, int count)
    {
        const int perRow = 20;
        for (var i = 0; i < count; i++)
        {
            var zombie = scene.Spawn(CampScene.ZombieTemplate);
            var row = i / perRow;
            zombie.Placement.Position = new Vector3((i % perRow - perRow / 2f) * 0.9f * (1f + row * 0.15f), 0f, -4f + row * 1.6f);
            zombie.Placement.Rotation = Placement.Euler(0f, 180f);
            zombie.SetActive(true);
        }
    }
}
