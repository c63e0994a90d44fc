/*
 * Aims and fires a bow in small built scenes and checks the aim icon, the arrow count, the reload
 * and the state of the zombie. Build makes the canvas, the bow and the targets and runs one frame;
 * AimAt then moves the bow level with a hit zone, and the test calls FireClick or ticks the game
 * before it reads results through the Range record. A shot takes effect inside FireClick, while
 * the icon is read only after a further frame. Arrow counts, kill counts and the horde flag live
 * in the static UB_Object_Manager, which Build resets, so a test must change them after Build.
 */
using System.Numerics;

namespace Timberhold.Tests.Player;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps tests that
/// share the static UB_Object_Manager from changing its state under one another.
/// </summary>
[Collection("Registry")]
public sealed class BowTests
{
    /// <summary>
    /// Picture names handed to the bow below. They need only differ from one another and from the
    /// icon's first picture, so that an assertion can tell which one the bow chose.
    /// </summary>
    private const string Arrow = "arrow";
    private const string Head = "head";
    private const string Load = "load";
    private const string None = "none";
    private const string Empty = "empty";

    /// <summary>Height of the bow and of every target's zone, so the probe meets them straight ahead.</summary>
    private const float AimHeight = 1.5f;

    /// <summary>
    /// The parts a test acts on or reads. NockedArrow doubles as the loaded state: it is active
    /// while the bow can shoot and inactive during a reload.
    /// </summary>
    private sealed record Range(Game Game, Weapon_Raycast Bow, SceneObject NockedArrow, Animator BowAnimator, Image AimIcon, SceneObject AttackButton, SceneObject MarketPanel);

