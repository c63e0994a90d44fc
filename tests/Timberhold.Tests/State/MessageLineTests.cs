
/*
 * Pins down what the canvas writes into its single message line, and how the random source picks
 * the wording. Most tests build a canvas over scripted draws, send it a message and compare the
 * whole text, so the clock, speaker, blanks and chosen line are checked together. The clock text
 * comes from the static registry, which the constructor sets back to "00:00" before each case. The
 * canvas is called directly, except in the test that goes through the registry.
 */
namespace Timberhold.Tests.State;

[Collection("Registry")]
public sealed class MessageLineTests
{
    public MessageLineTests() => UB_Object_Manager.ResetForProgramStart();

    /// <summary>A canvas with only its message line, its draws scripted.</summary>
    private static (UB_UICanvas Canvas, Text Line, ScriptedRandom Random) CanvasDrawing(params int[] draws)
    {
        // A script that runs out of draws hands back the lower bound instead of failing, so tests
        // that care about the number of draws check the counter too. The canvas is not put into
        // the registry here, and the starting text "scene text" lets a test see that nothing was
        // written.
        var random = new ScriptedRandom(draws);
        var game = StateFixtures.GameWith(random);
        var line = new Text { Value = "scene text" };
        return (game.Scene.CreateObject("Canvas").Add(new UB_UICanvas { txtDisplay = line }), line, random);
    }

    [Theory]
    [InlineData("00:00", "Aisa", "TellMe", 0, "00:00 Aisa: I'm all ears")]
    [InlineData("07:42", "Bob", "Rest", 9, "07:42 Bob: I will rest")]
    [InlineData("01:00", "Joe", "Cook", 9, "01:00 Joe: Leave the meal to me")]
    [InlineData("01:00", "Joe", "NoFood", 0, "01:00 Joe: No food?!")]
    [InlineData("02:13", "Tina", "OnWatch", 3, "02:13 Tina: Standing guard")]
    [InlineData("07:42", "Bob", "rest", 4, "07:42 Bob: ")]
    [InlineData("07:42", "Bob", "", 4, "07:42 Bob: ")]
    [InlineData("00:00", "", "TellMe", 1, "00:00 : Lead the way")]
    public void A_key_message_is_the_clock_the_speaker_and_a_line_of_the_key(string clock, string name, string key, int draw, string expected)
    {
        var (canvas, line, _) = CanvasDrawing(draw);
        UB_Object_Manager.TimeMainScreen = clock;

        canvas.DisplayKeyMessage(name, key);

        Assert.Equal(expected, line.Value);
    }

    /// <summary>
    /// The blank before the last word is added whatever surrounds it: an unknown key gives two
    /// blanks in a row, "Bob:  wood", and an empty last word leaves one at the end.
    /// </summary>
    [Theory]
    [InlineData("12:05", "Mona", "Gather", 6, "vegetables", "12:05 Mona: I'll forage vegetables")]
    [InlineData("00:10", "Kumiko", "Gather", 7, "arrows", "00:10 Kumiko: I'll stockpile arrows")]
    [InlineData("00:10", "Kumiko", "Gather", 5, "", "00:10 Kumiko: I'll scavenge ")]
    [InlineData("07:42", "Bob", "gather", 0, "wood", "07:42 Bob:  wood")]
    public void A_key_message_with_a_last_word_ends_with_a_blank_and_the_word(string clock, string name, string key, int draw, string lastWord, string expected)
    {
        var (canvas, line, _) = CanvasDrawing(draw);
        UB_Object_Manager.TimeMainScreen = clock;

        canvas.DisplayKeyMessage(name, key, lastWord);

        Assert.Equal(expected, line.Value);
    }

