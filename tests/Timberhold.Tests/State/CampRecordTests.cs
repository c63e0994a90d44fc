/*
 * Checks the text form of the camp's saved counters, the two camp resets and the hit-point reports
 * of a survivor's record. The text tests write with GetSaveString and read with LoadSaveString
 * into a camp from Baseline, then compare all seven counters at once through Counters. The
 * survivor test goes through UB_Object_Manager, where the record posts its hit points as text.
 * Since that board is static, the class resets it before each test and belongs to the Registry
 * collection.
 */
namespace Timberhold.Tests.State;

[Collection("Registry")]
public sealed class CampRecordTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every data row too.
    /// </summary>
    public CampRecordTests() => UB_Object_Manager.ResetForProgramStart();

    /// <summary>A camp whose every counter differs, so a test sees exactly which ones a read changed.</summary>
    private static UB_Camp_Values Baseline() => new()
    {
        Wood = 100, Vegetable = 101, Food = 102, Scrap = 103, Potion = 104, Arrow = 105, KilledZombies = 7,
    };

    /// <summary>
    /// The first six follow the order of the save string; the kills come last because the string
    /// does not carry them. The expected arrays depend on this order.
    /// </summary>
    private static int[] Counters(UB_Camp_Values camp) =>
        [camp.Wood, camp.Vegetable, camp.Food, camp.Scrap, camp.Potion, camp.Arrow, camp.KilledZombies];

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 50, "0#0#0#0#0#50")]
    [InlineData(12, 3, 7, 0, 2, 41, "12#3#7#0#2#41")]
    [InlineData(-5, 0, -32768, 32767, 40000, 20, "-5#0#-32768#32767#40000#20")]
    public void The_save_string_lists_wood_vegetables_food_scrap_syrup_arrows(
        int wood, int vegetable, int food, int scrap, int potion, int arrow, string expected)
    {
        // The kills are 9 though no expected text holds a 9, so a writer that added them would
        // fail each row. Values are written unchecked: -5 goes out as it stands, though
        // LoadSaveString would refuse it.
        var camp = new UB_Camp_Values { Wood = wood, Vegetable = vegetable, Food = food, Scrap = scrap, Potion = potion, Arrow = arrow, KilledZombies = 9 };

        Assert.Equal(expected, camp.GetSaveString());
    }

    [Fact]
    public void A_fresh_camp_has_fifty_arrows_and_nothing_else()
    {
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 50, 0 }, Counters(new UB_Camp_Values()));
    }

    /// <summary>
    /// A text without a # changes nothing: "12" leaves wood at 100, while "5#6" sets wood and
    /// vegetables. Pieces count by position, so an empty one still uses up its place: "1##3" sets
    /// wood to 1 and food to 3 and leaves vegetables at 101.
    /// </summary>
    [Theory]
    // text read; wood, vegetables, food, scrap, syrup, arrows, kills afterwards
    [InlineData("5#6", 5, 6, 102, 103, 104, 105, 7)]
    [InlineData("1#2#3#4#5#6#7", 1, 2, 3, 4, 5, 6, 7)]
    [InlineData("1#2#3#4#5#6#junk#", 1, 2, 3, 4, 5, 6, 7)]
    [InlineData("", 100, 101, 102, 103, 104, 105, 7)]
    [InlineData("12", 100, 101, 102, 103, 104, 105, 7)]
    [InlineData("3#+4# 5 #-0#0#20", 3, 4, 5, 0, 0, 20, 7)]
    [InlineData("32768#99999999#0#0#0#20", 32768, StoredNumbers.HighestStoredCount, 0, 0, 0, 20, 7)]
    // Pieces that are not whole numbers, below 0 or above the highest count, leave their counter alone; the rest are still read.
    [InlineData("32768#100000000#0#0#0#2147483647", 32768, 101, 0, 0, 0, 105, 7)]
    [InlineData("#", 100, 101, 102, 103, 104, 105, 7)]
    [InlineData("1##3", 1, 101, 3, 103, 104, 105, 7)]
    [InlineData("-3#2#-32769#4#5#6", 100, 2, 102, 4, 5, 6, 7)]
    [InlineData("2147483648#2#-1#4#5#6", 100, 2, 102, 4, 5, 6, 7)]
    [InlineData("1.5#x#0x10#1,000#1e3#٣", 100, 101, 102, 103, 104, 105, 7)]
    [InlineData("99999999999999999999#2", 100, 2, 102, 103, 104, 105, 7)]
    public void Reading_a_save_string_changes_only_the_counters_it_holds(
        string text, int wood, int vegetable, int food, int scrap, int potion, int arrow, int kills)
    {
        var camp = Baseline();

        camp.LoadSaveString(text);

        Assert.Equal(new[] { wood, vegetable, food, scrap, potion, arrow, kills }, Counters(camp));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 50)]
    [InlineData(12, 3, 7, 0, 2, 41)]
    [InlineData(40000, 32768, 32767, 250, 1, StoredNumbers.HighestStoredCount)]
    public void A_written_save_string_reads_back_to_the_same_six_counters(int wood, int vegetable, int food, int scrap, int potion, int arrow)
    {
        var saved = new UB_Camp_Values { Wood = wood, Vegetable = vegetable, Food = food, Scrap = scrap, Potion = potion, Arrow = arrow, KilledZombies = 3 };
        var loaded = Baseline();

        loaded.LoadSaveString(saved.GetSaveString());

        // The 7 is Baseline's own kill count; the saved camp's 3 is not in the text and so cannot
        // arrive.
        Assert.Equal(new[] { wood, vegetable, food, scrap, potion, arrow, 7 }, Counters(loaded));
    }

    [Fact]
    public void Resets_clear_every_counter_and_differ_only_in_the_arrows()
    {
        // Baseline's 105 arrows differ from the starting 50, so the results tell a kept count from
        // a restored one.
        var keepArrows = Baseline();
        var full = Baseline();

        keepArrows.ResetButArrows();
        full.Reset();

        Assert.Equal(new[] { 0, 0, 0, 0, 0, 105, 0 }, Counters(keepArrows));
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 50, 0 }, Counters(full));
    }

    [Fact]
    public void A_survivors_record_reports_every_hit_point_change_to_the_board()
    {
        var mona = new UB_NPC_Values("Mona");
        // Creating the record is already a report: the board reads "5" before any assignment. A 5
        // leaves the danger flag down, while the 3 below raises it.
        Assert.Equal("5", UB_Object_Manager.MonaHP);
        Assert.Equal((5, 5, 5, 5), (mona.Hp, mona.Hunger, mona.Stamina, mona.Morale));
        Assert.False(UB_Object_Manager.IsSomeoneMayDie);

        mona.Hp = 3;
        Assert.Equal("3", UB_Object_Manager.MonaHP);
        Assert.True(UB_Object_Manager.IsSomeoneMayDie);

        // The same value is reported again, not skipped.
        UB_Object_Manager.MonaHP = "stale";
        mona.Hp = 3;
        Assert.Equal("3", UB_Object_Manager.MonaHP);
    }

    /// <summary>
    /// UpdateHP takes messages of this form. Numbers below 0 or above the starting 5 are written
    /// without clamping.
    /// </summary>
    [Theory]
    [InlineData("Player", 5, "Player#5")]
    [InlineData("Bob", 0, "Bob#0")]
    [InlineData("Tina", -2, "Tina#-2")]
    [InlineData("Joe", 12, "Joe#12")]
    public void The_hp_message_is_the_name_a_hash_and_the_decimal_hit_points(string name, int hp, string expected)
    {
        Assert.Equal(expected, UB_NPC_Values.HpMessage(name, hp));
    }
}
