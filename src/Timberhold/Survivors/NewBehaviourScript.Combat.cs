using System.Numerics;

namespace Timberhold;

/// <summary>
/// The survivor's emergencies: it shoots zombies from the camp's arrows, panics when one comes close
/// or the arrows run out, rests when hurt or tired, and dies at 0 hit points unless syrup revives it.
/// </summary>
public partial class NewBehaviourScript
{
    private const float ScanPeriod = 10f;
    private const float ScanRadius = 10f;
    private const float PanicRadius = 5f;
    private const float SecondsBetweenShots = 5f;

    public override int GetHP() => npcValues.Hp;

    public override void SetHP(int _val) => npcValues.Hp = _val;

    /// <summary>Syrup brought the survivor back from dying.</summary>
    public event Action<NewBehaviourScript>? Revived;

    public override void Die()
    {
        var camp = UB_Object_Manager.CampValues;
        if (camp.Potion >= 1)
        {
            SetHP(2);
            camp.Potion -= 1;
            inCombatWith = null;
            actionArrived = null;
            SetNewTargetByWork(restPoint.Owner);
            Move();
            Revived?.Invoke(this);
            return;
        }
        IsDead = true;
        PlayAnimation("Die");
        PlayClip(endSound);
        UB_Object_Manager.MyUI?.EndGame(Name);
    }

    /// <summary>A zombie starts an attack: stand and fight while there are arrows, else flee.</summary>
    public override void Fight(EnemyBehaviourScript ebs)
    {
        if (UB_Object_Manager.CampValues.Arrow >= 1)
        {
            inCombatWith = ebs;
            InterruptActionArrived();
            UB_Object_Manager.DisplayMessage(Name + ": I'm under attack, help!");
            PlayAnimation("GotHit");
        }
        else if (actionArrived?.WorkName == "Panic")
        {
            UB_Object_Manager.DisplayMessage(Name + ": I'm under attack, please help!");
            PlayAnimation("GotHit");
        }
        else
        {
            UB_Object_Manager.DisplayMessage(Name + ": No arrows, please help!");
            carryObject = UB_Object_Manager.CampValue.Nothing;
            inCombatWith = null;
            InterruptActionArrived();
            SetNewTargetByWork(panicPoint.Owner);
            Move();
        }
    }

    /// <summary>Stands where it is; the target stays, so a free station beside it serves it again.</summary>
    public override void Guard()
    {
        actionArrived = null;
        isGuard = true;
        Stop();
        PlayAnimation("Patrol");
    }

    public override void EnterRestMode(string _txtRest)
    {
        if (actionArrived?.WorkName == "Rest") return;
        UB_Object_Manager.DisplayMessage(Name + _txtRest);
        carryObject = UB_Object_Manager.CampValue.Nothing;
        inCombatWith = null;
        InterruptActionArrived();
        SetNewTargetByWork(restPoint.Owner);
        Move();
    }

    public void EnterPanicMode(string _txtPanic)
    {
        if (actionArrived?.WorkName == "Panic") return;
        UB_Object_Manager.DisplayMessage(Name + ": " + _txtPanic);
        carryObject = UB_Object_Manager.CampValue.Nothing;
        inCombatWith = null;
        InterruptActionArrived();
        SetNewTargetByWork(panicPoint.Owner);
        Move();
    }

    /// <summary>The nearest living zombie between the two radii; a dead one in the way still lowers the best distance.</summary>
    public EnemyBehaviourScript? FindClosestEnemy(float min, float max)
    {
        var position = Placement.Position;
        var best = float.PositiveInfinity;
        EnemyBehaviourScript? result = null;
        foreach (var zombie in UB_Object_Manager.Zombies)
        {
            if (zombie is null) continue;
            var distanceSquared = Vector3.DistanceSquared(position, zombie.Placement.Position);
            if (distanceSquared <= max * max && distanceSquared < best && distanceSquared >= min * min)
            {
                best = distanceSquared;
                if (!zombie.IsDead) result = zombie;
            }
        }
        return result;
    }

    /// <summary>Chest height, where a survivor's arrow leaves and meets its zombie (a look only).</summary>
    private const float ShotHeight = 1.3f;

    /// <summary>A zombie from the latest scan is alive: flee if it is close or there is nothing to shoot, else shoot once.</summary>
    private void RespondToSighting(EnemyBehaviourScript zombie)
    {
        var camp = UB_Object_Manager.CampValues;
        if (camp.Arrow <= 0)
        {
            EnterPanicMode("No arrows, please help!");
            return;
        }
        if (Vector3.DistanceSquared(agent.NextPosition, zombie.Placement.Position) <= PanicRadius * PanicRadius)
        {
            EnterPanicMode("A zombie! Very close!");
            return;
        }
        UB_Object_Manager.DisplayMessage(Name + ": A zombie!");
        inCombatWith = zombie;
        agent.UpdateRotation = false;
        PlayAnimation("RifleFire");
        LookAtSomeone(zombie.Owner);
        PlayClip(fireSound);
        zombie.GotHit(Name);
        Scene.System<ArrowFlights>().Launch(Placement.Position + Vector3.UnitY * ShotHeight, zombie.Placement.Position + Vector3.UnitY * ShotHeight);
        camp.Arrow -= 1;
        if (camp.Arrow == 0) UB_Object_Manager.MyUI?.DisplayAds();
        StartRoutine(WaitForFireSeconds(SecondsBetweenShots));
    }

    private IEnumerator<Wait> WaitForFireSeconds(float time)
    {
        yield return Wait.Seconds(time);
        if (IsDead) yield break;
        inCombatWith = null;
        PlayAnimation("Idle");
    }

    /// <summary>The zombie scan: between scans the last result stands, even if it walked away.</summary>
    private IEnumerator<Wait> FindToAttack()
    {
        while (true)
        {
            yield return Wait.Seconds(ScanPeriod);
            if (UB_Object_Manager.IsTimerRunning && !IsDead) ebs = FindClosestEnemy(0f, ScanRadius);
        }
    }

    private void PlayClip(SoundClip? clip)
    {
        if (source is null) return;
        source.Clip = clip;
        source.Play();
    }
}
