/*
 * Checks an autoplayed game from outside after each step and throws at the first broken rule. The
 * constructor takes the freshly loaded camp as its yardstick, so the scene must have filled the
 * registry before it runs; AfterStep then follows once per step. AfterStep first notices a new run
 * or scene and clears what belonged to the old one, then runs five checks on the static registry
 * and the stored preferences. Several checks compare with what earlier frames left in the fields,
 * so a skipped step can hide a change or upset a count.
 */
using System.Numerics;
using Timberhold.TestSupport.Autoplay;

namespace Timberhold.Tests.Proof;

/// <summary>
/// What must hold after every frame of an autoplayed game, however it is played. Each check throws
/// with the frame and the tally, so a failing soak says where it broke.
/// </summary>
internal sealed class SoakWatch
{
    private readonly Autoplayer autoplayer;
    private readonly IPreferences preferences;
    /// <summary>
    /// Zombies seen living after an earlier step. A death is the move from here to the dead set,
    /// which is why it is counted once however long the zombie then stays dead.
    /// </summary>
    private readonly HashSet<EnemyBehaviourScript> alive = new();
    private readonly HashSet<EnemyBehaviourScript> dead = new();
    private readonly Dictionary<NewBehaviourScript, DeadSurvivor> deadSurvivors = new();
    /// <summary>
    /// List sizes of one loaded camp, the upper limits in CheckRegistry: entries left behind by a
    /// reload would push the counts past them.
    /// </summary>
    private readonly (int GoodGuys, int Work, int Rests, int SpawnPoints) oneScene;

    private Scene scene;
    private int playAgains;
    private int deathsThisRun;
    private int clearedThisRun;
    private bool playedThisRun;
    /// <summary>
    /// Zero means no horde has been seen in this run yet, so the first number read is not taken for
    /// a change of horde.
    /// </summary>
    private int hordeNum;
    private int hordeSize;
    /// <summary>
    /// Last values read, with -1 for a record not stored yet. They are kept over play-agains and
    /// reloads, since records must outlive both.
    /// </summary>
    private (int Time, int Kill, int Horde, string Resources) records = (-1, -1, -1, "");

    /// <summary>A dead survivor's state as it fell; none of it may change again.</summary>
    private readonly record struct DeadSurvivor(
        SceneObject? Target, ActionArrived? Station, UB_Object_Manager.CampValue Carried, bool Guard,
        EnemyBehaviourScript? Fighting, Vector3 Position, int Kills);

    public SoakWatch(Autoplayer autoplayer, IPreferences preferences)
    {
        this.autoplayer = autoplayer;
        this.preferences = preferences;
        scene = autoplayer.Game.Scene;
        oneScene = (UB_Object_Manager.GoodGuysList.Count, UB_Object_Manager.WorkList.Count,
            UB_Object_Manager.RestTargets.Count, UB_Object_Manager.SpawnPoints.Count);
        // A camp that is not loaded stops here, before its counts could serve as limits for the
        // whole soak.
        Assert.Equal(7, oneScene.GoodGuys);
        Assert.True(oneScene.Work > 0 && oneScene.Rests == 6 && oneScene.SpawnPoints > 0, $"camp lists {oneScene}");
    }

    /// <summary>Peak of zombies alive at once, over the soak.</summary>
    public int MostZombiesAlive { get; private set; }

    public int ZombieDeaths { get; private set; }

    public void AfterStep()
    {
        var game = autoplayer.Game;
        if (autoplayer.Tally.PlayAgains != playAgains)
        {
            // Play again resets the camp and the kills at once; the scene follows a frame or two later.
            playAgains = autoplayer.Tally.PlayAgains;
            // Has to happen before CheckZombies, or the old run's deaths would be held against
            // kills already set back to zero.
            StartRun();
        }
        if (game.Scene != scene)
        {
            // The checks below compare objects with this scene, so it must change before they run.
            // Emptying the collections also lets go of the old scene's objects, which would
            // otherwise weigh on the heap SoakTests measures after a reload.
            scene = game.Scene;
            deadSurvivors.Clear();
            alive.Clear();
            dead.Clear();
        }

        CheckCamp();
        CheckZombies();
        CheckSurvivors();
        CheckRegistry();
        CheckRecords();
    }

