/*
 * Puts a survivor under threat in a small camp, moves game time forward and reads back her target,
 * animation state, arrow stock and spoken line. AtWork builds the scene and UntilFirstScan brings
 * it to the first sighting; several tests instead keep the zombie 40 units off and drive her by
 * direct calls. CampValues is static and shared, so the constructor resets it and the Registry
 * collection keeps these tests from running in parallel with others in it. The stock starts at 50
 * arrows, so 49 means one shot fired.
 */
using System.Numerics;
using static Timberhold.UB_Object_Manager;

namespace Timberhold.Tests.Survivors;

/// <summary>The survivor's emergencies: shots, panic, fights, guard, revival and death.</summary>
[Collection("Registry")]
public sealed class CombatTests
{
    private static readonly Vector3 Here = Vector3.Zero;

    /// <summary>
    /// xUnit makes a new instance per test case, so the static state is reset before every
    /// InlineData row as well as before every Fact.
    /// </summary>
    public CombatTests() => ResetForProgramStart();

    /// <summary>Aisa at work beside the woodpile, a zombie standing that far east; every draw is the top of its range, so no shot is a lucky one.</summary>
    private static (Camp Camp, NewBehaviourScript Npc, EnemyBehaviourScript Zombie) AtWork(float zombieDistance)
    {
        var camp = new Camp().With(scene =>
        {
            Camp.Work(scene, "WoodT1", Here, WorkType.Wood, 30f);
            Camp.Zombie(scene, "Zombie", new Vector3(zombieDistance, 0f, 0f));
            Camp.Survivor(scene, "Aisa", Here);
        }).Start(new TopRandom());
        var npc = camp.Survivor("Aisa");
        // Aisa already stands on the station, so it takes her at once instead of after a walk.
        npc.SetNewTargetByWork(camp.Scene.FindObject("WoodT1")!);
        return (camp, npc, camp.Find<EnemyBehaviourScript>("Controller"));
    }

    /// <summary>The first scan comes ten seconds after the survivor was made.</summary>
    private static void UntilFirstScan(Camp camp) => camp.Run(10.2f);

