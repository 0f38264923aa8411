/*
 * Checks what a replay shows when a recorded history is played, paused, scrubbed with the slider
 * or left. The tests build a ReplayStage, record by stepping it, send a request to its Player and
 * step again, then read which frame the actor shows. An actor's x is the number of the engine
 * frame captured, so index i of the history made by Recorded shows x = 50 + i. Game_Mode is static
 * and shared between stages, so the stage resets it when built and disposed, and the common
 * collection keeps the test classes in it from running in parallel.
 */
using System.Numerics;
using Glyphcrawl.Engine.Animation;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Replay;
using Glyphcrawl.Game.Tests.Player;
using ReplayGame = Glyphcrawl.Game.Replay.Game;

namespace Glyphcrawl.Game.Tests.Replay;

/// <summary>Playback: the modes and their one-frame requests, the end of the history, pause, play, leave and the slider.</summary>
[Collection(GameRun.Collection)]
public sealed class ReplayPlaybackTests
{
    /// <summary>A stage with 150 frames recorded in a window of 100: the history holds frames 50 to 149.</summary>
    private static ReplayStage Recorded(int actors = 1)
    {
        var stage = new ReplayStage(maxLength: 100, actors: actors);
        stage.Step(150);
        // The movers are frozen only after recording. Left running, they could write the live
        // frame number, 150 or more, over the x that the playback applied.
        foreach (SceneObject a in stage.Actors)
        {
            a.GetComponent<ReplayStage.Mover>()!.Frozen = true;
        }
        return stage;
    }

    [Fact]
    public void A_full_playback_shows_every_frame_once_then_ends_paused_on_the_newest()
    {
        using ReplayStage stage = Recorded();
        SceneObject actor = stage.Actor0;
        stage.Player.Replay();

        stage.Step();
        Assert.Equal(Game_Modes.PLAY, ReplayGame.Game_Mode);
        Assert.Equal(50f, ReplayStage.Shown(actor));
        var shown = new List<float>();
        // The first step used one of the 100 frames, so 99 remain: indexes 1 to 99, x 51 to 149.
        // Collecting them all shows that none is skipped or repeated.
        for (int i = 0; i < 99; i++)
        {
            stage.Step();
            shown.Add(ReplayStage.Shown(actor));
        }
        Assert.Equal(Enumerable.Range(51, 99).Select(i => (float)i), shown);
        Assert.Equal(0, stage.LogCount("REplay bitti"));
        Assert.Equal(1f, stage.Host.Host.Clock.TimeScale);

        // The end is found one frame late. The step that showed index 99 was still ordinary
        // playback; this one finds no next frame, logs the line and pauses without moving the
        // actor.
        stage.Step();
        Assert.Equal(1, stage.LogCount("REplay bitti"));
        Assert.Equal(Game_Modes.PAUSE, ReplayGame.Game_Mode);
        Assert.Equal(149f, ReplayStage.Shown(actor));

        stage.Step(5);
        Assert.Equal(149f, ReplayStage.Shown(actor));
        Assert.Equal(99, ReplayStage.Record(actor).frame_index);
        Assert.Equal(0f, stage.Host.Host.Clock.TimeScale);
        Assert.Equal(1, stage.LogCount("REplay bitti"));
    }

