namespace Timberhold.Engine.Preferences;

/// <summary>The kinds of system whose conventions decide where a user's files go.</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>What <see cref="UserFolders"/> asks of the system; tests give a made-up one.</summary>
public sealed class HostEnvironment
{
    public required HostSystem System { get; init; }

    /// <summary>An environment variable's value, or null when it is not set.</summary>
    public required Func<string, string?> Variable { get; init; }

    /// <summary>A folder the system knows by kind (the roaming application data on Windows, say), whether it exists or not; "" when it has none.</summary>
    public required Func<Environment.SpecialFolder, string> KnownFolder { get; init; }

    public Func<string, bool> FolderExists { get; init; } = Directory.Exists;

    public static HostEnvironment Current { get; } = new()
    {
        System = OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux,
        Variable = Environment.GetEnvironmentVariable,
        KnownFolder = folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify),
    };
}

/// <summary>
/// Where the game keeps the player's records and its logs, by the conventions of each system:
/// <list type="bullet">
/// <item>Windows: records in %APPDATA%\Timberhold, logs in %LOCALAPPDATA%\Timberhold\Logs.</item>
/// <item>macOS: records in ~/Library/Application Support/Timberhold, logs in ~/Library/Logs/Timberhold.</item>
/// <item>Linux and the rest: records in $XDG_CONFIG_HOME/Timberhold (else ~/.config/Timberhold), logs in
/// $XDG_STATE_HOME/Timberhold (else ~/.local/state/Timberhold).</item>
/// </list>
/// A folder that cannot be decided (no home folder, or one that does not exist) gives no place and a
/// reason, never a path relative to the working folder. Earlier builds kept the records at the Linux
/// place on every system; <see cref="TakeInEarlierPreferences"/> moves such a file once.
/// </summary>
public sealed class UserFolders
{
    public const string GameFolder = "Timberhold";
    public const string PreferencesFileName = "preferences.json";

    /// <summary>The name an earlier file is kept under once its records have been copied to their new place.</summary>
    public const string MovedSuffix = ".moved";

    private UserFolders(string? records, string? logs, string? problem, string? earlierPreferences)
    {
        Records = records;
        Logs = logs;
        Problem = problem;
        EarlierPreferencesFile = earlierPreferences;
    }

    /// <summary>The folder of the records store; null when none can be had (see <see cref="Problem"/>).</summary>
    public string? Records { get; }

    /// <summary>The folder of the logs and crash reports; null when none can be had.</summary>
    public string? Logs { get; }

    /// <summary>Why the records or the logs have no folder, in words for the player; null when both have one.</summary>
    public string? Problem { get; }

    /// <summary>The records store, or null when there is no folder for it.</summary>
    public string? PreferencesFile => Records is null ? null : Path.Combine(Records, PreferencesFileName);

    /// <summary>Where earlier builds kept the store on this system, when that is not <see cref="PreferencesFile"/>.</summary>
    public string? EarlierPreferencesFile { get; }

    public static UserFolders Current => For(HostEnvironment.Current);

    public static UserFolders For(HostEnvironment environment)
    {
        var (home, homeProblem) = Home(environment);
        string? records, logs, problem = null;
        string? earlier = null;
        switch (environment.System)
        {
            case HostSystem.Windows:
                records = Known(environment, Environment.SpecialFolder.ApplicationData, "roaming application data folder (APPDATA)", ref problem);
                logs = Known(environment, Environment.SpecialFolder.LocalApplicationData, "local application data folder (LOCALAPPDATA)", ref problem);
                if (logs is not null) logs = Path.Combine(logs, "Logs");
                earlier = LinuxFolder(environment, "XDG_CONFIG_HOME", home, ".config");
                break;
            case HostSystem.MacOS:
                records = home is null ? null : Path.Combine(home, "Library", "Application Support", GameFolder);
                logs = home is null ? null : Path.Combine(home, "Library", "Logs", GameFolder);
                problem = homeProblem;
                earlier = LinuxFolder(environment, "XDG_CONFIG_HOME", home, ".config");
                break;
            default:
                records = LinuxFolder(environment, "XDG_CONFIG_HOME", home, ".config");
                logs = LinuxFolder(environment, "XDG_STATE_HOME", home, Path.Combine(".local", "state"));
                if (records is null || logs is null) problem = homeProblem;
                break;
        }
        var earlierFile = earlier is null ? null : Path.Combine(earlier, PreferencesFileName);
        var file = records is null ? null : Path.Combine(records, PreferencesFileName);
        if (earlierFile == file) earlierFile = null;
        return new UserFolders(records, logs, problem, earlierFile);
    }

