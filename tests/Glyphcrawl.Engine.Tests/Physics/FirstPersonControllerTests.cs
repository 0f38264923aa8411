/*
 * Plays a first-person player through simulated input and checks how it walks, looks, jumps, takes
 * pushes and meets walls. Player builds a rigid-body player with a camera child and lets it
 * settle, so tests start from a standing, grounded state. Input goes in through t.Input: Held
 * stays in force over frames until changed, while At affects one frame and must be set before the
 * step that runs it. Results are read from the transform, the body's velocity and the controller's
 * own state. The last tests drive a CharacterController instead, once in a substitute physics
 * world.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Physics;

public class FirstPersonControllerTests
{
    /// <summary>A player as the game builds it: rigid body with rotation locks, capsule, controller, camera child.</summary>
    private static FirstPersonController Player(TestHost t, Action<Scene>? extra = null)
    {
        t.Load(s =>
        {
            // The wide floor leaves room for the long walks in these tests.
            PhysicsFixture.Floor(s, 200f);
            extra?.Invoke(s);
            SceneObject p = s.Create("Player", "Player");
            // The capsule is centred on the object's origin here, so standing on the floor means y
            // = 0.9. That is why the height checks use 0.85 to 0.95.
            p.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            // Without the rotation locks contacts could tip the capsule over; turning is left to
            // the controller.
            p.AddComponent(new Rigidbody { Locks = RotationLock.All });
            p.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
            p.AddComponent(new FirstPersonController());
            SceneObject cam = p.AddChild(new SceneObject("Main Camera", "MainCamera"));
            cam.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
            cam.AddComponent(new Camera());
        });
        t.StepSeconds(0.5f); // settle on the floor
        return t.Scene.Find("Player")!.GetComponent<FirstPersonController>()!;
    }

    /// <summary>
    /// Leaves out the vertical part, so falling or jumping does not count as walking speed.
    /// </summary>
    private static float HorizontalSpeed(FirstPersonController fpc)
    {
        Vector3 v = fpc.GetComponent<Rigidbody>()!.Velocity;
        return new Vector2(v.X, v.Z).Length();
    }

    /// <summary>
    /// The last two values give the expected direction: forward is +Z and right is +X while the
    /// player has not turned.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    public void Walks_with_the_keys_at_the_running_speed(Key key, float dx, float dz)
    {
        using var t = PhysicsFixture.Host();
        FirstPersonController fpc = Player(t);
        Vector3 start = fpc.Transform.Position;
        t.Input.Held.KeysHeld.Add(key);
        t.StepSeconds(1f);
        Vector3 moved = fpc.Transform.Position - start;
        // Expects 5 units after one second; the 0.3 margin leaves room for getting up to speed.
        // The axis not walked along must stay near 0.
        Assert.InRange(moved.X, dx * 5f - 0.3f, dx * 5f + 0.3f);
        Assert.InRange(moved.Z, dz * 5f - 0.3f, dz * 5f + 0.3f);
        Assert.InRange(fpc.Transform.Position.Y, 0.85f, 0.95f);
    }

    [Fact]
    public void Stick_and_on_screen_joystick_walk_and_the_game_sets_the_running_speed()
    {
        using var t = PhysicsFixture.Host();
        FirstPersonController fpc = Player(t);
        // The expected speed is 5 + 1 = 6, which shows that the controller reads RunSpeed while
        // running and not just at its start.
        fpc.RunSpeed += 1f; // a speed potion
        t.Input.Held.AxisOverrides["Vertical"] = 1f;
        t.StepSeconds(1f);
        Assert.InRange(HorizontalSpeed(fpc), 5.8f, 6.05f);
        // The forward axis must be released first, or it would add to the stick and spoil the
        // sideways check.
        t.Input.Held.AxisOverrides.Clear();
        t.Input.Held.LeftStick = new Vector2(0.5f, 0f);
        t.StepSeconds(0.5f);
        Vector3 v = fpc.GetComponent<Rigidbody>()!.Velocity;
        // Half deflection gives half speed, 0.5 * 6 = 3, and the earlier forward motion must have
        // died away.
        Assert.InRange(v.X, 2.8f, 3.05f);
        Assert.InRange(MathF.Abs(v.Z), 0f, 0.05f);
    }

    [Fact]
    public void Looks_with_the_sensitivities_and_walks_where_it_looks()
    {
        using var t = PhysicsFixture.Host();
        FirstPersonController fpc = Player(t);
        Assert.Equal(7f, fpc.LookSensitivityX);
        Assert.Equal(7f, fpc.LookSensitivityY);
        fpc.LookSensitivityX = 9f;
        // Turn is axis value times sensitivity: 10 * 9 = 90 degrees. The vertical sensitivity is
        // left at 7, so a mix-up of the two would show in one of the angles.
        t.Input.At(t.Host.Clock.FrameCount, r => r.AxisOverrides["Mouse X"] = 10f); // 90 degrees to the right
        t.Input.At(t.Host.Clock.FrameCount, r => r.AxisOverrides["Mouse Y"] = 20f / 7f); // 20 degrees up
        t.Step(1);
        Assert.Equal(90f, fpc.Transform.EulerAngles.Y, 1);
        SceneObject cam = t.Scene.Find("Player/Main Camera")!;
        // Looking up is a negative pitch, and the angle is read back as 360 - 20 = 340. Pitch goes
        // to the camera child while yaw turns the player itself.
        Assert.Equal(340f, cam.Transform.LocalEulerAngles.X, 1);

        Vector3 start = fpc.Transform.Position;
        t.Input.Held.KeysHeld.Add(Key.W);
        t.StepSeconds(0.5f);
        // Facing right, forward is now +X: half a second at 5 units per second gives about 2.5,
        // with next to no drift in Z.
        Assert.True(fpc.Transform.Position.X - start.X > 2f);
        Assert.InRange(fpc.Transform.Position.Z - start.Z, -0.05f, 0.05f);
    }

    [Fact]
    public void Turning_the_player_from_code_is_kept()
    {
        using var t = PhysicsFixture.Host();
        FirstPersonController fpc = Player(t);
        // Sets the transform behind the controller's back. The controller must take its yaw from
        // there, as writing back a stored yaw would undo the turn.
        fpc.Transform.EulerAngles = new Vector3(0, 180, 0); // a respawn facing back
        t.Step(2);
        Assert.Equal(180f, fpc.Yaw, 2);
        Vector3 start = fpc.Transform.Position;
        t.Input.Held.KeysHeld.Add(Key.W);
        t.StepSeconds(0.5f);
        // Turned by 180 degrees, forward is -Z, so about -2.5 is expected.
        Assert.True(fpc.Transform.Position.Z - start.Z < -2f);
    }

    [Fact]
    public void Pitch_stops_short_of_straight_up_and_down()
    {
        using var t = PhysicsFixture.Host();
        FirstPersonController fpc = Player(t);
        // Without a limit this would be 1000 * 7 = 7000 degrees. Stopping at 89 keeps the view
        // direction from becoming vertical, where it has no horizontal heading.
        t.Input.At(t.Host.Clock.FrameCount, r => r.AxisOverrides["Mouse Y"] = 1000f);
        t.Step(1);
        Assert.Equal(-89f, fpc.Pitch, 3);
        // A positive pointer Y means downwards, so this pushes against the other limit, now from
        // raw pointer movement rather than the axis.
        t.Input.At(t.Host.Clock.FrameCount, r => r.PointerDelta = new Vector2(0, 1e5f)); // mouse dragged far down
        t.Step(1);
        Assert.Equal(89f, fpc.Pitch, 3);
        Assert.Equal(89f, t.Scene.Find("Player/Main Camera")!.Transform.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void Knock_back_pushes_the_player_away_then_fades_and_walking_goes_on()
    {
        using var t = PhysicsFixture.Host();
        FirstPersonController fpc = Player(t);
        Rigidbody body = fpc.GetComponent<Rigidbody>()!;
        Vector3 start = fpc.Transform.Position;

        // The three parts differ on purpose: a small push aside, and equal ones up and back. The
        // checks below can then tell whether the controller has dropped one of them.
        body.AddForce(new Vector3(1, 5, 5), ForceMode.Impulse); // the contact rules' push
        t.StepSeconds(0.3f);
        Vector3 pushed = fpc.Transform.Position - start;
        Assert.True(pushed.Z > 0.8f, $"pushed back: {pushed}");
        Assert.True(pushed.X > 0.15f, $"and aside: {pushed}");
        Assert.True(pushed.Y > 0.3f, $"and up: {pushed}");

        t.StepSeconds(3f);
        // No key is held, so speed left over here would mean that the push never wears off.
        Assert.True(HorizontalSpeed(fpc) < 0.05f, "the push has faded");
        Assert.True(fpc.IsGrounded);
        Vector3 rest = fpc.Transform.Position;
        // Bounds the whole slide from below and above: the push must carry the player a fair way,
        // yet not go on without end.
        Assert.InRange((rest - start).Z, 1.5f, 4f);

        t.Input.Held.KeysHeld.Add(Key.S);
        t.StepSeconds(1f);
        // One second of walking back at the normal 5 units per second shows that nothing of the
        // push is left to slow or help it.
        Assert.InRange((fpc.Transform.Position - rest).Z, -5.3f, -4.7f);
    }

    [Fact]
    public void Knock_back_while_walking_is_not_wiped_out()
    {
        using var t = PhysicsFixture.Host();
        FirstPersonController fpc = Player(t);
        t.Input.Held.KeysHeld.Add(Key.W);
        t.StepSeconds(0.5f);
        Vector3 before = fpc.Transform.Position;
        // The push is against the walking direction. A controller that simply set its walking
        // velocity each step would erase it, and the player would keep going forward.
        fpc.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 2, -12), ForceMode.Impulse);
        t.StepSeconds(0.25f);
        // Walking forward at 5 m/s, yet the push carries the player backwards for a moment.
        Assert.True(fpc.Transform.Position.Z < before.Z, $"{fpc.Transform.Position.Z} < {before.Z}");
        t.StepSeconds(2.5f);
        // With W still held, the velocity must return to the full 5 forward once the push has
        // faded.
        Assert.InRange(fpc.GetComponent<Rigidbody>()!.Velocity.Z, 4.8f, 5.05f);
    }

    [Fact]
    public void A_walking_player_keeps_one_contact_with_the_floor()
    {
        using var t = PhysicsFixture.Host();
        FirstPersonController fpc = Player(t);
        var seen = new List<string>();
        // Added after the player has settled, so the landing is not recorded. Whatever appears in
        // the list later would be contact lost and found again while walking.
        fpc.SceneObject.AddComponent(new Probe { Seen = seen });
        t.Input.Held.KeysHeld.Add(Key.W);
        for (int i = 0; i < 60; i++)
        {
            t.Step(1);
            Assert.True(fpc.IsGrounded, $"grounded at frame {i}");
        }
        Assert.Empty(seen);
    }

    [Fact]
    public void Jumps_from_the_ground_only()
    {
        using var t = PhysicsFixture.Host();
        FirstPersonController fpc = Player(t);
        long f = t.Host.Clock.FrameCount;
        // The key is down for this one frame, so the jump must be caught from a single press.
        t.Input.At(f, r => r.KeysHeld.Add(Key.Space));
        float top = 0f;
        for (int i = 0; i < 30; i++)
        {
            t.Step(1);
            // Keeps the highest point seen, since the peak need not fall on the last of the 30
            // steps.
            top = MathF.Max(top, fpc.Transform.Position.Y);
        }
        // 5 m/s upwards rises about 1.27 m.
        Assert.InRange(top - 0.9f, 1.0f, 1.4f);
        // A second press in the air does nothing.
        t.Input.At(t.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Space));
        t.Step(1);
        // The player is near the top of the jump, where its vertical speed is close to 0. A second
        // jump would have set it to about 5.
        Assert.True(fpc.GetComponent<Rigidbody>()!.Velocity.Y < 4f);
        t.StepSeconds(2f);
        Assert.InRange(fpc.Transform.Position.Y, 0.85f, 0.95f);
        Assert.True(fpc.IsGrounded);
    }

    [Fact]
    public void Walking_into_a_wall_stops_the_player_there()
    {
        using var t = PhysicsFixture.Host();
        FirstPersonController fpc = Player(t, s =>
        {
            SceneObject wall = s.Create("Wall");
            wall.Transform.LocalPosition = new Vector3(0, 1.5f, 3f);
            // The near face is at 3 - 0.25 = 2.75, so the capsule's centre should stop at 2.35.
            // The wall reaches 20 units to either side, too far to walk round in 2 s.
            wall.AddComponent(new BoxCollider { Size = new Vector3(40, 3, 0.5f) });
        });
        t.Input.Held.KeysHeld.Add(Key.W);
        t.Input.Held.KeysHeld.Add(Key.D);
        t.StepSeconds(2f);
        Vector3 p = fpc.Transform.Position;
        Assert.InRange(p.Z, 2.75f - 0.4f - 0.05f, 2.75f - 0.4f + 0.02f);
        Assert.True(p.X > 3f, "slides along the wall");
    }

    [Fact]
    public void Without_a_rigid_body_it_walks_a_character_controller()
    {
        using var t = PhysicsFixture.Host();
        t.Load(s =>
        {
            PhysicsFixture.Floor(s);
            SceneObject p = s.Create("Walker");
            p.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
            // This walker has its origin at the feet, because the capsule centre is raised by 0.9.
            // Its height is therefore checked near 0 and not near 0.9.
            p.AddComponent(new CharacterController { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            p.AddComponent(new FirstPersonController { RunSpeed = 3f });
        });
        t.Input.Held.KeysHeld.Add(Key.W);
        t.StepSeconds(1f);
        Vector3 pos = t.Scene.Find("Walker")!.Transform.Position;
        // One second at the lowered speed of 3 gives about 3 units.
        Assert.InRange(pos.Z, 2.8f, 3.1f);
        Assert.InRange(pos.Y, 0f, 0.05f);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(60f)]
    public void In_a_physics_world_of_another_kind_walls_stop_the_player_and_the_floor_holds_him(float runSpeed)
    {
        // A floor at height 0 and a wall whose face stands at z = 1.5; the walker starts 1.5 m in front of it.
        var world = new PlaneWorld().Solid(Vector3.UnitY, 0f).Solid(-Vector3.UnitZ, -1.5f);
        // The host is handed a ready-made world through its factory, and the test keeps the
        // reference to read the query count afterwards.
        using var t = new TestHost(new HostOptions { Physics = _ => world });
        t.Load(s =>
        {
            SceneObject p = s.Create("Walker");
            // Starts half a unit above the floor, so the controller must also bring the walker
            // down before it counts as grounded.
            p.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            p.AddComponent(new CharacterController { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            p.AddComponent(new FirstPersonController { RunSpeed = runSpeed });
        });
        t.Input.Held.KeysHeld.Add(Key.W);
        t.StepSeconds(2f);
        SceneObject walker = t.Scene.Find("Walker")!;
        Vector3 pos = walker.Transform.Position;
        // At speed 60 the walker would cover 120 units in 2 s, so the stop at 1.5 - 0.4 = 1.1 must
        // hold for long strides as well as short ones.
        Assert.InRange(pos.Z, 1.5f - 0.4f - 0.05f, 1.5f - 0.4f + 0.001f);
        Assert.InRange(pos.Y, 0f, 0.05f);
        Assert.True(walker.GetComponent<CharacterController>()!.IsGrounded);
        // Shows that the substitute world was really asked, so the stops above come from its
        // planes.
        Assert.True(world.Queries > 0);
    }
}