    [Fact]
    public void A_frame_applied_gives_back_the_captured_pose_and_parameters_bit_for_bit()
    {
        // The window equals the 40 frames captured below, so nothing is dropped and captured[i]
        // lines up with history index i.
        using var stage = new ReplayStage(maxLength: 40, actors: 0);
        // A child of a turned, unevenly scaled parent: its world pose goes through the parent both ways.
        SceneObject parent = stage.Scene.Create("Parent");
        parent.Transform.LocalPosition = new Vector3(0.3f, -1.7f, 2.9f);
        parent.Transform.LocalEulerAngles = new Vector3(13.7f, 211.3f, 7.1f);
        parent.Transform.LocalScale = new Vector3(1.3f, 0.7f, 2.1f);
        SceneObject child = ReplayStage.Actor("Child");
        // A running mover would overwrite the random pose and parameters set in the loop.
        child.GetComponent<ReplayStage.Mover>()!.Enabled = false;
        parent.AddChild(child);
        var rng = new Random(5);
        var captured = new List<(Vector3 P, Quaternion R, Vector3 S, float Speed, int Steps, bool Moving)>();
        Animator anim = ReplayStage.Anim(child);
        for (int i = 0; i < 40; i++)
        {
            child.Transform.Position = new Vector3(rng.NextSingle() * 7f - 3f, rng.NextSingle() * 0.3f, rng.NextSingle() * 11f);
            child.Transform.Rotation = Quaternion.Normalize(new Quaternion(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), rng.NextSingle()));
            child.Transform.LocalScale = new Vector3(0.1f + rng.NextSingle(), 1f / 3f, 0.7f);
            anim.SetFloat("Speed", rng.NextSingle() / 3f);
            anim.SetInteger("Steps", rng.Next());
            anim.SetBool("Moving", rng.Next(2) == 1);
            stage.Step();
            Transform t = child.Transform;
            // The expected values are read back after the step, not kept from the setters: a world
            // pose written under this parent is converted to a local one, and converting it back
            // can change the last bits.
            captured.Add((t.Position, t.Rotation, t.LocalScale, anim.GetFloat("Speed"), anim.GetInteger("Steps"), anim.GetBool("Moving")));
        }
        // Spoils the live state, so leftover values cannot pass for an applied frame.
        child.Transform.Position = Vector3.Zero;
        anim.SetFloat("Speed", -1f);

