/*
 * Checks the keys of the viewing cameras on a ReplayStage that has cameras and no actors. Paused
 * records a few frames and pauses, which puts the camera keys in force; Press and Hold then feed
 * keys through the host's held input. The last test skips the pause to show that the same keys
 * change nothing in live play.
 */
using System.Numerics;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.Replay;

/// <summary>The viewing cameras: V switches, Z and X zoom, Q, E, R and T turn, only while a replay is up.</summary>
[Collection(GameRun.Collection)]
public sealed class ReplayCameraTests
{
    /// <summary>
    /// The caller owns the returned stage and disposes of it. A few frames are recorded first, so
    /// there is something to pause on.
    /// </summary>
    private static ReplayStage Paused(int cameras)
    {
        var stage = new ReplayStage(actors: 0, cameras: cameras);
        stage.Step(5);
        stage.Player.Pause();
        return stage;
    }

    /// <summary>
    /// Taps a key: one frame down and one frame up. Without the second frame, repeated taps would
    /// look like one long hold.
    /// </summary>
    private static void Press(ReplayStage stage, Key key)
    {
        stage.Host.Input.Held.KeysHeld.Add(key);
        stage.Step();
        stage.Host.Input.Held.KeysHeld.Remove(key);
        stage.Step();
    }

    /// <summary>
    /// Runs exactly the given number of frames with the key down and none after it, so a turn can
    /// be worked out as frames times degrees.
    /// </summary>
    private static void Hold(ReplayStage stage, Key key, int frames)
    {
        stage.Host.Input.Held.KeysHeld.Add(key);
        stage.Step(frames);
        stage.Host.Input.Held.KeysHeld.Remove(key);
    }

    /// <summary>
    /// A press changes the view by 5 degrees, and the limit is tested before the step, not applied
    /// to its result. From 60, ten presses reach 10 and the last two do nothing.
    /// </summary>
    [Fact]
    public void Zoom_steps_the_view_in_until_it_is_no_wider_than_the_narrowest_and_unzoom_out_past_the_widest_by_less_than_a_step()
    {
        using ReplayStage stage = Paused(1);
        Camera cam = stage.Player.kameralar[0];
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            Press(stage, Key.Z);
            seen.Add(cam.FieldOfView);
        }
        Assert.Equal(new[] { 55f, 50f, 45f, 40f, 35f, 30f, 25f, 20f, 15f, 10f, 10f, 10f }, seen);

        // 88 is still allowed to step and lands on 93; from there the next press is refused.
        cam.FieldOfView = 88f;
        Press(stage, Key.X);
        Assert.Equal(93f, cam.FieldOfView);
        Press(stage, Key.X);
        Assert.Equal(93f, cam.FieldOfView);

        // In the same way 12 may still step and ends at 7, below the 10 where the series above
        // stopped.
        cam.FieldOfView = 12f;
        Press(stage, Key.Z);
        Assert.Equal(7f, cam.FieldOfView);
    }

    /// <summary>
    /// Ten frames at two degrees make 20. Turns the other way read 340, because the angles are
    /// given from 0 to 360.
    /// </summary>
    [Theory]
    [InlineData(Key.Q, 20f, 0f)]
    [InlineData(Key.E, 340f, 0f)]
    [InlineData(Key.R, 0f, 340f)]
    [InlineData(Key.T, 0f, 20f)]
    public void A_turn_key_held_for_ten_frames_turns_the_view_two_degrees_a_frame(Key key, float pitch, float yaw)
    {
        using ReplayStage stage = Paused(1);
        Camera cam = stage.Player.kameralar[0];
        Hold(stage, key, 10);
        Vector3 e = cam.Transform.LocalEulerAngles;
        Assert.Equal(pitch, e.X, 3);
        Assert.Equal(yaw, e.Y, 3);
        Assert.Equal(0f, e.Z, 3);
        // Q tilts the view down: the camera's forward points below the horizon.
        if (key == Key.Q)
        {
            // A tilt of 20 degrees gives a forward Y of about -0.34.
            Assert.True(cam.Transform.Forward.Y < -0.3f);
        }
    }

    /// <summary>
    /// Four presses over three cameras go once round and one further, which covers the wrap from
    /// index 2 to 0.
    /// </summary>
    [Fact]
    public void V_cycles_the_cameras_and_only_the_one_at_the_new_index_stays_enabled()
    {
        using ReplayStage stage = Paused(3);
        var indices = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Press(stage, Key.V);
            indices.Add(stage.Player.camera_index);
            // Compares every camera's flag with the index, so a camera left on by the switch fails
            // here as well.
            Assert.Equal(Enumerable.Range(0, 3).Select(k => k == stage.Player.camera_index), stage.Player.kameralar.Select(c => c.Enabled));
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, indices);
    }

    /// <summary>
    /// An empty camera list must leave the index at 0 and CurrentCamera null, with no exception
    /// from any of the keys.
    /// </summary>
    [Fact]
    public void Without_cameras_the_camera_keys_do_nothing()
    {
        using ReplayStage stage = Paused(0);
        foreach (Key k in new[] { Key.V, Key.Z, Key.X })
        {
            Press(stage, k);
        }
        Hold(stage, Key.Q, 3);
        Assert.Equal(0, stage.Player.camera_index);
        Assert.Null(stage.Player.CurrentCamera);
    }

    [Fact]
    public void The_camera_keys_leave_live_play_alone()
    {
        using var stage = new ReplayStage(actors: 0, cameras: 2);
        // There is no pause here, so the stage is still recording when the keys are pressed.
        stage.Step(3);
        Camera cam = stage.Player.kameralar[0];
        Press(stage, Key.V);
        Press(stage, Key.Z);
        Hold(stage, Key.Q, 5);
        Assert.Equal(0, stage.Player.camera_index);
        Assert.True(cam.Enabled);
        Assert.Equal(60f, cam.FieldOfView);
        Assert.Equal(Vector3.Zero, cam.Transform.LocalEulerAngles);
    }
}
