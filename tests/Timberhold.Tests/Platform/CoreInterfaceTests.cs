/*
 * Drives the UI widgets through a simulated pointer and by direct calls, with no real window or
 * input. Tests that need a widget build a game with one canvas, keep the widget in a captured
 * local and then act on it; the canvas size test calls its function directly. Events are gathered
 * in counters or lists, so the order and number of notifications can be checked as well as the
 * final state.
 */
using System.Numerics;

namespace Timberhold.Tests.Platform;

public sealed class CoreInterfaceTests
{
    /// <summary>
    /// The callback receives the scene and the canvas object, so each test only adds its own
    /// widgets beneath it. Widgets captured inside it are read once this has returned.
    /// </summary>
    private static Game CanvasGame(Action<Scene, SceneObject> build) =>
        TestGame.Create(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.Add<Canvas>();
            build(scene, canvas);
        });

    [Fact]
    public void Buttons_are_clicked_by_name_only_when_a_player_could_reach_them()
    {
        var clicks = 0;
        Panel? cover = null;
        var game = CanvasGame((scene, canvas) =>
        {
            var button = scene.CreateObject("btnStart", canvas).Add(new Button { Size = new Vector2(200, 60) });
            button.Clicked += () => clicks++;
            cover = scene.CreateObject("pnlCover", canvas).Add(new Panel { Anchor = Anchor.Stretch });
        });

        // The stretched panel covers the whole canvas and was added after the button, so the click
        // is refused with an exception instead of reaching what lies under it. The later count of
        // 1 also shows that this attempt raised no click.
        Assert.Throws<InvalidOperationException>(() => game.Pointer.Click("btnStart"));
        cover!.Owner.SetActive(false);
        game.Pointer.Click("btnStart");
        Assert.Equal(1, clicks);

        game.Scene.FindObject("btnStart")!.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => game.Pointer.Click("btnStart"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_released_away_from_the_button_is_no_click_but_still_a_release()
    {
        var events = new List<string>();
        var game = CanvasGame((scene, canvas) =>
        {
            var button = scene.CreateObject("btnRun", canvas).Add(new Button { Anchor = Anchor.TopLeft, Size = new Vector2(100, 100) });
            button.Pressed += () => events.Add("pressed");
            button.Released += () => events.Add("released");
            button.Clicked += () => events.Add("clicked");
        });
        // (50, 50) lies inside the 100 by 100 button in the top left corner and (600, 600) lies
        // outside it. The button that took the press still hears the release, but Clicked needs
        // both to happen over it.
        game.Pointer.Press(new Vector2(50, 50));
        game.Pointer.Release(new Vector2(600, 600));
        Assert.Equal(new[] { "pressed", "released" }, events);
    }

    /// <summary>
    /// The offset is added as it stands for each anchor and not turned inwards: the bottom right
    /// case gives x = 1280 - 100 + 10 = 1190, so the widget reaches past the canvas edge.
    /// </summary>
    [Theory]
    [InlineData(Anchor.TopLeft, 10f, 20f)]
    [InlineData(Anchor.BottomRight, 1280f - 100f + 10f, 720f - 50f + 20f)]
    [InlineData(Anchor.Centre, 640f - 50f + 10f, 360f - 25f + 20f)]
    public void Anchors_place_widgets_on_the_reference_canvas(Anchor anchor, float x, float y)
    {
        Text? text = null;
        CanvasGame((scene, canvas) =>
            text = scene.CreateObject("label", canvas).Add(new Text { Anchor = anchor, Offset = new Vector2(10, 20), Size = new Vector2(100, 50) }));
        var rect = text!.ResolveRect(CanvasSize.Reference);
        Assert.Equal(x, rect.X, 3);
        Assert.Equal(y, rect.Y, 3);
    }

    /// <summary>
    /// The expected scale is the smaller of width / 1280 and height / 720, and the other side
    /// grows. For 1024 by 768 that is min(0.8, 1.067) = 0.8, giving 1280 by 960.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280f, 720f)]
    [InlineData(2520, 1080, 1680f, 720f)]
    [InlineData(1024, 768, 1280f, 960f)]
    [InlineData(720, 720, 1280f, 1280f)]
    [InlineData(1080, 1920, 1280f, 2275.556f)]
    public void The_canvas_takes_the_window_shape_and_holds_the_whole_reference(int width, int height, float canvasWidth, float canvasHeight)
    {
        var canvas = CanvasSize.ForWindow(width, height);

        Assert.Equal(canvasWidth, canvas.Width, 3);
        Assert.Equal(canvasHeight, canvas.Height, 3);
        // One scale for both sides: the canvas is the window's shape.
        Assert.Equal(width / canvas.Width, height / canvas.Height, 1e-4f);
    }

    [Fact]
    public void Sliders_keep_to_their_range_and_report_changes_once()
    {
        var changes = new List<float>();
        Slider? slider = null;
        CanvasGame((scene, canvas) =>
        {
            slider = scene.CreateObject("sldLook", canvas).Add(new Slider { MinValue = 1f, MaxValue = 20f, Anchor = Anchor.TopLeft, Size = new Vector2(190, 20) });
            slider.ValueChanged += changes.Add;
        });
        // 50 is clamped to 20 and reported, 20 then changes nothing and stays silent, and 0 is
        // clamped to 1 and reported.
        slider!.Value = 50f;
        slider.Value = 20f;
        slider.Value = 0f;
        Assert.Equal(new[] { 20f, 1f }, changes);
    }

    [Fact]
    public void Joysticks_follow_the_drag_and_centre_on_release()
    {
        Joystick? stick = null;
        var game = CanvasGame((scene, canvas) =>
            stick = scene.CreateObject("joyMove", canvas).Add(new Joystick { Anchor = Anchor.TopLeft, Size = new Vector2(200, 200) }));
        // The stick's centre is (100, 100) and full deflection is 100 units away. Pointer y grows
        // downwards, so dragging to y = 0 reads as Vertical = +1.
        game.Pointer.Press(new Vector2(100, 100));
        game.Pointer.Move(new Vector2(200, 100));
        Assert.Equal(1f, stick!.Horizontal, 3);
        game.Pointer.Move(new Vector2(100, 0));
        Assert.Equal(0f, stick.Horizontal, 3);
        Assert.Equal(1f, stick.Vertical, 3);
        // Released while still at full deflection, so the zero comes from the release and not from
        // the pointer's position.
        game.Pointer.Release(new Vector2(100, 0));
        Assert.Equal(0f, stick.Vertical);
    }
}
