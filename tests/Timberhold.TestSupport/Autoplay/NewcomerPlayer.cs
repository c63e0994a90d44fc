using System.Numerics;
using Timberhold.Scenes;

namespace Timberhold.TestSupport;

/// <summary>How a newcomer's first horde went.</summary>
/// <param name="Cleared">The horde was beaten (a survivor brought back by syrup has not died).</param>
/// <param name="FirstDeath">Clock seconds to the first survivor's death, if one died.</param>
public readonly record struct NewcomerRun(bool Cleared, float? FirstDeath, float Seconds, int Shots);

/// <summary>
/// A first-time player of horde 1 who acts only on what the screen shows: zombies in view (not behind
/// trees), the aim icon's state, and, with the cues on, the threat markers' directions, the attacked
/// survivor's alarm and (with the hints on) the hint texts. It reacts after a human delay, turns the mouse at a human
/// speed, and aims with a human's error. With the cues off the same player sees only the view: it
/// looks about to find zombies, and remembers the intro's word on orders only after a while.
/// </summary>
public sealed class NewcomerPlayer
{
    public const float FrameTime = 1f / 30f;

    /// <summary>Degrees a second a hand turns the mouse at most.</summary>
    private const float TurnSpeed = 220f;

    /// <summary>Seconds between seeing something new and acting on it.</summary>
    private const float ReactionMin = 0.22f;
    private const float ReactionMax = 0.45f;

    /// <summary>Spread of the aim, degrees (one standard deviation) about the point aimed at.</summary>
    private const float AimError = 0.9f;

    /// <summary>Zombies farther than this are not worth a shot to a newcomer.</summary>
    private const float ShootingRange = 30f;

    private static readonly string[] Survivors = ["Aisa", "Bob", "Joe", "Kumiko", "Mona", "Tina"];

    private readonly Random random;
    private readonly bool cuesOn;
    private readonly bool hintsOn;
    private readonly SceneObject player;
    private readonly SceneObject eye;
    private readonly Camera camera;
    private readonly UB_PlayerLook look;
    private readonly PlayerCues cues;
    private readonly FirstPlayHints hints;
    private readonly Image aimIcon;
    private readonly Joystick moveStick;
    private readonly float remembersOrdersAt;

    private EnemyBehaviourScript? target;
    private SceneObject? targetHead;
    private float bodyOnlyFor;
    private float missingFor;
    private Vector2 aimOffset;
    private float? turnTo;
    private float reactionLeft;
    private float scanIn;
    private bool ordersGiven;
    private bool syrupOrdered;
    private int shots;

    /// <param name="cuesOn">Reads the threat markers and the attacked survivor's alarm.</param>
    /// <param name="hintsOn">Reads the first-play hints.</param>
    public NewcomerPlayer(int seed, bool cuesOn, bool hintsOn)
    {
        random = new Random(seed);
        this.cuesOn = cuesOn;
        this.hintsOn = hintsOn;
        Game = CampHarness.Create(seed);
        Game.Tick(FrameTime);
        for (var page = 0; page < 3; page++) Click("btnIntro");
        Click("btnHorde");
        var scene = Game.Scene;
        player = scene.FindObject("Player")!;
        eye = scene.FindObject("PlayerCamera")!;
        camera = eye.Find<Camera>()!;
        look = player.Find<UB_PlayerLook>()!;
        cues = player.Find<PlayerCues>()!;
        hints = scene.FindObject("Canvas")!.Find<FirstPlayHints>()!;
        aimIcon = scene.FindObject("jumpImageIcon")!.Find<Image>()!;
        moveStick = scene.FindObject("MoveJoystick")!.Find<Joystick>()!;
        remembersOrdersAt = 25f + (float)random.NextDouble() * 20f;
    }

    public Game Game { get; }

    /// <summary>Plays until the horde is beaten, someone dies, or the time runs out.</summary>
    public NewcomerRun Play(float maxSeconds = 1200f)
    {
        var horde = UB_Object_Manager.MyEnemyGenerator!;
        float? firstDeath = null;
        var clock = 0f;
        for (; clock < maxSeconds; clock += FrameTime)
        {
            Act();
            Game.Tick(FrameTime);
            if (firstDeath is null && AnySurvivorDead()) firstDeath = clock;
            if (Game.Scene.FindObject("pnlEnd")!.IsActiveInHierarchy) break;
            if (horde.HordeNum > 1) return new NewcomerRun(true, firstDeath, clock, shots);
        }
        return new NewcomerRun(false, firstDeath, clock, shots);
    }

