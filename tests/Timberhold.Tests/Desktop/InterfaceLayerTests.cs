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

    /// <summary>The threat arrows stay clear of the top bar, the survivors' list, the message line and the banner.</summary>
    [Fact]
    public void Cues_keep_clear_of_the_hud_at_the_screens_edges()
    {
        var (play, layers) = Plan("playing");
        var canvas = play.Game.CanvasSize;
        CanvasRect Rect(string name) => play.Game.Scene.FindObject(name)!.Find<Panel>()!.ResolveRect(canvas);
        var area = layers.CueArea;

        Assert.True(area.X >= Rect("SurvivorButtons").X + Rect("SurvivorButtons").Width);
        Assert.True(area.Y >= Rect("TopBar").Y + Rect("TopBar").Height);
        Assert.True(area.Y + area.Height <= Rect("pnlDisplay").Y);
        Assert.True(area.Y + area.Height <= canvas.Height - BannerStrip.Size.Y);
        Assert.True(area.Contains(new Vector2(canvas.Width, canvas.Height) / 2f));
        Assert.Equal(canvas.Width, area.X + area.Width);
    }

    /// <summary>The arrow's tip lies on the edge of the area, pulled in by the margin, whichever side the area is narrower on.</summary>
    [Theory]
    [InlineData(0f, 640f, 86f)]
    [InlineData(90f, 1270f, 360f)]
    [InlineData(180f, 640f, 590f)]
    [InlineData(270f, 212f, 360f)]
    [InlineData(225f, 410f, 590f)]
    public void Threat_arrows_point_from_the_centre_to_the_edge_of_the_area(float bearing, float x, float y)
    {
        var area = new Rectangle(202f, 76f, 1078f, 524f);

        var tip = CueRenderer.EdgePoint(bearing, new Vector2(640f, 360f), area, 10f);

        Assert.Equal(x, tip.X, 0.5f);
        Assert.Equal(y, tip.Y, 0.5f);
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
