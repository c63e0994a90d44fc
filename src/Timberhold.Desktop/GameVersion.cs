using System.Reflection;

namespace Timberhold.Desktop;

/// <summary>
/// The game's one version, from the project's Version with the commit of the checkout it was built
/// from (the build adds it after a '+'), in the form the player sees: "0.9.0 (1a2b3c4)".
/// </summary>
internal static class GameVersion
{
    public static string Text { get; } = Describe(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>"Timberhold 0.9.0 (1a2b3c4)": the line the menus, logs and --version show.</summary>
    public static string Line => $"Timberhold {Text}";

    internal static string Describe(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "unknown version";
        var plus = informational.IndexOf('+');
        if (plus < 0) return informational;
        var commit = informational[(plus + 1)..];
        return commit.Length == 0 ? informational[..plus] : $"{informational[..plus]} ({commit[..Math.Min(7, commit.Length)]})";
    }
}
