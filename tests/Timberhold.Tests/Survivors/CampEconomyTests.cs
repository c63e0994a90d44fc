/*
 * Plays the built camp scene with a fixed seed and checks stock, speech, icons and survivors'
 * states over simulated time. The constructor starts a horde and clears its zombies, so a test
 * begins in a running camp without enemies. Tests then give orders by button, let RunUntil step
 * the game until a condition holds, and read the outcome from CampValues and the survivors' own
 * values. Stock and station lists are static in UB_Object_Manager, so the tests share the
 * "Registry" collection, which xUnit does not run in parallel with itself.
 */
using System.Numerics;
using Timberhold.Scenes;
using static Timberhold.UB_Object_Manager;

namespace Timberhold.Tests.Survivors;

/// <summary>
/// The camp scene as built for play: its stations and loops, and survivors given orders through the
/// buttons a player taps. Zombies are kept out unless a test lets one in.
/// </summary>
[Collection("Registry")]
public sealed class CampEconomyTests
{
    /// <summary>
    /// The order matters: position plus one gives the number of the survivor's panic station, so
    /// Tina, the sixth, hides at PanicT6. The restart test also compares this order with
    /// GetNPCList.
    /// </summary>
    private static readonly string[] Survivors = ["Aisa", "Bob", "Joe", "Kumiko", "Mona", "Tina"];

    private readonly Game game;

    public CampEconomyTests()
    {
        game = CampHarness.Create(seed: 5);
        game.StartHorde();
        // The horde's zombies are made and the first is out: take them all off the field.
        foreach (var zombie in UB_Object_Manager.Zombies.ToArray()) zombie.Owner.Root.SetActive(false);
        // The list and the pool are both emptied, so code reading either finds no zombie left from
        // the start.
        UB_Object_Manager.Zombies.Clear();
        ZombiePool.Clear();
    }

    private void Click(string button) => game.ClickAndTick(button);

    private void Order(string survivor, string order) => game.Order(survivor, order);

    /// <summary>
    /// Looks the survivor up in the current scene on every call, so it also works after a restart.
    /// A wrong name fails with a null reference.
    /// </summary>
    private NewBehaviourScript Npc(string name) => game.Scene.FindObject(name)!.Find<NewBehaviourScript>()!;

    private SceneObject Station(string name) => game.Scene.FindObject(name)!;

    private string Line => game.Scene.FindObject("txtDisplay")!.Find<Text>()!.Value;

    /// <summary>
    /// The wait itself is asserted, so a condition that is not met in time fails here and names
    /// what was missing.
    /// </summary>
    private void RunUntil(Func<bool> condition, float seconds, string what) =>
        Assert.True(game.RunUntil(condition, seconds), "Timed out waiting until " + what);

