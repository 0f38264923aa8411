/*
 * Runs the whole game scene frame by frame through a GameRun and checks its recording: the frames
 * gathered in live play, the replay that a win starts, the viewer bar that steers it, and animated
 * objects shown from their frames. Tests that need a finished run get it from Won or Win, then
 * drive the replay through its ReplayPlayer or through scripted keys, clicks, gamepad buttons and
 * gaze. Scripted input takes effect only as frames are stepped, so a step comes between the input
 * and the check. The mode is the static ReplayGame.Game_Mode, and the shared xUnit collection
 * keeps tests that use it from running in parallel.
 */
using System.Numerics;
using Glyphcrawl.Engine.Animation;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Animation;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Replay;
using Glyphcrawl.Game.Tests.Player;
using ReplayGame = Glyphcrawl.Game.Replay.Game;

namespace Glyphcrawl.Game.Tests.Replay;

/// <summary>The replay in the game scene: what is recorded, the won run's replay, its viewer, and the animated objects.</summary>
[Collection(GameRun.Collection)]
public sealed class GameReplayTests
{
    private static ReplayPlayer Replayer(GameRun run) => run.Player.Record!.GetComponent<ReplayPlayer>()!;

    /// <summary>Walks forward with the keys held for a number of frames.</summary>
    private static void Walk(GameRun run, int frames, Key key = Key.W)
    {
        // Held input lasts from frame to frame, unlike a change given to Input.At, so the key has
        // to be taken out again or it would go on acting in later steps.
        run.Input.Held.KeysHeld.Add(key);
        run.Step(frames);
        run.Input.Held.KeysHeld.Remove(key);
    }

    /// <summary>A won run: the three keys, a walk round the entrance room, then the exit.</summary>
    private static GameRun Won(Action<Glyphcrawl.Engine.Settings.SettingsStore>? store = null)
    {
        var run = new GameRun(store);
        Win(run);
        return run;
    }

    /// <summary>
    /// Plays a scene that is already built through to the win, for tests that must look at
    /// something first. The walks add 90 + 40 + 60 + 60 = 250 frames to the recording, which gives
    /// the replay movement to show and room to scrub in. The closing assertion stops a test here if
    /// the exit did not win, instead of in a later check that is harder to read.
    /// </summary>
    private static void Win(GameRun run)
    {
        run.TurnAround();
        run.Touch("KeyWhite");
        run.Touch("KeyBlue");
        run.Touch("KeyRed");
        Walk(run, 90);
        Walk(run, 40, Key.D);
        Walk(run, 60, Key.S);
        Walk(run, 60, Key.A);
        run.Touch("Exit");
        Assert.True(run.Player.BGWIN!.ActiveSelf);
    }

    /// <summary>
    /// Must find the panel while it is inactive too, since tests also assert that it is closed.
    /// </summary>
    private static SceneObject PausePanel(GameRun run) => run.Scene.Roots.First(r => r.Name == "PausePanel");

    /// <summary>
    /// Widgets are placed in fractions of the screen but the pointer in pixels: on a 1280 by 720
    /// screen the fraction (0.5, 0.25) becomes pixel (640, 180).
    /// </summary>
    private static Vector2 Pixel(GameRun run, Vector2 fraction) => fraction * run.Host.Input.ScreenSize;

    /// <summary>
    /// Presses a viewer button with the mouse over two frames: with the clock at 300, the pointer
    /// is down on the button's centre in frame 300 and up in 301. Both frames are scripted before
    /// Step(2) runs them. A replay that plays has therefore moved on slightly by the time the
    /// caller looks.
    /// </summary>
    private static void Click(GameRun run, string name)
    {
        Button b = run.Scene.Find("ReplayViewer")!.FindChild(name)!.GetComponent<Button>()!;
        Vector2 at = Pixel(run, b.Position + b.Size / 2f);
        long f = run.Host.Clock.FrameCount;
        run.Input.At(f, r =>
        {
            r.PointerPosition = at;
            r.PointerHeld[0] = true;
        });
        // The position is given again for the release, so that the pointer comes up over the same
        // button.
        run.Input.At(f + 1, r => r.PointerPosition = at);
        run.Step(2);
    }