    /// <summary>
    /// The order within each array matters, because position i is compared with the line shown for
    /// draw i. Inserting or moving a line in a table shifts what later draws mean.
    /// </summary>
    public static TheoryData<string, string[]> Tables => new()
    {
        { "TellMe", ["I'm all ears", "Lead the way", "What's next?", "Just say it", "Orders, please", "Guide me, please", "Tell me what to do boss", "What's the plan?", "I'm ready, chief", "What now?"] },
        { "Rest", ["Time for a break", "I need a breather", "Let me take a break", "Resting up now", "Taking a rest", "Need to unwind", "Time to relax", "Taking a break now", "Resting my eyes", "I will rest"] },
        { "Cook", ["Let me handle dinner", "I'll make us food", "Time to prepare a meal", "Cooking duty is mine", "I will cook", "I'll take care of dinner", "I'm on chef duty", "I'll whip up something", "I'll get cooking", "Leave the meal to me"] },
        { "NoFood", ["No food?!", "Out of food?", "Need to eat?", "No more food?", "Empty stomach?", "Food shortage?", "Starving again?", "No food left?", "Going hungry?", "Where's the food?"] },
        { "OnWatch", ["I'm on watch here", "Keeping lookout", "On the watch", "Standing guard", "Keeping watch", "I'll keep watch", "Vigilant here", "Guarding post", "Watching out", "Eyes peeled"] },
        { "Gather", ["I'll gather", "I'll collect", "I'll get", "I'll find", "I'll pick", "I'll scavenge", "I'll forage", "I'll stockpile", "I'll grab", "I'll hoard"] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Each_drawn_index_gives_its_line_of_the_table(string key, string[] lines)
    {
        // The ten draws 0 to 9 are queued up front and each message takes the next one, so pass i
        // of the loop must show entry i. An extra draw anywhere would shift the lines that follow.
        var (canvas, line, _) = CanvasDrawing(Enumerable.Range(0, 10).ToArray());

        var shown = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            canvas.DisplayKeyMessage("Bob", key);
            shown.Add(line.Value);
        }

        Assert.Equal(lines.Select(text => "00:00 Bob: " + text), shown);
    }

    [Fact]
    public void Every_message_draws_once_even_for_an_unknown_key()
    {
        // The unknown key uses up the 3, which leaves 5 for "Rest" and so "Need to unwind". Had
        // "Sing" drawn nothing, "Rest" would have taken the 3 and shown "Resting up now".
        var (canvas, line, random) = CanvasDrawing(3, 5);

        canvas.DisplayKeyMessage("Bob", "Sing");
        canvas.DisplayKeyMessage("Bob", "Rest");

        Assert.Equal(2, random.Draws);
        Assert.Equal("00:00 Bob: Need to unwind", line.Value);
    }

    [Fact]
    public void Over_many_draws_every_line_of_a_key_comes_up_about_equally_often()
    {
        // The fixed seed makes the counts repeatable. With 10,000 draws over ten lines about 1,000
        // are expected for each, and the range allows ten percent either way.
        var game = StateFixtures.GameWith(new SeededRandom(7));
        var line = new Text();
        var canvas = game.Scene.CreateObject("Canvas").Add(new UB_UICanvas { txtDisplay = line });
        var counts = new Dictionary<string, int>();

        for (var i = 0; i < 10_000; i++)
        {
            canvas.DisplayKeyMessage("Bob", "OnWatch");
            counts[line.Value] = counts.GetValueOrDefault(line.Value) + 1;
        }

        Assert.Equal(10, counts.Count);
        Assert.All(counts.Values, count => Assert.InRange(count, 900, 1100));
    }

    [Fact]
    public void Text_messages_carry_the_clock_unless_asked_not_to_and_the_last_one_wins()
    {
        // No draws are scripted, and the counter must stay at 0: plain text messages do not touch
        // the random source, so they cannot shift the wording of later key messages.
        var (canvas, line, random) = CanvasDrawing();
        UB_Object_Manager.TimeMainScreen = "01:30";

        canvas.DisplayTextMessage("Tina: It's dead!");
        Assert.Equal("01:30 Tina: It's dead!", line.Value);

        canvas.DisplayTextMessage("Joe: Scrap ready");
        canvas.DisplayTextMessageNoTime("Game is paused");
        Assert.Equal("Game is paused", line.Value);
        Assert.Equal(0, random.Draws);
    }

    [Fact]
    public void The_registry_forwards_a_line_to_the_registered_canvas_and_drops_it_without_one()
    {
        // The canvas exists but MyUI is still null, so the first line is dropped and not kept for
        // later. Only the line sent after MyUI is set appears.
        var (canvas, line, _) = CanvasDrawing();
        UB_Object_Manager.TimeMainScreen = "03:10";

        UB_Object_Manager.DisplayMessage("Joe: Scrap ready");
        Assert.Equal("scene text", line.Value);

        UB_Object_Manager.MyUI = canvas;
        UB_Object_Manager.DisplayMessage("Joe: Scrap ready");
        Assert.Equal("03:10 Joe: Scrap ready", line.Value);
    }

    [Fact]
    public void A_canvas_without_its_message_line_writes_nothing()
    {
        // With txtDisplay left null, both kinds of message must return without throwing and
        // without creating a line.
        var game = StateFixtures.GameWith(new ScriptedRandom());
        var canvas = game.Scene.CreateObject("Canvas").Add(new UB_UICanvas());

        canvas.DisplayKeyMessage("Bob", "Rest", "now");
        canvas.DisplayTextMessage("Bob: hello");

        Assert.Null(canvas.txtDisplay);
    }
}
