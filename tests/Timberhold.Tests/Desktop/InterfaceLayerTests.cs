using System.Numerics;
using Raylib_cs;
using Timberhold.Desktop;

namespace Timberhold.Tests.Desktop;

[Collection("Registry")]
public sealed class InterfaceLayerTests
{
    /// <summary>The panels that hold play or ask for a choice are drawn in modal layers, in the order they stack.</summary>
    [Theory]
    [InlineData("playing", "")]
    [InlineData("orders", "")]
    [InlineData("settings", "")]
    [InlineData("intro", "pnlIntro")]
    [InlineData("report", "pnlHorde")]
    [InlineData("market", "pnlAds")]
    [InlineData("end", "pnlEnd")]
    [InlineData("no network", "pnlInternet")]
    [InlineData("pause menu", "pnlPauseMenu")]
    [InlineData("options over the end", "pnlEnd pnlOptions")]
    [InlineData("quit question over the end", "pnlEnd pnlQuitQuestion")]
    public void Modal_panels_are_drawn_in_their_own_layers_lowest_first(string state, string modal)
    {
        var (play, layers) = Plan(state);

        Assert.Equal(modal, string.Join(" ", layers.Modal.Select(root => root.Name)));
        Assert.DoesNotContain(layers.Modal, root => !root.IsActiveInHierarchy);
        Assert.True(play.Game.Scene.FindObject("pnlTop") is { } hud && !layers.IsModal(hud));
    }

    /// <summary>
    /// Where the upper card lies, the lower panel shows through the scrim between them and every
    /// panel of the upper layer; it must be too faint to read. A lone modal panel dims play under it.
    /// </summary>
    [Theory]
    [InlineData("options over the end", "pnlOptionsCard")]
    [InlineData("quit question over the end", "pnlQuitQuestionCard")]
    [InlineData("controls over the end", "pnlControlsCard")]
    public void A_modal_panel_over_another_hides_the_text_beneath_it(string state, string upperCard)
    {
        var (play, layers) = Plan(state);
        var canvas = play.Game.CanvasSize;
        var point = play.Game.Scene.FindObject(upperCard)!.Find<Panel>()!.ResolveRect(canvas).Centre;

        var shown = 1f - layers.ScrimUnder(1, canvas).A / 255f;
        foreach (var panel in Panels(layers.Modal[1]).Where(panel => panel.ResolveRect(canvas).Contains(point)))
            shown *= 1f - panel.Colour.A / 255f;

        Assert.True(shown < 0.01f, $"{shown:P1} of the lower panel shows through");
        Assert.True(layers.ScrimUnder(0, canvas).A >= 100, "the end panel dims play under it");
    }

    /// <summary>Name tags and work icons are left out under any panel or button, but a screen-wide backdrop only dims them.</summary>
    [Theory]
    [InlineData("playing", 150f, 200f, true)] // the survivors' list
    [InlineData("playing", 600f, 30f, true)] // the top bar
    [InlineData("playing", 620f, 620f, true)] // the message line
    [InlineData("playing", 620f, 300f, false)] // the open view
    [InlineData("intro", 300f, 200f, true)] // the intro card
    [InlineData("pause menu", 300f, 500f, false)] // beside the pause card, under its backdrop
    [InlineData("orders", 400f, 300f, true)] // the order panel
    public void World_widgets_are_left_out_where_the_canvas_covers_them(string state, float x, float y, bool covered)
    {
        var (_, layers) = Plan(state);

        Assert.Equal(covered, layers.IsCovered(new CanvasRect(x, y, 30f, 30f)));
    }

