using System.Globalization;

namespace Timberhold;

/// <summary>
/// The one way numbers stored as text are read back. Stored whole numbers are decimal digits,
/// optional white space around them and an optional leading sign, read in the 32-bit range of the
/// counters that write them, so whatever the game writes reads back. A text that is not such a
/// number, or a record outside its bounds (edited by hand, say), is treated as absent: the reader
/// reports false and whatever it would have set keeps its value, so a bad stored value never stops
/// the game from starting.
/// </summary>
public static class StoredNumbers
{
    /// <summary>
    /// The highest horde a record may hold: its horde, of at most 999 zombies, is built when the game
    /// is continued and then played within the frame goal of 1,000 zombies (the "continued horde" benchmark).
    /// </summary>
    public const int HighestStoredHorde = 132;

    /// <summary>
    /// The highest stored count, and where the camp's counters stop: far past what play reaches (a
    /// camp gains a few arrows a second at most), and far enough below the 32-bit limit that no
    /// gain can wrap past it.
    /// </summary>
    public const int HighestStoredCount = 99_999_999;

    /// <summary>The highest stored best time: 99,999 minutes and 59 seconds, some 69 days of play.</summary>
    public const int HighestStoredClock = 9_999_959;

    public static bool TryReadWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>A clock text mm:ss read as the number mm × 100 + ss, so that numbers order as the times do.</summary>
    public static bool TryReadClock(string clockText, out int value) =>
        TryReadWhole(clockText.Replace(":", "", StringComparison.Ordinal), out value);

    /// <summary>A stored horde: from 1 to <see cref="HighestStoredHorde"/>.</summary>
    public static bool TryReadHorde(string text, out int horde) =>
        TryReadWhole(text, out horde) && horde is >= 1 and <= HighestStoredHorde;

    /// <summary>A stored count (kills, a camp counter): from 0 to <see cref="HighestStoredCount"/>.</summary>
    public static bool TryReadCount(string text, out int count) =>
        TryReadWhole(text, out count) && count is >= 0 and <= HighestStoredCount;

    /// <summary>A stored best time: a clock number from 0 to <see cref="HighestStoredClock"/> whose seconds are below 60.</summary>
    public static bool TryReadBestTime(string text, out int clock) =>
        TryReadClock(text, out clock) && clock is >= 0 and <= HighestStoredClock && clock % 100 < 60;

    /// <summary>The clock text of a clock number: minutes of at least two digits, ":", two digits of seconds.</summary>
    public static string WriteClock(int clock) =>
        (clock / 100).ToString("00", CultureInfo.InvariantCulture) + ":" + (clock % 100).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Shortest text that reads back to the same float, with "." as the separator on every machine.</summary>
    public static string WriteSensitivity(float sensitivity) => sensitivity.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads the text of <see cref="WriteSensitivity"/>; anything that is not a finite number is absent.</summary>
    public static bool TryReadSensitivity(string text, out float sensitivity) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out sensitivity) && float.IsFinite(sensitivity);
}
