/*
 * Drives one survivor, Aisa, through small camps to pin down when she eats, rests, delivers,
 * arrives or gives up. Each test starts from reset static state, builds the camp through Aisa(),
 * sets needs or load directly on the behaviour, gives an order and runs frames until the outcome
 * can be read from her target, the message line or the animator. Small recorder behaviours sample
 * her agent inside the physics step, where a check between frames could miss a change. They depend
 * on creation order: what is made before the survivor steps before her, what is made after steps
 * after her.
 */
using System.Numerics;
using static Timberhold.UB_Object_Manager;

namespace Timberhold.Tests.Survivors;

/// <summary>The survivor's own decisions: needs, walking, arrival and the stuck rule.</summary>
[Collection("Registry")]
public sealed class SurvivorTests
{
    private static readonly Vector3 Here = Vector3.Zero;

    public SurvivorTests() => ResetForProgramStart();

    /// <summary>Aisa at the campfire; the wood station 8 units north, the drop-off 4, the eat station 8 west.</summary>
    private static Camp Aisa(Action<Scene>? more = null) => new Camp().With(scene =>
    {
        // The drop-off lies on the straight line from the survivor to the wood station, and the
        // two name each other as returnObject.
        var wood = Camp.Work(scene, "WoodT1", new Vector3(0f, 0f, 8f), WorkType.Wood, 3f);
        var drop = Camp.PickDrop(scene, "WoodDrop", new Vector3(0f, 0f, 4f), CampValue.Wood, ActionPickDrop.PickDrop.Drop, 1f);
        drop.returnObject = wood.Owner;
        wood.returnObject = drop.Owner;
        Camp.PickDrop(scene, "KitchenT1", new Vector3(-8f, 0f, 0f), CampValue.Food, ActionPickDrop.PickDrop.Pick, 2f, ActionArrived.AnimationName.Eat);
        // The extra pieces are built before the survivor, so their physics steps run ahead of
        // hers; the crawl case needs this.
        more?.Invoke(scene);
        Camp.Survivor(scene, "Aisa", Here);
    }).Start(new TopRandom());

    /// <summary>
    /// Gives an order in two steps: the target is chosen first, then Move sets her walking to it.
    /// </summary>
    private static void Order(Camp camp, NewBehaviourScript npc, string station)
    {
        npc.SetNewTargetByWork(camp.Scene.FindObject(station)!);
        npc.Move();
    }

    /// <summary>
    /// A drop falls due every 120 seconds: 125 seconds hold one, so 5 becomes 4, and 250 hold two,
    /// so 3 becomes 1. Starting at 1 shows the floor, and the last two rows show that a stopped
    /// clock or a dead survivor keeps the 5.
    /// </summary>
    [Theory]
    [InlineData(true, false, 5, 125f, 4)]
    [InlineData(true, false, 3, 250f, 1)]
    [InlineData(true, false, 1, 250f, 1)]
    [InlineData(false, false, 5, 250f, 5)]
    [InlineData(true, true, 5, 250f, 5)]
    public void Hunger_drops_by_one_every_two_minutes_of_running_clock_never_below_one(bool clockRuns, bool dead, int hunger, float seconds, int expected)
    {
        var camp = Aisa();
        var npc = camp.Survivor("Aisa");
        // This has to come after Aisa(), because starting the camp switches the clock on.
        IsTimerRunning = clockRuns;
        npc.IsDead = dead;
        npc.npcValues.Hunger = hunger;

        camp.Run(seconds);

        Assert.Equal(expected, npc.npcValues.Hunger);
    }

