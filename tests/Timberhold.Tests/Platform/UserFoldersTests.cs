/*
 * Checks where UserFolders puts the records and logs on each system and how it takes in a store
 * left at the Linux-style place. The tests of places describe a system to it through Fake, whose
 * answers come from a list of settings and not from the disk. The tests of the move use real files
 * instead: MacFolders makes the scratch folder the home of a Mac, EarlierFile and NewFile name the
 * two places in it, and TakeInEarlierPreferences returns the path to use from then on.
 */
namespace Timberhold.Tests.Platform;

public sealed class UserFoldersTests : IDisposable
{
    /// <summary>
    /// Serves as the home folder in the tests that move files; the faked systems only name paths
    /// and never touch it.
    /// </summary>
    private readonly string scratch = ScratchFolder.Create("timberhold-folders-").FullName;
    private readonly StringWriter errors = new();

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>A system with the given variables and known folders ("name=value"); folders exist when they start with /home/ or /appdata/.</summary>
    private static HostEnvironment Fake(HostSystem system, params string[] settings)
    {
        // Split at the first '=' only, so "XDG_STATE_HOME=" gives an empty value, which is not the
        // same as a missing one. A setting without '=' or a name given twice makes this throw.
        var values = settings.Select(setting => setting.Split('=', 2)).ToDictionary(pair => pair[0], pair => pair[1]);
        // Variables and known folders share one table, the latter under the name of their enum
        // value. What is not listed comes back as null for a variable and as an empty text for a
        // known folder.
        return new HostEnvironment
        {
            System = system,
            Variable = name => values.GetValueOrDefault(name),
            KnownFolder = kind => values.GetValueOrDefault(kind.ToString(), ""),
            FolderExists = path => path.StartsWith("/home/", StringComparison.Ordinal) || path.StartsWith("/appdata/", StringComparison.Ordinal),
        };
    }

    /// <summary>
    /// A row gives the system, its settings, and the expected records folder, logs folder and
    /// problem. On Linux a relative or empty XDG value is passed over for the default under the
    /// home, and UserProfile steps in when HOME is not set. /cfg and /state do not exist for Fake
    /// and are still accepted, so it is only the home that has to exist. A missing home is no
    /// problem once both XDG values are given, as nothing depends on it then.
    /// </summary>
    public static TheoryData<HostSystem, string[], string?, string?, string?> Places() => new()
    {
        { HostSystem.Linux, ["HOME=/home/ann"], "/home/ann/.config/Timberhold", "/home/ann/.local/state/Timberhold", null },
        { HostSystem.Linux, ["HOME=/home/ann", "XDG_CONFIG_HOME=/cfg", "XDG_STATE_HOME=/state"], "/cfg/Timberhold", "/state/Timberhold", null },
        { HostSystem.Linux, ["HOME=/home/ann", "XDG_CONFIG_HOME=cfg", "XDG_STATE_HOME="], "/home/ann/.config/Timberhold", "/home/ann/.local/state/Timberhold", null },
        { HostSystem.Linux, ["UserProfile=/home/bob"], "/home/bob/.config/Timberhold", "/home/bob/.local/state/Timberhold", null },
        { HostSystem.Linux, ["HOME=/gone"], null, null, "the home folder /gone does not exist" },
        { HostSystem.Linux, ["HOME=/gone", "XDG_CONFIG_HOME=/cfg"], "/cfg/Timberhold", null, "the home folder /gone does not exist" },
        { HostSystem.Linux, ["HOME=/gone", "XDG_CONFIG_HOME=/cfg", "XDG_STATE_HOME=/state"], "/cfg/Timberhold", "/state/Timberhold", null },
        { HostSystem.Linux, ["HOME=home/ann"], null, null, "the home folder \"home/ann\" is not a full path" },
        { HostSystem.Linux, [], null, null, "no home folder is set (HOME)" },
        { HostSystem.MacOS, ["HOME=/home/ann", "XDG_CONFIG_HOME=/cfg"], "/home/ann/Library/Application Support/Timberhold", "/home/ann/Library/Logs/Timberhold", null },
        { HostSystem.MacOS, ["HOME=/gone"], null, null, "the home folder /gone does not exist" },
        { HostSystem.Windows, ["HOME=/home/ann", "ApplicationData=/appdata/Roaming", "LocalApplicationData=/appdata/Local"], "/appdata/Roaming/Timberhold", "/appdata/Local/Timberhold/Logs", null },
        { HostSystem.Windows, ["LocalApplicationData=/appdata/Local"], null, "/appdata/Local/Timberhold/Logs", "the system names no roaming application data folder (APPDATA)" },
    };

    /// <summary>
    /// A place that cannot be worked out must come back as null with the reason in Problem, and one
    /// missing place does not take the other with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void Each_system_keeps_records_and_logs_at_its_own_place_and_never_in_the_working_folder(HostSystem system, string[] settings, string? records, string? logs, string? problem)
    {
        var folders = UserFolders.For(Fake(system, settings));

        Assert.Equal(records, folders.Records);
        Assert.Equal(logs, folders.Logs);
        Assert.Equal(problem, folders.Problem);
        // The store's path follows the records folder, including its absence.
        Assert.Equal(records is null ? null : records + "/preferences.json", folders.PreferencesFile);
    }

