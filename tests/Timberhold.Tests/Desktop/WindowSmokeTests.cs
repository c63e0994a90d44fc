/*
 * Runs the real window frame by frame and judges what it drew, mainly from the pixels of captured
 * frames. A test loads a scene through the shared Window, clicks or moves things, and runs a frame
 * so that the change is drawn. Fractions then turns a widget's layout into a region of the frame,
 * and Share gives the part of that region's pixels that pass a colour test. Regions are fractions
 * of the frame, so the same check holds at different window sizes. The window outlives each test,
 * so a test that resizes it puts the start size back in a finally block.
 */
using System.Diagnostics;
using System.Numerics;
using Timberhold.Desktop;

namespace Timberhold.Tests.Desktop;

/// <summary>
/// Tests of one xunit collection run one after another. These need that, since they share one
/// window and Load resets the static UB_Object_Manager.
/// </summary>
[Collection("Registry")]
public sealed class WindowSmokeTests(Window window)
{
    [WindowFact]
    public void The_window_shows_the_world_under_its_sky_and_the_interface_over_it()
    {
        var host = window.Host;
        window.Load(Window.Forest);
        // The wait goes by wall time, so the number of frames run before the capture varies with
        // the machine.
        var running = Stopwatch.StartNew();
        while (running.Elapsed < TimeSpan.FromSeconds(2)) host.RunFrame();
        var shot = host.RunFrameAndCapture();
        // Saved before the first assertion, so that a failing run still leaves its picture to look
        // at.
        shot.SavePng(Path.Combine(AppContext.BaseDirectory, "window-smoke.png"));

        // A window merely cleared to one colour would count 1 here.
        Assert.True(DistinctColours(shot) >= 24, "the frame has too few colours to be a drawn scene");
        // Top right: above the tree line, clear of the HUD.
        Assert.True(Share(shot, 0.75f, 0.02f, 0.97f, 0.12f, c => Near(c, host.SkyColour, 24)) > 0.9f, "no sky at the top");
        // Lower middle: the grass in front of the camera, clear of the joysticks and the message line.
        Assert.True(Share(shot, 0.25f, 0.8f, 0.5f, 0.9f, c => c.G > c.R && c.G > c.B) > 0.9f, "no ground at the bottom");

        var hud = Fractions(shot, host.Game, "pnlTop");
        // Thin letters cover little of their panel, so 1 % of near-white pixels is enough, while
        // the dark backing must fill more than half.
        Assert.True(Share(shot, hud, c => c.R > 200 && c.G > 200 && c.B > 200) > 0.01f, "no text on the HUD panel");
        Assert.True(Share(shot, hud, c => c.R < 90 && c.G < 100 && c.B < 110) > 0.5f, "no dark panel behind the HUD text");
    }

    [WindowFact]
    public void Drawing_a_larger_forest_takes_no_more_draw_calls()
    {
        var host = window.Host;
        window.Load(Window.SmallForest);
        // Load has already run one frame, so this is the count for the small forest as drawn.
        var smallForest = host.WorldDrawCalls;

        var scene = host.Game.Scene;
        var template = scene.FindObject("Tree")!;
        for (var i = 0; i < 500; i++)
        {
            var tree = scene.CreateObject("Tree");
            // A grid of 25 columns and 20 rows, 3.3 apart. The division i / 25 is between integers
            // and gives the row: i = 26 is column 1, row 1, at x = -36.7 and z = 23.3.
            tree.Placement.Position = new Vector3(-40f + i % 25 * 3.3f, 0f, 20f + i / 25 * 3.3f);
            // The new trees repeat the template's kinds, sizes and colours, so only the number of
            // instances grows, not the variety of what is drawn.
            foreach (var shape in template.Components.OfType<Shape>())
                tree.Add(new Shape { Kind = shape.Kind, Size = shape.Size, Offset = shape.Offset, Colour = shape.Colour, IsStatic = true });
        }
        host.RunFrame();

        // Without this, a count stuck at 0 would pass the equality below.
        Assert.True(smallForest > 0);
        Assert.Equal(smallForest, host.WorldDrawCalls);
    }

