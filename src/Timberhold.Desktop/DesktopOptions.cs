using System.Globalization;
using Timberhold.Desktop.Input;

namespace Timberhold.Desktop;

public enum WindowMode
{
    Windowed,
    Borderless,
}

/// <summary>
/// The player's options, applied live by the host and kept in the records store under keys of
/// their own ("desktop." and the option's name). The look sensitivity is not here: it is the
/// game's own setting, kept under the game's keys.
/// </summary>
public sealed class DesktopOptions
{
    /// <summary>Frame-rate caps offered, in frames a second; 0 is no cap. The game's own 30 comes first.</summary>
    public static readonly int[] FrameRateCaps = [30, 60, 120, 144, 0];

    public const int MinFieldOfView = 60;
    public const int MaxFieldOfView = 110;
    public const int MinBrightness = 50;
    public const int MaxBrightness = 150;

    private const string StorePrefix = "desktop.";

    /// <summary>Volumes in percent.</summary>
    public int MasterVolume { get; set; } = 80;
    public int EffectsVolume { get; set; } = 100;
    public int AmbienceVolume { get; set; } = 100;
    public bool Muted { get; set; }

    public bool InvertY { get; set; }

    /// <summary>Vertical field of view of the player's camera, in degrees.</summary>
    public int FieldOfView { get; set; } = MinFieldOfView;

    /// <summary>One of <see cref="FrameRateCaps"/>.</summary>
    public int FrameRateCap { get; set; } = FrameRateCaps[0];

    public bool VSync { get; set; } = true;

    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    /// <summary>Percent of the world's light as drawn; 100 draws it as it is.</summary>
    public int Brightness { get; set; } = 100;

    /// <summary>Whether the on-screen joysticks and the run and shoot buttons are drawn and take the pointer.</summary>
    public bool TouchControlsShown { get; set; }

    /// <summary>How far a stick must move, in percent of its reach, before it counts; beyond it the rest of the reach is spread over the whole speed.</summary>
    public int StickDeadZone { get; set; } = 10;

    public const int MaxStickDeadZone = 50;

    /// <summary>Which pad's button names the prompts use.</summary>
    public PadPrompts PadPrompts { get; set; } = PadPrompts.Automatic;

    /// <summary>The colours of the cues (threat arrows, hit markers, the attacked survivor's flash).</summary>
    public CuePalette CuePalette { get; set; } = CuePalette.Standard;

    /// <summary>The aim icon's size and opacity, in percent of the game's own.</summary>
    public int CrosshairSize { get; set; } = 100;
    public int CrosshairOpacity { get; set; } = 100;

    public const int MinCrosshairSize = 50;
    public const int MaxCrosshairSize = 200;
    public const int MinCrosshairOpacity = 20;

    /// <summary>The survivors' names and the syrup counter stay lit instead of flashing, and a struck zombie's part does not flash.</summary>
    public bool ReducedFlashing { get; set; }

    /// <summary>Whether the sounds that tell of the fight are captioned, with the side they came from.</summary>
    public bool Captions { get; set; }

    /// <summary>Percent of the camera's shake on a blow; 0 keeps the view still.</summary>
    public int CameraShake { get; set; } = 100;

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

    public void ResetToDefaults() => CopyFrom(new DesktopOptions());

    public void Load(IPreferences store)
    {
        var defaults = new DesktopOptions();
        MasterVolume = ReadInt(store, nameof(MasterVolume), defaults.MasterVolume, 0, 100);
        EffectsVolume = ReadInt(store, nameof(EffectsVolume), defaults.EffectsVolume, 0, 100);
        AmbienceVolume = ReadInt(store, nameof(AmbienceVolume), defaults.AmbienceVolume, 0, 100);
        Muted = ReadInt(store, nameof(Muted), 0, 0, 1) == 1;
        InvertY = ReadInt(store, nameof(InvertY), 0, 0, 1) == 1;
        FieldOfView = ReadInt(store, nameof(FieldOfView), defaults.FieldOfView, MinFieldOfView, MaxFieldOfView);
        var cap = ReadInt(store, nameof(FrameRateCap), defaults.FrameRateCap, 0, int.MaxValue);
        FrameRateCap = Array.IndexOf(FrameRateCaps, cap) >= 0 ? cap : defaults.FrameRateCap;
        VSync = ReadInt(store, nameof(VSync), 1, 0, 1) == 1;
        WindowMode = ReadInt(store, nameof(WindowMode), 0, 0, 1) == 1 ? WindowMode.Borderless : WindowMode.Windowed;
        Brightness = ReadInt(store, nameof(Brightness), defaults.Brightness, MinBrightness, MaxBrightness);
        TouchControlsShown = ReadInt(store, nameof(TouchControlsShown), 0, 0, 1) == 1;
    }

    public void Save(IPreferences store)
    {
        store.SetInt(StorePrefix + nameof(MasterVolume), MasterVolume);
        store.SetInt(StorePrefix + nameof(EffectsVolume), EffectsVolume);
        store.SetInt(StorePrefix + nameof(AmbienceVolume), AmbienceVolume);
        store.SetInt(StorePrefix + nameof(Muted), Muted ? 1 : 0);
        store.SetInt(StorePrefix + nameof(InvertY), InvertY ? 1 : 0);
        store.SetInt(StorePrefix + nameof(FieldOfView), FieldOfView);
        store.SetInt(StorePrefix + nameof(FrameRateCap), FrameRateCap);
        store.SetInt(StorePrefix + nameof(VSync), VSync ? 1 : 0);
        store.SetInt(StorePrefix + nameof(WindowMode), WindowMode == WindowMode.Borderless ? 1 : 0);
        store.SetInt(StorePrefix + nameof(Brightness), Brightness);
        store.SetInt(StorePrefix + nameof(TouchControlsShown), TouchControlsShown ? 1 : 0);
        store.Save();
    }

    public static string FrameRateCapLabel(int cap) => cap == 0 ? "Unlimited" : cap.ToString(CultureInfo.InvariantCulture);

    private float Gain(int volume) => Muted ? 0f : MasterVolume / 100f * (volume / 100f);

    /// <summary>A stored number out of its range (an edited store) reads as the default.</summary>
    private static int ReadInt(IPreferences store, string name, int fallback, int min, int max)
    {
        var value = store.GetInt(StorePrefix + name, fallback);
        return value < min || value > max ? fallback : value;
    }

    private void CopyFrom(DesktopOptions other)
    {
        MasterVolume = other.MasterVolume;
        EffectsVolume = other.EffectsVolume;
        AmbienceVolume = other.AmbienceVolume;
        Muted = other.Muted;
        InvertY = other.InvertY;
        FieldOfView = other.FieldOfView;
        FrameRateCap = other.FrameRateCap;
        VSync = other.VSync;
        WindowMode = other.WindowMode;
        Brightness = other.Brightness;
        TouchControlsShown = other.TouchControlsShown;
    }
}
