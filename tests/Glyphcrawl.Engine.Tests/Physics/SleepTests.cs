/*
 * Each test first lets a box settle through RestingBox, which fails unless the box is really
 * asleep, and then either leaves it alone or disturbs it. The scene holder carries the host and an
 * optional Build step that adds further objects in the same load. Thresholds are set so that a box
 * that stays asleep, or in the quick cases wakes a step late, fails.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Engine.Tests.Physics;

/// <summary>Bodies at rest sleep, keep their touches while asleep, and wake at once when disturbed.</summary>
public class SleepTests
{
    /// <summary>
    /// The underside is 0.1 m above the floor, so the box has a short drop and a real landing.
    /// </summary>
    private static readonly Vector3 Start = new(0, 0.6f, 0);

    /// <summary>A box dropped onto the floor, left until it sleeps; returns it.</summary>
    private static Rigidbody RestingBox(PhysicsFixtureScene s, List<string>? seen = null)
    {
        s.Host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            SceneObject box = PhysicsFixture.Box(scene, "Box", Start);
            if (seen != null)
            {
                box.AddComponent(new Probe { Seen = seen });
            }
            // Runs after the floor and the box are made, so extra objects join the world behind
            // them.
            s.Build?.Invoke(scene);
        });
        Rigidbody rb = s.Host.Scene.Find("Box")!.GetComponent<Rigidbody>()!;
        s.Host.StepSeconds(3f);
        // The callers depend on this: a waking test would prove nothing with a box that was still
        // awake.
        Assert.True(rb.IsSleeping, "the box should have gone to sleep on the floor");
        return rb;
    }

    private sealed class PhysicsFixtureScene
    {
        public required Glyphcrawl.Testing.TestHost Host;
        public Action<Scene>? Build;
    }

    [Fact]
    public void A_box_at_rest_sleeps_where_it_lies_without_velocity_and_keeps_its_floor()
    {
        using var t = PhysicsFixture.Host();
        var seen = new List<string>();
        Rigidbody box = RestingBox(new PhysicsFixtureScene { Host = t }, seen);
        Vector3 rest = box.Transform.Position;
        Assert.Equal(0.5f, rest.Y, 1);
        t.StepSeconds(5f);
        Assert.True(box.IsSleeping);
        // Exact equality, because a sleeping box must not creep at all in five seconds.
        Assert.Equal(rest, box.Transform.Position);
        Assert.Equal(Vector3.Zero, box.Velocity);
        Assert.True(box.IsTouchingGround);
        // One touch of the floor from the landing on, never ended while it slept.
        Assert.Equal(new[] { "Box: contact begin Floor" }, seen);
    }

    /// <summary>
    /// Each name needs a matching case in the switch below; one without a case throws.
    /// </summary>
    public static TheoryData<string> Disturbances => new()
    {
        "impulse", "velocity", "force", "teleport", "floor switched off", "floor moved down", "gravity reversed", "kinematic pusher", "thrown ball",
    };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void A_sleeping_box_wakes_when_disturbed(string how)
    {
        using var t = PhysicsFixture.Host();
        var scene = new PhysicsFixtureScene
        {
            Host = t,
            Build = s =>
            {
                SceneObject pusher = PhysicsFixture.Box(s, "Pusher", new Vector3(-3, 0.5f, 0));
                // Kinematic, so it hangs in place without a floor contact of its own until the
                // test moves it.
                pusher.GetComponent<Rigidbody>()!.IsKinematic = true;
                SceneObject ball = s.Create("Ball");
                ball.Transform.LocalPosition = new Vector3(0, 0.5f, -6);
                ball.AddComponent(new SphereCollider { Radius = 0.3f });
                // At rest and without gravity, the ball waits at the box's height, well clear of
                // it, until it is thrown.
                ball.AddComponent(new Rigidbody { Mass = 3f, UseGravity = false });
            },
        };
        Rigidbody box = RestingBox(scene);
        Vector3 rest = box.Transform.Position;
        SceneObject floor = t.Scene.Find("Floor")!;
        SceneObject pusher = t.Scene.Find("Pusher")!;
        Rigidbody ball = t.Scene.Find("Ball")!.GetComponent<Rigidbody>()!;
        switch (how)
        {
            case "impulse":
                box.AddForce(new Vector3(0, 5f, 0), ForceMode.Impulse);
                // Three frames hold two physics steps of 0.02 s: awake from the first (0.19 m up), not the second (0.1 m).
                t.Step(3);
                Assert.True(box.Transform.Position.Y > rest.Y + 0.15f, $"rose only to {box.Transform.Position.Y}");
                return;
            case "velocity":
                // Two steps of 0.02 s at 2 m/s give at most 0.08 m. A single step would give only
                // 0.04 m and miss the threshold.
                box.Velocity = new Vector3(2f, 0, 0);
                t.Step(3);
                Assert.True(box.Transform.Position.X > rest.X + 0.06f, $"moved only to {box.Transform.Position.X}");
                return;
            case "force":
                // Over one 0.02 s step, 600 N on 1 kg adds 12 m/s, far more than gravity takes
                // away.
                box.AddForce(new Vector3(0, 600f, 0));
                t.Step(2);
                Assert.True(box.Velocity.Y > 1f, $"velocity {box.Velocity.Y}");
                return;
            case "teleport":
                box.Transform.Position = rest + new Vector3(0, 2f, 0);
                t.StepSeconds(0.3f);
                // In 0.3 s the box falls about 0.44 m from 2 m up. The upper limit catches a box
                // left asleep in the air, the lower one a box put back on the floor.
                Assert.InRange(box.Transform.Position.Y, rest.Y + 0.5f, rest.Y + 1.9f);
                return;
            case "floor switched off":
                // Nothing touches the box itself here; losing its support has to wake it. Free
                // fall covers about 1.2 m in 0.5 s.
                floor.GetComponent<BoxCollider>()!.Enabled = false;
                t.StepSeconds(0.5f);
                Assert.True(box.Transform.Position.Y < rest.Y - 0.5f, $"fell only to {box.Transform.Position.Y}");
                return;
            case "floor moved down":
                // The floor drops further than the box can fall in 0.5 s, so the box is still in
                // the air when checked.
                floor.Transform.Position -= new Vector3(0, 2f, 0);
                t.StepSeconds(0.5f);
                Assert.True(box.Transform.Position.Y < rest.Y - 0.5f, $"fell only to {box.Transform.Position.Y}");
                return;
            case "gravity reversed":
                // Set on the world, not on the body, so the change must reach bodies that are
                // asleep.
                PhysicsFixture.World(t).Gravity = new Vector3(0, 9.81f, 0);
                t.StepSeconds(0.5f);
                Assert.True(box.Transform.Position.Y > rest.Y + 0.5f, $"rose only to {box.Transform.Position.Y}");
                return;
            case "kinematic pusher":
                // The pusher travels 60 × 0.05 = 3 m, from x = -3 to 0. Its front face ends at
                // 0.5, which forces the centre of the box to about 1.
                for (int i = 0; i < 60; i++)
                {
                    pusher.Transform.Position += new Vector3(0.05f, 0, 0);
                    t.Step();
                }
                // The pusher's front goes 3 m, 0.5 m past where the box's near side lay.
                Assert.True(box.Transform.Position.X > rest.X + 0.5f, $"pushed only to {box.Transform.Position.X}");
                return;
            case "thrown ball":
                ball.Velocity = new Vector3(0, 0, 8f);
                // The gap between the surfaces is 6 - 0.3 - 0.5 = 5.2 m, which takes about 0.65 s
                // at 8 m/s and leaves time for the box to slide.
                t.StepSeconds(1.5f);
                Assert.True(box.Transform.Position.Z > rest.Z + 0.2f, $"knocked only to {box.Transform.Position.Z}");
                return;
            default:
                throw new ArgumentException(how);
        }
    }

    [Fact]
    public void A_sleeping_body_stays_in_a_trigger_until_the_trigger_moves_off_it()
    {
        using var t = PhysicsFixture.Host();
        var seen = new List<string>();
        RestingBox(new PhysicsFixtureScene
        {
            Host = t,
            Build = s =>
            {
                SceneObject zone = s.Create("Zone");
                zone.Transform.LocalPosition = new Vector3(0, 1f, 0);
                // The zone reaches from 0 to 2 in height and 1.5 m to each side, so the resting
                // box lies wholly inside it.
                zone.AddComponent(new BoxCollider { Size = new Vector3(3, 2, 3), IsTrigger = true });
                zone.AddComponent(new Probe { Seen = seen });
            },
        });
        // Three more seconds asleep must bring neither an end nor a repeated begin.
        t.StepSeconds(3f);
        Assert.Equal(new[] { "Zone: trigger begin Box" }, seen);
        SceneObject zoneObject = t.Scene.Find("Zone")!;
        // Only the trigger moves. The overlap has to be checked again although the body is asleep,
        // both here and when the zone comes back.
        zoneObject.Transform.Position += new Vector3(10f, 0, 0);
        t.Step(2);
        Assert.Equal(new[] { "Zone: trigger begin Box", "Zone: trigger end Box" }, seen);
        zoneObject.Transform.Position -= new Vector3(10f, 0, 0);
        t.Step(2);
        Assert.Equal(new[] { "Zone: trigger begin Box", "Zone: trigger end Box", "Zone: trigger begin Box" }, seen);
    }
}
