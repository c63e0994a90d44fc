
/*
 * Pins down the static state of UB_Object_Manager: its program-start values, the six-slot survivor
 * table, the hit-point board, the kill counters and the check for a nearing end. Survivors enter
 * the table from OnCreate while a scene is built, and hit points arrive as name#number messages to
 * UpdateHP. A low number also raises IsSomeoneMayDie, which IsEndApproaching weighs beside the
 * kills in the current horde. This state outlives a test, so both classes reset it in their
 * constructors and belong to the Registry collection.
 */
namespace Timberhold.Tests.State;

[Collection("Registry")]
public sealed class RegistryTests
{
    public RegistryTests() => UB_Object_Manager.ResetForProgramStart();

    [Fact]
    public void Program_start_values_come_back_after_a_game_changed_them()
    {
        var game = TestGame.Create(scene =>
        {
            StateFixtures.Survivors("Aisa")(scene);
            scene.CreateObject("EnemyGenerator").Add<EnemyGenerator>();
        });
        // Shows that the generator registered itself when added; without this, the null check
        // after the reset would prove nothing.
        Assert.NotNull(UB_Object_Manager.MyEnemyGenerator);
        UB_Object_Manager.IsTimerRunning = true;
        UB_Object_Manager.TimeMainScreen = "12:34";
        UB_Object_Manager.KilledZombiesInHorde = 4;
        // One message changes two things, PlayerHP and the IsSomeoneMayDie flag, and both are
        // checked after the reset.
        UB_Object_Manager.UpdateHP("Player#1");
        UB_Object_Manager.IsRunning = true;
        UB_Object_Manager.Sensitivity = 3f;
        UB_Object_Manager.CampValues.Arrow = 2;
        UB_Object_Manager.GoodGuysList.Add(game.Scene.Objects[0]);
        UB_Object_Manager.SpawnPoints.Add(game.Scene.Objects[0]);
        UB_Object_Manager.ZombiePool.Add(game.Scene.Objects[0]);
        UB_Object_Manager.TinaKilled = 3;
        UB_Object_Manager.AddPlayer(game.Scene.Objects[0]);
        UB_Object_Manager.MyUI = new UB_UICanvas();

        UB_Object_Manager.ResetForProgramStart();

        Assert.False(UB_Object_Manager.IsTimerRunning);
        Assert.Equal("00:00", UB_Object_Manager.TimeMainScreen);
        Assert.Equal(0, UB_Object_Manager.KilledZombiesInHorde);
        Assert.False(UB_Object_Manager.IsSomeoneMayDie);
        Assert.False(UB_Object_Manager.IsRunning);
        Assert.Equal(10f, UB_Object_Manager.Sensitivity);
        // The save string covers six counters in one comparison but leaves out the kills, hence
        // the separate check that follows.
        Assert.Equal("0#0#0#0#0#50", UB_Object_Manager.CampValues.GetSaveString());
        Assert.Equal(0, UB_Object_Manager.CampValues.KilledZombies);
        Assert.Empty(UB_Object_Manager.GoodGuysList);
        Assert.Empty(UB_Object_Manager.SpawnPoints);
        Assert.Empty(UB_Object_Manager.ZombiePool);
        Assert.Null(UB_Object_Manager.PlayerHP);
        Assert.Equal(0, UB_Object_Manager.TinaKilled);
        Assert.Null(UB_Object_Manager.GetThePlayer());
        Assert.Null(UB_Object_Manager.MyUI);
        Assert.Null(UB_Object_Manager.MyEnemyGenerator);
        Assert.Null(UB_Object_Manager.MyAdsManager);
        Assert.Empty(UB_Object_Manager.Zombies);
        // The reset drops the table itself instead of emptying its slots, so a reader must expect
        // null until survivors register again.
        Assert.Null(UB_Object_Manager.GetNPCList());
    }

    /// <summary>
    /// The six slots fill from the first. A seventh survivor finds no room and pushes nobody out.
    /// </summary>
    [Fact]
    public void Survivors_take_slots_in_creation_order_and_a_seventh_is_not_entered()
    {
        var game = TestGame.Create(StateFixtures.Survivors("A", "B", "C", "D", "E", "F", "G"));

        var table = UB_Object_Manager.GetNPCList();

        Assert.NotNull(table);
        // Repeated calls return the same table, not a fresh copy, so a caller that writes into it
        // changes what others see.
        Assert.Same(table, UB_Object_Manager.GetNPCList());
        Assert.Equal(new[] { "A", "B", "C", "D", "E", "F" }, table.Select(slot => slot?.Name));
        Assert.DoesNotContain(game.Scene.FindObject("G"), table);
    }

