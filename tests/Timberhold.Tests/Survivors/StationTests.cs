/*
 * Checks the rules of single stations in small camps built by hand. A camp is built and started,
 * and stock and survivor values are set after that. HandOver then gives a survivor to a station,
 * and Served also waits until the station lets the survivor go. Results are read from the static
 * CampValues and the survivor's own values, so the constructor resets the static state before each
 * case.
 */
using System.Numerics;
using static Timberhold.UB_Object_Manager;

namespace Timberhold.Tests.Survivors;

[Collection("Registry")]
public sealed class StationTests
{
    private static readonly Vector3 Here = new(0f, 0f, 0f);
    private static readonly Vector3 FarAway = new(40f, 0f, 0f);

    /// <summary>
    /// xUnit makes a new instance for every test and every data row, so no row sees the stock left
    /// by another.
    /// </summary>
    public StationTests() => ResetForProgramStart();

    /// <summary>Aisa stands at the station under test; the station sends her far away when done, so she says nothing more.</summary>
    private static Camp AtStation(Func<Scene, ActionArrived> station, bool returnFarAway = true) => new Camp().With(scene =>
    {
        var tested = station(scene);
        // The factory's own return object is replaced. The link is to the scene object, so the
        // Owner of the work component is assigned.
        if (returnFarAway) tested.returnObject = Camp.Work(scene, "Elsewhere", FarAway, WorkType.Wood, 100f).Owner;
        Camp.Survivor(scene, "Aisa", Here);
    });

    private static void HandOver(Camp camp, NewBehaviourScript npc, string station)
    {
        // The target is set directly, without a button. The survivor already stands at the
        // station, so one second is enough for it to take over.
        npc.SetNewTargetByWork(camp.Scene.FindObject(station)!);
        camp.RunUntil(() => npc.actionArrived is not null, 1f, "the station takes " + npc.Name);
    }

    private static void Served(Camp camp, NewBehaviourScript npc, string station, float maxSeconds = 5f)
    {
        // The hand-over must come first: actionArrived is also null before the station takes the
        // survivor, so the wait below would end at once.
        HandOver(camp, npc, station);
        camp.RunUntil(() => npc.actionArrived is null, maxSeconds, "the station lets " + npc.Name + " go");
    }

    /// <summary>
    /// A delivery adds one unit, but two for scrap. Food adds to the stock without a word, Arrow
    /// adds nothing to the starting 50, and Nothing only costs stamina. That last row starts at 0
    /// and ends at -1, which shows that a drop-off has no lower limit.
    /// </summary>
    [Theory]
    [InlineData(CampValue.Wood, 5, 1, 0, 0, 0, 0, "Aisa: Wood ready")]
    [InlineData(CampValue.Scrap, 5, 0, 2, 0, 0, 0, "Aisa: Scrap ready")]
    [InlineData(CampValue.Vegetable, 5, 0, 0, 1, 0, 0, "Aisa: Vegetables ready")]
    [InlineData(CampValue.Food, 5, 0, 0, 0, 1, 0, "")]
    [InlineData(CampValue.Potion, 5, 0, 0, 0, 0, 1, "Aisa: Syrup ready")]
    [InlineData(CampValue.Arrow, 5, 0, 0, 0, 0, 0, "")]
    [InlineData(CampValue.Nothing, 0, 0, 0, 0, 0, 0, "")]
    public void A_drop_off_delivers_its_own_kind_whatever_is_carried_and_costs_one_stamina_without_floor(
        CampValue kind, int stamina, int wood, int scrap, int vegetable, int food, int potion, string line)
    {
        var camp = AtStation(scene => Camp.PickDrop(scene, "Drop", Here, kind, ActionPickDrop.PickDrop.Drop, 1f)).Start();
        var npc = camp.Survivor("Aisa");
        // Vegetables are carried in every row, so a row that gains wood or scrap shows that the
        // station's kind decides, not the load.
        npc.carryObject = CampValue.Vegetable;
        npc.npcValues.Stamina = stamina;
        // Clears what was said during the start, so that the line read later comes from the
        // station.
        camp.ClearLine();

        Served(camp, npc, "Drop");

        var c = CampValues;
        Assert.Equal((wood, scrap, vegetable, food, potion, 50), (c.Wood, c.Scrap, c.Vegetable, c.Food, c.Potion, c.Arrow));
        Assert.Equal(stamina - 1, npc.npcValues.Stamina);
        Assert.Equal(CampValue.Nothing, npc.carryObject);
        Assert.Equal(line == "" ? "" : "00:00 " + line, camp.Line.Value);
    }

