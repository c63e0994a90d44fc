using System.Numerics;

namespace Timberhold;

/// <summary>
/// One zombie: picks the nearest good guy, walks to it, attacks it in a fixed four-second cycle,
/// screams and limps when hit and dies at the fifth hit (or at once on a head hit or a lucky
/// survivor's shot). Sits on a child of the zombie's root, which is removed five seconds after death.
/// </summary>
public sealed class EnemyBehaviourScript : UB_Character
{
    private const float ArrivalDistance = 2f;
    private const float ReachDistance = 3f;

    /// <summary>The tag the bow knows a zombie's hit zones by.</summary>
    public const string HitZoneTag = "Respawn";

    private Animator? anim;
    private NavigationAgent? agent;
    private int hp = 5;
    private SoundSource? source;
    public SoundClip? hurtSound;
    public SoundClip? dieSound;
    public SoundClip? attackSound;
    private SceneObject? target;
    private UB_Character? targetScript;
    private bool isArrived;
    private bool isBusy;
    private bool isAnimating;
    private bool isAttacking;
    private SceneObject? closeOne;
    private double nextSearchAt;
    private string walkString = "Walk";
    private readonly List<SceneObject> hitZones = new();

    /// <summary>
    /// It has come out of the forest into the open round the camp and called as it did (the player's
    /// cues tell that, once a zombie).
    /// </summary>
    public bool HasEmerged { get; internal set; }

    /// <summary>The survivor the player's cues last named as this zombie's next victim, so it is named once.</summary>
    public SceneObject? WarnedFor { get; internal set; }

    /// <summary>Where it came out of the forest, once the horde generator released it.</summary>
    public Vector3? ReleasedFrom { get; internal set; }

    /// <summary>The good guy being chased and attacked; setting it also takes its character behaviour.</summary>
    public SceneObject? Target
    {
        get => target;
        set
        {
            target = value;
            targetScript = value is null ? null : UB_Utilities.GetGoodGuysScript(value);
        }
    }

    protected override void OnCreate()
    {
        // The model's root carries the agent, the voice and the animator; this behaviour sits below it.
        source = Owner.FindInParent<SoundSource>();
        agent = Owner.FindInParent<NavigationAgent>();
        anim = Owner.FindInParent<Animator>();
        if (agent is not null)
        {
            agent.AngularSpeed = 200f;
            agent.Acceleration = 200f;
            if (UB_Object_Manager.MyEnemyGenerator is { } generator) agent.Speed = generator.Difficulty.ZombieSpeed(agent.Speed);
        }
        walkString = GetWalkString();
        CollectHitZones(ZombieRoot);
        IsDead = false;
        UB_Object_Manager.Zombies.Add(this);
    }

    protected override void OnFirstActive() => StartRoutine(FindToAttack());

    protected override void OnPhysicsStep()
    {
        if (IsDead || agent is null) return;

        if (isBusy || isAttacking)
        {
            if (HasTarget && Vector3.Distance(agent.NextPosition, target!.Placement.Position) > ReachDistance)
            {
                if (!isBusy) return;
                agent.UpdateRotation = true;
                isBusy = false;
                StartRoutine(WaitIdle());
                return;
            }
            if (!isAnimating) TargetFound();
            return;
        }

        if (closeOne is not null && !isAnimating)
        {
            // Re-aimed every step, so the zombie follows the good guy it spotted.
            Target = closeOne;
            Move();
        }
        else if (!HasTarget)
        {
            SetNewTarget();
            Move();
        }
        if (!HasTarget) return;

        var distance = Vector3.Distance(agent.NextPosition, target!.Placement.Position);
        if (distance <= ArrivalDistance)
        {
            if (isArrived || isAnimating) return;
            isArrived = true;
            isBusy = true;
            TargetFound();
        }
        else if (!isBusy && !isAnimating && agent.Velocity.LengthSquared() == 0f)
        {
            // A walking zombie keeps its destination; one that has come to a stand re-routes.
            Move();
        }
    }

    public void SetNewTarget()
    {
        Target = FindClosestEnemy(0f, 100f);
        // Nobody in reach: go for a survivor anyway, wherever it is.
        if (target is null) Target = UB_Object_Manager.GetRandomNPC(Scene.Game)?.Owner;
    }

