namespace Timberhold.Desktop.Menus;

/// <summary>
/// A panel the keyboard can work: focus starts on its main action; Esc does its cancel action, or,
/// when it has none, opens the pause menu over it.
/// </summary>
internal sealed record MenuPanel(SceneObject Root, Func<Widget?> Main, Action? Cancel)
{
    public bool IsShown => Root.IsActiveInHierarchy && !Root.IsDestroyed;

    /// <summary>The buttons and sliders the keyboard moves between, in the order they are laid out.</summary>
    public void Focusable(List<Widget> into)
    {
        into.Clear();
        Collect(Root, into);
    }

    private static void Collect(SceneObject sceneObject, List<Widget> into)
    {
        if (!sceneObject.IsActiveInHierarchy) return;
        foreach (var component in sceneObject.Components)
            if (component is Button { Interactable: true } or Slider) into.Add((Widget)component);
        foreach (var child in sceneObject.Children) Collect(child, into);
    }

    /// <summary>A press of the button as a key gives it: the same as a click.</summary>
    public static void Press(Button? button)
    {
        if (button is null || !button.IsVisible) return;
        button.Hold();
        button.LetGo();
    }
}
