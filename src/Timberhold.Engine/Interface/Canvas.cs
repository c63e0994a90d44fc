namespace Timberhold.Engine.Interface;

/// <summary>Marks the root of the screen interface; widgets below it are laid out on the canvas.</summary>
public sealed class Canvas : Component
{
    internal protected override void OnAttached() => Scene.System<Drawing.DrawingIndex>().Add(this);

    internal protected override void OnDetached() => Scene.System<Drawing.DrawingIndex>().Remove(this);
}