    /// <summary>
    /// The nearest living good guy between min and max (inclusive). A dead one is never returned
    /// but still lowers the best distance, so a living one behind it in the list is passed over.
    /// </summary>
    public SceneObject? FindClosestEnemy(float min, float max)
    {
        var position = Placement.Position;
        var best = float.PositiveInfinity;
        SceneObject? result = null;
        var minSquared = min * min;
        var maxSquared = max * max;
        foreach (var goodGuy in UB_Object_Manager.GoodGuysList)
        {
            if (goodGuy is null || goodGuy.IsDestroyed) continue;
            var squared = Vector3.DistanceSquared(position, goodGuy.Placement.Position);
            if (squared > maxSquared || squared >= best || squared < minSquared) continue;
            best = squared;
            if (UB_Utilities.GetGoodGuysScript(goodGuy) is { IsDead: false }) result = goodGuy;
        }
        return result;
    }

    public void Move()
    {
        isArrived = false;
        if (!HasTarget || agent is null) return;
        if (!agent.IsEnabled) agent.IsEnabled = true;
        agent.Destination = target!.Placement.Position;
        anim?.Play(walkString);
        if (agent.IsStopped) agent.IsStopped = false;
    }

    /// <summary>Starts an attack on the target: turns to it, strikes, and lets the target react.</summary>
    public void TargetFound()
    {
        if (targetScript is null || targetScript.IsDead || isAttacking || !HasTarget) return;
        isAttacking = true;
        if (agent is not null) agent.UpdateRotation = false;
        LookAtSomeone(target!);
        isAnimating = true;
        PlayAnimation("Attack");
        targetScript.Fight(this);
        PlaySound(attackSound);
        StartRoutine(WaitIdleFight());
    }

    /// <summary>An arrow struck the body or a leg ("Player"), or the named survivor shot.</summary>
    public void GotHit(string _hitBy)
    {
        var camp = UB_Object_Manager.CampValues;
        if (_hitBy != "Player")
        {
            if (camp.Scrap >= 1)
            {
                camp.Scrap--;
                KillBySurvivor(_hitBy, ": I love these arrows!");
                return;
            }
            if (hp <= 1)
            {
                KillBySurvivor(_hitBy, ": It's dead!");
                return;
            }
            if (Scene.Game.Services.Random.Gameplay.Range(0, 100) <= 10)
            {
                KillBySurvivor(_hitBy, ": Headshot!");
                return;
            }
        }
        else if (hp <= 1)
        {
            Die();
            camp.KilledZombies++;
            return;
        }

        PlaySound(hurtSound);
        isAnimating = true;
        PlayAnimation("Scream");
        hp--;
        StartRoutine(WaitIdleHit());
    }

    /// <summary>After a leg hit: limps from the next walk on.</summary>
    public void GotHurt() => walkString = "Injured";

    public override void Die()
    {
        IsDead = true;
        UB_Object_Manager.KilledZombiesInHorde++;
        PlaySound(dieSound);
        isAnimating = true;
        PlayAnimation("Dying");
        UB_Object_Manager.Zombies.Remove(this);
        if (agent is not null) agent.IsEnabled = false;
        // A falling body is no longer a target: arrows pass through it, so it cannot die twice.
        foreach (var zone in hitZones) zone.SetActive(false);
        StartRoutine(WaitIdleDie());
        StartRoutine(FadeBody());
    }

    /// <summary>The colour the body fades to as it falls, so a dying zombie reads as dying from the blow on.</summary>
    public static readonly Colour DeadColour = new(58, 58, 54);

    /// <summary>Seconds the fade takes; a third of it shows in the frame of the blow.</summary>
    public const float FadeSeconds = 0.8f;

    private IEnumerator<Wait> FadeBody()
    {
        var shapes = new List<(Shape Shape, Colour From, float Glow)>();
        CollectShapes(ZombieRoot, shapes);
        var dyingFor = 0f;
        while (true)
        {
            var faded = MathF.Min(1f, 1f / 3f + dyingFor / FadeSeconds);
            foreach (var (shape, from, glow) in shapes)
            {
                shape.Colour = Colour.Lerp(from, DeadColour, faded);
                // Its eyes go out with it.
                shape.Glow = glow * (1f - faded);
            }
            if (faded >= 1f) yield break;
            yield return Wait.NextFrame;
            dyingFor += Clock.Delta;
        }
    }

    public void Stop()
    {
        if (agent is { IsEnabled: true }) agent.IsStopped = true;
    }

    /// <summary>Every one-shot animation also halts the zombie; only <see cref="Move"/> walks it on.</summary>
    public void PlayAnimation(string animName)
    {
        if (agent is { IsStopped: false }) Stop();
        anim?.Play(animName);
    }

    /// <summary>Turns the whole zombie about the vertical only, towards where someone stands.</summary>
    public void LookAtSomeone(SceneObject someone)
    {
        var point = someone.Placement.Position;
        var zombie = ZombieRoot.Placement;
        zombie.FaceTowards(new Vector3(point.X, zombie.Position.Y, point.Z));
    }

