namespace Timberhold.Desktop.Menus;

/// <summary>
/// The camp's own panels with buttons, the top one first: the settings sit beside a report or the
/// intro, and the market and the orders open over play. Each presses its own buttons, so the game
/// sees the same clicks as from the mouse.
/// </summary>
internal static class GamePanels
{
    public static List<MenuPanel> Of(Scene scene)
    {
        var panels = new List<MenuPanel>();
        if (scene.FindAll<UB_UICanvas>(includeInactive: true).FirstOrDefault() is not { } ui) return panels;
        Add(panels, ui.pnlSettings, "btnSettingsOK", "btnSettingsOK");
        Add(panels, ui.pnlAds, "btnWatchAds", "btnAdsCancel");
        Add(panels, ui.pnlSpeech, "btnWood", "btnCancel");
        Add(panels, ui.pnlInternet, "btnInternetContinue", null);
        Add(panels, ui.pnlHorde, "btnHorde", null);
        Add(panels, ui.pnlEnd, "btnPlayAgain", null);
        Add(panels, ui.pnlIntro, "btnIntro", null);
        return panels;
    }

    private static void Add(List<MenuPanel> panels, SceneObject? root, string main, string? cancel)
    {
        if (root is null) return;
        var mainButton = root.FindChild(main)?.Find<Button>();
        var cancelButton = cancel is null ? null : root.FindChild(cancel)?.Find<Button>();
        panels.Add(new MenuPanel(root, () => mainButton, cancelButton is null ? null : () => MenuPanel.Press(cancelButton)));
    }
}