    /// <summary>
    /// The store this run uses, after moving a store that an earlier build left at the Linux place
    /// to this system's place. The move copies the file to a temporary one beside the new place,
    /// renames that into place, then renames the old file with <see cref="MovedSuffix"/>: it is never
    /// deleted, and since it no longer stands under its own name it is never moved again. A store
    /// already at the new place wins and the old file is left as it is. When the copy fails the old
    /// file stays the store for this run, and the move is tried again at the next start.
    /// Null when there is no store at all.
    /// </summary>
    public string? TakeInEarlierPreferences(TextWriter errors)
    {
        var file = PreferencesFile;
        var earlier = EarlierPreferencesFile;
        if (file is null || earlier is null) return file;
        // A new place the system cannot tell about (a file where a folder should be) is tried, and its failure tells.
        if (FileKinds.Of(file) is FileKind.RegularFile or FileKind.Other || FileKinds.Of(earlier) != FileKind.RegularFile) return file;
        var temporary = $"{file}.moving-{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Records!);
            File.Copy(earlier, temporary);
            // Not over a store another copy of the game wrote meanwhile: that one is newer.
            File.Move(temporary, file, overwrite: false);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            FilePreferences.TryDelete(temporary);
            if (File.Exists(file)) return file;
            errors.WriteLine($"Timberhold: could not move the records from {earlier} to {file} ({failure.Message}); using them where they are for now.");
            return earlier;
        }
        try
        {
            File.Move(earlier, earlier + MovedSuffix, overwrite: true);
            errors.WriteLine($"Timberhold: moved the records from {earlier} to {file}; the old file is kept as {earlier}{MovedSuffix}.");
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // The new store stands and wins from now on; the old file is only left under its name.
            errors.WriteLine($"Timberhold: copied the records from {earlier} to {file}; the old file could not be renamed ({failure.Message}) and is no longer read.");
        }
        return file;
    }

    /// <summary>
    /// The records store of this run: the file, an earlier one moved in first; with no folder for it,
    /// one in memory that tells the player at once that this run keeps nothing.
    /// </summary>
    public IPreferences OpenPreferences(TextWriter errors, IReadOnlyList<string> firstKeys) =>
        TakeInEarlierPreferences(errors) is { } file ? new FilePreferences(file, errors, firstKeys) : new MemoryPreferences(PreferencesTrouble.NoFolder);

    /// <summary>
    /// The home folder: HOME where set, else what the system's user database says. A home that does
    /// not exist gives none, since a store inside it could only be made by making up folders the user
    /// does not have.
    /// </summary>
    private static (string? Home, string? Problem) Home(HostEnvironment environment)
    {
        var home = environment.System == HostSystem.Windows ? null : environment.Variable("HOME");
        if (string.IsNullOrEmpty(home)) home = environment.KnownFolder(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) return (null, "no home folder is set (HOME)");
        if (!Path.IsPathRooted(home)) return (null, $"the home folder \"{home}\" is not a full path");
        if (!environment.FolderExists(home)) return (null, $"the home folder {home} does not exist");
        return (home, null);
    }

    /// <summary>The game's folder under an XDG base folder: the variable's value when it is a full path, else the default under home.</summary>
    private static string? LinuxFolder(HostEnvironment environment, string variable, string? home, string underHome)
    {
        var value = environment.Variable(variable);
        // A relative value is invalid by the convention and would depend on the working folder.
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return Path.Combine(value, GameFolder);
        return home is null ? null : Path.Combine(home, underHome, GameFolder);
    }

    private static string? Known(HostEnvironment environment, Environment.SpecialFolder kind, string name, ref string? problem)
    {
        var folder = environment.KnownFolder(kind);
        if (!string.IsNullOrEmpty(folder) && Path.IsPathRooted(folder)) return Path.Combine(folder, GameFolder);
        problem ??= $"the system names no {name}";
        return null;
    }
}
