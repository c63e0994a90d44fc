/*
 * Checks how the player's orders reach a survivor and what they change in her. Aisa() builds the
 * camp; a test then selects her, by tapping her HUD button or by calling ActivateMe, presses an
 * order button on camp.Ui and reads her target, animation, icon and spoken line, mostly after
 * letting time run. An order goes to whoever is selected, so ActivateMe has to come before the
 * first order button.
 */
using System.Numerics;
using static Timberhold.UB_Object_Manager;

namespace Timberhold.Tests.Survivors;

/// <summary>
/// IsTimerRunning and CampValues are static, so these tests belong to the Registry collection,
/// whose tests xUnit runs one after another.
/// </summary>
[Collection("Registry")]
public sealed class OrderTests
{
    public OrderTests() => ResetForProgramStart();

    /// <summary>Aisa by the campfire with her HUD button, the wood and farm stations out in the camp. Every draw is the top of its range.</summary>
    private static (Camp Camp, NewBehaviourScript Npc) Aisa()
    {
        // Both stations are eight units from her, far enough that she is still walking after a
        // one-second run. Neither of them cooks, which the tests that press the food button rely
        // on.
        var camp = new Camp().With(scene =>
        {
            Camp.Work(scene, "WoodT1", new Vector3(0f, 0f, 8f), WorkType.Wood, 5f);
            Camp.Work(scene, "FarmT1", new Vector3(8f, 0f, 0f), WorkType.Vegetable, 5f);
            var npc = Camp.Survivor(scene, "Aisa", Vector3.Zero);
            var button = scene.CreateObject("btnAisa", scene.FindObject("Canvas")).Add(new Button { Anchor = Anchor.TopLeft, Size = new Vector2(150f, 48f) });
            // This component ties the button to the survivor, so that a tap on btnAisa selects
            // her.
            var talk = button.Owner.Add<UB_NPCTalk>();
            talk.yourButton = button;
            talk.myNPC = npc.Owner;
        }).Start(new TopRandom());
        return (camp, camp.Survivor("Aisa"));
    }

    private static bool PanelShown(Camp camp) => camp.Ui.pnlSpeech!.IsActive;

    [Fact]
    public void A_tap_on_a_survivor_selects_it_opens_the_order_panel_and_it_answers()
    {
        var (camp, _) = Aisa();

        camp.Game.Pointer.Click("btnAisa");

        Assert.True(PanelShown(camp));
        Assert.Equal("00:00 Aisa: What now?", camp.Line.Value);
    }

    /// <summary>
    /// Either condition alone blocks the tap: the first row stops the clock at normal time scale,
    /// the second freezes time while the clock counts as running.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0f, true)]
    public void A_tap_is_ignored_while_time_stands_still_or_the_clock_is_stopped(float timeScale, bool clockRuns)
    {
        var (camp, _) = Aisa();
        camp.Game.Clock.TimeScale = timeScale;
        IsTimerRunning = clockRuns;
        camp.ClearLine();

        camp.Game.Pointer.Click("btnAisa");

        Assert.False(PanelShown(camp));
        Assert.Equal("", camp.Line.Value);
    }

    [Fact]
    public void A_wood_order_drops_the_load_and_sends_the_survivor_to_the_woods_with_the_wood_icon()
    {
        var (camp, npc) = Aisa();
        // Scrap in hand shows at the end that a dropped load is lost and not credited, since the
        // camp's scrap stays at 0.
        npc.carryObject = CampValue.Scrap;
        camp.Ui.ActivateMe(npc);

        camp.Ui.BtnWoodClicked();
        camp.Run(1f);

        Assert.Equal(CampValue.Nothing, npc.carryObject);
        Assert.Equal("WoodT1", npc.npcTarget?.Name);
        Assert.Equal("Walk", npc.State());
        Assert.Equal("wood", npc.Picture());
        Assert.Equal("00:00 Aisa: I'll hoard wood", camp.Line.Value);
        Assert.False(PanelShown(camp));
        Assert.Equal(0, CampValues.Scrap);
    }