    /// <summary>
    /// With 3 wood in stock she leaves with one and 2 remain. With 0 she is still let go, but
    /// empty-handed, and the stock stays at 0 instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(CampValue.Wood, 3, CampValue.Wood, 2)]
    [InlineData(CampValue.Wood, 0, CampValue.Nothing, 0)]
    [InlineData(CampValue.Scrap, 1, CampValue.Scrap, 0)]
    [InlineData(CampValue.Vegetable, 0, CampValue.Nothing, 0)]
    [InlineData(CampValue.Potion, 2, CampValue.Potion, 1)]
    public void A_pick_up_hands_out_one_unit_when_the_camp_has_it(CampValue kind, int stock, CampValue carried, int left)
    {
        var camp = AtStation(scene => Camp.PickDrop(scene, "Pick", Here, kind, ActionPickDrop.PickDrop.Pick, 1f)).Start();
        var npc = camp.Survivor("Aisa");
        SetStock(kind, stock);

        Served(camp, npc, "Pick");

        Assert.Equal(carried, npc.carryObject);
        Assert.Equal(left, Stock(kind));
        // Picking up is free; only the drop-off at the other end of the loop costs stamina.
        Assert.Equal(5, npc.npcValues.Stamina);
    }

    /// <summary>
    /// With food, one meal goes from 2 to 1 and hunger jumps from 1 to 5. Without food, a hit point
    /// is lost (3 to 2) and hunger rises only from 1 to 2, so she must come back soon.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 1, "Eat", 1, 5, 5)]
    [InlineData(0, 3, 1, "Angry", 0, 2, 2)]
    public void The_eat_station_feeds_from_the_camp_or_costs_a_hit_point_and_buys_time(
        int food, int hp, int hunger, string animation, int foodLeft, int hpAfter, int hungerAfter)
    {
        var camp = AtStation(scene =>
        {
            // Eating is a pick-up of food with the Eat animation, not a station type of its own.
            var eat = Camp.PickDrop(scene, "KitchenT1", Here, CampValue.Food, ActionPickDrop.PickDrop.Pick, 2f, ActionArrived.AnimationName.Eat);
            return eat;
        }).Start();
        var npc = camp.Survivor("Aisa");
        CampValues.Food = food;
        npc.npcValues.Hp = hp;
        npc.npcValues.Hunger = hunger;
        camp.ClearLine();

        // Only handed over, not served, because the animation and the line have to be read while
        // she is still at the station.
        HandOver(camp, npc, "KitchenT1");
        Assert.Equal(animation, npc.State());
        // The wording is left open: any question from Aisa will do.
        if (food == 0) Assert.Matches("^00:00 Aisa: .+\\?", camp.Line.Value);
        else Assert.Equal("", camp.Line.Value);
        camp.RunUntil(() => npc.actionArrived is null, 3f, "the meal is over");

        Assert.Equal((foodLeft, hpAfter, hungerAfter), (CampValues.Food, npc.npcValues.Hp, npc.npcValues.Hunger));
    }

    /// <summary>
    /// Hunger 2 counts as starving and 3 as fed. A starving survivor keeps 3 hit points but goes
    /// from 1 to 0, without regaining stamina or saying a word. A fed one gains a hit point, 1 to
    /// 2, up to a limit of 5. Survivors who live through the rest get their stamina back to 5,
    /// whatever it was.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 0, 1, "")]
    [InlineData(2, 3, 1, 3, 5, "00:00 Aisa: I'm rested and ready to work")]
    [InlineData(3, 5, 0, 5, 5, "00:00 Aisa: I'm rested and ready to work")]
    [InlineData(3, 1, 2, 2, 5, "00:00 Aisa: I'm rested and ready to work")]
    [InlineData(5, 4, 1, 5, 5, "00:00 Aisa: I'm rested and ready to work")]
    public void A_rest_restores_stamina_heals_the_fed_and_finishes_the_starving_on_their_last_hit_point(
        int hunger, int hp, int stamina, int hpAfter, int staminaAfter, string line)
    {
        var camp = AtStation(scene => Camp.Work(scene, "Bed", Here, WorkType.Rest, 2f, ActionArrived.AnimationName.Rest)).Start();
        var npc = camp.Survivor("Aisa");
        npc.npcValues.Hunger = hunger;
        npc.npcValues.Hp = hp;
        npc.npcValues.Stamina = stamina;
        camp.ClearLine();

        HandOver(camp, npc, "Bed");
        Assert.Equal("Rest", npc.State());
        camp.RunUntil(() => npc.actionArrived is null, 3f, "the rest is over");

        Assert.Equal((hpAfter, staminaAfter), (npc.npcValues.Hp, npc.npcValues.Stamina));
        Assert.Equal(line, camp.Line.Value);
        // The rest station keeps the mark of whoever rested there.
        Assert.Same(npc.Owner, camp.Station("Bed").busyObject);
    }

