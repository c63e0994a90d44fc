namespace Timberhold.Platform;

/// <summary>A named sound of known length; the host makes its samples.</summary>
public sealed record SoundClip(string Name, float Length);

public sealed class SoundSource : Component
{
    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
}
