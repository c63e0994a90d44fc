/*
 * Tests when the first-play hints show, what answers them, which one gives way to another and when
 * they are remembered in the preferences. StartHordeOne starts a horde with its zombies held back;
 * Cause then brings a hint's moment about, Shows plays on until that hint is up, and ActOn does
 * what it asks. Attack and Face set up a survivor in danger and where the player looks, which
 * matters because facing the attacker answers the warning. Passing one store to two games stands
 * for a second game on the same install.
 */
using System.Numerics;
using Timberhold.Scenes;
using Timberhold.Tests.Zombies;
using Hint = Timberhold.FirstPlayHints.Hint;

namespace Timberhold.Tests.Ui;

/// <summary>
/// Each hint's moment in a first horde of the camp scene, played twice on one store. The horde's own
/// zombies are held back, so only the zombie a case puts down is about.
/// </summary>
[Collection("Registry")]
public sealed class FirstPlayHintsTests
{
    /// <summary>
    /// The longest Shows plays on for a hint, in game seconds. Where a hint must not come a second
    /// time, the whole of it is played.
    /// </summary>
    private const float Patience = 8f;

    /// <summary>Near the camp, but farther from every survivor than a zombie closing in on one.</summary>
    private static readonly Vector3 BehindThePlayer = new(-6f, 0f, -14f);

    /// <summary>
    /// Resets the static registry itself, since several tests start a second game within one test
    /// and would otherwise carry over the first game's survivors and zombies. The store is the
    /// caller's, so what it remembers outlives the game.
    /// </summary>
    private static Game StartHordeOne(IPreferences store)
    {
        UB_Object_Manager.ResetForProgramStart();
        var game = TestGame.Create(CampScene.Build, seed: 4, preferences: store);
        game.StartHorde();
        game.KeepZombiesOut();
        return game;
    }

    private static FirstPlayHints HintsOf(Game game) => game.Scene.FindObject("Canvas")!.Find<FirstPlayHints>()!;

    private static bool IsRemembered(IPreferences store, Hint hint) => store.GetString(FirstPlayHints.StoredKey(hint)) == "1";

    /// <summary>Turns the player to look at the point (or away from it, or that many degrees beside it).</summary>
    private static void Face(Game game, Vector3 point, bool away = false, float beside = 0f)
    {
        var player = game.Scene.FindObject("Player")!;
        var offset = point - player.Placement.Position;
        // Measured from +Z towards +X, in degrees: an offset of (1, 0, 0) gives 90.
        var heading = MathF.Atan2(offset.X, offset.Z) * 180f / MathF.PI;
        var turn = (away ? 180f : 0f) + beside;
        // The bearing the point should have once the player is turned: 0 straight ahead, 180
        // behind, or the degrees beside. With away set, beside is left out of it.
        var wanted = away ? 180f : beside;
        float Error(float yaw)
        {
            player.Placement.Rotation = Placement.Euler(0f, yaw);
            var bearing = PlayerCues.BearingOf(player.Placement, point);
            // Folds the bearing into 0 to 180 before comparing, so 350 counts as 10 off and either
            // side will do.
            return MathF.Abs(MathF.Min(bearing, 360f - bearing) - wanted);
        }
        // Whichever way the engine counts a heading, one of these puts the point where it is wanted.
        var best = new[] { heading + turn, heading - turn, -heading + turn, -heading - turn }.MinBy(Error);
        // Trying the candidates turned the player each time and left the last one in place, so the
        // best has to be set again.
        player.Placement.Rotation = Placement.Euler(0f, best);
    }

    private static void Click(Game game, string button) => game.ClickAndTick(button);

