using System.Numerics;
using Timberhold.Scenes;

namespace Timberhold.TestSupport;

/// <summary>How a newcomer's first horde went.</summary>
/// <param name="Cleared">The horde was beaten (a survivor brought back by syrup has not died).</param>
/// <param name="FirstDeath">Clock seconds to the first survivor's death, if one died.</param>
public readonly record struct NewcomerRun(bool Cleared, float? FirstDeath, float Seconds, int Shots);

/// <summary>
/// A person playing horde 1 for the first time, held to <see cref="HumanLimits"/>. It sees only what
/// the screen shows: zombies inside the view that a ray from the eye reaches, the crosshair's
/// picture, the HUD's counters and, while the game gives them, the markers at the screen's edge (read
/// with an error), the flashing names and the hint card's text. It acts only as a player's hands do:
/// mouse motion in whole pixels through the look sensitivity, the walk keys, the shoot button, and
/// clicks on the panels' buttons, each new action after a reaction delay. It does what the hints
/// advise; without hints it gives orders it picks from the intro's list, once it thinks of them.
/// </summary>
public sealed class NewcomerPlayer
{
    public const float FrameTime = 1f / 30f;

    /// <summary>Zombies farther than this are not worth a shot to a newcomer.</summary>
    private const float ShootingRange = 30f;

    /// <summary>Seconds a body shot is held back in the hope of the head: the intro says a head shot kills at once.</summary>
    private const float HeadHopeSeconds = 1f;

    /// <summary>Seconds the player sees the bow take to load again after a shot (the nocked arrow comes back).</summary>
    private const float ReloadSeconds = 1.2f;

    /// <summary>Seconds of the crosshair off the zombie while aimed before the hand corrects.</summary>
    private const float CorrectAfter = 0.8f;

    /// <summary>Metres within which a newcomer trusts a shot at a zombie among the survivors; farther, they walk up.</summary>
    private const float CloseEnough = 6f;

    /// <summary>Seconds a zombie seen and lost from view stays in mind as a place to turn back to.</summary>
    private const float MemorySeconds = 2f;

    private static readonly string[] Survivors = ["Aisa", "Bob", "Joe", "Kumiko", "Mona", "Tina"];

    /// <summary>The orders the intro lists, by the word the texts use, and the button that gives each.</summary>
    private static readonly (string Word, string Button)[] OrderWords =
    [
        ("wood", "btnWood"), ("vegetables", "btnVegetable"), ("scrap", "btnScrap"), ("syrup", "btnPotion"),
        ("arrows", "btnArrow"), ("cook", "btnFood"), ("rest", "btnRest"), ("guard", "btnGuard"),
    ];

    private readonly Random random;
    private readonly SceneObject player;
    private readonly SceneObject eye;
    private readonly Camera camera;
    private readonly UB_PlayerLook look;
    private readonly PlayerCues cues;
    private readonly SceneObject hintCard;
    private readonly Text hintText;
    private readonly Text syrupCounter;
    private readonly Image aimIcon;
    private readonly Joystick moveStick;
    private readonly float thinksOfOrdersAt;
    private readonly Queue<(string Button, float After)> clicks = new();

    private Plan current;
    private Plan? pending;
    private double pendingFrom;
    private double clickAt;
    private double triggerAt = double.PositiveInfinity;
    private Vector2 aimOffset;
    /// <summary>Seconds of aiming since the crosshair last showed the head.</summary>
    private float headAwayFor;
    private float missingFor;
    private float lookAboutIn;
    private bool ordersGiven;
    private bool syrupOrdered;
    private (float Yaw, double At)? lastSighting;

    /// <summary>Starts a first game on a fresh store: through the intro and the horde report, as a player clicks them.</summary>
    /// <param name="cuesOn">The game gives its cues (markers, flashing names, alarm, hints); off, it gives none of them.</param>
    /// <param name="level">Chosen on the intro's first page; Standard when none is.</param>
    public NewcomerPlayer(int seed, bool cuesOn, Difficulty? level = null)
        : this(StartFirstGame(seed, cuesOn, level ?? Difficulty.Standard), seed, cuesOn)
    {
    }

