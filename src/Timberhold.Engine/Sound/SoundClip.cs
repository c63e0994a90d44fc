namespace Timberhold.Engine.Sound;

/// <summary>A named sound of known length; the host makes its samples.</summary>
public sealed record SoundClip(string Name, float Length);