    [WindowFact]
    public void The_camp_opens_on_its_intro_over_the_camp_seen_from_the_player()
    {
        var game = window.Load(Window.Camp);
        for (var i = 0; i < 30; i++) window.Host.RunFrame();
        var shot = window.Host.RunFrameAndCapture();
        shot.SavePng(Path.Combine(AppContext.BaseDirectory, "window-camp.png"));

        Assert.True(DistinctColours(shot) >= 24, "the camp has too few colours to be drawn");
        // The intro holds play, so the camp lies dimmed under its scrim.
        var sky = Dimmed(window.Host.SkyColour, InterfaceLayers.PlayScrim.A);
        // The captured sky has the scrim over it, so it is compared with the dimmed colour and not
        // with the host's own.
        Assert.True(Share(shot, 0.86f, 0.02f, 0.97f, 0.1f, c => Near(c, sky, 30)) > 0.6f, "no sky over the camp");
        // Below the message line and the sticks: the camp's ground, lit by the sun, not the sky.
        Assert.True(Share(shot, 0.3f, 0.935f, 0.45f, 0.975f, c => !Near(c, sky, 30) && c.R > c.B) > 0.8f, "no ground in the camp");
        var intro = Fractions(shot, game, "pnlIntro");
        Assert.True(Share(shot, intro, c => c.R > 200 && c.G > 200 && c.B > 200) > 0.01f, "no text on the intro");
        Assert.True(window.Host.Font.IsOwnFace, "the game's font beside the executable was not loaded");
        var button = Fractions(shot, game, "btnIntro");
        Assert.True(Share(shot, button, c => c.R > 180 && c.G is > 100 and < 170 && c.B < 100) > 0.5f, "the intro's button lacks the accent colour");
    }

    /// <summary>
    /// After the first frame the pictures come from a texture drawn once: the heart on the top bar
    /// must stand the right way up, its two lobes above its point.
    /// </summary>
    [WindowFact]
    public void Pictures_drawn_from_their_texture_stand_the_right_way_up()
    {
        var game = window.Load(Window.Camp);
        // Three clicks page through the intro and the fourth presses the horde button. The frame
        // after each click lets the interface change before the next one.
        foreach (var button in new[] { "btnIntro", "btnIntro", "btnIntro", "btnHorde" })
        {
            game.Pointer.Click(button);
            window.Host.RunFrame();
        }
        var shot = window.Host.RunFrameAndCapture();
        var heart = Fractions(shot, game, "sprPlayer");
        // Frame fractions grow downwards, so the part from Top to middle is the upper half.
        var middle = (heart.Top + heart.Bottom) / 2f;
        static bool Red(Colour c) => c.R > 150 && c.G < 110 && c.B < 110;

        var upper = Share(shot, heart with { Bottom = middle }, Red);
        var lower = Share(shot, heart with { Top = middle }, Red);

        Assert.True(upper + lower > 0.3f, $"no heart drawn ({upper:P0} and {lower:P0} red)");
        // Each share is of its own half, so the two compare directly: 60 % above and 40 % below
        // passes, 45 % and 40 % does not.
        Assert.True(upper > 1.2f * lower, $"the heart stands upside down ({upper:P0} red above its middle, {lower:P0} below)");
    }

    [WindowFact]
    public void A_horde_plays_on_through_windows_resized_tiny_and_huge()
    {
        var game = window.Load(Window.Camp);
        foreach (var button in new[] { "btnIntro", "btnIntro", "btnIntro", "btnHorde" })
        {
            game.Pointer.Click(button);
            window.Host.RunFrame();
        }
        try
        {
            // A tiny window, a tall one, a very large one and a flat strip, so both extremes of
            // size and of shape are met.
            foreach (var (width, height) in new[] { (160, 90), (300, 900), (3840, 2160), (2400, 400) })
            {
                // Resize stops waiting after ten seconds without failing. The size assertion below
                // is what shows that the window never got there.
                window.Resize(width, height);
                // Read after the resize, whose own frames would otherwise count as progress of the
                // clock.
                var clockBefore = game.Clock.Now;
                var shot = window.Host.RunFrameAndCapture();
                window.Host.RunFrame();

                Assert.Equal((width, height), (shot.Width, shot.Height));
                Assert.True(game.Clock.Now > clockBefore, $"the game stood still at {width}x{height}");
                Assert.True(DistinctColours(shot) >= 16, $"nothing drawn at {width}x{height}");
            }
        }
        finally
        {
            window.Resize(DesktopHost.StartWidth, DesktopHost.StartHeight);
        }
        Assert.True(UB_Object_Manager.IsTimerRunning);
        var back = window.Host.RunFrameAndCapture();
        Assert.Equal((DesktopHost.StartWidth, DesktopHost.StartHeight), (back.Width, back.Height));
        // The top bar with and without the HUD, the world held still so that little else changes.
        var hud = game.Scene.FindObject("pnlTop")!;
        // Worked out once at the start size. It fits the three captures below because the window
        // is not resized between them.
        var region = Fractions(back, game, "TopBar");
        // Must come before the three captures, or moving things in the world would add to the
        // differences between them.
        game.Clock.TimeScale = 0f;
        var withHud = window.Host.RunFrameAndCapture();
        hud.SetActive(false);
        var without = window.Host.RunFrameAndCapture();
        hud.SetActive(true);
        // With the HUD back, this frame should differ from the first only by what changes without
        // the HUD being touched, which is the measure for the change that hiding it made.
        var again = window.Host.RunFrameAndCapture();
        game.Clock.TimeScale = 1f;
        // The earlier capture was made while time still ran, so the one taken with the clock held
        // replaces it in the comparison.
        back = withHud;
        Assert.True(HudCheck.IsDrawn(Pixels(back, region), Pixels(without, region), Pixels(again, region)),
            $"no HUD after the resizes: hiding it changed {HudCheck.ChangedShare(Pixels(back, region), Pixels(without, region)):P1} of its region, "
            + $"a frame of the world alone {HudCheck.ChangedShare(Pixels(back, region), Pixels(again, region)):P1}");
    }