    /// <summary>One walk in three each: "Walk", "Walk2" or the limping "Injured".</summary>
    /// <summary>From the gameplay stream: the gait poses the hit zones, so it is part of what a shot meets.</summary>
    public string GetWalkString() => Scene.Game.Services.Random.Gameplay.Range(0, 3) switch
    {
        1 => "Walk2",
        2 => "Injured",
        _ => "Walk",
    };

    public void KilledByNPC(string _npcName) => UB_Object_Manager.CountKill(_npcName);

    /// <summary>
    /// Whom it will strike next as far as can be told now: the good guy it chases, or, when its next
    /// look round for the nearest comes before it gets there, whom that look would turn it to. Null
    /// while it is engaged with nobody or has no one to go for.
    /// </summary>
    public SceneObject? NextVictim()
    {
        if (IsDead) return null;
        if (isBusy || isAttacking || !HasTarget) return HasTarget ? target : null;
        if (SecondsToReach(target!) < nextSearchAt - Clock.Now) return target;
        return FindClosestEnemy(0f, 20f) ?? target;
    }

    /// <summary>
    /// Game seconds until it stands within striking range of the good guy, walking straight at its
    /// speed, sooner when the good guy walks towards it.
    /// </summary>
    public float SecondsToReach(SceneObject goodGuy)
    {
        if (agent is null || agent.Speed <= 0f) return float.PositiveInfinity;
        var towards = goodGuy.Placement.Position - agent.NextPosition;
        var distance = towards.Length();
        var closing = agent.Speed;
        if (distance > 1e-4f && goodGuy.Find<NavigationAgent>() is { } walker)
            closing += MathF.Max(0f, -Vector3.Dot(walker.Velocity, towards / distance));
        return MathF.Max(0f, distance - ArrivalDistance) / closing;
    }

    /// <summary>From the strike until the zombie is free to move on: what a player sees as an attack.</summary>
    public bool IsAttacking => isAttacking;

    private bool HasTarget => target is { IsDestroyed: false };

    /// <summary>The whole zombie: the object this behaviour hangs under.</summary>
    private SceneObject ZombieRoot => Owner.Parent ?? Owner;

    private static void CollectShapes(SceneObject part, List<(Shape Shape, Colour From, float Glow)> shapes)
    {
        foreach (var component in part.Components)
            if (component is Shape shape) shapes.Add((shape, shape.Colour, shape.Glow));
        foreach (var child in part.Children) CollectShapes(child, shapes);
    }

    private void CollectHitZones(SceneObject part)
    {
        if (part.Tag == HitZoneTag && part.Find<Collider>() is not null) hitZones.Add(part);
        foreach (var child in part.Children) CollectHitZones(child);
    }

    private void KillBySurvivor(string survivor, string line)
    {
        UB_Object_Manager.DisplayMessage(survivor + line);
        Die();
        KilledByNPC(survivor);
    }

    private void PlaySound(SoundClip? clip)
    {
        if (source is null) return;
        source.Clip = clip;
        source.Play();
    }

    private IEnumerator<Wait> FindToAttack()
    {
        while (true)
        {
            nextSearchAt = Clock.Now + 10f;
            yield return Wait.Seconds(10f);
            if (UB_Object_Manager.IsTimerRunning) closeOne = FindClosestEnemy(0f, 20f);
        }
    }

    private IEnumerator<Wait> WaitIdle()
    {
        yield return Wait.Seconds(4f);
        isBusy = false;
        isAnimating = false;
    }

    private IEnumerator<Wait> WaitIdleHit()
    {
        yield return Wait.Seconds(4f);
        isAnimating = false;
    }

    private IEnumerator<Wait> WaitIdleFight()
    {
        yield return Wait.Seconds(2f);
        if (HasTarget && targetScript is not null && agent is not null
            && Vector3.Distance(agent.NextPosition, target!.Placement.Position) < ReachDistance
            && targetScript.GetHP() >= 1)
        {
            targetScript.SetHP(targetScript.GetHP() - 1);
            targetScript.EnterRestMode(": I got hurt, need to rest");
        }
        StartRoutine(WaitIdleAfterFight());
    }

    private IEnumerator<Wait> WaitIdleAfterFight()
    {
        yield return Wait.Seconds(2f);
        isAnimating = false;
        isAttacking = false;
    }

    private IEnumerator<Wait> WaitIdleDie()
    {
        yield return Wait.Seconds(5f);
        Scene.Destroy(ZombieRoot);
    }
}