    private void StartRun()
    {
        deathsThisRun = 0;
        clearedThisRun = 0;
        playedThisRun = false;
        hordeNum = 0;
    }

    private void CheckCamp()
    {
        var camp = UB_Object_Manager.CampValues;
        foreach (var (name, value) in new[]
                 {
                     ("arrows", camp.Arrow), ("food", camp.Food), ("wood", camp.Wood), ("vegetables", camp.Vegetable),
                     ("scrap", camp.Scrap), ("syrup", camp.Potion),
                 })
            Check(value >= 0, $"the camp holds {value} {name}");
    }

    /// <summary>Every zombie that dies is counted once for its horde and credited once to whoever killed it.</summary>
    private void CheckZombies()
    {
        // Until the timer has run, a new horde number does not count as a cleared horde.
        if (UB_Object_Manager.IsTimerRunning) playedThisRun = true;
        foreach (var zombie in UB_Object_Manager.Zombies)
        {
            Check(!zombie.IsDead, "a dead zombie is still in the registry's list of the living");
            if (!dead.Contains(zombie)) alive.Add(zombie);
        }
        MostZombiesAlive = Math.Max(MostZombiesAlive, UB_Object_Manager.Zombies.Count(zombie => zombie.Owner.IsActiveInHierarchy));
        // Deaths are found by asking the zombies remembered from before, because a dead one may no
        // longer be in the registry's list.
        foreach (var zombie in alive)
        {
            if (!zombie.IsDead) continue;
            dead.Add(zombie);
            deathsThisRun++;
            ZombieDeaths++;
        }
        alive.RemoveWhere(zombie => zombie.IsDead);
        foreach (var zombie in dead) Check(zombie.IsDead, "a dead zombie came back to life");

        // Without a generator the horde sums are skipped; CheckRegistry fails on its absence.
        if (UB_Object_Manager.MyEnemyGenerator is not { } generator) return;
        // Needs the number and size of the frame before, so it must precede the next two lines.
        // When horde 1 of 5 zombies gives way to horde 2, those 5 go to clearedThisRun; after one
        // more kill the sum is 5 + 1 and must equal 6 deaths.
        if (hordeNum != 0 && generator.HordeNum != hordeNum && playedThisRun) clearedThisRun += hordeSize;
        hordeNum = generator.HordeNum;
        hordeSize = generator.HordeSize;
        var killed = UB_Object_Manager.KilledZombiesInHorde;
        Check(killed <= hordeSize, $"{killed} killed in a horde of {hordeSize}");
        Check(deathsThisRun == clearedThisRun + killed,
            $"{deathsThisRun} zombies died this run, but the hordes count {clearedThisRun} cleared and {killed} in this one");
        // A second count, by killer: the camp's own kills plus the survivors'. A kill credited
        // twice or to nobody makes it differ from the deaths.
        var credited = UB_Object_Manager.CampValues.KilledZombies + AutoplayTally.SurvivorKillsNow();
        Check(deathsThisRun == credited, $"{deathsThisRun} zombies died this run, {credited} kills were credited");
    }

    private void CheckSurvivors()
    {
        foreach (var slot in UB_Object_Manager.GetNPCList() ?? [])
        {
            if (slot is null || slot.Scene != scene || UB_Utilities.GetNPCScript(slot) is not { } npc) continue;
            var now = new DeadSurvivor(npc.npcTarget, npc.actionArrived, npc.carryObject, npc.isGuard, npc.inCombatWith,
                npc.Placement.Position, KillsOf(npc.Name));
            if (deadSurvivors.TryGetValue(npc, out var fell))
            {
                Check(npc.IsDead, $"{npc.Name} died and lives again");
                // The position is compared exactly, without tolerance, so even a slight slide of
                // the body fails.
                Check(now == fell, $"{npc.Name} is dead but acted: {fell} became {now}");
            }
            else if (npc.IsDead)
            {
                deadSurvivors[npc] = now;
            }
        }
    }

    /// <summary>
    /// Any other name gives 0, so for it the kills in DeadSurvivor cannot differ between frames.
    /// </summary>
    private static int KillsOf(string name) => name switch
    {
        "Aisa" => UB_Object_Manager.AisaKilled,
        "Bob" => UB_Object_Manager.BobKilled,
        "Joe" => UB_Object_Manager.JoeKilled,
        "Kumiko" => UB_Object_Manager.KumikoKilled,
        "Mona" => UB_Object_Manager.MonaKilled,
        "Tina" => UB_Object_Manager.TinaKilled,
        _ => 0,
    };

