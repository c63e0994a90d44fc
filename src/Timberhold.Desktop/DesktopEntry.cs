using System.Text;

namespace Timberhold.Desktop;

/// <summary>
/// The Linux desktop entry that puts the game in the player's application menu, with its icon:
/// written for this user (under $XDG_DATA_HOME, else ~/.local/share) by `Timberhold --install-desktop-entry`,
/// pointing at the executable it was run from. Its StartupWMClass is the window's class, which the
/// window takes from its title, so the desktop ties the open window to the entry and its icon.
/// </summary>
internal static class DesktopEntry
{
    public const string FileName = "timberhold.desktop";
    public const string IconName = "timberhold";

    public static int Install(TextWriter output, TextWriter errors)
    {
        if (!OperatingSystem.IsLinux())
        {
            errors.WriteLine("Timberhold: a desktop entry is for Linux desktops; on this system open the game from where it was unpacked.");
            return 1;
        }
        var environment = HostEnvironment.Current;
        var dataHome = environment.Variable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            var home = environment.Variable("HOME");
            if (string.IsNullOrEmpty(home) || !Directory.Exists(home))
            {
                errors.WriteLine("Timberhold: no home folder (HOME) to install the desktop entry in.");
                return 1;
            }
            dataHome = Path.Combine(home, ".local", "share");
        }
        try
        {
            var entry = Write(dataHome, Environment.ProcessPath ?? Path.Combine(AppContext.BaseDirectory, "Timberhold"), WindowIcon.PathOf);
            output.WriteLine($"Installed {entry}; Timberhold is in the application menu. Run this again after moving the game's folder.");
            return 0;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Timberhold: could not install the desktop entry in {dataHome} ({failure.Message}).");
            return 1;
        }
    }

    /// <summary>Copies the icon into the user's icon theme at each size and writes the entry; returns the entry's path.</summary>
    public static string Write(string dataHome, string executable, Func<int, string> iconOfSize)
    {
        foreach (var size in WindowIcon.Sizes)
        {
            var icon = iconOfSize(size);
            if (!File.Exists(icon)) continue;
            var folder = Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            File.Copy(icon, Path.Combine(folder, IconName + ".png"), overwrite: true);
        }
        var applications = Path.Combine(dataHome, "applications");
        Directory.CreateDirectory(applications);
        var path = Path.Combine(applications, FileName);
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, Text(executable), new UTF8Encoding(false));
        File.Move(temporary, path, overwrite: true);
        return path;
    }

    public static string Text(string executable) =>
        $"""
        [Desktop Entry]
        Type=Application
        Version=1.5
        Name={DesktopHost.Title}
        GenericName=Survival game
        Comment=Defend a forest camp and its six survivors against hordes of the dead
        Exec={ExecArgument(executable)}
        Path={Escaped(Path.GetDirectoryName(executable) ?? "")}
        Icon={IconName}
        Terminal=false
        Categories=Game;ActionGame;
        StartupWMClass={DesktopHost.Title}

        """;

    /// <summary>The executable as the Exec key's one argument: quoted, with the quoting's own escapes, then the file's.</summary>
    private static string ExecArgument(string executable)
    {
        var quoted = new StringBuilder("\"");
        foreach (var c in executable)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c);
        }
        quoted.Append('"');
        return Escaped(quoted.ToString()).Replace("%", "%%");
    }

    /// <summary>A string value of the file: backslashes and line breaks escaped.</summary>
    private static string Escaped(string value) =>
        value.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r").Replace("\t", "\\t");
}
