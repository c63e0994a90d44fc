using System.Numerics;

namespace Timberhold;

/// <summary>
/// One survivor: walks to its target station and hands itself over on arrival; around that loop it
/// watches its own hit points, stamina and hunger, shows what it carries and notices when it is stuck.
/// Its emergencies (zombies, panic, rest, death) are in the Combat file.
/// </summary>
public partial class NewBehaviourScript : UB_Character
{
    private const float HungerPeriod = 120f;
    private const float ArrivalDistance = 2f;
    private const float NearDistance = 10f;
    private const float StillSpeedSquared = 0.1f;
    private const int StuckSteps = 51;

    /// <summary>What the survivor carries; Nothing when empty-handed.</summary>
    public UB_Object_Manager.CampValue carryObject = UB_Object_Manager.CampValue.Nothing;

    /// <summary>The survivor's own rest station (scene data).</summary>
    public ActionArrived restPoint = null!;

    /// <summary>The survivor's own panic station (scene data).</summary>
    public ActionArrived panicPoint = null!;

    /// <summary>The zombie it fights; the survivor is in combat while this is set.</summary>
    public EnemyBehaviourScript? inCombatWith;

    public SceneObject? weapon;
    public SceneObject? branch;
    public SceneObject? vegetable;
    public SceneObject? scrap;

    private SoundSource? source;

    public SoundClip? fireSound;
    public SoundClip? endSound;

    public UB_NPC_Values npcValues = null!;

    /// <summary>Still physics steps while it should be walking; any movement clears it.</summary>
    private int gotStuckCount;

    private Animator? anim;

    /// <summary>Where the survivor is heading: a station's object.</summary>
    public SceneObject? npcTarget;

    /// <summary>Its last work station, where it goes back after eating, resting or panicking.</summary>
    public SceneObject? npcLastTarget;

    protected NavigationAgent agent = null!;

    /// <summary>The station serving the survivor; empty while walking or standing.</summary>
    public ActionArrived? actionArrived;

    /// <summary>True after <see cref="Stop"/>, false after <see cref="Move"/>.</summary>
    public bool isStopped = true;

    public bool isGuard;

    /// <summary>The zombie of the latest scan.</summary>
    private EnemyBehaviourScript? ebs;

    /// <summary>The work-status icon over the survivor's head.</summary>
    public Image? workNPC;

    private Routine? waitIdle;
    private ActionArrived? waitIdleStation;

    public bool IsInCombat => inCombatWith is not null;

    protected override void OnCreate()
    {
        carryObject = UB_Object_Manager.CampValue.Nothing;
        agent = Owner.Find<NavigationAgent>()
            ?? throw new InvalidOperationException($"Survivor '{Name}' needs a navigation agent");
        agent.Speed = UB_Utilities.GetRandomSpeed(Scene.Game);
        agent.AngularSpeed = 200f;
        agent.Acceleration = 200f;
        anim = Owner.Find<Animator>();
        npcValues = new UB_NPC_Values(Name);
        source = Owner.Find<SoundSource>();
        UB_Object_Manager.AddNPC(Owner);
        UB_Object_Manager.GoodGuysList.Add(Owner);
        StartRoutine(Eat());
        Hide(weapon);
        Hide(branch);
        Hide(vegetable);
        Hide(scrap);
        StartRoutine(FindToAttack());
    }

    protected override void OnFrame()
    {
        if (IsDead) return;

        switch (carryObject)
        {
            case UB_Object_Manager.CampValue.Wood:
                Show(branch);
                break;
            case UB_Object_Manager.CampValue.Vegetable:
                Show(vegetable);
                break;
            case UB_Object_Manager.CampValue.Scrap:
                Show(scrap);
                break;
            case UB_Object_Manager.CampValue.Nothing:
                Hide(branch);
                Hide(vegetable);
                Hide(scrap);
                break;
        }
        if ((IsInCombat && weapon is not null) || isGuard) Show(weapon);
        else Hide(weapon);

        // A survivor without a target ignores zombies and its needs.
        if (npcTarget is null) return;

        if (!IsInCombat && ebs is not null && !ebs.IsDead)
        {
            RespondToSighting(ebs);
            return;
        }

        var headingToRest = IsRestStation(UB_Utilities.GetActionArrived(npcTarget));
        if (!IsInCombat && !headingToRest && npcValues.Hp <= 1)
        {
            EnterRestMode(": I have to rest");
            return;
        }
        if (!IsInCombat && !headingToRest && npcValues.Stamina <= 1 && carryObject == UB_Object_Manager.CampValue.Nothing)
        {
            EnterRestMode(": I'm so tired, going to rest");
            return;
        }
        if (IsInCombat || headingToRest) return;

        // Hunger is noticed only while a station serves the survivor, and never in panic.
        var food = UB_Object_Manager.FoodTarget;
        if (food is not null && npcTarget != food.Owner && npcValues.Hunger <= 1
            && carryObject == UB_Object_Manager.CampValue.Nothing
            && actionArrived is not null && actionArrived.WorkName != "Panic")
        {
            UB_Object_Manager.DisplayMessage(Name + ": I'm hungry, going to eat");
            InterruptActionArrived();
            SetNewTargetByWork(food.Owner);
            Move();
        }
    }