    [Fact]
    public void The_first_order_of_a_run_sets_the_last_work_station_and_a_later_order_leaves_it()
    {
        var (camp, npc) = Aisa();
        camp.Ui.ActivateMe(npc);
        camp.Ui.BtnFoodClicked();
        // No cooking station in this camp: the target stays empty, but the line is said all the same.
        Assert.Null(npc.npcLastTarget);
        Assert.Equal("00:00 Aisa: Leave the meal to me", camp.Line.Value);

        // The food order found no station, so this is the first one to fill npcLastTarget. The
        // wood order after it moves npcTarget and leaves FarmT1 as the last work station.
        camp.Ui.ActivateMe(npc);
        camp.Ui.BtnVegetableClicked();
        Assert.Equal("FarmT1", npc.npcLastTarget?.Name);

        camp.Ui.ActivateMe(npc);
        camp.Ui.BtnWoodClicked();
        Assert.Equal("FarmT1", npc.npcLastTarget?.Name);
        Assert.Equal("WoodT1", npc.npcTarget?.Name);
    }

    [Fact]
    public void A_fighting_survivor_ordered_to_rest_stops_fighting_and_walks_to_its_rest_point()
    {
        var (camp, npc) = Aisa();
        // The fight is set by hand, and the one-second run ends well before the first scan for
        // zombies at ten seconds.
        npc.inCombatWith = Camp.Zombie(camp.Scene, "Zombie", new Vector3(3f, 0f, 0f));
        camp.Ui.ActivateMe(npc);

        camp.Ui.BtnRestClicked();
        camp.Run(1f);

        Assert.False(npc.IsInCombat);
        Assert.Equal("RestAisa", npc.npcTarget?.Name);
        Assert.Equal("Walk", npc.State());
        Assert.Equal("00:00 Aisa: I will rest", camp.Line.Value);
    }

    [Fact]
    public void A_guard_stands_where_it_is_with_the_guard_icon_until_the_next_walking_order()
    {
        var (camp, npc) = Aisa();
        camp.Ui.ActivateMe(npc);
        camp.Ui.BtnWoodClicked();
        // Two seconds leave her on the way to the woods. Beside the free station the guard order
        // would not hold, because the station would take her to work.
        camp.Run(2f);
        var where = npc.Placement.Position;

        camp.Ui.ActivateMe(npc);
        camp.Ui.BtnGuardClicked();
        camp.Run(5f);

        Assert.True(npc.isGuard);
        Assert.Equal("Patrol", npc.State());
        Assert.Equal("guard", npc.Picture());
        Assert.True(npc.weapon!.IsActive);
        Assert.True(Vector3.Distance(where, npc.Placement.Position) < 0.3f);
        // Guarding stops the walk but does not clear the target.
        Assert.Equal("WoodT1", npc.npcTarget?.Name);
        Assert.Equal("00:00 Aisa: Eyes peeled", camp.Line.Value);

        camp.Ui.ActivateMe(npc);
        // There is no cooking station to go to, yet the order still ends the guard, puts the
        // weapon away and sets her walking.
        camp.Ui.BtnFoodClicked();
        camp.Run(1f);
        Assert.False(npc.isGuard);
        Assert.False(npc.weapon.IsActive);
        Assert.Equal("Walk", npc.State());
    }

    [Fact]
    public void Cancel_closes_the_panel_and_leaves_the_survivor_at_its_work_and_selected()
    {
        var (camp, npc) = Aisa();
        camp.Ui.ActivateMe(npc);
        camp.Ui.BtnWoodClicked();
        camp.Run(1f);

        camp.Ui.ActivateMe(npc);
        camp.Ui.BtnCancelClicked();
        camp.Run(1f);
        Assert.False(PanelShown(camp));
        Assert.Equal("WoodT1", npc.npcTarget?.Name);
        Assert.Equal("Walk", npc.State());

        // Still selected: an order without reopening the panel goes to the same survivor.
        camp.Ui.BtnVegetableClicked();
        // The click itself changes the target, so no time has to pass before the check.
        Assert.Equal("FarmT1", npc.npcTarget?.Name);
    }

    [Fact]
    public void The_card_shows_the_selected_survivor_while_the_order_panel_is_open()
    {
        var (camp, npc) = Aisa();
        camp.Ui.ActivateMe(npc);
        npc.npcValues.Stamina = 3;
        npc.npcValues.Hunger = 2;

        camp.Ui.RefreshCard();
        // The numbers are hit points, stamina and hunger; 5 is the untouched starting value for
        // hit points.
        Assert.Equal("Aisa 5/3/2", camp.Ui.txtCard!.Value);

        camp.Ui.BtnCancelClicked();
        // With the panel closed RefreshCard leaves the old text standing, so the new stamina must
        // not appear on the card.
        npc.npcValues.Stamina = -1;
        camp.Ui.RefreshCard();
        Assert.Equal("Aisa 5/3/2", camp.Ui.txtCard.Value);
    }
}
