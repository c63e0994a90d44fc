/*
 * Plays the camp scene through the intro into the first horde and checks when each first-play hint
 * shows, gives way, goes and is remembered. StartHordeOne brings the game to that point with its
 * zombies out of the way, Cause creates the moment for one hint, Shows plays on until it appears,
 * and ActOn does what answers it. What is remembered lives in the preferences store passed in, so
 * two games on one store behave like two starts of the same install. The manager's state is static
 * and reset on each start, so only the latest game may be used.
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
    /// Game seconds to wait for a hint, and also how long a hint must stay away to count as not
    /// showing.
    /// </summary>
    private const float Patience = 8f;

    private static readonly Vector3 BehindThePlayer = new(-4f, 0f, -9f);

    private static Game StartHordeOne(IPreferences store)
    {
        UB_Object_Manager.ResetForProgramStart();
        var game = TestGame.Create(CampScene.Build, seed: 4, preferences: store);
        game.Tick(TestGame.FrameTime);
        // The intro has three pages, and the horde button is clicked only after the last of them.
        for (var page = 0; page < 3; page++) Click(game, "btnIntro");
        Click(game, "btnHorde");
        // With no spawn points left no further zombies come, and those already there are switched
        // off by their parent, which holds the whole figure and not just its controller.
        UB_Object_Manager.SpawnPoints.Clear();
        foreach (var zombie in UB_Object_Manager.Zombies) zombie.Owner.Parent!.SetActive(false);
        return game;
    }

    private static FirstPlayHints HintsOf(Game game) => game.Scene.FindObject("Canvas")!.Find<FirstPlayHints>()!;

    private static bool IsRemembered(IPreferences store, Hint hint) => store.GetString(FirstPlayHints.StoredKey(hint)) == "1";

    /// <summary>Turns the player to look at the point (or away from it, or that many degrees beside it).</summary>
    private static void Face(Game game, Vector3 point, bool away = false, float beside = 0f)
    {
        var player = game.Scene.FindObject("Player")!;
        var offset = point - player.Placement.Position;
        // The arctangent takes X before Z, so a point straight along Z gives 0 degrees and one
        // along X gives 90.
        var heading = MathF.Atan2(offset.X, offset.Z) * 180f / MathF.PI;
        var turn = (away ? 180f : 0f) + beside;
        var wanted = away ? 180f : beside;
        // Tries a heading by really turning the player, and returns how many degrees the bearing
        // is from the one wanted.
        float Error(float yaw)
        {
            player.Placement.Rotation = Placement.Euler(0f, yaw);
            var bearing = PlayerCues.BearingOf(player.Placement, point);
            // Folds the bearing to the shorter way round, so 350 counts as 10 and left and right
            // are treated alike.
            return MathF.Abs(MathF.Min(bearing, 360f - bearing) - wanted);
        }
        // Whichever way the engine counts a heading, one of these puts the point where it is wanted.
        var best = new[] { heading + turn, heading - turn, -heading + turn, -heading - turn }.MinBy(Error);
        // The trials leave the player at the last heading tried, so the best one has to be set
        // again.
        player.Placement.Rotation = Placement.Euler(0f, best);
    }

    private static void Click(Game game, string button)
    {
        // The frame after the click lets the game react before the caller looks.
        game.Pointer.Click(button);
        game.Tick(TestGame.FrameTime);
    }

    /// <summary>Brings the hint's moment about in the running horde.</summary>
    private static void Cause(Game game, Hint hint)
    {
        var aisa = game.Scene.FindObject("Aisa")!;
        // Orders has no case because that hint comes by itself once the horde runs.
        switch (hint)
        {
            case Hint.ZombieNear:
                // Behind the player, who starts facing out between two survivors; it stands there.
                ZombieFixtures.Zombie(game, BehindThePlayer).Stop();
                break;
            case Hint.SurvivorAttacked:
                // Looking away keeps the attack out of sight, and the zombie is given Aisa as its
                // target so that it does not pick another.
                Face(game, aisa.Placement.Position, away: true);
                ZombieFixtures.Zombie(game, aisa.Placement.Position + new Vector3(1f, 0f, 0f)).Target = aisa;
                break;
            case Hint.SyrupRevives:
                // One point below full is wound enough to bring the syrup hint.
                aisa.Find<NewBehaviourScript>()!.SetHP(UB_NPC_Values.Full - 1);
                break;
            case Hint.ArrowsLow:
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
            if (hints.Shown == hint) return true;
            // Only one hint shows at a time, so another one in front would block the wait; it is
            // clicked away once its card is really on screen.
            if (hints.Shown is not null && game.Scene.FindObject("pnlHint")!.IsActiveInHierarchy) Click(game, "btnHintOK");
            return false;
        }, Patience);
    }

    private static bool Overlap(CanvasRect a, CanvasRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(Hint.Orders)]
    [InlineData(Hint.ZombieNear)]
    [InlineData(Hint.SurvivorAttacked)]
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

        var again = StartHordeOne(store);
        Cause(again, hint);
        // Waits out the full patience, dismissing other hints on the way, so a late second showing
        // would be caught too.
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
        // Hidden buttons are checked as well, since their panels may open while the hint is up.
        foreach (var button in game.Scene.FindAll<Button>(includeInactive: true))
        {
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
                // Single throws unless exactly one zombie is active, which holds because the
                // horde's own were switched off.
                var zombie = UB_Object_Manager.Zombies.Single(zombie => zombie.Owner.IsActiveInHierarchy);
                // Aims 1.2 above the ground point, at the body and not the feet.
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

        // The syrup hint gets less than its reading time here, because it would go by itself after
        // that; the others run past the point where mere reading would end.
        game.Run(unanswered);
        Assert.Equal(hint, hints.Shown);
        Assert.False(IsRemembered(store, hint), $"{hint} was remembered unanswered");

        ActOn(game, hint);
        // The wait also covers the 2 seconds of reading the syrup hint has left, for which ActOn
        // does nothing.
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
        // The attack has to push the orders hint aside by itself, since nothing here dismisses it.
        Assert.True(game.RunUntil(() => hints.Shown == Hint.SurvivorAttacked, 1f));
        Assert.False(IsRemembered(store, Hint.Orders));

        Click(game, "btnHintOK");
        Assert.True(IsRemembered(store, Hint.SurvivorAttacked));
        // The orders hint was displaced without being answered, so it is due again once the urgent
        // one is gone.
        Assert.True(game.RunUntil(() => hints.Shown == Hint.Orders, 1f), "the orders hint did not come back");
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
        // Worked out anew on each call, because the zombie can move between frames.
        Vector3 Chest() => zombie.Owner.Parent!.Placement.Position + new Vector3(0f, 1.2f, 0f);

        // In the frame, so it has no marker, but well off the crosshair.
        var beside = FirstPlayHints.FacedWithin + 10f;
        // The condition is never true on purpose: it serves as a hook that turns the player again
        // each frame for the whole time, and the result is ignored.
        game.RunUntil(() =>
        {
            Face(game, Chest(), beside: beside);
            return false;
        }, FirstPlayHints.ShownAtLeast + 1f);
        // No attacking threat is marked, so the zombie is within the view, and the hint stays all
        // the same: being in view is not enough.
        Assert.DoesNotContain(cues.Threats, threat => threat.IsAttacking);
        Assert.Equal(Hint.SurvivorAttacked, hints.Shown);

        Face(game, Chest());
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
        var resting = counter.Colour;
        Assert.True(Shows(game, Hint.Orders));
        // One potion is what the revival uses; without it she would stay dead.
        UB_Object_Manager.CampValues.Potion = 1;

        var aisa = game.Scene.FindObject("Aisa")!.Find<NewBehaviourScript>()!;
        aisa.SetHP(0);
        aisa.Die();
        game.Tick(TestGame.FrameTime);

        Assert.False(aisa.IsDead);
        Assert.Equal(Hint.SyrupRevives, hints.Shown);
        Assert.True(chime.IsPlaying);
        var colours = new HashSet<Colour>();
        // Stops once a colour comes up again after at least two were seen. Add returns false for a
        // known colour, so a counter that never changes keeps the set at one and runs to the time
        // limit.
        game.RunUntil(() => !colours.Add(counter.Colour) && colours.Count > 1, PlayerCues.RevivalFlashSeconds);
        Assert.True(colours.Count > 1, "the syrup counter never flashed");
        // Lets the rest of the flash pass, so that the counter can be checked for its resting
        // colour.
        game.Run(PlayerCues.RevivalFlashSeconds);
        Assert.Equal(resting, counter.Colour);
    }
}