    /// <summary>A bow at the origin facing +Z, its aim icon and attack button on a canvas, and whatever targets the test sets up.</summary>
    private static Range Build(Action<Scene>? targets = null, bool attackButtonShown = true)
    {
        // The registry is static, so arrows, kills and flags left by an earlier test would
        // otherwise carry over; the counts of 50 and 49 below rely on this reset.
        UB_Object_Manager.ResetForProgramStart();
        Range? range = null;
        var game = TestGame.Create(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.Add<Canvas>();
            var attack = scene.CreateObject("btnAttack", canvas);
            var attackButton = attack.Add(new Button { Anchor = Anchor.BottomRight });
            attack.Add(new UB_ActionClick { yourButton = attackButton });
            // Hidden at the start when a test wants to see the bow itself bring the button up;
            // shown when a test has to click it.
            attack.SetActive(attackButtonShown);
            // "start" is none of the bow's five pictures, so an icon the bow never touched cannot
            // pass a picture check.
            var icon = scene.CreateObject("jumpImageIcon", canvas).Add(new Image { Picture = "start" });
            var market = scene.CreateObject("pnlAds", canvas);
            market.Add(new Panel());
            market.SetActive(false);
            // The bow has no reference to this panel. The canvas behaviour holds it, and the
            // last-arrow test sees it open through that.
            canvas.Add(new UB_UICanvas { pnlAds = market });

            var bowObject = scene.CreateObject("Bow");
            bowObject.Placement.Position = new Vector3(0f, AimHeight, 0f);
            bowObject.Add(new SoundSource());
            var model = scene.CreateObject("BowModel", bowObject);
            var animator = model.Add(new Animator());
            var nocked = scene.CreateObject("BowArrow", model);
            var bow = bowObject.Add(new Weapon_Raycast
            {
                weapon = model,
                arrow = nocked,
                fireSound = new SoundClip("BowShot", 0.4f),
                fillSound = new SoundClip("BowFill", 0.6f),
                jumpImageIcon = icon.Owner,
                btnAttack = attack,
                sprArrow = Arrow,
                sprHead = Head,
                sprLoad = Load,
                sprNone = None,
                sprEmpty = Empty,
            });
            targets?.Invoke(scene);
            // The scene is set up while TestGame.Create is still running, so there is no Game to
            // store yet; the null is replaced on return, and targets must not use it.
            range = new Range(null!, bow, nocked, animator, icon, attack, market);
        });
        game.Tick(TestGame.FrameTime);
        // Copies the record with the finished game filled in, after one frame has already run.
        return range! with { Game = game };
    }

    /// <summary>Where each named zone of a fixture zombie sits (sideways, up); any other name sits at the bow's height.</summary>
    private static Vector2 ZonePlace(string zone) => zone switch
    {
        "HeadAdjust" => new Vector2(0f, 1.7f),
        "SpineAdjust" => new Vector2(0f, 1.2f),
        "LeftLeg" => new Vector2(0.15f, 0.5f),
        "RightLeg" => new Vector2(-0.15f, 0.5f),
        _ => new Vector2(0f, AimHeight),
    };

    /// <summary>A zombie standing still at the distance with the given hit zones, as the camp's template has them.</summary>
    private static void AddZombie(Scene scene, params string[] zones)
    {
        // The zone boxes are 0.2 deep, so their near faces are 9.9 from a bow at z = 0.
        const float distance = 10f;
        var root = scene.CreateObject("Zombie");
        root.Placement.Position = new Vector3(0f, 0f, distance);
        // With no speed the agent cannot walk the zones out of the bow's line during reloads.
        root.Add(new NavigationAgent { Speed = 0f });
        root.Add(new SoundSource());
        root.Add(new Animator());
        scene.CreateObject("ZombieBrain", root).Add(new EnemyBehaviourScript());
        foreach (var zone in zones)
        {
            var place = ZonePlace(zone);
            var zoneObject = scene.CreateObject(zone, root);
            zoneObject.Tag = EnemyBehaviourScript.HitZoneTag;
            // Relative to the root on the ground, so the heights in ZonePlace are world heights.
            // With a half size of 0.1 the head spans 1.6 to 1.8 and the spine 1.1 to 1.3, which
            // leaves a gap at 1.5 where a level shot meets neither.
            zoneObject.Placement.LocalPosition = new Vector3(place.X, place.Y, 0f);
            zoneObject.Add(new BoxCollider { Size = new Vector3(0.2f, 0.2f, 0.2f) });
        }
    }

    /// <summary>
    /// Puts a single box at the bow's starting height. The tag decides how the bow treats it: "NPC"
    /// is a survivor, "Untagged" anything else. Its near face is 0.3 closer than the distance
    /// given.
    /// </summary>
    private static void AddBlock(Scene scene, string name, string tag, float distance)
    {
        var block = scene.CreateObject(name);
        block.Tag = tag;
        block.Placement.Position = new Vector3(0f, AimHeight, distance);
        block.Add(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.6f) });
    }

    /// <summary>Holds the bow level with the zone, so its probe meets it straight ahead.</summary>
    private static void AimAt(Range range, string zone)
    {
        var place = ZonePlace(zone);
        // Only the bow moves, and it keeps facing +Z. A name outside ZonePlace's list, such as
        // "Hand", gives height 1.5, which hits a zone of that name if the scene has one and
        // otherwise passes between head and spine.
        range.Bow.Placement.Position = new Vector3(place.X, place.Y, 0f);
    }

    /// <summary>
    /// The script sits on a child of the zombie's root, while the animator is on the root, hence
    /// the FindInParent calls in the tests. The scene must hold a zombie, or the lookup fails on
    /// null.
    /// </summary>
    private static EnemyBehaviourScript Zombie(Range range) => range.Game.Scene.FindObject("ZombieBrain")!.Find<EnemyBehaviourScript>()!;

    /// <summary>Lets the bow load again after a shot.</summary>
    private static void Reload(Range range) => range.Game.Run(1.1f);

    /// <summary>
    /// While loaded, the zone picks the picture: head, then body or leg, then nothing to hit for a
    /// zone name the bow does not know. While unloaded, the reload picture wins over the zone.
    /// </summary>
    [Theory]
    [InlineData("HeadAdjust", true, Head)]
    [InlineData("SpineAdjust", true, Arrow)]
    [InlineData("LeftLeg", true, Arrow)]
    [InlineData("RightLeg", true, Arrow)]
    [InlineData("Hand", true, None)]
    [InlineData("HeadAdjust", false, Load)]
    [InlineData("SpineAdjust", false, Load)]
    public void The_aim_icon_tells_what_a_shot_at_a_zombie_would_do(string zone, bool loaded, string picture)
    {
        var range = Build(scene => AddZombie(scene, zone), attackButtonShown: false);
        AimAt(range, zone);
        // Sets the loaded state directly instead of firing, so no arrow is spent and the zombie is
        // not hurt before the icon is read.
        range.NockedArrow.SetActive(loaded);
        range.Game.Tick(TestGame.FrameTime);
        Assert.Equal(picture, range.AimIcon.Picture);
        // Only aiming at something that is neither a zombie nor a survivor shows the attack button.
        Assert.False(range.AttackButton.IsActive);
    }

    /// <summary>
    /// A survivor takes priority over the reload picture, so both "NPC" rows expect the same icon.
    /// For any other object the icon still depends on loading, but the button appears either way.
    /// </summary>
    [Theory]
    [InlineData("NPC", true, Empty, false)]
    [InlineData("NPC", false, Empty, false)]
    [InlineData("Untagged", true, None, true)]
    [InlineData("Untagged", false, Load, true)]
    public void The_aim_icon_shows_a_survivor_in_the_way_and_anything_else_shows_the_attack_button(string tag, bool loaded, string picture, bool showsAttack)
    {
        var range = Build(scene => AddBlock(scene, "Thing", tag, 6f), attackButtonShown: false);
        range.NockedArrow.SetActive(loaded);
        range.Game.Tick(TestGame.FrameTime);
        Assert.Equal(picture, range.AimIcon.Picture);
        Assert.Equal(showsAttack, range.AttackButton.IsActive);
    }

    /// <summary>Nothing in reach (the sky, a far tree): the icon says so at once, never keeping what it showed before.</summary>
    [Fact]
    public void With_nothing_in_reach_the_icon_shows_nothing_to_hit_and_a_shot_flies_into_the_air()
    {
        var range = Build(scene =>
        {
            AddBlock(scene, "FarTree", "Untagged", 50.5f);
            AddZombie(scene, "HeadAdjust");
        });
        AimAt(range, "HeadAdjust");
        range.Game.Tick(TestGame.FrameTime);
        Assert.Equal(Head, range.AimIcon.Picture);
        AimAt(range, "Hand");
        // The height drop from 1.7 to 1.5 already clears the head box, whose lower face is at 1.6;
        // the sideways step takes the bow well off the zombie.
        range.Bow.Placement.Position += new Vector3(3f, 0f, 0f);
        range.Game.Tick(TestGame.FrameTime);
        Assert.Equal(None, range.AimIcon.Picture);

        // A miss still costs an arrow and starts a reload. The count, the nocked arrow and the
        // animation change within the click, and the icon follows in the next frame.
        range.Bow.FireClick();
        Assert.Equal(49, UB_Object_Manager.CampValues.Arrow);
        Assert.False(range.NockedArrow.IsActive);
        Assert.Equal("Shoot", range.BowAnimator.CurrentState);
        range.Game.Tick(TestGame.FrameTime);
        Assert.Equal(Load, range.AimIcon.Picture);

        Reload(range);
        Assert.True(range.NockedArrow.IsActive);
        Assert.Equal("Fill", range.BowAnimator.CurrentState);
        Assert.Equal(None, range.AimIcon.Picture);
    }

    /// <summary>A zombie killed under the crosshair, by the player or a survivor, is no longer "on a zombie" in the next frame.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_kill_the_icon_no_longer_shows_a_zombie(bool byThePlayer)
    {
        var range = Build(scene => AddZombie(scene, "HeadAdjust"));
        AimAt(range, "HeadAdjust");
        range.Game.Tick(TestGame.FrameTime);
        Assert.Equal(Head, range.AimIcon.Picture);

        // Die kills without a shot, so the bow stays loaded and the icon falls to "none"; the
        // player's own kill leaves the bow reloading, which gives "load".
        if (byThePlayer) range.Bow.FireClick();
        else Zombie(range).Die();
        range.Game.Tick(TestGame.FrameTime);

        Assert.True(Zombie(range).IsDead);
        Assert.Equal(byThePlayer ? Load : None, range.AimIcon.Picture);
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 50f)]
    public void A_shot_arrow_flies_to_what_the_bow_met_or_as_far_as_it_reaches_and_hangs_while_time_stands_still(bool zombieAhead, float flight)
    {
        var range = Build(scene => AddZombie(scene, "SpineAdjust"));
        // Aiming at "Hand" puts the bow at 1.5, above the spine box's top at 1.3, so the arrow
        // meets nothing and flies the full reach of 50.
        AimAt(range, zombieAhead ? "SpineAdjust" : "Hand");
        var flights = range.Game.Scene.System<ArrowFlights>();

        range.Bow.FireClick();

        var arrow = Assert.Single(flights.InFlight);
        Assert.Equal(range.Bow.Placement.Position, arrow.From);
        // The tolerance covers the depth of the box: a hit on its near face gives 9.9, not 10.
        Assert.Equal(flight, arrow.To.Z - arrow.From.Z, 0.15f);
        Assert.Equal(Vector3.UnitZ, arrow.Direction);
        range.Game.Clock.TimeScale = 0f;
        range.Game.Run(5f);
        Assert.Single(flights.InFlight);
        range.Game.Clock.TimeScale = 1f;
        // Distance over speed is the flight time, with 0.1 s to spare. Time must be flowing again
        // first, or the arrow would hang on.
        range.Game.Run(flight / ArrowFlights.Speed + 0.1f);
        Assert.Empty(flights.InFlight);
    }

    /// <summary>
    /// One row for each kind of zone: a head hit kills, a body or leg hit only makes the zombie
    /// scream, and an unknown zone does neither, yet the arrow is spent in every row. Both kill
    /// counters must agree.
    /// </summary>
    [Theory]
    [InlineData("HeadAdjust", true, false, 1)]
    [InlineData("SpineAdjust", false, true, 0)]
    [InlineData("LeftLeg", false, true, 0)]
    [InlineData("RightLeg", false, true, 0)]
    [InlineData("Hand", false, false, 0)]
    public void A_shot_spends_an_arrow_and_acts_on_the_zombie_by_the_zone_it_meets(string zone, bool dies, bool screams, int kills)
    {
        var range = Build(scene => AddZombie(scene, zone));
        AimAt(range, zone);
        var zombie = Zombie(range);

        range.Bow.FireClick();

        Assert.Equal(49, UB_Object_Manager.CampValues.Arrow);
        Assert.Equal(dies, zombie.IsDead);
        Assert.Equal(screams, zombie.Owner.FindInParent<Animator>()!.CurrentState == "Scream");
        Assert.Equal(kills, UB_Object_Manager.CampValues.KilledZombies);
        Assert.Equal(kills, UB_Object_Manager.KilledZombiesInHorde);
    }

    /// <summary>
    /// The second row mixes legs and body to show that both draw on the same health by the same
    /// amount.
    /// </summary>
    [Theory]
    [InlineData("SpineAdjust SpineAdjust SpineAdjust SpineAdjust SpineAdjust")]
    [InlineData("LeftLeg RightLeg SpineAdjust SpineAdjust SpineAdjust")]
    public void Five_body_or_leg_hits_kill_a_zombie_at_full_health(string shots)
    {
        var range = Build(scene => AddZombie(scene, "HeadAdjust", "SpineAdjust", "LeftLeg", "RightLeg"));
        var zombie = Zombie(range);
        foreach (var zone in shots.Split(' '))
        {
            // Checked before each shot, so the zombie must survive four hits and fall to the fifth
            // exactly.
            Assert.False(zombie.IsDead);
            AimAt(range, zone);
            range.Bow.FireClick();
            // Without this wait the next click would be ignored and fewer than five arrows would
            // count.
            Reload(range);
        }
        Assert.True(zombie.IsDead);
        Assert.Equal(1, UB_Object_Manager.CampValues.KilledZombies);
        Assert.Equal(1, UB_Object_Manager.KilledZombiesInHorde);
        Assert.Equal(45, UB_Object_Manager.CampValues.Arrow);
    }

    [Fact]
    public void A_head_hit_kills_a_zombie_at_full_health_at_once()
    {
        var range = Build(scene => AddZombie(scene, "HeadAdjust", "SpineAdjust", "LeftLeg", "RightLeg"));
        AimAt(range, "HeadAdjust");
        range.Bow.FireClick();
        Assert.True(Zombie(range).IsDead);
        Assert.Equal(1, UB_Object_Manager.CampValues.KilledZombies);
        Assert.Equal(1, UB_Object_Manager.KilledZombiesInHorde);
    }

    [Fact]
    public void The_bow_reloads_in_one_second_and_a_click_while_reloading_does_nothing()
    {
        var range = Build(scene => AddZombie(scene, "SpineAdjust"));
        AimAt(range, "SpineAdjust");
        range.Bow.FireClick();
        range.Game.Run(0.5f);
        Assert.Equal(Load, range.AimIcon.Picture);

        // This click comes 0.5 s into the reload. It must not restart the wait either: a restart
        // would load the bow at 1.5 s, but it is expected loaded at 1.1 s.
        range.Bow.FireClick();
        Assert.Equal(49, UB_Object_Manager.CampValues.Arrow);

        // Brings the time since the shot to 0.9 s, still short of the second; the next 0.2 s
        // passes it.
        range.Game.Run(0.4f);
        Assert.False(range.NockedArrow.IsActive);
        range.Game.Run(0.2f);
        Assert.True(range.NockedArrow.IsActive);
        Assert.Equal(Arrow, range.AimIcon.Picture);

        range.Bow.FireClick();
        Assert.Equal(48, UB_Object_Manager.CampValues.Arrow);
    }

    [Fact]
    public void A_survivor_in_the_line_of_fire_holds_the_shot_back()
    {
        var range = Build(scene =>
        {
            AddZombie(scene, "Hand");
            // The survivor's near face is at 4.7, in front of the zombie at 10 and at the same
            // height, so the probe meets the survivor first.
            AddBlock(scene, "Aisa", "NPC", 5f);
        });
        AimAt(range, "Hand");
        range.Bow.FireClick();
        range.Game.Tick(TestGame.FrameTime);

        Assert.Equal(50, UB_Object_Manager.CampValues.Arrow);
        Assert.True(range.NockedArrow.IsActive);
        Assert.False(Zombie(range).IsDead);
        Assert.Equal(Empty, range.AimIcon.Picture);
    }

    [Fact]
    public void Without_arrows_in_the_camp_a_loaded_bow_aims_but_does_not_shoot()
    {
        var range = Build(scene => AddZombie(scene, "HeadAdjust"));
        AimAt(range, "HeadAdjust");
        UB_Object_Manager.CampValues.Arrow = 0;

        // Clicks twice, since a refused shot must leave the bow loaded and holding, not start a
        // reload. The icon still shows the head, because aiming does not depend on the arrow
        // count.
        range.Bow.FireClick();
        range.Bow.FireClick();
        range.Game.Tick(TestGame.FrameTime);

        Assert.Equal(0, UB_Object_Manager.CampValues.Arrow);
        Assert.False(Zombie(range).IsDead);
        Assert.True(range.NockedArrow.IsActive);
        Assert.Equal("Hold", range.BowAnimator.CurrentState);
        Assert.Equal(Head, range.AimIcon.Picture);
    }

    [Fact]
    public void The_last_arrow_opens_the_market_and_pauses_the_game_and_still_hurts_the_zombie()
    {
        var range = Build(scene => AddZombie(scene, "SpineAdjust"));
        AimAt(range, "SpineAdjust");
        // Two arrows, so the first shot leaves one and must not open the market; only the shot
        // that reaches zero does.
        UB_Object_Manager.CampValues.Arrow = 2;

        range.Bow.FireClick();
        Assert.False(range.MarketPanel.IsActive);
        // The reload has to finish before the second shot, as that one stops the clock.
        Reload(range);
        range.Bow.FireClick();

        Assert.Equal(0, UB_Object_Manager.CampValues.Arrow);
        Assert.True(range.MarketPanel.IsActive);
        Assert.Equal(0f, range.Game.Clock.TimeScale);
        Assert.Equal("Scream", Zombie(range).Owner.FindInParent<Animator>()!.CurrentState);
    }

    [Fact]
    public void The_attack_button_shoots_the_registered_bow_only_while_a_horde_runs_and_time_flows()
    {
        // An untagged target is the kind for which the bow shows the attack button, so the button
        // stays there to be clicked.
        var range = Build(scene => AddBlock(scene, "Tree", "Untagged", 8f));
        Assert.Same(range.Bow.Owner, UB_Object_Manager.GetThePlayer());

        range.Game.Pointer.Click("btnAttack");
        Assert.Equal(50, UB_Object_Manager.CampValues.Arrow);

        // Each click changes one condition: first time flows without a horde, then a horde runs
        // with time stopped, and only with both in place does the count drop from 50 to 49.
        UB_Object_Manager.IsTimerRunning = true;
        range.Game.Clock.TimeScale = 0f;
        range.Game.Pointer.Click("btnAttack");
        Assert.Equal(50, UB_Object_Manager.CampValues.Arrow);

        range.Game.Clock.TimeScale = 1f;
        range.Game.Pointer.Click("btnAttack");
        Assert.Equal(49, UB_Object_Manager.CampValues.Arrow);
    }
}