    /// <summary>The registry holds this scene's objects only, never more than one scene's worth.</summary>
    private void CheckRegistry()
    {
        // Fewer entries than at the start pass. Counts alone would miss an old entry in place of a
        // new one, hence the scene checks that follow.
        Check(UB_Object_Manager.GoodGuysList.Count <= oneScene.GoodGuys, $"{UB_Object_Manager.GoodGuysList.Count} good guys");
        Check(UB_Object_Manager.WorkList.Count <= oneScene.Work, $"{UB_Object_Manager.WorkList.Count} work stations");
        Check(UB_Object_Manager.RestTargets.Count <= oneScene.Rests, $"{UB_Object_Manager.RestTargets.Count} rest stations");
        Check(UB_Object_Manager.SpawnPoints.Count <= oneScene.SpawnPoints, $"{UB_Object_Manager.SpawnPoints.Count} spawn points");
        Check(UB_Object_Manager.GoodGuysList.All(o => o.Scene == scene), "a good guy of an old scene is still listed");
        Check(UB_Object_Manager.WorkList.All(s => s.Scene == scene), "a work station of an old scene is still listed");
        Check(UB_Object_Manager.RestTargets.All(s => s.Scene == scene), "a rest station of an old scene is still listed");
        Check(UB_Object_Manager.SpawnPoints.All(o => o.Scene == scene), "a spawn point of an old scene is still listed");
        Check(UB_Object_Manager.Zombies.All(z => z.Scene == scene), "a zombie of an old scene is still listed");
        Check(UB_Object_Manager.ZombiePool.All(o => o.Scene == scene && !o.IsDestroyed), "the pool holds a zombie of an old scene");
        // A missing instance fails too, as its null scene does not equal the current one.
        Check(UB_Object_Manager.MyUI?.Scene == scene && UB_Object_Manager.MyAdsManager?.Scene == scene
            && UB_Object_Manager.MyEnemyGenerator?.Scene == scene, "a registered single instance is of an old scene");
    }

    /// <summary>
    /// Best time, kills and horde never go down, and the camp stored with the highest horde is
    /// always one a continued game can start from: six counters, none negative, at least 20 arrows.
    /// </summary>
    private void CheckRecords()
    {
        var time = Read(StoredKeys.BestTime, StoredNumbers.TryReadClock);
        var kill = Read(StoredKeys.BestKill, StoredNumbers.TryReadWhole);
        var horde = Read(StoredKeys.HighestHorde, StoredNumbers.TryReadWhole);
        // Equal values pass. A record that vanishes reads as -1 and so counts as going down.
        Check(time >= records.Time && kill >= records.Kill && horde >= records.Horde,
            $"a record went down: {records} to {(time, kill, horde)}");
        var resources = preferences.GetString(StoredKeys.HighestHordeResources);
        if (resources != records.Resources)
        {
            // Split only when the text has changed. The length test comes first and keeps
            // counters[5], the arrows, from being read out of a shorter list.
            var counters = resources.Split('#');
            Check(counters.Length == 6 && counters.All(c => StoredNumbers.TryReadWhole(c, out var n) && n >= 0)
                && StoredNumbers.TryReadWhole(counters[5], out var arrows) && arrows >= 20,
                $"the camp stored with the highest horde is '{resources}'");
        }
        records = (time, kill, horde, resources);
    }

    /// <summary>
    /// Func cannot carry an out parameter; this type lets Read take either the clock or the
    /// whole-number parser.
    /// </summary>
    private delegate bool Reader(string text, out int value);

    private int Read(string key, Reader read)
    {
        var text = preferences.GetString(key);
        if (text == "") return -1;
        Check(read(text, out var value), $"stored {key} '{text}' does not read back");
        return value;
    }

    /// <summary>
    /// The message is built before the call even when the condition holds, so whatever stands in it
    /// is evaluated on passing frames too.
    /// </summary>
    private void Check(bool condition, string what)
    {
        if (!condition)
            throw new InvalidOperationException(
                $"After frame {autoplayer.Tally.Frames:N0} on the {autoplayer.Screen} screen: {what}. So far: {autoplayer.Tally}");
    }
}
