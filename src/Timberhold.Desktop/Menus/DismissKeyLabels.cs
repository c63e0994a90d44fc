using Timberhold.Desktop.Input;

namespace Timberhold.Desktop.Menus;

/// <summary>
/// A button that a key closes says which key, as bound: "Got it" becomes "Got it (H)", or "Got it (Y)" while the pad is in use. Written when
/// the scene loads and again whenever a binding changes.
/// </summary>
internal static class DismissKeyLabels
{
    public static void Write(Scene scene, KeyBindings bindings, Prompts prompts, Dictionary<Button, string> plainLabels)
    {
        var key = prompts.For(bindings, InputAction.DismissHint);
        foreach (var binding in scene.FindAll<ControlBinding>(includeInactive: true))
        {
            if (binding.Control != DeviceControl.Dismiss || binding.Owner.Find<Button>() is not { } button) continue;
            if (!plainLabels.TryGetValue(button, out var plain)) plainLabels[button] = plain = button.Label;
            button.Label = key is null ? plain : $"{plain} ({key})";
        }
    }
}
