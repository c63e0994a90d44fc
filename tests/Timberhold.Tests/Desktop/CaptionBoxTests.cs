using Timberhold.Desktop;

namespace Timberhold.Tests.Desktop;

/// <summary>
/// The captions' box in play with the first hint up, and with a survivor's orders open too: never
/// over the HUD, a card, a panel or the bow. A larger interface leaves room for fewer lines (those
/// of the nearest sounds); where the orders leave none, the captions wait for the panel to close
/// rather than cover it.
/// </summary>
[Collection("Registry")]
public sealed class CaptionBoxTests
{
    [Theory]
    [InlineData("playing", 1280, 720, 0, 4)]
    [InlineData("playing", 1280, 800, 150, 3)]
    [InlineData("playing", 3840, 2160, 0, 4)]
    // At 200 % the hint card, the list and the message line leave no room beside the crosshair.
    [InlineData("playing", 3840, 2160, 200, 0)]
    [InlineData("orders", 1280, 720, 0, 4)]
    [InlineData("orders", 1280, 720, 75, 4)]
    [InlineData("orders", 3840, 2160, 0, 4)]
    [InlineData("orders", 1280, 800, 150, 0)]
    [InlineData("orders", 3840, 2160, 200, 0)]
    public void The_caption_box_keeps_clear_of_the_hud_the_cards_and_the_bow(string state, int width, int height, int scale, int leastLines)
    {
        var play = DesktopInputTests.Reach(state);
        var hints = play.Game.Scene.FindObject("Canvas")!.Find<FirstPlayHints>()!;
        Assert.True(play.Game.RunUntil(() => hints.Shown is not null, 1f));
        play.Options.InterfaceScale = scale;
        play.SetWindow(width, height);
        Assert.True(play.IsShown("pnlHint"), "the first hint is up");
        var layers = new InterfaceLayers();
        layers.Plan(play.Game, play.Input.Menus.Panels, play.Input.IsHiddenTouchControl);
        var canvas = play.Game.CanvasSize;

        var fitted = CaptionRenderer.Fit(SoundCaptions.MaxShown, layers.CueKeepOut, canvas, CaptionRenderer.TextScaleFor(play.Input.Scale.Shown, 100));

        if (leastLines == 0 && fitted is null) return;
        Assert.True(fitted is not null, "no room for a caption");
        var (lines, rect) = fitted.Value;
        Assert.InRange(lines, leastLines, SoundCaptions.MaxShown);
        Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.X + rect.Width <= canvas.Width && rect.Y + rect.Height <= canvas.Height, $"{rect} leaves the canvas");
        foreach (var widget in play.Game.Scene.System<DrawingIndex>().Widgets)
        {
            if (!widget.IsVisible || widget.IsInWorld || widget is not (Panel or Button or Text or Image) || play.Input.IsHiddenTouchControl(widget.Owner)) continue;
            var other = widget.ResolveRect(canvas);
            // Backdrops stretched over the whole canvas hold the HUD; they show nothing themselves.
            if (other.Width >= canvas.Width && other.Height >= canvas.Height) continue;
            Assert.False(rect.X < other.X + other.Width && other.X < rect.X + rect.Width && rect.Y < other.Y + other.Height && other.Y < rect.Y + rect.Height,
                $"the captions at {rect} cover {widget.Name} at {other}");
        }
        var bow = InterfaceLayers.BowArea(canvas);
        Assert.False(rect.X < bow.X + bow.Width && bow.X < rect.X + rect.Width && rect.Y < bow.Y + bow.Height && bow.Y < rect.Y + rect.Height, "the captions cover the bow");
    }
}
