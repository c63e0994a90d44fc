
namespace Timberhold;

/// <summary>
/// A work station of the camp. A survivor that arrives hands itself over; from then on the station
/// drives it and, when done, sends it on along the loop the scene links through return objects.
/// </summary>
public class ActionArrived : Behaviour
{
    /// <summary>The animation state a station plays on its survivor, by the value's name.</summary>
    public enum AnimationName
    {
        Wood,
        Scrap,
        Vegetable,
        Meat,
        Cook,
        Eat,
        Arrow,
        Rest,
        Patrol,
        Drop,
        Pick,
        Panic,
    }

    // Enum names are looked up per frame by every survivor; spare the allocation.
    private static readonly string[] AnimationNames = Enum.GetNames<AnimationName>();

    /// <summary>The survivor of the latest hand-over; never cleared.</summary>
    protected NewBehaviourScript? myNPC;

    /// <summary>The busy mark: the survivor being served, or none when the station is free.</summary>
    public SceneObject? busyObject;

    public SceneObject? returnObject;

    public AnimationName animationName;

    /// <summary>Seconds of game time.</summary>
    public float workTime;

    public string WorkName => AnimationNames[(int)animationName];

    /// <summary>Sets the survivor the station serves.</summary>
    protected NewBehaviourScript MyNPC
    {
        set => myNPC = value;
    }

    /// <summary>The hand-over: the survivor has set its station to this one and stands still.</summary>
    public virtual void DoYourAction(NewBehaviourScript npc)
    {
    }

    /// <summary>The end of a survivor's work here; a station that needs it overrides it.</summary>
    public virtual void EndYourAction(NewBehaviourScript npc)
    {
    }

    /// <summary>Where a survivor that dies here is taken; none unless a station says so.</summary>
    public virtual SceneObject? MoveNPCToDeadZone() => null;

    protected void GoToReturnTarget()
    {
        if (myNPC is null) return;
        if (returnObject is not null)
        {
            // Along a loop the icon keeps the work the survivor was ordered to.
            myNPC.npcTarget = returnObject;
            myNPC.Move();
        }
        else if (myNPC.npcLastTarget is not null)
        {
            myNPC.SetNewTargetByWork(myNPC.npcLastTarget);
            myNPC.Move();
        }
        else
        {
            myNPC.npcTarget = null;
            myNPC.PlayAnimation("Idle");
            UB_Object_Manager.DisplayMessage(myNPC.Name + ": I don't know what to do...");
        }
    }
}
