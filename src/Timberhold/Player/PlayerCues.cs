using System.Globalization;
using System.Numerics;

namespace Timberhold;

/// <summary>What the last shot did, as the marker at the crosshair tells it.</summary>
public enum HitMarker
{
    None,
    Body,

    /// <summary>A shot in the head, which ends the zombie at once.</summary>
    Head,

    /// <summary>A shot elsewhere that ended the zombie.</summary>
    Kill,
}

/// <summary>A zombie out of view, as a marker at the screen's edge: its bearing from where the player faces.</summary>
/// <param name="Bearing">Degrees clockwise from straight ahead: 90 is to the right, 180 behind, 270 to the left.</param>
/// <param name="IsAttacking">It is striking a survivor or closing in on one: the marker is drawn stronger.</param>
public readonly record struct ThreatMarker(float Bearing, bool IsAttacking);

/// <summary>
/// The cues that tell the player about the fight beyond the crosshair: markers at the screen's edge
/// for zombies near the camp that are out of view, the survivors under attack (their list entries
/// flash), the marker of the last hit at the crosshair with its sound and the zombie part flashing where it was hit,
/// the direction a blow on the player came from (with the camera shake), and a syrup revival (the
/// syrup counter flashes, a chime sounds and the message line tells the syrup left). The host draws them while the game is in play; the game
/// only keeps them up to date.
/// </summary>
public sealed class PlayerCues : Behaviour
{
    /// <summary>
    /// Zombies nearer the camp's centre than this are out of the forest's thick and get a marker; the
    /// fence stands at 15.
    /// </summary>
    public const float ThreatRadius = 26f;

    /// <summary>
    /// A zombie this many game seconds from reaching the survivor it goes for (at its own speed, sooner
    /// if she walks towards it) counts as attacking her: the alarm, the red marker and the flashing name
    /// come eight seconds or more before the first blow, which falls two seconds after it arrives: time
    /// to turn, aim and land the hit that halts it.
    /// </summary>
    public const float WarningSeconds = 6f;

    /// <summary>Long enough to be seen at the crosshair, short enough not to hang over the next shot.</summary>
    public const float HitMarkerSeconds = 0.25f;
    public const float RevivalFlashSeconds = 2.5f;
    public const float HurtMarkerSeconds = 1.5f;
    private const float PartFlashSeconds = 0.15f;

    /// <summary>A blow on the player shakes the camera this much (a shake of d lasts d / 5 seconds).</summary>
    private const float HurtShake = 1.5f;

    /// <summary>Flashes of an attacked survivor's list entry a second.</summary>
    private const float EntryFlashesPerSecond = 2.5f;

    private static readonly Colour PartFlash = new(255, 130, 96);
    private static readonly Colour EntryAlarm = new(190, 44, 40, 235);
    private static readonly Colour CounterFlash = new(255, 196, 64);

    private readonly List<ThreatMarker> threats = new();

    /// <summary>
    /// Each good guy's survivor behaviour, found once a search: every zombie asks whether its victims
    /// live, and picking the behaviour out of a survivor's components cost more than the rest of the question.
    /// </summary>
    private readonly List<(SceneObject? GoodGuy, NewBehaviourScript? Survivor)> survivorsOfGoodGuys = new();
    private readonly HashSet<string> survivorsUnderAttack = new(StringComparer.Ordinal);
    private readonly HashSet<string> attackedBefore = new(StringComparer.Ordinal);
    private readonly List<(Shape Shape, Colour Colour)> flashedParts = new();
    private readonly Dictionary<Button, Colour> entryColours = new();
    private readonly HashSet<NewBehaviourScript> watchedSurvivors = new();
    private double flashEndsAt;
    private double hitShownAt = double.NegativeInfinity;
    private double hurtAt = double.NegativeInfinity;
    private double revivedAt = double.NegativeInfinity;
    private Colour counterColour;
    private int lastHitPoints = -1;

    public Camera? cam;
    public UB_ShakeCamera? shake;
    public UB_Player? player;
    public Weapon_Raycast? bow;

    /// <summary>Sounds once when a survivor comes under attack.</summary>
    public SoundSource? alarm;

