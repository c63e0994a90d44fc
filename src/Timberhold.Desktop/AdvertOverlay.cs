using System.Numerics;
using System.Text;
using Raylib_cs;
using Timberhold.Desktop.Input;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// Draws the simulated adverts over the game: a banner strip at the bottom, and a full-screen card
/// with a close button that takes the mouse (or Escape) while everything under it waits.
/// </summary>
internal sealed class AdvertOverlay(SimulatedAdvertising advertising, InterfaceFont font)
{
    private static readonly Vector2 CardSize = new(760f, 440f);
    private static readonly Vector2 CloseSize = new(150f, 52f);
    private static readonly Color Sponsor = new(58, 112, 168, 255);

    private readonly Dictionary<string, byte[][]> encoded = new(StringComparer.Ordinal);

    private static readonly InputSource[] ClosingKeys =
    [
        InputSource.Key(KeyboardKey.Enter), InputSource.Key(KeyboardKey.KpEnter), InputSource.Key(KeyboardKey.Space),
        InputSource.Key(KeyboardKey.Escape), InputSource.Pad(GamepadButton.RightFaceDown), InputSource.Pad(GamepadButton.RightFaceRight),
    ];

    private readonly AdvertEntrance entrance = new();

    public bool IsFullScreenOpen => advertising.FullScreen is not null;

    /// <summary>The open advert's card is drawn and can be closed; an interstitial's only after its beat.</summary>
    private bool IsCardUp => entrance.IsUp(advertising.FullScreen, GetTime());

    /// <summary>
    /// The card's one button, Close, has the focus: a click on it, Enter, Space or the pad's A press
    /// it, and Esc or the pad's B close the card as every panel's cancel does.
    /// </summary>
    public void HandleInput(InputFrame frame, float scale, float canvasWidth)
    {
        if (IsCardUp && Closes(frame, CloseButton(scale, canvasWidth, GetScreenHeight()))) advertising.CloseFullScreen();
    }

    /// <summary>Whether what the devices did this frame closes a card whose close button lies at <paramref name="close"/>, in pixels.</summary>
    internal static bool Closes(InputFrame frame, Rectangle close)
    {
        foreach (var (source, down, repeat) in frame.Events)
        {
            if (!down || repeat) continue;
            if (source == InputSource.Mouse(MouseButton.Left) ? CheckCollisionPointRec(frame.MousePosition, close) : ClosingKeys.Contains(source))
                return true;
        }
        return false;
    }

    /// <summary>The banner, over the HUD and under the modal panels' scrim, so they dim it with the rest.</summary>
    public void DrawBanner(float scale, float canvasWidth)
    {
        if (advertising.Banner is null) return;
        var size = BannerStrip.Size * scale;
        var strip = new Rectangle((canvasWidth * scale - size.X) / 2f, GetScreenHeight() - size.Y, size.X, size.Y);
        DrawRectangleRec(strip, new Color(245, 242, 232, 255));
        DrawRectangleRec(strip with { Width = size.Y }, Sponsor);
        Label("Ad", new Rectangle(strip.X, strip.Y, size.Y, size.Y), 18f * scale, Color.White);
        Label("Camp Supplies Co. - arrows, rope and lanterns", new Rectangle(strip.X + size.Y, strip.Y, size.X - size.Y, size.Y), 20f * scale, new Color(40, 44, 52, 255));
    }

    /// <summary>The full-screen advert, over everything.</summary>
    public void DrawFullScreen(float scale, float canvasWidth)
    {
        if (advertising.FullScreen is not { } advert || !IsCardUp) return;
        DrawRectangle(0, 0, GetScreenWidth(), GetScreenHeight(), new Color(0, 0, 0, 190));
        var card = Card(scale, canvasWidth, GetScreenHeight());
        InterfaceRenderer.DrawRounded(card, 16f * scale, new Color(245, 242, 232, 255));
        var header = card with { Height = 64f * scale };
        InterfaceRenderer.DrawRounded(header, 16f * scale, Sponsor);
        Label("Advertisement", header, 28f * scale, Color.White);
        var offer = advert.Kind == AdvertKind.RewardedInterstitial
            ? "Thanks for watching!\nClose this advert to collect your reward."
            : "Camp Supplies Co.\nArrows, rope and lanterns for every camp.";
        Label(offer, new Rectangle(card.X, card.Y + 90f * scale, card.Width, 200f * scale), 30f * scale, new Color(40, 44, 52, 255));
        var close = CloseButton(scale, canvasWidth, GetScreenHeight());
        var hover = CheckCollisionPointRec(GetMousePosition(), close);
        InterfaceRenderer.DrawRounded(close, 10f * scale, hover ? new Color(200, 118, 40, 255) : new Color(222, 140, 56, 255));
        Label("Close", close, 24f * scale, Color.White);
        InterfaceRenderer.DrawFocusRing(close, scale);
    }

    private static Rectangle Card(float scale, float canvasWidth, float screenHeight)
    {
        var size = CardSize * scale;
        return new Rectangle((canvasWidth * scale - size.X) / 2f, (screenHeight - size.Y) / 2f, size.X, size.Y);
    }

    internal static Rectangle CloseButton(float scale, float canvasWidth, float screenHeight)
    {
        var card = Card(scale, canvasWidth, screenHeight);
        var size = CloseSize * scale;
        return new Rectangle(card.X + (card.Width - size.X) / 2f, card.Y + card.Height - size.Y - 28f * scale, size.X, size.Y);
    }

    private unsafe void Label(string text, Rectangle area, float size, Color colour)
    {
        var spacing = font.Spacing(size);
        var lines = LinesOf(text);
        var lineHeight = size * 1.25f;
        var y = area.Y + (area.Height - lineHeight * lines.Length) / 2f + (lineHeight - size) / 2f;
        foreach (var line in lines)
        {
            fixed (byte* bytes = line)
            {
                var width = MeasureTextEx(font.Font, (sbyte*)bytes, size, spacing).X;
                DrawTextEx(font.Font, (sbyte*)bytes, new Vector2(MathF.Round(area.X + (area.Width - width) / 2f), MathF.Round(y)), size, spacing, colour);
            }
            y += lineHeight;
        }
    }

    /// <summary>A text's lines as raylib takes them (UTF-8, ending in a zero), made once: passed as strings they were converted every frame.</summary>
    private byte[][] LinesOf(string text)
    {
        if (encoded.TryGetValue(text, out var lines)) return lines;
        lines = text.Split('\n').Select(line => Encoding.UTF8.GetBytes(line + "\0")).ToArray();
        encoded[text] = lines;
        return lines;
    }
}
