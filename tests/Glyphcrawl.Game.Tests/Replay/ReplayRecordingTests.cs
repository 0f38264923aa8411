/*
 * Checks what the recorder captures and keeps, by stepping a ReplayStage and reading the frames of
 * an object's ReplayRecord. While the mode is RECORD, a step appends one frame and, once
 * max_lenght is reached, drops the oldest from the front. The stage's mover writes the engine
 * frame number, counted from 0, into x, so the x values tell which captures survived. The mode is
 * static and shared with the playback tests, which is why both classes sit in one collection.
 */
using System.Numerics;
using Glyphcrawl.Engine.Animation;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Replay;
using Glyphcrawl.Game.Tests.Player;
using ReplayGame = Glyphcrawl.Game.Replay.Game;

namespace Glyphcrawl.Game.Tests.Replay;

/// <summary>Capture: one frame per rendered frame while recording, the rolling history, and what a frame holds.</summary>
[Collection(GameRun.Collection)]
public sealed class ReplayRecordingTests
{
    [Fact]
    public void The_history_keeps_the_newest_frames_and_the_101st_capture_drops_the_oldest()
    {
        using var stage = new ReplayStage(maxLength: 100);
        ReplayRecord rec = ReplayStage.Record(stage.Actor0);
        stage.Step(100);
        Assert.Equal(100, rec.Lenght);
        Assert.Equal(0f, rec.frames![0].Position.X);

        // Engine frame 100 is the 101st capture, since frames count from 0. The length stays at
        // 100, x = 0 goes and the rest move down one index.
        stage.Step();

        Assert.Equal(100, rec.Lenght);
        Assert.Equal(100, rec.frames.Count);
        Assert.Equal(1f, rec.frames[0].Position.X);
        Assert.Equal(100f, rec.frames[99].Position.X);
        // Oldest first, one frame per rendered frame, every one of them for this object.
        Assert.Equal(Enumerable.Range(1, 100).Select(i => (float)i), rec.frames.Select(f => f.Position.X));
        Assert.All(rec.frames, f => Assert.Same(stage.Actor0, f.Gameobject));
        Assert.Equal(100, stage.Player.Lenght);
    }

    [Fact]
    public void A_long_run_keeps_exactly_the_last_window_of_frames()
    {
        using var stage = new ReplayStage(maxLength: 7);
        ReplayRecord rec = ReplayStage.Record(stage.Actor0);
        // The steps are frames 0 to 999, so 1000 - 7 = 993 is the oldest one left.
        stage.Step(1000);
        Assert.Equal(7, rec.Lenght);
        Assert.Equal(new[] { 993f, 994f, 995f, 996f, 997f, 998f, 999f }, rec.frames!.Select(f => f.Position.X));
    }

    [Fact]
    public void A_frame_holds_the_world_pose_local_scale_and_every_parameter_but_triggers_in_the_animators_order()
    {
        using var stage = new ReplayStage();
        SceneObject actor = stage.Actor0;
        stage.Step(5);
        // Set before frame 5 runs, so the trigger could turn up in that frame's records if
        // triggers were captured.
        ReplayStage.Anim(actor).SetTrigger("Hit");
        stage.Step();

        // Index 5 is engine frame 5: z = -5 * 0.25 = -1.25, Speed = 5 / 10 = 0.5, and Moving is
        // false because 5 is odd.
        Frame f = ReplayStage.Record(actor).frames![5];
        Assert.Equal(new Vector3(5f, 0.5f, -1.25f), f.Position);
        Assert.Equal(new Vector3(1.005f), f.Scale_);
        Assert.Equal(MathUtil.Euler(0, 5, 0), f.Rotation);
        // The animator declares Hit between Speed and Steps; leaving it out puts Steps at index 1
        // and Moving at index 2.
        Assert.Equal(new[] { "Speed", "Steps", "Moving" }, f.Animation_Records.Select(r => r.Name));
        AnimationRecord speed = f.Animation_Records[0];
        AnimationRecord steps = f.Animation_Records[1];
        AnimationRecord moving = f.Animation_Records[2];
        Assert.Equal((AnimatorParameterType.Float, 0.5f, 0, false), (speed.Type, speed.Float_, speed.Int_, speed.Bool_));
        Assert.Equal((AnimatorParameterType.Int, 0f, 5, false), (steps.Type, steps.Float_, steps.Int_, steps.Bool_));
        // False is also what an unused slot holds, so the even frame 4, where Moving is true, is
        // checked as well.
        Assert.Equal((AnimatorParameterType.Bool, 0f, 0, false), (moving.Type, moving.Float_, moving.Int_, moving.Bool_));
        Assert.True(ReplayStage.Record(actor).frames![4].Animation_Records[2].Bool_);
    }

