using Timberhold.Desktop;
using Timberhold.Scenes;

namespace Timberhold.Tests.Desktop;

/// <summary>A looping bed played pass over pass never drops out where one pass hands over to the next.</summary>
public sealed class SoundLoopTests
{
    private const float Window = 0.1f;

    [Fact]
    public void The_forest_laid_over_itself_by_the_loop_overlap_keeps_its_level_across_the_seam()
    {
        var clip = CampScene.ForestAmbience;
        Assert.True(SoundSynthesis.TryMake(clip.Name, clip.Length, out var pass));
        var rate = SoundSynthesis.SampleRate;
        var next = (int)((clip.Length - SoundSynthesis.LoopOverlap) * rate);

        // Two passes as the player hears them: the second starts the overlap before the first ends.
        var heard = new float[next + pass.Length];
        for (var i = 0; i < pass.Length; i++)
        {
            heard[i] += pass[i];
            heard[next + i] += pass[i];
        }

        var steadyQuietest = QuietestWindow(heard, (int)(SoundSynthesis.LoopOverlap * rate), next);
        var seamQuietest = QuietestWindow(heard, next - rate / 4, pass.Length + rate / 4);
        Assert.True(steadyQuietest > 0f);
        // Two independent stretches of wind cross-fading dip by at most a third in level; a gap goes to silence.
        Assert.True(seamQuietest >= 0.5f * steadyQuietest, $"seam {seamQuietest:F0} against steady {steadyQuietest:F0}");
    }

    private static float QuietestWindow(float[] samples, int from, int to)
    {
        var size = (int)(Window * SoundSynthesis.SampleRate);
        var quietest = float.MaxValue;
        for (var start = from; start + size <= to; start += size / 2)
        {
            double sum = 0;
            for (var i = start; i < start + size; i++) sum += samples[i] * (double)samples[i];
            quietest = MathF.Min(quietest, (float)Math.Sqrt(sum / size));
        }
        return quietest;
    }
}
