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

    /// <summary>The actions whose stored keys <see cref="Load"/> refused all of, until told.</summary>
    private string? loadNotice;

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

    /// <summary>
    /// Reads every action's sources under the Controls page's rules: a source the menus keep, of the
    /// wrong kind for its slot, or already taken by an earlier action is refused. An action whose
    /// stored keys were all refused gets its defaults back (as far as they are free), set so in the
    /// store and named in <see cref="TakeLoadNotice"/>; one the player emptied stays empty.
    /// </summary>
    public void Load(IPreferences store)
    {
        foreach (var action in InputActions.All) slots[action] = new InputSource?[SlotCount];
        var reset = new List<InputAction>();
        foreach (var action in InputActions.All)
        {
            var defaults = Defaults[action];
            // Read with the defaults' text as the fallback, so a save of unchanged bindings writes nothing new.
            var stored = store.GetString(StorePrefix + action, StoredText(defaults)).Split(',');
            var sources = stored.Length == SlotCount ? stored : [.. Enumerable.Repeat("?", KeySlots), ""];
            var refusedAll = true;
            var keysStored = false;
            for (var slot = 0; slot < SlotCount; slot++)
            {
                if (sources[slot] == "") continue;
                var taken = InputSource.TryParse(sources[slot], out var source) && TryBind(action, slot, source.Value) is null;
                if (slot == PadSlot) continue;
                keysStored = true;
                refusedAll &= !taken;
            }
            if (!keysStored || !refusedAll) continue;
            reset.Add(action);
            for (var slot = 0; slot < SlotCount; slot++)
                if (slots[action][slot] is null && defaults[slot] is { } source && ActionOf(source) is null) slots[action][slot] = source;
            // Kept at the store's next save, so that the next start has nothing to tell.
            store.SetString(StorePrefix + action, StoredText(slots[action]));
        }
        loadNotice = reset.Count == 0 ? null
            : $"Stored keys for {string.Join(", ", reset.Select(action => action.Label()))} could not be used: back to the defaults.";
    }

    /// <summary>What the player should be told of the bindings the last <see cref="Load"/> read, once; then null.</summary>
    public string? TakeLoadNotice()
    {
        var notice = loadNotice;
        loadNotice = null;
        return notice;
    }

    public void Save(IPreferences store)
    {
        foreach (var action in InputActions.All) store.SetString(StorePrefix + action, StoredText(slots[action]));
        store.Save();
    }

    private static string StoredText(InputSource?[] sources) => string.Join(',', sources.Select(source => source?.StoredText ?? ""));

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