    protected override void OnPhysicsStep()
    {
        if (IsDead) return;
        if (GetHP() <= 0)
        {
            Die();
            return;
        }
        if (npcTarget is null || IsInCombat) return;

        var distanceSquared = Vector3.DistanceSquared(agent.NextPosition, npcTarget.Placement.Position);
        if (distanceSquared <= ArrivalDistance * ArrivalDistance)
        {
            if (IsStill && actionArrived is null)
            {
                Stop();
                var station = UB_Utilities.GetAction(npcTarget);
                if (station is null)
                {
                    PlayAnimation("Idle");
                }
                else if (station.busyObject is null || station.busyObject == Owner)
                {
                    actionArrived = station;
                    station.DoYourAction(this);
                }
                else
                {
                    // Busy: stand beside it and look again next step.
                    PlayAnimation("Idle");
                }
            }
        }
        else if (distanceSquared < NearDistance * NearDistance)
        {
            var station = UB_Utilities.GetAction(npcTarget);
            if (station?.busyObject is not null && station.busyObject != Owner)
            {
                PlayAnimation("Idle");
                WaitForStation(station);
            }
            else
            {
                InterruptedMove();
            }
        }
        else
        {
            InterruptedMove();
        }

        if (!isGuard && !IsInCombat && actionArrived is null && IsStill && !agent.IsStopped)
        {
            gotStuckCount++;
            if (gotStuckCount >= StuckSteps)
            {
                gotStuckCount = 0;
                UB_Object_Manager.MyUI?.DisplayTextMessage(Name + ": I feel sick");
                SetNewTargetByWork(restPoint.Owner);
                Move();
            }
        }
        if (agent.Velocity.LengthSquared() > 0f) gotStuckCount = 0;
    }

    public void Move()
    {
        if (npcTarget is null) return;
        if (!agent.IsEnabled) agent.IsEnabled = true;
        agent.UpdateRotation = true;
        agent.Speed = UB_Utilities.GetRandomSpeed(Scene.Game);
        agent.Destination = npcTarget.Placement.Position;
        anim?.Play("Walk");
        isStopped = false;
        if (agent.IsStopped) agent.IsStopped = false;
    }

    public void Stop()
    {
        if (agent.IsEnabled) agent.IsStopped = true;
        isStopped = true;
    }

    /// <summary>Every state but "Walk" halts the survivor; only Move sets it walking again.</summary>
    public void PlayAnimation(string animName)
    {
        if (!agent.IsStopped) Stop();
        anim?.Play(animName);
    }

    /// <summary>Aims the survivor at a station without walking yet; callers follow with Move.</summary>
    public void SetNewTargetByWork(SceneObject _actionArrived)
    {
        actionArrived = null;
        npcTarget = _actionArrived;
        SetWorkImage(_actionArrived.Name);
    }

    /// <summary>Breaks off the current order: the station is freed and produces nothing for it.</summary>
    public void InterruptActionArrived()
    {
        if (waitIdle is not null)
        {
            StopRoutine(waitIdle);
            waitIdle = null;
            waitIdleStation = null;
        }
        if (actionArrived is null) return;
        actionArrived.busyObject = null;
        actionArrived.StopAllRoutines();
        actionArrived = null;
    }

    /// <summary>Tells the work-status icon what the survivor is heading for.</summary>
    public void SetWorkImage(string _actionName)
    {
        var code = WorkOrders.CodeFor(_actionName);
        workNPC?.Owner.Send("SetMode", code);
    }

    /// <summary>Re-issues the walk while a survivor that should be walking stands.</summary>
    private void InterruptedMove()
    {
        if (npcTarget is not null && IsStill && !isGuard) Move();
    }

    /// <summary>Turns about the vertical axis only.</summary>
    protected void LookAtSomeone(SceneObject someone)
    {
        var point = someone.Placement.Position;
        Placement.FaceTowards(new Vector3(point.X, Placement.Position.Y, point.Z));
    }

    private bool IsStill => agent.Velocity.LengthSquared() < StillSpeedSquared;

    private static bool IsRestStation(ActionArrived? station) =>
        station is not null && UB_Object_Manager.RestTargets.Contains(station);

    /// <summary>One pending wait per busy station, however many steps find it busy.</summary>
    private void WaitForStation(ActionArrived station)
    {
        if (waitIdle is { IsRunning: true } && waitIdleStation == station) return;
        StopRoutine(waitIdle);
        waitIdleStation = station;
        waitIdle = StartRoutine(WaitIdle(station));
    }

    private IEnumerator<Wait> WaitIdle(ActionArrived aa)
    {
        yield return Wait.Until(() => aa.busyObject is null || aa.busyObject == Owner);
        waitIdle = null;
        waitIdleStation = null;
        if (!IsDead) Move();
    }

    /// <summary>The hunger clock: satiety drops while a horde is played, never below 1.</summary>
    private IEnumerator<Wait> Eat()
    {
        while (true)
        {
            yield return Wait.Seconds(HungerPeriod);
            if (UB_Object_Manager.IsTimerRunning && !IsDead && npcValues.Hunger >= 2) npcValues.Hunger -= 1;
        }
    }

    private static void Show(SceneObject? prop)
    {
        if (prop is not null && !prop.IsActive) prop.SetActive(true);
    }

    private static void Hide(SceneObject? prop)
    {
        if (prop is not null && prop.IsActive) prop.SetActive(false);
    }
}