    /// <summary>Takes over a game whose horde already runs.</summary>
    public NewcomerPlayer(Game game, int seed, bool cuesOn)
    {
        Game = game;
        random = new Random(seed);
        var scene = game.Scene;
        player = scene.FindObject("Player")!;
        eye = scene.FindObject("PlayerCamera")!;
        camera = eye.Find<Camera>()!;
        look = player.Find<UB_PlayerLook>()!;
        cues = player.Find<PlayerCues>()!;
        cues.IsShown = cuesOn;
        hintCard = scene.FindObject("pnlHint")!;
        hintText = scene.FindObject("txtHint")!.Find<Text>()!;
        syrupCounter = scene.FindObject("txtSyrup")!.Find<Text>()!;
        aimIcon = scene.FindObject("jumpImageIcon")!.Find<Image>()!;
        moveStick = scene.FindObject("MoveJoystick")!.Find<Joystick>()!;
        thinksOfOrdersAt = 25f + (float)random.NextDouble() * 20f;
    }

    public Game Game { get; }

    /// <summary>Clock seconds of each shot.</summary>
    public List<double> Shots { get; } = new();

    /// <summary>The zombie the player is turning to or aiming at, if any.</summary>
    public EnemyBehaviourScript? Target => current.Zombie;

    /// <summary>Plays until the horde is beaten, someone dies, or the time runs out.</summary>
    public NewcomerRun Play(float maxSeconds = 1200f)
    {
        var horde = UB_Object_Manager.MyEnemyGenerator!;
        float? firstDeath = null;
        var clock = 0f;
        for (; clock < maxSeconds; clock += FrameTime)
        {
            Step();
            if (firstDeath is null && AnySurvivorDead()) firstDeath = clock;
            if (Game.Scene.FindObject("pnlEnd")!.IsActiveInHierarchy) break;
            if (horde.HordeNum > 1) return new NewcomerRun(true, firstDeath, clock, Shots.Count);
        }
        return new NewcomerRun(false, firstDeath, clock, Shots.Count);
    }

    /// <summary>One frame: the hands act on what the last frame showed, then the game runs the frame.</summary>
    public void Step()
    {
        Act();
        Game.Tick(FrameTime);
    }

    private static Game StartFirstGame(int seed, bool cuesOn, Difficulty level)
    {
        var preferences = new MemoryPreferences();
        // Without cues the hints are gone too, as for a player who closed them all before.
        if (!cuesOn)
            foreach (var hint in Enum.GetValues<FirstPlayHints.Hint>())
                preferences.SetString(FirstPlayHints.StoredKey(hint), "1");
        var game = CampHarness.Create(seed, preferences);
        game.Tick(FrameTime);
        game.ClickAndTick("btn" + level.Name);
        // The clock stands still until the horde starts: the time spent reading costs nothing.
        game.StartHorde();
        return game;
    }

    private static bool AnySurvivorDead()
    {
        foreach (var goodGuy in UB_Object_Manager.GoodGuysList)
            if (goodGuy.Find<NewBehaviourScript>() is { IsDead: true }) return true;
        return false;
    }

    private double Now => Game.Clock.Now;

    private void Act()
    {
        if (ClickOnPanels()) return;
        ReadHint();
        var wanted = Decide();
        if (wanted.SameAs(current)) pending = null;
        else if (pending is not { } waiting || !wanted.SameAs(waiting))
        {
            // Something new: the hands go on as they were until the reaction is over.
            pending = wanted;
            pendingFrom = Now + Reaction();
        }
        if (pending is { } next && Now >= pendingFrom)
        {
            Begin(next);
            pending = null;
        }
        Carry(wanted);
    }