    /// <summary>The pixels of a region given in fractions of the frame, row by row.</summary>
    private static (byte R, byte G, byte B)[] Pixels(ScreenImage shot, (float Left, float Top, float Right, float Bottom) region)
    {
        // Captures of equal size give arrays of equal length for the same region, with the same
        // index meaning the same pixel.
        var pixels = new List<(byte, byte, byte)>();
        for (var y = (int)(region.Top * shot.Height); y < (int)(region.Bottom * shot.Height); y++)
        for (var x = (int)(region.Left * shot.Width); x < (int)(region.Right * shot.Width); x++)
        {
            var c = shot[x, y];
            pixels.Add((c.R, c.G, c.B));
        }
        return pixels.ToArray();
    }

    [WindowFact]
    public void An_icon_in_the_world_stops_growing_as_the_camera_comes_close()
    {
        var host = window.Host;
        var game = window.Load(Window.Forest);
        var icon = game.Scene.FindObject("SurvivorIcon")!;
        var eye = game.Scene.FindObject("Eye")!.Placement;

        // The share of the view that the icon changes, looking straight at it from that distance.
        float IconShareAt(float distance)
        {
            eye.Position = icon.Placement.Position - new Vector3(0f, 0f, distance);
            eye.Rotation = Placement.Euler(0f, 0f);
            // The previous call left the icon hidden, so it is shown again first.
            icon.SetActive(true);
            host.RunFrame();
            var with = host.RunFrameAndCapture();
            icon.SetActive(false);
            var without = host.RunFrameAndCapture();
            int changed = 0;
            for (var y = 0; y < with.Height; y++)
            for (var x = 0; x < with.Width; x++)
            {
                Colour a = with[x, y], b = without[x, y];
                // The differences of the three channels are added up, and a sum of 60 or less is
                // taken as no change: 20 in each channel does not count.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) changed++;
            }
            return (float)changed / (with.Width * with.Height);
        }

        var atArmsLength = IconShareAt(0.8f);
        var near = IconShareAt(2.5f);
        var far = IconShareAt(10f);

        Assert.True(far > 0f && far < near, $"the icon does not shrink with distance: {far:P2} of the view at 10, {near:P2} at 2.5");
        // An icon that kept its size in the world would cover about (2.5 / 0.8)² ≈ 9.8 times the
        // area here, until it filled the view. A factor below 1.3 shows that its growth is held.
        Assert.True(atArmsLength < near * 1.3f, $"the icon covers {atArmsLength:P2} of the view at arm's length, {near:P2} at 2.5");
    }

