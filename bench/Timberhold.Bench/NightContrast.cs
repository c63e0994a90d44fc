using System.Globalization;
using System.Numerics;
using Timberhold.Desktop;
using Timberhold.Scenes;
using Raylib = Raylib_cs.Raylib;

namespace Timberhold.Bench;

/// <summary>
/// How well a zombie stands out at night: at midnight, in the real window, a zombie stands at 10, 20
/// and 30 units from the player in front of the camp's trunks, fence and ground. Each distance is
/// drawn twice, with the zombie and without it, the world held still between the two; the pixels that
/// differ are the zombie, and its luminance there is set against the luminance of what it hides.
/// Measured with the zombies' own light (as the game draws them) and without it (as before).
/// </summary>
public static class NightContrast
{
    public const string Argument = "--night-contrast";

    private static readonly float[] Distances = [10f, 20f, 25f, 30f];

    /// <summary>Channel difference (summed) above which a pixel belongs to the zombie.</summary>
    private const int Differs = 12;

    public static int Measure(string? pictures)
    {
        if (Display.Problem() is { } problem)
        {
            Console.Error.WriteLine($"No window here ({problem}). Run under xvfb-run.");
            return 1;
        }
        UB_Object_Manager.ResetForProgramStart();
        using var host = new DesktopHost([CampScene.Build], new MemoryPreferences(), RandomStreams.Seeded(5), new ScriptedDevice(), TextWriter.Null);
        Raylib.SetWindowSize(1280, 720);
        var game = host.Game;
        for (var i = 0; i < 20; i++) host.RunFrame();
        for (var page = 0; page < 6 && game.Scene.FindObject("pnlHorde") is { IsActiveInHierarchy: false }; page++)
        {
            game.Pointer.Click("btnIntro");
            host.RunFrame();
        }
        game.Pointer.Click("btnHorde");
        host.RunFrame();
        UB_Object_Manager.SpawnPoints.Clear();
        foreach (var zombie in UB_Object_Manager.Zombies) zombie.Owner.Parent!.SetActive(false);
        foreach (var survivor in game.Scene.FindObject("Survivors")!.Children) survivor.SetActive(false);
        var cycle = game.Scene.FindAll<DayNightCycle>().Single();
        cycle._timeOfDay = Midnight(host, cycle);
        // Held still: the trees stop swaying, so the two pictures of a distance differ by the zombie alone.
        game.Clock.TimeScale = 0f;
        var player = game.Scene.FindObject("Player")!;
        // From the fire towards the woodpile, the fence and the trunks behind it.
        player.Placement.Position = Vector3.Zero;
        player.Placement.Rotation = Placement.Euler(0f, 0f);
        game.Scene.FindObject("jumpImageIcon")!.SetActive(false);

        // Weber contrast of the means says whether the figure as a whole is lighter or darker than what it hides;
        // the mean of each pixel's difference says how much of it stands apart, light or dark.
        Console.WriteLine("| distance | in front of | zombie's own light | zombie luminance | behind it | Weber contrast | pixel contrast | pixels |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        var eye = game.Scene.FindObject("PlayerCamera")!.Placement.Position;
        foreach (var distance in Distances)
        {
            var (at, backdrop) = InFrontOfSomething(game.Scene, eye, distance);
            var zombie = game.Scene.Spawn(CampScene.ZombieTemplate);
            zombie.FindChild("ZombieController")!.SetActive(false);
            zombie.Placement.Position = at;
            zombie.Placement.Rotation = Placement.LookRotation(new Vector3(eye.X - at.X, 0f, eye.Z - at.Z));
            var glows = Shapes(zombie).Select(shape => (shape, shape.Glow)).ToList();
            foreach (var lit in new[] { false, true })
            {
                foreach (var (shape, glow) in glows) shape.Glow = lit ? glow : 0f;
                zombie.SetActive(true);
                host.RunFrame();
                var with = host.RunFrameAndCapture();
                zombie.SetActive(false);
                host.RunFrame();
                var without = host.RunFrameAndCapture();
                var (zombieLuminance, behind, apart, pixels) = Compare(with, without);
                var weber = behind > 0.5 ? (zombieLuminance - behind) / behind : double.NaN;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {distance:0} | {backdrop} | {(lit ? "on" : "off")} | {zombieLuminance:0.0} | {behind:0.0} | {weber:+0.00;-0.00} | {apart / behind:0.00} | {pixels} |"));
                if (pictures is not null && lit && distance == 25f)
                {
                    // As the player sees it, crosshair and HUD included.
                    game.Scene.FindObject("jumpImageIcon")!.SetActive(true);
                    zombie.SetActive(true);
                    host.RunFrame();
                    host.RunFrameAndCapture().SavePng(pictures);
                    game.Scene.FindObject("jumpImageIcon")!.SetActive(false);
                    Console.WriteLine(pictures);
                }
            }
            game.Scene.Destroy(zombie);
            host.RunFrame();
        }
        return 0;
    }

    /// <summary>
    /// A spot that far from the eye, within the view, with a trunk or the fence a little behind it at
    /// chest height (where a zombie is hardest to see), and what stands behind it.
    /// </summary>
    private static (Vector3 At, string Backdrop) InFrontOfSomething(Scene scene, Vector3 eye, float distance)
    {
        // Clear of the crosshair, which would hide a zombie straight ahead.
        for (var degrees = 4f; degrees <= 25f; degrees += 0.5f)
            foreach (var side in new[] { 1f, -1f })
            {
                var radians = side * degrees * MathF.PI / 180f;
                var way = new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
                var chest = new Vector3(eye.X, 1.2f, eye.Z);
                if (Physics.CastRay(scene, chest, way, distance + 6f) is not { } hit || hit.Distance < distance + 0.6f) continue;
                var backdrop = hit.Collider.Owner.Name.Contains("Fence", StringComparison.OrdinalIgnoreCase) || hit.Collider.Owner.Name.Contains("Rail", StringComparison.OrdinalIgnoreCase)
                    ? "fence" : "trunk";
                return (new Vector3(eye.X, 0f, eye.Z) + way * distance, backdrop + " at " + hit.Distance.ToString("0.0", CultureInfo.InvariantCulture));
            }
        return (new Vector3(eye.X, 0f, eye.Z + distance), "ground and fog");
    }

    /// <summary>The time of day at which the moon stands highest.</summary>
    private static float Midnight(DesktopHost host, DayNightCycle cycle)
    {
        var best = (Time: 0f, Height: float.NegativeInfinity);
        var sun = cycle.sun!;
        for (var t = 0f; t < 1f; t += 1f / 96f)
        {
            cycle._timeOfDay = t;
            host.RunFrame();
            // The moon stands opposite the sun.
            var height = sun.Placement.Forward.Y;
            if (height > best.Height) best = (t, height);
        }
        return best.Time;
    }

    private static IEnumerable<Shape> Shapes(SceneObject root) =>
        root.Components.OfType<Shape>().Concat(root.Children.SelectMany(Shapes));

    /// <summary>
    /// Mean luminance (0 to 255) of the zombie's pixels in the first picture and of the same pixels in
    /// the second, and the mean of the two's difference pixel by pixel, whichever way it goes.
    /// </summary>
    private static (double Zombie, double Behind, double Apart, int Pixels) Compare(ScreenImage with, ScreenImage without)
    {
        double zombie = 0, behind = 0, apart = 0;
        var pixels = 0;
        for (var y = 0; y < with.Height; y++)
            for (var x = 0; x < with.Width; x++)
            {
                var a = with[x, y];
                var b = without[x, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= Differs) continue;
                zombie += Luminance(a);
                behind += Luminance(b);
                apart += Math.Abs(Luminance(a) - Luminance(b));
                pixels++;
            }
        return pixels == 0 ? (0, 0, 0, 0) : (zombie / pixels, behind / pixels, apart / pixels, pixels);
    }

    private static double Luminance(Colour c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
}
