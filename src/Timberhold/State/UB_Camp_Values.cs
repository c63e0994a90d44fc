using System.Globalization;

namespace Timberhold;

/// <summary>
/// The camp's stock and the player's own kills. The registry holds the one record. Each counter
/// stops at <see cref="StoredNumbers.HighestStoredCount"/> rather than wrap, so what it holds is
/// always a count the store reads back.
/// </summary>
public sealed class UB_Camp_Values
{
    private const int StartingArrows = 50;
    private const char Separator = '#';

    private int wood;
    private int vegetable;
    private int arrow = StartingArrows;
    private int food;
    private int scrap;
    private int potion;
    private int killedZombies;

    public int Wood { get => wood; set => wood = Saturated(value); }
    public int Vegetable { get => vegetable; set => vegetable = Saturated(value); }
    public int Arrow { get => arrow; set => arrow = Saturated(value); }
    public int Food { get => food; set => food = Saturated(value); }
    public int Scrap { get => scrap; set => scrap = Saturated(value); }

    /// <summary>Syrup, as the player knows it.</summary>
    public int Potion { get => potion; set => potion = Saturated(value); }

    public int KilledZombies { get => killedZombies; set => killedZombies = Saturated(value); }

    private static int Saturated(int value) => Math.Min(value, StoredNumbers.HighestStoredCount);

    /// <summary>A new game from play again: everything back to a fresh camp's stock.</summary>
    public void Reset()
    {
        ResetButArrows();
        Arrow = StartingArrows;
    }

    /// <summary>A new game from the intro keeps the arrows that were loaded from the records.</summary>
    public void ResetButArrows()
    {
        Wood = 0;
        Vegetable = 0;
        Potion = 0;
        KilledZombies = 0;
        Food = 0;
        Scrap = 0;
    }

    /// <summary>wood#vegetable#food#scrap#potion#arrow: what a continued game starts with. Kills are not kept.</summary>
    public string GetSaveString() =>
        string.Join(Separator, new[] { Wood, Vegetable, Food, Scrap, Potion, Arrow }.Select(static n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Reads a text of <see cref="GetSaveString"/> back. A text without "#" changes nothing; missing
    /// pieces leave their counters as they are, and so does a piece that is not a stored count (a whole
    /// number not below 0; the pieces after it are still read); pieces beyond the sixth are ignored.
    /// </summary>
    public void LoadSaveString(string _text)
    {
        if (!_text.Contains(Separator)) return;
        var pieces = _text.Split(Separator);
        var count = Math.Min(pieces.Length, 6);
        for (var i = 0; i < count; i++)
        {
            if (!StoredNumbers.TryReadCount(pieces[i], out var value)) continue;
            switch (i)
            {
                case 0: Wood = value; break;
                case 1: Vegetable = value; break;
                case 2: Food = value; break;
                case 3: Scrap = value; break;
                case 4: Potion = value; break;
                case 5: Arrow = value; break;
            }
        }
    }
}