    /// <summary>
    /// The orders in hand, one press or click after another at a newcomer's speed; while the order
    /// panel is open the mouse works the panel, not the view. A market or a notice the world stops for
    /// is answered the same way.
    /// </summary>
    private bool ClickOnPanels()
    {
        if (clicks.Count == 0 && Game.Scene.FindObject("pnlAds")!.IsActiveInHierarchy) Queue("btnWatchAds");
        if (clicks.Count == 0 && Game.Scene.FindObject("pnlInternet")!.IsActiveInHierarchy) Queue("btnInternetContinue");
        if (clicks.Count == 0) return false;
        moveStick.Hold(0f, 0f);
        if (Now < clickAt) return true;
        var (button, _) = clicks.Dequeue();
        Click(button);
        if (clicks.TryPeek(out var following)) clickAt = Now + following.After;
        return true;
    }

    /// <summary>A click on a button the screen shows; one gone by the time the hand gets there (a hint that closed itself) is not clicked.</summary>
    private void Click(string button)
    {
        if (Game.Scene.FindObject(button) is not { IsActiveInHierarchy: true }) return;
        Game.Pointer.Click(button);
    }

    private void Queue(string button)
    {
        var after = HumanLimits.ClickMin + (float)random.NextDouble() * (HumanLimits.ClickMax - HumanLimits.ClickMin);
        if (clicks.Count == 0) clickAt = Now + after;
        clicks.Enqueue((button, after));
    }

    /// <summary>
    /// What the hint card says: the orders hint's advice is followed at once, the syrup hint sends a
    /// survivor to the maple while the counter reads 0. Without a card (no hints), the intro's list of
    /// orders comes back to mind after a while, and one from it is picked for each survivor.
    /// </summary>
    private void ReadHint()
    {
        var card = hintCard.IsActiveInHierarchy ? hintText.Value : "";
        if (!ordersGiven && card.Contains("orders", StringComparison.Ordinal))
        {
            ordersGiven = true;
            var advised = AdvisedOrders(card);
            for (var i = 0; i < Survivors.Length; i++) GiveOrder(Survivors[i], advised[i % advised.Count]);
            Queue("btnHintOK");
        }
        else if (!ordersGiven && card == "" && Game.Clock.Now >= thinksOfOrdersAt && !cues.IsShown)
        {
            ordersGiven = true;
            foreach (var name in Survivors) GiveOrder(name, OrderWords[random.Next(OrderWords.Length)].Button);
        }
        if (!syrupOrdered && card.Contains("Syrup", StringComparison.Ordinal) && syrupCounter.Value == "0")
        {
            syrupOrdered = true;
            GiveOrder(Survivors[^1], "btnPotion");
        }
    }

    /// <summary>
    /// The orders the hint's text recommends, in the order it names them: every order word in the
    /// sentence that says what to give, leaving out those it warns only stand still.
    /// </summary>
    private static List<string> AdvisedOrders(string card)
    {
        var named = new List<(int At, string Button)>();
        var stillAt = card.IndexOf("still", StringComparison.Ordinal);
        foreach (var (word, button) in OrderWords)
        {
            var at = card.IndexOf(word, StringComparison.OrdinalIgnoreCase);
            if (at < 0) continue;
            // A word in the same sentence as "standing still" names an order to avoid.
            var sentenceEnd = card.IndexOf('.', at);
            if (stillAt > at && (sentenceEnd < 0 || stillAt < sentenceEnd)) continue;
            named.Add((at, button));
        }
        return named.Count == 0 ? ["btnGuard"] : named.OrderBy(pair => pair.At).Select(pair => pair.Button).ToList();
    }

    /// <summary>The survivor's number key (its button in the list), then the order on the panel.</summary>
    private void GiveOrder(string survivor, string order)
    {
        Queue("btn" + survivor);
        Queue(order);
    }

