namespace Timberhold.Engine.Interface;

/// <summary>Puts a widget on an object of its own under a parent, placed where the layout wants it.</summary>
public static class WidgetPlacement
{
    public static T CreateWidget<T>(this Scene scene, string name, SceneObject parent, T widget, Anchor anchor, Vector2 offset, Vector2 size)
        where T : Widget
    {
        widget.Anchor = anchor;
        widget.Offset = offset;
        widget.Size = size;
        return scene.CreateObject(name, parent).Add(widget);
    }
}
