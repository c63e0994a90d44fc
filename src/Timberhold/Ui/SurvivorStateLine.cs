namespace Timberhold;

/// <summary>
/// A line that tells what one survivor is doing: the picture its work icon shows over its head and
/// the activity in a word. Sits in the survivor's entry in the list, and on the order panel for the
/// survivor selected there.
/// </summary>
public sealed class SurvivorStateLine : Behaviour
{
    /// <summary>The survivor told about; on the order panel, the one selected.</summary>
    public NewBehaviourScript? survivor;

    public Image? icon;
    public Text? word;

    /// <summary>After the frame's behaviours, so the line tells the state the frame is drawn with.</summary>
    protected override void OnAfterFrame()
    {
        if (survivor is null) return;
        if (icon is not null && survivor.workNPC is { } workIcon) icon.Picture = workIcon.Picture;
        if (word is not null) word.Value = survivor.ActivityWord;
    }
}
