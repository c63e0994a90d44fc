
/*
 * Moves goods between a survivor and the camp's stock, one timed visit at a time. An arriving
 * survivor calls DoYourAction, which claims the station and starts Begin; after workTime,
 * EndYourAction frees the station, Calculate settles stock and needs, and the survivor is sent on.
 * Nothing is counted before that wait ends, so a visit broken off by InterruptActionArrived, which
 * stops the station's routines, changes neither stock nor stats.
 */
namespace Timberhold;

/// <summary>
/// Takes one unit of a resource from the camp for the survivor to carry, delivers goods to the
/// camp, or feeds the survivor.
/// </summary>
public class ActionPickDrop : ActionArrived
{
    public enum PickDrop
    {
        Pick,
        Drop,
    }

    public UB_Object_Manager.CampValue campValuetype;

    public PickDrop pickDrop;

    protected override void OnCreate()
    {
        // Only pick stations register. FoodTarget holds a single station, so a food pick station
        // created later replaces the earlier one as the place hungry survivors head for.
        if (pickDrop != PickDrop.Pick) return;
        if (campValuetype == UB_Object_Manager.CampValue.Nothing) UB_Object_Manager.RestTargets.Add(this);
        else if (campValuetype == UB_Object_Manager.CampValue.Food) UB_Object_Manager.FoodTarget = this;
    }

    public override void DoYourAction(NewBehaviourScript npc)
    {
        // Claims the station: other survivors hold off while busyObject is set to someone else.
        busyObject = npc.Owner;
        myNPC = npc;
        if (animationName == AnimationName.Eat && pickDrop == PickDrop.Pick)
        {
            // Chooses the animation and message only. Calculate checks the stock again after the
            // wait, so food that arrives or runs out meanwhile decides the outcome.
            if (UB_Object_Manager.CampValues.Food <= 0)
            {
                npc.PlayAnimation("Angry");
                UB_Object_Manager.MyUI?.DisplayKeyMessage(npc.Name, "NoFood");
            }
            else
            {
                npc.PlayAnimation("Eat");
            }
        }
        else
        {
            npc.PlayAnimation(WorkName);
        }
        // The angry survivor still waits out the meal and takes the penalty.
        StartRoutine(Begin());
    }

    public void EndYourAction()
    {
        myNPC!.actionArrived = null;
        busyObject = null;
        // Runs before the survivor is sent on, so its load and needs are already settled when it
        // leaves.
        Calculate();
        GoToReturnTarget();
    }

    private IEnumerator<Wait> Begin()
    {
        yield return Wait.Seconds(workTime);
        EndYourAction();
    }

    private void Calculate()
    {
        var npc = myNPC!;
        var stats = npc.npcValues;
        var camp = UB_Object_Manager.CampValues;
        if (pickDrop == PickDrop.Drop)
        {
            // The delivery is of the station's own kind, whatever the survivor carried.
            stats.Stamina -= 1;
            npc.carryObject = UB_Object_Manager.CampValue.Nothing;
            switch (campValuetype)
            {
                case UB_Object_Manager.CampValue.Wood:
                    camp.Wood += 1;
                    UB_Object_Manager.DisplayMessage(npc.Name + ": Wood ready");
                    break;
                case UB_Object_Manager.CampValue.Scrap:
                    // Scrap counts double on delivery, while Take removes a single unit.
                    camp.Scrap += 2;
                    UB_Object_Manager.DisplayMessage(npc.Name + ": Scrap ready");
                    break;
                case UB_Object_Manager.CampValue.Vegetable:
                    camp.Vegetable += 1;
                    UB_Object_Manager.DisplayMessage(npc.Name + ": Vegetables ready");
                    break;
                case UB_Object_Manager.CampValue.Food:
                    camp.Food += 1;
                    break;
                case UB_Object_Manager.CampValue.Potion:
                    camp.Potion += 1;
                    UB_Object_Manager.DisplayMessage(npc.Name + ": Syrup ready");
                    break;
            }
            return;
        }

        switch (campValuetype)
        {
            case UB_Object_Manager.CampValue.Wood:
            case UB_Object_Manager.CampValue.Scrap:
            case UB_Object_Manager.CampValue.Vegetable:
            case UB_Object_Manager.CampValue.Potion:
                // With no stock the load stays as it was. A survivor reaching a production station
                // empty-handed waits there until raw material is in stock.
                if (Take(camp, campValuetype)) npc.carryObject = campValuetype;
                break;
            case UB_Object_Manager.CampValue.Food:
                if (camp.Food >= 1)
                {
                    camp.Food -= 1;
                    // Hunger measures satiety: 5 is full, the hunger clock lowers it, and at 1 the
                    // survivor looks for food.
                    stats.Hunger = 5;
                }
                else if (stats.Hp >= 1)
                {
                    // A hungry survivor without food loses strength but holds out a little longer.
                    stats.Hp -= 1;
                    // For example, Hp 3 and Hunger 1 become Hp 2 and Hunger 2. From Hp 1 this
                    // reaches 0, and the survivor's next physics step calls Die.
                    stats.Hunger += 1;
                }
                break;
        }
    }

    /// <summary>Takes one unit out of the camp's stock, if there is one.</summary>
    private static bool Take(UB_Camp_Values camp, UB_Object_Manager.CampValue kind)
    {
        // The guards keep stock from going below zero: a kind with less than one unit falls
        // through to default, as does a kind not listed.
        switch (kind)
        {
            case UB_Object_Manager.CampValue.Wood when camp.Wood >= 1:
                camp.Wood -= 1;
                return true;
            case UB_Object_Manager.CampValue.Scrap when camp.Scrap >= 1:
                camp.Scrap -= 1;
                return true;
            case UB_Object_Manager.CampValue.Vegetable when camp.Vegetable >= 1:
                camp.Vegetable -= 1;
                return true;
            case UB_Object_Manager.CampValue.Potion when camp.Potion >= 1:
                camp.Potion -= 1;
                return true;
            default:
                return false;
        }
    }
}
