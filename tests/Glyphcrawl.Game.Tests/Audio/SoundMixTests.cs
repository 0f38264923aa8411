/*
 * Checks the game's sounds at two levels: the sample data of each clip, and what the mixer
 * produces when the game plays them. The clip tests read GameSounds directly and look at loudness,
 * edges and loop seams. The mixing tests start a real host whose audio factory hands back a
 * MixingAudioOutput, trigger cues or buttons, and then call Render to pull samples from it.
 * Nothing is heard or mixed in those tests until Render is called.
 */
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Movement;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.Audio;

[Collection(GameRun.Collection)]
public sealed class SoundMixTests
{
    public static TheoryData<string> Cues() => new(GameSounds.All.Keys);

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_clip_is_levelled_under_its_cue_peak_and_starts_and_ends_in_silence(string cue)
    {
        float peak = GameSounds.PeakOf(cue);
        Assert.InRange(peak, 0.1f, 0.6f);
        foreach (AudioClip clip in GameSounds.All[cue])
        {
            float[] s = clip.Samples;
            // For a cue peak of 0.5 the loudest sample must lie between 0.3 and 0.5; the small
            // extra allows for float rounding.
            Assert.InRange(s.Max(MathF.Abs), peak * 0.6f, peak + 1e-4f);
            Assert.True(MathF.Abs(s[0]) < 0.01f, $"{clip.Name} starts with a step of {s[0]}");
            // The menu loop runs on into its own start, so it need not end in silence; its seam
            // has a test of its own.
            if (cue != GameSounds.MenuLoop)
            {
                Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{clip.Name} ends with a step of {s[^1]}");
            }
            // Something must sound through most of a short clip: no clip is a click with a silent tail.
            int loud = s.Count(v => MathF.Abs(v) > peak * 0.05f);
            // A sample counts as heard above a twentieth of the cue's peak, and more than a
            // quarter of the clip has to pass that mark.
            Assert.True(loud > s.Length / 4, $"{clip.Name}: only {loud} of {s.Length} samples are heard");
        }
    }

    [Fact]
    public void The_menu_loops_run_into_their_own_start_without_a_step()
    {
        IReadOnlyList<AudioClip> loops = GameSounds.All[GameSounds.MenuLoop];
        Assert.True(loops.Count >= 2);
        foreach (AudioClip loop in loops)
        {
            float[] s = loop.Samples;
            Assert.InRange(loop.Length, 4f, 30f);
            float largestStep = 0;
            for (int i = 1; i < s.Length; i++)
            {
                largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
            }
            // The jump from the last sample back to the first may be no larger than the biggest
            // jump between neighbours inside the loop, so the join does not stand out as a click.
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= largestStep, $"{loop.Name}: the seam steps {seam}, the loop itself at most {largestStep}");
        }
    }

    [Fact]
    public void Every_cue_of_the_player_at_once_does_not_clip_the_mixed_output()
    {
        // Stays null until the host calls the audio factory below, which assigns it.
        MixingAudioOutput? output = null;
        var config = new GameConfig { LevelSeed = GameRun.LevelSeed, NoAds = true };
        using var host = new EngineHost(GameHost.WithGameDefaults(
            new HostOptions { LogToStandardError = false, RngSeed = 1, Audio = h => output = new MixingAudioOutput(44100, () => h.Clock.FrameCount) },
            config));
        GameSetup.Configure(host, config);
        Assert.True(host.LoadFirstScene("game"));
        host.Frame(1f / 60f);
        PlayerScript p = host.Scene!.Find("Player")!.GetComponent<PlayerScript>()!;
        // Renders once and throws the result away, so that sounds begun by the scene's first frame
        // do not mix with the cues counted below.
        output!.Render(new float[44100]);

        Action[] cues =
        {
            p.GaveOverAudio, p.DeathAudio, p.DamageAudio, p.KeyAudio, p.PlayPotionAudio, p.PlayEATAudio, p.PlayWeaponAudio,
            p.PlayWoodAudio, p.PlayHitAudio, p.ChestHitAudio, p.CoinAudio, p.PlayMENUAudio, p.PlayTRADERAudio,
        };
        foreach (Action cue in cues)
        {
            cue();
        }
        // A flurry on top: coins gathered and blows struck in the same frame.
        for (int i = 0; i < 4; i++)
        {
            p.CoinAudio();
            p.PlayHitAudio();
        }
        // Thirteen cues and four rounds of two make 21 voices, so none was dropped or merged.
        Assert.Equal(cues.Length + 8, output.Mixer.ActiveVoices);
        var mixed = new float[44100 * 2];
        output.Render(mixed);

        // Takes the last 21 sounds played, finds each clip by name and adds up their peaks. The
        // total must be well above 1, or the check that the mix stays within range would prove
        // nothing.
        float sumOfPeaks = output.Played.Skip(output.Played.Count - cues.Length - 8)
            .Sum(played => GameSounds.All.Values.SelectMany(c => c).First(c => c.Name == played.Clip).Samples.Max(MathF.Abs));
        Assert.True(sumOfPeaks > 3f, "the fixture must be able to pass full scale");
        Assert.All(mixed, v => Assert.InRange(v, -1f, 1f));
        Assert.True(mixed.Max(MathF.Abs) > 0.5f, "the cues are heard");
    }

    [Fact]
    public void The_menu_opens_to_its_background_loop_which_clicks_do_not_cut_off_and_play_stops()
    {
        MixingAudioOutput? output = null;
        var config = new GameConfig { LevelSeed = GameRun.LevelSeed, NoAds = true };
        using var host = new EngineHost(GameHost.WithGameDefaults(
            new HostOptions { LogToStandardError = false, RngSeed = 1, Audio = h => output = new MixingAudioOutput(22050, () => h.Clock.FrameCount) },
            config));
        GameSetup.Configure(host, config);
        Assert.True(host.LoadFirstScene("menu"));
        for (int i = 0; i < 120; i++)
        {
            host.Frame(1f / 60f);
        }
        CameraMove drift = host.Scene!.FindComponent<CameraMove>()!;
        // The source is held in a variable because the menu scene may be gone by the time it is
        // checked after Play.
        AudioSource loop = drift.m_AudioSource!;
        Assert.True(loop.Loop);
        Assert.True(loop.IsPlaying);
        PlayedSound first = output!.Played[0];
        Assert.StartsWith(GameSounds.MenuLoop + "-", first.Clip, StringComparison.Ordinal);
        Assert.False(first.OneShot);

        // Splits a path such as "Options/Back" into a root object's name and the name of a child
        // below it.
        Button Button(string path) => host.Scene!.Roots.First(r => r.Name == path.Split('/')[0]).FindChild(path.Split('/')[1])!.GetComponent<Button>()!;
        Button("MainMenu/OptionsButton").Click();
        Button("Options/Back").Click();
        host.Frame(1f / 60f);
        Assert.True(loop.IsPlaying, "a click leaves the background playing");
        // Two clicks, two one-shot menu sounds: they play beside the loop and do not take over its
        // source.
        Assert.Equal(2, output.Played.Count(p => p.OneShot && p.Clip.StartsWith("menu-", StringComparison.Ordinal)));
        // Past the loop's own length it still sounds.
        var heard = new float[22050 * 10];
        output.Render(heard);
        // Looks at the last tenth of the buffer alone, since the loop's first pass would satisfy a
        // check of the whole.
        Assert.True(heard.Skip(22050 * 9).Max(MathF.Abs) > 0.01f);

        Button("MainMenu/Play").Click();
        host.Frame(1f / 60f);
        Assert.False(loop.IsPlaying);
    }
}
