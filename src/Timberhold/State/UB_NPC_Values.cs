using System.Globalization;

namespace Timberhold;

/// <summary>One survivor's condition. Every change of its hit points is posted to the registry's HP board.</summary>
public sealed class UB_NPC_Values
{
    public const int Full = 5;

    private int hp;
    private int hunger;
    private int stamina;
    private int morale;
    private readonly string name;

    public UB_NPC_Values(string _name)
    {
        hunger = Full;
        stamina = Full;
        morale = Full;
        name = _name;
        // Through the property, so the board hears of the new survivor at once.
        Hp = Full;
    }

    /// <summary>Setting reports to the HP board every time, also when the value stays the same.</summary>
    public int Hp
    {
        get => hp;
        set
        {
            hp = value;
            UB_Object_Manager.UpdateHP(HpMessage(name, hp));
        }
    }

    /// <summary>5 is full; lower is hungrier.</summary>
    public int Hunger { get => hunger; set => hunger = value; }

    /// <summary>5 is fully rested.</summary>
    public int Stamina { get => stamina; set => stamina = value; }

    public int Morale { get => morale; set => morale = value; }

    /// <summary>"name#hp", the message every character posts to the HP board.</summary>
    public static string HpMessage(string _name, int _hp) => _name + "#" + _hp.ToString(CultureInfo.InvariantCulture);
}
