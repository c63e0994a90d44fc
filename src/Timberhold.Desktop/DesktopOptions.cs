using Timberhold.Desktop.Input;

namespace Timberhold.Desktop;

public enum WindowMode
{
    Windowed,
    Borderless,
}

/// <summary>
/// The player's options, applied live by the host and kept in the records store under keys of
/// their own ("desktop." and the option's name). Each is declared once, in <see cref="All"/>:
/// loading, saving, resetting, the Options page and the README's table all read that list.
/// </summary>
public sealed class DesktopOptions
{
    /// <summary>Frame-rate caps offered, in frames a second; 0 is no cap. The game's own 30 comes first.</summary>
    public static readonly int[] FrameRateCaps = [30, 60, 120, 144, 0];

    public const string StorePrefix = "desktop.";

    private static readonly List<Difficulty> Levels = [.. Difficulty.Levels];

    /// <summary>Every option, in the order the Options page shows them within each section.</summary>
    public static readonly DesktopOption[] All =
    [
        DesktopOption.Slider(nameof(MasterVolume), "Master volume", OptionSection.Sound, 80, 0, 100, keyStep: 5, Percent,
            o => o.MasterVolume, (o, v) => o.MasterVolume = v),
        DesktopOption.Slider(nameof(EffectsVolume), "Effects volume", OptionSection.Sound, 100, 0, 100, keyStep: 5, Percent,
            o => o.EffectsVolume, (o, v) => o.EffectsVolume = v),
        DesktopOption.Slider(nameof(AmbienceVolume), "Ambience volume", OptionSection.Sound, 100, 0, 100, keyStep: 5, Percent,
            o => o.AmbienceVolume, (o, v) => o.AmbienceVolume = v),
        DesktopOption.Toggle(nameof(Muted), "Sound", OptionSection.Sound, false, "Muted", "On",
            o => o.Muted, (o, v) => o.Muted = v),
        DesktopOption.GameSlider("Sensitivity", "Look sensitivity (also in Settings)", OptionSection.Controls, 10, 1, 30, "sldLook",
            "kept under the game's own `LookSen` and `MoveSen`; 10 turns the view 0.07° a pixel of mouse motion"),
        DesktopOption.Toggle(nameof(InvertY), "Invert mouse Y", OptionSection.Controls, false, "On", "Off",
            o => o.InvertY, (o, v) => o.InvertY = v),
        DesktopOption.Toggle(nameof(TouchControlsShown), "On-screen controls", OptionSection.Controls, false, "Shown", "Hidden",
            o => o.TouchControlsShown, (o, v) => o.TouchControlsShown = v, "the touch joysticks and the run and shoot buttons"),
        DesktopOption.Slider(nameof(StickDeadZone), "Pad stick dead zone", OptionSection.Controls, 10, 0, 50, keyStep: 5, Percent,
            o => o.StickDeadZone, (o, v) => o.StickDeadZone = v, "of the stick's reach"),
        DesktopOption.Choice(nameof(PadPrompts), "Pad button names", OptionSection.Controls, (int)PadPrompts.Automatic, Enum.GetValues<PadPrompts>().Select(v => (int)v).ToArray(),
            v => ((PadPrompts)v).ToString(), o => (int)o.PadPrompts, (o, v) => o.PadPrompts = (PadPrompts)v, "automatic: as the pad in use prints them"),
        DesktopOption.Toggle(nameof(ToggleRun), "Run key", OptionSection.Controls, false, "Toggle", "Hold",
            o => o.ToggleRun, (o, v) => o.ToggleRun = v, "toggle: a press starts it, the next stops it"),
        DesktopOption.Toggle(nameof(ToggleShoot), "Shoot key", OptionSection.Controls, false, "Toggle", "Hold",
            o => o.ToggleShoot, (o, v) => o.ToggleShoot = v),
        DesktopOption.Toggle(nameof(ToggleFreeCursor), "Free-cursor key", OptionSection.Controls, false, "Toggle", "Hold",
            o => o.ToggleFreeCursor, (o, v) => o.ToggleFreeCursor = v),
        DesktopOption.Slider(nameof(FieldOfView), "Field of view", OptionSection.Display, 60, 60, 110, keyStep: 5, v => Whole(v) + "°",
            o => o.FieldOfView, (o, v) => o.FieldOfView = v, "vertical"),
        DesktopOption.Choice(nameof(FrameRateCap), "Frame-rate cap", OptionSection.Display, FrameRateCaps[0], FrameRateCaps,
            v => v == 0 ? "Unlimited" : Whole(v), o => o.FrameRateCap, (o, v) => o.FrameRateCap = v),
        DesktopOption.Toggle(nameof(VSync), "Vertical sync", OptionSection.Display, true, "On", "Off",
            o => o.VSync, (o, v) => o.VSync = v),
        DesktopOption.Choice(nameof(WindowMode), "Window", OptionSection.Display, (int)WindowMode.Windowed, [(int)WindowMode.Windowed, (int)WindowMode.Borderless],
            v => v == (int)WindowMode.Borderless ? "Borderless full screen" : "Windowed", o => (int)o.WindowMode, (o, v) => o.WindowMode = (WindowMode)v,
            "F11 switches it too"),
        DesktopOption.Slider(nameof(Brightness), "Brightness", OptionSection.Display, 100, 50, 150, keyStep: 5, Percent,
            o => o.Brightness, (o, v) => o.Brightness = v, dragStep: 5),
        DesktopOption.Choice(nameof(InterfaceScale), "Interface scale", OptionSection.Accessibility, 0, Desktop.InterfaceScale.Choices,
            v => v == 0 ? "Automatic" : Percent(v), o => o.InterfaceScale, (o, v) => o.InterfaceScale = v,
            "the HUD, cards, panels, menus and cues together; automatic is 100% in a window 720 pixels high or more"),
        DesktopOption.Choice(nameof(TextSize), "Text size", OptionSection.Accessibility, 100, Desktop.InterfaceScale.TextSizes,
            Percent, o => o.TextSize, (o, v) => o.TextSize = v, "over the interface scale, as far as each text's box holds it"),
        DesktopOption.Toggle(nameof(Captions), "Sound captions", OptionSection.Accessibility, false, "Shown", "Off",
            o => o.Captions, (o, v) => o.Captions = v, "the sounds of the fight in words, with the side they came from"),
        DesktopOption.Choice(nameof(CuePalette), "Cue colours", OptionSection.Accessibility, (int)CuePalette.Standard,
            Enum.GetValues<CuePalette>().Select(v => (int)v).ToArray(), v => PaletteLabel((CuePalette)v), o => (int)o.CuePalette,
            (o, v) => o.CuePalette = (CuePalette)v, "every cue also differs by shape"),
        DesktopOption.Slider(nameof(CameraShake), "Camera shake", OptionSection.Accessibility, 100, 0, 100, keyStep: 10, Percent,
            o => o.CameraShake, (o, v) => o.CameraShake = v, "on a blow; 0 keeps the view still"),
        DesktopOption.Toggle(nameof(ReducedFlashing), "Reduced flashing", OptionSection.Accessibility, false, "On", "Off",
            o => o.ReducedFlashing, (o, v) => o.ReducedFlashing = v, "names and counters stay lit, struck zombies do not flash"),
        DesktopOption.Slider(nameof(CrosshairSize), "Crosshair size", OptionSection.Accessibility, 100, 50, 200, keyStep: 10, Percent,
            o => o.CrosshairSize, (o, v) => o.CrosshairSize = v, dragStep: 5),
        DesktopOption.Slider(nameof(CrosshairOpacity), "Crosshair opacity", OptionSection.Accessibility, 100, 20, 100, keyStep: 10, Percent,
            o => o.CrosshairOpacity, (o, v) => o.CrosshairOpacity = v, dragStep: 5),
        DesktopOption.GameChoice("Difficulty", "Level", OptionSection.Game, Levels.IndexOf(Difficulty.Standard), [.. Enumerable.Range(0, Levels.Count)],
            v => Levels[v].Name, ui => Levels.IndexOf(ui.ChosenLevel), (ui, v) => ui.ChooseLevel(Levels[v]),
            "kept under the game's own `difficulty`, also on the intro's first page; chosen during a game, it applies from the next"),
    ];

