using Timberhold.Engine.Interface;

namespace Timberhold.Engine.Drawing;

/// <summary>
/// What the host draws, kept as it joins and leaves the scene: the shapes, static and moving
/// apart, so the host walks only what may have moved each frame and gathers the static ones again
/// only when one of them changed; and the cameras, lights, canvases and widgets, so finding them
/// walks no objects.
/// </summary>
public sealed class DrawingIndex : SceneSystem
{
    private readonly List<Shape> statics = new();
    private readonly List<Shape> moving = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<Widget> widgets = new();

    /// <summary>Attached shapes that never move, active or not.</summary>
    public ListView<Shape> Statics => new(statics);

    /// <summary>Attached shapes that may move, active or not.</summary>
    public ListView<Shape> Moving => new(moving);

    /// <summary>Attached cameras, active or not, in the order they joined.</summary>
    public ListView<Camera> Cameras => new(cameras);

    /// <summary>Attached lights, active or not, in the order they joined.</summary>
    public ListView<Light> Lights => new(lights);

    /// <summary>Attached canvases, active or not, in the order they joined.</summary>
    public ListView<Canvas> Canvases => new(canvases);

    /// <summary>Attached widgets, on canvases and in the world, active or not, in the order they joined.</summary>
    public ListView<Widget> Widgets => new(widgets);

    /// <summary>Goes up whenever a static shape is added, removed, changed or switched on or off.</summary>
    public int StaticVersion { get; private set; }

    internal void Add(Shape shape)
    {
        var list = ListOf(shape);
        shape.IndexSlot = list.Count;
        list.Add(shape);
        if (shape.IsStatic) StaticsChanged();
    }

    internal void Remove(Shape shape)
    {
        if (shape.IndexSlot < 0) return;
        var list = ListOf(shape);
        var last = list[^1];
        list[shape.IndexSlot] = last;
        last.IndexSlot = shape.IndexSlot;
        list.RemoveAt(list.Count - 1);
        shape.IndexSlot = -1;
        if (shape.IsStatic) StaticsChanged();
    }

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(Light light) => lights.Add(light);

    internal void Remove(Light light) => lights.Remove(light);

    internal void Add(Canvas canvas) => canvases.Add(canvas);

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    internal void Add(Widget widget) => widgets.Add(widget);

    internal void Remove(Widget widget) => widgets.Remove(widget);

    internal void StaticsChanged() => StaticVersion++;

    internal protected override void OnUnload()
    {
        statics.Clear();
        moving.Clear();
        cameras.Clear();
        lights.Clear();
        canvases.Clear();
        widgets.Clear();
    }

    private List<Shape> ListOf(Shape shape) => shape.IsStatic ? statics : moving;
}