    [Fact]
    public void A_hungry_survivor_walks_on_and_turns_to_eat_only_when_a_station_serves_it()
    {
        var camp = Aisa();
        var npc = camp.Survivor("Aisa");
        npc.npcValues.Hunger = 1;

        Order(camp, npc, "WoodT1");
        // Three seconds in she is still on her way to the wood, so hunger alone has not turned her
        // round.
        camp.Run(3f);
        Assert.Equal("WoodT1", npc.npcTarget?.Name);
        Assert.Equal("Walk", npc.State());

        camp.RunUntil(() => npc.npcTarget?.Name == "KitchenT1", 10f, "Aisa turns to eat");
        Assert.Equal("00:00 Aisa: I'm hungry, going to eat", camp.Line.Value);
        // The station she turned away from must not be left claimed, or it would stay busy with
        // nobody there.
        Assert.Null(camp.Station("WoodT1").busyObject);
        // The icon takes up a new code in its own frame, so one more frame passes before the
        // picture is read.
        camp.Game.Tick(TestGame.FrameTime);
        Assert.Equal("eat", npc.Picture());
    }

    [Theory]
    [InlineData(WorkType.Arrow, CampValue.Wood, 50)]
    [InlineData(WorkType.Panic, CampValue.Nothing, 0)]
    public void Hunger_waits_while_the_survivor_carries_something_or_hides_in_panic(WorkType type, CampValue carried, int arrows)
    {
        var animation = type == WorkType.Panic ? ActionArrived.AnimationName.Panic : ActionArrived.AnimationName.Arrow;
        // The post stands where the survivor does, so she is served well within the one second
        // run, and its 3 seconds of work are not over by then.
        var camp = Aisa(scene => Camp.Work(scene, "Post", Here, type, 3f, animation));
        var npc = camp.Survivor("Aisa");
        npc.npcValues.Hunger = 1;
        npc.carryObject = carried;
        CampValues.Arrow = arrows;

        Order(camp, npc, "Post");
        camp.Run(1f);

        // With hunger at 1 and a kitchen in the camp, an unchanged target shows that the load or
        // the panic held the meal back.
        Assert.Equal("Post", npc.npcTarget?.Name);
        Assert.NotNull(npc.actionArrived);
    }

    [Fact]
    public void A_wounded_survivor_is_sent_to_rest_once_and_is_not_sent_to_eat_on_the_way_or_at_rest()
    {
        var camp = Aisa();
        var npc = camp.Survivor("Aisa");
        // Both needs are at 1 together, so the test also shows that rest wins over food.
        npc.npcValues.Hp = 1;
        npc.npcValues.Hunger = 1;

        Order(camp, npc, "WoodT1");
        camp.Game.Tick(TestGame.FrameTime);
        Assert.Equal("00:00 Aisa: I have to rest", camp.Line.Value);
        Assert.Equal("RestAisa", npc.npcTarget?.Name);

        // Emptying the line makes a repeated message visible: had she been sent to rest again, or
        // to eat, the line would no longer be empty.
        camp.ClearLine();
        camp.RunUntil(() => npc.actionArrived is not null, 10f, "Aisa lies down");
        // Resting takes 3 seconds at this spot, so after one she is still lying down.
        camp.Run(1f);
        Assert.Equal("", camp.Line.Value);
        Assert.Equal("RestAisa", npc.npcTarget?.Name);
        Assert.Equal("Rest", npc.State());
    }

    [Fact]
    public void A_tired_survivor_carrying_wood_delivers_it_first_and_then_goes_to_rest()
    {
        var camp = Aisa();
        var npc = camp.Survivor("Aisa");
        npc.npcValues.Stamina = 1;
        npc.carryObject = CampValue.Wood;

        Order(camp, npc, "WoodDrop");
        // The wait ends as soon as the target is no longer the drop-off; the next frame gives her
        // time to decide on rest and say so.
        camp.RunUntil(() => npc.npcTarget?.Name != "WoodDrop", 10f, "Aisa delivers");
        camp.Game.Tick(TestGame.FrameTime);

        Assert.Equal(1, CampValues.Wood);
        // The delivery itself costs the last point of stamina, taking it from 1 to 0.
        Assert.Equal(0, npc.npcValues.Stamina);
        Assert.Equal("RestAisa", npc.npcTarget?.Name);
        Assert.Equal("00:00 Aisa: I'm so tired, going to rest", camp.Line.Value);
    }