    public DesktopOptions() => ResetToDefaults();

    /// <summary>Volumes in percent.</summary>
    public int MasterVolume { get; set; }
    public int EffectsVolume { get; set; }
    public int AmbienceVolume { get; set; }
    public bool Muted { get; set; }

    public bool InvertY { get; set; }

    /// <summary>Whether the on-screen joysticks and the run and shoot buttons are drawn and take the pointer.</summary>
    public bool TouchControlsShown { get; set; }

    /// <summary>Vertical field of view of the player's camera, in degrees.</summary>
    public int FieldOfView { get; set; }

    /// <summary>One of <see cref="FrameRateCaps"/>.</summary>
    public int FrameRateCap { get; set; }

    public bool VSync { get; set; }

    public WindowMode WindowMode { get; set; }

    /// <summary>Percent of the world's light as drawn; 100 draws it as it is.</summary>
    public int Brightness { get; set; }

    /// <summary>How far a stick must move, in percent of its reach, before it counts; beyond it the rest of the reach is spread over the whole speed.</summary>
    public int StickDeadZone { get; set; }

    /// <summary>Which pad's button names the prompts use.</summary>
    public PadPrompts PadPrompts { get; set; }

    /// <summary>The interface scale in percent; 0 chooses it from the window's height.</summary>
    public int InterfaceScale { get; set; }