    /// <summary>Each zombie calls this once, from where it stands, as it comes out of the forest into the open round the camp.</summary>
    public SoundClip? emergeCall;

    /// <summary>Sounds when syrup brings a survivor back.</summary>
    public SoundSource? revivalChime;

    /// <summary>Sounds with the hit marker: <see cref="bodyHitSound"/> for a hit, <see cref="killSound"/> for a kill.</summary>
    public SoundSource? hitSound;

    public SoundClip? bodyHitSound;
    public SoundClip? killSound;

    /// <summary>The syrup counter on the top bar, flashed at a revival.</summary>
    public Text? syrupCounter;

    /// <summary>
    /// Whether the game gives these cues at all. Without them nothing is marked, flashed or sounded:
    /// the camp as a player would find it with only the view and the HUD.
    /// </summary>
    public bool IsShown { get; set; } = true;

    /// <summary>What an attacked survivor's entry flashes to: the player's cue palette picks it.</summary>
    public Colour EntryAlarmColour { get; set; } = EntryAlarm;

    /// <summary>
    /// The player's comfort setting: the names and the syrup counter stay lit instead of flashing,
    /// and a struck zombie part keeps its colour.
    /// </summary>
    public bool ReducedFlashing { get; set; }

    /// <summary>A survivor, by name, whom syrup just brought back from dying.</summary>
    public event Action<string>? SurvivorRevived;

    /// <summary>The survivors' entries in the list on the left, by survivor name.</summary>
    public Dictionary<string, Button> survivorEntries = new(StringComparer.Ordinal);

    /// <summary>Markers for zombies out of view, refreshed each frame.</summary>
    public IReadOnlyList<ThreatMarker> Threats => threats;

    public IReadOnlySet<string> SurvivorsUnderAttack => survivorsUnderAttack;

    /// <summary>
    /// Makes the set hold <see cref="SurvivorsUnderAttack"/>: a copy through the read-only interface
    /// would make garbage every frame of a fight.
    /// </summary>
    public void CopySurvivorsUnderAttack(HashSet<string> into)
    {
        into.Clear();
        foreach (var name in survivorsUnderAttack) into.Add(name);
    }

    public HitMarker Hit { get; private set; }

    /// <summary>0 when the hit was just made, 1 when its marker is gone.</summary>
    public float HitAge => (float)Math.Clamp((Clock.Now - hitShownAt) / HitMarkerSeconds, 0.0, 1.0);

    /// <summary>Bearing (as a <see cref="ThreatMarker"/>'s) of the zombie whose blow last hurt the player.</summary>
    public float HurtBearing { get; private set; }

    /// <summary>0 when the blow just landed, 1 when its marker is gone.</summary>
    public float HurtAge => (float)Math.Clamp((Clock.Now - hurtAt) / HurtMarkerSeconds, 0.0, 1.0);

    public bool IsHurtShown => HurtAge < 1f;

    public bool IsHitShown => Hit != HitMarker.None && HitAge < 1f;

    /// <summary>
    /// A horde runs and nothing stopped the world: the cues are shown only then, never over a pause,
    /// a stopped world or the end.
    /// </summary>
    public bool IsInPlay => IsShown && UB_Object_Manager.IsTimerRunning && Clock.TimeScale != 0f;

    protected override void OnFirstActive()
    {
        if (bow is not null) bow.Landed += OnLanded;
        foreach (var entry in survivorEntries.Values) entryColours[entry] = entry.Colour;
        if (syrupCounter is not null) counterColour = syrupCounter.Colour;
    }

    protected override void OnFrame()
    {
        if (!IsShown)
        {
            threats.Clear();
            survivorsUnderAttack.Clear();
            return;
        }
        if (cam is null) return;
        WatchForRevivals();
        WatchThePlayersHitPoints();
        FindThreats();
        FlashEntries();
        FlashSyrupCounter();
        if (flashedParts.Count > 0 && Clock.Now >= flashEndsAt) RestoreFlashedParts();
    }