    /// <summary>
    /// On Linux that place is the regular one, so there is nothing earlier to look for.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Linux, null)]
    [InlineData(HostSystem.MacOS, "/home/ann/.config/Timberhold/preferences.json")]
    [InlineData(HostSystem.Windows, "/cfg/Timberhold/preferences.json")]
    public void Only_a_system_with_a_place_of_its_own_looks_for_the_linux_style_store(HostSystem system, string? earlier)
    {
        // The Windows row sets XDG_CONFIG_HOME beside the profile folder, and the expected /cfg
        // shows that it goes before .config there too. The Mac row has only its home, so .config
        // is used.
        var settings = system == HostSystem.Windows
            ? new[] { "UserProfile=/home/ann", "XDG_CONFIG_HOME=/cfg", "ApplicationData=/appdata/Roaming", "LocalApplicationData=/appdata/Local" }
            : ["HOME=/home/ann"];
        Assert.Equal(earlier, UserFolders.For(Fake(system, settings)).EarlierPreferencesFile);
    }

    /// <summary>
    /// Each call works the folders out anew from the same home, as another start of the game would.
    /// </summary>
    private UserFolders MacFolders() => UserFolders.For(new HostEnvironment
    {
        System = HostSystem.MacOS,
        Variable = name => name == "HOME" ? scratch : null,
        KnownFolder = _ => "",
    });

    /// <summary>
    /// Spelled out here and not asked of UserFolders, so that a change of either place makes the
    /// tests fail.
    /// </summary>
    private string EarlierFile => Path.Combine(scratch, ".config", "Timberhold", "preferences.json");

    private string NewFile => Path.Combine(scratch, "Library", "Application Support", "Timberhold", "preferences.json");

    private void WriteEarlierStore(string content)
    {
        // WriteAllText makes no folders, so the way to the file has to be there first.
        Directory.CreateDirectory(Path.GetDirectoryName(EarlierFile)!);
        File.WriteAllText(EarlierFile, content);
    }

    [Fact]
    public void A_linux_style_store_is_moved_once_and_the_old_file_kept()
    {
        const string content = "{\"bestKill\": 41, \"mH\": 6}";
        WriteEarlierStore(content);

        Assert.Equal(NewFile, MacFolders().TakeInEarlierPreferences(errors));
        Assert.Equal(content, File.ReadAllText(NewFile));
        // The old file is renamed with a suffix, so its content is kept but the next start no
        // longer finds it as an earlier store.
        Assert.False(File.Exists(EarlierFile));
        Assert.Equal(content, File.ReadAllText(EarlierFile + UserFolders.MovedSuffix));
        Assert.Equal(6, new FilePreferences(NewFile, errors).GetInt("mH"));

        // The next start finds the store in its place and nothing more to move.
        File.WriteAllText(NewFile, "{\"mH\": 7}");
        Assert.Equal(NewFile, MacFolders().TakeInEarlierPreferences(errors));
        Assert.Equal("{\"mH\": 7}", File.ReadAllText(NewFile));
        // The one line comes from the move itself; opening the store and the second start add
        // none.
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The store stands alone in its new folder, so the move left no temporary file behind.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(NewFile)!));
    }

    [Fact]
    public void A_store_already_at_the_new_place_wins_and_the_old_one_is_left_alone()
    {
        // The two stores hold different numbers, so the checks can tell which one ended up where.
        WriteEarlierStore("{\"mH\": 2}");
        Directory.CreateDirectory(Path.GetDirectoryName(NewFile)!);
        File.WriteAllText(NewFile, "{\"mH\": 9}");

        Assert.Equal(NewFile, MacFolders().TakeInEarlierPreferences(errors));
        Assert.Equal("{\"mH\": 9}", File.ReadAllText(NewFile));
        Assert.Equal("{\"mH\": 2}", File.ReadAllText(EarlierFile));
        // Finding both stores is not reported.
        Assert.Empty(errors.ToString());
    }

    [Fact]
    public void When_the_new_place_cannot_be_made_the_old_store_is_used_where_it_is()
    {
        WriteEarlierStore("{\"mH\": 2}");
        // A file where the folder should be.
        File.WriteAllText(Path.Combine(scratch, "Library"), "");

        // The path returned is the old one, so the records stay in use, and the file keeps its
        // name without the suffix.
        Assert.Equal(EarlierFile, MacFolders().TakeInEarlierPreferences(errors));
        Assert.Equal("{\"mH\": 2}", File.ReadAllText(EarlierFile));
        Assert.Contains("could not move the records", errors.ToString());
    }

    [Fact]
    public void Without_a_home_there_is_no_store_rather_than_one_in_the_working_folder()
    {
        // HOME is set but names a folder that does not exist for Fake, which counts the same as
        // having no home.
        var folders = UserFolders.For(Fake(HostSystem.Linux, "HOME=/gone"));

        // Null tells the caller that there is no place for a store, so it has to be ready for that
        // answer.
        Assert.Null(folders.TakeInEarlierPreferences(errors));
        Assert.Null(folders.Logs);
    }
}