    private static bool AnySurvivorDead()
    {
        foreach (var goodGuy in UB_Object_Manager.GoodGuysList)
            if (goodGuy.Find<NewBehaviourScript>() is { IsDead: true }) return true;
        return false;
    }

    private void Click(string button)
    {
        Game.Pointer.Click(button);
        Game.Tick(FrameTime);
    }

    private void Act()
    {
        GiveOrdersWhenTold();
        if (reactionLeft > 0f)
        {
            reactionLeft -= FrameTime;
            Turn();
            return;
        }

        var seen = NearestInView();
        var walk = Vector2.Zero;
        if (cuesOn && cues.Threats.FirstOrDefault(threat => threat.IsAttacking) is { IsAttacking: true } alarm && (seen is null || !seen.IsAttacking))
        {
            // The red marker and the flashing name call first: turn to the survivor's attacker, and go
            // to it while it is out of sight or out of reach.
            TurnBy(alarm.Bearing);
            target = null;
            if (MathF.Abs(Apart(alarm.Bearing, 0f)) < 30f) walk = new Vector2(0f, 1f);
        }
        else if (cuesOn && seen is null && UnderAttackAhead()) walk = new Vector2(0f, 1f);
        else if (seen is not null)
        {
            if (seen != target)
            {
                target = seen;
                targetHead = Find(seen.Owner.Parent!, "HeadAdjust");
                bodyOnlyFor = 0f;
                aimOffset = new Vector2(Gaussian() * AimError, Gaussian() * AimError);
                React();
            }
            AimAt(seen);
            // A survivor in the line of fire, as the aim icon says: a step aside.
            if (aimIcon.Picture == CampScene.AimPictures.Empty) walk = new Vector2(1f, 0f);
            Shoot();
        }
        else if (cuesOn && cues.Threats.Count > 0)
        {
            TurnBy(cues.Threats.MinBy(threat => MathF.Min(threat.Bearing, 360f - threat.Bearing)).Bearing);
        }
        else
        {
            LookAbout();
        }
        moveStick.Hold(walk.X, walk.Y);
        Turn();
    }

    /// <summary>An attacked survivor's attacker in the view's direction but hidden (behind the survivor, say): go closer.</summary>
    private bool UnderAttackAhead()
    {
        if (cues.SurvivorsUnderAttack.Count == 0) return false;
        foreach (var zombie in UB_Object_Manager.Zombies)
        {
            if (zombie.IsDead || !zombie.IsAttacking || zombie.Owner.Parent is not { } root) continue;
            if (MathF.Abs(Apart(PlayerCues.BearingOf(eye.Placement, root.Placement.Position), 0f)) < 30f) return true;
        }
        return false;
    }

    /// <summary>
    /// A hint's orders, or (hints off) the intro's word on orders remembered late: every survivor to
    /// guard. The hint that syrup revives sends one of them to tap the maple.
    /// </summary>
    private void GiveOrdersWhenTold()
    {
        if (hintsOn && !syrupOrdered && hints.Shown == FirstPlayHints.Hint.SyrupRevives)
        {
            syrupOrdered = true;
            Click("btnMona");
            Click("btnPotion");
            Click("btnHintOK");
        }
        if (ordersGiven) return;
        var told = hintsOn ? hints.Shown == FirstPlayHints.Hint.Orders : Game.Clock.Now >= remembersOrdersAt;
        if (!told) return;
        ordersGiven = true;
        foreach (var name in Survivors)
        {
            Click("btn" + name);
            Click("btnGuard");
        }
        if (hints.Shown is not null) Click("btnHintOK");
    }

