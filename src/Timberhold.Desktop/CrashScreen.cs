using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// What the player sees when the game stops on an error it cannot recover from: that it stopped,
/// the error in one line and where the crash report is, drawn in the window while it still draws,
/// until the player presses Esc or Enter or closes the window.
/// </summary>
internal static class CrashScreen
{
    public const string Title = "Timberhold stopped because of an error";

    private static readonly Color Background = new(24, 20, 20, 255);
    private static readonly Color Heading = new(222, 140, 56, 255);
    private static readonly Color Body = new(230, 230, 230, 255);

    /// <summary>The message, line by line; also what standard error and a message box show.</summary>
    public static string[] Lines(Exception error, string? reportPath, string? logPath) =>
    [
        $"{error.GetType().Name}: {FirstLine(error.Message)}",
        "",
        reportPath is not null ? "A crash report was written to:" : "No crash report could be written; the error is on standard error.",
        reportPath ?? logPath ?? "",
        "",
        "Please send it with a few words on what you were doing (README: Reporting a problem).",
        "Your records up to the last save are kept.",
        "",
        "Press Esc or Enter, or close the window, to quit.",
    ];

    /// <summary>Shows the message until the player dismisses it.</summary>
    public static void Show(InterfaceFont font, IReadOnlyList<string> lines)
    {
        EnableCursor();
        SetTargetFPS(30);
        while (!WindowShouldClose() && !IsKeyPressed(KeyboardKey.Escape) && !IsKeyPressed(KeyboardKey.Enter) && !IsKeyPressed(KeyboardKey.KpEnter))
        {
            BeginDrawing();
            Draw(font, lines);
            EndDrawing();
        }
    }

    /// <summary>One frame of the message, fitted to the window's width.</summary>
    public static void Draw(InterfaceFont font, IReadOnlyList<string> lines)
    {
        ClearBackground(Background);
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        var margin = width * 0.06f;
        var size = Math.Clamp(height / 30f, 12f, 30f);
        // Long paths shrink the text rather than leave the window.
        var widest = lines.Append(Title).Max(line => MeasureTextEx(font.Font, line, size, font.Spacing(size)).X);
        if (widest > width - 2f * margin) size *= (width - 2f * margin) / widest;
        var titleSize = size * 1.5f;
        var y = height * 0.18f;
        DrawTextEx(font.Font, Title, new Vector2(margin, y), titleSize, font.Spacing(titleSize), Heading);
        y += titleSize * 2f;
        foreach (var line in lines)
        {
            DrawTextEx(font.Font, line, new Vector2(margin, y), size, font.Spacing(size), Body);
            y += size * 1.5f;
        }
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}
