namespace Timberhold.Engine.Drawing;

/// <summary>Colours at positions in [0, 1], blended in between; before the first key the first colour, after the last the last.</summary>
public sealed class ColourGradient
{
    private readonly (float At, Colour Colour)[] keys;

    public ColourGradient(params (float At, Colour Colour)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one colour", nameof(keys));
        this.keys = keys.Select(key => (Math.Clamp(key.At, 0f, 1f), key.Colour)).OrderBy(key => key.Item1).ToArray();
    }

    /// <summary>The colour at the position, clamped to [0, 1].</summary>
    public Colour Evaluate(float position)
    {
        position = float.IsNaN(position) ? 0f : Math.Clamp(position, 0f, 1f);
        if (position <= keys[0].At) return keys[0].Colour;
        for (var i = 1; i < keys.Length; i++)
        {
            if (position > keys[i].At) continue;
            var (fromAt, from) = keys[i - 1];
            var (toAt, to) = keys[i];
            return Colour.Lerp(from, to, (position - fromAt) / (toAt - fromAt));
        }
        return keys[^1].Colour;
    }
}
