/*
 * Checks sound output on machines with and without a sound device. One test drives the Raylib
 * output directly with a hand-set frame number; the other runs the game as a process and reads the
 * log it leaves beside its settings file. Both accept either kind of machine.
 */
using Glyphcrawl.Backend.Raylib.Audio;
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Window.Tests.Audio;

public class AudioOutputTests
{
    [WindowFact]
    public void The_device_output_plays_clips_or_falls_back_to_silence_with_one_log_line()
    {
        using var log = new EngineLog { ToStandardError = false };
        var lines = new List<string>();
        log.Listen((_, line) => lines.Add(line));
        long frame = 0;
        using var output = new RaylibAudioOutput(log, () => frame);
        var source = new SceneObject("Speaker").AddComponent(new AudioSource());
        AudioClip coin = GameSounds.All["coin"][0];
        // The output reads the frame number through the closure, so the three plays fall on frames
        // 0, 1 and 2.
        for (int i = 0; i < 3; i++)
        {
            frame = i;
            output.Play(coin, source, oneShot: true);
            output.Update();
        }
        Assert.Equal(3, output.Played.Count);
        Assert.All(output.Played, p => Assert.Equal("coin-1", p.Clip));
        // The plays are recorded with or without a device, so only the log check depends on the
        // machine.
        if (output.HasDevice)
        {
            Assert.DoesNotContain(lines, l => l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        }
        else
        {
            Assert.Single(lines, l => l.Contains("No audio device", StringComparison.Ordinal));
        }
    }

    [WindowFact]
    public void A_window_run_of_the_game_says_at_most_once_that_it_has_no_sound()
    {
        string dir = Directory.CreateTempSubdirectory("glyphcrawl-audio").FullName;
        (int code, _, string err) = ProcessRunner.Run(TimeSpan.FromSeconds(60), "--scene", "game", "--frames", "30", "--settings", Path.Combine(dir, "s.json"));
        Assert.True(code == 0, err);
        string[] log = File.ReadAllLines(Path.Combine(dir, "glyphcrawl.log"));
        // Zero is right where a device exists. The check after it proves that the log belongs to a
        // run that reached the game scene.
        Assert.InRange(log.Count(l => l.Contains("No audio device", StringComparison.Ordinal)), 0, 1);
        Assert.Contains(log, l => l.Contains("Scene 1 \"game\" loaded", StringComparison.Ordinal));
    }
}