    [Fact]
    public void A_survivor_that_registers_later_takes_the_first_destroyed_slot()
    {
        var game = TestGame.Create(StateFixtures.Survivors("A", "B", "C", "D", "E", "F"));
        game.Scene.Destroy(game.Scene.FindObject("C")!);
        game.Scene.Destroy(game.Scene.FindObject("E")!);
        game.Tick(TestGame.FrameTime);

        game.Scene.Build(() => StateFixtures.Survivors("G", "H", "I")(game.Scene));

        Assert.Equal(new[] { "A", "B", "G", "D", "H", "F" }, UB_Object_Manager.GetNPCList()!.Select(slot => slot?.Name));
        Assert.DoesNotContain(game.Scene.FindObject("I"), UB_Object_Manager.GetNPCList()!);
    }

    [Fact]
    public void After_a_scene_reload_the_new_survivors_replace_the_destroyed_ones_slot_by_slot()
    {
        var game = TestGame.Create(StateFixtures.Survivors("Aisa", "Bob", "Joe", "Kumiko", "Mona", "Tina"));
        // The copy is needed because the table is reused: after the reload the same array would
        // hold the new survivors, and the check that the old ones are destroyed would look at the
        // wrong objects.
        var before = UB_Object_Manager.GetNPCList()!.ToArray();

        game.LoadSceneAsync(0);
        game.Tick(TestGame.FrameTime);

        var after = UB_Object_Manager.GetNPCList()!;
        Assert.All(before, old => Assert.True(old!.IsDestroyed));
        // All six old entries are destroyed, so each new survivor in creation order takes the
        // first such slot, and the order comes out unchanged. The comparison is with the new
        // scene's objects, not just their names.
        Assert.Equal(
            new[] { "Aisa", "Bob", "Joe", "Kumiko", "Mona", "Tina" }.Select(name => game.Scene.FindObject(name)),
            after);
    }

    /// <summary>
    /// The name is the part before the first #, the hit points the part after it, and anything past
    /// a second # is ignored. Names are case-sensitive: "bob#2" stores nothing, yet it raises the
    /// flag, as does the unknown "Stranger#2". A 3 or less raises the flag and a 4 does not. The
    /// text is stored as received, so " -1 " keeps its blanks although it also reads as -1.
    /// </summary>
    public static TheoryData<string[], string?[], bool> HpBoardCases => new()
    {
        // messages; Player, Aisa, Bob, Joe, Kumiko, Mona, Tina; whether someone may die
        { ["Bob#3"], [null, null, "3", null, null, null, null], true },
        { ["Bob#3", "Bob#4"], [null, null, "4", null, null, null, null], true },
        { ["Stranger#2"], [null, null, null, null, null, null, null], true },
        { ["bob#2"], [null, null, null, null, null, null, null], true },
        { ["Player#5"], ["5", null, null, null, null, null, null], false },
        { ["Aisa#2#more#text"], [null, "2", null, null, null, null, null], true },
        { ["Kumiko#4", "Mona#5", "Tina#5", "Joe#5"], [null, null, null, "5", "4", "5", "5"], false },
        { ["Joe# -1 "], [null, null, null, " -1 ", null, null, null], true },
        { ["Player#0"], ["0", null, null, null, null, null, null], true },
        // Not a 32-bit whole number: stored as text, but it cannot raise the flag.
        { ["Mona#-4000000000", "Tina#two", "Joe#"], [null, null, null, "", null, "-4000000000", "two"], false },
        // No hit points at all.
        { ["Tina"], [null, null, null, null, null, null, null], false },
    };

    [Theory]
    [MemberData(nameof(HpBoardCases))]
    public void The_hp_board_keeps_the_last_text_of_each_known_name(string[] messages, string?[] board, bool someoneMayDie)
    {
        foreach (var message in messages) UB_Object_Manager.UpdateHP(message);

        // The order matches the columns named in HpBoardCases; null means that no text was stored
        // for that name.
        Assert.Equal(board, new[]
        {
            UB_Object_Manager.PlayerHP, UB_Object_Manager.AisaHP, UB_Object_Manager.BobHP, UB_Object_Manager.JoeHP,
            UB_Object_Manager.KumikoHP, UB_Object_Manager.MonaHP, UB_Object_Manager.TinaHP,
        });
        Assert.Equal(someoneMayDie, UB_Object_Manager.IsSomeoneMayDie);
    }

    /// <summary>
    /// The flag latches: Joe#1 raises it, and neither his return to 5 nor the player's 5 lowers it.
    /// ResetForProgramStart does take it down.
    /// </summary>
    [Fact]
    public void Someone_may_die_is_never_cleared_by_later_messages()
    {
        UB_Object_Manager.UpdateHP("Joe#1");
        UB_Object_Manager.UpdateHP("Joe#5");
        UB_Object_Manager.UpdateHP("Player#5");

        Assert.True(UB_Object_Manager.IsSomeoneMayDie);
    }