    /// <summary>What the screen calls for now.</summary>
    private Plan Decide()
    {
        var seen = current.Zombie is { } aimed && IsSeen(aimed) ? aimed : NearestInView();
        var alarm = cues.Threats.FirstOrDefault(threat => threat.IsAttacking);
        if (alarm.IsAttacking && (seen is null || !IsGoingForSurvivor(seen)))
            return current.Kind == PlanKind.Marker && current.Alarm ? current : Plan.ToMarker(ReadMarker(alarm), alarm: true);
        if (seen is not null)
        {
            lastSighting = (player.Placement.Yaw + PlayerCues.BearingOf(eye.Placement, seen.Owner.Parent!.Placement.Position), Now);
            return current.Zombie == seen ? current : Plan.Aim(seen);
        }
        // One glimpsed a moment ago, lost as the view turned on: turn back to where it was.
        if (lastSighting is { } glimpse && Now - glimpse.At < MemorySeconds)
            return current.Kind == PlanKind.Marker ? current : Plan.ToMarker(glimpse.Yaw, alarm: false);
        // A name flashes but no red marker shows: its attacker is ahead, hidden behind something. Go closer.
        if (cues.SurvivorsUnderAttack.Count > 0) return Plan.WalkAhead;
        if (cues.Threats.Count > 0)
        {
            if (current.Kind == PlanKind.Marker) return current;
            var nearest = cues.Threats.MinBy(threat => MathF.Min(threat.Bearing, 360f - threat.Bearing));
            return Plan.ToMarker(ReadMarker(nearest), alarm: false);
        }
        return current.Kind == PlanKind.LookAbout ? current : Plan.LookAbout;
    }

    /// <summary>A zombie in view that the alarm may be about: it walks among the survivors, not out in the forest.</summary>
    private static bool IsGoingForSurvivor(EnemyBehaviourScript zombie)
    {
        var at = zombie.Owner.Parent!.Placement.Position;
        return new Vector2(at.X, at.Z).Length() < CampScene.FenceRadius;
    }

    /// <summary>The way a marker points, as a glance reads it off the edge of the screen: a yaw to turn to.</summary>
    private float ReadMarker(ThreatMarker marker) =>
        // Both the yaw and a bearing grow to the right.
        player.Placement.Yaw + marker.Bearing + Gaussian() * HumanLimits.MarkerReadingError;

    /// <summary>The reaction is over: the hands start on the new plan.</summary>
    private void Begin(Plan plan)
    {
        current = plan;
        switch (plan.Kind)
        {
            case PlanKind.Aim:
                NewAim();
                headAwayFor = 0f;
                break;
            case PlanKind.LookAbout:
                lookAboutIn = 0f;
                break;
        }
    }

    /// <summary>Goes on with the plan in hand; a new one still in its reaction time moves nothing yet.</summary>
    private void Carry(Plan wanted)
    {
        var walk = Vector2.Zero;
        switch (current.Kind)
        {
            case PlanKind.Aim when current.Zombie is { } zombie && wanted.Zombie == zombie:
                AimAt(zombie);
                // A survivor in the line of fire, as the crosshair says: a step aside. A zombie
                // inside the camp but far for a head shot: closer, as it grows small on the screen.
                if (aimIcon.Picture == CampScene.AimPictures.Empty) walk = new Vector2(1f, 0f);
                else if (IsGoingForSurvivor(zombie) && Vector3.Distance(zombie.Owner.Parent!.Placement.Position, player.Placement.Position) > CloseEnough) walk = new Vector2(0f, 1f);
                Shoot();
                break;
            case PlanKind.Marker:
                // A red marker ahead: its survivor's attacker is out of reach; walk to it as the view turns.
                var left = TurnToward(current.Yaw, 0f);
                if (current.Alarm && MathF.Abs(left) < 30f) walk = new Vector2(0f, 1f);
                if (MathF.Abs(left) < 1f) current = Plan.Idle;
                break;
            case PlanKind.WalkAhead:
                walk = new Vector2(0f, 1f);
                break;
            case PlanKind.LookAbout:
                LookAbout();
                break;
        }
        moveStick.Hold(walk.X, walk.Y);
    }

