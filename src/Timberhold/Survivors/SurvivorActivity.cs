namespace Timberhold;

/// <summary>What a survivor is doing at a glance, as the survivors' list and the order panel tell it beside its work icon.</summary>
public enum SurvivorActivity
{
    NoOrder,
    Working,
    Carrying,
    Resting,
    Eating,
    Fighting,
    Panicking,
    OnGuard,
    Dead,
}

public partial class NewBehaviourScript
{
    /// <summary>Read from the controller's own state, most pressing first: a panicking survivor with a load is panicking.</summary>
    public SurvivorActivity Activity
    {
        get
        {
            if (IsDead) return SurvivorActivity.Dead;
            if (isGuard) return SurvivorActivity.OnGuard;
            if (npcTarget is not null && npcTarget == panicPoint.Owner) return SurvivorActivity.Panicking;
            // Attacked before any order, a survivor still fights back.
            if (IsInCombat) return SurvivorActivity.Fighting;
            if (npcTarget is null) return SurvivorActivity.NoOrder;
            if (npcTarget == restPoint.Owner) return SurvivorActivity.Resting;
            if (npcTarget == UB_Object_Manager.FoodTarget?.Owner) return SurvivorActivity.Eating;
            return carryObject == UB_Object_Manager.CampValue.Nothing ? SurvivorActivity.Working : SurvivorActivity.Carrying;
        }
    }

    /// <summary>
    /// The activity in a word or two. A panic names its cause while it lasts: no arrows, or a zombie
    /// still within sight of the survivor. One whose zombie is gone still walks to its shelter before
    /// going back to work, and says only that; so does a fight whose zombie is dead.
    /// </summary>
    public string ActivityWord => Activity switch
    {
        SurvivorActivity.NoOrder => "no order",
        SurvivorActivity.Working => "working",
        SurvivorActivity.Carrying => "carrying",
        SurvivorActivity.Resting => "resting",
        SurvivorActivity.Eating => "eating",
        SurvivorActivity.Fighting => inCombatWith is { IsDead: false } ? "fighting" : "on alert",
        SurvivorActivity.Panicking => UB_Object_Manager.CampValues.Arrow <= 0 ? "panic: no arrows"
            : FindClosestEnemy(0f, ScanRadius) is not null ? "panic: zombie" : "taking cover",
        SurvivorActivity.OnGuard => "on guard",
        _ => "dead",
    };
}
