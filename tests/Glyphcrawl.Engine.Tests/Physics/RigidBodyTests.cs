/*
 * Checks how dynamic, kinematic and static bodies move in the Jitter world: landing, force modes,
 * gravity, teleports, rotation locks, paused time and repeatability. Each test builds its scene
 * inside Load, looks objects up by name, steps the host and compares transforms, velocities or
 * probe logs with values worked out by hand. Settings made on a body or transform between steps
 * must take effect in the steps that follow.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dropped_box_lands_rests_and_reports_one_contact_begin(bool floorFirst)
    {
        using var t = PhysicsFixture.Host();
        var seen = new List<string>();
        // Set inside the Load callback, so it can be read only once Load has run.
        Probe? crateProbe = null;
        t.Load(s =>
        {
            if (floorFirst)
            {
                PhysicsFixture.Floor(s).AddComponent(new Probe { Seen = seen });
            }
            crateProbe = PhysicsFixture.Box(s, "Crate", new Vector3(0, 3, 0)).AddComponent(new Probe { Seen = seen });
            if (!floorFirst)
            {
                PhysicsFixture.Floor(s).AddComponent(new Probe { Seen = seen });
            }
        });
        SceneObject crate = t.Scene.Find("Crate")!;
        // A fall of 2.5 m takes about 0.7 s, which leaves over two seconds for the crate to come
        // to rest.
        t.StepSeconds(3f);
        Vector3 p = crate.Transform.Position;
        // A unit box on a floor at height 0 rests with its centre at 0.5.
        Assert.InRange(p.Y, 0.45f, 0.55f);
        Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0f, 0.01f);
        Assert.InRange(crate.GetComponent<Rigidbody>()!.Velocity.Length(), 0f, 0.05f);
        // Both sides hear of it once, in the order the colliders joined the world.
        string[] expected = floorFirst
            ? new[] { "Floor: contact begin Crate", "Crate: contact begin Floor" }
            : new[] { "Crate: contact begin Floor", "Floor: contact begin Crate" };
        // Comparing the whole list also rules out a contact end or a second begin while the crate
        // settles.
        Assert.Equal(expected, seen);

        Contact c = Assert.Single(crateProbe!.Contacts);
        Assert.True(c.Normal.Y > 0.9f, $"normal {c.Normal} should push the crate up");
        // It fell 2.5 m: about 7 m/s downwards relative to the floor at impact.
        Assert.InRange(c.RelativeVelocity.Y, -7.6f, -6.4f);
        Assert.InRange(c.Point.Y, -0.1f, 0.1f);
        Assert.True(crate.GetComponent<Rigidbody>()!.IsTouchingGround);
    }

    /// <summary>
    /// Impulse is divided by mass, 4 / 2 = 2 m/s, while VelocityChange ignores mass and stays 4.
    /// Force gives 50 × 0.02 / 2 = 0.5 and Acceleration 50 × 0.02 = 1. The force is added once but
    /// three frames follow, so it must act for a single physics step and then be dropped.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 4f, 2f)]
    [InlineData(ForceMode.VelocityChange, 2f, 4f, 4f)]
    [InlineData(ForceMode.Force, 2f, 50f, 0.5f)] // 50 N for one 0.02 s step on 2 kg
    [InlineData(ForceMode.Acceleration, 2f, 50f, 1f)] // 50 m/s² for one step
    public void Force_modes_change_the_velocity_as_documented(ForceMode mode, float mass, float amount, float expectedSpeed)
    {
        using var t = PhysicsFixture.Host();
        t.Load(s =>
        {
            SceneObject o = PhysicsFixture.Box(s, "Puck", new Vector3(0, 5, 0), mass: mass);
            o.GetComponent<Rigidbody>()!.UseGravity = false;
        });
        Rigidbody rb = t.Scene.Find("Puck")!.GetComponent<Rigidbody>()!;
        // Lets the puck join the simulation before it is pushed.
        t.Step(2);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        t.Step(3);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void Relative_force_follows_the_objects_own_axes()
    {
        using var t = PhysicsFixture.Host();
        t.Load(s =>
        {
            SceneObject o = PhysicsFixture.Box(s, "Chest", new Vector3(0, 5, 0), mass: 2f);
            o.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // forward is world +X
            Rigidbody rb = o.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Locks = RotationLock.All;
        });
        Rigidbody rb = t.Scene.Find("Chest")!.GetComponent<Rigidbody>()!;
        // Added before the first step, so the push must be kept until the simulation runs. Turned
        // by 90 degrees, local +Z becomes world +X, and 10 / 2 kg gives 5 m/s.
        rb.AddRelativeForce(new Vector3(0, 0, 10), ForceMode.Impulse);
        t.Step(1);
        Assert.Equal(5f, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Gravity_switch_and_kinematic_bodies()
    {
        using var t = PhysicsFixture.Host();
        t.Load(s =>
        {
            PhysicsFixture.Box(s, "Floating", new Vector3(0, 5, 0)).GetComponent<Rigidbody>()!.UseGravity = false;
            PhysicsFixture.Box(s, "Falling", new Vector3(3, 5, 0));
            PhysicsFixture.Box(s, "Lift", new Vector3(6, 5, 0)).GetComponent<Rigidbody>()!.IsKinematic = true;
        });
        t.StepSeconds(1f);
        Assert.Equal(5f, t.Scene.Find("Floating")!.Transform.Position.Y, 3);
        Assert.InRange(t.Scene.Find("Falling")!.Transform.Position.Y, 0f, 0.5f * 9.81f * 1.2f - 0.1f);
        SceneObject lift = t.Scene.Find("Lift")!;
        Assert.Equal(5f, lift.Transform.Position.Y, 3);

        // A kinematic body goes where its transform is moved and pushes a dynamic body in its way.
        Rigidbody falling = t.Scene.Find("Falling")!.GetComponent<Rigidbody>()!;
        // After a second of falling the box moves at almost 10 m/s. Gravity and velocity are
        // cleared so that only the lift can move it from here on.
        falling.UseGravity = false;
        falling.Velocity = Vector3.Zero;
        t.Scene.Find("Falling")!.Transform.Position = new Vector3(6, 3.5f, 0);
        // The lift sinks 30 × 0.05 = 1.5 m, from 5 to 3.5, so its underside ends at 3. The box
        // starts with its top at 4 and must end with its centre near 2.5 or lower.
        for (int i = 0; i < 30; i++)
        {
            lift.Transform.Position -= new Vector3(0, 0.05f, 0);
            t.Step(1);
        }
        // The lift must arrive exactly where it was moved; pushing the box may not hold it back.
        Assert.InRange(lift.Transform.Position.Y, 3.49f, 3.51f);
        Assert.True(t.Scene.Find("Falling")!.Transform.Position.Y < 2.6f, "the lift pushes the box down");
    }

    [Fact]
    public void Game_code_can_teleport_a_dynamic_body()
    {
        using var t = PhysicsFixture.Host();
        t.Load(s =>
        {
            PhysicsFixture.Floor(s);
            PhysicsFixture.Box(s, "Crate", new Vector3(0, 0.5f, 0));
        });
        SceneObject crate = t.Scene.Find("Crate")!;
        t.Step(10);
        // Only the transform is written, with no call on the body. The simulation must adopt the
        // new place instead of putting the crate back, and the 40 m floor still lies beneath it
        // there.
        crate.Transform.Position = new Vector3(5, 0.5f, 5);
        t.Step(10);
        Assert.Equal(5f, crate.Transform.Position.X, 2);
        Assert.Equal(5f, crate.Transform.Position.Z, 2);
    }

    [Fact]
    public void Rotation_locks_keep_a_pushed_body_upright()
    {
        using var t = PhysicsFixture.Host();
        t.Load(s =>
        {
            SceneObject o = PhysicsFixture.Box(s, "Locked", new Vector3(0, 5, 0));
            Rigidbody rb = o.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Locks = RotationLock.All;
            // The lock has to win over a spin that is set explicitly.
            rb.AngularVelocity = new Vector3(3, 3, 3);
            // The unlocked box is the control: it shows that a spin set this way does turn a body.
            SceneObject free = PhysicsFixture.Box(s, "Free", new Vector3(3, 5, 0));
            free.GetComponent<Rigidbody>()!.UseGravity = false;
            free.GetComponent<Rigidbody>()!.AngularVelocity = new Vector3(0, 3, 0);
        });
        t.StepSeconds(0.5f);
        // The dot product of two unit quaternions is the cosine of half the angle between them,
        // and the absolute value is taken because q and -q are the same rotation. So 1 means not
        // turned. The free box at 3 rad/s for 0.5 s turns about 1.5 rad, which gives roughly 0.73.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(t.Scene.Find("Locked")!.Transform.Rotation, Quaternion.Identity)), 4);
        Assert.True(MathF.Abs(Quaternion.Dot(t.Scene.Find("Free")!.Transform.Rotation, Quaternion.Identity)) < 0.99f);
    }

    [Fact]
    public void No_step_and_no_contact_at_time_scale_zero()
    {
        using var t = PhysicsFixture.Host();
        var seen = new List<string>();
        t.Load(s =>
        {
            PhysicsFixture.Floor(s);
            // The crate starts 0.1 m above the floor. It would land in about 0.15 s if time ran,
            // so an empty log after a full second shows that nothing was simulated.
            PhysicsFixture.Box(s, "Crate", new Vector3(0, 0.6f, 0)).AddComponent(new Probe { Seen = seen });
        });
        t.Host.Clock.TimeScale = 0f;
        t.StepSeconds(1f);
        Assert.Equal(0.6f, t.Scene.Find("Crate")!.Transform.Position.Y, 5);
        Assert.Empty(seen);
        t.Host.Clock.TimeScale = 1f;
        t.StepSeconds(0.5f);
        Assert.Equal(new[] { "Crate: contact begin Floor" }, seen);
    }

    [Fact]
    public void Same_scene_twice_gives_identical_positions()
    {
        // Each run has its own host and scene, so only state living outside them could make two
        // runs differ.
        static List<Vector3> Run()
        {
            using var t = PhysicsFixture.Host();
            t.Load(s =>
            {
                PhysicsFixture.Floor(s);
                for (int i = 0; i < 12; i++)
                {
                    // The offsets are smaller than a box, so the tilted boxes fall onto one
                    // another and make many contacts. For example, i = 5 starts at (0.8, 6.5,
                    // 0.3).
                    SceneObject o = PhysicsFixture.Box(s, "B" + i, new Vector3((i % 3) * 0.4f, 1 + i * 1.1f, (i % 2) * 0.3f));
                    o.Transform.LocalEulerAngles = new Vector3(i * 7, i * 13, 0);
                }
            });
            t.Step(240);
            var result = new List<Vector3>();
            foreach (SceneObject o in t.Scene.Roots)
            {
                result.Add(o.Transform.Position);
                result.Add(o.Transform.EulerAngles);
            }
            return result;
        }

        List<Vector3> first = Run();
        List<Vector3> second = Run();
        // Compared without a tolerance: the smallest drift in any position or angle fails the
        // test.
        Assert.Equal(first, second);

        // Unrelated physics in between (other shapes, other bodies) changes nothing either.
        using (var other = PhysicsFixture.Host())
        {
            other.Load(s =>
            {
                for (int i = 0; i < 7; i++)
                {
                    PhysicsFixture.Box(s, "X" + i, new Vector3(i, 0, 0));
                }
            });
            other.Step(3);
        }
        // The other host is disposed by now, so this run shows whether its shapes and bodies left
        // anything behind.
        Assert.Equal(first, Run());
    }
}
