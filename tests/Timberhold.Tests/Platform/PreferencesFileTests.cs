/*
 * Puts FilePreferences to work on real files in a temporary folder and judges it by what a later
 * instance reads back, what is left in the folder and which lines reach a shared error writer.
 * Most tests first set something up at StorePath (a file, a folder, a link, a held lock), then
 * construct a store, change and save it, and look at the disk again. xUnit builds a new instance
 * of the class for each case, so the folder and the writer start out fresh. Several stores opened
 * on one path stand for copies of the game or for later starts.
 */
using System.Text;

namespace Timberhold.Tests.Platform;

public sealed class PreferencesFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("timberhold-prefs-").FullName;
    /// <summary>
    /// Shared by the stores a test opens, so a count of its lines covers them together and not just
    /// the last one.
    /// </summary>
    private readonly StringWriter errors = new();

    private string StorePath => Path.Combine(folder, "preferences.json");

    /// <summary>
    /// Runs after each case. Windows refuses to delete a file that is still open, so a test has to
    /// close its own streams before it ends.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The split leaves an empty entry after the last line break, which is dropped: "a\n" counts as
    /// one line. On Windows an entry keeps its '\r', which does not change the count.
    /// </summary>
    private string[] ErrorLines => errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// These are full paths, because the folder's own path is full, so they can be looked up as
    /// they stand in the error text.
    /// </summary>
    private string[] AsideFiles => Directory.GetFiles(folder, "preferences.json.bad-*");

    /// <summary>
    /// A row holds a name for the failure message, the file's bytes, the Describe text expected
    /// from them, and whether the file counts as damaged. An array or a bare text is sound JSON but
    /// still damaged here, as the store expects an object; an object with values of unusable types
    /// is not damaged and merely loses those members.
    /// </summary>
    public static TheoryData<string, byte[], string, bool> BadFiles()
    {
        // GetBytes writes no byte-order mark, so the row that needs one adds the preamble itself.
        static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);
        // Members that were complete before the damage survive. In "truncated" the text of
        // mHResources never closes, so only bestTime and mH are expected. In "bad bytes in a text"
        // 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue, so that member is lost
        // and mH stays.
        return new TheoryData<string, byte[], string, bool>
        {
            { "empty", Array.Empty<byte>(), "", true },
            { "truncated", Text("{\"bestTime\": 120, \"mH\": 4, \"mHResources\": \"1#2#3"), "bestTime='120' mH='4'", true },
            { "cut after a member", Text("{\"bestTime\": 120,"), "bestTime='120'", true },
            { "not JSON", Text("bestTime=120\nmH=4"), "", true },
            { "an array", Text("[120, 4]"), "", true },
            { "a bare text", Text("\"mH\""), "", true },
            { "trailing rubbish", Text("{\"mH\": 4} }{"), "mH='4'", true },
            { "bad bytes in a text", [.. Text("{\"mH\": 4, \"mHResources\": \""), 0xC3, 0x28, .. Text("\"}")], "mH='4'", true },
            { "wrong value types", Text("{\"bestTime\": \"fast\", \"mH\": 4.5, \"LookSen\": true, \"First\": null, \"MoveSen\": {\"a\": [1]}, \"bestKill\": [3], \"mHResources\": \"1#2\"}"), "bestTime='fast' mH='4.5' mHResources='1#2'", false },
            { "a huge number", Text("{\"mH\": 99999999999999999999999999999, \"bestKill\": -7, \"bestTime\": 1e3}"), "bestKill='-7' bestTime='1e3' mH='99999999999999999999999999999'", false },
            { "a later member of another type wins", Text("{\"mH\": 4, \"mH\": \"four\"}"), "mH='four'", false },
            { "byte-order mark", [.. Encoding.UTF8.Preamble, .. Text("{\"mH\": 4}")], "mH='4'", false },
        };
    }

    /// <summary>The store's members as "key='text'" (a number as its text), sorted by key.</summary>
    private static string Describe(FilePreferences preferences)
    {
        // Only these keys are looked at, so a new row that uses another key must add it here.
        // HasKey drops absent members, while a stored empty text would show as key=''. Ordinal
        // order puts capitals first: First, LookSen, MoveSen, bestKill, bestTime, mH, mHResources.
        var keys = new[] { "bestTime", "bestKill", "mH", "mHResources", "LookSen", "MoveSen", "First" };
        return string.Join(' ', keys.Where(preferences.HasKey).OrderBy(key => key, StringComparer.Ordinal).Select(key => $"{key}='{preferences.GetString(key)}'"));
    }

    /// <summary>
    /// The constructor alone has to read, report and set aside; the checks up to the early return
    /// run before any save.
    /// </summary>
    [Theory]
    // Not enumerated at discovery: a row holds a file of the store's whole size limit, which discovery would copy many times over.
    [MemberData(nameof(BadFiles), DisableDiscoveryEnumeration = true)]
    public void A_bad_file_gives_what_it_can_and_a_damaged_one_is_kept_aside_with_one_line(string name, byte[] content, string readable, bool movedAside)
    {
        // Written as bytes, since writing text would replace the invalid sequence before it
        // reached the disk.
        File.WriteAllBytes(StorePath, content);

        var preferences = new FilePreferences(StorePath, errors);

        // Compared inside Assert.True so that the message can name the row that failed.
        Assert.True(readable == Describe(preferences), $"{name}: read {Describe(preferences)}");
        Assert.Equal(movedAside ? 1 : 0, ErrorLines.Length);
        Assert.Equal(movedAside ? 1 : 0, AsideFiles.Length);
        // Rows that are not damaged end here, as they have no file aside to index below.
        if (!movedAside) return;
        // The copy must match byte for byte, including the parts that could not be read.
        Assert.Equal(content, File.ReadAllBytes(AsideFiles[0]));
        Assert.Contains(AsideFiles[0], errors.ToString());

        // The next save writes a fresh file beside the one kept aside.
        preferences.SetInt("mH", 9);
        preferences.Save();
        // Read through a new store, so the 9 has to come from the file and not from memory.
        Assert.Equal(9, new FilePreferences(StorePath, errors).GetInt("mH"));
        // Still one, so reopening the newly saved file did not find it damaged as well.
        Assert.Single(AsideFiles);
    }

    [Fact]
    public void A_file_past_the_size_limit_keeps_the_members_before_it_and_is_set_aside_whole()
    {
        // Written here rather than as a row of the table above, whose rows the test runner copies.
        using (var file = File.Create(StorePath))
        {
            // The text opened here runs across the limit, so neither it nor the mH written after
            // it can be read; only bestKill lies wholly before.
            file.Write("{\"bestKill\": 7, \"mHResources\": \""u8);
            var text = new byte[1 << 20];
            Array.Fill(text, (byte)'x');
            // The test is <=, so the text by itself is longer than the limit: for a limit of 4 MiB
            // the loop would write 5 MiB.
            for (var written = 0; written <= FilePreferences.MaxFileBytes; written += text.Length) file.Write(text);
            file.Write("\", \"mH\": 4}"u8);
        }
        // Taken before the store opens, because opening moves the file away from this path.
        var length = new FileInfo(StorePath).Length;

        var preferences = new FilePreferences(StorePath, errors);

        Assert.Equal("bestKill='7'", Describe(preferences));
        // An equal length shows that the file was set aside whole and not cut at the limit.
        Assert.Equal(length, new FileInfo(Assert.Single(AsideFiles)).Length);
        Assert.Contains($"larger than {FilePreferences.MaxFileBytes} bytes", errors.ToString());
        Assert.Equal(PreferencesTrouble.TooLarge, preferences.TakeTrouble());
    }

    [Fact]
    public void A_file_of_brackets_never_closed_is_read_past_at_once()
    {
        // Each unclosed array is a member that cannot be read; trying every one to the file's end would take hours.
        var lines = string.Concat(Enumerable.Repeat("\n  \"a\": [[", 400_000));
        File.WriteAllText(StorePath, "{\"bestKill\": 7," + lines + "\n  \"mH\": 4}");

        // Run as a task so that a slow read fails at the wait below instead of hanging the test
        // run.
        var reading = Task.Run(() => new FilePreferences(StorePath, errors));

        Assert.True(reading.Wait(TimeSpan.FromSeconds(30)), "the start waited on the brackets");
        Assert.Equal("bestKill='7' mH='4'", Describe(reading.Result));
    }

    [Fact]
    public void A_save_waits_for_another_copys_lock_and_one_that_gave_up_runs_its_update_again_on_the_store_as_it_stands()
    {
        // Both stores open before there is a file, so neither learns of the other's values until a
        // save or a refresh.
        var other = new FilePreferences(StorePath, errors);
        var store = new FilePreferences(StorePath, errors);
        // Only ever raises the number, and decides by what the store it is given holds, so it can
        // run twice without harm.
        static void KeepThirty(IPreferences records)
        {
            if (records.GetInt("bestKill") < 30) records.SetInt("bestKill", 30);
        }

        // Another copy's save holds the lock a moment: this one waits for it.
        var held = new FileStream(StorePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        // The handle is let go on another thread, because Save blocks this one while it waits.
        var letGo = Task.Delay(300).ContinueWith(_ => held.Dispose());
        store.SetString("First", "1");
        store.Save();
        // The handle must be gone before the test takes the same lock again below.
        letGo.Wait();
        // Having had to wait is no trouble as long as the save went through in the end.
        Assert.Null(store.TakeTrouble());
        Assert.Equal("1", new FilePreferences(StorePath, errors).GetString("First"));

        // Held past the wait: the save fails and says so.
        using (new FileStream(StorePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            store.Save(KeepThirty);
        Assert.Equal(PreferencesTrouble.SaveFailed, store.TakeTrouble());
        // Meanwhile the other copy stores more kills: the update runs again at the next save, against them.
        other.SetInt("bestKill", 40);
        other.Save();
        store.SetString("LookSen", "12");
        store.Save();

        var stored = new FilePreferences(StorePath, errors);
        // Run while the lock was held, the update would have set 30. Run again on the stored 40 it
        // changes nothing, so 40 stays; had the old result been kept as a plain change, 30 would
        // have overwritten it.
        Assert.Equal((40, "12"), (stored.GetInt("bestKill"), stored.GetString("LookSen")));
    }

    [Fact]
    public void A_missing_file_starts_empty_and_silent_and_the_folder_is_made_on_save()
    {
        // The folder in between does not exist yet, so the save has to make it before it can
        // write.
        var path = Path.Combine(folder, "Timberhold", "preferences.json");

        var preferences = new FilePreferences(path, errors);
        Assert.False(preferences.HasKey("mH"));
        preferences.SetInt("mH", 3);
        preferences.Save();

        Assert.Equal(3, new FilePreferences(path, errors).GetInt("mH"));
        // Covers both stores: a missing file is no error, and neither is the save or the second
        // start.
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void Texts_and_numbers_round_trip_through_the_file_and_the_save_leaves_no_temporary_file()
    {
        var preferences = new FilePreferences(StorePath, errors);
        // The two ends of the int range, to show that nothing is cut on the way through the text.
        preferences.SetInt("bestTime", int.MaxValue);
        preferences.SetInt("bestKill", int.MinValue);
        preferences.SetString("mHResources", "10#-3#0#7#1#20");
        // Quote, backslash, a letter outside ASCII and a line break all need right escaping or
        // encoding to come back the same.
        preferences.SetString("quote", "\"a\" \\ ü\n");
        preferences.SetString("First", "");
        preferences.Save();
        // The second save replaces an existing file, and bestTime changes from a number to a text
        // in it.
        preferences.SetInt("bestKill", 12);
        preferences.SetString("bestTime", "now a text");
        preferences.Save();

        var read = new FilePreferences(StorePath, errors);

        Assert.Equal("now a text", read.GetString("bestTime"));
        // A text that is no number gives the caller's fallback instead of throwing.
        Assert.Equal(-1, read.GetInt("bestTime", -1));
        Assert.Equal(12, read.GetInt("bestKill"));
        Assert.Equal("10#-3#0#7#1#20", read.GetString("mHResources"));
        Assert.Equal("\"a\" \\ ü\n", read.GetString("quote"));
        // An empty text counts as stored, so the fallback is not used for it.
        Assert.True(read.HasKey("First"));
        Assert.Equal("", read.GetString("First", "fallback"));
        // Beside the file only the lock that saves take, which stays for the next.
        Assert.Equal(new[] { StorePath, StorePath + ".lock" }, Directory.GetFileSystemEntries(folder).Order());
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void A_save_that_cannot_be_written_changes_nothing_on_disk_and_is_reported_once()
    {
        // Where the store's file should be there is a folder with something in it, so the final
        // rename is refused after the temporary file was written.
        Directory.CreateDirectory(StorePath);
        // Gives the test something to find again, which shows that the folder was neither replaced
        // nor emptied.
        File.WriteAllText(Path.Combine(StorePath, "inside.txt"), "kept");
        var preferences = new FilePreferences(StorePath, errors);
        preferences.SetInt("mH", 4);

        preferences.Save();
        // A second failing save must not add a second line.
        preferences.Save();

        Assert.Equal("kept", File.ReadAllText(Path.Combine(StorePath, "inside.txt")));
        // Neither a lock nor a temporary file may be left beside the folder.
        Assert.Equal(new[] { StorePath }, Directory.GetFileSystemEntries(folder));
        Assert.Single(ErrorLines);
        // The value lives on in memory for the rest of the run though it was never stored.
        Assert.Equal(4, preferences.GetInt("mH"));
    }

    [Fact]
    public void A_save_into_a_folder_that_is_a_file_is_reported_and_the_game_goes_on()
    {
        var blocker = Path.Combine(folder, "Timberhold");
        File.WriteAllText(blocker, "not a folder");
        // The path leads through a regular file, so its folder can neither be found nor made.
        var preferences = new FilePreferences(Path.Combine(blocker, "preferences.json"), errors);
        preferences.SetString("First", "1");

        preferences.Save();

        Assert.Equal("not a folder", File.ReadAllText(blocker));
        Assert.Single(ErrorLines);
    }

    [Fact]
    public void Values_recovered_from_a_damaged_file_are_on_disk_before_any_save()
    {
        // Only the closing brace is missing, so both members can be recovered.
        File.WriteAllText(StorePath, "{\"bestTime\": \"00:14\", \"mH\": \"4\"");

        var first = new FilePreferences(StorePath, errors);

        // The trouble is handed out once; asking again gives null.
        Assert.Equal(PreferencesTrouble.Repaired, first.TakeTrouble());
        Assert.Null(first.TakeTrouble());
        // No save was called, so a clean read here means that the first store wrote the repaired
        // file while opening.
        var next = new FilePreferences(StorePath, errors);
        Assert.Equal(("00:14", "4"), (next.GetString("bestTime"), next.GetString("mH")));
        Assert.Null(next.TakeTrouble());
        Assert.Single(AsideFiles);
    }

    /// <summary>What stands at the path when it is not a regular file; null where this system cannot make one.</summary>
    private static string? MakeNonRegular(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                return "folder";
            case "pipe" or "link to a pipe":
                if (OperatingSystem.IsWindows()) return null;
                // For a link the pipe is made beside the store under its own name and the store's
                // path points to it.
                var pipe = kind == "pipe" ? path : path + ".pipe";
                // The pipe has to exist before the link is made or the store opens the path.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe])) mkfifo.WaitForExit();
                if (kind == "link to a pipe") File.CreateSymbolicLink(path, pipe);
                return kind;
            case "link to a device":
                if (OperatingSystem.IsWindows()) return null;
                // This device never comes to an end, so a store that read it through would not
                // return.
                File.CreateSymbolicLink(path, "/dev/zero");
                return kind;
            default:
                // Catches a kind that is added to the test's rows but not here.
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("link to a pipe")]
    [InlineData("link to a device")]
    public void Anything_but_a_regular_file_is_left_as_it_is_without_waiting_and_the_run_keeps_nothing_in_it(string kind)
    {
        // The case passes without checks on a system that cannot make this kind.
        if (MakeNonRegular(kind, StorePath) is null) return;
        // Taken after the setup, so a pipe beside a link is included and anything the store adds
        // shows up as a difference.
        var before = Directory.GetFileSystemEntries(folder).Order().ToArray();

        // Opening a pipe waits for a writer; the store must not.
        var opening = Task.Run(() => new FilePreferences(StorePath, errors));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(10)), $"start-up waited on the {kind}");
        var preferences = opening.Result;
        preferences.SetString("mH", "3");
        preferences.Save();
        preferences.Save();

        // Two saves have been tried by now, yet there is one trouble to take and, below, one error
        // line.
        Assert.Equal(PreferencesTrouble.NotKept, preferences.TakeTrouble());
        Assert.Null(preferences.TakeTrouble());
        Assert.True(preferences.IsRefused);
        Assert.Equal(before, Directory.GetFileSystemEntries(folder).Order().ToArray());
        if (kind == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(StorePath, "inside.txt")));
        Assert.Single(ErrorLines);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_untouched_and_never_written_over()
    {
        const string content = "{\"bestTime\": \"05:00\"}";
        File.WriteAllText(StorePath, content);
        // The system's refusal, as a user without read permission meets it (root is never refused).
        var preferences = new FilePreferences(StorePath, errors, null,
            path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."), null);
        // The delegate given to the store throws when asked for the path, so a value that is on
        // disk counts as absent.
        Assert.False(preferences.HasKey("bestTime"));
        preferences.SetString("bestTime", "00:01");
        preferences.Save();

        Assert.Equal(PreferencesTrouble.NotKept, preferences.TakeTrouble());
        Assert.Equal(content, File.ReadAllText(StorePath));
        // The refused store also leaves no lock, no temporary file and no copy set aside.
        Assert.Equal(new[] { StorePath }, Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void Temporary_files_of_killed_saves_are_swept_unless_a_copy_is_saving()
    {
        // The first two names carry the store's own name between a leading dot and .tmp; the third
        // shares only the ending and must survive.
        var killed = Path.Combine(folder, ".preferences.json.0123.tmp");
        var justNow = Path.Combine(folder, ".preferences.json.4567.tmp");
        var someoneElses = Path.Combine(folder, "notes.tmp");
        foreach (var file in new[] { killed, justNow, someoneElses }) File.WriteAllText(file, "{");
        // One file is three days old and the other new, and both are expected to go in the end, so
        // it is the lock and not the age that decides.
        File.SetLastWriteTimeUtc(killed, DateTime.UtcNow.AddDays(-3));
        var lockFile = StorePath + ".lock";

        // Another copy holds the lock: it is saving, and either file may be its own.
        using (new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            _ = new FilePreferences(StorePath, errors);
        Assert.True(File.Exists(killed) && File.Exists(justNow));

        // The lock is free now, so this start may sweep.
        _ = new FilePreferences(StorePath, errors);

        Assert.Equal(new[] { lockFile, someoneElses }.Order(), Directory.GetFiles(folder).Order());
    }

    [Fact]
    public void Two_copies_on_one_store_keep_what_the_other_saved_unless_they_changed_it_themselves()
    {
        var first = new FilePreferences(StorePath, errors);
        var second = new FilePreferences(StorePath, errors);

        first.SetString("bestTime", "00:14");
        first.Save();
        // second has not seen bestTime, so its save must add LookSen to what is on disk and not
        // write its own view over it.
        second.SetString("LookSen", "12");
        second.Save();
        first.SetString("bestKill", "9");
        first.Save();
        second.Refresh();
        Assert.Equal(("00:14", "9"), (second.GetString("bestTime"), second.GetString("bestKill")));

        var reread = new FilePreferences(StorePath, errors);
        Assert.Equal(("00:14", "9", "12"), (reread.GetString("bestTime"), reread.GetString("bestKill"), reread.GetString("LookSen")));
        // A key changed here wins over the other copy's, saved or not yet.
        first.SetString("LookSen", "15");
        second.SetString("bestTime", "00:20");
        // The disk holds LookSen 12, but first has an unsaved 15, which the refresh must keep.
        first.Refresh();
        Assert.Equal("15", first.GetString("LookSen"));
        second.Save();
        // first also set bestTime once, to 00:14, but that change was saved long ago. It is no
        // longer first's to write, so the 00:20 just saved by second stays.
        first.Save();
        reread = new FilePreferences(StorePath, errors);
        Assert.Equal(("00:20", "15"), (reread.GetString("bestTime"), reread.GetString("LookSen")));
    }

    [Fact]
    public void A_streak_of_failed_saves_is_one_trouble_and_the_next_streak_another()
    {
        // The delegate below reads this variable at each call, so flipping it changes how later
        // saves end.
        var failing = true;
        var preferences = new FilePreferences(StorePath, errors, null, null,
            path => failing ? throw new IOException("No space left on device") : new FileStream(path, FileMode.CreateNew));
        var kills = 0;
        // Each call stores a new number, so there is something to write each time.
        void SaveAKill()
        {
            preferences.SetInt("bestKill", ++kills);
            preferences.Save();
        }

        SaveAKill();
        SaveAKill();
        Assert.Equal(PreferencesTrouble.SaveFailed, preferences.TakeTrouble());
        SaveAKill();
        // The third failure belongs to the streak already reported, so it brings nothing new.
        Assert.Null(preferences.TakeTrouble());
        failing = false;
        SaveAKill();
        Assert.Equal(PreferencesTrouble.SavedAgain, preferences.TakeTrouble());
        failing = true;
        SaveAKill();

        Assert.Equal(PreferencesTrouble.SaveFailed, preferences.TakeTrouble());
        // Four of the five saves failed, in two streaks, and each streak writes one line; the save
        // that worked writes none.
        Assert.Equal(2, ErrorLines.Length);
    }
}