    [Fact]
    public void A_load_that_changes_straight_to_another_shows_both_props_until_the_hands_are_empty()
    {
        var camp = Aisa();
        var npc = camp.Survivor("Aisa");
        // Reads the props in the order branch, vegetable, scrap.
        bool[] Shown() => [npc.branch!.IsActive, npc.vegetable!.IsActive, npc.scrap!.IsActive];

        npc.carryObject = CampValue.Vegetable;
        camp.Game.Tick(TestGame.FrameTime);
        Assert.Equal([false, true, false], Shown());
        // Wood brings out the branch but does not put the vegetable away; only empty hands clear
        // the props.
        npc.carryObject = CampValue.Wood;
        camp.Game.Tick(TestGame.FrameTime);
        Assert.Equal([true, true, false], Shown());
        // A potion has no prop among the three, so what was showing stays.
        npc.carryObject = CampValue.Potion;
        camp.Game.Tick(TestGame.FrameTime);
        Assert.Equal([true, true, false], Shown());
        npc.carryObject = CampValue.Nothing;
        camp.Game.Tick(TestGame.FrameTime);
        Assert.Equal([false, false, false], Shown());
    }

    [Fact]
    public void A_survivor_without_a_target_neither_shoots_nor_panics_nor_rests_nor_eats()
    {
        // The zombie is put 7 units off so that there is something to shoot at, and all three
        // needs are set to 1 below, so only the missing target holds her back.
        var camp = Aisa(scene => Camp.Zombie(scene, "Zombie", new Vector3(7f, 0f, 0f)));
        var npc = camp.Survivor("Aisa");
        (npc.npcValues.Hp, npc.npcValues.Stamina, npc.npcValues.Hunger) = (1, 1, 1);
        camp.ClearLine();

        camp.Run(25f);

        Assert.Null(npc.npcTarget);
        Assert.False(npc.IsInCombat);
        // 50 is the stock the camp starts with, so not one arrow was shot.
        Assert.Equal(50, CampValues.Arrow);
        Assert.Equal("", camp.Line.Value);
    }

    /// <summary>Notes, in each physics step after the survivor's own, how fast it went, how far it was and whether it was served.</summary>
    private sealed class StepRecorder : Behaviour
    {
        public NewBehaviourScript? Npc;
        public readonly List<(float SpeedSquared, float Distance, bool Served)> Steps = new();

        protected internal override void OnPhysicsStep()
        {
            // Steps without a target are left out, since there is no distance to measure.
            if (Npc?.npcTarget is not { } target) return;
            var agent = Npc.Owner.Find<NavigationAgent>()!;
            Steps.Add((agent.Velocity.LengthSquared(), Vector3.Distance(agent.NextPosition, target.Placement.Position), Npc.actionArrived is not null));
        }
    }

    [Fact]
    public void A_survivor_walking_within_reach_is_handed_over_only_in_the_first_step_it_stands_still()
    {
        var camp = Aisa();
        var npc = camp.Survivor("Aisa");
        // Made after the survivor, so it runs after the survivor's step.
        var recorder = camp.Scene.CreateObject("Recorder").Add(new StepRecorder { Npc = npc });
        // The recorder was made after the camp had started, so it gets a frame to become active
        // before the order.
        camp.Game.Tick(TestGame.FrameTime);

        Order(camp, npc, "WoodDrop");
        camp.RunUntil(() => npc.actionArrived is not null, 10f, "Aisa arrives");

        var steps = recorder.Steps;
        var handOver = steps.FindIndex(step => step.Served);
        // The limit is on the squared speed: 0.1 means about 0.32 units a second.
        Assert.True(steps[handOver].SpeedSquared < 0.1f);
        var walkingWithinReach = steps.Take(handOver).Where(step => step.Distance <= 2f).ToList();
        // Without this the check below would pass on an empty list and prove nothing.
        Assert.NotEmpty(walkingWithinReach);
        Assert.All(walkingWithinReach, step => Assert.True(step.SpeedSquared >= 0.1f));
    }

