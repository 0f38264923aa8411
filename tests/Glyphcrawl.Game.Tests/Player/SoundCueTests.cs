/*
 * Checks which clip a sound cue plays next, and that the clip lists can support that rule. A cue
 * doesn't open with its first clip and doesn't play the same clip twice running, so a list of two
 * simply alternates, while a longer one has a choice. The tests note the length of the recorded
 * sounds first and look only at what was added after it, since the scene may already have played
 * something. The player's cues and the SoundEditor component are held to the same rule.
 */
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.UI;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Game.Tests.Player;

[Collection(GameRun.Collection)]
public sealed class SoundCueTests
{
    [Fact]
    public void A_two_clip_cue_alternates_starting_with_the_second_clip()
    {
        using var run = new GameRun();
        Assert.Equal(2, run.Player.WoodSounds.Count);
        int sounds = run.Played.Count;
        // Four kinds of weapon share the one wood list, so the alternation carries on from weapon
        // to weapon: not wood-1 at first, so wood-2, then not wood-2, so wood-1.
        foreach (string kind in new[] { "WeaponAxe", "WeaponWood", "WeaponBone", "WeaponPitchfork", "WeaponAxe" })
        {
            run.Touch(kind);
        }
        Assert.Equal(new[] { "wood-2", "wood-1", "wood-2", "wood-1", "wood-2" }, run.PlayedSince(sounds));
    }

    [Fact]
    public void A_longer_list_never_repeats_a_clip_and_never_opens_with_its_first()
    {
        using var run = new GameRun();
        Assert.True(run.Player.CoinSounds.Count >= 3);
        int sounds = run.Played.Count;
        for (int i = 0; i < 60; i++)
        {
            run.Player.CoinAudio();
        }
        List<string> played = run.PlayedSince(sounds);
        Assert.NotEqual("coin-1", played[0]);
        Assert.All(played.Zip(played.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        // Sixty plays must bring up the whole list, so no clip is left out for good.
        Assert.Equal(run.Player.CoinSounds.Count, played.Distinct().Count());
    }

    [Fact]
    public void Two_cues_in_one_frame_both_sound_on_the_players_source()
    {
        using var run = new GameRun();
        int sounds = run.Played.Count;
        // Both objects are spawned before any frame runs, so physics reports them together. Two
        // calls to Touch would step three frames in between and split the cues.
        run.SpawnAtPlayer("Live");
        run.SpawnAtPlayer("KeyBlue");
        run.Step(3);
        var played = run.Played.Skip(sounds).ToList();
        Assert.Equal(2, played.Count);
        Assert.Equal(played[0].Frame, played[1].Frame);
        Assert.All(played, s => Assert.True(s.OneShot));
        Assert.All(played, s => Assert.Equal("Player", s.Source));
    }

    [Fact]
    public void The_sound_editor_plays_its_own_list_the_same_way()
    {
        using var host = new TestHost();
        SoundEditor? editor = null;
        host.Load(scene =>
        {
            SceneObject o = scene.Create("Jukebox");
            AudioSource source = o.AddComponent(new AudioSource());
            // The editor gets its list and source by hand, as this bare scene has no player or
            // game set-up to supply them.
            editor = o.AddComponent(new SoundEditor { Sounds = GameSounds.List("menu"), m_AudioSource = source });
        });
        host.Step();
        for (int i = 0; i < 4; i++)
        {
            editor!.PlayAudio();
        }
        var played = ((RecordingAudioOutput)host.Host.Audio).Played.Select(p => p.Clip);
        Assert.Equal(new[] { "menu-2", "menu-1", "menu-2", "menu-1" }, played);
    }

    [Fact]
    public void Every_cue_has_at_least_two_audible_clips_of_its_own()
    {
        string[] cues = { "coin", "hit", "wood", "weapon", "damage", "death", "key", "potion", "eat", "chesthit", "menu", "trader", "gameover", "thud", GameSounds.MenuLoop };
        // The keys are compared as a whole, so a cue added to or removed from GameSounds must be
        // changed in this list as well.
        Assert.Equal(cues.OrderBy(c => c), GameSounds.All.Keys.OrderBy(c => c));
        foreach (string cue in cues)
        {
            IReadOnlyList<AudioClip> clips = GameSounds.All[cue];
            Assert.True(clips.Count >= 2, cue);
            foreach (AudioClip clip in clips)
            {
                Assert.InRange(clip.Length, 0.03f, cue == GameSounds.MenuLoop ? 30f : 2f);
                // The peak is the largest absolute sample: at least 0.05 rules out a silent clip,
                // and at most 1 keeps it within full scale.
                float peak = clip.Samples.Max(MathF.Abs);
                Assert.InRange(peak, 0.05f, 1f);
            }
            // Two clips count as the same when their first 400 samples match, so variants of a cue
            // must differ from early on.
            Assert.Equal(clips.Count, clips.Select(c => string.Join(',', c.Samples.Take(400))).Distinct().Count());
        }
    }
}