    /// <summary>
    /// The window is 1200 frames, twenty seconds at 60 frames a second. The test runs 11 + 10 = 21
    /// seconds, or 1260 frames, so the oldest must have been dropped for the lengths to read
    /// exactly 1200.
    /// </summary>
    [Fact]
    public void The_player_his_camera_his_weapons_and_every_body_that_joins_are_recorded_over_twenty_seconds()
    {
        using var run = new GameRun();
        Assert.Equal(1200, Replayer(run).max_lenght);
        ReplayRecord body = run.PlayerObject.GetComponent<ReplayRecord>()!;
        ReplayRecord camera = run.Player.Camera!.SceneObject.GetComponent<ReplayRecord>()!;
        // A record with hold_behaviours stops its object's behaviours during a replay; the
        // camera's record leaves them running.
        Assert.True(body.hold_behaviours);
        Assert.False(camera.hold_behaviours);
        Assert.NotNull(run.Player.Sword!.GetComponent<ReplayRecord>());
        Assert.NotNull(run.Player.Sword.GetComponent<Animator>());

        Vector3 p = run.PlayerObject.Transform.Position;
        SceneObject enemy = run.Scene.Spawn(GamePrefabs.EnemyTemplate(), p + new Vector3(0, -1, 6), Quaternion.Identity);
        SceneObject bat = run.Scene.Spawn(GamePrefabs.BatTemplate(), p + new Vector3(1, 0.5f, 4), Quaternion.Identity);
        // The bat lives twelve seconds: it is looked at before it goes, the goblin after the whole window.
        run.StepSeconds(11f);
        ReplayRecord batRecord = bat.GetComponent<ReplayRecord>()!;
        Assert.Contains(batRecord, Replayer(run).replay_records);
        Assert.Same(bat.GetComponent<Animator>(), batRecord.animasyon);
        // Eleven seconds are about 660 frames, so 600 leaves a margin and still proves that the
        // bat was recorded from close to its spawn.
        Assert.True(batRecord.Lenght >= 600, $"{bat.Name}: {batRecord.Lenght}");
        run.StepSeconds(10f);
        foreach (SceneObject o in new[] { enemy })
        {
            ReplayRecord rec = o.GetComponent<ReplayRecord>()!;
            Assert.Contains(rec, Replayer(run).replay_records);
            Assert.Same(o.GetComponent<Animator>(), rec.animasyon);
            // The goblin has been there for the whole 1260 frames; a record one frame short of the
            // full window is accepted.
            Assert.True(rec.Lenght >= 1199, $"{o.Name}: {rec.Lenght}");
        }
        Assert.Equal(1200, body.Lenght);
        Assert.Equal(1200, Replayer(run).Lenght);
        Assert.Equal(1200, GameScene.Summary(run.Host).Single(kv => kv.Key == "replayFrames").Value);
        Assert.Equal("RECORD", GameScene.Summary(run.Host).Single(kv => kv.Key == "mode").Value);
    }

