using System.Globalization;

namespace Timberhold;

/// <summary>
/// The one way numbers stored as text are read back. Stored whole numbers are signed 16-bit:
/// decimal digits, optional white space around them and an optional leading sign.
/// A text that is not such a number (beyond the range, or edited by hand) is treated as absent:
/// the reader reports false and whatever it would have set keeps its value, so a bad stored
/// value never stops the game from starting.
/// </summary>
public static class StoredNumbers
{
    public static bool TryReadWhole(string text, out short value) =>
        short.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>A clock text mm:ss read as the number mm × 100 + ss, so that numbers order as the times do.</summary>
    public static bool TryReadClock(string clockText, out short value) =>
        TryReadWhole(clockText.Replace(":", "", StringComparison.Ordinal), out value);

    /// <summary>Shortest text that reads back to the same float, with "." as the separator on every machine.</summary>
    public static string WriteSensitivity(float sensitivity) => sensitivity.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads the text of <see cref="WriteSensitivity"/>; anything that is not a finite number is absent.</summary>
    public static bool TryReadSensitivity(string text, out float sensitivity) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out sensitivity) && float.IsFinite(sensitivity);
}
