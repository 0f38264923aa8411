/*
 * Checks which begin and end calls objects receive when colliders touch, overlap or part, and what
 * happens if the scene changes during such a call. Probe components write the calls they get as
 * text into a list, usually one shared by several objects, so comparing the list checks both the
 * calls and their order. Scenes are built in the load callback, then stepped long enough for the
 * fall or crossing in question. Resting heights and fall depths show whether a collider really
 * held something up.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Trigger_reports_enter_and_leave_and_pushes_nothing()
    {
        using var t = PhysicsFixture.Host();
        var seen = new List<string>();
        t.Load(s =>
        {
            SceneObject zone = s.Create("Zone");
            zone.Transform.LocalPosition = new Vector3(0, 0, 0);
            zone.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
            zone.AddComponent(new Probe { Seen = seen });
            SceneObject ball = s.Create("Ball");
            ball.Transform.LocalPosition = new Vector3(-3, 0, 0);
            ball.AddComponent(new SphereCollider { Radius = 0.25f });
            // With no gravity and a steady 2 units per second, the ball is at x = 0 after 1.5 s
            // and at x = 4 after 3.5 s, clear of the zone's far face at 1.
            ball.AddComponent(new Rigidbody { UseGravity = false, Velocity = new Vector3(2, 0, 0) });
            ball.AddComponent(new Probe { Seen = seen });
        });
        Rigidbody ball = t.Scene.Find("Ball")!.GetComponent<Rigidbody>()!;
        t.StepSeconds(1.5f); // front edge reaches the zone at 0.875 s
        Assert.Equal(new[] { "Zone: trigger begin Ball", "Ball: trigger begin Zone" }, seen);
        t.StepSeconds(2f); // leaves it at 2.125 s
        // The list is never cleared, so this also shows that no begin was repeated while the ball
        // was inside.
        Assert.Equal(new[] { "Zone: trigger begin Ball", "Ball: trigger begin Zone", "Zone: trigger end Ball", "Ball: trigger end Zone" }, seen);
        // An unchanged velocity shows that the overlap applied no force to the ball.
        Assert.Equal(2f, ball.Velocity.X, 4);
        Assert.Equal(0f, ball.Velocity.Y, 4);
    }

    /// <summary>
    /// Covers pairs in which no body is moved by forces: a moving trigger against a solid collider
    /// without a body, a moving solid against such a trigger, and a moving trigger against a second
    /// kinematic body. Physics engines often leave such pairs out of contact handling, so they need
    /// checking on their own.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Kinematic_body_reports_triggers_among_still_colliders(bool movingIsTrigger, bool otherKinematic)
    {
        using var t = PhysicsFixture.Host();
        var seen = new List<string>();
        t.Load(s =>
        {
            SceneObject zone = s.Create("Zone");
            // Exactly one of the two colliders is a trigger in each case, whichever way round.
            zone.AddComponent(new BoxCollider { IsTrigger = !movingIsTrigger });
            if (otherKinematic)
            {
                zone.AddComponent(new Rigidbody { IsKinematic = true });
            }
            SceneObject k = s.Create("Platform");
            k.Transform.LocalPosition = new Vector3(-3, 0, 0);
            k.AddComponent(new BoxCollider { IsTrigger = movingIsTrigger });
            k.AddComponent(new Rigidbody { IsKinematic = true });
            k.AddComponent(new Probe { Seen = seen });
        });
        SceneObject platform = t.Scene.Find("Platform")!;
        for (int i = 0; i < 120; i++)
        {
            // 120 moves of 0.05 take the platform from x = -3 to 3, right through the zone at the
            // origin. It is moved by its transform and is given no velocity.
            platform.Transform.Position += new Vector3(0.05f, 0, 0);
            t.Step(1);
        }
        Assert.Equal(new[] { "Platform: trigger begin Zone", "Platform: trigger end Zone" }, seen);
    }

    [Fact]
    public void A_box_falls_through_a_trigger_floor()
    {
        using var t = PhysicsFixture.Host();
        t.Load(s =>
        {
            PhysicsFixture.Floor(s).GetComponent<BoxCollider>()!.IsTrigger = true;
            PhysicsFixture.Box(s, "Crate", new Vector3(0, 1, 0));
        });
        t.StepSeconds(1f);
        // Free fall for 1 s covers nearly 5 units, so the crate should be near y = -4; resting on
        // the floor it would be at 0.5.
        Assert.True(t.Scene.Find("Crate")!.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Contact_reaches_the_body_object_of_a_child_collider_and_the_child()
    {
        using var t = PhysicsFixture.Host();
        var seen = new List<string>();
        t.Load(s =>
        {
            PhysicsFixture.Floor(s);
            SceneObject enemy = s.Create("Enemy");
            enemy.Transform.LocalPosition = new Vector3(0, 2, 0);
            // The body is on the parent and the collider on the child. Both objects carry a probe,
            // and the child, which owns the collider, is expected to hear first.
            enemy.AddComponent(new Rigidbody());
            enemy.AddComponent(new Probe { Seen = seen });
            SceneObject feet = enemy.AddChild(new SceneObject("Feet"));
            feet.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            feet.AddComponent(new BoxCollider { Size = new Vector3(1, 0.2f, 1) });
            feet.AddComponent(new Probe { Seen = seen });
        });
        t.StepSeconds(2f);
        Assert.Equal(new[] { "Feet: contact begin Floor", "Enemy: contact begin Floor" }, seen);
        // The compound body rests on its child's box: the body's origin 0.6 m above the floor.
        Assert.InRange(t.Scene.Find("Enemy")!.Transform.Position.Y, 0.55f, 0.65f);
    }

    [Fact]
    public void Contact_ends_when_the_objects_part()
    {
        using var t = PhysicsFixture.Host();
        var seen = new List<string>();
        t.Load(s =>
        {
            PhysicsFixture.Floor(s).AddComponent(new Probe { Seen = seen });
            PhysicsFixture.Box(s, "Crate", new Vector3(0, 0.5f, 0));
        });
        t.StepSeconds(0.5f);
        // At 8 units per second upwards the crate is still in the air half a second later, so no
        // second begin can slip into the list.
        t.Scene.Find("Crate")!.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        t.StepSeconds(0.5f);
        Assert.Equal(new[] { "Floor: contact begin Crate", "Floor: contact end Crate" }, seen);
    }

    [Fact]
    public void Destroying_the_other_object_inside_a_contact_call_keeps_the_world_consistent()
    {
        using var t = PhysicsFixture.Host();
        var seen = new List<string>();
        t.Load(s =>
        {
            // The floor eats whatever lands on it; the coin must not hear of the touch after that.
            PhysicsFixture.Floor(s).AddComponent(new Probe
            {
                Seen = seen,
                OnMoment = (p, what) =>
                {
                    // The text passed here leaves out the receiver's name, unlike the entries in
                    // the list, which start with it.
                    if (what == "contact begin Coin")
                    {
                        p.Host!.Scene!.Find("Coin")?.Destroy();
                    }
                },
            });
            // The small coin's underside starts at 0.85 and the crate's at 0.5, so the crate lands
            // first. That fixes the order expected below.
            PhysicsFixture.Box(s, "Coin", new Vector3(0, 1, 0), new Vector3(0.3f, 0.3f, 0.3f)).AddComponent(new Probe { Seen = seen });
            PhysicsFixture.Box(s, "Crate", new Vector3(3, 1, 0)).AddComponent(new Probe { Seen = seen });
        });
        t.StepSeconds(2f);
        Assert.Null(t.Scene.Find("Coin"));
        // End entries are filtered out here and checked separately, so their place in the list
        // does not matter.
        Assert.Equal(new[] { "Floor: contact begin Crate", "Crate: contact begin Floor", "Floor: contact begin Coin" },
            seen.Where(x => !x.Contains("end", StringComparison.Ordinal)).ToArray());
        Assert.DoesNotContain(seen, x => x.StartsWith("Coin:", StringComparison.Ordinal));
        // The floor hears once that the coin is gone, and the crate still rests.
        Assert.Single(seen, "Floor: contact end Coin");
        Assert.InRange(t.Scene.Find("Crate")!.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Deactivating_an_object_inside_a_trigger_call_stops_its_calls()
    {
        using var t = PhysicsFixture.Host();
        var seen = new List<string>();
        t.Load(s =>
        {
            SceneObject zone = s.Create("Zone");
            zone.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 4), IsTrigger = true });
            // Runs on the end call as well as on the begin call; the null check lets it do nothing
            // if Find returns no ball.
            zone.AddComponent(new Probe { Seen = seen, OnMoment = (p, what) => p.SceneObject.Scene!.Find("Ball")?.SetActive(false) });
            SceneObject ball = s.Create("Ball");
            // Ball and zone are both at the origin, so they overlap from the start and no movement
            // is needed to set off the trigger.
            ball.AddComponent(new SphereCollider());
            ball.AddComponent(new Rigidbody { UseGravity = false });
            ball.AddComponent(new Probe { Seen = seen });
        });
        t.StepSeconds(1f);
        // The ball's own begin call would come after the zone's. It was switched off by then, so
        // it hears nothing, while the zone still gets its matching end.
        Assert.Equal(new[] { "Zone: trigger begin Ball", "Zone: trigger end Ball" }, seen);
        // Searches the root objects by name, so the check does not depend on how Find treats
        // inactive objects.
        Assert.False(t.Scene.Roots.Single(o => o.Name == "Ball").ActiveSelf);
    }

    [Fact]
    public void Switched_off_collider_and_body_without_collision_detection_take_no_part()
    {
        using var t = PhysicsFixture.Host();
        t.Load(s =>
        {
            PhysicsFixture.Floor(s);
            PhysicsFixture.Box(s, "Ghost", new Vector3(0, 2, 0)).GetComponent<Rigidbody>()!.DetectCollisions = false;
            PhysicsFixture.Box(s, "Off", new Vector3(3, 2, 0)).GetComponent<BoxCollider>()!.Enabled = false;
            PhysicsFixture.Box(s, "Solid", new Vector3(6, 2, 0));
        });
        // In 1.5 s a free box drops about 11 units, while the solid one needs roughly 0.55 s to
        // land and has time to settle.
        t.StepSeconds(1.5f);
        Assert.True(t.Scene.Find("Ghost")!.Transform.Position.Y < -2f);
        Assert.True(t.Scene.Find("Off")!.Transform.Position.Y < -2f);
        Assert.InRange(t.Scene.Find("Solid")!.Transform.Position.Y, 0.45f, 0.55f);

        // Switching the solid box's collider off lets it drop as well.
        t.Scene.Find("Solid")!.GetComponent<BoxCollider>()!.Enabled = false;
        t.StepSeconds(1f);
        Assert.True(t.Scene.Find("Solid")!.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Moving_a_static_collider_moves_its_body()
    {
        using var t = PhysicsFixture.Host();
        t.Load(s =>
        {
            PhysicsFixture.Floor(s);
            PhysicsFixture.Box(s, "Crate", new Vector3(0, 2, 0));
        });
        SceneObject floor = t.Scene.Find("Floor")!;
        t.StepSeconds(1f);
        // Keeps the floor's height and shifts it 100 units aside. The crate has come to rest on it
        // by then and must notice that its support has gone.
        floor.Transform.Position = new Vector3(100, -0.5f, 0);
        t.StepSeconds(1f);
        Assert.True(t.Scene.Find("Crate")!.Transform.Position.Y < -1f);
    }
}
