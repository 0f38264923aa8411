/*
 * Tests Autowalk by setting the camera's pitch and the trigger button for one frame at a time and
 * reading isWalking, the position or the velocity afterwards. The nested Walker builds the bench,
 * the body and the component, and each test creates its own with the modes it needs. Look sets the
 * view and stays in force until changed, while Frame applies a press to one frame only. Pitch
 * grows downwards and wraps at 360, so 40 looks down and 340 looks up by 20 degrees.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Movement;
using Glyphcrawl.Game.Tests.World;

namespace Glyphcrawl.Game.Tests.Movement;

/// <summary>Hands-free walking: the trigger, looking down past the threshold, both, and the look-up jump.</summary>
public sealed class AutowalkTests
{
    private sealed class Walker : IDisposable
    {
        public Walker(bool triggered, bool lookDown, double threshold = 30, bool jump = false)
        {
            // With no physics running and gravity off, a change of position comes from the
            // component and a velocity stays as it was set.
            Bench = new WorldBench(physics: false);
            Body = new SceneObject("Walker");
            Body.Transform.LocalPosition = new Vector3(0, 2, 0);
            Rb = Body.AddComponent(new Rigidbody { UseGravity = false });
            Walk = Body.AddComponent(new Autowalk { speed = 6f, walkWhenTriggered = triggered, walkWhenLookDown = lookDown, thresholdAngle = threshold, jumpWhenLookUp = jump, jumpAngle = -90, jumpheight = 5f });
            Bench.Scene.Add(Body);
            // One frame passes before any test sets a view or presses the trigger.
            Bench.Step();
        }

        public WorldBench Bench { get; }

        public SceneObject Body { get; }

        public Rigidbody Rb { get; }

        public Autowalk Walk { get; }

        /// <summary>The camera's pitch as the engine reports it, with a yaw of its own.</summary>
        public void Look(float pitch, float yaw = 0f) => Bench.Camera.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0);

        /// <summary>One frame, with the trigger pressed in it or not; returns whether the walker walks after it.</summary>
        public bool Frame(bool press = false)
        {
            // The button is cleared after the step, but no frame runs in between. Two pressed
            // frames in a row therefore look like one long hold, and a new press needs an
            // unpressed Frame first.
            Bench.Host.Input.Held.PointerHeld[0] = press;
            Bench.Step();
            Bench.Host.Input.Held.PointerHeld[0] = false;
            return Walk.isWalking;
        }

        public void Dispose() => Bench.Dispose();
    }

    [Fact]
    public void Looking_down_exactly_at_the_threshold_starts_and_stops_walking_on_alternate_frames()
    {
        using var w = new Walker(triggered: false, lookDown: true);
        w.Look(30);
        // At exactly 30 both the start and the stop condition hold, but only one acts per frame,
        // so the state flips each time. The lazy sequence runs one frame for each value compared.
        Assert.Equal(new[] { true, false, true, false }, Enumerable.Range(0, 4).Select(_ => w.Frame()));
    }

    [Theory]
    [InlineData(45f, true)]
    [InlineData(340f, false)]
    [InlineData(20f, false)]
    public void Look_down_only_keeps_walking_while_the_view_is_past_the_threshold(float laterPitch, bool walking)
    {
        // The 340 row is numerically above the threshold of 30, yet it looks up by 20 degrees and
        // must stop the walk.
        using var w = new Walker(triggered: false, lookDown: true);
        w.Look(50);
        Assert.True(w.Frame());
        w.Look(laterPitch);
        Assert.Equal(walking, w.Frame());
        // A second frame at the same pitch shows that the state settles instead of flipping.
        Assert.Equal(walking, w.Frame());
    }

    [Fact]
    public void Trigger_only_toggles_on_each_press_and_never_twice_in_one_frame()
    {
        using var w = new Walker(triggered: true, lookDown: false);
        // A steep downward view alone must not start walking in this mode.
        w.Look(70);
        Assert.False(w.Frame());
        Assert.True(w.Frame(press: true));
        // Still the same hold as the line before, so it must not toggle again. The two unpressed
        // frames that follow make the last press a new one, which stops the walk.
        Assert.True(w.Frame(press: true));
        Assert.True(w.Frame());
        w.Frame();
        Assert.False(w.Frame(press: true));
    }

    [Fact]
    public void With_both_the_press_starts_only_while_looking_down_and_a_level_view_does_not_stop_it()
    {
        using var w = new Walker(triggered: true, lookDown: true);
        w.Look(10);
        Assert.False(w.Frame(press: true));
        w.Look(40);
        Assert.False(w.Frame());
        Assert.True(w.Frame(press: true));
        w.Look(10);
        Assert.True(w.Frame());
        // This is a new press, but at 10 degrees it neither stops nor restarts anything. Only the
        // upward view of 300, which is 60 degrees up, ends the walk here.
        Assert.True(w.Frame(press: true));
        w.Look(300);
        Assert.False(w.Frame());
    }

    [Fact]
    public void With_both_a_press_while_looking_down_stops_it()
    {
        using var w = new Walker(triggered: true, lookDown: true);
        w.Look(40);
        Assert.True(w.Frame(press: true));
        Assert.True(w.Frame());
        Assert.False(w.Frame(press: true));
    }

    [Fact]
    public void Neither_mode_never_walks()
    {
        using var w = new Walker(triggered: false, lookDown: false);
        w.Look(60);
        Assert.False(w.Frame(press: true));
        Assert.False(w.Frame());
    }

    [Fact]
    public void Walking_follows_the_cameras_horizontal_view_at_its_speed_whatever_the_walkers_own_yaw()
    {
        using var w = new Walker(triggered: true, lookDown: false);
        // The walker faces 90 and the camera 180, so moving along -Z proves that the camera sets
        // the direction. A view pitched by 25 would give only about 5.4 units if its horizontal
        // part were not brought back to full length; 6 are expected after 60 frames.
        w.Body.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        w.Look(25, yaw: 180);
        w.Frame(press: true);
        Vector3 start = w.Body.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            w.Frame();
        }
        Vector3 moved = w.Body.Transform.Position - start;
        Assert.Equal(0f, moved.X, 3);
        Assert.Equal(0f, moved.Y, 3);
        Assert.Equal(-6f, moved.Z, 2);
    }

    [Fact]
    public void Walking_while_looking_straight_down_moves_nowhere()
    {
        using var w = new Walker(triggered: true, lookDown: false);
        // Straight down leaves no horizontal direction to follow. A NaN from normalising a zero
        // vector would also fail the distance check, since comparisons with NaN are false.
        w.Look(90);
        w.Frame(press: true);
        Vector3 start = w.Body.Transform.Position;
        w.Frame();
        w.Frame();
        Assert.True(w.Walk.isWalking);
        Assert.True(Vector3.Distance(start, w.Body.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_frozen_height_is_pinned_even_standing_still()
    {
        using var w = new Walker(triggered: true, lookDown: false);
        w.Walk.freezeYPosition = true;
        // The body starts at height 2, so 1.25 can come only from the offset.
        w.Walk.yOffset = 1.25f;
        w.Frame();
        Assert.False(w.Walk.isWalking);
        Assert.Equal(1.25f, w.Body.Transform.Position.Y);
    }

    [Theory]
    [InlineData(330f, true)]
    [InlineData(340f, true)]
    [InlineData(345f, false)]
    [InlineData(30f, false)]
    public void Looking_up_by_twenty_degrees_or_more_jumps_once_and_stops_walking(float pitch, bool jumps)
    {
        // The limit is inclusive: 340 is exactly 20 degrees up and jumps, while 345 is only 15 up
        // and keeps walking.
        using var w = new Walker(triggered: true, lookDown: false, jump: true);
        w.Look(0);
        w.Frame(press: true);
        Assert.True(w.Walk.isWalking);
        w.Look(pitch);
        w.Frame();
        Assert.Equal(jumps, w.Rb.Velocity.Y > 0f);
        Assert.Equal(!jumps, w.Walk.isWalking);
        // Nothing here slows the body, so a second jump that added to the speed would show in the
        // next two frames.
        float up = w.Rb.Velocity.Y;
        w.Frame();
        w.Frame();
        Assert.Equal(up, w.Rb.Velocity.Y);
    }
}