    /// <summary>
    /// Takes one won run through a full replay, a second replay cut short and a return to live
    /// play, checking that the exit does not pay out again. The store starts at 1000, so the banked
    /// total is 1000 plus the run's score.
    /// </summary>
    [Fact]
    public void A_won_runs_replay_plays_the_walk_to_the_exit_without_banking_the_score_again()
    {
        using GameRun run = Won(s => s.SetInt("Scores", 1000));
        // The win's sound must not be repeated either, so its count is taken before the replay and
        // compared after it.
        int gameOverCues = run.Played.Count(p => p.Clip.StartsWith("gameover-", StringComparison.Ordinal));
        int banked = run.Player.ScoresWin;
        Assert.Equal(1000 + run.Player.Scores, banked);
        ReplayPlayer replay = Replayer(run);
        ReplayRecord body = run.PlayerObject.GetComponent<ReplayRecord>()!;
        // Frame 0 is the oldest held and the last one the newest. Were the two close together, the
        // position checks below would pass even for a replay that never moved him.
        Vector3 atExit = body.frames![body.Lenght - 1].Position;
        Vector3 oldest = body.frames[0].Position;
        Assert.True(Vector3.Distance(atExit, oldest) > 3f, "the player walked");

        // The win has already started a replay, so this call takes it back to the start, and one
        // step later frame 0 is on show.
        replay.Replay();
        run.Step();
        Assert.Equal(Game_Modes.PLAY, ReplayGame.Game_Mode);
        Assert.Equal(oldest, run.PlayerObject.Transform.Position);
        // The frames alone may move the replayed player: a kinematic body is not pushed by
        // physics, and the disabled controller does not answer the keys.
        Assert.True(run.PlayerObject.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(run.PlayerObject.GetComponent<FirstPersonController>()!.Enabled);

        // The whole replay, the replayed player walking back into the exit at its end.
        int frames = 0;
        // The limit lies above the 1200 frames a record can hold, so a replay that never ends
        // fails the next assertion instead of hanging the test.
        while (ReplayGame.Game_Mode == Game_Modes.PLAY && frames++ < 1300)
        {
            run.Step();
        }
        Assert.Equal(Game_Modes.PAUSE, ReplayGame.Game_Mode);
        Assert.Equal(atExit, run.PlayerObject.Transform.Position);
        Assert.Equal(banked, run.Player.ScoresWin);
        Assert.Equal(banked, run.Host.Settings.GetInt("Scores"));
        Assert.Equal(gameOverCues, run.Played.Count(p => p.Clip.StartsWith("gameover-", StringComparison.Ordinal)));

        // Played again from the start, and left: live play at the exit, which wins nothing more.
        replay.Replay();
        run.Step(30);
        replay.Exit();
        run.Step(10);
        Assert.Equal(Game_Modes.RECORD, ReplayGame.Game_Mode);
        Assert.True(run.PlayerObject.GetComponent<FirstPersonController>()!.Enabled);
        // With a score other than zero, a second banking would move the stored total away from the
        // banked one.
        run.Player.Scores = 40;
        run.Touch("Exit");
        Assert.Equal(banked, run.Host.Settings.GetInt("Scores"));
        Assert.Equal("RECORD", GameScene.Summary(run.Host).Single(kv => kv.Key == "mode").Value);
    }

    /// <summary>
    /// Each click starts from the state the one before it left, so the order pause, play, restart,
    /// leave matters.
    /// </summary>
    [Fact]
    public void The_viewer_shows_on_the_win_screen_and_its_buttons_pause_play_restart_and_leave()
    {
        using var won = new GameRun();
        SceneObject bar = won.Scene.AllObjects().First(o => o.Name == "ReplayViewer");
        won.Step(5);
        Assert.False(bar.ActiveSelf);

        Win(won);
        // Nothing here calls Replay: the win itself starts the playback and brings up the bar.
        won.Step(20);
        Assert.True(bar.ActiveSelf);
        Assert.Equal("PLAY", GameScene.Summary(won.Host).Single(kv => kv.Key == "mode").Value);

        Click(won, "Pause");
        Assert.Equal(Game_Modes.PAUSE, ReplayGame.Game_Mode);
        int at = Replayer(won).Position;
        won.Step(10);
        Assert.Equal(at, Replayer(won).Position);
        // The label shows time in whole tenths at 60 frames a second, cut off and not rounded.
        // Position counts from 0, so one is added: position 20 gives 21 * 10 / 60 = 3, shown as
        // 0.3, and a length of 300 gives 50, shown as 5.0.
        int tenths = (at + 1) * 10 / 60;
        int total = Replayer(won).Lenght * 10 / 60;
        Assert.Equal($"{tenths / 10}.{tenths % 10} / {total / 10}.{total % 10} s", won.Scene.Find("ReplayViewer/Time")!.GetComponent<TextLabel>()!.Text);

        Click(won, "Play");
        Assert.Equal(Game_Modes.PLAY, ReplayGame.Game_Mode);
        Assert.True(Replayer(won).Position > at);

        Click(won, "Restart");
        // The click itself runs two frames, so the restarted replay may already be a little past
        // 0.
        Assert.True(Replayer(won).Position < 3, $"position {Replayer(won).Position}");

        Click(won, "Leave");
        Assert.Equal(Game_Modes.RECORD, ReplayGame.Game_Mode);
        // Still on the win screen: the viewer stays, to watch again.
        Assert.True(bar.ActiveSelf);
    }

    [Fact]
    public void In_the_headset_view_a_gaze_on_the_leave_button_leaves_the_replay()
    {
        // The bar's buttons answer the mouse, which the headset view does not have: they answer the gaze too.
        using GameRun run = Won();
        run.Host.Stereo.LoadDeviceByName("cardboard");
        run.Step();
        run.Host.Stereo.Enabled = true;
        run.Step(20);
        // Without this check the test could pass with no replay up at all, since the mode would be
        // RECORD from the start.
        Assert.NotEqual(Game_Modes.RECORD, ReplayGame.Game_Mode);
        Button leave = run.Scene.Find("ReplayViewer")!.FindChild("Leave")!.GetComponent<Button>()!;

        // The gaze offset is measured from the middle of the view, so the middle is subtracted: a
        // button centred at (0.9, 0.1) needs the offset (0.4, -0.4).
        run.Host.Stereo.GazeOffset = leave.Position + leave.Size / 2f - new Vector2(0.5f, 0.5f);
        // The gaze rests on the button for 1.1 seconds, 66 frames, and nothing else presses it.
        run.StepSeconds(1.1f);

        Assert.Equal(Game_Modes.RECORD, ReplayGame.Game_Mode);
    }

    /// <summary>
    /// Each Escape is scripted for one frame only, so the second counts as a new press and closes
    /// the panel that the first one opened.
    /// </summary>
    [Fact]
    public void Escape_during_the_replay_holds_it_under_the_pause_panel_and_resume_plays_on()
    {
        using GameRun run = Won();
        run.Step(20);
        Assert.Equal(Game_Modes.PLAY, ReplayGame.Game_Mode);
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Escape));
        run.Step(2);
        Assert.True(PausePanel(run).ActiveSelf);
        // Read only once the panel is up, so that frames played before the pause took hold do not
        // count as movement.
        int at = Replayer(run).Position;
        // Under the pause panel, the viewer's keys do nothing either: Space is the panel's, K and L the viewer's no more.
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.L));
        run.Step(30);
        Assert.Equal(at, Replayer(run).Position);
        Assert.Equal(0f, run.Host.Clock.TimeScale);

        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Escape));
        run.Step(10);
        Assert.False(PausePanel(run).ActiveSelf);
        Assert.Equal(Game_Modes.PLAY, ReplayGame.Game_Mode);
        Assert.True(Replayer(run).Position > at);
    }

    /// <summary>
    /// The counterpart of the test above: closing the pause panel goes back to the mode it was
    /// opened in, not to PLAY. The time scale stays at 0 because the replay's own pause stops the
    /// clock as well.
    /// </summary>
    [Fact]
    public void A_replay_the_player_paused_stays_paused_after_the_pause_panel()
    {
        using GameRun run = Won();
        run.Step(20);
        Click(run, "Pause");
        int at = Replayer(run).Position;
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Escape));
        run.Step(2);
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Escape));
        run.Step(10);
        Assert.False(PausePanel(run).ActiveSelf);
        Assert.Equal(Game_Modes.PAUSE, ReplayGame.Game_Mode);
        Assert.Equal(at, Replayer(run).Position);
        Assert.Equal(0f, run.Host.Clock.TimeScale);
    }

    [Fact]
    public void Dragging_the_slider_holds_the_replay_under_the_pointer_and_releasing_plays_on_from_there()
    {
        using GameRun run = Won();
        run.Step(20);
        Slider slider = Replayer(run).slider!;
        ReplayRecord body = run.PlayerObject.GetComponent<ReplayRecord>()!;
        float y = slider.Position.Y + slider.Size.Y / 2f;
        // Gives the pixel at a share t of the slider's length, halfway up its height: 0 is the
        // left end and 1 the right.
        Vector2 Along(float t) => Pixel(run, new Vector2(slider.Position.X + slider.Size.X * t, y));

        // The pointer goes down at the middle and moves to the quarter while held, so the value
        // read below comes from the drag and not from the first press.
        run.Input.Held.PointerHeld[0] = true;
        run.Input.Held.PointerPosition = Along(0.5f);
        run.Step(2);
        run.Input.Held.PointerPosition = Along(0.25f);
        run.Step(3);
        Assert.True(Replayer(run).slider_controlling);
        Assert.False(run.Host.Input.PointerCaptured);
        int held = body.frame_index;
        // The pointer a quarter of the way along; while playing, the frame after the slider's is shown.
        Assert.Equal(0.25f * Replayer(run).Lenght, slider.Value, 0.6f);
        // A value of 70.4 rounds to 70 and frame 71 is expected. Ties go to the even number, so
        // 70.5 gives 70 too.
        Assert.Equal((int)Math.Round(slider.Value, MidpointRounding.ToEven) + 1, held);
        // Frames go by while the pointer rests, and the shown frame must not move with them.
        run.Step(5);
        Assert.Equal(held, body.frame_index);

        run.Input.Held.PointerHeld[0] = false;
        run.Step();
        Assert.False(Replayer(run).slider_controlling);
        Assert.Equal(Game_Modes.PLAY, ReplayGame.Game_Mode);
        run.Step(10);
        // Eleven frames have run since the release, one and then ten; the range allows for where
        // the first of them falls.
        Assert.InRange(body.frame_index, held + 9, held + 12);
        Assert.Equal(body.frames![body.frame_index].Position, run.PlayerObject.Transform.Position);
    }

    /// <summary>
    /// A tap on J or L must pause a playing replay and move it by exactly one frame, while holding
    /// the key must run through many.
    /// </summary>
    [Theory]
    [InlineData(Key.J, -1)]
    [InlineData(Key.L, 1)]
    public void The_step_keys_pause_and_step_one_frame_and_scrub_while_held(Key key, int direction)
    {
        using GameRun run = Won();
        // About 120 frames in, there is room to scrub up to 90 frames either way, since the walks
        // alone recorded 250.
        run.Step(120);
        ReplayPlayer replay = Replayer(run);
        Assert.Equal(Game_Modes.PLAY, ReplayGame.Game_Mode);
        int from = replay.Position;
        run.Input.Held.KeysHeld.Add(key);
        run.Step();
        run.Input.Held.KeysHeld.Remove(key);
        // Three more frames with the key up show that a tap does not repeat.
        run.Step(3);
        Assert.Equal(Game_Modes.PAUSE, ReplayGame.Game_Mode);
        Assert.Equal(from + direction, replay.Position);
        Assert.Equal(run.PlayerObject.GetComponent<ReplayRecord>()!.frames![replay.Position].Position, run.PlayerObject.Transform.Position);

        run.Input.Held.KeysHeld.Add(key);
        run.Step(60);
        run.Input.Held.KeysHeld.Remove(key);
        // Counts the frames moved beyond the first tap, made positive for both directions. For J
        // from 119, the tap gives 118; if the hold then ends at 58, (58 - 119 + 1) * -1 = 60.
        int scrubbed = (replay.Position - from - direction) * direction;
        Assert.InRange(scrubbed, 40, 90);
    }

    /// <summary>
    /// Every button is down for one frame and up for the next, so each counts as a fresh press. The
    /// left shoulder goes back one frame and the right one returns to the starting position.
    /// </summary>
    [Fact]
    public void The_gamepad_steps_with_the_shoulders_and_pauses_with_a()
    {
        using GameRun run = Won();
        run.Step(100);
        ReplayPlayer replay = Replayer(run);
        run.Input.At(run.Host.Clock.FrameCount, r => r.PadHeld.Add(PadButton.South));
        run.Step(2);
        Assert.Equal(Game_Modes.PAUSE, ReplayGame.Game_Mode);
        int from = replay.Position;
        run.Input.At(run.Host.Clock.FrameCount, r => r.PadHeld.Add(PadButton.LeftShoulder));
        run.Step(2);
        Assert.Equal(from - 1, replay.Position);
        run.Input.At(run.Host.Clock.FrameCount, r => r.PadHeld.Add(PadButton.RightShoulder));
        run.Step(2);
        Assert.Equal(from, replay.Position);
    }

    /// <summary>
    /// The player's view is at index 0 of the camera list and the free camera at 1. Switching must
    /// move three things together: the enabled flags, the host's main camera and the button's
    /// label.
    /// </summary>
    [Fact]
    public void The_camera_button_changes_to_the_free_camera_which_starts_at_the_players_view_and_flies_with_the_keys()
    {
        using GameRun run = Won();
        run.Step(10);
        ReplayPlayer replay = Replayer(run);
        Camera playerCamera = replay.kameralar[0];
        Camera free = replay.kameralar[1];
        Assert.False(free.Enabled);

        Click(run, "Camera");
        Assert.Equal(1, replay.camera_index);
        Assert.True(free.Enabled);
        Assert.False(playerCamera.Enabled);
        Assert.Same(free, run.Host.MainCamera);
        Assert.Equal("View: free (V)", run.Scene.Find("ReplayViewer/Camera")!.GetComponent<Button>()!.Label);
        Assert.True(Vector3.Distance(free.Transform.Position, playerCamera.Transform.Position) < 4f);

        // Paused, the free camera still flies (real time), and the replayed player stays put.
        replay.Pause();
        run.Step();
        Vector3 before = free.Transform.Position;
        Vector3 player = run.PlayerObject.Transform.Position;
        // W is the player's walking key too, so his unchanged position shows that the key reaches
        // the free camera alone.
        Walk(run, 30);
        Assert.True(Vector3.Distance(before, free.Transform.Position) > 1f);
        Assert.Equal(player, run.PlayerObject.Transform.Position);

        run.Input.Held.KeysHeld.Add(Key.V);
        run.Step();
        run.Input.Held.KeysHeld.Remove(Key.V);
        run.Step();
        Assert.True(playerCamera.Enabled);
        Assert.False(free.Enabled);
    }

    [Fact]
    public void Hiding_the_panel_clears_the_win_screen_off_the_replay_and_showing_it_brings_it_back()
    {
        using GameRun run = Won();
        run.Step(5);
        // What the win screen shows (its labels in the other language stay hidden throughout).
        List<Widget> panel = run.Player.BGWIN!.GetComponentsInChildren<Widget>().Where(w => w.Visible).ToList();
        Click(run, "Panel");
        Assert.All(panel, w => Assert.False(w.Visible));
        // Only the widgets are hidden; the run must still be reported as won.
        Assert.Equal("won", GameScene.RunState(run.Host, run.Player));
        Assert.Equal("Show panel", run.Scene.Find("ReplayViewer/Panel")!.GetComponent<Button>()!.Label);
        Click(run, "Panel");
        Assert.All(panel, w => Assert.True(w.Visible));
    }

    /// <summary>
    /// Compares an enemy's animator in live play with what the replay puts back for one frame from
    /// the middle of its record.
    /// </summary>
    [Fact]
    public void Enemies_walk_with_their_animator_and_the_replay_gives_their_steps_back()
    {
        using var run = new GameRun();
        run.TurnAround();
        Vector3 p = run.PlayerObject.Transform.Position;
        SceneObject enemy = run.Scene.Spawn(GamePrefabs.EnemyTemplate(), new Vector3(p.X, p.Y - 1f, p.Z + 8f), Quaternion.Identity);
        run.Step(120);
        Animator anim = enemy.GetComponent<Animator>()!;
        Assert.NotNull(enemy.GetComponent<WalkCycle>());
        Assert.InRange(anim.GetFloat(WalkCycle.Speed), 0.5f, 1.5f);
        Assert.True(anim.GetInteger(WalkCycle.Steps) >= 1);
        Assert.True(anim.GetBool(WalkCycle.Moving));

        ReplayRecord rec = enemy.GetComponent<ReplayRecord>()!;
        Frame middle = rec.frames![rec.Lenght / 2];
        float phase = middle.Animation_Records.Single(r => r.Name == WalkCycle.Phase).Float_;
        ReplayPlayer replay = Replayer(run);
        replay.Pause();
        run.Step();
        // Taking hold of the slider comes first, as at the start of a drag; the value set next
        // then decides the frame.
        replay.Click_Slider();
        // Records end together on the newest moment, so a shorter one begins later on the
        // timeline. With a replay of 130 frames and an enemy record of 120, its frame 60 lies at
        // 130 - 120 + 60 = 70.
        replay.slider!.Value = replay.Lenght - rec.Lenght + rec.Lenght / 2;
        run.Step(2);
        // The phase must match exactly, because it comes out of the frame and is not worked out
        // again. WalkCycle is disabled meanwhile, so it cannot advance the phase over the restored
        // one.
        Assert.Equal(phase, anim.GetFloat(WalkCycle.Phase));
        Assert.Equal(middle.Position, enemy.Transform.Position);
        Assert.False(enemy.GetComponent<WalkCycle>()!.Enabled);
    }

    [Fact]
    public void An_enemy_cleared_away_by_the_win_still_walks_in_its_replay()
    {
        using var run = new GameRun();
        run.TurnAround();
        run.Touch("KeyWhite");
        run.Touch("KeyBlue");
        run.Touch("KeyRed");
        Vector3 p = run.PlayerObject.Transform.Position;
        SceneObject enemy = run.Scene.Spawn(GamePrefabs.EnemyTemplate(), new Vector3(p.X + 3f, p.Y - 1f, p.Z + 10f), Quaternion.Identity);
        run.Step(60);
        ReplayRecord rec = enemy.GetComponent<ReplayRecord>()!;
        run.Touch("Exit");
        Assert.True(enemy.IsDestroyed);

        // The win destroyed the enemy, but its record still holds the frames and leads to the
        // object that shows them.
        SceneObject standIn = rec.StandIn!;
        Assert.NotNull(standIn);
        var seen = new List<Vector3>();
        // Stops when the replay does, and after 200 frames at the latest.
        for (int i = 0; i < 200 && ReplayGame.Game_Mode == Game_Modes.PLAY; i++)
        {
            run.Step();
            if (standIn.ActiveInHierarchy)
            {
                seen.Add(standIn.Transform.Position);
            }
        }
        // The enemy lived for about 60 recorded frames, so 55 leaves a few to spare.
        Assert.True(seen.Count >= 55, $"the stand-in was shown {seen.Count} frames");
        Assert.True(Vector3.Distance(seen[0], seen[^1]) > 0.5f, "the stand-in walked");
        Assert.NotNull(standIn.GetComponent<Animator>());
        Assert.Null(standIn.GetComponent<Rigidbody>());
    }

    /// <summary>
    /// The sword is picked up some 30 frames into the run and swung 20 frames later, so the replay
    /// has a stretch without it, a stretch with it, and one short swing to reproduce.
    /// </summary>
    [Fact]
    public void The_held_weapon_shows_in_the_replay_from_the_moment_it_was_picked_up_and_swings_as_it_did()
    {
        using var run = new GameRun();
        run.TurnAround();
        run.Step(30);
        run.Touch("WeaponSword");
        SceneObject sword = run.Player.Sword!;
        run.Step(20);
        run.Player.Use();
        Assert.True(sword.GetComponent<Animator>()!.GetBool(Glyphcrawl.Game.Player.PlayerScript.SwingParameter));
        // The angle is kept from live play to compare with the replayed swing.
        Vector3 swung = sword.Transform.LocalEulerAngles;
        run.Step(30);
        run.Touch("KeyWhite");
        run.Touch("KeyBlue");
        run.Touch("KeyRed");
        run.Touch("Exit");

        ReplayPlayer replay = Replayer(run);
        replay.Replay();
        var active = new List<bool>();
        var swings = new List<bool>();
        // One step is run for each frame held, so an index into either list is also a position in
        // the replay.
        for (int i = 0; i < replay.Lenght; i++)
        {
            run.Step();
            active.Add(sword.ActiveInHierarchy);
            swings.Add(sword.GetComponent<Animator>()!.GetBool(Glyphcrawl.Game.Player.PlayerScript.SwingParameter));
            if (swings[^1])
            {
                Assert.Equal(swung.Z, sword.Transform.LocalEulerAngles.Z, 2);
            }
        }
        int first = active.IndexOf(true);
        // Thirty frames were stepped before the pickup; the turn and the touch may add a few.
        Assert.InRange(first, 30, 40);
        Assert.All(active.Skip(first), Assert.True);
        // The swing lasted a tenth of a second, about six frames.
        Assert.InRange(swings.Count(b => b), 5, 8);
    }

    /// <summary>
    /// Runs the real program entry in this process and reads its summary back from the console
    /// output.
    /// </summary>
    [Fact]
    public void The_headless_summary_line_tells_the_replay_mode_and_the_frames_held()
    {
        string dir = Path.Combine(Path.GetTempPath(), "glyphcrawl-replay-summary-" + Guid.NewGuid().ToString("N"));
        // A settings file named on the command line must be in a folder that exists.
        Directory.CreateDirectory(dir);
        // Console.Out belongs to the whole process, so the old writer is kept and put back in the
        // finally block, even if Main throws.
        TextWriter original = Console.Out;
        var output = new StringWriter();
        int code;
        try
        {
            Console.SetOut(output);
            code = Glyphcrawl.Program.Main(new[] { "--headless", "--scene", "game", "--frames", "45", "--seed", "7", "--settings", Path.Combine(dir, "settings.json") });
        }
        finally
        {
            Console.SetOut(original);
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        Assert.Equal(0, code);
        // The summary is the last line printed, so whatever was written before it is passed over.
        using var doc = System.Text.Json.JsonDocument.Parse(output.ToString().Trim().Split('\n').Last());
        Assert.Equal("RECORD", doc.RootElement.GetProperty("mode").GetString());
        // One frame is recorded for each of the 45 run, far below the window's limit.
        Assert.Equal(45, doc.RootElement.GetProperty("replayFrames").GetInt32());
    }
}