    /// <summary>The nearest zombie on its feet that the view shows: in the frame and not behind a trunk or a tent.</summary>
    private EnemyBehaviourScript? NearestInView()
    {
        var canvas = Game.CanvasSize;
        var aspect = canvas.Width / canvas.Height;
        var from = eye.Placement.Position;
        EnemyBehaviourScript? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var zombie in UB_Object_Manager.Zombies)
        {
            if (zombie.IsDead || !zombie.Owner.IsActiveInHierarchy || zombie.Owner.Parent is not { } root) continue;
            var chest = root.Placement.Position + new Vector3(0f, 1.2f, 0f);
            var distance = Vector3.Distance(chest, from);
            if (distance > ShootingRange || distance >= best || !PlayerCues.IsInView(eye.Placement, camera.FieldOfView, aspect, chest)) continue;
            if (!InSight(root, chest) && !InSight(root, root.Placement.Position + new Vector3(0f, 1.8f, 0f))) continue;
            best = distance;
            nearest = zombie;
        }
        return nearest;
    }

    private static SceneObject? Find(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }

    /// <summary>At the head, as the intro says a head shot kills at once.</summary>
    private bool InSight(SceneObject root, Vector3 point)
    {
        var from = eye.Placement.Position;
        var distance = Vector3.Distance(point, from);
        return Physics.CastRay(Game.Scene, from, (point - from) / distance, distance + 1f) is { } hit && hit.Root == root;
    }

    private void AimAt(EnemyBehaviourScript zombie)
    {
        var root = zombie.Owner.Parent!;
        var head = targetHead?.Find<Collider>() is { } collider ? targetHead.Placement.ToWorldPoint(collider.Centre) : root.Placement.Position + new Vector3(0f, 1.8f, 0f);
        var toward = head - eye.Placement.Position;
        var yaw = -MathF.Atan2(toward.X, toward.Z) * 180f / MathF.PI + aimOffset.X;
        var pitch = -MathF.Atan2(toward.Y, new Vector2(toward.X, toward.Z).Length()) * 180f / MathF.PI + aimOffset.Y;
        turnTo = yaw;
        look.xRotation += Math.Clamp(pitch - look.xRotation, -TurnSpeed * FrameTime, TurnSpeed * FrameTime);
    }

    /// <summary>
    /// Shoots when the aim icon shows a head in the line of fire, as a player reads the crosshair; a
    /// body only after the head has stayed out of reach a while.
    /// </summary>
    private void Shoot()
    {
        if (turnTo is { } yaw && MathF.Abs(Apart(yaw, player.Placement.Yaw)) > 2f) return;
        if (aimIcon.Picture == CampScene.AimPictures.Arrow) bodyOnlyFor += FrameTime;
        // The crosshair says it sits beside the zombie: a hand corrects, with an error of its own.
        missingFor = aimIcon.Picture == CampScene.AimPictures.None ? missingFor + FrameTime : 0f;
        if (missingFor > 0.8f)
        {
            missingFor = 0f;
            aimOffset = new Vector2(Gaussian() * AimError, Gaussian() * AimError);
            React();
        }
        var worth = aimIcon.Picture == CampScene.AimPictures.Head || (aimIcon.Picture == CampScene.AimPictures.Arrow && bodyOnlyFor > 1f);
        if (!worth) return;
        bodyOnlyFor = 0f;
        Click("btnAttack");
        shots++;
        React();
    }

    /// <summary>Turns the view by the bearing of a marker: clockwise, as the marker sits round the screen.</summary>
    private void TurnBy(float bearing)
    {
        if (turnTo is null) React();
        // Both the yaw and a bearing grow to the right.
        turnTo = player.Placement.Yaw + bearing;
        look.xRotation += Math.Clamp(2f - look.xRotation, -TurnSpeed * FrameTime, TurnSpeed * FrameTime);
    }

    /// <summary>With nothing in sight, a look round now and then.</summary>
    private void LookAbout()
    {
        target = null;
        scanIn -= FrameTime;
        if (scanIn > 0f) return;
        scanIn = 1.2f + (float)random.NextDouble() * 1.5f;
        turnTo = player.Placement.Yaw + (random.Next(2) == 0 ? -1f : 1f) * (60f + (float)random.NextDouble() * 90f);
    }

    private void Turn()
    {
        if (turnTo is not { } yaw) return;
        var step = Math.Clamp(Apart(yaw, player.Placement.Yaw), -TurnSpeed * FrameTime, TurnSpeed * FrameTime);
        player.Placement.Rotation = Placement.Euler(0f, player.Placement.Yaw + step);
        if (MathF.Abs(Apart(yaw, player.Placement.Yaw)) < 0.5f) turnTo = null;
    }

    private void React() => reactionLeft = ReactionMin + (float)random.NextDouble() * (ReactionMax - ReactionMin);

    private static float Apart(float to, float from) => ((to - from) % 360f + 540f) % 360f - 180f;

    private float Gaussian()
    {
        var u = 1.0 - random.NextDouble();
        var v = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }
}
