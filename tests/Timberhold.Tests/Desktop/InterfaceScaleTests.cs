using Raylib_cs;
using Timberhold.Desktop;
using Timberhold.Desktop.Input;

namespace Timberhold.Tests.Desktop;

/// <summary>
/// The interface scale in the camp at the window sizes players have, in every state with a panel:
/// every widget shown stays inside the window, and no two pieces of the screen that keep apart as
/// laid out come to overlap.
/// </summary>
[Collection("Registry")]
public sealed class InterfaceScaleTests
{
    /// <summary>The states, each with what it shows: play with the first hint and a survivor's orders, then each panel.</summary>
    private static readonly string[] States = ["orders", "report", "settings", "market", "end", "pause menu", "options", "controls", "quit question"];

    [Theory]
    [InlineData(1280, 800, 0)]
    [InlineData(1280, 800, 75)]
    [InlineData(1280, 800, 150)]
    [InlineData(1280, 800, 200)]
    [InlineData(1280, 720, 0)]
    [InlineData(1280, 720, 150)]
    [InlineData(1280, 720, 200)]
    [InlineData(3840, 2160, 0)]
    [InlineData(3840, 2160, 150)]
    [InlineData(3840, 2160, 200)]
    public void Every_panel_stays_inside_the_window_and_nothing_comes_to_overlap(int width, int height, int scale)
    {
        foreach (var state in States)
        {
            var play = DesktopInputTests.Reach(state);
            play.Options.InterfaceScale = scale;
            play.SetWindow(width, height);
            var canvas = play.Game.CanvasSize;
            var where = $"{state} at {width}x{height}, {(scale == 0 ? "automatic" : scale + "%")}";

            foreach (var widget in ShownWidgets(play))
            {
                var rect = widget.ResolveRect(canvas);
                Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.X + rect.Width <= canvas.Width + 0.5f && rect.Y + rect.Height <= canvas.Height + 0.5f,
                    $"{widget.Name} lies at {rect}, outside the {canvas.Width}x{canvas.Height} canvas, {where}");
            }
            var pieces = Pieces(play).ToList();
            for (var i = 0; i < pieces.Count; i++)
                for (var j = i + 1; j < pieces.Count; j++)
                {
                    var (a, b) = (pieces[i], pieces[j]);
                    if (Overlap(a.ResolveRectAt(canvas, 1f), b.ResolveRectAt(canvas, 1f))) continue;
                    Assert.False(Overlap(a.ResolveRect(canvas), b.ResolveRect(canvas)), $"{a.Name} and {b.Name} overlap, {where}");
                }
        }
    }

    [Theory]
    // Automatic: as laid out wherever the window is 720 pixels high or more.
    [InlineData(1280, 720, 0, 1f, 1f)]
    [InlineData(1920, 1080, 0, 1f, 1f)]
    [InlineData(3840, 2160, 0, 1f, 1f)]
    // A small window grows it, as far as the room allows: in a 16:9 window the list, the line
    // under it and the message line meet a little past 130 %.
    [InlineData(640, 360, 0, 1.3f, 2f)]
    [InlineData(1280, 800, 75, 0.75f, 0.75f)]
    [InlineData(1280, 800, 150, 1.5f, 1.5f)]
    [InlineData(3840, 2160, 200, 1.3f, 2f)]
    public void The_scale_chosen_reaches_the_survivors_list_and_the_message_line(int width, int height, int scale, float least, float most)
    {
        var play = DesktopInputTests.Reach("playing");
        play.Options.InterfaceScale = scale;
        play.SetWindow(width, height);

        foreach (var name in new[] { "SurvivorButtons", "pnlDisplay" })
            Assert.InRange(play.Game.Scene.FindObject(name)!.Find<Widget>()!.Scale, least, most);
    }

    [Fact]
    public void A_click_lands_where_a_scaled_button_is_drawn()
    {
        var play = DesktopInputTests.Reach("playing");
        play.Options.InterfaceScale = 150;
        play.SetWindow(1280, 800);
        // The cursor freed to click the HUD, as the player holds Alt.
        play.Device.Down(InputSource.Key(KeyboardKey.LeftAlt));
        play.Frame();

        play.Click("btnBob");

        Assert.True(play.IsShown("pnlSpeech"));
        Assert.Equal("Bob", play.Run.Canvas.SelectedSurvivor?.Name);
    }

    /// <summary>Every widget shown on the canvas but the backdrops stretched over it.</summary>
    private static IEnumerable<Widget> ShownWidgets(DesktopPlay play)
    {
        foreach (var widget in play.Game.Scene.System<DrawingIndex>().Widgets)
            if (widget.IsVisible && !widget.IsInWorld && widget.Anchor != Anchor.Stretch && !play.Input.IsHiddenTouchControl(widget.Owner)
                && !IsUnderHidden(widget.Owner, play))
                yield return widget;
    }

    /// <summary>The pieces shown that hang straight off a canvas, through its stretched holders and backdrops.</summary>
    private static IEnumerable<Widget> Pieces(DesktopPlay play)
    {
        var pieces = new List<Widget>();
        void Visit(SceneObject sceneObject)
        {
            if (!sceneObject.IsActiveInHierarchy || play.Input.IsHiddenTouchControl(sceneObject)) return;
            if (sceneObject.Find<Widget>() is { Anchor: not Anchor.Stretch } piece)
            {
                pieces.Add(piece);
                return;
            }
            foreach (var child in sceneObject.Children) Visit(child);
        }
        foreach (var canvas in play.Game.Scene.System<DrawingIndex>().Canvases) Visit(canvas.Owner);
        return pieces;
    }

    private static bool IsUnderHidden(SceneObject sceneObject, DesktopPlay play)
    {
        for (var at = sceneObject; at is not null; at = at.Parent)
            if (play.Input.IsHiddenTouchControl(at)) return true;
        return false;
    }

    private static bool Overlap(CanvasRect a, CanvasRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