    /// <summary>
    /// One load makes five arrows (50 to 55) or one meal, and wood serves for a meal as well as
    /// vegetables do. Stamina drops by one, 3 to 2, but stays at 1 when it is already there, unlike
    /// at a drop-off.
    /// </summary>
    [Theory]
    [InlineData(WorkType.Arrow, CampValue.Wood, 3, 55, 0, 2, "00:00 Aisa: Arrows are ready")]
    [InlineData(WorkType.Arrow, CampValue.Wood, 1, 55, 0, 1, "00:00 Aisa: Arrows are ready")]
    [InlineData(WorkType.Food, CampValue.Vegetable, 1, 50, 1, 1, "00:00 Aisa: Food is ready")]
    [InlineData(WorkType.Food, CampValue.Wood, 4, 50, 1, 3, "00:00 Aisa: Food is ready")]
    public void Production_turns_whatever_is_carried_into_its_goods_and_never_tires_below_one(
        WorkType type, CampValue carried, int stamina, int arrows, int food, int staminaAfter, string line)
    {
        var camp = AtStation(scene => Camp.Work(scene, "Bench", Here, type, 1f, ActionArrived.AnimationName.Arrow)).Start();
        var npc = camp.Survivor("Aisa");
        npc.carryObject = carried;
        npc.npcValues.Stamina = stamina;

        HandOver(camp, npc, "Bench");
        Assert.Equal("Arrow", npc.State());
        // The spoken line marks the end of the batch, so stock and stamina are read right then and
        // not after the survivor has moved on.
        camp.RunUntil(() => camp.Line.Value == line, 2f, "the batch is ready");

        Assert.Equal((arrows, food, staminaAfter), (CampValues.Arrow, CampValues.Food, npc.npcValues.Stamina));
        Assert.Equal(CampValue.Nothing, npc.carryObject);
    }

    [Theory]
    [InlineData(WorkType.Arrow)]
    [InlineData(WorkType.Food)]
    public void An_empty_handed_survivor_waits_at_production_until_raw_material_is_in_stock_then_fetches_it(WorkType type)
    {
        var camp = new Camp().With(scene =>
        {
            var bench = Camp.Work(scene, "Bench", Here, type, 1f);
            // The crate holds wood in both rows. The bench sends her to its return object whatever
            // that hands out, so the kitchen row needs no crate of its own.
            bench.returnObject = Camp.PickDrop(scene, "Crate", new Vector3(0f, 0f, 5f), CampValue.Wood, ActionPickDrop.PickDrop.Pick, 1f).Owner;
            Camp.Survivor(scene, "Aisa", Here);
        }).Start();
        var npc = camp.Survivor("Aisa");

        HandOver(camp, npc, "Bench");
        // Ten seconds is far beyond the bench's one second of work, so an empty-handed batch would
        // show. She keeps the bench occupied while she waits.
        camp.Run(10f);
        Assert.Equal("Idle", npc.State());
        Assert.Same(npc.Owner, camp.Station("Bench").busyObject);

        // Only the material this bench needs is stocked, and a single unit must be enough to send
        // her off.
        if (type == WorkType.Arrow) CampValues.Wood = 1;
        else CampValues.Vegetable = 1;
        camp.Game.Tick(TestGame.FrameTime);

        Assert.Null(camp.Station("Bench").busyObject);
        Assert.Null(npc.actionArrived);
        Assert.Same(camp.Scene.FindObject("Crate"), npc.npcTarget);
        // The bench is remembered as her last target, which is where she goes when a station has
        // no return object.
        Assert.Same(camp.Scene.FindObject("Bench"), npc.npcLastTarget);
    }