        stage.Player.Replay();
        for (int i = 0; i < 40; i++)
        {
            stage.Step();
            Transform t = child.Transform;
            (Vector3 p, Quaternion r, Vector3 s, float speed, int steps, bool moving) = captured[i];
            Assert.Equal(Bits(p), Bits(t.Position));
            Assert.Equal(Bits(r), Bits(t.Rotation));
            Assert.Equal(Bits(s), Bits(t.LocalScale));
            Assert.Equal(BitConverter.SingleToInt32Bits(speed), BitConverter.SingleToInt32Bits(anim.GetFloat("Speed")));
            Assert.Equal((steps, moving), (anim.GetInteger("Steps"), anim.GetBool("Moving")));
        }
    }

    /// <summary>
    /// Compares bit patterns instead of numbers, so the smallest rounding difference fails and 0
    /// differs from -0.
    /// </summary>
    private static int[] Bits(Vector3 v) => new[] { v.X, v.Y, v.Z }.Select(BitConverter.SingleToInt32Bits).ToArray();

    private static int[] Bits(Quaternion q) => new[] { q.X, q.Y, q.Z, q.W }.Select(BitConverter.SingleToInt32Bits).ToArray();

    [Fact]
    public void Pausing_live_play_shows_the_newest_frame_and_play_then_starts_from_the_oldest()
    {
        using ReplayStage stage = Recorded();
        SceneObject actor = stage.Actor0;
        // With the mover free again, live play would put x at 150 or more, so the 149, 50 and 51
        // read below can only come from the history.
        actor.GetComponent<ReplayStage.Mover>()!.Frozen = false;
        stage.Player.Pause();
        Assert.Equal(0f, stage.Host.Host.Clock.TimeScale);

        stage.Step(3);
        Assert.Equal(149f, ReplayStage.Shown(actor));
        // Pausing live play shows the newest frame but chooses no position: the index is still -1.
        // Play advances by one before it applies, so -1 + 1 = 0 gives the oldest frame, x = 50.
        Assert.Equal(-1, ReplayStage.Record(actor).frame_index);

        stage.Player.Play();
        stage.Step();
        Assert.Equal(50f, ReplayStage.Shown(actor));
        stage.Step();
        Assert.Equal(51f, ReplayStage.Shown(actor));
        Assert.Equal(0, stage.LogCount("REplay bitti"));
    }

    [Fact]
    public void Leaving_puts_every_object_back_on_its_newest_frame_and_records_again_at_time_scale_one()
    {
        using ReplayStage stage = Recorded(actors: 2);
        stage.Player.Replay();
        // Thirty steps play indexes 0 to 29, so the pause holds x = 50 + 29 = 79.
        stage.Step(30);
        stage.Player.Pause();
        stage.Step();
        Assert.Equal(79f, ReplayStage.Shown(stage.Actors[1]));

        stage.Player.Exit();
        Assert.Equal(Game_Modes.Exit, ReplayGame.Game_Mode);
        stage.Step();

        Assert.Equal(Game_Modes.RECORD, ReplayGame.Game_Mode);
        Assert.Equal(1f, stage.Host.Host.Clock.TimeScale);
        Assert.All(stage.Actors, a => Assert.Equal(149f, ReplayStage.Shown(a)));
        Assert.All(stage.Actors, a => Assert.Equal(99, ReplayStage.Record(a).frame_index));
        // Recording goes on in the same history; the position stays on the last frame.
        Assert.Equal(149f, ReplayStage.Record(stage.Actor0).frames![^1].Position.X);
        // The movers are still frozen at 149, so new captures hold 149 as well. The check is that
        // capturing does not move frame_index.
        stage.Step(3);
        Assert.Equal(99, ReplayStage.Record(stage.Actor0).frame_index);

        // Paused live play again shows the newest frame, and play ends at once.
        stage.Player.Pause();
        stage.Step();
        Assert.Equal(149f, ReplayStage.Shown(stage.Actor0));
        // The index was left on 99, the last one, so there is no next frame to play. After a pause
        // with the index at -1, play would start from the oldest instead.
        stage.Player.Play();
        stage.Step();
        Assert.Equal(1, stage.LogCount("REplay bitti"));
        Assert.Equal(Game_Modes.PAUSE, ReplayGame.Game_Mode);
    }

    [Fact]
    public void Leave_pressed_during_live_play_is_handled_by_the_next_frame_like_any_other()
    {
        using ReplayStage stage = Recorded();
        stage.Player.Exit();
        stage.Step();
        Assert.Equal(Game_Modes.RECORD, ReplayGame.Game_Mode);
        Assert.Equal(149f, ReplayStage.Shown(stage.Actor0));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.49f, 2)]
    [InlineData(2.51f, 3)]
    [InlineData(0f, 0)]
    public void The_held_slider_sets_the_nearest_position_halfway_going_to_the_even_one(float value, int position)
    {
        using ReplayStage stage = Recorded();
        stage.Player.Replay();
        stage.Step(10);
        stage.Player.Pause();
        // Ten steps left the index at 9. While the slider is held its value replaces that index,
        // even in pause: 2.5 rounds to 2 and 3.5 to 4, which shows x = 52 and 54.
        stage.Player.Click_Slider();
        stage.Slider.Value = value;
        stage.Step();

        Assert.Equal(position, ReplayStage.Record(stage.Actor0).frame_index);
        Assert.Equal(50f + position, ReplayStage.Shown(stage.Actor0));

        // Playing while held shows the frame one after the slider's.
        stage.Player.Play();
        // The held value is taken again and then advanced by one: for 2.5 the position is 2, play
        // moves to 3 and x is 53.
        stage.Step();
        Assert.Equal(51f + position, ReplayStage.Shown(stage.Actor0));

        // Letting go keeps the mode on PLAY, and playback goes on from the frame last shown: after
        // 53 comes 54.
        stage.Player.Slider_Break();
        Assert.Equal(Game_Modes.PLAY, ReplayGame.Game_Mode);
        stage.Step();
        Assert.Equal(52f + position, ReplayStage.Shown(stage.Actor0));
    }

    [Fact]
    public void The_slider_follows_the_position_value_first_then_its_maximum()
    {
        using var stage = new ReplayStage(maxLength: 100);
        stage.Step(10);
        stage.Player.Replay();
        stage.Step(6);
        // Six steps bring the position to 5, but the slider is set before the position advances,
        // so it trails at 4. Its maximum is the number of frames held, 10, not the last index or
        // the window.
        Assert.Equal((4f, 10f), (stage.Slider.Value, stage.Slider.MaxValue));
        Assert.Equal(5, stage.Player.Position);

        // A maximum that is behind: the value is clamped to it before the maximum is brought up to date.
        stage.Slider.SetMax(2f);
        // This step writes 5, which the old maximum cuts to 2, and then raises the maximum to 10.
        // In the next step 6 fits and is kept.
        stage.Step();
        Assert.Equal((2f, 10f), (stage.Slider.Value, stage.Slider.MaxValue));
        stage.Step();
        Assert.Equal(6f, stage.Slider.Value);
    }

    [Fact]
    public void The_slider_held_at_its_maximum_while_playing_ends_the_replay_every_frame_and_applies_nothing()
    {
        using ReplayStage stage = Recorded();
        stage.Player.Replay();
        stage.Step(20);
        float before = ReplayStage.Shown(stage.Actor0);
        stage.Player.Click_Slider();
        // The maximum equals the frame count, 100, one past the last index 99. Held there, the
        // position has no frame, so each of the four steps logs the end and the actor keeps x =
        // 69.
        stage.Slider.Value = stage.Slider.MaxValue;
        Assert.Equal(100f, stage.Slider.Value);

        stage.Step(4);

        Assert.Equal(4, stage.LogCount("REplay bitti"));
        Assert.Equal(Game_Modes.PAUSE, ReplayGame.Game_Mode);
        Assert.Equal(before, ReplayStage.Shown(stage.Actor0));
    }

    [Fact]
    public void Replay_always_starts_from_the_oldest_frame()
    {
        using ReplayStage stage = Recorded();
        stage.Player.Replay();
        stage.Step(60);
        stage.Player.Replay();
        stage.Step();
        Assert.Equal(50f, ReplayStage.Shown(stage.Actor0));
    }

    [Fact]
    public void Triggers_are_neither_recorded_nor_touched_by_playback()
    {
        using ReplayStage stage = Recorded();
        ReplayRecord rec = ReplayStage.Record(stage.Actor0);
        Assert.All(rec.frames!, f => Assert.DoesNotContain(f.Animation_Records, r => r.Name == "Hit"));
        Animator anim = ReplayStage.Anim(stage.Actor0);
        stage.Player.Replay();
        stage.Step();

        anim.SetTrigger("Hit");
        // Advances the record directly from index 0 to 1 without an engine frame, so the applied
        // frame alone could have changed the trigger.
        rec.Play();
        Assert.True(anim.GetTrigger("Hit"));
        Assert.Equal(51f, ReplayStage.Shown(stage.Actor0));
    }

    [Fact]
    public void A_pause_in_the_recorders_first_frame_finds_no_frame_and_applies_nothing()
    {
        using var stage = new ReplayStage(actors: 0);
        SceneObject actor = ReplayStage.Actor("Early");
        actor.Transform.Position = new Vector3(-4, 0, 0);
        actor.GetComponent<ReplayStage.Mover>()!.Enabled = false;
        stage.Scene.Add(actor);
        // The pause comes before the first step, so no frame runs in RECORD and the history stays
        // empty. Neither pause nor play then has anything to apply, and play falls back to PAUSE.
        stage.Player.Pause();

        stage.Step(3);
        stage.Player.Play();
        stage.Step(2);

        ReplayRecord rec = ReplayStage.Record(actor);
        Assert.Equal(0, rec.Lenght);
        Assert.Equal(new Vector3(-4, 0, 0), actor.Transform.Position);
        Assert.Equal(Game_Modes.PAUSE, ReplayGame.Game_Mode);
    }
}