    [Fact]
    public void Every_station_stands_on_reachable_ground_four_to_twelve_units_from_the_campfire_with_its_loop()
    {
        game.Tick(TestGame.FrameTime);
        var grid = game.Scene.System<NavigationSystem>().GridFor(0.35f);
        // The region of the campfire's cell is the yardstick: a station counts as reachable when
        // its own cell lies in the same region.
        var campfire = grid.RegionOf(grid.CellAt(Vector3.Zero));
        var stations = game.Scene.FindAll<ActionArrived>().ToList();
        // The sum is 25 and covers every ActionArrived found in the scene, so a station added to
        // the camp needs this sum changed too.
        Assert.Equal(6 + 4 + 2 + 1 + 6 + 6, stations.Count);
        foreach (var station in stations)
        {
            var at = station.Placement.Position;
            // Height is left out: a station at X 3 and Z 4 is 5 units away, whatever its Y.
            Assert.InRange(new Vector2(at.X, at.Z).Length(), 4f, 12f);
            Assert.True(grid.RegionOf(grid.CellAt(at)) == campfire, station.Name + " cannot be reached from the campfire");
        }

        // Each row gives a work station, the crate its returnObject must name, the goods and the
        // direction. The first four gather and drop off; the last two pick up raw material.
        foreach (var (work, crate, kind, pickDrop) in new[]
        {
            ("WoodT1", "WoodDrop", CampValue.Wood, ActionPickDrop.PickDrop.Drop),
            ("FarmT1", "VegetableDrop", CampValue.Vegetable, ActionPickDrop.PickDrop.Drop),
            ("ScrapT1", "ScrapDrop", CampValue.Scrap, ActionPickDrop.PickDrop.Drop),
            ("PotionT1", "PotionDrop", CampValue.Potion, ActionPickDrop.PickDrop.Drop),
            ("FenceT1", "WoodPick", CampValue.Wood, ActionPickDrop.PickDrop.Pick),
            ("KitchenT3", "VegetablePick", CampValue.Vegetable, ActionPickDrop.PickDrop.Pick),
        })
        {
            var station = Station(work).Find<ActionWork>()!;
            var loop = station.returnObject!.Find<ActionPickDrop>()!;
            Assert.Equal((crate, kind, pickDrop), (loop.Name, loop.campValuetype, loop.pickDrop));
            // The crate must point back to the station. Without this second link a survivor would
            // make the trip one way and not return to work.
            Assert.Same(station.Owner, loop.returnObject);
            Assert.Contains(station, WorkList);
        }
        Assert.Equal("KitchenT1", FoodTarget!.Name);
        for (var i = 0; i < Survivors.Length; i++)
        {
            Assert.Equal("Rest" + Survivors[i], Npc(Survivors[i]).restPoint.Name);
            Assert.Equal("PanicT" + (i + 1), Npc(Survivors[i]).panicPoint.Name);
            Assert.Equal("Panic", Npc(Survivors[i]).panicPoint.WorkName);
            Assert.Equal("Rest", Npc(Survivors[i]).restPoint.WorkName);
        }
    }

    [Fact]
    public void Play_again_leaves_the_station_lists_holding_only_the_new_camp()
    {
        // The end is called directly, so no survivor has to be beaten first.
        UB_Object_Manager.MyUI!.EndGame("Aisa");
        game.Tick(TestGame.FrameTime);
        Click("btnPlayAgain");
        game.Run(0.2f);

        // Were the old camp's stations still registered, these counts would be higher than one
        // camp's 12 and 6.
        Assert.Equal(12, WorkList.Count);
        Assert.Equal(6, RestTargets.Count);
        Assert.All(WorkList.Concat(RestTargets), station => Assert.Same(game.Scene, station.Scene));
        Assert.Same(game.Scene, FoodTarget!.Scene);
        Assert.Equal(Survivors, GetNPCList()!.Select(slot => slot!.Name));
        Assert.All(GetNPCList()!, slot => Assert.Same(game.Scene, slot!.Scene));
    }

    [Fact]
    public void A_wood_order_fills_the_woodpile_through_the_gathering_loop_while_the_icon_shows_wood()
    {
        var aisa = Npc("Aisa");
        Order("Aisa", "btnWood");
        Assert.Contains(" Aisa: I'll", Line);

        var sawBranch = false;
        var pictures = new HashSet<string>();
        // The condition doubles as a probe: it notes the branch and the icon each time it is
        // checked, before it answers whether the wood is in.
        RunUntil(() =>
        {
            sawBranch |= aisa.branch!.IsActive;
            pictures.Add(aisa.Picture());
            return CampValues.Wood >= 3;
        }, 90f, "three logs are in");

        Assert.True(sawBranch);
        // A set with one member shows that the icon did not change at any check, on the way out or
        // back.
        Assert.Equal(new[] { "Wood" }, pictures);
        Assert.EndsWith("Aisa: Wood ready", Line);
        // Stamina starts at 5 and each drop-off costs one, so three logs leave 5 - 3 = 2.
        Assert.Equal(2, aisa.npcValues.Stamina);
    }