    /// <summary>
    /// The first column is the message shown on failure. The icon "rest" is the one she starts
    /// with: a return object leaves it alone, while going back to the last work station changes it
    /// to that station's.
    /// </summary>
    public static TheoryData<string, string?, string?, string> ReturnCases => new()
    {
        // because, return object, last work station, expected icon picture
        { "to its return object, keeping the icon", "Drop", null, "rest" },
        { "to its last work station, with that station's icon", null, "FarmT1", "vegetable" },
        { "nowhere", null, null, "rest" },
    };

    [Theory]
    [MemberData(nameof(ReturnCases))]
    public void A_station_sends_its_survivor_to_its_return_object_else_to_its_last_work_else_nowhere(
        string because, string? returnObject, string? lastWork, string picture)
    {
        var camp = new Camp().With(scene =>
        {
            var drop = Camp.PickDrop(scene, "Drop", new Vector3(30f, 0f, 0f), CampValue.Wood, ActionPickDrop.PickDrop.Drop, 1f);
            Camp.Work(scene, "FarmT1", new Vector3(-30f, 0f, 0f), WorkType.Vegetable, 1f);
            // A pick-up never makes itself the survivor's last work station.
            var crate = Camp.PickDrop(scene, "Crate", Here, CampValue.Wood, ActionPickDrop.PickDrop.Pick, 1f);
            if (returnObject is not null) crate.returnObject = drop.Owner;
            Camp.Survivor(scene, "Aisa", Here);
        }).Start();
        var npc = camp.Survivor("Aisa");
        // Set by hand, because in this camp she has not worked anywhere before.
        if (lastWork is not null) npc.npcLastTarget = camp.Scene.FindObject(lastWork);
        camp.ClearLine();

        Served(camp, npc, "Crate");
        // A moment more lets her start walking, or say that she has nothing to do.
        camp.Run(0.2f);

        // The same order of choice as the station's: return object first, then last work, then
        // nothing.
        var expected = returnObject ?? lastWork;
        Assert.True(expected is null ? npc.npcTarget is null : npc.npcTarget?.Name == expected, because);
        Assert.Equal(picture, npc.Picture());
        Assert.Equal(expected is null ? "Idle" : "Walk", npc.State());
        Assert.Equal(expected is null ? "00:00 Aisa: I don't know what to do..." : "", camp.Line.Value);
    }

    [Fact]
    public void A_rest_station_serves_only_its_last_guest_and_a_second_survivor_waits_beside_it()
    {
        var camp = new Camp().With(scene =>
        {
            Camp.Work(scene, "Bed", Here, WorkType.Rest, 1f, ActionArrived.AnimationName.Rest);
            Camp.Survivor(scene, "Aisa", Here);
            Camp.Survivor(scene, "Bob", new Vector3(0f, 0f, 5f));
        }).Start();
        var aisa = camp.Survivor("Aisa");
        var bob = camp.Survivor("Bob");
        // The bed has no return object, so Aisa leaves for her last target. Pointing that at her
        // own rest place gets her out of Bob's way.
        aisa.npcLastTarget = camp.Scene.FindObject("RestAisa");
        Served(camp, aisa, "Bed");

        bob.SetNewTargetByWork(camp.Scene.FindObject("Bed")!);
        bob.Move();
        // The bed is empty all this time, but it still carries Aisa's mark, and that alone keeps
        // Bob out.
        camp.Run(30f);

        Assert.Same(aisa.Owner, camp.Station("Bed").busyObject);
        Assert.Null(bob.actionArrived);
        Assert.Equal("Idle", bob.State());
        // Bob must stand clear of the bed but stay near it: neither on top of it nor wandering
        // off.
        Assert.InRange(Vector3.Distance(bob.Placement.Position, Here), 2f, 10f);
    }