    [WindowFact]
    public void A_window_narrower_than_16_to_9_shows_the_whole_top_bar_where_the_pointer_finds_it()
    {
        var host = window.Host;
        try
        {
            window.Resize(960, 720);
            var game = window.Load(Window.Camp);
            // Pages on until the horde panel shows, six clicks at most. A panel that does not
            // exist also ends the loop, since null does not match the pattern.
            for (var page = 0; page < 6 && game.Scene.FindObject("pnlHorde") is { IsActiveInHierarchy: false }; page++)
            {
                game.Pointer.Click("btnIntro");
                host.RunFrame();
            }
            game.Pointer.Click("btnHorde");
            host.RunFrame();
            var shot = host.RunFrameAndCapture();

            Assert.Equal(960, shot.Width);
            // 960x720 is 4:3, so a canvas 1280 wide is 960 high, and one canvas unit is 0.75
            // pixels both ways.
            Assert.Equal(new CanvasSize(1280f, 960f), game.CanvasSize);
            // The bar's two ends: the heart at the left, the pause button at the right.
            var heart = Fractions(shot, game, "sprPlayer");
            var pause = Fractions(shot, game, "btnPause");
            Assert.True(heart.Left >= 0f && pause.Right <= 1f, $"the top bar runs off the window: heart at {heart}, pause at {pause}");
            Assert.True(Share(shot, heart, c => c.R > 170 && c.G < 110 && c.B < 110) > 0.2f, "the heart is not drawn where it is laid out");
            Assert.True(Share(shot, pause, c => c.R > 180 && c.G is > 100 and < 170 && c.B < 100) > 0.5f, "the pause button is not drawn where the pointer finds it");
        }
        finally
        {
            window.Resize(DesktopHost.StartWidth, DesktopHost.StartHeight);
        }
    }

    /// <summary>Where the named widget lies on the frame, in fractions of its width and height.</summary>
    private static (float Left, float Top, float Right, float Bottom) Fractions(ScreenImage shot, Game game, string widgetName)
    {
        // The scale comes from the heights alone and serves both axes, so it relies on the canvas
        // having the window's shape. At 960x720 with a 1280x960 canvas, a right edge at 1280
        // becomes 1280 * 0.75 / 960 = 1. A name that finds no widget throws here.
        var rect = game.Scene.FindObject(widgetName)!.Find<Widget>()!.ResolveRect(game.CanvasSize);
        var scale = shot.Height / game.CanvasSize.Height;
        return (rect.X * scale / shot.Width, rect.Y * scale / shot.Height, (rect.X + rect.Width) * scale / shot.Width, (rect.Y + rect.Height) * scale / shot.Height);
    }

    private static float Share(ScreenImage shot, (float Left, float Top, float Right, float Bottom) region, Func<Colour, bool> test) =>
        Share(shot, region.Left, region.Top, region.Right, region.Bottom, test);

    private static int DistinctColours(ScreenImage shot)
    {
        var seen = new HashSet<int>();
        // Looks at every third pixel each way; a 160x90 frame still gives 54 * 30 = 1620 samples.
        for (var y = 0; y < shot.Height; y += 3)
        for (var x = 0; x < shot.Width; x += 3)
        {
            var c = shot[x, y];
            // Keeps the top four bits of each channel, so slight shading does not count as a new
            // colour: (200, 100, 50) becomes 12, 6, 3, packed as 0xC63.
            seen.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4);
        }
        return seen.Count;
    }

    /// <summary>The share of the pixels in a region (given in fractions of the frame) that pass the test.</summary>
    private static float Share(ScreenImage shot, float left, float top, float right, float bottom, Func<Colour, bool> test)
    {
        int passed = 0, total = 0;
        // The start is included and the end is not, so two regions that meet at an edge, like the
        // halves of the heart, share no row.
        for (var y = (int)(top * shot.Height); y < (int)(bottom * shot.Height); y++)
        for (var x = (int)(left * shot.Width); x < (int)(right * shot.Width); x++)
        {
            total++;
            if (test(shot[x, y])) passed++;
        }
        // A region too small to hold a pixel gives 0, which fails the checks that ask for more
        // than some share.
        return total == 0 ? 0f : (float)passed / total;
    }

    private static Colour Dimmed(Colour colour, byte scrim)
    {
        // What is left of a channel under a black layer of that alpha: 200 under an alpha of 102
        // becomes 200 * 0.6 = 120.
        byte Channel(byte value) => (byte)MathF.Round(value * (1f - scrim / 255f));
        return new Colour(Channel(colour.R), Channel(colour.G), Channel(colour.B));
    }

    /// <summary>
    /// Each channel must be within the tolerance by itself. Bytes are subtracted as int, so a
    /// negative difference does not wrap.
    /// </summary>
    private static bool Near(Colour a, Colour b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