    /// <summary>Whether the zombie is on its feet and the screen shows it: in the frame and not hidden behind anything.</summary>
    private bool IsSeen(EnemyBehaviourScript zombie)
    {
        if (zombie.IsDead || !zombie.Owner.IsActiveInHierarchy || zombie.Owner.Parent is not { } root) return false;
        var chest = root.Placement.Position + new Vector3(0f, 1.2f, 0f);
        if (Vector3.Distance(chest, eye.Placement.Position) > ShootingRange) return false;
        var canvas = Game.CanvasSize;
        if (!PlayerCues.IsInView(eye.Placement, camera.FieldOfView, canvas.Width / canvas.Height, chest)) return false;
        return InSight(root, chest) || InSight(root, root.Placement.Position + new Vector3(0f, 1.8f, 0f));
    }

    /// <summary>The nearest zombie the view shows.</summary>
    private EnemyBehaviourScript? NearestInView()
    {
        var from = eye.Placement.Position;
        EnemyBehaviourScript? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var zombie in UB_Object_Manager.Zombies)
        {
            if (zombie.Owner.Parent is not { } root) continue;
            var distance = Vector3.Distance(root.Placement.Position, from);
            if (distance >= best || !IsSeen(zombie)) continue;
            best = distance;
            nearest = zombie;
        }
        return nearest;
    }

    /// <summary>A ray from the eye reaches the point on the zombie first.</summary>
    private bool InSight(SceneObject root, Vector3 point)
    {
        var from = eye.Placement.Position;
        var distance = Vector3.Distance(point, from);
        return Physics.CastRay(Game.Scene, from, (point - from) / distance, distance + 1f) is { } hit && hit.Root == root;
    }

    /// <summary>Follows the zombie's head as the eye sees it move, off by the hand's aim error.</summary>
    private void AimAt(EnemyBehaviourScript zombie)
    {
        var root = zombie.Owner.Parent!;
        // Posed as the window poses what it draws.
        root.Find<Animator>()?.PoseParts();
        var head = Find(root, "HeadAdjust") is { } zone && zone.Find<Collider>() is { } collider
            ? zone.Placement.ToWorldPoint(collider.Centre)
            : root.Placement.Position + new Vector3(0f, 1.8f, 0f);
        var toward = head - eye.Placement.Position;
        var yaw = -MathF.Atan2(toward.X, toward.Z) * 180f / MathF.PI + aimOffset.X;
        var pitch = -MathF.Atan2(toward.Y, new Vector2(toward.X, toward.Z).Length()) * 180f / MathF.PI + aimOffset.Y;
        TurnToward(yaw, pitch);
    }

    /// <summary>
    /// Shoots a short while after the crosshair shows a head in the line of fire; a body only after
    /// the head stayed out of reach a while. A crosshair beside the zombie makes the hand correct.
    /// </summary>
    private void Shoot()
    {
        var picture = aimIcon.Picture;
        // A walking zombie's swing takes its body out of the crosshair for a frame now and then: the hope for the head runs on.
        headAwayFor = picture == CampScene.AimPictures.Head ? 0f : headAwayFor + FrameTime;
        // The hand corrects when the crosshair stops showing a zombie it was aimed at.
        // The bow being loaded just after a shot says nothing of the aim.
        var reloading = picture == CampScene.AimPictures.Load && Shots.Count > 0 && Now - Shots[^1] < ReloadSeconds;
        var onZombie = reloading || picture is CampScene.AimPictures.Head or CampScene.AimPictures.Arrow or CampScene.AimPictures.Empty;
        missingFor = onZombie ? 0f : missingFor + FrameTime;
        if (missingFor > CorrectAfter)
        {
            missingFor = 0f;
            NewAim();
        }
        var worth = picture == CampScene.AimPictures.Head || (picture == CampScene.AimPictures.Arrow && headAwayFor > HeadHopeSeconds);
        if (!worth)
        {
            triggerAt = double.PositiveInfinity;
            return;
        }
        if (double.IsPositiveInfinity(triggerAt)) triggerAt = Now + HumanLimits.TriggerMin + random.NextDouble() * (HumanLimits.TriggerMax - HumanLimits.TriggerMin);
        if (Now < triggerAt) return;
        triggerAt = double.PositiveInfinity;
        headAwayFor = 0f;
        Game.Pointer.Click("btnAttack");
        Shots.Add(Now);
        // The next shot is aimed afresh.
        NewAim();
    }

    private void NewAim() => aimOffset = new Vector2(Gaussian() * HumanLimits.AimError, Gaussian() * HumanLimits.AimError);

    /// <summary>With nothing in sight, a look round now and then.</summary>
    private void LookAbout()
    {
        lookAboutIn -= FrameTime;
        if (lookAboutIn <= 0f)
        {
            lookAboutIn = 1.2f + (float)random.NextDouble() * 1.5f;
            current = current with { Yaw = player.Placement.Yaw + (random.Next(2) == 0 ? -1f : 1f) * (60f + (float)random.NextDouble() * 90f) };
        }
        TurnToward(current.Yaw, 0f);
    }

    /// <summary>
    /// Moves the mouse, in whole pixels through the look sensitivity, toward the view's yaw and pitch
    /// at no more than the human turn rate; returns the degrees of turn still to go.
    /// </summary>
    private float TurnToward(float yaw, float pitch)
    {
        var degreesPerPixel = UB_Object_Manager.Sensitivity * UB_PlayerLook.DegreesPerPixel;
        var most = HumanLimits.TurnRate * FrameTime;
        var turn = Apart(yaw, player.Placement.Yaw);
        var tilt = pitch - look.xRotation;
        var length = MathF.Sqrt(turn * turn + tilt * tilt);
        var scale = length > most ? most / length : 1f;
        look.TurnByMouse(MathF.Round(turn * scale / degreesPerPixel), MathF.Round(tilt * scale / degreesPerPixel));
        return Apart(yaw, player.Placement.Yaw);
    }

    private float Reaction() => HumanLimits.ReactionMin + (float)random.NextDouble() * (HumanLimits.ReactionMax - HumanLimits.ReactionMin);

    private static SceneObject? Find(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }

    private static float Apart(float to, float from) => ((to - from) % 360f + 540f) % 360f - 180f;

    private float Gaussian()
    {
        var u = 1.0 - random.NextDouble();
        var v = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }

    private enum PlanKind
    {
        Idle,
        Aim,
        Marker,
        WalkAhead,
        LookAbout,
    }

    /// <summary>What the hands are doing: aiming at a zombie, turning to a marker's direction, walking ahead, looking about.</summary>
    private readonly record struct Plan(PlanKind Kind, EnemyBehaviourScript? Zombie, float Yaw, bool Alarm)
    {
        public static readonly Plan Idle = default;
        public static readonly Plan WalkAhead = new(PlanKind.WalkAhead, null, 0f, false);
        public static readonly Plan LookAbout = new(PlanKind.LookAbout, null, 0f, false);

        public static Plan Aim(EnemyBehaviourScript zombie) => new(PlanKind.Aim, zombie, 0f, false);

        public static Plan ToMarker(float yaw, bool alarm) => new(PlanKind.Marker, null, yaw, alarm);

        /// <summary>The same thing to do, whatever its details: the same zombie, a marker of the same kind.</summary>
        public bool SameAs(Plan other) => Kind == other.Kind && Zombie == other.Zombie && Alarm == other.Alarm;
    }
}
