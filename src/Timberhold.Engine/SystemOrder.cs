namespace Timberhold.Engine;

/// <summary>The order in which the engine's systems step, in each frame and each physics step.</summary>
public static class SystemOrder
{
    /// <summary>Animators pose their figures first, so colliders on moved parts are in place for the frame.</summary>
    public const int Animation = 100;

    /// <summary>Then the moving colliders' snapshot is marked stale, for the rays and moves that follow.</summary>
    public const int Physics = 200;

    /// <summary>Agents plan and move against the colliders as they now stand.</summary>
    public const int Navigation = 300;

    /// <summary>Looks that act on nothing, such as arrows in the air.</summary>
    public const int Effects = 400;

    /// <summary>Systems with nothing to step: indexes the host reads.</summary>
    public const int Last = int.MaxValue;
}