    /// <summary>Brings the hint's moment about in the running horde.</summary>
    private static void Cause(Game game, Hint hint)
    {
        var aisa = game.Scene.FindObject("Aisa")!;
        // Orders has no case because it comes by itself at the start of play.
        switch (hint)
        {
            case Hint.ZombieNear:
                // Behind the player, who starts facing out between two survivors; it stands there, going for nobody.
                var standing = ZombieFixtures.Zombie(game, BehindThePlayer);
                standing.Stop();
                standing.Owner.Parent!.FindInChildren<NavigationAgent>()!.Speed = 0f;
                break;
            case Hint.SurvivorAttacked:
                // Turned away first, because a warning whose attacker the player already faces
                // would count as answered.
                Face(game, aisa.Placement.Position, away: true);
                ZombieFixtures.Zombie(game, aisa.Placement.Position + new Vector3(1f, 0f, 0f)).Target = aisa;
                break;
            case Hint.SyrupRevives:
                // One point below full is enough for this hint; nobody has to fall or be revived.
                aisa.Find<NewBehaviourScript>()!.SetHP(UB_NPC_Values.Full - 1);
                break;
            case Hint.ArrowsLow:
                // Exactly the limit and not one below it, so the limit itself must already count
                // as low.
                UB_Object_Manager.CampValues.Arrow = FirstPlayHints.LowArrows;
                break;
        }
    }

    /// <summary>Plays on, dismissing every other hint through its button, until this one shows.</summary>
    private static bool Shows(Game game, Hint hint)
    {
        var hints = game.Scene.FindObject("Canvas")!.Find<FirstPlayHints>()!;
        return game.RunUntil(() =>
        {
            // Tested before the click below, so the wanted hint is left standing for the caller.
            if (hints.Shown == hint) return true;
            // Closing a hint with its button also marks it as remembered, so after Shows the store
            // may hold other hints than the one asked for.
            if (hints.Shown is not null && game.Scene.FindObject("pnlHint")!.IsActiveInHierarchy) Click(game, "btnHintOK");
            return false;
        }, Patience);
    }

    /// <summary>
    /// Two rectangles overlap when their spans do on both axes. The comparisons are strict, so
    /// touching edges are allowed: a card ending at X 10 and a button starting at X 10 do not
    /// overlap.
    /// </summary>
    private static bool Overlap(CanvasRect a, CanvasRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(Hint.Orders)]
    [InlineData(Hint.ZombieNear)]
    [InlineData(Hint.SyrupRevives)]
    [InlineData(Hint.ArrowsLow)]
    public void A_hint_shows_at_its_moment_once_per_install(Hint hint)
    {
        var store = new MemoryPreferences();
        var first = StartHordeOne(store);
        Cause(first, hint);
        Assert.True(Shows(first, hint), $"{hint} never showed");
        Click(first, "btnHintOK");
        Assert.True(IsRemembered(store, hint));

        // A new game on the same store: the same cause must now bring nothing for the whole of
        // Patience.
        var again = StartHordeOne(store);
        Cause(again, hint);
        Assert.False(Shows(again, hint), $"{hint} showed a second time");
    }

    [Fact]
    public void A_hint_stays_clear_of_the_crosshair_and_every_button_and_goes_when_dismissed_or_after_a_while()
    {
        var game = StartHordeOne(new MemoryPreferences());
        Assert.True(Shows(game, Hint.Orders));
        var canvas = game.CanvasSize;
        var card = game.Scene.FindObject("pnlHint")!.Find<Panel>()!.ResolveRect(canvas);
        var centre = new Vector2(canvas.Width / 2f, canvas.Height / 2f);
        Assert.False(card.Contains(centre));
        // Buttons on closed panels are included, so the card is also clear of those that open
        // later.
        foreach (var button in game.Scene.FindAll<Button>(includeInactive: true))
        {
            // The hint's own button belongs on the card, and a button in the world has no place in
            // the screen's layout.
            if (button.Owner.Name == "btnHintOK" || button.IsInWorld) continue;
            Assert.False(Overlap(card, button.ResolveRect(canvas)), $"the hint covers {button.Owner.Name}");
        }

        Click(game, "btnHintOK");
        Assert.False(game.Scene.FindObject("pnlHint")!.IsActiveInHierarchy);
    }

