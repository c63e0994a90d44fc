using System.Numerics;

namespace Timberhold.Engine.Sound;

/// <summary>
/// The ears of the scene, on the object that sees for the player: positional sources are panned by
/// where they stand to its right or left and quieter the farther they are.
/// </summary>
public sealed class SoundListener : Component
{
    /// <summary>Within this distance a sound plays at its full volume.</summary>
    public const float FullVolumeWithin = 3f;

    /// <summary>How fast volume falls beyond <see cref="FullVolumeWithin"/>: at 20 units a sound keeps about a quarter.</summary>
    public const float Rolloff = 0.5f;

    internal protected override void OnAttached() => Scene.System<SoundSpace>().Listener = this;

    internal protected override void OnDetached()
    {
        var space = Scene.System<SoundSpace>();
        if (space.Listener == this) space.Listener = null;
    }

    /// <summary>Pan in [-1 left, 1 right] and gain in (0, 1] of a sound at that point, as heard here.</summary>
    public (float Pan, float Gain) Hear(Vector3 point)
    {
        var offset = point - Placement.Position;
        var distance = offset.Length();
        var gain = distance <= FullVolumeWithin ? 1f : FullVolumeWithin / (FullVolumeWithin + Rolloff * (distance - FullVolumeWithin));
        var pan = distance > 1e-4f ? Math.Clamp(Vector3.Dot(offset / distance, Placement.Right), -1f, 1f) : 0f;
        return (pan, gain);
    }
}

/// <summary>Where the scene's listener is, for the sources that play positionally, and who hears of each sound started.</summary>
public sealed class SoundSpace : SceneSystem
{
    public SoundListener? Listener { get; internal set; }

    /// <summary>A source started its clip (what the captions hear).</summary>
    public event Action<SoundSource>? Played;

    internal void Tell(SoundSource source) => Played?.Invoke(source);
}
