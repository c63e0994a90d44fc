/*
 * Checks that stored values survive damage, full disks, other encodings, out-of-range numbers and
 * a second copy of the game. Row looks a name up in Rows and runs its action on an instance with
 * its own temporary folder. Many rows begin with WriteFullStore, which lets the real store write a
 * complete file and returns its members; the row then harms the file, and Lost opens it afresh to
 * name the members that no longer read the same. Rows about concurrent saves use two stores on one
 * path, or start the store-copy program with StartCopy and wait for it in Finish. The camp's state
 * is static, so a game has to be built before UB_Object_Manager is used.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Raylib_cs;
using Timberhold.Desktop;
using Timberhold.Desktop.Input;
using Timberhold.Tests.Desktop;

namespace Timberhold.Tests.Proof;

/// <summary>
/// The ways a hostile environment still made the records store lose a value, one row each, played
/// through the real store, the camp and the desktop layer where the player would meet them.
/// </summary>
[Collection("Registry")]
public sealed class RecordLossTableTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("timberhold-loss-").FullName;

    private string StorePath => Path.Combine(folder, "preferences.json");

    public void Dispose()
    {
        // An immutable file cannot be deleted, even by root, so the attribute is taken off first;
        // otherwise the delete below would throw and leave the folder behind. Where SetImmutable
        // cannot work it returns false and changes nothing.
        foreach (var file in Directory.GetFiles(folder)) SetImmutable(file, false);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Several rows share one method and differ only in the argument bound here, such as the kind
    /// of damage or the encoding.
    /// </summary>
    private static readonly Dictionary<string, Action<RecordLossTableTests>> Rows = new()
    {
        ["a damaged store on a full disk keeps every value and tells both troubles"] = t => t.ADamagedStoreOnAFullDiskKeepsEveryValue(),
        ["a NUL byte in a text keeps the members after it"] = t => t.ADamagedMemberKeepsTheOthers(Damage.Nul),
        ["invalid UTF-8 in a text keeps the members after it"] = t => t.ADamagedMemberKeepsTheOthers(Damage.InvalidUtf8),
        ["a value nested 65 deep keeps the members after it"] = t => t.ADamagedMemberKeepsTheOthers(Damage.NestedDeep),
        ["a member of the wrong type keeps the members after it"] = t => t.ADamagedMemberKeepsTheOthers(Damage.WrongType),
        ["a UTF-16 store is read"] = t => t.AnotherEncodingIsRead(Encoding.Unicode),
        ["a big-endian UTF-16 store is read"] = t => t.AnotherEncodingIsRead(Encoding.BigEndianUnicode),
        ["a UTF-8 store with a byte-order mark is read"] = t => t.AnotherEncodingIsRead(new UTF8Encoding(encoderShouldEmitUTF8Identifier: true)),
        ["a number where a text is kept means the same"] = t => t.ANumberWhereATextIsKeptMeansTheSame(),
        ["a store over 1 MiB keeps every member"] = t => t.AStoreOverAMegabyteKeepsEveryMember(),
        ["a cut store loses the records last"] = t => t.ACutStoreLosesTheRecordsLast(),
        ["an options save keeps what another copy saved"] = t => t.ADesktopSaveKeepsWhatAnotherCopySaved(bindings: false),
        ["a bindings save keeps what another copy saved"] = t => t.ADesktopSaveKeepsWhatAnotherCopySaved(bindings: true),
        ["two copies saving records and options at once lose none"] = t => t.TwoCopiesSavingAtOnceLoseNone(),
        ["a starting copy leaves another copy's save in progress alone"] = t => t.AStartingCopyLeavesASaveInProgressAlone(),
        ["a stored stock of 2147483647 is not taken"] = _ => AStockBeyondPlayIsNotTaken(),
        ["camp counters saturate instead of wrapping"] = _ => CampCountersSaturate(),
        ["a best time with 67 seconds is not shown"] = _ => ABestTimeWithTooManySecondsIsNotShown(),
        ["the intro shows Best Kill: 0 when none is stored"] = _ => TheIntroShowsCanonicalTexts(),
        ["the Options page keeps a sensitivity of 18.5"] = _ => TheOptionsPageKeepsASensitivityItCannotShowExactly(),
        ["bindings from the file obey the Controls page's rules"] = _ => StoredBindingsObeyTheControlsRules(),
        ["an immutable damaged file is set aside once"] = t => t.AnImmutableDamagedFileIsSetAsideOnce(),
        ["a linked store is written through to its target, keeping its mode"] = t => t.ALinkedStoreIsWrittenThrough(),
        ["a missing home folder gives a notice and no store"] = _ => AMissingHomeGivesANoticeAndNoStore(),
        ["the failure line clears after the next good save"] = t => t.TheFailureLineClearsAfterTheNextGoodSave(),
        ["look motion of a resize or a mode change is dropped"] = _ => LookMotionOfAWindowChangeIsDropped(),
    };

    public static TheoryData<string> RowNames() => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(RowNames))]
    public void Row(string row) => Rows[row](this);

    // --- Helpers

    private FilePreferences Store(Func<string, FileStream>? createTemporary = null) =>
        createTemporary is null
            ? new FilePreferences(StorePath, TextWriter.Null, StoredKeys.Records)
            : new FilePreferences(StorePath, TextWriter.Null, StoredKeys.Records, null, createTemporary);

    /// <summary>
    /// The file is opened without sharing and under a name that must be new, as a save that runs
    /// beside others needs.
    /// </summary>
    private static FileStream NewTemporary(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    private static Game StartCamp(IPreferences preferences)
    {
        var game = CampHarness.Create(3, preferences);
        Frame(game);
        return game;
    }

    private static void Frame(Game game) => game.Tick(TestGame.FrameTime);

    private static void Click(Game game, string button)
    {
        game.Pointer.Click(button);
        Frame(game);
    }

    private static void StartNewGame(Game game) => game.StartHorde();

    /// <summary>
    /// Only the horde's counter is raised to the horde's size, and the next frame notices it. Kills
    /// for the best-kill record are set separately in CampValues.
    /// </summary>
    private static void EndHorde(Game game)
    {
        UB_Object_Manager.KilledZombiesInHorde = UB_Object_Manager.MyEnemyGenerator!.HordeSize;
        Frame(game);
    }

    private static string Text(Game game, string name) => game.Scene.FindObject(name)!.Find<Text>()!.Value;

    /// <summary>
    /// The line follows from the time, kills and horde that WriteFullStore stores, so the two have
    /// to be changed together.
    /// </summary>
    private const string StoredIntro = "Best Time: 12:34 Best Kill: 57 Max Horde: 4";

    /// <summary>
    /// A store as a player's copy leaves it, written by the real store: the records, the look
    /// sensitivity, every option and every binding. Gives its members as the file holds them.
    /// </summary>
    private Dictionary<string, JsonElement> WriteFullStore()
    {
        var store = Store();
        store.SetString(StoredKeys.BestTime, "12:34");
        store.SetString(StoredKeys.BestKill, "57");
        store.SetString(StoredKeys.HighestHorde, "4");
        store.SetString(StoredKeys.HighestHordeResources, "12#3#7#0#2#41");
        store.SetString(StoredKeys.LookSensitivity, "15");
        store.SetString(StoredKeys.MoveSensitivity, "15");
        store.SetString(StoredKeys.First, "1");
        // The texts set above have no save of their own; they reach the file with the saves of the
        // options and the bindings. Volume 65 and field of view 90 are the values that later rows
        // look for or change.
        new DesktopOptions { MasterVolume = 65, FieldOfView = 90 }.Save(store);
        var bindings = new KeyBindings();
        // TryBind gives null when it accepts the key, so a refusal stops the row here instead of
        // storing a set without the change.
        Assert.Null(bindings.TryBind(InputAction.Run, 1, InputSource.Key(KeyboardKey.Q)));
        bindings.Save(store);
        return Members(File.ReadAllBytes(StorePath));
    }

    private static Dictionary<string, JsonElement> Members(byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        // The elements point into the document, which is disposed on return, so each value is
        // cloned to outlive it.
        return document.RootElement.EnumerateObject().ToDictionary(member => member.Name, member => member.Value.Clone());
    }

    /// <summary>The members a fresh start on the store no longer reads as they were.</summary>
    private List<string> Lost(Dictionary<string, JsonElement> members)
    {
        var store = Store();
        // The fallbacks, int.MinValue and a lone NUL character, are values the full store does not
        // hold, so a missing member differs from the expected one and counts as lost. Numbers and
        // texts are read by the method that fits their kind.
        return members.Where(member => member.Value.ValueKind == JsonValueKind.Number
                ? store.GetInt(member.Key, int.MinValue) != member.Value.GetInt32()
                : store.GetString(member.Key, "\0") != member.Value.GetString())
            .Select(member => member.Key).ToList();
    }

    private static bool SetImmutable(string path, bool immutable)
    {
        // Setting the attribute needs Linux and root. Elsewhere, or where chattr reports failure,
        // the result is false, and the caller has to take that as a file that can still be
        // changed.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        using var chattr = Process.Start(new ProcessStartInfo("chattr", [immutable ? "+i" : "-i", path])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        chattr?.WaitForExit();
        return chattr?.ExitCode == 0;
    }

    /// <summary>A second copy of the game in a process of its own: the store-copy program built beside the tests.</summary>
    private static Process StartCopy(params string[] arguments)
    {
        // The base directory is the framework's folder. Four parents up, past configuration, bin
        // and project, lies the tests folder, from which the path goes down to the same
        // configuration and framework of the store-copy program, so that program has to be built
        // in the same way as the tests.
        var tests = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // tests/Timberhold.Tests/bin/<configuration>/<framework>/
        var program = Path.Combine(tests.Parent!.Parent!.Parent!.Parent!.FullName, "Timberhold.StoreCopy", "bin", tests.Parent.Name, tests.Name, "Timberhold.StoreCopy.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(program);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return Process.Start(start)!;
    }

    private static void Finish(Process copy)
    {
        // The errors are read while the copy runs: a process whose error pipe is full would wait
        // for a reader and never end. The text is only used once the copy has ended.
        var errors = copy.StandardError.ReadToEndAsync();
        Assert.True(copy.WaitForExit(TimeSpan.FromMinutes(3)), "the second copy did not end");
        Assert.True(copy.ExitCode == 0, $"the second copy failed: {errors.Result}");
    }

    // --- Repair that cannot lose the file

    private void ADamagedStoreOnAFullDiskKeepsEveryValue()
    {
        var members = WriteFullStore();
        var content = File.ReadAllText(StorePath);
        // Cutting at the last brace leaves all the members whole but the document unfinished, so
        // the store must repair it.
        File.WriteAllText(StorePath, content[..content.LastIndexOf('}')]);

        // No temporary file can be opened, so the repair itself cannot be written. The damaged
        // file is then the only place that holds the values.
        var game = StartCamp(Store(_ => throw new IOException("No space left on device")));
        var told = new HashSet<string>();
        // Ten seconds of game time are watched and each text is collected, because one reading
        // would catch only one of the two messages that take turns.
        for (var frame = 0; frame < 10 / TestGame.FrameTime; frame++)
        {
            told.Add(Text(game, "txtDisplay"));
            Frame(game);
        }

        // Each in turn, so that the two-line message line shows both whole.
        Assert.Contains(told, line => line.EndsWith("Records file was damaged: what could be read is kept.", StringComparison.Ordinal));
        Assert.Contains(told, line => line.EndsWith("Records could not be saved; the game tries again at the next save.", StringComparison.Ordinal));
        // This store has a working disk and reads what the failed repair left behind, so a value
        // thrown away before the new file was written would appear here.
        Assert.Empty(Lost(members));
        Assert.Equal(StoredIntro, Text(StartCamp(Store()), "txtIntro1_1"));
    }

    // --- A reader that keeps what it can

    public enum Damage
    {
        Nul,
        InvalidUtf8,
        NestedDeep,
        WrongType,
    }

    private void ADamagedMemberKeepsTheOthers(Damage damage)
    {
        var members = WriteFullStore();
        var content = File.ReadAllBytes(StorePath);
        // A member early in the file, so that most of the others come after it.
        var damaged = members.Keys.First(key => key.StartsWith("desktop.binding.", StringComparison.Ordinal));
        // The quoted key takes its length plus 2, so plus 6 lands four bytes after its closing
        // quote: past the colon and the opening quote and inside the text. The index counts
        // characters but is used on bytes, which agrees as long as the text before it is ASCII.
        var at = Encoding.UTF8.GetString(content).IndexOf($"\"{damaged}\"", StringComparison.Ordinal) + damaged.Length + 6;
        switch (damage)
        {
            case Damage.Nul:
                // JSON does not allow a raw control character inside a text, so a strict parser
                // stops here.
                content[at] = 0;
                break;
            case Damage.InvalidUtf8:
                // The byte 0xFF occurs in no valid UTF-8 sequence.
                content[at] = 0xFF;
                break;
            case Damage.NestedDeep:
                // The new member goes in right after the opening brace, ahead of all the others.
                // Its 65 arrays pass the depth of 64 at which System.Text.Json stops by default.
                // No member of the full store is harmed, so the empty name stands for no expected
                // loss.
                content = [.. content[..1], .. Encoding.UTF8.GetBytes($"\"aNote\": {new string('[', 65)}{new string(']', 65)},"), .. content[1..]];
                damaged = "";
                break;
            case Damage.WrongType:
                // True and an object are valid JSON but neither text nor number, so reading has to
                // step over them, nested content included.
                content = [.. content[..1], .. Encoding.UTF8.GetBytes("\"aNote\": true, \"bNote\": {\"x\": [1, 2]},"), .. content[1..]];
                damaged = "";
                break;
        }
        File.WriteAllBytes(StorePath, content);

        var game = StartCamp(Store());

        Assert.Equal(StoredIntro, Text(game, "txtIntro1_1"));
        // The comparison is exact: a harmed member is reported as lost and not read as a garbled
        // text, and no neighbour goes with it.
        Assert.Equal(damaged == "" ? [] : [damaged], Lost(members));
    }

    private void AnotherEncodingIsRead(Encoding encoding)
    {
        var members = WriteFullStore();
        // GetBytes writes no byte-order mark, so the preamble is put in front. The file is read as
        // text before it is overwritten, since the arguments are evaluated first.
        File.WriteAllBytes(StorePath, [.. encoding.GetPreamble(), .. encoding.GetBytes(File.ReadAllText(StorePath))]);

        Assert.Equal(StoredIntro, Text(StartCamp(Store()), "txtIntro1_1"));
        Assert.Empty(Lost(members));
    }

    private void ANumberWhereATextIsKeptMeansTheSame()
    {
        // Both directions are covered: the kills and the horde are numbers where the store keeps
        // texts, and the volume is a text where it keeps a number.
        File.WriteAllText(StorePath, "{\"bestTime\": \"02:00\", \"bestKill\": 12, \"mH\": 3, \"mHResources\": \"5#0#0#0#0#50\", \"desktop.MasterVolume\": \"65\"}");
        var store = Store();

        var game = StartCamp(store);
        var options = new DesktopOptions();
        options.Load(store);

        Assert.Equal("Best Time: 02:00 Best Kill: 12 Max Horde: 3", Text(game, "txtIntro1_1"));
        Assert.True(game.Scene.FindObject("btnContinue")!.IsActiveInHierarchy);
        Assert.Equal(65, options.MasterVolume);
    }

    private void AStoreOverAMegabyteKeepsEveryMember()
    {
        var members = WriteFullStore();
        // The note has 1,300,000 characters against the 1,048,576 bytes of 1 MiB. It is placed
        // first, so the real members all lie beyond that mark and a reader that stopped there
        // would lose them.
        var note = new string('n', 1_300_000);
        var content = File.ReadAllText(StorePath);
        File.WriteAllText(StorePath, "{\"aNote\": \"" + note + "\"," + content[1..]);

        var game = StartCamp(Store());

        Assert.Equal(StoredIntro, Text(game, "txtIntro1_1"));
        Assert.Empty(Lost(members));
        Assert.Equal(note, Store().GetString("aNote"));
    }

    private void ACutStoreLosesTheRecordsLast()
    {
        var members = WriteFullStore();
        var content = File.ReadAllBytes(StorePath);
        // The row holds only if the store writes the four records within the first third of the
        // file, ahead of options and bindings.
        File.WriteAllBytes(StorePath, content[..(content.Length / 3)]);

        var lost = Lost(members);

        // If nothing were lost, the cut would have proved nothing about the order.
        Assert.True(lost.Count > 0, "a third of the file held every member");
        string[] records = [StoredKeys.HighestHorde, StoredKeys.HighestHordeResources, StoredKeys.BestTime, StoredKeys.BestKill];
        Assert.DoesNotContain(lost, records.Contains);
    }

    // --- Two copies keep each other's saves

    private void ADesktopSaveKeepsWhatAnotherCopySaved(bool bindings)
    {
        WriteFullStore();
        var first = Store();
        // Both stores are opened before either saves, so the second still holds the volume of 65
        // after the first has stored 40. Its own save may carry only what it changed.
        var second = Store();
        var firstOptions = new DesktopOptions();
        firstOptions.Load(first);
        var secondOptions = new DesktopOptions();
        secondOptions.Load(second);
        var secondBindings = new KeyBindings();
        secondBindings.Load(second);

        // The first copy turns the volume down; the second then toggles full screen, or leaves its Controls page.
        firstOptions.MasterVolume = 40;
        firstOptions.Save(first);
        if (bindings)
        {
            secondBindings.Save(second);
        }
        else
        {
            secondOptions.WindowMode = WindowMode.Borderless;
            secondOptions.Save(second);
        }

        var stored = new DesktopOptions();
        stored.Load(Store());
        Assert.Equal(40, stored.MasterVolume);
        // The bindings case never touches the window mode, so it stays windowed; the other case
        // has to show both copies' changes side by side.
        Assert.Equal(bindings ? WindowMode.Windowed : WindowMode.Borderless, stored.WindowMode);
    }

    private void TwoCopiesSavingAtOnceLoseNone()
    {
        const int rounds = 15;
        // Both copies are started before either is waited for, so that their saves can overlap.
        var copies = new[] { StartCopy("play", StorePath, "0", rounds.ToString()), StartCopy("play", StorePath, "1", rounds.ToString()) };
        foreach (var copy in copies) Finish(copy);

        var store = Store();
        var options = new DesktopOptions();
        // With 15 rounds the best kill must be 31. A lower number would mean that one copy wrote
        // its older best over the other's.
        options.Load(store);
        // Each copy's last game had the most kills it played: copy 1 ended with 1 + 2 × rounds.
        Assert.Equal((2 * rounds + 1).ToString(), store.GetString(StoredKeys.BestKill));
        Assert.Equal(StoredNumbers.WriteClock(2 * rounds + 1), store.GetString(StoredKeys.BestTime));
        // Both volumes have to end at 15, the number of rounds, so neither copy's last options
        // save may be undone by the other.
        Assert.Equal((rounds, rounds), (options.MasterVolume, options.EffectsVolume));
        // Saves that succeeded leave no temporary file behind, even when two ran at once.
        Assert.Empty(Directory.GetFiles(folder, ".preferences.json.*.tmp"));
    }

    private void AStartingCopyLeavesASaveInProgressAlone()
    {
        var errors = "";
        // The callback runs in the middle of a save, with the temporary file open. The second copy
        // starts and ends inside it, so its clean-up of old files meets this one while it is in
        // use.
        var saving = Store(path =>
        {
            var stream = NewTemporary(path);
            // A slow disk: the save began before the other copy started.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-1));
            var copy = StartCopy("open", StorePath);
            Finish(copy);
            errors = path;
            return stream;
        });
        saving.SetString(StoredKeys.BestKill, "9");

        saving.Save();

        // The variable holds the temporary file's path, not an error text. A filled one proves
        // that the callback ran and the second copy really started during the save.
        Assert.NotEqual("", errors);
        // Had the other copy removed the temporary file, the save could not have finished and
        // would have left a trouble to take.
        Assert.Null(saving.TakeTrouble());
        Assert.Equal("9", Store().GetString(StoredKeys.BestKill));
    }

    // --- Bounds everywhere

    private static void AStockBeyondPlayIsNotTaken()
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(StoredKeys.HighestHorde, "3");
        // 2147483647 is the largest int, so it parses but lies beyond the bound. Wood falls back
        // to 0 and the arrows to 50, while the 5 vegetables between them are kept.
        preferences.SetString(StoredKeys.HighestHordeResources, "2147483647#5#0#0#0#2147483647");
        var game = StartCamp(preferences);
        Click(game, "btnContinue");
        Click(game, "btnHorde");

        Assert.Equal(("0", "5", "50"), (Text(game, "txtWood"), Text(game, "txtVegetable"), Text(game, "txtArrow")));
    }

    private static void CampCountersSaturate()
    {
        var preferences = new MemoryPreferences();
        var game = StartCamp(preferences);
        StartNewGame(game);
        var camp = UB_Object_Manager.CampValues;
        // Each counter starts at the largest int and is raised once more, by 1, by 5 and by the
        // increment operator. A plain int would turn negative, which the check for values above 0
        // catches.
        camp.Wood = int.MaxValue;
        camp.Arrow = int.MaxValue;
        camp.KilledZombies = int.MaxValue;
        camp.Wood += 1;
        camp.Arrow += 5;
        camp.KilledZombies++;

        Assert.True(camp.Wood > 0 && camp.Arrow > 0 && camp.KilledZombies > 0, $"wrapped: {camp.GetSaveString()} kills {camp.KilledZombies}");
        EndHorde(game);
        var stock = preferences.GetString(StoredKeys.HighestHordeResources).Split('#');
        // Saturating is not enough by itself: each saved piece must also pass the reader's own
        // bound, or the next start would refuse the stock that this game stored.
        Assert.All(stock, piece => Assert.True(StoredNumbers.TryReadCount(piece, out _), $"the saved stock {piece} does not read back"));
        Assert.True(StoredNumbers.TryReadCount(preferences.GetString(StoredKeys.BestKill), out _));
    }

    private static void ABestTimeWithTooManySecondsIsNotShown()
    {
        // The three texts have no colon, 67 seconds, and 60 seconds, the first value past the last
        // valid one. The kills are valid, yet an unusable time makes the intro fall back to its
        // opening question.
        foreach (var stored in new[] { "32767", "327:67", "05:60" })
        {
            var preferences = new MemoryPreferences();
            preferences.SetString(StoredKeys.BestTime, stored);
            preferences.SetString(StoredKeys.BestKill, "3");
            var game = StartCamp(preferences);
            Assert.Equal("Can you beat the clock and lead your team to safety?", Text(game, "txtIntro1_1"));
        }
    }

    private static void TheIntroShowsCanonicalTexts()
    {
        var preferences = new MemoryPreferences();
        // A single-digit minute is readable but not the stored form, so it is shown as 05:00; the
        // kills that were never stored are shown as 0.
        preferences.SetString(StoredKeys.BestTime, "5:00");
        preferences.SetString(StoredKeys.HighestHorde, "3");

        Assert.Equal("Best Time: 05:00 Best Kill: 0 Max Horde: 3", Text(StartCamp(preferences), "txtIntro1_1"));
    }

    // --- The rest

    private static void TheOptionsPageKeepsASensitivityItCannotShowExactly()
    {
        var play = new DesktopPlay((StoredKeys.LookSensitivity, "18.5"), (StoredKeys.First, "1"));
        // At the intro, before the game takes in the stored sensitivity.
        play.Key(KeyboardKey.Escape);
        play.Click("btnOptions");
        play.Click("btnOptionsBack");
        play.Click("btnResume");
        // Opening and leaving the page without a change must not write back what the page displays
        // in place of the stored value.
        Assert.Equal("18.5", play.Run.Preferences.GetString(StoredKeys.LookSensitivity));
        play.StartPlaying();
        // 18.5 has an exact binary form, so the float can be compared without a tolerance.
        Assert.Equal(18.5f, UB_Object_Manager.Sensitivity);

        // The same visit is made again during play, when the value comes from the running game and
        // not only from the preferences.
        play.Key(KeyboardKey.Escape);
        play.Click("btnOptions");
        Assert.Equal("18.5", play.Game.Scene.FindObject("txtSensitivity")!.Find<Text>()!.Value);
        play.Click("btnOptionsBack");

        Assert.Equal(18.5f, UB_Object_Manager.Sensitivity);
        Assert.Equal("18.5", play.Run.Preferences.GetString(StoredKeys.LookSensitivity));
    }

    private static void StoredBindingsObeyTheControlsRules()
    {
        // A stored binding lists its slots separated by commas. Escape, Enter and Tab are refused
        // here and W already belongs to walking forward, so Shoot and Pause are both left without
        // a key.
        var play = new DesktopPlay(
            ("desktop.binding.Shoot", "Key.Escape,Key.Enter,"),
            ("desktop.binding.Pause", "Key.W,Key.Tab,"));

        Assert.Null(play.Bindings.ActionOf(InputSource.Key(KeyboardKey.Escape)));
        Assert.Null(play.Bindings.ActionOf(InputSource.Key(KeyboardKey.Enter)));
        Assert.Null(play.Bindings.ActionOf(InputSource.Key(KeyboardKey.Tab)));
        Assert.Equal(InputAction.WalkForward, play.Bindings.ActionOf(InputSource.Key(KeyboardKey.W)));
        // Left with no key, each gets its default.
        Assert.Equal(InputSource.Mouse(MouseButton.Left), play.Bindings[InputAction.Shoot, 0]);
        Assert.Equal(InputSource.Key(KeyboardKey.P), play.Bindings[InputAction.Pause, 0]);
        // Told on the message line once: a scene loaded again does not tell it again.
        var told = play.Game.Scene.FindObject("txtDisplay")!.Find<Text>()!;
        Assert.Contains("Stored keys for Shoot, Pause could not be used", told.Value);
        // The line is emptied so that a second telling would be visible after the scene is loaded
        // again.
        told.Value = "";
        play.StartPlaying();
        Assert.DoesNotContain("Stored keys", told.Value);
        // The corrected binding is stored as well, with the refused keys gone, so the next start
        // has nothing to complain about.
        Assert.Equal("Mouse.Left,,Pad.RightTrigger2", play.Run.Preferences.GetString("desktop.binding.Shoot"));
    }

    private void AnImmutableDamagedFileIsSetAsideOnce()
    {
        WriteFullStore();
        var content = File.ReadAllText(StorePath);
        File.WriteAllText(StorePath, content[..(content.Length / 2)]);
        // Without root on Linux the file cannot be made immutable and the row ends without a
        // check.
        if (!SetImmutable(StorePath, true)) return;

        // An immutable file can be neither renamed nor replaced, so each of the three starts meets
        // the same damage. Only the first may leave a set-aside copy, or the folder would gain one
        // per start.
        for (var start = 0; start < 3; start++) StartCamp(Store());

        Assert.Single(Directory.GetFiles(folder, "preferences.json.bad-*"));
    }

    private void ALinkedStoreIsWrittenThrough()
    {
        if (OperatingSystem.IsWindows()) return;
        var target = Path.Combine(Directory.CreateDirectory(Path.Combine(folder, "dotfiles")).FullName, "timberhold.json");
        File.WriteAllText(target, "{\"bestKill\": \"4\"}");
        // Only the owner may read and write. A replacement file created with default permissions
        // could be open to others, so the save has to carry the mode over.
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.CreateSymbolicLink(StorePath, target);

        var game = StartCamp(Store());
        StartNewGame(game);
        UB_Object_Manager.CampValues.KilledZombies = 12;
        UB_Object_Manager.MyUI!.EndGame("Player");

        // Moving a new file onto the store's path would replace the link by a plain file, and its
        // target would keep the old 4 kills. The link must still be there and the target must hold
        // 12.
        Assert.NotNull(new FileInfo(StorePath).LinkTarget);
        Assert.Equal("12", Members(File.ReadAllBytes(target))[StoredKeys.BestKill].GetString());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(target));
    }

    private static void AMissingHomeGivesANoticeAndNoStore()
    {
        // The home folder named here does not exist and the system offers no known folder, so no
        // place for a store can be derived.
        var folders = UserFolders.For(new HostEnvironment
        {
            System = HostSystem.Linux,
            Variable = name => name == "HOME" ? "/nonexistent/home" : null,
            KnownFolder = _ => "",
        });
        var errors = new StringWriter();
        // A store opened under an empty or relative path would land in the working directory, so
        // its entries are compared before and after the game.
        var working = Directory.GetFileSystemEntries(Environment.CurrentDirectory).Order().ToArray();

        var game = StartCamp(folders.OpenPreferences(errors, StoredKeys.Records));
        Assert.Contains("No folder to keep records in", Text(game, "txtDisplay"));
        StartNewGame(game);
        UB_Object_Manager.MyUI!.EndGame("Player");

        Assert.Null(folders.PreferencesFile);
        Assert.Equal(working, Directory.GetFileSystemEntries(Environment.CurrentDirectory).Order().ToArray());
    }

    private void TheFailureLineClearsAfterTheNextGoodSave()
    {
        // The callback reads this variable at each save, so the same store first meets a full disk
        // and then a working one.
        var failing = true;
        var game = StartCamp(Store(path => failing ? throw new IOException("No space left on device") : NewTemporary(path)));
        StartNewGame(game);
        EndHorde(game);
        Frame(game);
        Assert.Contains("could not be saved", Text(game, "txtDisplay"));

        failing = false;
        Click(game, "btnHorde");
        // 30 kills give the horde's end a record to store, so a save takes place that can clear
        // the message.
        UB_Object_Manager.CampValues.KilledZombies = 30;
        EndHorde(game);
        Frame(game);

        Assert.DoesNotContain("could not be saved", Text(game, "txtDisplay"));
    }

    private static void LookMotionOfAWindowChangeIsDropped()
    {
        var play = new DesktopPlay();
        play.StartPlaying();
        var body = play.Game.Scene.FindObject("Player")!.Placement;
        var look = play.Game.Scene.FindObject("Player")!.Find<UB_PlayerLook>()!;
        // Turning sideways moves the body and looking up or down changes the look's xRotation, so
        // both are kept to catch either part of the motion.
        var (heading, pitch) = (body.Forward, look.xRotation);

        // The window went from 1280x720 to full screen on a large screen: the cursor's jump is no look.
        play.Device.WindowChanged = true;
        play.Device.MoveMouse(new Vector2(3000f, -2000f));
        // The window change and the mouse motion are both set before this one frame, so the frame
        // has to take the change into account before it turns the motion into a look.
        play.Frame();

        Assert.Equal(heading, body.Forward);
        Assert.Equal(pitch, look.xRotation);
    }
}
