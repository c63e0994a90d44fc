namespace Timberhold;

/// <summary>
/// A soft music bed under the panels that hold the camp still between hordes (the intro, the horde
/// report, the end): it plays while one of them shows and stops when play goes on. It loops, so it
/// is heard at the ambience volume.
/// </summary>
public sealed class MusicBed : Behaviour
{
    public SoundSource? bed;

    /// <summary>The panels under which the bed plays.</summary>
    public SceneObject?[] panels = [];

    protected override void OnAfterFrame()
    {
        if (bed is null) return;
        var wanted = false;
        foreach (var panel in panels) wanted |= panel is { IsActiveInHierarchy: true };
        if (wanted && !bed.IsPlaying) bed.Play();
        else if (!wanted && bed.IsPlaying) bed.Stop();
    }
}
