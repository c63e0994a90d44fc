using Raylib_cs;
using Timberhold.Desktop.Menus;

namespace Timberhold.Desktop;

/// <summary>
/// Which part of the interface goes in which layer, decided once a frame before anything is drawn.
/// From the bottom: the world; the widgets hanging in it, left out wherever a panel of the canvas
/// covers them; the HUD; the advert banner; the player's cues, clear of everything the canvas shows and the bow;
/// then each modal panel over a scrim that dims everything beneath it; last the full-screen advert.
/// A modal panel over another gets a darker scrim, so the one beneath cannot read through it.
/// </summary>
internal sealed class InterfaceLayers
{
    /// <summary>Between play and the first modal panel: the dim of the pause menu's own backdrop.</summary>
    public static readonly Color PlayScrim = new(0, 0, 0, 130);

    /// <summary>Between two modal panels: what shows of the lower one through the upper card is too faint to read.</summary>
    public static readonly Color StackedScrim = new(0, 0, 0, 215);

    private readonly HashSet<SceneObject> modalRoots = new();
    private readonly List<CanvasRect> covers = new();
    private Func<SceneObject, bool>? hidden;
    private Scene? scene;
    private UB_UICanvas? ui;

    /// <summary>The modal panels shown this frame, the lowest first.</summary>
    public List<SceneObject> Modal { get; } = new();

    /// <summary>
    /// What the threat arrows keep off, in canvas units: every panel and button shown (the top bar, the
    /// survivors' list, the message line, the hint and order cards, any panel), the banner's strip and the bow.
    /// </summary>
    public IReadOnlyList<CanvasRect> CueKeepOut => cueKeepOut;

    private readonly List<CanvasRect> cueKeepOut = new();

    public bool IsModal(SceneObject sceneObject) => modalRoots.Contains(sceneObject);

    /// <param name="menus">The desktop's own pages, each modal.</param>
    /// <param name="isHidden">What is left out of the drawing (hidden touch controls).</param>
    public void Plan(Game game, List<MenuPanel> menus, Func<SceneObject, bool>? isHidden)
    {
        var canvas = game.CanvasSize;
        if (scene != game.Scene)
        {
            scene = game.Scene;
            ui = scene.FindAll<UB_UICanvas>(includeInactive: true).FirstOrDefault();
        }
        ModalRootsOf(ui, menus, modalRoots);

        hidden = isHidden;
        Modal.Clear();
        covers.Clear();
        foreach (var canvasComponent in game.Scene.System<DrawingIndex>().Canvases)
            if (!canvasComponent.Owner.IsDestroyed) Collect(canvasComponent.Owner, canvas);
        hidden = null;
        cueKeepOut.Clear();
        cueKeepOut.AddRange(covers);
        cueKeepOut.Add(new CanvasRect((canvas.Width - BannerStrip.Size.X) / 2f, canvas.Height - BannerStrip.Size.Y, BannerStrip.Size.X, BannerStrip.Size.Y));
        cueKeepOut.Add(BowArea(canvas));
    }

    /// <summary>
    /// The panels that hold play or ask for a choice before it goes on, and the desktop's own pages;
    /// the order panel and the small settings sit beside play, which runs on under them.
    /// </summary>
    public static void ModalRootsOf(UB_UICanvas? ui, List<MenuPanel> menus, HashSet<SceneObject> into)
    {
        into.Clear();
        if (ui is not null)
        {
            // A span on the stack: asked every frame, an array of them was garbage every frame.
            ReadOnlySpan<SceneObject?> roots = [ui.pnlIntro, ui.pnlHorde, ui.pnlEnd, ui.pnlInternet, ui.pnlAds];
            foreach (var root in roots)
                if (root is not null) into.Add(root);
        }
        foreach (var menu in menus) into.Add(menu.Root);
    }

    /// <summary>
    /// Where the bow hangs at the lower right of the view, measured on the screen at the default field
    /// of view: its size follows the view's height, its place the view's centre.
    /// </summary>
    public static CanvasRect BowArea(CanvasSize canvas)
    {
        var centre = canvas.Width / 2f;
        return new CanvasRect(centre + 0.2f * canvas.Height, 0.48f * canvas.Height, 0.46f * canvas.Height, 0.52f * canvas.Height);
    }

    /// <summary>A world widget's area on the canvas, in canvas units, lies under a panel or button of the canvas.</summary>
    public bool IsCovered(CanvasRect area)
    {
        foreach (var cover in covers)
            if (area.X < cover.X + cover.Width && cover.X < area.X + area.Width && area.Y < cover.Y + cover.Height && cover.Y < area.Y + area.Height)
                return true;
        return false;
    }

    /// <summary>The scrim under the modal panel at <paramref name="index"/> of <see cref="Modal"/>; clear where a lone page brings its own backdrop.</summary>
    public Color ScrimUnder(int index, CanvasSize canvas)
    {
        if (index > 0) return StackedScrim;
        return HasBackdrop(Modal[0], canvas) ? new Color(0, 0, 0, 0) : PlayScrim;
    }

    private void Collect(SceneObject sceneObject, CanvasSize canvas)
    {
        if (!sceneObject.IsActiveInHierarchy || hidden?.Invoke(sceneObject) == true) return;
        if (IsModal(sceneObject)) Modal.Add(sceneObject);
        foreach (var component in sceneObject.Components)
        {
            // A screen-wide backdrop dims the world widgets with the world instead of hiding them.
            if (component is Panel panel && (panel.Colour.A == 0 || IsWholeCanvas(panel.ResolveRect(canvas), canvas))) continue;
            if (component is Panel or Button) covers.Add(((Widget)component).ResolveRect(canvas));
        }
        foreach (var child in sceneObject.Children) Collect(child, canvas);
    }

    private static bool HasBackdrop(SceneObject root, CanvasSize canvas) =>
        root.Components.Any(component => component is Panel { Colour.A: > 0 } panel && IsWholeCanvas(panel.ResolveRect(canvas), canvas));

    private static bool IsWholeCanvas(CanvasRect rect, CanvasSize canvas) =>
        rect.X <= 0f && rect.Y <= 0f && rect.X + rect.Width >= canvas.Width && rect.Y + rect.Height >= canvas.Height;
}
