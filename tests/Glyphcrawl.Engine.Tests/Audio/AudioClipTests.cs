/*
 * Reads one lazily generated clip from several threads at once and checks that the generator ran
 * once and that all got the same array.
 */
using Glyphcrawl.Engine.Audio;

namespace Glyphcrawl.Engine.Tests.Audio;

/// <summary>A generated clip makes its samples when first asked for, once, whichever thread asks.</summary>
public sealed class AudioClipTests
{
    [Fact]
    public void A_generated_clip_makes_its_samples_once_when_first_asked_for()
    {
        int made = 0;
        var clip = new AudioClip("beep", () =>
        {
            Interlocked.Increment(ref made);
            // The pause keeps the generator busy while other readers arrive, so unguarded
            // generation would show up as a higher count.
            Thread.Sleep(20);
            return new float[441];
        }, 44100);

        Assert.False(clip.SamplesMade);
        Assert.Equal(0, made);
        Assert.Equal("beep", clip.Name);

        float[][] seen = Enumerable.Range(0, 4).AsParallel().Select(_ => clip.Samples).ToArray();

        Assert.Equal(1, made);
        Assert.True(clip.SamplesMade);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        // 441 samples at 44100 per second last 0.01 seconds.
        Assert.Equal(0.01f, clip.Length, 4);
    }
}
