namespace Timberhold.Engine.Interface;

/// <summary>
/// Size of the interface canvas in reference units: the 1280x720 reference grown along one side to
/// the window's shape, so that the whole reference always fits the window.
/// </summary>
public readonly record struct CanvasSize(float Width, float Height)
{
    public static readonly CanvasSize Reference = new(1280f, 720f);

    /// <summary>
    /// The canvas for a window of that many pixels: 720 high and wider in a window wider than
    /// 16:9, 1280 wide and taller in a narrower one.
    /// </summary>
    public static CanvasSize ForWindow(int width, int height)
    {
        if (height <= 0 || width <= 0) return Reference;
        return (float)width / height >= Reference.Width / Reference.Height
            ? new CanvasSize(Reference.Height * width / height, Reference.Height)
            : new CanvasSize(Reference.Width, Reference.Width * height / width);
    }
}
