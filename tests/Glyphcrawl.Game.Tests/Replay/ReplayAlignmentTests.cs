/*
 * Checks on a small ReplayStage that records begun, ended or joined at different times share one
 * timeline. The stage's actors carry a Mover that makes X the number of the current frame, so a
 * shown X tells which recorded moment is on display. A test steps the stage to record, freezes the
 * movers where their X is to be read, calls Replay and steps again, one position for each step.
 * Windows are kept to 100 frames or fewer so that the expected moments can be counted by hand.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Replay;
using Glyphcrawl.Game.Tests.Player;
using ReplayGame = Glyphcrawl.Game.Replay.Game;

namespace Glyphcrawl.Game.Tests.Replay;

/// <summary>
/// Records of different ages on one timeline: every record shows the same moment, an object hidden for
/// moments it has no frame for, objects that are gone shown by stand-ins, and the hold on replayed objects.
/// </summary>
[Collection(GameRun.Collection)]
public sealed class ReplayAlignmentTests
{
    /// <summary>
    /// Stops the Mover from writing X, so that the X read afterwards is the one the replay set.
    /// </summary>
    private static void Freeze(SceneObject o) => o.GetComponent<ReplayStage.Mover>()!.Frozen = true;

    /// <summary>
    /// After 60 + 90 = 150 frames, numbered 0 to 149, the window of 100 holds 50 to 149. The young
    /// object has only 60 to 149, so it must stay hidden for positions 0 to 9 and appear at
    /// position 10.
    /// </summary>
    [Fact]
    public void A_record_younger_than_the_window_is_hidden_until_its_first_frame_and_then_keeps_step_with_the_others()
    {
        using var stage = new ReplayStage(maxLength: 100);
        stage.Step(60);
        SceneObject young = stage.Spawn("Young");
        stage.Step(90);
        Freeze(stage.Actor0);
        Freeze(young);
        Assert.Equal(90, ReplayStage.Record(young).Lenght);

        stage.Player.Replay();
        for (int position = 0; position < 100; position++)
        {
            stage.Step();
            float moment = 50 + position;
            Assert.Equal(moment, ReplayStage.Shown(stage.Actor0));
            if (moment < 60)
            {
                Assert.False(ReplayStage.Visible(young), $"young shown at {moment}");
            }
            else
            {
                Assert.True(ReplayStage.Visible(young), $"young hidden at {moment}");
                Assert.Equal(moment, ReplayStage.Shown(young));
            }
        }
        // Both ran out together, on the newest moment.
        stage.Step();
        Assert.Equal(Game_Modes.PAUSE, ReplayGame.Game_Mode);
        Assert.Equal(1, stage.LogCount("REplay bitti"));
        Assert.Equal(149f, ReplayStage.Shown(young));
    }

    [Fact]
    public void An_object_that_is_gone_is_shown_by_a_stand_in_for_the_moments_it_was_there()
    {
        using var stage = new ReplayStage(maxLength: 100);
        stage.Step(60);
        SceneObject doomed = stage.Spawn("Doomed");
        stage.Step(60);
        doomed.Destroy();
        stage.Step(30);
        Freeze(stage.Actor0);
        ReplayRecord rec = ReplayStage.Record(doomed);
        Assert.Equal(119f, rec.frames![^1].Position.X);
        SceneObject standIn = rec.StandIn!;
        Assert.Equal("Doomed(Stand-in)", standIn.Name);
        Assert.False(standIn.ActiveSelf);
        Assert.NotNull(standIn.GetComponent<MeshRenderer>());
        Assert.Null(standIn.GetComponent<ReplayStage.Mover>());
        Assert.Null(standIn.GetComponent<ReplayRecord>());

        stage.Player.Replay();
        var shownAt = new List<float>();
        for (int position = 0; position < 100; position++)
        {
            stage.Step();
            if (standIn.ActiveInHierarchy)
            {
                shownAt.Add(standIn.Transform.Position.X);
                Assert.Equal(ReplayStage.Shown(stage.Actor0), standIn.Transform.Position.X);
            }
        }
        Assert.Equal(Enumerable.Range(60, 60).Select(i => (float)i), shownAt);

        stage.Player.Exit();
        stage.Step();
        Assert.False(standIn.ActiveSelf);
        Assert.DoesNotContain(stage.Host.LogLines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Records_of_objects_that_are_gone_are_dropped_once_their_last_frame_has_left_the_window()
    {
        using var stage = new ReplayStage(maxLength: 50);
        SceneObject doomed = stage.Spawn("Doomed");
        stage.Step(20);
        doomed.Destroy();
        stage.Step();
        SceneObject standIn = ReplayStage.Record(doomed).StandIn!;
        Assert.Equal(2, stage.Player.replay_records.Count);

        // Now 20 + 1 + 48 = 69 frames have run and the window is 19 to 68, so Doomed's last frame
        // is just inside it.
        stage.Step(48);
        Assert.Equal(2, stage.Player.replay_records.Count);
        // At 71 frames the window is 21 to 70 and nothing of Doomed is left in it.
        stage.Step(2);

        Assert.Single(stage.Player.replay_records);
        Assert.True(standIn.IsDestroyed || standIn.Scene == null);
        // A newcomer records as usual (on frames the dropped record gave back).
        SceneObject next = stage.Spawn("Next");
        stage.Step(60);
        Assert.Equal(50, ReplayStage.Record(next).Lenght);
        Assert.Equal(stage.FrameCount - 1, ReplayStage.Record(next).frames![^1].Position.X);
    }

    /// <summary>
    /// The actor has two children: Part has no record of its own and is held along with the actor,
    /// while Eye has a record with hold_behaviours off and keeps running. Frozen movers still count
    /// their runs, which is how the test tells a held behaviour from a running one.
    /// </summary>
    [Fact]
    public void A_replay_holds_the_objects_rules_and_body_and_leaving_gives_them_back()
    {
        using var stage = new ReplayStage(maxLength: 30);
        SceneObject actor = stage.Actor0;
        Rigidbody body = ReplayStage.Body(actor);
        body.Velocity = new Vector3(1, 2, 3);
        var part = new SceneObject("Part");
        part.AddComponent(new ReplayStage.Mover { Frozen = true });
        var eye = new SceneObject("Eye");
        eye.AddComponent(new Camera());
        var eyeRecord = new ReplayRecord { hold_behaviours = false };
        eye.AddComponent(eyeRecord);
        eye.AddComponent(new ReplayStage.Mover { Frozen = true });
        actor.AddChild(part);
        actor.AddChild(eye);
        stage.Step(40);
        var mover = actor.GetComponent<ReplayStage.Mover>()!;
        var partMover = part.GetComponent<ReplayStage.Mover>()!;
        var eyeMover = eye.GetComponent<ReplayStage.Mover>()!;

        stage.Player.Replay();
        stage.Step();
        // The counts are taken after the replay's first step, when the hold is in force, so the
        // ten steps that follow must add nothing to the held ones.
        int runs = mover.Runs;
        int partRuns = partMover.Runs;
        int eyeRuns = eyeMover.Runs;
        stage.Step(10);

        Assert.Equal(runs, mover.Runs);
        Assert.Equal(partRuns, partMover.Runs);
        Assert.Equal(eyeRuns + 10, eyeMover.Runs);
        Assert.True(body.IsKinematic);
        Assert.False(body.DetectCollisions);
        Assert.True(ReplayStage.Record(actor).IsHeld);

        stage.Player.Exit();
        stage.Step(3);

        // All three steps after Exit count, so the behaviours run again from the first of them.
        Assert.Equal(runs + 3, mover.Runs);
        Assert.Equal(partRuns + 3, partMover.Runs);
        Assert.False(body.IsKinematic);
        Assert.True(body.DetectCollisions);
        // The velocity given before the recording is back, not lost to the time spent kinematic.
        Assert.Equal(new Vector3(1, 2, 3), body.Velocity);
        Assert.False(ReplayStage.Record(actor).IsHeld);
    }

    /// <summary>
    /// Twenty steps show positions 0 to 19 and five more reach 24, which the late record must share
    /// although it has no frames.
    /// </summary>
    [Fact]
    public void A_record_that_joins_during_a_replay_starts_at_the_others_position_and_stays_hidden()
    {
        using var stage = new ReplayStage(maxLength: 50);
        stage.Step(60);
        Freeze(stage.Actor0);
        stage.Player.Replay();
        stage.Step(20);
        SceneObject late = stage.Spawn("Late");
        late.Transform.Position = new Vector3(-9, 0, 0);
        stage.Step(5);

        Assert.Equal(ReplayStage.Record(stage.Actor0).frame_index, ReplayStage.Record(late).frame_index);
        Assert.False(ReplayStage.Visible(late));
        // Late was never frozen, so X staying at -9 shows that its Mover is held from the moment
        // it joins.
        Assert.Equal(-9f, ReplayStage.Shown(late));
        // Positions 25 to 49 play on; the step after the last ends the replay, for the late record too.
        stage.Step(25);
        Assert.Equal(Game_Modes.PLAY, ReplayGame.Game_Mode);
        stage.Step();
        Assert.Equal(Game_Modes.PAUSE, ReplayGame.Game_Mode);

        stage.Player.Exit();
        stage.Step();
        Assert.True(ReplayStage.Visible(late));
    }

    /// <summary>
    /// Frames 0 to 39 were captured while the actor was active, so the replay has to switch it on
    /// to show them, and Exit has to restore the inactive state it found.
    /// </summary>
    [Fact]
    public void An_object_put_away_after_its_frames_were_captured_is_shown_by_the_replay_and_put_away_again_after_it()
    {
        using var stage = new ReplayStage(maxLength: 40);
        stage.Step(40);
        Freeze(stage.Actor0);
        stage.Actor0.SetActive(false);
        stage.Player.Replay();

        stage.Step();
        Assert.True(stage.Actor0.ActiveSelf);
        Assert.Equal(0f, ReplayStage.Shown(stage.Actor0));

        stage.Player.Exit();
        stage.Step();
        Assert.False(stage.Actor0.ActiveSelf);
    }
}