    /// <summary>
    /// The rows sit on both sides of each limit: 5.05 units costs an arrow while 4.95 sends her to
    /// PanicAisa with all 50 left, and 10 units still counts as seen while 10.5 leaves the line
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(7f, 49, "WoodT1", "00:00 Aisa: A zombie!")]
    [InlineData(5.05f, 49, "WoodT1", "00:00 Aisa: A zombie!")]
    [InlineData(4.95f, 50, "PanicAisa", "00:00 Aisa: A zombie! Very close!")]
    [InlineData(3f, 50, "PanicAisa", "00:00 Aisa: A zombie! Very close!")]
    [InlineData(10f, 49, "WoodT1", "00:00 Aisa: A zombie!")]
    [InlineData(10.5f, 50, "WoodT1", "")]
    public void A_zombie_found_within_ten_units_is_shot_at_unless_it_is_within_five(float distance, int arrows, string target, string line)
    {
        var (camp, npc, _) = AtWork(distance);
        camp.ClearLine();

        UntilFirstScan(camp);

        Assert.Equal(arrows, CampValues.Arrow);
        Assert.Equal(target, npc.npcTarget?.Name);
        Assert.Equal(line, camp.Line.Value);
        if (arrows == 49)
        {
            Assert.True(npc.IsInCombat);
            Assert.True(npc.weapon!.IsActive);
            Assert.Equal("RifleFire", npc.State());
        }
    }

    [Fact]
    public void The_zombie_of_the_last_scan_is_shot_once_every_five_seconds_even_out_of_range_and_a_close_one_sends_to_panic()
    {
        var (camp, npc, zombie) = AtWork(7f);
        UntilFirstScan(camp);
        Assert.Equal(49, CampValues.Arrow);

        // Fourteen units is outside the sighting range, yet the remembered zombie stays a target.
        // The first shot fell at about 10 s, so the next is due near 15 s: none by 14.7 s, one by
        // 15.7 s.
        zombie.Owner.Root.Placement.Position = new Vector3(14f, 0f, 0f);
        camp.Run(4.5f);
        Assert.Equal(49, CampValues.Arrow);
        camp.Run(1f);
        Assert.Equal(48, CampValues.Arrow);

        // At four units the turn that comes due near 20 s ends in flight, so the stock stays at
        // 48.
        zombie.Owner.Root.Placement.Position = new Vector3(4f, 0f, 0f);
        camp.Run(5.2f);
        Assert.Equal(48, CampValues.Arrow);
        Assert.Equal("PanicAisa", npc.npcTarget?.Name);
    }

    [Fact]
    public void The_shot_with_the_last_arrow_opens_the_market_and_the_next_sighting_without_arrows_panics()
    {
        var (camp, npc, _) = AtWork(7f);
        CampValues.Arrow = 1;
        UntilFirstScan(camp);

        Assert.Equal(0, CampValues.Arrow);
        Assert.Equal(0f, camp.Game.Clock.TimeScale);
        Assert.True(camp.Ui.pnlAds!.IsActive);

        // Opening the market stopped time, which has to run again for the next five-second turn to
        // come due.
        camp.Game.Clock.TimeScale = 1f;
        camp.Run(5.2f);
        Assert.Equal(0, CampValues.Arrow);
        Assert.Equal("PanicAisa", npc.npcTarget?.Name);
        Assert.Equal("00:00 Aisa: No arrows, please help!", camp.Line.Value);
    }

    [Theory]
    [InlineData(5, false, "00:00 Aisa: I'm under attack, help!", "WoodT1", true)]
    [InlineData(0, true, "00:00 Aisa: I'm under attack, please help!", "PanicAisa", false)]
    [InlineData(0, false, "00:00 Aisa: No arrows, please help!", "PanicAisa", false)]
    public void An_attacked_survivor_stands_its_ground_with_arrows_and_flees_to_panic_without(
        int arrows, bool hiding, string line, string target, bool inCombat)
    {
        // Forty units is beyond the scan, so the attack comes from the Fight call alone.
        var (camp, npc, zombie) = AtWork(40f);
        CampValues.Arrow = arrows;
        npc.carryObject = CampValue.Wood;
        if (hiding)
        {
            // Moved onto her panic point with that as her target, so the wait below ends at the
            // panic station and not at the woodpile.
            npc.Owner.Placement.Position = npc.panicPoint.Placement.Position;
            npc.SetNewTargetByWork(npc.panicPoint.Owner);
        }
        camp.RunUntil(() => npc.actionArrived is not null, 2f, "Aisa is at her post");
        // Kept because leaving a station empties npc.actionArrived, while the station itself is
        // still checked afterwards.
        var post = npc.actionArrived!;

        npc.Fight(zombie);
        camp.Game.Tick(TestGame.FrameTime);

        Assert.Equal(line, camp.Line.Value);
        Assert.Equal(target, npc.npcTarget?.Name);
        Assert.Equal(inCombat, npc.IsInCombat);
        if (hiding)
        {
            // Already at the panic station, she has nowhere to flee to, so she keeps both post and
            // load.
            Assert.Same(post, npc.actionArrived);
            Assert.Equal(CampValue.Wood, npc.carryObject);
        }
        else
        {
            // Taken off its work either way; the fleeing one drops its load.
            Assert.Null(post.busyObject);
            Assert.Equal(inCombat ? CampValue.Wood : CampValue.Nothing, npc.carryObject);
        }
        Assert.Equal(inCombat || hiding ? "GotHit" : "Walk", npc.State());
    }

    [Fact]
    public void A_guard_order_beside_a_free_station_does_not_stick()
    {
        var (camp, npc, _) = AtWork(40f);
        camp.RunUntil(() => npc.actionArrived is not null, 2f, "Aisa is at work");

        // She still stands on WoodT1 with it as her target, so the freed station takes her back on
        // the next tick. That replaces the Patrol animation with Wood while isGuard stays set.
        npc.InterruptActionArrived();
        npc.Guard();
        Assert.Equal("Patrol", npc.State());
        camp.Game.Tick(TestGame.FrameTime);

        Assert.True(npc.isGuard);
        Assert.NotNull(npc.actionArrived);
        Assert.Equal("Wood", npc.State());
    }

    [Fact]
    public void Syrup_revives_a_dying_survivor_with_two_hit_points_while_it_lasts_and_sends_it_to_rest()
    {
        var (camp, npc, _) = AtWork(40f);
        CampValues.Potion = 2;
        camp.ClearLine();

        // Two potions give two passes: the stock goes 2, 1, 0, and hit points return from 0 to 2
        // each time.
        for (var potionsLeft = 1; potionsLeft >= 0; potionsLeft--)
        {
            npc.SetHP(0);
            camp.Game.Tick(TestGame.FrameTime);
            Assert.False(npc.IsDead);
            Assert.Equal((2, potionsLeft), (npc.GetHP(), CampValues.Potion));
            Assert.Equal("RestAisa", npc.npcTarget?.Name);
            Assert.Equal("", camp.Line.Value);
        }

        npc.SetHP(0);
        camp.Game.Tick(TestGame.FrameTime);
        Assert.True(npc.IsDead);
        Assert.Equal("Die", npc.State());
        Assert.Equal("Aisa is dead", camp.Ui.txtEnd!.Value);
        Assert.True(camp.Ui.pnlEnd!.IsActive);
        Assert.Equal(0f, camp.Game.Clock.TimeScale);
    }

    [Fact]
    public void A_dead_survivor_does_nothing_more()
    {
        var (camp, npc, _) = AtWork(7f);
        npc.SetHP(0);
        camp.Game.Tick(TestGame.FrameTime);
        // Death stopped the clock. It is restarted so that 130 seconds really pass, far beyond the
        // first scan, where a zombie at seven units would cost a living survivor an arrow.
        camp.Game.Clock.TimeScale = 1f;
        npc.npcValues.Hunger = 3;
        camp.ClearLine();

        camp.Run(130f);

        Assert.Equal((50, 3), (CampValues.Arrow, npc.npcValues.Hunger));
        Assert.Equal("", camp.Line.Value);
        Assert.Equal("Die", npc.State());
    }
}
