
namespace Timberhold;

/// <summary>
/// What survivors, zombies and the player have in common, so that a zombie can hurt its target
/// without knowing which kind it is. The base operations do nothing; each kind overrides what
/// makes sense for it.
/// </summary>
public abstract class UB_Character : Behaviour
{
    private bool isDead;

    public bool IsDead
    {
        get => isDead;
        set => isDead = value;
    }

    public virtual int GetHP() => 0;

    public virtual void SetHP(int _val) { }

    public virtual void Die() { }

    /// <summary>A zombie starts an attack on this character.</summary>
    public virtual void Fight(EnemyBehaviourScript ebs) { }

    public virtual void Guard() { }

    /// <param name="_txtRest">Why the character goes to rest, as the speech after its name (": I got hurt, need to rest").</param>
    public virtual void EnterRestMode(string _txtRest) { }
}
