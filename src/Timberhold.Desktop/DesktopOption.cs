using System.Globalization;

namespace Timberhold.Desktop;

/// <summary>Where an option's row stands: the Options page shows one section at a time.</summary>
public enum OptionSection
{
    Sound,
    Controls,
    Display,
    Accessibility,
    Game,
}

/// <summary>
/// One option of the Options page: its stored name (also its property's and its row's widgets'),
/// its label, its values and default, and how it reaches the game. A slider takes every whole
/// value from <see cref="Min"/> to <see cref="Max"/>; a choice steps through <see cref="Choices"/>
/// on each press. Every value is stored as a whole number (off 0, on 1).
/// </summary>
public sealed class DesktopOption
{
    private DesktopOption(string name, string label, OptionSection section, int defaultValue, Func<int, string> format)
    {
        Name = name;
        Label = label;
        Section = section;
        Default = defaultValue;
        Format = format;
    }

    public string Name { get; }

    public string Label { get; }

    public OptionSection Section { get; }

    public int Default { get; }

    /// <summary>How a value reads on the page and in the README.</summary>
    public Func<int, string> Format { get; }

    public int Min { get; private init; }

    public int Max { get; private init; }

    /// <summary>What a drag of the slider moves by.</summary>
    public int DragStep { get; private init; } = 1;

    /// <summary>What an arrow key moves a focused slider by.</summary>
    public int KeyStep { get; private init; } = 1;

    /// <summary>The values a choice steps through, in order; null for a slider.</summary>
    public int[]? Choices { get; private init; }

    public bool IsSlider => Choices is null;

    /// <summary>
    /// The game's own slider (by its object's name) that this option shows and moves: the game keeps
    /// the value under its own keys, so <see cref="DesktopOptions"/> neither loads nor saves it.
    /// Null for the options the desktop keeps itself, read and written through <see cref="Read"/> and <see cref="Write"/>.
    /// </summary>
    public string? GameSliderName { get; private init; }

    /// <summary>
    /// A setting the game keeps itself under its own key and applies itself (the level), read and
    /// written through the scene's canvas; null for the others.
    /// </summary>
    public Func<UB_UICanvas, int>? ReadGame { get; private init; }

    public Action<UB_UICanvas, int>? WriteGame { get; private init; }

    public bool IsKeptHere => GameSliderName is null && ReadGame is null;

    /// <summary>A few words for the README beside the label, or null.</summary>
    public string? Note { get; private init; }

    public Func<DesktopOptions, int> Read { get; private init; } = _ => 0;

    public Action<DesktopOptions, int> Write { get; private init; } = (_, _) => { };

    public string RangeText => Choices is { } choices
        ? string.Join(", ", choices.Select(Format))
        : $"{Format(Min)}–{Format(Max)}";

    public bool Allows(int value) => Choices is { } choices ? Array.IndexOf(choices, value) >= 0 : value >= Min && value <= Max;

    /// <summary>The choice after this value, back to the first after the last; a value not offered goes to the first.</summary>
    public int Next(int value)
    {
        var choices = Choices ?? throw new InvalidOperationException(Name + " is a slider");
        return choices[(Array.IndexOf(choices, value) + 1) % choices.Length];
    }

    public static DesktopOption Slider(string name, string label, OptionSection section, int defaultValue, int min, int max, int keyStep,
        Func<int, string> format, Func<DesktopOptions, int> read, Action<DesktopOptions, int> write, string? note = null, int dragStep = 1) =>
        new(name, label, section, defaultValue, format)
        {
            Min = min, Max = max, KeyStep = keyStep, DragStep = dragStep, Read = read, Write = write, Note = note,
        };

    public static DesktopOption Choice(string name, string label, OptionSection section, int defaultValue, int[] choices,
        Func<int, string> format, Func<DesktopOptions, int> read, Action<DesktopOptions, int> write, string? note = null) =>
        new(name, label, section, defaultValue, format)
        {
            Min = choices.Min(), Max = choices.Max(), Choices = choices, Read = read, Write = write, Note = note,
        };

    /// <summary>An on-or-off choice, stored as 1 or 0.</summary>
    public static DesktopOption Toggle(string name, string label, OptionSection section, bool defaultValue, string onLabel, string offLabel,
        Func<DesktopOptions, bool> read, Action<DesktopOptions, bool> write, string? note = null) =>
        Choice(name, label, section, defaultValue ? 1 : 0, [0, 1], v => v == 1 ? onLabel : offLabel,
            o => read(o) ? 1 : 0, (o, v) => write(o, v == 1), note);

    public static DesktopOption GameChoice(string name, string label, OptionSection section, int defaultValue, int[] choices,
        Func<int, string> format, Func<UB_UICanvas, int> read, Action<UB_UICanvas, int> write, string? note = null) =>
        new(name, label, section, defaultValue, format)
        {
            Min = choices.Min(), Max = choices.Max(), Choices = choices, ReadGame = read, WriteGame = write, Note = note,
        };

    public static DesktopOption GameSlider(string name, string label, OptionSection section, int defaultValue, int min, int max,
        string gameSliderName, string? note = null) =>
        new(name, label, section, defaultValue, v => v.ToString(CultureInfo.InvariantCulture))
        {
            Min = min, Max = max, GameSliderName = gameSliderName, Note = note,
        };
}