    /// <summary>What the player does that answers each hint; the syrup hint only tells, so it is left to be read.</summary>
    private static void ActOn(Game game, Hint hint)
    {
        switch (hint)
        {
            case Hint.Orders:
                Click(game, "btnAisa");
                Click(game, "btnGuard");
                break;
            case Hint.ZombieNear:
            case Hint.SurvivorAttacked:
                // Single holds because the horde is kept out and Cause puts down one zombie;
                // another active one would make it throw.
                var zombie = UB_Object_Manager.Zombies.Single(zombie => zombie.Owner.IsActiveInHierarchy);
                // Aims 1.2 above the ground, at the zombie's body rather than its feet.
                Face(game, zombie.Owner.Parent!.Placement.Position + new Vector3(0f, 1.2f, 0f));
                break;
            case Hint.ArrowsLow:
                UB_Object_Manager.CampValues.Arrow = 40;
                break;
        }
    }

    /// <summary>
    /// A hint is not remembered for being on screen: it stays, unremembered, until the player does what
    /// it asks (or, for one that only tells, until it had the time to be read), then goes and is remembered.
    /// </summary>
    [Theory]
    [InlineData(Hint.Orders, FirstPlayHints.ReadFor + 2f)]
    [InlineData(Hint.ZombieNear, FirstPlayHints.ReadFor + 2f)]
    [InlineData(Hint.SurvivorAttacked, FirstPlayHints.ShownAtLeast + 2f)] // Aisa shoots back, and may end it herself
    [InlineData(Hint.ArrowsLow, FirstPlayHints.ReadFor + 2f)]
    [InlineData(Hint.SyrupRevives, FirstPlayHints.ReadFor - 2f)]
    public void A_hint_stays_until_acted_on_and_only_then_is_remembered(Hint hint, float unanswered)
    {
        var store = new MemoryPreferences();
        var game = StartHordeOne(store);
        var hints = HintsOf(game);
        Cause(game, hint);
        Assert.True(Shows(game, hint), $"{hint} never showed");

        // For hints that ask for something this is mostly longer than ReadFor, to show that time
        // on screen is no answer. The syrup hint only needs reading, so it is checked 2 seconds
        // before ReadFor is up.
        game.Run(unanswered);
        Assert.Equal(hint, hints.Shown);
        Assert.False(IsRemembered(store, hint), $"{hint} was remembered unanswered");

        ActOn(game, hint);
        // Leaves room for the minimum time on screen. The syrup hint, stopped at ReadFor - 2, also
        // fits, as its reading time ends 2 seconds into this wait.
        Assert.True(game.RunUntil(() => hints.Shown != hint, FirstPlayHints.ShownAtLeast + 2.5f), $"{hint} stayed after it was answered");
        Assert.True(IsRemembered(store, hint));
    }

    [Fact]
    public void A_survivor_under_attack_puts_a_calmer_hint_back_in_the_queue_unremembered()
    {
        var store = new MemoryPreferences();
        var game = StartHordeOne(store);
        var hints = HintsOf(game);
        Assert.True(Shows(game, Hint.Orders));

        Cause(game, Hint.SurvivorAttacked);
        // One second is all the attack gets, so it has to push the orders hint aside and not wait
        // for it to be answered.
        Assert.True(game.RunUntil(() => hints.Shown == Hint.SurvivorAttacked, 1f));
        // Pushed aside is not answered: were it remembered here, it could not come back at the
        // end.
        Assert.False(IsRemembered(store, Hint.Orders));

        Click(game, "btnHintOK");
        Assert.True(IsRemembered(store, Hint.SurvivorAttacked));
        // Not while Aisa is still chased: only once her attacker is gone.
        game.Run(FirstPlayHints.ShownAtLeast);
        Assert.Null(hints.Shown);
        foreach (var zombie in UB_Object_Manager.Zombies) zombie.Owner.Parent!.SetActive(false);
        Assert.True(game.RunUntil(() => hints.Shown == Hint.Orders, 1f), "the orders hint did not come back");
    }

