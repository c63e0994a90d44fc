/*
 * Measures the interface of the real camp scene to see that nothing leaves the canvas or covers
 * something else. Each test builds the game through CampHarness, collects widgets from the scene,
 * hidden ones included, and compares the rectangles they resolve to for a given canvas size.
 * Widgets placed in the world are left out, since they do not belong to the canvas layout. The
 * overlap checks use the reference size, while the containment check runs through several window
 * shapes.
 */
using Timberhold.Scenes;

namespace Timberhold.Tests.Ui;

[Collection("Registry")]
public sealed class CanvasLayoutTests
{
    [Fact]
    public void Controls_are_the_first_child_so_every_panel_draws_over_them()
    {
        var game = CampHarness.Create();
        var canvas = game.Scene.FindObject("Canvas")!;

        Assert.NotNull(canvas.Find<Canvas>());
        Assert.Equal("Controls", canvas.Children[0].Name);
    }

    /// <summary>
    /// The three windows are 16:9, 4:3 and an ultra-wide one, about 2.37:1, so anchoring is tried
    /// on narrow and wide canvases.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Every_interface_widget_lies_on_the_canvas_and_inside_its_parent(int windowWidth, int windowHeight)
    {
        var game = CampHarness.Create();
        var size = CanvasSize.ForWindow(windowWidth, windowHeight);
        var widgets = game.Scene.FindAll<Widget>(includeInactive: true).Where(widget => !widget.IsInWorld).ToList();

        Assert.NotEmpty(widgets);
        foreach (var widget in widgets)
        {
            var rect = widget.ResolveRect(size);
            Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.X + rect.Width <= size.Width && rect.Y + rect.Height <= size.Height,
                $"{widget.Name} at {rect} leaves the canvas");
            // The search begins at the owner's parent, so a widget is not compared with itself.
            // One with no widget above it has only the canvas to fit.
            if (widget.Owner.Parent?.FindInParent<Widget>() is not { } parent) continue;
            var outer = parent.ResolveRect(size);
            // The 0.01 allows for rounding when a position and a size are added.
            Assert.True(rect.X >= outer.X && rect.Y >= outer.Y && rect.X + rect.Width <= outer.X + outer.Width + 0.01f
                    && rect.Y + rect.Height <= outer.Y + outer.Height + 0.01f,
                $"{widget.Name} at {rect} sticks out of {parent.Name} at {outer}");
        }
    }

    [Fact]
    public void Buttons_of_one_panel_do_not_overlap()
    {
        var game = CampHarness.Create();
        var size = CanvasSize.Reference;
        var buttons = game.Scene.FindAll<Button>(includeInactive: true).Where(button => !button.IsInWorld).ToList();

        foreach (var first in buttons)
        foreach (var second in buttons)
        {
            // Only buttons under the same parent are compared, because separate panels may use the
            // same place at different times.
            if (ReferenceEquals(first, second) || first.Owner.Parent != second.Owner.Parent) continue;
            // The market button and its stand-in share a place on purpose: one of them shows at a time.
            if (first.Name.StartsWith("btnMarket") && second.Name.StartsWith("btnMarket")) continue;
            var a = first.ResolveRect(size);
            var b = second.ResolveRect(size);
            // The comparisons are strict, so rectangles that only touch are fine: one from 0 to
            // 100 and the next from 100 to 200 do not overlap.
            var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
            Assert.False(overlap, $"{first.Name} {a} overlaps {second.Name} {b}");
        }
    }

    [Fact]
    public void What_shows_during_play_does_not_overlap_the_controls_or_itself()
    {
        var game = CampHarness.Create();
        var size = CanvasSize.Reference;
        // These groups can be on screen together during play, so they must keep clear of each
        // other even if some are hidden now.
        string[] groups = ["Controls", "TopBar", "SurvivorButtons", "pnlHordeInfo", "pnlDisplay", "pnlSpeech"];
        var widgets = game.Scene.FindAll<Widget>(includeInactive: true)
            .Where(widget => widget.BlocksPointer && !widget.IsInWorld)
            .Select(widget => (Widget: widget, Group: groups.FirstOrDefault(name => IsUnder(widget.Owner, name))))
            .Where(entry => entry.Group is not null)
            .ToList();

        // A group that was renamed or lost its blocking widgets would otherwise drop out of the
        // check unnoticed.
        Assert.Equal(groups.Length, widgets.Select(entry => entry.Group).Distinct().Count());
        foreach (var first in widgets)
        foreach (var second in widgets)
        {
            // Widgets of one group may lie on top of each other, as a panel and its buttons do.
            if (first.Group == second.Group) continue;
            var a = first.Widget.ResolveRect(size);
            var b = second.Widget.ResolveRect(size);
            var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
            Assert.False(overlap, $"{first.Widget.Name} {a} overlaps {second.Widget.Name} {b}");
        }
        // A banner advert along the bottom edge leaves the message line readable.
        var line = game.Scene.FindObject("pnlDisplay")!.Find<Widget>()!.ResolveRect(size);
        Assert.True(line.Y + line.Height <= size.Height - BannerStrip.Size.Y, $"the message line {line} reaches into the banner strip");
    }

    private static bool IsUnder(SceneObject sceneObject, string name)
    {
        // Starts at the object itself, so the group's own root counts as being under its name.
        for (var current = sceneObject; current is not null; current = current.Parent)
            if (current.Name == name) return true;
        return false;
    }
}