    /// <summary>
    /// Degrees clockwise from straight ahead, in the ground plane, from the eye to the point: where a
    /// marker for it sits on a compass laid round the screen (ahead at the top, behind at the bottom).
    /// </summary>
    public static float BearingOf(Placement eye, Vector3 point)
    {
        var forward = eye.Forward with { Y = 0f };
        if (forward.LengthSquared() < 1e-8f) forward = eye.Up with { Y = 0f };
        forward = Vector3.Normalize(forward);
        // As the placement's own right: -X for a forward of +Z.
        var right = Vector3.Cross(forward, Vector3.UnitY);
        var offset = point - eye.Position;
        var degrees = MathF.Atan2(Vector3.Dot(offset, right), Vector3.Dot(offset, forward)) * 180f / MathF.PI;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    /// <summary>Whether the point falls inside the camera's view on a screen of that width over height.</summary>
    public static bool IsInView(Placement eye, float verticalFieldOfView, float aspect, Vector3 point)
    {
        var offset = point - eye.Position;
        var depth = Vector3.Dot(offset, eye.Forward);
        if (depth <= 0.1f) return false;
        var halfHeight = MathF.Tan(verticalFieldOfView * MathF.PI / 360f);
        var up = Vector3.Dot(offset, eye.Up) / depth;
        var right = Vector3.Dot(offset, eye.Right) / depth;
        return MathF.Abs(up) <= halfHeight && MathF.Abs(right) <= halfHeight * aspect;
    }

    private void FindThreats()
    {
        threats.Clear();
        CopySurvivorsUnderAttack(attackedBefore);
        survivorsUnderAttack.Clear();
        // Between hordes and after the end nothing is shown: the panels then speak for the camp.
        if (!UB_Object_Manager.IsTimerRunning) return;
        var eye = cam!.Placement;
        var canvas = Scene.Game.CanvasSize;
        var aspect = canvas.Height > 0f ? canvas.Width / canvas.Height : 16f / 9f;
        // Room for every zombie up front, so the list does not regrow frame by frame as the horde closes in.
        threats.EnsureCapacity(UB_Object_Manager.Zombies.Count);
        survivorsOfGoodGuys.Clear();
        foreach (var goodGuy in UB_Object_Manager.GoodGuysList) survivorsOfGoodGuys.Add((goodGuy, goodGuy?.Find<NewBehaviourScript>()));
        foreach (var zombie in UB_Object_Manager.Zombies)
        {
            if (zombie.IsDead || !zombie.Owner.IsActiveInHierarchy) continue;
            var root = zombie.Owner.Parent ?? zombie.Owner;
            var position = root.Placement.Position;
            var victim = VictimNamed(zombie);
            var attacking = victim is not null;
            if (attacking) survivorsUnderAttack.Add(victim!.Name);
            if (new Vector2(position.X, position.Z).Length() > ThreatRadius) continue;
            // Its call comes from its side of the camp; from here on its marker shows while it is out of view.
            if (!zombie.HasEmerged)
            {
                zombie.HasEmerged = true;
                if (emergeCall is not null && root.Find<SoundSource>() is { } voice)
                {
                    voice.Clip = emergeCall;
                    voice.Play();
                }
            }
            // Aimed at the chest, so a zombie whose feet leave the bottom of the view still counts as seen.
            var chest = position + new Vector3(0f, 1.2f, 0f);
            if (IsInView(eye, cam.FieldOfView, aspect, chest)) continue;
            threats.Add(new ThreatMarker(BearingOf(eye, chest), attacking));
        }
        if (alarm is not null && !survivorsUnderAttack.IsSubsetOf(attackedBefore)) alarm.Play();
    }

    /// <summary>
    /// The survivor the zombie is about to strike, if any. Once named, she stays named while the zombie
    /// still goes for her, so a zombie halted by a hit or slowed by a turn is not announced again; one
    /// that turns to another survivor names the other instead.
    /// </summary>
    private SceneObject? VictimNamed(EnemyBehaviourScript zombie)
    {
        var next = zombie.NextVictim();
        if (!IsLivingSurvivor(next)) next = null;
        var named = zombie.WarnedFor;
        if (named is not null && ((named != next && named != zombie.Target) || !IsLivingSurvivor(named))) named = null;
        if (next is not null && next != named && (zombie.IsAttacking || zombie.SecondsToReach(next) <= WarningSeconds))
            named = next;
        zombie.WarnedFor = named;
        return named;
    }

    private bool IsLivingSurvivor(SceneObject? goodGuy)
    {
        if (goodGuy is null) return false;
        foreach (var (known, survivor) in survivorsOfGoodGuys)
            if (known == goodGuy) return survivor is { IsDead: false };
        return goodGuy.Find<NewBehaviourScript>() is { IsDead: false };
    }

    private void FlashEntries()
    {
        var lit = ReducedFlashing || (int)(Clock.UnscaledNow * EntryFlashesPerSecond * 2f) % 2 == 0;
        foreach (var (name, entry) in survivorEntries)
        {
            var resting = entryColours.TryGetValue(entry, out var colour) ? colour : entry.Colour;
            entry.Colour = survivorsUnderAttack.Contains(name) && lit ? EntryAlarmColour : resting;
        }
    }

    private void FlashSyrupCounter()
    {
        if (syrupCounter is null) return;
        var age = Clock.Now - revivedAt;
        var lit = age < RevivalFlashSeconds && (ReducedFlashing || (int)(age * EntryFlashesPerSecond * 2f) % 2 == 0);
        syrupCounter.Colour = lit ? CounterFlash : counterColour;
    }

    private void WatchForRevivals()
    {
        foreach (var goodGuy in UB_Object_Manager.GoodGuysList)
            if (goodGuy.Find<NewBehaviourScript>() is { } survivor && watchedSurvivors.Add(survivor)) survivor.Revived += OnRevived;
    }

    private void OnRevived(NewBehaviourScript survivor)
    {
        revivedAt = Clock.Now;
        revivalChime?.Play();
        UB_Object_Manager.DisplayMessage(survivor.Name + " was brought back by syrup ("
            + UB_Object_Manager.CampValues.Potion.ToString(CultureInfo.InvariantCulture) + " syrup left).");
        SurvivorRevived?.Invoke(survivor.Name);
    }

    /// <summary>A fall of the player's hit points is a blow: its marker points at the nearest zombie striking the player.</summary>
    private void WatchThePlayersHitPoints()
    {
        if (player is null) return;
        var hitPoints = player.GetHP();
        if (lastHitPoints >= 0 && hitPoints < lastHitPoints) OnPlayerHurt();
        lastHitPoints = hitPoints;
    }

    private void OnPlayerHurt()
    {
        var eye = cam!.Placement;
        EnemyBehaviourScript? striker = null;
        var nearest = float.PositiveInfinity;
        foreach (var zombie in UB_Object_Manager.Zombies)
        {
            if (zombie.IsDead || !zombie.IsAttacking || zombie.Target != player!.Owner) continue;
            var distance = Vector3.DistanceSquared(zombie.Placement.Position, eye.Position);
            if (distance >= nearest) continue;
            nearest = distance;
            striker = zombie;
        }
        if (striker is not null) HurtBearing = BearingOf(eye, striker.Placement.Position);
        hurtAt = Clock.Now;
        shake?.SetShakeDuration(HurtShake);
    }

    private void OnLanded(SceneObject zone, EnemyBehaviourScript zombie)
    {
        Hit = zone.Name == Weapon_Raycast.HeadZone ? HitMarker.Head : zombie.IsDead ? HitMarker.Kill : HitMarker.Body;
        hitShownAt = Clock.Now;
        if (hitSound is not null)
        {
            hitSound.Clip = Hit == HitMarker.Body ? bodyHitSound : killSound;
            hitSound.Play();
        }
        RestoreFlashedParts();
        // The zone is a collider-only object under the part whose shapes are seen.
        if (zone.Parent is not { } part || ReducedFlashing) return;
        foreach (var shape in part.Components.OfType<Shape>())
        {
            flashedParts.Add((shape, shape.Colour));
            shape.Colour = PartFlash;
        }
        flashEndsAt = Clock.Now + PartFlashSeconds;
    }

    private void RestoreFlashedParts()
    {
        foreach (var (shape, colour) in flashedParts) shape.Colour = colour;
        flashedParts.Clear();
    }
}