    [Fact]
    public void The_orders_hint_is_on_screen_from_the_first_frame_of_play_while_every_zombie_is_still_in_the_forest()
    {
        // Set up without StartHordeOne, because holding the zombies back would spoil the check on
        // where they stand.
        UB_Object_Manager.ResetForProgramStart();
        var game = TestGame.Create(CampScene.Build, seed: 4, preferences: new MemoryPreferences());
        game.StartHorde();

        Assert.Equal(Hint.Orders, HintsOf(game).Shown);
        Assert.True(game.Scene.FindObject("pnlHint")!.IsActiveInHierarchy);
        // Makes sure the loop below has a zombie to look at; with none active it would pass
        // without checking anything.
        Assert.Contains(UB_Object_Manager.Zombies, zombie => zombie.Owner.IsActiveInHierarchy);
        foreach (var zombie in UB_Object_Manager.Zombies.Where(zombie => zombie.Owner.IsActiveInHierarchy))
        {
            var at = zombie.Owner.Parent!.Placement.Position;
            // Distance over the ground from the middle of the camp, with height left out.
            Assert.True(new Vector2(at.X, at.Z).Length() > CampScene.ForestInnerRadius, $"a zombie stood at {at} when the hint came");
        }
    }

    /// <summary>
    /// Puts a zombie one unit from the survivor and sends it after them. Unlike Cause it leaves the
    /// player's view alone, so the caller must turn the player away if facing the zombie could
    /// answer the warning. The zombie is returned so that the test can end the attack.
    /// </summary>
    private static EnemyBehaviourScript Attack(Game game, string survivor)
    {
        var target = game.Scene.FindObject(survivor)!;
        var zombie = ZombieFixtures.Zombie(game, target.Placement.Position + new Vector3(1f, 0f, 0f));
        zombie.Target = target;
        return zombie;
    }

    private static string HintText(Game game) => game.Scene.FindObject("txtHint")!.Find<Text>()!.Value;

    /// <summary>
    /// A player who gives no orders for a minute, whether the orders hint still stands or was closed
    /// at once, is told who stands idle and what that costs; the names go as the orders come, the
    /// hint with the last, and it is not told again on the same store.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Survivors_left_without_orders_for_a_minute_are_named_once_until_each_has_one(bool ordersHintClosed)
    {
        var store = new MemoryPreferences();
        var game = StartHordeOne(store);
        var hints = HintsOf(game);
        if (ordersHintClosed) Click(game, "btnHintOK");
        // One second short of the limit the idle hint must not be there yet; the wait that follows
        // then has 2 seconds to bring it.
        game.Run(FirstPlayHints.NoOrdersAfter - 1f);
        Assert.Equal(ordersHintClosed ? null : Hint.Orders, hints.Shown);

        Assert.True(game.RunUntil(() => hints.Shown == Hint.NoOrders, 2f), "the idle survivors were not named");
        Assert.StartsWith("Aisa, Bob, Joe, Kumiko, Mona and Tina have no order yet", HintText(game));
        // Put aside for the sharper hint, the orders hint is not taken as read.
        Assert.Equal(ordersHintClosed, IsRemembered(store, Hint.Orders));
        game.Order("Aisa", "btnWood");
        game.Order("Joe", "btnScrap");
        // Names drop out as their orders come and the rest keep their order. With one name left,
        // the wording changes from have to has.
        Assert.StartsWith("Bob, Kumiko, Mona and Tina have no order yet", HintText(game));
        game.Order("Bob", "btnVegetable");
        game.Order("Kumiko", "btnPotion");
        game.Order("Mona", "btnArrow");
        Assert.StartsWith("Tina has no order yet", HintText(game));
        game.Order("Tina", "btnFood");
        Assert.True(game.RunUntil(() => hints.Shown is null, FirstPlayHints.ShownAtLeast + 1f), "the hint stayed with everyone at work");
        Assert.True(IsRemembered(store, Hint.NoOrders));

        var again = StartHordeOne(store);
        // Nobody gets an order in this game either and it runs 5 seconds past the limit, so the
        // stored memory is what keeps the hint away. Another hint may be showing, hence the
        // comparison with NoOrders and not with null.
        again.Run(FirstPlayHints.NoOrdersAfter + 5f);
        Assert.NotEqual(Hint.NoOrders, HintsOf(again).Shown);
    }

