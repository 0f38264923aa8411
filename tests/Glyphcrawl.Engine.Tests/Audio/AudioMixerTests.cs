/*
 * Checks how the mixer adds up voices, limits loudness, shares out its voices and converts sample
 * rates. The tests make clips from plain arithmetic, play them for a source object, and render a
 * chosen number of samples to compare with the expected sum. Nothing sounds and no real time
 * passes: a mixer moves on only as far as it is asked to render. A source has one main clip, while
 * its one-shots pile up beside it, and several tests rest on that difference. The last test goes
 * through a whole host to tie a voice to the life of its scene object.
 */
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// The low rate keeps buffers short: 0.1 seconds is 800 samples.
    /// </summary>
    private const int Rate = 8000;

    private static AudioClip Sine(string name, float seconds, float freq, float amplitude, int rate = Rate)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = amplitude * MathF.Sin(2 * MathF.PI * freq * i / rate);
        }
        return new AudioClip(name, s, rate);
    }

    private static AudioClip Constant(string name, int samples, float value) => new(name, Enumerable.Repeat(value, samples).ToArray(), Rate);

    /// <summary>
    /// Each call takes up where the one before it ended, so two calls in a row return two
    /// successive stretches of the sound.
    /// </summary>
    private static float[] Render(AudioMixer mixer, int samples)
    {
        var out_ = new float[samples];
        mixer.Mix(out_);
        return out_;
    }

    [Fact]
    public void A_quiet_clip_comes_out_as_it_went_in_scaled_by_the_master_gain_and_the_volume()
    {
        var mixer = new AudioMixer(Rate) { MasterGain = 0.8f };
        AudioClip clip = Sine("tone", 0.1f, 440f, 0.5f);
        var source = new object();
        mixer.Play(clip, source, oneShot: true, volume: 0.5f, loop: false);
        float[] mixed = Render(mixer, clip.Samples.Length);
        for (int i = 0; i < mixed.Length; i++)
        {
            // The peak is 0.5 × 0.8 × 0.5 = 0.2, low enough for the limiter to leave the samples
            // alone.
            Assert.Equal(clip.Samples[i] * 0.8f * 0.5f, mixed[i], 5);
        }
        Assert.Equal(1f, mixer.LimiterGain, 5);
    }

    [Fact]
    public void Many_loud_clips_at_once_never_pass_the_ceiling_and_are_turned_down_not_cut_off()
    {
        var mixer = new AudioMixer(Rate) { MasterGain = 1f };
        var clips = new List<AudioClip>();
        for (int k = 0; k < 12; k++)
        {
            // The pitches run from 200 to 607 Hz, so the tones drift in and out of step and the
            // load on the limiter keeps changing.
            clips.Add(Sine($"tone{k}", 0.5f, 200f + 37f * k, 0.9f));
        }
        foreach (AudioClip c in clips)
        {
            mixer.Play(c, new object(), oneShot: true, volume: 1f, loop: false);
        }
        float[] mixed = Render(mixer, (int)(0.5f * Rate));
        // This is the mix as it would be without a limiter; dividing the output by it gives the
        // gain at each sample.
        float[] sum = new float[mixed.Length];
        foreach (AudioClip c in clips)
        {
            for (int i = 0; i < sum.Length; i++)
            {
                sum[i] += c.Samples[i];
            }
        }
        Assert.True(sum.Max(MathF.Abs) > 3f, "the fixture must overload the output");
        Assert.All(mixed, v => Assert.InRange(v, -AudioMixer.Ceiling, AudioMixer.Ceiling));
        // A limiter scales the sum by a gain that drops at once but comes back only slowly; a clipper
        // would flatten the peaks and leave the rest, so its gain would leap back up between samples.
        float release = 1f - MathF.Exp(-1f / (AudioMixer.ReleaseSeconds * Rate));
        float previous = 1f;
        int previousAt = 0;
        for (int i = 0; i < mixed.Length; i++)
        {
            // Near a zero crossing the division would magnify rounding errors, so these samples
            // are skipped. The gap is still counted, through previousAt, in the release allowed
            // below.
            if (MathF.Abs(sum[i]) < 0.05f)
            {
                continue;
            }
            float gain = mixed[i] / sum[i];
            Assert.InRange(gain, 0f, 1.0001f);
            // The distance to full gain may shrink by the factor 1 - release per sample. From a
            // gain of 0.4, one release time later, 0.6 / e or about 0.22 of it remains, so the
            // gain may be at most about 0.78.
            float mostAfterRelease = 1f - (1f - previous) * MathF.Pow(1f - release, i - previousAt);
            Assert.True(gain <= mostAfterRelease + 1e-3f, $"gain leapt from {previous} to {gain} at {i}");
            previous = gain;
            previousAt = i;
        }
        Assert.True(mixer.LimiterGain < 0.5f);
    }

    [Fact]
    public void The_limiter_lets_go_once_the_loud_part_has_passed()
    {
        var mixer = new AudioMixer(Rate) { MasterGain = 1f };
        mixer.Play(Constant("burst", 200, 3f), new object(), oneShot: true, volume: 1f, loop: false);
        Render(mixer, 200);
        Assert.True(mixer.LimiterGain < 0.4f);
        // After six release times only e^-6, about 0.0025, of the reduction is left, which puts
        // the gain above 0.99.
        Render(mixer, (int)(AudioMixer.ReleaseSeconds * 6 * Rate));
        Assert.True(mixer.LimiterGain > 0.99f, $"gain {mixer.LimiterGain}");
        AudioClip quiet = Sine("quiet", 0.05f, 300f, 0.3f);
        mixer.Play(quiet, new object(), oneShot: true, volume: 1f, loop: false);
        float[] after = Render(mixer, quiet.Samples.Length);
        Assert.Equal(quiet.Samples.Max(MathF.Abs), after.Max(MathF.Abs), 2);
    }

    [Fact]
    public void A_main_clip_is_replaced_by_the_next_while_one_shots_overlap_it()
    {
        var mixer = new AudioMixer(Rate);
        var source = new object();
        mixer.Play(Constant("a", 1000, 0.1f), source, oneShot: false, volume: 1f, loop: false);
        // The same source plays a second main clip, so the first must give up its voice instead of
        // sounding along.
        mixer.Play(Constant("b", 1000, 0.2f), source, oneShot: false, volume: 1f, loop: false);
        Assert.Equal(1, mixer.ActiveVoices);
        mixer.Play(Constant("c", 1000, 0.05f), source, oneShot: true, volume: 1f, loop: false);
        mixer.Play(Constant("c", 1000, 0.05f), source, oneShot: true, volume: 1f, loop: false);
        Assert.Equal(3, mixer.ActiveVoices);
        float[] mixed = Render(mixer, 10);
        // Clip b gives 0.2 and the two one-shots 0.05 each; a surviving clip a would add another
        // 0.1.
        Assert.Equal((0.2f + 0.1f) * mixer.MasterGain, mixed[5], 4);
        mixer.Stop(source);
        // Stopping ends the main clip alone, and IsPlaying answers for that clip: it is false
        // while two one-shots still sound.
        Assert.False(mixer.IsPlaying(source));
        Assert.Equal(2, mixer.ActiveVoices);
        Render(mixer, 2000);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void A_looping_main_clip_runs_on_past_its_end_and_a_plain_one_stops()
    {
        var mixer = new AudioMixer(Rate) { MasterGain = 1f };
        AudioClip loop = Sine("loop", 0.1f, 80f, 0.4f);
        var looped = new object();
        var once = new object();
        mixer.Play(loop, looped, oneShot: false, volume: 1f, loop: true);
        mixer.Play(loop, once, oneShot: false, volume: 1f, loop: false);
        float[] first = Render(mixer, loop.Samples.Length);
        float[] second = Render(mixer, loop.Samples.Length);
        Assert.True(mixer.IsPlaying(looped));
        Assert.False(mixer.IsPlaying(once));
        for (int i = 0; i < second.Length; i++)
        {
            // Both voices sound in the first stretch and only the looping one in the second, hence
            // half the level.
            Assert.Equal(first[i] / 2f, second[i], 4);
        }
    }

    [Fact]
    public void A_clip_at_another_rate_keeps_its_pitch_and_length()
    {
        var mixer = new AudioMixer(Rate * 2) { MasterGain = 1f };
        AudioClip clip = Constant("half-rate", 400, 0.25f);
        mixer.Play(clip, new object(), oneShot: true, volume: 1f, loop: false);
        float[] mixed = Render(mixer, 1000);
        // 400 samples at half the mixer's rate fill 800 output samples; the range leaves room for
        // the last one or two, where the clip runs out.
        Assert.InRange(mixed.Count(v => v > 0.2f), 798, 800);
    }

    [Fact]
    public void When_every_voice_is_taken_the_oldest_one_shot_gives_way_and_main_clips_stay()
    {
        var mixer = new AudioMixer(Rate);
        var music = new object();
        // The music starts first and is thus the oldest voice of all, so choosing by age alone
        // would drop it.
        mixer.Play(Constant("music", 100000, 0.01f), music, oneShot: false, volume: 1f, loop: true);
        var shooter = new object();
        // With the music this asks for six voices more than there are. Nothing is rendered in
        // between, so no shot can end by itself and free a place.
        for (int i = 0; i < AudioMixer.MaxVoices + 5; i++)
        {
            mixer.Play(Constant("shot", 100000, 0.01f), shooter, oneShot: true, volume: 1f, loop: false);
        }
        Assert.Equal(AudioMixer.MaxVoices, mixer.ActiveVoices);
        Assert.True(mixer.IsPlaying(music));
    }

    [Fact]
    public void A_source_that_leaves_its_scene_stops_its_loop()
    {
        MixingAudioOutput? output = null;
        // The factory also keeps the output in a local, which lets the test look into the mixer
        // behind the host.
        using var host = new TestHost(new HostOptions { Audio = h => output = new MixingAudioOutput(Rate, () => h.Clock.FrameCount) });
        AudioSource? source = null;
        SceneObject? speaker = null;
        host.Load(scene =>
        {
            speaker = scene.Create("Speaker");
            source = speaker.AddComponent(new AudioSource { Loop = true, Clip = Constant("hum", 800, 0.1f) });
        });
        host.Step();
        source!.Play();
        Assert.True(source.IsPlaying);
        // A looping clip has no end of its own, so its voice can only go because the object does.
        speaker!.Destroy();
        host.Step();
        Assert.False(output!.Mixer.IsPlaying(source));
        Assert.Equal(0, output.Mixer.ActiveVoices);
    }
}
