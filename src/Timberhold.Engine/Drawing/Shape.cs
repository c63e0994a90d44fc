using System.Numerics;

namespace Timberhold.Engine.Drawing;

public enum ShapeKind
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
}

/// <summary>
/// A coloured primitive drawn at its object's world placement. Size is the full extent along the
/// object's own axes (a sphere of size 1 has radius 0.5); Offset moves it in the object's space.
/// </summary>
public sealed class Shape : Component
{
    public ShapeKind Kind { get; set; } = ShapeKind.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Offset { get; set; }
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Never moves: lets the host batch it with others of its kind.</summary>
    public bool IsStatic { get; set; }
}