    [Fact]
    public void An_object_without_an_animator_records_its_transform_only()
    {
        using var stage = new ReplayStage(actors: 0);
        var plain = new SceneObject("Plain");
        plain.AddComponent(new ReplayRecord());
        stage.Scene.Add(plain);
        plain.Transform.Position = new Vector3(1, 2, 3);
        stage.Step(3);

        ReplayRecord rec = ReplayStage.Record(plain);
        Assert.Equal(3, rec.Lenght);
        Assert.All(rec.frames!, f => Assert.Empty(f.Animation_Records));
        Assert.All(rec.frames!, f => Assert.Equal(new Vector3(1, 2, 3), f.Position));
    }

    [Fact]
    public void Nothing_is_captured_outside_recording_and_a_return_to_recording_continues_the_same_history()
    {
        using var stage = new ReplayStage(maxLength: 50);
        ReplayRecord rec = ReplayStage.Record(stage.Actor0);
        stage.Step(30);
        // Frames 0 to 29 are held. The 40 paused steps still advance the frame count, which leaves
        // a gap in x after 29.
        stage.Player.Pause();
        stage.Step(40);
        Assert.Equal(30, rec.Lenght);

        stage.Player.Exit();
        // Frames 70 to 94 are captured: 30 + 25 = 55 is five over the window, so the list now
        // starts at x = 5 and frame 29 sits at index 24.
        stage.Step(25);

        Assert.Equal(50, rec.Lenght);
        Assert.Equal(5f, rec.frames![0].Position.X);
        Assert.Equal(29f, rec.frames[24].Position.X);
        // Frames 30 to 69 were not captured; the frame in which the replay was left (70) is live play again.
        Assert.Equal(70f, rec.frames[25].Position.X);
        // FrameCount is already the number of the next frame, hence the minus one: 95 - 1 = 94.
        Assert.Equal(stage.FrameCount - 1, rec.frames[^1].Position.X);
    }

    [Fact]
    public void A_history_of_no_length_keeps_one_frame_and_says_so()
    {
        // A length of 0 is raised to 1, so each capture replaces the one before it and only frame
        // 4, the last of five, is left.
        using var stage = new ReplayStage(maxLength: 0);
        stage.Step(5);
        ReplayRecord rec = ReplayStage.Record(stage.Actor0);
        Assert.Equal(1, rec.max_lenght);
        Assert.Equal(1, rec.Lenght);
        Assert.Equal(4f, rec.frames![0].Position.X);
        Assert.Contains(stage.Host.LogLines, l => l.Contains("keeps 1 frame", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_mode_is_recording_once_a_replay_player_exists_and_the_slider_mode_is_never_entered()
    {
        ReplayGame.Reset();
        Assert.Equal(Game_Modes.PLAY, ReplayGame.Game_Mode);
        using var stage = new ReplayStage();
        Assert.Equal(Game_Modes.RECORD, ReplayGame.Game_Mode);
        var seen = new HashSet<Game_Modes>();
        stage.Step(10);
        stage.Player.Replay();
        // Ten frames are held, so the replay plays for i = 0 to 9 and ends at i = 10. The slider
        // is grabbed after i = 20 and let go after i = 30, so the modes collected cover playing,
        // the end, holding and release.
        for (int i = 0; i < 60; i++)
        {
            stage.Step();
            seen.Add(ReplayGame.Game_Mode);
            if (i == 20)
            {
                stage.Player.Click_Slider();
                stage.Slider.Value = 3;
            }
            if (i == 30)
            {
                stage.Player.Slider_Break();
            }
        }
        Assert.DoesNotContain(Game_Modes.Slider, seen);
    }
}
