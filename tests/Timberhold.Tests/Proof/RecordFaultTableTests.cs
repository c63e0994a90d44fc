/*
 * Plays each fault as one row of a single theory: Faults maps a row's name to an action, Rows
 * hands the names to xUnit, and Fault looks the name up and runs it on the current instance. xUnit
 * makes a new instance for each row, so a row starts with an empty folder of its own that Dispose
 * removes afterwards. A typical row prepares a store, builds a camp on it with StartCamp, drives
 * it by frames and clicks, and then reads the scene's texts or the stored file. Game state sits in
 * the static UB_Object_Manager, so a row has to build its game before it reads or sets anything
 * there.
 */
using System.Reflection;
using Timberhold.Scenes;
using Timberhold.Tests.Desktop;

namespace Timberhold.Tests.Proof;

/// <summary>
/// The faults a campaign against the records store, the environment and the interface found, one row
/// each, every one played through the real camp where the player would meet it.
/// </summary>
[Collection("Registry")]
public sealed class RecordFaultTableTests : IDisposable
{
    /// <summary>
    /// Being an instance field, the folder is created for rows that keep their records in memory
    /// too.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("timberhold-faults-").FullName;

    private string StorePath => Path.Combine(folder, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The dictionary is static, so its actions take the instance as a parameter; rows that need no
    /// folder ignore it. The entries go in through the indexer, so a second row with the same name
    /// would silently replace the first instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, Action<RecordFaultTableTests>> Faults = new()
    {
        ["recovered values survive a start without a save"] = t => t.RecoveredValuesSurviveTheNextStart(),
        ["a pipe at the records path"] = t => t.ANonRegularStoreIsLeftAloneAndThePlayerIsTold("pipe"),
        ["a link to a pipe at the records path"] = t => t.ANonRegularStoreIsLeftAloneAndThePlayerIsTold("link to a pipe"),
        ["a folder in the file's place"] = t => t.ANonRegularStoreIsLeftAloneAndThePlayerIsTold("folder"),
        ["an unreadable but intact file"] = t => t.AnUnreadableFileIsLeftUntouched(),
        ["a failed save is shown in the game once per streak"] = t => t.AFailedSaveIsShownOncePerStreak(),
        ["a horde end is one save, the horde with its stock"] = t => t.AHordeEndIsOneSave(),
        ["temporary files of killed saves are swept"] = t => t.TemporaryFilesOfKilledSavesAreSwept(),
        ["a second copy keeps the first copy's best time"] = t => t.ASecondCopyKeepsTheFirstCopysBestTime(),
        ["a stored horde of 32767 is not continued"] = t => t.StoredNumbersOutsideTheirBoundsAreUnreadable(),
        ["negative stock is not loaded"] = _ => NegativeStockIsNotLoaded(),
        ["a huge best time text is not shown"] = _ => AHugeBestTimeIsNotShown(),
        ["a counter above 32767 round-trips"] = _ => ACounterAbove32767RoundTrips(),
        ["a game past 327:59 beats a shorter best"] = _ => AGamePast32759BeatsAShorterBest(),
        ["a stored 328:10 is not beaten by 00:21"] = _ => AStoredLongBestIsNotBeatenByAShortGame(),
        ["spawn waits past 327:59 stay in the last tier"] = _ => SpawnWaitsPast32759StayInTheLastTier(),
        ["a failed rewarded load is asked again"] = _ => AFailedRewardedLoadIsAskedAgain(),
        ["the survivor's isStopped"] = _ => TheSurvivorsIsStoppedFollowsStopAndMove(),
        ["the station base's members"] = _ => TheStationBaseHasItsMembersInOrder(),
        ["the HUD clock shows the current frame"] = _ => TheHudClockShowsTheCurrentFrame(),
        ["the HUD check of a window does not depend on the font"] = _ => TheHudCheckDoesNotDependOnTheFont(),
    };

    /// <summary>
    /// Only the names travel to the test runner, since a string can be shown and serialised as a
    /// test case while a delegate cannot.
    /// </summary>
    public static TheoryData<string> Rows() => new(Faults.Keys);

    [Theory]
    [MemberData(nameof(Rows))]
    public void Fault(string row) => Faults[row](this);

    // --- Helpers

    private static Game StartCamp(IPreferences preferences, int seed = 3)
    {
        // The first frame is ticked here, so rows read the texts of a camp that has already run
        // one update.
        var game = CampHarness.Create(seed, preferences);
        Frame(game);
        return game;
    }

    private static void Frame(Game game) => game.Tick(TestGame.FrameTime);

    private static void Click(Game game, string button) => game.ClickAndTick(button);

    private static void StartNewGame(Game game) => game.StartHorde();

    /// <summary>
    /// A name that is not in the scene ends the row with a null reference, so a renamed object
    /// cannot pass unnoticed.
    /// </summary>
    private static string Text(Game game, string name) => game.Scene.FindObject(name)!.Find<Text>()!.Value;

    private static bool IsShown(Game game, string name) => game.Scene.FindObject(name)!.IsActiveInHierarchy;

    /// <summary>The horde's last kill: the player's frame check ends the horde.</summary>
    private static void EndHorde(Game game)
    {
        // Only the horde's own counter is set. CampValues.KilledZombies, which feeds the best
        // kill, stays as the row left it, so a row that wants a kill record sets that one first.
        UB_Object_Manager.KilledZombiesInHorde = UB_Object_Manager.MyEnemyGenerator!.HordeSize;
        Frame(game);
    }

    /// <summary>No zombie ends the game while the minutes a row waits for pass.</summary>
    private static void HoldZombiesOff()
    {
        UB_Object_Manager.ZombiePool.Clear();
        foreach (var zombie in UB_Object_Manager.Zombies) zombie.Owner.Root.SetActive(false);
    }

    /// <summary>
    /// With createTemporary a row takes over the opening of the temporary file a save writes to, so
    /// it can count saves or make them fail as a full disk would. Without it the store works on the
    /// real file system unaided.
    /// </summary>
    private FilePreferences Store(Func<string, FileStream>? createTemporary = null) =>
        createTemporary is null
            ? new FilePreferences(StorePath, TextWriter.Null)
            : new FilePreferences(StorePath, TextWriter.Null, StoredKeys.Records, null, createTemporary);

    /// <summary>
    /// CreateNew fails if the name is already taken, so a save can never write into another save's
    /// temporary file.
    /// </summary>
    private static FileStream NewTemporary(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    // --- The rows

    private void RecoveredValuesSurviveTheNextStart()
    {
        // Only the closing brace is missing, so the file is damaged while each value in it is
        // intact. The first start recovers them; if they stayed in memory only, the second start
        // would show none, because nothing was saved in between.
        File.WriteAllText(StorePath, "{\"bestTime\": \"00:14\", \"bestKill\": \"3\", \"mH\": \"4\", \"mHResources\": \"1#2#3#4#5#60\"");
        // A run that saves nothing: the intro and out.
        StartCamp(Store());

        var next = StartCamp(Store());

        Assert.Equal("Best Time: 00:14 Best Kill: 3 Max Horde: 4", Text(next, "txtIntro1_1"));
        // Exactly one set-aside copy shows that the second start found a sound file and did not
        // repair it again.
        Assert.Single(Directory.GetFiles(folder, "preferences.json.bad-*"));
    }

    private void ANonRegularStoreIsLeftAloneAndThePlayerIsTold(string kind)
    {
        // Windows has no mkfifo, so only the folder case is checked there and the pipe cases
        // return at once.
        if (OperatingSystem.IsWindows() && kind != "folder") return;
        if (kind == "folder") Directory.CreateDirectory(StorePath);
        else
        {
            // For the link case the pipe gets a name beside the store and the store's path becomes
            // a link to it.
            var pipe = kind == "pipe" ? StorePath : StorePath + ".pipe";
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe])) mkfifo.WaitForExit();
            if (kind != "pipe") File.CreateSymbolicLink(StorePath, pipe);
        }
        // The names are taken before the start and compared at the end, so a set-aside copy or a
        // leftover temporary file would show as an extra entry.
        var entries = Directory.GetFileSystemEntries(folder).Order().ToArray();

