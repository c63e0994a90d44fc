using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Timberhold.Desktop;

/// <summary>
/// A message for a player who started the game from a desktop, where standard error is seen by no
/// one: the system's own message box on Windows and macOS, zenity or kdialog on a Linux desktop
/// that has one. Always written on standard error too.
/// </summary>
internal static partial class SystemMessage
{
    public static void Show(string title, string text, TextWriter errors)
    {
        errors.WriteLine(text);
        try
        {
            if (OperatingSystem.IsWindows())
            {
                const uint iconError = 0x10;
                MessageBoxW(IntPtr.Zero, text, title, iconError);
            }
            else if (OperatingSystem.IsMacOS())
            {
                Run("osascript", "-e", $"display alert \"{Quoted(title)}\" message \"{Quoted(text)}\" as critical");
            }
            else if (Display.Problem() is null)
            {
                // Not every Linux desktop has a message box program; without one standard error has said it.
                if (!Run("zenity", "--error", "--no-markup", $"--title={title}", $"--text={text}"))
                    Run("kdialog", "--title", title, "--error", text);
            }
        }
        catch (Exception failure) when (failure is DllNotFoundException or EntryPointNotFoundException)
        {
            // No message box on this system: standard error has said it.
        }
    }

    private static string Quoted(string text) => text.Replace("\\", "\\\\").Replace("\"", "\\\"");

    /// <summary>Runs a program found on the PATH and waits for the player to close what it shows; false when it is not there.</summary>
    private static bool Run(string program, params string[] arguments)
    {
        var found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);
        if (found is null) return false;
        var start = new ProcessStartInfo(found) { UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            process?.WaitForExit();
            return process is not null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