    /// <summary>What a threat arrow must never cover, by name, in pixels: the HUD, the list, the cards and panels shown, the bow.</summary>
    private static List<(string Name, Rectangle Rect)> Forbidden(DesktopPlay play, float scale)
    {
        var canvas = play.Game.CanvasSize;
        var named = new List<(string, CanvasRect)>();
        foreach (var name in new[] { "TopBar", "pnlDisplay", "pnlHint", "pnlSpeech", "pnlHordeInfo", "pnlSettings" })
            if (play.Game.Scene.FindObject(name)?.Find<Panel>() is { IsVisible: true } panel) named.Add((name, panel.ResolveRect(canvas)));
        foreach (var entry in play.Game.Scene.FindObject("SurvivorButtons")!.Children)
            if (entry.Find<Button>() is { IsVisible: true } button) named.Add((entry.Name, button.ResolveRect(canvas)));
        named.Add(("bow", InterfaceLayers.BowArea(canvas)));
        return named.Select(item => (item.Item1, new Rectangle(item.Item2.X * scale, item.Item2.Y * scale, item.Item2.Width * scale, item.Item2.Height * scale))).ToList();
    }

    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Round the whole compass, both sizes of arrow, at three window shapes, in play and with the order
    /// card and the hint open: every arrow lies on the screen inside its inset and covers none of them.
    /// </summary>
    [Theory]
    [InlineData("playing", 1280, 720)]
    [InlineData("orders", 1280, 720)]
    [InlineData("orders", 1920, 1080)]
    [InlineData("orders", 1024, 768)]
    [InlineData("orders", 2560, 1080)]
    public void Threat_arrows_sit_at_the_screens_edge_and_never_over_the_hud_a_card_or_the_bow(string state, int width, int height)
    {
        var (play, _) = Plan(state);
        play.Game.CanvasSize = CanvasSize.ForWindow(width, height);
        var layers = new InterfaceLayers();
        layers.Plan(play.Game, play.Input.Menus.Panels, play.Input.IsHiddenTouchControl);
        var scale = height / play.Game.CanvasSize.Height;
        var unit = height / 720f;
        var keepOut = layers.CueKeepOut.Select(rect => new Rectangle(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale)).ToList();
        var forbidden = Forbidden(play, scale);
        Assert.Contains(forbidden, item => item.Name == (state == "orders" ? "pnlSpeech" : "TopBar"));
        var inset = CueRenderer.InsetOf(unit);

        for (var bearing = 0f; bearing < 360f; bearing += 3f)
            foreach (var attacking in new[] { false, true })
            {
                var size = CueRenderer.SizeOf(new ThreatMarker(bearing, attacking), unit);
                var middle = CuePlacement.Place(bearing, new Rectangle(0f, 0f, width, height), inset, size, keepOut);
                Assert.True(middle is not null, $"no place for an arrow at {bearing}°");
                var arrow = CuePlacement.Bounds(middle!.Value, bearing, size);
                Assert.True(arrow.X >= inset - 0.5f && arrow.Y >= inset - 0.5f && arrow.X + arrow.Width <= width - inset + 0.5f && arrow.Y + arrow.Height <= height - inset + 0.5f,
                    $"the arrow at {bearing}° leaves the screen: {arrow.X:F0},{arrow.Y:F0} {arrow.Width:F0}x{arrow.Height:F0}");
                foreach (var (name, rect) in forbidden)
                    Assert.False(Overlap(arrow, rect), $"the arrow at {bearing}° covers {name}");
            }
    }

    /// <summary>An arrow goes where the bearing meets the screen's edge; one the list would cover slides down the same edge, below it.</summary>
    [Fact]
    public void A_threat_arrow_meets_the_edge_at_its_bearing_and_slides_along_it_past_the_list()
    {
        var (play, layers) = Plan("playing");
        var keepOut = layers.CueKeepOut.Select(rect => new Rectangle(rect.X, rect.Y, rect.Width, rect.Height)).ToList();
        var screen = new Rectangle(0f, 0f, 1280f, 720f);
        const float size = 26f;
        var reach = 10f + CuePlacement.Reach(size);

        var right = CuePlacement.Place(90f, screen, 10f, size, keepOut)!.Value;
        Assert.Equal(1280f - reach, right.X, 1f);
        Assert.Equal(360f, right.Y, 1f);

        var left = CuePlacement.Place(270f, screen, 10f, size, keepOut)!.Value;
        var list = play.Game.Scene.FindObject("btnTina")!.Find<Button>()!.ResolveRect(play.Game.CanvasSize);
        Assert.Equal(reach, left.X, 1f);
        Assert.True(left.Y > list.Y + list.Height, $"the arrow sits at {left.Y}, the list ends at {list.Y + list.Height}");
    }

    /// <summary>No modal card's foot overlaps the message line beneath it.</summary>
    [Theory]
    [InlineData("intro", "pnlIntro")]
    [InlineData("report", "pnlHorde")]
    [InlineData("end", "pnlEnd")]
    [InlineData("market", "pnlAds")]
    public void Modal_cards_clear_the_message_line(string state, string card)
    {
        var (play, _) = Plan(state);
        var canvas = play.Game.CanvasSize;
        var line = play.Game.Scene.FindObject("pnlDisplay")!.Find<Panel>()!.ResolveRect(canvas);
        var panel = play.Game.Scene.FindObject(card)!.Find<Panel>()!.ResolveRect(canvas);

        Assert.True(panel.Y + panel.Height <= line.Y, $"{card} ends at {panel.Y + panel.Height}, the message line starts at {line.Y}");
    }

    private static (DesktopPlay Play, InterfaceLayers Layers) Plan(string state)
    {
        var (reach, over) = state.Split(" over the ") is [var top, var below] ? (below, top) : (state, null);
        var play = DesktopInputTests.Reach(reach);
        if (over is not null)
        {
            play.Key(KeyboardKey.Escape);
            play.Click(over switch
            {
                "options" => "btnOptions",
                "controls" => "btnControls",
                _ => "btnQuit",
            });
        }
        var layers = new InterfaceLayers();
        layers.Plan(play.Game, play.Input.Menus.Panels, play.Input.IsHiddenTouchControl);
        return (play, layers);
    }

    private static IEnumerable<Panel> Panels(SceneObject root) =>
        root.Components.OfType<Panel>().Concat(root.Children.Where(child => child.IsActiveInHierarchy).SelectMany(Panels));
}