    /// <summary>Percent of each text's size over the interface scale.</summary>
    public int TextSize { get; set; }

    /// <summary>The colours of the cues (threat arrows, hit markers, the attacked survivor's flash).</summary>
    public CuePalette CuePalette { get; set; }

    /// <summary>The aim icon's size and opacity, in percent of the game's own.</summary>
    public int CrosshairSize { get; set; }
    public int CrosshairOpacity { get; set; }

    /// <summary>The survivors' names and the syrup counter stay lit instead of flashing, and a struck zombie's part does not flash.</summary>
    public bool ReducedFlashing { get; set; }

    /// <summary>Whether the sounds that tell of the fight are captioned, with the side they came from.</summary>
    public bool Captions { get; set; }

    /// <summary>Percent of the camera's shake on a blow; 0 keeps the view still.</summary>
    public int CameraShake { get; set; }

    /// <summary>Held actions that a press switches on and the next press off, instead of lasting while held.</summary>
    public bool ToggleRun { get; set; }
    public bool ToggleShoot { get; set; }
    public bool ToggleFreeCursor { get; set; }

    /// <summary>Whether the held action is set to toggle.</summary>
    public bool IsToggled(InputAction action) => action switch
    {
        InputAction.Run => ToggleRun,
        InputAction.Shoot => ToggleShoot,
        InputAction.FreeCursor => ToggleFreeCursor,
        _ => false,
    };

    /// <summary>What a sound of each kind plays at, from 0 to 1: the master volume times the kind's own, nothing while muted.</summary>
    public float EffectsGain => Gain(EffectsVolume);

    public float AmbienceGain => Gain(AmbienceVolume);

    public static DesktopOption Option(string name) => Array.Find(All, option => option.Name == name)
        ?? throw new ArgumentException("No option is called " + name, nameof(name));

    /// <summary>Every option this object keeps back to its default; the game's own settings are the game's to reset.</summary>
    public void ResetToDefaults()
    {
        foreach (var option in All)
            if (option.IsKeptHere) option.Write(this, option.Default);
    }

    /// <summary>A stored value the option cannot take (an edited store) reads as the default.</summary>
    public void Load(IPreferences store)
    {
        foreach (var option in All)
        {
            if (!option.IsKeptHere) continue;
            var stored = store.GetInt(StorePrefix + option.Name, option.Default);
            option.Write(this, option.Allows(stored) ? stored : option.Default);
        }
    }

    public void Save(IPreferences store)
    {
        foreach (var option in All)
            if (option.IsKeptHere) store.SetInt(StorePrefix + option.Name, option.Read(this));
        store.Save();
    }

    /// <summary>The README's options table, one row an option, as the list declares them.</summary>
    public static string ReadmeTable()
    {
        var lines = new List<string> { "| option | section | range | default |", "|---|---|---|---|" };
        foreach (var option in All)
        {
            var label = option.Note is null ? option.Label : $"{option.Label} — {option.Note}";
            lines.Add($"| {label} | {option.Section} | {option.RangeText} | {option.Format(option.Default)} |");
        }
        return string.Join('\n', lines);
    }

    private float Gain(int volume) => Muted ? 0f : MasterVolume / 100f * (volume / 100f);

    private static string Whole(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Percent(int value) => Whole(value) + "%";

    private static string PaletteLabel(CuePalette palette) => palette switch
    {
        CuePalette.RedGreenSafe => "Red-green safe",
        CuePalette.BlueYellowSafe => "Blue-yellow safe",
        _ => "Standard",
    };
}
