using System.Numerics;

namespace Timberhold.Engine.Interface;

/// <summary>
/// The pointer on the interface canvas: the host feeds it mouse or touch in canvas units, tests
/// press widgets by their object's name. Hit-testing takes the topmost visible widget that takes
/// the pointer; later siblings lie on top of earlier ones.
/// </summary>
public sealed class Pointer
{
    private readonly Game game;
    private Widget? captured;

    internal Pointer(Game game) => this.game = game;

    public Vector2 Position { get; private set; }

    /// <summary>The widget under the point that would take a press, if any.</summary>
    public Widget? HitTest(Vector2 point)
    {
        Widget? hit = null;
        // The scene's index of canvases, not a walk over every object: a click tests the point several times.
        foreach (var canvas in game.Scene.System<DrawingIndex>().Canvases)
            Visit(canvas.Owner, point, ref hit);
        return hit;
    }

    public void Press(Vector2 point)
    {
        Position = point;
        if (captured is not null) Release(point);
        var target = HitTest(point);
        if (target is null) return;
        captured = target;
        target.PointerDown(this, point, target.ResolveRect(game.CanvasSize));
    }

    public void Move(Vector2 point)
    {
        Position = point;
        if (captured is null) return;
        if (!captured.IsVisible)
        {
            Cancel();
            return;
        }
        captured.PointerDrag(this, point, captured.ResolveRect(game.CanvasSize));
    }

    public void Release(Vector2 point)
    {
        Position = point;
        var target = captured;
        captured = null;
        if (target is null) return;
        var rect = target.ResolveRect(game.CanvasSize);
        target.PointerUp(this, point, rect, target.IsVisible && HitTest(point) == target);
    }

    /// <summary>Presses and releases the centre of the named button, as a player's tap would.</summary>
    public void Click(string objectName)
    {
        var centre = CentreOf<Button>(objectName);
        Press(centre);
        Release(centre);
    }

    /// <summary>Presses the centre of the named widget and keeps it held.</summary>
    public void PressWidget(string objectName) => Press(CentreOf<Widget>(objectName));

    /// <summary>
    /// The centre of the named widget, checked to be reachable: visible and not covered by another
    /// widget, so that a test cannot press what a player could not.
    /// </summary>
    public Vector2 CentreOf<T>(string objectName) where T : Widget
    {
        T? widget = null;
        foreach (var candidate in game.Scene.System<DrawingIndex>().Widgets)
        {
            if (candidate is not T named || named.Name != objectName || !named.Owner.IsActiveInHierarchy) continue;
            widget = named;
            break;
        }
        if (widget is null) throw new InvalidOperationException($"No visible {typeof(T).Name} named '{objectName}'");
        var centre = widget.ResolveRect(game.CanvasSize).Centre;
        var hit = HitTest(centre);
        if (hit != widget)
            throw new InvalidOperationException($"'{objectName}' is covered by '{hit?.Name ?? "nothing that takes the pointer"}'");
        return centre;
    }

    internal void EndFrame()
    {
        if (captured is { IsVisible: false }) Cancel();
    }

    private void Cancel()
    {
        var target = captured;
        captured = null;
        target?.PointerUp(this, Position, target.ResolveRect(game.CanvasSize), false);
    }

    private void Visit(SceneObject sceneObject, Vector2 point, ref Widget? hit)
    {
        if (!sceneObject.IsActiveInHierarchy) return;
        foreach (var component in sceneObject.Components)
        {
            if (component is Widget { BlocksPointer: true } widget && widget.ResolveRect(game.CanvasSize).Contains(point))
                hit = widget;
        }
        foreach (var child in sceneObject.Children) Visit(child, point, ref hit);
    }
}