        // Opening a pipe for reading blocks until something writes to it. The store is therefore
        // opened on a task with a ten-second limit, so that a blocking start fails the row instead
        // of hanging the whole run.
        var starting = Task.Run(() => Store());
        Assert.True(starting.Wait(TimeSpan.FromSeconds(10)), $"the start waited on the {kind}");
        var game = StartCamp(starting.Result);
        Assert.Contains("Records file unreadable", Text(game, "txtDisplay"));
        Assert.Equal("Can you beat the clock and lead your team to safety?", Text(game, "txtIntro1_1"));
        StartNewGame(game);
        EndHorde(game);

        Assert.Equal(entries, Directory.GetFileSystemEntries(folder).Order().ToArray());
        // Records are still counted during play although none can be stored. The kills are 0
        // because EndHorde sets the horde's counter only, and the horde is 2 because ending the
        // first one moves the camp on.
        Assert.Equal("New Best Time: 00:01 \nNew Best Kill: 0 \nNew Max Horde: 2", Text(game, "txtBest"));
    }

    private void AnUnreadableFileIsLeftUntouched()
    {
        const string content = "{\"bestTime\": \"05:00\", \"mH\": \"3\"}";
        File.WriteAllText(StorePath, content);
        // The system's refusal of a file without read permission, which root never meets.
        var store = new FilePreferences(StorePath, TextWriter.Null, null,
            path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."), null);

        var game = StartCamp(store);
        Assert.Contains("Records file unreadable", Text(game, "txtDisplay"));
        StartNewGame(game);
        EndHorde(game);

        // Refused reading says nothing about damage, so the file must be neither rewritten nor set
        // aside: its content is the same and it is still alone in the folder.
        Assert.Equal(content, File.ReadAllText(StorePath));
        Assert.Equal(new[] { StorePath }, Directory.GetFileSystemEntries(folder));
    }

    private void AFailedSaveIsShownOncePerStreak()
    {
        // The store's callback captures this variable, so changing it fills or frees the disk
        // without building a new store.
        var failing = true;
        var game = StartCamp(Store(path => failing ? throw new IOException("No space left on device") : NewTemporary(path)));
        StartNewGame(game);
        EndHorde(game);
        Frame(game);
        Assert.Contains("Records could not be saved", Text(game, "txtDisplay"));

        // The streak goes on: no second line. After a save that works, the next failure is told again.
        game.Scene.FindObject("txtDisplay")!.Find<Text>()!.Value = "said";
        Click(game, "btnHorde");
        // A longer time is a better one, so this gives the second horde's end a new record to save
        // while the disk still refuses.
        UB_Object_Manager.TimeMainScreen = "09:00";
        EndHorde(game);
        Frame(game);
        // The planted text survives only if no second notice was written over it.
        Assert.Equal("said", Text(game, "txtDisplay"));
        failing = false;
        Click(game, "btnHorde");
        EndHorde(game);
        failing = true;
        Click(game, "btnHorde");
        UB_Object_Manager.CampValues.KilledZombies = 500;
        EndHorde(game);
        Frame(game);
        Assert.Contains("Records could not be saved", Text(game, "txtDisplay"));
    }

    private void AHordeEndIsOneSave()
    {
        // Each save opens one temporary file, so counting the openings counts the saves.
        var saves = 0;
        var game = StartCamp(Store(path =>
        {
            saves++;
            return NewTemporary(path);
        }));
        StartNewGame(game);
        UB_Object_Manager.CampValues.KilledZombies = 12;
        // The difference is what counts, since starting the camp and the game may save on their
        // own account.
        var before = saves;

        EndHorde(game);

        Assert.Equal(1, saves - before);
        // A new store reads the file itself, so the check covers what reached the disk and not
        // what the game's store holds in memory.
        var stored = new FilePreferences(StorePath, TextWriter.Null);
        Assert.Equal(("2", UB_Object_Manager.CampValues.GetSaveString()), (stored.GetString("mH"), stored.GetString("mHResources")));
        // The game's end beats the kills and the time: one save again.
        Click(game, "btnHorde");
        UB_Object_Manager.CampValues.KilledZombies = 20;
        // The two seconds lengthen the game's time, and 20 kills exceed the 12 of the horde's end,
        // so two records change in the one save counted below.
        game.Run(2f);
        before = saves;
        UB_Object_Manager.MyUI!.EndGame("Player");
        Assert.Equal(1, saves - before);
    }

    private void TemporaryFilesOfKilledSavesAreSwept()
    {
        // The name has the form of a save's temporary file and the content stops mid-way. It is
        // dated five hours back because a recent file could belong to a save that is still
        // running.
        var killed = Path.Combine(folder, ".preferences.json.5e1f.tmp");
        File.WriteAllText(killed, "{\"mH\": \"4\"");
        File.SetLastWriteTimeUtc(killed, DateTime.UtcNow.AddHours(-5));

        StartCamp(Store());

        Assert.False(File.Exists(killed));
    }

    private void ASecondCopyKeepsTheFirstCopysBestTime()
    {
        // The second copy started when the best time was 00:01.
        var first = Store();
        first.SetString(StoredKeys.BestTime, "00:01");
        first.Save();
        var second = Store();
        var game = StartCamp(second);
        StartNewGame(game);

        // Meanwhile the first copy saves a best time of 00:14.
        first.SetString(StoredKeys.BestTime, "00:14");
        first.Save();
        // The second one saves its settings, then ends a game of 00:05.
        Click(game, "btnSettings");
        Click(game, "btnSettingsOK");
        UB_Object_Manager.TimeMainScreen = "00:05";
        // The second copy read 00:01 at its start, so to its own knowledge 00:05 is a new best.
        // The file holds 00:14 by now, which neither the settings save nor this one may overwrite.
        UB_Object_Manager.MyUI!.EndGame("Player");

        Assert.Equal("00:14", new FilePreferences(StorePath, TextWriter.Null).GetString(StoredKeys.BestTime));
    }

    private void StoredNumbersOutsideTheirBoundsAreUnreadable()
    {
        var preferences = new MemoryPreferences();
        // The text is a well-formed number that lies beyond the bounds, so it has to count as
        // unreadable: no continue button, and a new game whose horde has an ordinary size.
        preferences.SetString(StoredKeys.HighestHorde, "32767");
        preferences.SetString(StoredKeys.HighestHordeResources, "0#0#0#0#0#50");
        var game = StartCamp(preferences);

        Assert.False(IsShown(game, "btnContinue"));
        StartNewGame(game);
        Assert.InRange(UB_Object_Manager.MyEnemyGenerator!.HordeSize, 8, 17);

        preferences.SetString(StoredKeys.HighestHorde, "-35");
        game = StartCamp(preferences);
        Assert.False(IsShown(game, "btnContinue"));
    }

    private static void NegativeStockIsNotLoaded()
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(StoredKeys.HighestHorde, "3");
        // The pieces are read by position: the first is wood, the second vegetables, the third
        // food and the last arrows. Here -100 and -1 become 0 while 5 and 30 are kept, so one bad
        // piece does not discard the rest.
        preferences.SetString(StoredKeys.HighestHordeResources, "-100#5#-1#0#0#30");
        var game = StartCamp(preferences);
        Click(game, "btnContinue");
        Click(game, "btnHorde");

        Assert.Equal(("0", "5", "0", "30"), (Text(game, "txtWood"), Text(game, "txtVegetable"), Text(game, "txtFood"), Text(game, "txtArrow")));
    }

    private static void AHugeBestTimeIsNotShown()
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(StoredKeys.BestTime, new string('9', 900_000));
        preferences.SetString(StoredKeys.BestKill, "4");
        var game = StartCamp(preferences);

        // The limit leaves room for either ordinary intro, the records line or the opening
        // question, which both stay well under 100 characters.
        Assert.True(Text(game, "txtIntro1_1").Length < 100, $"the intro shows {Text(game, "txtIntro1_1").Length} characters");
    }

    private static void ACounterAbove32767RoundTrips()
    {
        var preferences = new MemoryPreferences();
        var game = StartCamp(preferences);
        StartNewGame(game);
        // In 16 bits 40,000 would wrap to -25,536. The horde's end saves it, and the second camp
        // on the same preferences has to read it back whole.
        UB_Object_Manager.CampValues.Wood = 40_000;
        EndHorde(game);

        game = StartCamp(preferences);
        Click(game, "btnContinue");
        Click(game, "btnHorde");
        Assert.Equal("40000", Text(game, "txtWood"));
    }

    private static void AGamePast32759BeatsAShorterBest()
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(StoredKeys.BestTime, "300:00");
        var game = StartCamp(preferences);
        StartNewGame(game);
        // Without the colon 327:59 reads 32759 and 328:00 reads 32800, one on each side of the
        // 16-bit limit of 32767. 400:00 lies beyond it and must still beat 300:00.
        UB_Object_Manager.TimeMainScreen = "400:00";
        UB_Object_Manager.MyUI!.EndGame("Player");

        Assert.Equal("400:00", preferences.GetString(StoredKeys.BestTime));
    }

    private static void AStoredLongBestIsNotBeatenByAShortGame()
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(StoredKeys.BestTime, "328:10");
        var game = StartCamp(preferences);
        StartNewGame(game);
        UB_Object_Manager.TimeMainScreen = "00:21";
        UB_Object_Manager.MyUI!.EndGame("Player");

        // 328:10 is 19,690 seconds against 21, so the record stays, while the result text still
        // gives this game's own time.
        Assert.Equal("328:10", preferences.GetString(StoredKeys.BestTime));
        Assert.StartsWith("Time: 00:21", Text(game, "txtBest"));
    }

    private static void SpawnWaitsPast32759StayInTheLastTier()
    {
        var game = StartCamp(new MemoryPreferences());
        StartNewGame(game);
        var generator = UB_Object_Manager.MyEnemyGenerator!;
        HoldZombiesOff();
        // Most likely only one of the good guys carries a UB_Player, and Single insists on it. The
        // time is set to 400 minutes, or 24,000 seconds, instead of being played.
        UB_Object_Manager.GoodGuysList.Select(o => o.Find<UB_Player>()).Single(player => player is not null)!.timePassed = 400 * 60;

        // The spawn routine's next wake-up reads the clock: past 10:00 of a horde, the last tier.
        game.Run(generator.NextSpawnWait + 0.5f);

        Assert.Equal(50, generator.BadFeelingLimit);
    }

    private static void AFailedRewardedLoadIsAskedAgain()
    {
        var service = new ScriptedAdvertising();
        // This row does not go through StartCamp, so it clears the static state itself, before the
        // scene is built.
        UB_Object_Manager.ResetForProgramStart();
        var game = AdvertGame.Create(service, CampScene.Build);
        Frame(game);
        StartNewGame(game);
        HoldZombiesOff();
        // Single also checks that exactly one rewarded advert had been asked for by now.
        service.RewardedLoads.Single().Fail();

        game.Run(60f);

        Assert.True(service.RewardedLoads.Count >= 2, "no rewarded advert was asked for after the failure");
        // The latest request is the one answered; the market button then shows that the game took
        // the advert in.
        service.RewardedLoads[^1].Complete();
        game.Run(1f);
        Assert.True(IsShown(game, "btnMarket"));
    }

    private static void TheSurvivorsIsStoppedFollowsStopAndMove()
    {
        var game = StartCamp(new MemoryPreferences());
        var survivor = game.Scene.FindObject("Bob")!.Find<NewBehaviourScript>()!;
        // GetField finds public fields only, so making this one private or turning it into a
        // property gives null and fails the row.
        var isStopped = typeof(NewBehaviourScript).GetField("isStopped");
        Assert.NotNull(isStopped);
        Assert.Equal(true, isStopped.GetValue(survivor));

        survivor.npcTarget = survivor.restPoint.Owner;
        survivor.Move();
        Assert.Equal(false, isStopped.GetValue(survivor));
        survivor.Stop();
        Assert.Equal(true, isStopped.GetValue(survivor));
    }

    private static void TheStationBaseHasItsMembersInOrder()
    {
        var type = typeof(ActionArrived);
        var myNpc = type.GetProperty("MyNPC", BindingFlags.NonPublic | BindingFlags.Instance);
        Assert.True(myNpc is { CanRead: false, CanWrite: true } && myNpc.SetMethod!.IsFamily, "MyNPC is not a protected write-only property");
        // Only methods declared on the type itself are listed, without those of object. Reflection
        // promises no order, so they are sorted by metadata token, which follows the order of
        // declaration.
        var virtuals = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(method => method.IsVirtual && !method.IsFinal)
            .OrderBy(method => method.MetadataToken)
            .Select(method => $"{method.ReturnType.Name} {method.Name}({string.Join(", ", method.GetParameters().Select(p => p.ParameterType.Name))})");
        Assert.Equal(["Void DoYourAction(NewBehaviourScript)", "Void EndYourAction(NewBehaviourScript)", "SceneObject MoveNPCToDeadZone()"], virtuals);

        var station = new ActionArrived();
        Assert.Null(type.GetMethod("MoveNPCToDeadZone")!.Invoke(station, null));
    }

    private static void TheHudClockShowsTheCurrentFrame()
    {
        var game = StartCamp(new MemoryPreferences());
        StartNewGame(game);
        // A clock one frame late would differ only on the frame where its text changes, so each
        // frame is compared.
        for (var frame = 0; frame < 90; frame++)
        {
            Frame(game);
            Assert.Equal(UB_Object_Manager.TimeMainScreen, Text(game, "txtTime"));
        }
    }

    /// <summary>
    /// A HUD drawn in a thin font covers few white pixels (0.46 % on one machine): the check compares
    /// the frame with the HUD against the frame without it, so it does not depend on the font.
    /// </summary>
    private static void TheHudCheckDoesNotDependOnTheFont()
    {
        const int width = 200, height = 40;
        var world = new (byte R, byte G, byte B)[width * height];
        for (var i = 0; i < world.Length; i++) world[i] = ((byte)(90 + i % 7), (byte)(140 + i % 5), 60);
        // The copy keeps the bar and strokes drawn below out of the world picture, which is
        // compared with this one later.
        var hud = ((byte R, byte G, byte B)[])world.Clone();
        // A translucent dark bar behind a few thin white strokes.
        for (var y = 4; y < 36; y++)
        for (var x = 10; x < 190; x++)
        {
            var w = world[y * width + x];
            hud[y * width + x] = ((byte)(w.R / 3), (byte)(w.G / 3), (byte)(w.B / 3));
        }
        // The strokes fall on x = 20, 29, 38 and 47: four white pixels of 8,000, or 0.05 %, well
        // below the 1 % checked next.
        for (var x = 20; x < 50; x += 9) hud[20 * width + x] = (255, 255, 255);

        Assert.True(HudCheck.WhiteShare(hud) < 0.01f, "the fixture must be the thin-font case the old check failed on");
        Assert.True(HudCheck.IsDrawn(hud, world, hud));
        // With nothing drawn over the world the check has to say no, or it would pass for any
        // picture.
        Assert.False(HudCheck.IsDrawn(world, world, world));
    }
}
