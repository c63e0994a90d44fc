
namespace Timberhold;

/// <summary>
/// The message line: one slot that each new message overwrites, stamped with the game clock so it
/// reads like a log entry ("07:42 Bob: I will rest").
/// </summary>
public sealed partial class UB_UICanvas
{
    private const int LinesPerKey = 10;

    /// <summary>Speech keys in the order they are matched, each with its ten lines.</summary>
    private static readonly (string Key, string[] Lines)[] SpeechTables =
    [
        ("TellMe",
        [
            "I'm all ears", "Lead the way", "What's next?", "Just say it", "Orders, please",
            "Guide me, please", "Tell me what to do boss", "What's the plan?", "I'm ready, chief", "What now?",
        ]),
        ("Rest",
        [
            "Time for a break", "I need a breather", "Let me take a break", "Resting up now", "Taking a rest",
            "Need to unwind", "Time to relax", "Taking a break now", "Resting my eyes", "I will rest",
        ]),
        ("Cook",
        [
            "Let me handle dinner", "I'll make us food", "Time to prepare a meal", "Cooking duty is mine", "I will cook",
            "I'll take care of dinner", "I'm on chef duty", "I'll whip up something", "I'll get cooking", "Leave the meal to me",
        ]),
        ("NoFood",
        [
            "No food?!", "Out of food?", "Need to eat?", "No more food?", "Empty stomach?",
            "Food shortage?", "Starving again?", "No food left?", "Going hungry?", "Where's the food?",
        ]),
        ("OnWatch",
        [
            "I'm on watch here", "Keeping lookout", "On the watch", "Standing guard", "Keeping watch",
            "I'll keep watch", "Vigilant here", "Guarding post", "Watching out", "Eyes peeled",
        ]),
        // Verbs without an object: the caller's last word completes them ("I'll scavenge scrap").
        ("Gather",
        [
            "I'll gather", "I'll collect", "I'll get", "I'll find", "I'll pick",
            "I'll scavenge", "I'll forage", "I'll stockpile", "I'll grab", "I'll hoard",
        ]),
    ];

    /// <summary>The message line; it holds exactly the last message written, a status line only for a while.</summary>
    public Text? txtDisplay;

    /// <summary>Real seconds a status line (paused, resumed, a link opened) stays before the line clears.</summary>
    public const float StatusShownFor = 5f;

    /// <summary>When the status line on show clears, in real seconds; null when the line holds a message that stays.</summary>
    private double? statusClearsAt;

    /// <summary>The speaker answers with a random line of the speech key.</summary>
    public void DisplayKeyMessage(string _name, string _key) =>
        ShowMessage(UB_Object_Manager.TimeMainScreen + " " + _name + ": " + GetRandomKeyMessage(_key));

    /// <summary>As the two-word form, with a word after the line ("I'll forage" + "vegetables").</summary>
    public void DisplayKeyMessage(string _name, string _key, string _lastWord) =>
        ShowMessage(UB_Object_Manager.TimeMainScreen + " " + _name + ": " + GetRandomKeyMessage(_key) + " " + _lastWord);

    /// <summary>A finished line that already starts with its speaker ("Joe: Scrap ready").</summary>
    public void DisplayTextMessage(string _text) => ShowMessage(UB_Object_Manager.TimeMainScreen + " " + _text);

    public void DisplayTextMessageNoTime(string _text) => ShowMessage(_text);

    /// <summary>
    /// One line of the key's table, or "" for a key that is not one of the six. The line is drawn
    /// before the key is looked at, so every call takes exactly one draw.
    /// </summary>
    private string GetRandomKeyMessage(string _key)
    {
        var index = Scene.Game.Services.Random.Gameplay.Range(0, LinesPerKey);
        foreach (var (key, lines) in SpeechTables)
            if (string.Equals(key, _key, StringComparison.Ordinal)) return lines[index];
        return "";
    }

    /// <summary>A line about the game itself rather than the camp: it says its piece and goes, and is no part of the recap.</summary>
    public void DisplayStatus(string _text)
    {
        if (txtDisplay is not null) txtDisplay.Value = _text;
        statusClearsAt = Clock.UnscaledNow + StatusShownFor;
    }

    private void ClearStatusWhenRead()
    {
        if (statusClearsAt is not { } at || Clock.UnscaledNow < at) return;
        statusClearsAt = null;
        if (txtDisplay is not null) txtDisplay.Value = "";
    }

    private void ShowMessage(string message)
    {
        statusClearsAt = null;
        if (txtDisplay is not null) txtDisplay.Value = message;
        // Once the game is over nothing more belongs to its recap.
        if (IsShown(pnlEnd)) return;
        recentMessages.Add(message);
        if (recentMessages.Count > RecapLines) recentMessages.RemoveAt(0);
    }
}