    [Fact]
    public void Arrows_are_made_from_the_wood_the_camp_gathers()
    {
        var bob = Npc("Bob");
        Order("Bob", "btnArrow");
        // Bob reaches the bench empty-handed and the camp has no wood, so he must stand idle and
        // the starting 50 arrows must stay as they are.
        RunUntil(() => bob.actionArrived is not null, 20f, "Bob is at the bench");
        game.Run(5f);
        Assert.Equal("Idle", bob.State());
        Assert.Equal(50, CampValues.Arrow);

        Order("Aisa", "btnWood");
        // One log makes a batch of five arrows, so the first batch takes the stock from 50 to 55.
        RunUntil(() => CampValues.Arrow == 55, 90f, "the first arrows are made");

        Assert.EndsWith("Bob: Arrows are ready", Line);
        Assert.Equal("Arrow", bob.Picture());
    }

    [Fact]
    public void Food_is_cooked_from_the_vegetables_the_farm_brings_and_a_hungry_survivor_eats_it()
    {
        Order("Joe", "btnVegetable");
        Order("Kumiko", "btnFood");
        RunUntil(() => CampValues.Food >= 1, 120f, "a meal is cooked");

        var mona = Npc("Mona");
        Order("Mona", "btnScrap");
        // Hunger is forced down to 1 so that she leaves for the kitchen soon, instead of after a
        // long run.
        mona.npcValues.Hunger = 1;
        RunUntil(() => mona.npcTarget?.Name == "KitchenT1", 30f, "Mona goes to eat");
        // Noted while she is still on her way, before the meal is taken from the stock.
        var food = CampValues.Food;
        RunUntil(() => mona.npcValues.Hunger == 5, 30f, "Mona has eaten");

        Assert.Equal(food - 1, CampValues.Food);
        Assert.Equal(5, mona.GetHP());
        // The meal only interrupts her order: she must head for the scrap heap again without a new
        // button press.
        RunUntil(() => mona.npcTarget?.Name == "ScrapT1", 5f, "Mona goes back to the scrap heap");
    }

    /// <summary>Each meal costs one vegetable from the store, carried to the kitchen; with none in the store no meal is made.</summary>
    [Fact]
    public void Each_meal_takes_one_vegetable_and_without_vegetables_none_is_cooked()
    {
        var kumiko = Npc("Kumiko");
        Order("Kumiko", "btnFood");
        game.Run(40f);
        Assert.Equal(0, CampValues.Food);

        CampValues.Vegetable = 3;
        // A vegetable leaves the store when it is picked up, before it becomes a meal. After two
        // meals from three vegetables, the last one may be in the store or in Kumiko's hands, and
        // both count as 1.
        int Vegetables() => CampValues.Vegetable + (kumiko.carryObject == CampValue.Vegetable ? 1 : 0);
        RunUntil(() => CampValues.Food == 2, 120f, "two meals are cooked");
        Assert.Equal(1, Vegetables());
        RunUntil(() => CampValues.Food == 3, 60f, "the third meal is cooked");
        Assert.Equal(0, Vegetables());
        // Time enough for another meal, had the kitchen been able to cook without a vegetable.
        game.Run(40f);
        Assert.Equal(3, CampValues.Food);
    }

    [Fact]
    public void One_survivor_at_each_job_keeps_the_camp_supplied_through_a_horde_of_six_minutes()
    {
        foreach (var (survivor, order) in new[]
        {
            ("Aisa", "btnWood"), ("Bob", "btnArrow"), ("Joe", "btnVegetable"), ("Kumiko", "btnFood"), ("Mona", "btnScrap"), ("Tina", "btnPotion"),
        })
        {
            Order(survivor, order);
        }
        var said = new HashSet<string>();
        // The condition returns false on purpose, so the full 360 seconds are played while it
        // collects what is said. The asserting helper would report this as a timeout.
        game.RunUntil(() =>
        {
            // Cuts the six characters of the clock, such as "00:00 ", so one sentence said at
            // different times is a single entry. Shorter lines are kept whole, as the cut would
            // fail on them.
            said.Add(Line.Length > 6 ? Line[6..] : Line);
            return false;
        }, 360f);

        // About nine arrows a minute, twice the food six survivors eat, a revival every minute and a half.
        var c = CampValues;
        // The starting 50 count too: nine a minute for six minutes adds 54, which gives about 104.
        Assert.InRange(c.Arrow, 90, 130);
        Assert.InRange(c.Food, 6, 20);
        Assert.InRange(c.Potion, 2, 8);
        Assert.InRange(c.Scrap, 8, 30);
        Assert.All(Survivors, name => Assert.Equal(5, Npc(name).GetHP()));
        Assert.DoesNotContain(said, line => line.EndsWith("I feel sick", StringComparison.Ordinal) || line.EndsWith("I don't know what to do...", StringComparison.Ordinal));
        // Everyone must have tired and recovered at least once, so the supply is shown to last
        // through the rests.
        Assert.All(Survivors, name => Assert.Contains(name + ": I'm rested and ready to work", said));
    }