    /// <summary>The warning names whoever flashes in the list, and follows the attack from one survivor to the next.</summary>
    [Fact]
    public void The_warning_names_the_survivors_under_attack_as_the_attack_moves()
    {
        var game = StartHordeOne(new MemoryPreferences());
        var hints = HintsOf(game);
        var cues = game.Scene.FindObject("Player")!.Find<PlayerCues>()!;
        Face(game, game.Scene.FindObject("Aisa")!.Placement.Position, away: true);
        var onAisa = Attack(game, "Aisa");
        Assert.True(game.RunUntil(() => hints.Shown == Hint.SurvivorAttacked, 1f));
        Assert.StartsWith("A zombie is going for Aisa!", HintText(game));

        var onBob = Attack(game, "Bob");
        // A few frames for the cues to notice the second zombie and for the text to follow.
        game.Run(0.2f);
        Assert.StartsWith("Zombies are going for Aisa and Bob!", HintText(game));

        // Switching the zombie off ends its attack without a kill, while Bob's attacker goes on,
        // so the hint must stay up and change its words.
        onAisa.Owner.Parent!.SetActive(false);
        game.Run(0.2f);
        Assert.Equal(["Bob"], cues.SurvivorsUnderAttack);
        Assert.StartsWith("A zombie is going for Bob!", HintText(game));
        Assert.DoesNotContain("Aisa", HintText(game));
        onBob.Owner.Parent!.SetActive(false);
    }

    [Fact]
    public void The_warning_goes_in_the_frame_its_zombie_dies_and_one_cut_short_is_not_remembered()
    {
        var store = new MemoryPreferences();
        var game = StartHordeOne(store);
        var hints = HintsOf(game);
        Face(game, game.Scene.FindObject("Aisa")!.Placement.Position, away: true);
        var zombie = Attack(game, "Aisa");
        Assert.True(game.RunUntil(() => hints.Shown == Hint.SurvivorAttacked, 1f));

        zombie.Die();
        // A single frame: the minimum time on screen must not hold a warning whose attacker is
        // dead.
        game.Tick(TestGame.FrameTime);

        Assert.NotEqual(Hint.SurvivorAttacked, hints.Shown);
        // The text counts only while the panel is up, so words left in a hidden panel do not fail
        // the test.
        Assert.DoesNotContain("Aisa", game.Scene.FindObject("pnlHint")!.IsActiveInHierarchy ? HintText(game) : "");
        // The player neither faced the zombie nor closed the warning, so it was not answered and
        // its full text is still owed.
        Assert.False(IsRemembered(store, Hint.SurvivorAttacked));
    }

    /// <summary>Answered once, the warning still comes back for every new attack, then without its teaching half.</summary>
    [Fact]
    public void The_warning_comes_back_for_each_new_attack_even_once_remembered()
    {
        var store = new MemoryPreferences();
        var game = StartHordeOne(store);
        var hints = HintsOf(game);
        // An order answers the orders hint, which clears the way for the warnings.
        Click(game, "btnAisa");
        Click(game, "btnGuard");
        foreach (var (survivor, attack) in new[] { ("Aisa", 1), ("Bob", 2), ("Aisa", 3) })
        {
            Face(game, game.Scene.FindObject(survivor)!.Placement.Position, away: true);
            var zombie = Attack(game, survivor);
            Assert.True(game.RunUntil(() => hints.Shown == Hint.SurvivorAttacked, 1f), $"attack {attack} had no warning");
            Assert.Contains(survivor, HintText(game));
            // The click on OK below makes the first warning remembered, so the part about the
            // marked arrow belongs to attack 1, and attacks 2 and 3 must do without it.
            Assert.Equal(attack == 1, HintText(game).Contains("arrow marked !", StringComparison.Ordinal));
            Click(game, "btnHintOK");
            zombie.Owner.Parent!.SetActive(false);
            // A second without an attacker, so the next zombie counts as a new attack. Aisa comes
            // twice to show that a survivor can be warned of again.
            game.Run(1f);
        }
    }

