/*
 * Composes the intro's help text from the current bindings and puts it into the scene's page
 * widget. Write finds the widget and assigns what Text returns; Text hands over to PadText when
 * Prompts gives a pad layout, and otherwise words the page for keyboard and mouse. Nothing is
 * cached here, so a changed binding shows only once Write runs again.
 */
using Timberhold.Desktop.Input;

namespace Timberhold.Desktop.Menus;

/// <summary>
/// The intro's controls page in the keys the player has bound, or the pad's buttons while the pad
/// is in use, written again whenever a binding or the device changes.
/// </summary>
internal static class IntroControls
{
    /// <summary>The text of the intro's second page, which the scene names so.</summary>
    public const string PageText = "pnlIntro2Text";

    public static void Write(Scene scene, KeyBindings bindings, Prompts prompts)
    {
        // A scene without this object, or whose object has no Text component, is passed over
        // silently.
        if (scene.FindObject(PageText)?.Find<Text>() is { } page) page.Value = Text(bindings, prompts);
    }

    public static string Text(KeyBindings bindings, Prompts prompts)
    {
        if (prompts.Pad is { } layout) return PadText(bindings, layout);
        // Slot 0 wins and slot 1 stands in when it is empty, so an action bound only in its second
        // slot still shows a key.
        string Key(InputAction action) => bindings[action, 0]?.Label ?? bindings[action, 1]?.Label ?? "(unbound)";
        var walk = string.Join(" ", new[] { InputAction.WalkForward, InputAction.WalkLeft, InputAction.WalkBack, InputAction.WalkRight }.Select(Key));
        // The order must match the names in the sentence below, since players pair keys with
        // survivors by position.
        var orders = new[] { InputAction.OrderAisa, InputAction.OrderBob, InputAction.OrderJoe, InputAction.OrderKumiko, InputAction.OrderMona, InputAction.OrderTina }.Select(Key).ToArray();
        // Only this exact run is shortened: with Bob on B the page lists "1, B, 3, 4, 5, 6".
        var orderKeys = orders.SequenceEqual(["1", "2", "3", "4", "5", "6"]) ? "1 to 6" : string.Join(", ", orders);
        return $"{walk} walk, {Key(InputAction.Run)} runs, the mouse looks.\n" +
            $"{Key(InputAction.Shoot)} shoots the bow: a head shot kills at once.\n" +
            $"{orderKeys} pick Aisa, Bob, Joe, Kumiko, Mona or Tina;\n" +
            $"click an order for them ({Key(InputAction.FreeCursor)} frees the cursor).\n" +
            $"Esc or {Key(InputAction.Pause)} pauses; {Key(InputAction.FullScreen)} toggles full screen.";
    }

    private static string PadText(KeyBindings bindings, PadLayout layout)
    {
        string Button(InputAction action) => bindings[action, KeyBindings.PadSlot]?.PadLabel(layout) ?? "(unbound)";
        // These two labels come from fixed buttons, not bindings, so only the layout changes them.
        var press = InputSource.Pad(Raylib_cs.GamepadButton.RightFaceDown).PadLabel(layout);
        var back = InputSource.Pad(Raylib_cs.GamepadButton.RightFaceRight).PadLabel(layout);
        return $"The left stick walks, {Button(InputAction.Run)} runs, the right stick looks.\n" +
            $"{Button(InputAction.Shoot)} shoots the bow: a head shot kills at once.\n" +
            $"{Button(InputAction.FreeCursor)} picks a survivor or a button of the screen:\n" +
            $"the D-pad moves, {press} presses, {back} goes back.\n" +
            $"{Button(InputAction.Pause)} pauses.";
    }
}
