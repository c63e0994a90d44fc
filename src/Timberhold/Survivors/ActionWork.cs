
namespace Timberhold;

/// <summary>
/// Timed work: gathering, making arrows or food from raw material, resting, or hiding in panic
/// until the camp has arrows again.
/// </summary>
public class ActionWork : ActionArrived
{
    public UB_Object_Manager.WorkType workType;

    protected override void OnCreate()
    {
        if (workType == UB_Object_Manager.WorkType.Rest) UB_Object_Manager.RestTargets.Add(this);
        else UB_Object_Manager.WorkList.Add(this);
    }

    public override void DoYourAction(NewBehaviourScript npc)
    {
        // Rest and panic are never the work a survivor goes back to.
        if (workType != UB_Object_Manager.WorkType.Rest && workType != UB_Object_Manager.WorkType.Panic)
            npc.npcLastTarget = Owner;
        myNPC = npc;
        busyObject = npc.Owner;
        if (workType == UB_Object_Manager.WorkType.Panic)
        {
            npc.PlayAnimation("Panic");
            StartRoutine(WaitUntil());
        }
        else if (IsProduction && npc.carryObject == UB_Object_Manager.CampValue.Nothing)
        {
            // Came without raw material: wait for some to be in stock, then fetch it.
            npc.PlayAnimation("Idle");
            StartRoutine(WaitUntil());
        }
        else
        {
            // A production station takes whatever is carried as its raw material.
            npc.PlayAnimation(WorkName);
            StartRoutine(Begin());
        }
    }

    public void EndYourAction()
    {
        var npc = myNPC!;
        npc.carryObject = workType switch
        {
            UB_Object_Manager.WorkType.Wood => UB_Object_Manager.CampValue.Wood,
            UB_Object_Manager.WorkType.Scrap => UB_Object_Manager.CampValue.Scrap,
            UB_Object_Manager.WorkType.Vegetable => UB_Object_Manager.CampValue.Vegetable,
            _ => UB_Object_Manager.CampValue.Nothing,
        };
        npc.actionArrived = null;
        // A rest station keeps the mark of the survivor that last rested there.
        if (workType != UB_Object_Manager.WorkType.Rest && workType != UB_Object_Manager.WorkType.Panic)
            busyObject = null;

        var stats = npc.npcValues;
        var camp = UB_Object_Manager.CampValues;
        switch (workType)
        {
            case UB_Object_Manager.WorkType.Rest:
                if (stats.Hunger <= 2 && stats.Hp == 1)
                {
                    // Resting starving on the last hit point kills; the physics step sees it.
                    stats.Hp = 0;
                    return;
                }
                if (stats.Hunger >= 3 && stats.Hp <= 4) stats.Hp += 1;
                stats.Stamina = 5;
                UB_Object_Manager.DisplayMessage(npc.Name + ": I'm rested and ready to work");
                break;
            case UB_Object_Manager.WorkType.Arrow:
                camp.Arrow += 5;
                if (stats.Stamina >= 2) stats.Stamina -= 1;
                UB_Object_Manager.DisplayMessage(npc.Name + ": Arrows are ready");
                break;
            case UB_Object_Manager.WorkType.Food:
                camp.Food += 1;
                if (stats.Stamina >= 2) stats.Stamina -= 1;
                UB_Object_Manager.DisplayMessage(npc.Name + ": Food is ready");
                break;
        }
        npc.PlayAnimation("Idle");
        StartRoutine(WaitUntil());
    }

    private bool IsProduction =>
        workType == UB_Object_Manager.WorkType.Arrow || workType == UB_Object_Manager.WorkType.Food;

    private IEnumerator<Wait> Begin()
    {
        yield return Wait.Seconds(workTime);
        var npc = myNPC!;
        if (npc.IsInCombat)
        {
            // Dropped mid-fight: nothing is made and the raw material is lost; the survivor,
            // still aiming here, starts over when the fight is done.
            busyObject = null;
            npc.actionArrived = null;
            npc.carryObject = UB_Object_Manager.CampValue.Nothing;
            yield break;
        }
        EndYourAction();
    }

    private IEnumerator<Wait> WaitUntil()
    {
        switch (workType)
        {
            case UB_Object_Manager.WorkType.Food:
                yield return Wait.Until(static () => UB_Object_Manager.CampValues.Vegetable > 0);
                break;
            case UB_Object_Manager.WorkType.Arrow:
                yield return Wait.Until(static () => UB_Object_Manager.CampValues.Wood > 0);
                break;
            case UB_Object_Manager.WorkType.Panic:
                yield return Wait.Until(static () => UB_Object_Manager.CampValues.Arrow > 0);
                break;
            default:
                myNPC!.actionArrived = null;
                GoToReturnTarget();
                yield break;
        }
        busyObject = null;
        myNPC!.actionArrived = null;
        GoToReturnTarget();
    }
}
