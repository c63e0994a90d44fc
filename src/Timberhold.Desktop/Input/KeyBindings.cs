using Raylib_cs;

namespace Timberhold.Desktop.Input;

/// <summary>
/// Which keys, mouse buttons and pad buttons do each action: two keyboard-or-mouse slots and one pad
/// slot per action. No source does two actions; each action's sources are kept in the records
/// store under a key of its own.
/// </summary>
public sealed class KeyBindings
{
    public const int KeySlots = 2;

    /// <summary>Slots 0 and 1 take keys or mouse buttons, the last slot a pad button.</summary>
    public const int SlotCount = KeySlots + 1;

    public const int PadSlot = KeySlots;

    private const string StorePrefix = "desktop.binding.";

    /// <summary>Keys the menus keep for themselves: Esc goes back, the menu keys move and press.</summary>
    private static readonly InputSource[] Reserved =
    [
        InputSource.Key(KeyboardKey.Escape), InputSource.Key(KeyboardKey.Tab), InputSource.Key(KeyboardKey.Enter),
        InputSource.Key(KeyboardKey.KpEnter),
    ];

    private readonly Dictionary<InputAction, InputSource?[]> slots = new();

    public KeyBindings() => ResetToDefaults();

    public InputSource? this[InputAction action, int slot] => slots[action][slot];

    /// <summary>The action a source does, if any.</summary>
    public InputAction? ActionOf(InputSource source)
    {
        foreach (var (action, sources) in slots)
            if (Array.IndexOf(sources, source) >= 0) return action;
        return null;
    }

    /// <summary>
    /// Puts the source in the action's slot. Refused, with the reason, when the slot cannot take that
    /// kind of source, when the menus keep it, or when another action has it already.
    /// </summary>
    public string? TryBind(InputAction action, int slot, InputSource source)
    {
        if ((slot == PadSlot) != source.IsPad)
            return slot == PadSlot ? "That slot takes a pad button" : "That slot takes a key or a mouse button";
        if (Array.IndexOf(Reserved, source) >= 0) return source.Label + " is kept for the menus";
        if (ActionOf(source) is { } other && other != action)
            return $"{source.Label} is already bound to {other.Label()}";
        var sources = slots[action];
        var existing = Array.IndexOf(sources, source);
        if (existing >= 0) sources[existing] = null;
        sources[slot] = source;
        return null;
    }

    public void Clear(InputAction action, int slot) => slots[action][slot] = null;

    public void ResetToDefaults()
    {
        foreach (var action in InputActions.All) slots[action] = (InputSource?[])Defaults[action].Clone();
    }

    public void Load(IPreferences store)
    {
        ResetToDefaults();
        foreach (var action in InputActions.All)
        {
            if (!store.HasKey(StorePrefix + action)) continue;
            var stored = store.GetString(StorePrefix + action).Split(',');
            if (stored.Length != SlotCount) continue;
            var loaded = new InputSource?[SlotCount];
            for (var slot = 0; slot < SlotCount; slot++)
                loaded[slot] = InputSource.TryParse(stored[slot], out var source) && (slot == PadSlot) == source.Value.IsPad ? source : null;
            slots[action] = loaded;
        }
        // An edited store could give one source to two actions: the later loses it.
        var seen = new HashSet<InputSource>();
        foreach (var action in InputActions.All)
        {
            var sources = slots[action];
            for (var slot = 0; slot < SlotCount; slot++)
                if (sources[slot] is { } source && !seen.Add(source)) sources[slot] = null;
        }
    }

    public void Save(IPreferences store)
    {
        foreach (var action in InputActions.All)
            store.SetString(StorePrefix + action, string.Join(',', slots[action].Select(source => source?.StoredText ?? "")));
        store.Save();
    }

    /// <summary>Each action's keys and pad button out of the box; every action is named here (a test holds it to that).</summary>
    public static readonly IReadOnlyDictionary<InputAction, InputSource?[]> Defaults = new Dictionary<InputAction, InputSource?[]>
    {
        [InputAction.WalkForward] = [InputSource.Key(KeyboardKey.W), InputSource.Key(KeyboardKey.Up), null],
        [InputAction.WalkBack] = [InputSource.Key(KeyboardKey.S), InputSource.Key(KeyboardKey.Down), null],
        [InputAction.WalkLeft] = [InputSource.Key(KeyboardKey.A), InputSource.Key(KeyboardKey.Left), null],
        [InputAction.WalkRight] = [InputSource.Key(KeyboardKey.D), InputSource.Key(KeyboardKey.Right), null],
        [InputAction.Run] = [InputSource.Key(KeyboardKey.LeftShift), InputSource.Key(KeyboardKey.RightShift), InputSource.Pad(GamepadButton.LeftThumb)],
        [InputAction.Shoot] = [InputSource.Mouse(MouseButton.Left), null, InputSource.Pad(GamepadButton.RightTrigger2)],
        [InputAction.OrderAisa] = [InputSource.Key(KeyboardKey.One), null, null],
        [InputAction.OrderBob] = [InputSource.Key(KeyboardKey.Two), null, null],
        [InputAction.OrderJoe] = [InputSource.Key(KeyboardKey.Three), null, null],
        [InputAction.OrderKumiko] = [InputSource.Key(KeyboardKey.Four), null, null],
        [InputAction.OrderMona] = [InputSource.Key(KeyboardKey.Five), null, null],
        [InputAction.OrderTina] = [InputSource.Key(KeyboardKey.Six), null, null],
        [InputAction.Pause] = [InputSource.Key(KeyboardKey.P), null, InputSource.Pad(GamepadButton.MiddleRight)],
        [InputAction.FullScreen] = [InputSource.Key(KeyboardKey.F11), null, null],
        [InputAction.FreeCursor] = [InputSource.Key(KeyboardKey.LeftAlt), InputSource.Key(KeyboardKey.RightAlt), InputSource.Pad(GamepadButton.MiddleLeft)],
        [InputAction.DismissHint] = [InputSource.Key(KeyboardKey.H), null, InputSource.Pad(GamepadButton.RightFaceUp)],
    };
}