    /// <summary>Only this survivor is left for zombies to come for: the others stand aside, the player is out of their reach.</summary>
    private NewBehaviourScript Alone(string survivor)
    {
        // The player is only taken off the list and stays active; the other survivors are also
        // switched off, so they do no work.
        GoodGuysList.Remove(game.Scene.FindObject("Player")!);
        foreach (var other in Survivors.Where(name => name != survivor))
        {
            GoodGuysList.Remove(Npc(other).Owner);
            Npc(other).Owner.SetActive(false);
        }
        return Npc(survivor);
    }

    /// <summary>
    /// The behaviour is looked up among the spawned object's children, while the position is set on
    /// the object itself.
    /// </summary>
    private EnemyBehaviourScript ZombieAt(Vector3 at)
    {
        var zombie = game.Scene.Spawn(CampScene.ZombieTemplate);
        zombie.Placement.Position = at;
        return zombie.FindInChildren<EnemyBehaviourScript>()!;
    }

    [Fact]
    public void A_survivor_meeting_a_zombie_with_no_arrows_in_camp_hides_and_goes_back_to_work_when_arrows_come()
    {
        var tina = Alone("Tina");
        Order("Tina", "btnPotion");
        // She must be at work before the scare, so that there is a station for her to go back to.
        RunUntil(() => tina.actionArrived?.Name == "PotionT1", 30f, "Tina taps the maple");
        CampValues.Arrow = 0;
        var zombie = ZombieAt(tina.Placement.Position + new Vector3(0f, 0f, 8f));

        RunUntil(() => tina.npcTarget?.Name == "PanicT6", 30f, "Tina runs to hide");
        // The zombie dies while she is still running. That she stays hidden afterwards is then due
        // to the lack of arrows alone.
        zombie.Die();
        RunUntil(() => tina.actionArrived?.Name == "PanicT6", 30f, "Tina hides");
        game.Run(10f);
        Assert.Equal("PanicT6", tina.actionArrived?.Name);
        Assert.Equal("Panic", tina.State());
        Assert.Equal("Panic", tina.Picture());

        CampValues.Arrow = 20;
        game.Run(1f);
        Assert.Equal("PotionT1", tina.npcTarget?.Name);
        Assert.Equal("Syrup", tina.Picture());
        Assert.Equal("Walk", tina.State());
    }

    [Fact]
    public void A_survivor_beaten_by_a_zombie_with_no_syrup_in_camp_ends_the_game()
    {
        var aisa = Alone("Aisa");
        Order("Aisa", "btnWood");
        // Both stocks must be empty: arrows would let her defend herself, and syrup would revive
        // her.
        CampValues.Arrow = 0;
        CampValues.Potion = 0;
        ZombieAt(new Vector3(0f, 0f, 14f));

        RunUntil(() => game.Scene.FindObject("pnlEnd")!.IsActive, 300f, "the game ends");

        Assert.True(aisa.IsDead);
        Assert.Equal("Die", aisa.State());
        Assert.Equal("Aisa is dead", game.Scene.FindObject("txtEnd")!.Find<Text>()!.Value);
        // The clock is stopped at the end, so a test that needs game time to pass must do so
        // before this point.
        Assert.Equal(0f, game.Clock.TimeScale);
    }
}