    [Fact]
    public void Reset_of_survivor_kills_clears_all_six_counters()
    {
        // Each counter starts above 0, so one that the reset missed would show.
        UB_Object_Manager.AisaKilled = 1;
        UB_Object_Manager.BobKilled = 2;
        UB_Object_Manager.JoeKilled = 3;
        UB_Object_Manager.KumikoKilled = 4;
        UB_Object_Manager.MonaKilled = 5;
        UB_Object_Manager.TinaKilled = 6;

        UB_Object_Manager.ResetNPCKills();

        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0 }, new[]
        {
            UB_Object_Manager.AisaKilled, UB_Object_Manager.BobKilled, UB_Object_Manager.JoeKilled,
            UB_Object_Manager.KumikoKilled, UB_Object_Manager.MonaKilled, UB_Object_Manager.TinaKilled,
        });
    }

    [Fact]
    public void Activation_reports_the_objects_own_flag_whatever_its_parent()
    {
        var game = TestGame.Create(s =>
        {
            var parent = s.CreateObject("parent");
            s.CreateObject("icon", parent);
        });
        var parentObject = game.Scene.FindObject("parent")!;
        var icon = game.Scene.FindObject("icon")!;

        // Switching the parent off hides the icon but leaves the icon's own flag up, so IsActivate
        // and IsActiveInHierarchy disagree here.
        UB_Object_Manager.ActivateObject(parentObject, false);
        Assert.True(UB_Object_Manager.IsActivate(icon));
        Assert.False(icon.IsActiveInHierarchy);

        // The reverse case: the icon's own flag is down, so an active parent does not bring it
        // back.
        UB_Object_Manager.ActivateObject(icon, false);
        UB_Object_Manager.ActivateObject(parentObject, true);
        Assert.False(UB_Object_Manager.IsActivate(icon));
        Assert.False(icon.IsActiveInHierarchy);
    }
}

[Collection("Registry")]
public sealed class EndApproachingTests
{
    /// <summary>
    /// The reset also clears MyEnemyGenerator, which the test without a horde generator depends on.
    /// </summary>
    public EndApproachingTests() => UB_Object_Manager.ResetForProgramStart();

    /// <summary>A scene whose horde generator has sized its horde at exactly that many zombies.</summary>
    private static void HordeOf(int size)
    {
        // The scripted random source supplies the size that CalculateHordeNum draws, and the
        // closing assert stops the test if the generator arrives at another one. The game itself
        // is not kept, because the generator is reached through the registry.
        StateFixtures.GameWith(new ScriptedRandom(size), builder: scene => scene.CreateObject("EnemyGenerator").Add<EnemyGenerator>());
        UB_Object_Manager.MyEnemyGenerator!.CalculateHordeNum();
        Assert.Equal(size, UB_Object_Manager.MyEnemyGenerator.HordeSize);
    }

    /// <summary>
    /// Exactly half is not enough. Of 17 zombies, half is 8.5, so 8 kills give false and 9 give
    /// true; of 8 zombies, 4 give false and 5 give true.
    /// </summary>
    [Theory]
    [InlineData(17, 0, false)]
    [InlineData(17, 8, false)]
    [InlineData(17, 9, true)]
    [InlineData(8, 4, false)]
    [InlineData(8, 5, true)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    public void The_end_nears_once_more_than_half_the_horde_is_dead(int hordeSize, int kills, bool approaching)
    {
        HordeOf(hordeSize);
        UB_Object_Manager.KilledZombiesInHorde = kills;

        Assert.Equal(approaching, UB_Object_Manager.IsEndApproaching());
    }

    [Fact]
    public void A_badly_hurt_character_brings_the_end_near_at_any_kill_count()
    {
        // No kills are set, so the count alone would give false, and the 3 in the message has to
        // decide.
        HordeOf(17);
        UB_Object_Manager.UpdateHP("Kumiko#3");

        Assert.True(UB_Object_Manager.IsEndApproaching());
    }

    [Fact]
    public void Without_a_horde_generator_only_a_hurt_character_counts()
    {
        // With no generator there is no horde size to compare with, so even 40 kills give false
        // and the call does not fail.
        UB_Object_Manager.KilledZombiesInHorde = 40;
        Assert.False(UB_Object_Manager.IsEndApproaching());

        UB_Object_Manager.UpdateHP("Player#2");
        Assert.True(UB_Object_Manager.IsEndApproaching());
    }
}
