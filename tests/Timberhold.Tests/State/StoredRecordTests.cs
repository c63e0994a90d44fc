/*
 * Fixes how records reach the preference store: the key names, the immediate save, and the text of
 * counts, clock times and sensitivities. The key tests go through UB_Object_Manager with a game
 * built on MemoryPreferences, which counts saves and can be read directly by stored name. The
 * number tests call StoredNumbers, whose TryRead methods return false for unusable text instead of
 * throwing. Two tests change the current culture to show that the text does not depend on it.
 */
using System.Globalization;

namespace Timberhold.Tests.State;

/// <summary>
/// The class is not in the Registry collection, so it may run beside tests that change the
/// registry's shared fields. Tests added here should not read or set those fields.
/// </summary>
public sealed class StoredRecordTests
{
    /// <summary>
    /// The stored names are spelled out beside the constants, so a changed constant fails here
    /// before it cuts players off from records they already have.
    /// </summary>
    public static TheoryData<string, string, string> Keys => new()
    {
        // the constant, the name older stores hold it under, a value of its format
        { StoredKeys.BestTime, "bestTime", "12:34" },
        { StoredKeys.BestKill, "bestKill", "41" },
        { StoredKeys.HighestHorde, "mH", "4" },
        { StoredKeys.HighestHordeResources, "mHResources", "12#3#7#0#2#41" },
        { StoredKeys.LookSensitivity, "LookSen", "15" },
        { StoredKeys.MoveSensitivity, "MoveSen", "15" },
        { StoredKeys.First, "First", "1" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_key_is_stored_under_its_name_and_saved_at_once(string key, string storedName, string value)
    {
        var store = new MemoryPreferences();
        var game = TestGame.Create(_ => { }, preferences: store);
        Assert.Equal("", UB_Object_Manager.LoadPrefsString(game, key));

        UB_Object_Manager.SavePrefsString(game, key, value);

        // Exactly one save: neither creating the game nor reading the missing key caused another.
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(value, store.GetString(storedName));
        Assert.Equal(value, UB_Object_Manager.LoadPrefsString(game, key));
    }

    [Fact]
    public void A_new_installation_reads_empty_text_and_zero()
    {
        var game = TestGame.Create(_ => { });

        Assert.Equal("", UB_Object_Manager.LoadPrefsString(game, StoredKeys.BestTime));
        Assert.Equal(0, UB_Object_Manager.LoadPrefs(game, StoredKeys.BestKill));
    }

    [Fact]
    public void Whole_numbers_are_stored_and_saved_at_once_too()
    {
        var store = new MemoryPreferences();
        var game = TestGame.Create(_ => { }, preferences: store);

        UB_Object_Manager.SavePrefs(game, "count", -7);

        Assert.Equal(1, store.SaveCount);
        Assert.Equal(-7, UB_Object_Manager.LoadPrefs(game, "count"));
    }

    /// <summary>
    /// Blanks around the number, a leading sign and leading zeros are accepted; separators,
    /// decimals and a trailing sign are not. 2147483647 is the largest value, and one more is
    /// refused instead of wrapping round. Negatives are readable here, although the camp's
    /// LoadSaveString turns them down.
    /// </summary>
    [Theory]
    [InlineData("0", true, 0)]
    [InlineData("41", true, 41)]
    [InlineData(" -12 ", true, -12)]
    [InlineData("+7", true, 7)]
    [InlineData("\t9\n", true, 9)]
    [InlineData("007", true, 7)]
    [InlineData("32768", true, 32768)]
    [InlineData("-32769", true, -32769)]
    [InlineData("2147483647", true, int.MaxValue)]
    [InlineData("2147483648", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(" ", false, 0)]
    [InlineData("abc", false, 0)]
    [InlineData("1 2", false, 0)]
    [InlineData("4.0", false, 0)]
    [InlineData("1,000", false, 0)]
    [InlineData("--1", false, 0)]
    [InlineData("5-", false, 0)]
    public void Stored_whole_numbers_are_signed_32_bit(string text, bool readable, int expected)
    {
        Assert.Equal(readable, StoredNumbers.TryReadWhole(text, out var value));
        // The number is compared only after a successful read, so the 0 in the refused rows is not
        // checked.
        if (readable) Assert.Equal(expected, value);
    }

    /// <summary>
    /// For "12:34" the result is 12 * 100 + 34 = 1234. Minutes may have more than two digits:
    /// "100:05" gives 10005.
    /// </summary>
    [Theory]
    [InlineData("00:00", true, 0)]
    [InlineData("12:34", true, 1234)]
    [InlineData("100:05", true, 10005)]
    [InlineData("327:59", true, 32759)]
    [InlineData("328:10", true, 32810)]
    [InlineData("", false, 0)]
    [InlineData("::", false, 0)]
    public void A_clock_text_reads_as_minutes_times_a_hundred_plus_seconds(string clock, bool readable, int expected)
    {
        Assert.Equal(readable, StoredNumbers.TryReadClock(clock, out var value));
        if (readable) Assert.Equal(expected, value);
    }

    /// <summary>
    /// Seconds stay below 100, so the numbers sort by minutes first: 99:59 gives 9959 and 100:00
    /// gives 10000. Compared as text, "100:00" would come before "99:59".
    /// </summary>
    [Theory]
    [InlineData("09:59", "10:00")]
    [InlineData("00:59", "01:00")]
    [InlineData("99:59", "100:00")]
    public void Clock_numbers_order_as_the_times_do(string earlier, string later)
    {
        StoredNumbers.TryReadClock(earlier, out var first);
        StoredNumbers.TryReadClock(later, out var second);

        Assert.True(first < second);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(15f)]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(123.456f)]
    [InlineData(-2.5f)]
    public void The_sensitivity_text_reads_back_to_the_same_value_in_any_culture(float sensitivity)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A comma as the decimal separator must not leak into the store.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var text = StoredNumbers.WriteSensitivity(sensitivity);
            // Reading happens under a second culture with a decimal comma, so a match cannot come
            // from writer and reader sharing one setting.
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");

            Assert.DoesNotContain(",", text);
            Assert.True(StoredNumbers.TryReadSensitivity(text, out var read));
            // The comparison has no tolerance, so the text must carry enough digits to restore
            // values such as 1/3 exactly.
            Assert.Equal(sensitivity, read);
        }
        finally
        {
            // Runs even when an assert throws; otherwise the changed culture could reach later
            // code on this thread.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_whole_sensitivity_is_written_as_plain_decimal()
    {
        // No decimal point or trailing zero, the same form as the "15" listed for both sensitivity
        // keys.
        Assert.Equal("15", StoredNumbers.WriteSensitivity(15f));
        Assert.Equal("10", StoredNumbers.WriteSensitivity(10f));
    }

    /// <summary>
    /// A comma is refused, not read as a decimal point or skipped as a group mark. Modern .NET can
    /// parse "NaN" and "Infinity" and turns 1e39, beyond the float maximum of about 3.4e38, into
    /// infinity, so successful parsing alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("fast")]
    [InlineData("1,5")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e39")]
    public void A_sensitivity_text_that_is_not_a_finite_number_reads_as_absent(string text)
    {
        Assert.False(StoredNumbers.TryReadSensitivity(text, out _));
    }

    [Fact]
    public void Numbers_travel_as_plain_decimal_whatever_the_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Some cultures write negatives with a minus sign other than "-".
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            // The -5 would expose a culture's own minus sign, and the 1000 a group separator.
            var camp = new UB_Camp_Values { Wood = -5, Arrow = 1000 };

            Assert.Equal("-5#0#0#0#0#1000", camp.GetSaveString());
            Assert.Equal("Bob#-1", UB_NPC_Values.HpMessage("Bob", -1));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
