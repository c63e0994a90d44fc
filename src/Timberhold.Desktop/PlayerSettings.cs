using Timberhold.Desktop.Input;

namespace Timberhold.Desktop;

/// <summary>
/// The records store with the player's options and key bindings read from it: work on data alone,
/// which a start does on a worker while the main thread has other things to do.
/// </summary>
public sealed class PlayerSettings
{
    private PlayerSettings(IPreferences preferences)
    {
        Preferences = preferences;
        Options.Load(preferences);
        Bindings.Load(preferences);
    }

    public IPreferences Preferences { get; }

    public DesktopOptions Options { get; } = new();

    public KeyBindings Bindings { get; } = new();

    public static PlayerSettings Load(IPreferences preferences) => new(preferences);
}
