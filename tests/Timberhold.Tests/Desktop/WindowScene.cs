/*
 * Builds the same world each time, so that window tests can compare counts and pixels between
 * frames. Window registers it twice, as a forest of 20 trees and as one of 120. Objects go in from
 * the ground up to the canvas, parents before the children that name them. Other tests rely on
 * where the eye, the ground and the HUD are, so moving them can break checks elsewhere.
 */
using System.Numerics;

namespace Timberhold.Tests.Desktop;

/// <summary>A small world for the window tests: ground, a forest, a sun, a camera and a HUD.</summary>
internal static class WindowScene
{
    public static readonly Colour Grass = new(86, 140, 62);
    public static readonly Colour HudPanel = new(20, 24, 28, 200);

    /// <summary>
    /// Window passes this overload as a method group, which a default value for trees would not
    /// allow.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, trees: 120);

    public static void Build(Scene scene, int trees)
    {
        var ground = scene.CreateObject("Ground");
        // The box is 0.2 high and sunk by 0.1, which puts its top at y = 0, where the trees stand.
        ground.Add(new Shape { Kind = ShapeKind.Box, Size = new Vector3(300f, 0.2f, 300f), Offset = new Vector3(0f, -0.1f, 0f), Colour = Grass, IsStatic = true });

        // The fixed seed repeats the layout, and the 20 trees of the small forest are the first 20
        // of the large one. Another draw inside the loop would move the trees after it.
        var random = new Random(7);
        for (var i = 0; i < trees; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            // From 16 to just under 46 from the origin. The eye is 8 from it, so no trunk's centre
            // comes nearer to the eye than 8.
            var distance = 16f + random.NextSingle() * 30f;
            var tree = scene.CreateObject("Tree");
            tree.Placement.Position = new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
            tree.Add(new Shape { Kind = ShapeKind.Cylinder, Size = new Vector3(0.4f, 2f, 0.4f), Offset = new Vector3(0f, 1f, 0f), Colour = new Colour(104, 72, 44), IsStatic = true });
            // The cone spans y = 1.8 to 5.8 and the trunk 0 to 2, so they overlap by 0.2 and show
            // no gap.
            tree.Add(new Shape { Kind = ShapeKind.Cone, Size = new Vector3(2.4f, 4f, 2.4f), Offset = new Vector3(0f, 3.8f, 0f), Colour = new Colour(38, 98, 52), IsStatic = true });
        }

        var crate = scene.CreateObject("Crate");
        crate.Placement.Position = new Vector3(1.5f, 0.4f, 0f);
        crate.Placement.Rotation = Placement.Euler(0f, 30f);
        crate.Add(new Shape { Kind = ShapeKind.Box, Size = new Vector3(0.8f, 0.8f, 0.8f), Colour = new Colour(150, 104, 60) });
        var survivor = scene.CreateObject("Survivor");
        survivor.Placement.Position = new Vector3(-1.5f, 0.9f, 1f);
        survivor.Add(new Shape { Kind = ShapeKind.Capsule, Size = new Vector3(0.6f, 1.8f, 0.6f), Colour = new Colour(200, 70, 60) });
        var icon = scene.CreateObject("SurvivorIcon", survivor);
        // Relative to the survivor, whose centre is at 0.9: the icon floats at 2.3, half a unit
        // above the head.
        icon.Placement.LocalPosition = new Vector3(0f, 1.4f, 0f);
        icon.Add(new Image { Picture = "Wood", Size = new Vector2(50f, 50f), Colour = new Colour(222, 140, 56) });

        var sun = scene.CreateObject("Sun");
        sun.Placement.Rotation = Placement.LookRotation(new Vector3(0.3f, -1f, 0.5f));
        sun.Add(new Light { Intensity = 1f, Colour = new Colour(255, 240, 215) });

        var eye = scene.CreateObject("Eye");
        // RendererTests places its trees by this spot and its view towards +z: those from z = -30
        // back must be out of view, those from z = 12 on in it.
        eye.Placement.Position = new Vector3(0f, 1.7f, -8f);
        eye.Placement.Rotation = Placement.Euler(5f, 0f);
        eye.Add(new Camera { FieldOfView = 60f });

        var canvas = scene.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var top = scene.CreateObject("pnlTop", canvas);
        top.Add(new Panel { Anchor = Anchor.Top, Size = new Vector2(520f, 56f), Offset = new Vector2(0f, 12f), Colour = HudPanel });
        // The brightness test takes its interface level from the brightest pixel 40 to 60% across
        // and 2 to 8% down the screen, so this text has to reach into that area.
        scene.CreateObject("txtWood", top).Add(new Text { Anchor = Anchor.Stretch, Value = "Wood 12   Food 4   Arrows 50", FontSize = 28f });
        var move = scene.CreateObject("jsMove", canvas);
        move.Add(new Joystick { Anchor = Anchor.BottomLeft, Size = new Vector2(180f, 180f), Offset = new Vector2(40f, -40f) });
        move.Add(new ControlBinding { Control = DeviceControl.Move });
        var look = scene.CreateObject("jsLook", canvas);
        // Its right edge is 220 from the canvas's edge and the attack button reaches 180, which
        // leaves 40 between them.
        look.Add(new Joystick { Anchor = Anchor.BottomRight, Size = new Vector2(180f, 180f), Offset = new Vector2(-220f, -40f) });
        look.Add(new ControlBinding { Control = DeviceControl.Look });
        var attack = scene.CreateObject("btnAttack", canvas);
        attack.Add(new Button { Anchor = Anchor.BottomRight, Size = new Vector2(140f, 64f), Offset = new Vector2(-40f, -80f), Label = "Attack" });
        attack.Add(new ControlBinding { Control = DeviceControl.Attack });
        scene.CreateObject("sldLook", canvas).Add(new Slider { Anchor = Anchor.TopLeft, Size = new Vector2(200f, 24f), Offset = new Vector2(24f, 24f), MaxValue = 20f, Value = 10f });
        scene.CreateObject("imgAim", canvas).Add(new Image { Picture = "Aim", Size = new Vector2(40f, 40f), Colour = new Colour(255, 255, 255, 200) });
        // The brightness test measures bare ground 30 to 45% across and 80 to 90% down, so widgets
        // along the bottom have to stay clear of it.
        scene.CreateObject("txtDisplay", canvas).Add(new Text { Anchor = Anchor.Bottom, Size = new Vector2(700f, 40f), Offset = new Vector2(0f, -16f), Value = "07:42 Bob: I will rest", FontSize = 22f });
    }
}