    [Fact]
    public void A_revival_during_an_attack_does_not_take_the_warnings_place()
    {
        var game = StartHordeOne(new MemoryPreferences());
        var hints = HintsOf(game);
        Cause(game, Hint.SurvivorAttacked);
        Assert.True(game.RunUntil(() => hints.Shown == Hint.SurvivorAttacked, 1f));
        // One syrup is enough for Bob to be revived when he dies, which would otherwise bring the
        // syrup hint at once.
        UB_Object_Manager.CampValues.Potion = 1;
        var bob = game.Scene.FindObject("Bob")!.Find<NewBehaviourScript>()!;
        bob.SetHP(0);
        bob.Die();
        // Longer than the minimum time on screen, so the warning stands because it ranks higher
        // and not because it is too new to be replaced.
        game.Run(FirstPlayHints.ShownAtLeast + 1f);
        Assert.Equal(Hint.SurvivorAttacked, hints.Shown);
    }

    [Fact]
    public void An_attacker_across_the_edge_of_the_view_is_not_yet_faced()
    {
        var game = StartHordeOne(new MemoryPreferences());
        var hints = HintsOf(game);
        var cues = game.Scene.FindObject("Player")!.Find<PlayerCues>()!;
        Cause(game, Hint.SurvivorAttacked);
        Assert.True(Shows(game, Hint.SurvivorAttacked));
        var zombie = UB_Object_Manager.Zombies.Single(zombie => zombie.Owner.IsActiveInHierarchy);
        Vector3 Chest() => zombie.Owner.Parent!.Placement.Position + new Vector3(0f, 1.2f, 0f);

        // In the frame, so it has no marker, but well off the crosshair.
        var beside = FirstPlayHints.FacedWithin + 10f;
        // The condition serves as a step run during play: it turns the player afresh to keep the
        // angle as the zombie moves, and returns false so that the full time passes.
        game.RunUntil(() =>
        {
            Face(game, Chest(), beside: beside);
            return false;
        }, FirstPlayHints.ShownAtLeast + 1f);
        // A zombie in view is not listed as an attacking threat, yet the warning stays: the answer
        // is facing it within FacedWithin, not merely having it on screen.
        Assert.DoesNotContain(cues.Threats, threat => threat.IsAttacking);
        Assert.Equal(Hint.SurvivorAttacked, hints.Shown);

        Face(game, Chest());
        // The minimum time has already passed, so facing the zombie squarely must end the warning
        // within a second.
        Assert.True(game.RunUntil(() => hints.Shown != Hint.SurvivorAttacked, 1f));
    }

    [Fact]
    public void A_revival_flashes_the_syrup_counter_rings_and_brings_the_syrup_hint_at_once()
    {
        var store = new MemoryPreferences();
        var game = StartHordeOne(store);
        var hints = HintsOf(game);
        var counter = game.Scene.FindObject("txtSyrup")!.Find<Text>()!;
        var chime = game.Scene.FindObject("RevivalChime")!.Find<SoundSource>()!;
        // Taken before the revival, to check at the end that the counter returns to it.
        var resting = counter.Colour;
        Assert.True(Shows(game, Hint.Orders));
        // Exactly one, so the revival uses up the stock and the message must say 0 syrup left.
        UB_Object_Manager.CampValues.Potion = 1;

        var aisa = game.Scene.FindObject("Aisa")!.Find<NewBehaviourScript>()!;
        aisa.SetHP(0);
        aisa.Die();
        game.Tick(TestGame.FrameTime);

        Assert.False(aisa.IsDead);
        // The orders hint was standing and one frame has passed, so the syrup hint must take its
        // place without waiting.
        Assert.Equal(Hint.SyrupRevives, hints.Shown);
        Assert.EndsWith("Aisa was brought back by syrup (0 syrup left).", game.Scene.FindObject("txtDisplay")!.Find<Text>()!.Value);
        Assert.True(chime.IsPlaying);
        var colours = new HashSet<Colour>();
        // Add returns false for a colour already seen, so this stops at the first repeat once two
        // colours are known: A, A, B, B ends at the fourth frame. A counter that never changes
        // runs the time out with one colour and fails below.
        game.RunUntil(() => !colours.Add(counter.Colour) && colours.Count > 1, PlayerCues.RevivalFlashSeconds);
        Assert.True(colours.Count > 1, "the syrup counter never flashed");
        // A full flash length from here, so the flash is over wherever in it the loop stopped.
        game.Run(PlayerCues.RevivalFlashSeconds);
        Assert.Equal(resting, counter.Colour);
    }
}
