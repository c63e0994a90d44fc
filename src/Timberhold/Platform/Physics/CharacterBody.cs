using System.Numerics;

namespace Timberhold.Platform;

/// <summary>An upright capsule moved by displacements, blocked by static colliders and standing on the ground.</summary>
public sealed class CharacterBody : Component
{
    public float Radius { get; set; } = 0.4f;
    public float Height { get; set; } = 1.8f;

    public bool IsGrounded { get; internal set; }
}
