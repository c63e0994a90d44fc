using System.Numerics;

namespace Timberhold.Engine.Drawing;

public enum ShapeKind
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    /// <summary>A soft dark disc lying on the object's ground, fading to nothing at its rim.</summary>
    Shadow,
}

/// <summary>
/// A coloured primitive drawn at its object's world placement. Size is the full extent along the
/// object's own axes (a sphere of size 1 has radius 0.5); Offset moves it in the object's space.
/// </summary>
public sealed class Shape : Component
{
    private ShapeKind kind = ShapeKind.Box;
    private Vector3 size = Vector3.One;
    private Vector3 offset;
    private Colour colour = Colour.White;
    private float sway;
    private float glow;
    private bool isStatic;

    internal int IndexSlot = -1;

    public ShapeKind Kind
    {
        get => kind;
        set => Change(ref kind, value);
    }

    public Vector3 Size
    {
        get => size;
        set => Change(ref size, value);
    }

    public Vector3 Offset
    {
        get => offset;
        set => Change(ref offset, value);
    }

    public Colour Colour
    {
        get => colour;
        set => Change(ref colour, value);
    }

    /// <summary>How much the wind bends it: 0 stands still, 1 sways like a tree, more with the height above the ground.</summary>
    public float Sway
    {
        get => sway;
        set => Change(ref sway, value);
    }

    /// <summary>
    /// Light of its own, 0 to 1: the shape shows at least that share of its colour whatever the light,
    /// and the fog veils it less. For what must be seen in the dark (eyes, embers), not for the whole scene.
    /// </summary>
    public float Glow
    {
        get => glow;
        set => Change(ref glow, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Never moves: the host gathers it once, until a static shape changes.</summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (isStatic == value) return;
            var index = IsAttached && IndexSlot >= 0 ? Scene.System<DrawingIndex>() : null;
            index?.Remove(this);
            isStatic = value;
            index?.Add(this);
        }
    }

    internal protected override void OnAttached() => Scene.System<DrawingIndex>().Add(this);

    internal protected override void OnDetached() => Scene.System<DrawingIndex>().Remove(this);

    internal protected override void OnActivityChanged(bool active)
    {
        if (isStatic) Scene.System<DrawingIndex>().StaticsChanged();
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (isStatic && IsAttached && IndexSlot >= 0) Scene.System<DrawingIndex>().StaticsChanged();
    }
}