    [Fact]
    public void Of_two_survivors_arriving_in_the_same_step_the_first_handled_takes_the_station_and_the_other_stands_by()
    {
        var camp = new Camp().With(scene =>
        {
            Camp.Work(scene, "WoodT1", Here, WorkType.Wood, 5f);
            Camp.Survivor(scene, "Aisa", Here);
            Camp.Survivor(scene, "Bob", Here);
        }).Start();
        var (aisa, bob) = (camp.Survivor("Aisa"), camp.Survivor("Bob"));

        // Both targets are set before a single tick, so both survivors arrive in the same step.
        // Aisa was added to the scene first.
        aisa.SetNewTargetByWork(camp.Scene.FindObject("WoodT1")!);
        bob.SetNewTargetByWork(camp.Scene.FindObject("WoodT1")!);
        camp.Game.Tick(TestGame.FrameTime);

        Assert.Same(aisa.Owner, camp.Station("WoodT1").busyObject);
        Assert.Equal(("Wood", "Idle"), (aisa.State(), bob.State()));
        Assert.Null(bob.actionArrived);
    }

    [Fact]
    public void Interrupting_a_survivor_frees_the_station_and_stops_its_work()
    {
        var camp = AtStation(scene => Camp.Work(scene, "WoodT1", Here, WorkType.Wood, 4f)).Start();
        var npc = camp.Survivor("Aisa");
        HandOver(camp, npc, "WoodT1");
        // Half of the four seconds of work, so the interruption falls in the middle of it.
        camp.Run(2f);

        npc.InterruptActionArrived();
        // She still stands on the station; without a target she is not on her way to it again.
        npc.npcTarget = null;
        // Longer than the two seconds of work that were left, so wood would be in her hands if the
        // work had gone on.
        camp.Run(5f);

        Assert.Null(camp.Station("WoodT1").busyObject);
        Assert.Null(npc.actionArrived);
        Assert.Equal(CampValue.Nothing, npc.carryObject);
        // Interrupting does not touch the animation: the last one stays until something else sets
        // a new state.
        Assert.Equal("Wood", npc.State());
    }

    /// <summary>
    /// With 5 arrows the station lets her go and she is already walking to WoodT1 after five
    /// seconds. With 0 she stays until the stock is raised.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(0, true)]
    public void A_panic_station_holds_its_survivor_until_the_camp_has_an_arrow_then_sends_it_back_to_work(int arrows, bool held)
    {
        var camp = new Camp().With(scene =>
        {
            Camp.Work(scene, "WoodT1", FarAway, WorkType.Wood, 1f);
            Camp.Survivor(scene, "Aisa", Here);
        }).Start();
        var npc = camp.Survivor("Aisa");
        // The place she is sent back to. Without it the panic station would have no work to send
        // her to.
        npc.npcLastTarget = camp.Scene.FindObject("WoodT1");
        // She is put right on her shelter, so no walking time enters the test.
        npc.Owner.Placement.Position = npc.panicPoint.Placement.Position;
        CampValues.Arrow = arrows;

        npc.SetNewTargetByWork(npc.panicPoint.Owner);
        camp.Run(5f);
        Assert.Equal(held, npc.actionArrived is not null);
        Assert.Equal(held ? "PanicAisa" : "WoodT1", npc.npcTarget?.Name);
        Assert.Equal(held ? "Panic" : "Walk", npc.State());

        // One arrow is enough to free the held survivor. In the other row she has already left,
        // and the change makes no difference.
        CampValues.Arrow = 1;
        camp.Run(0.2f);
        Assert.Null(npc.actionArrived);
        // Unlike a rest station, the shelter drops its mark when its guest leaves.
        Assert.Null(npc.panicPoint.busyObject);
        Assert.Equal("WoodT1", npc.npcTarget?.Name);
        Assert.Equal("wood", npc.Picture());
    }

    /// <summary>
    /// Sets only the four kinds the pick-up test uses; another kind is ignored without an error.
    /// </summary>
    private static void SetStock(CampValue kind, int value)
    {
        var c = CampValues;
        switch (kind)
        {
            case CampValue.Wood: c.Wood = value; break;
            case CampValue.Scrap: c.Scrap = value; break;
            case CampValue.Vegetable: c.Vegetable = value; break;
            case CampValue.Potion: c.Potion = value; break;
        }
    }

    /// <summary>
    /// The reading side of SetStock, with 0 for a kind it does not cover.
    /// </summary>
    private static int Stock(CampValue kind) => kind switch
    {
        CampValue.Wood => CampValues.Wood,
        CampValue.Scrap => CampValues.Scrap,
        CampValue.Vegetable => CampValues.Vegetable,
        CampValue.Potion => CampValues.Potion,
        _ => 0,
    };
}