    /// <summary>Walls close around a spot, so a survivor standing there cannot walk anywhere.</summary>
    private static void Pen(Scene scene, Vector3 centre)
    {
        // Each wall is 0.4 thick and centred 1.2 out, so its inner face is 1 unit from the centre
        // and a 2 by 2 square stays free. The length of 3 reaches 1.5 each way, which closes the
        // corners.
        foreach (var (offset, size) in new[]
        {
            (new Vector3(1.2f, 0f, 0f), new Vector3(0.4f, 2f, 3f)),
            (new Vector3(-1.2f, 0f, 0f), new Vector3(0.4f, 2f, 3f)),
            (new Vector3(0f, 0f, 1.2f), new Vector3(3f, 2f, 0.4f)),
            (new Vector3(0f, 0f, -1.2f), new Vector3(3f, 2f, 0.4f)),
        })
        {
            var wall = scene.CreateObject("Wall");
            wall.Placement.Position = centre + offset;
            wall.Add(new BoxCollider { Size = size, Centre = new Vector3(0f, 1f, 0f), IsStatic = true });
        }
    }

    /// <summary>Holds the agent at a crawl just before the survivor looks at it: never still enough to move on, never stopped.</summary>
    private sealed class Crawl : Behaviour
    {
        /// <summary>
        /// Stays null while the scene is built, because the survivor and her agent are made later;
        /// the test fills it in after the start.
        /// </summary>
        public NavigationAgent? Agent;

        protected internal override void OnPhysicsStep()
        {
            // 0.2 is not zero, so a count of steps at zero speed starts over each time.
            if (Agent is not null) Agent.Velocity = new Vector3(0.2f, 0f, 0f);
        }
    }

    /// <summary>Counts, after the survivor's step, the steps in a row it has stood at zero speed; notes the count when it feels sick.</summary>
    private sealed class SickCounter : Behaviour
    {
        public Camp? Camp;
        public NavigationAgent? Agent;
        /// <summary>
        /// The test sets this back to zero when it gives the order.
        /// </summary>
        public int StillSteps;
        public int SickAt;

        protected internal override void OnPhysicsStep()
        {
            StillSteps = Agent!.Velocity == Vector3.Zero ? StillSteps + 1 : 0;
            // Zero means not yet noted, so only the first sighting is kept and later steps cannot
            // overwrite it.
            if (SickAt == 0 && Camp!.Line.Value.EndsWith("I feel sick", StringComparison.Ordinal)) SickAt = StillSteps;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_survivor_that_cannot_move_gives_up_at_the_51st_still_step_and_one_that_crawls_never_does(bool crawling)
    {
        Crawl? crawl = null;
        var camp = Aisa(scene =>
        {
            Pen(scene, Here);
            // Made here, ahead of the survivor, so that the speed is already set when her step
            // reads it.
            if (crawling) crawl = scene.CreateObject("Crawl").Add<Crawl>();
        });
        var npc = camp.Survivor("Aisa");
        if (crawl is not null) crawl.Agent = npc.Owner.Find<NavigationAgent>();
        var counter = camp.Scene.CreateObject("Counter").Add(new SickCounter { Camp = camp, Agent = npc.Owner.Find<NavigationAgent>() });
        camp.Game.Tick(TestGame.FrameTime);
        camp.ClearLine();

        Order(camp, npc, "WoodT1");
        // She also stood still before the order, and those steps must not count.
        counter.StillSteps = 0;
        // Long enough for more than the 51 physics steps the rule needs.
        camp.Run(3f);

        if (crawling)
        {
            Assert.Equal(0, counter.SickAt);
            Assert.Equal("WoodT1", npc.npcTarget?.Name);
        }
        else
        {
            // The counter steps after the survivor, so the step in which she gives up is itself
            // counted: 50 still steps pass and the 51st brings the message.
            Assert.Equal(51, counter.SickAt);
            Assert.Equal("RestAisa", npc.npcTarget?.Name);
        }
    }
}
