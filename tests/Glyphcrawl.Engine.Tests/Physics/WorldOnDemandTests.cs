using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Engine.Tests.Physics;

/// <summary>
/// The simulation is made when a scene first has something for it, and the level's static pieces
/// sleep from the start: neither may change what bodies do.
/// </summary>
public sealed class WorldOnDemandTests
{
    [Fact]
    public void Gravity_set_before_the_first_body_holds_for_the_bodies_that_come()
    {
        using var t = PhysicsFixture.Host();
        t.Load(_ => { });
        PhysicsFixture.World(t).Gravity = new Vector3(0, 4f, 0);
        t.Step(5);
        SceneObject balloon = PhysicsFixture.Box(t.Scene, "Balloon", new Vector3(0, 1, 0));

        t.StepSeconds(1f);

        Assert.Equal(new Vector3(0, 4f, 0), PhysicsFixture.World(t).Gravity);
        Assert.InRange(balloon.Transform.Position.Y, 2.5f, 3.5f);
    }

    [Fact]
    public void A_body_lands_on_a_floor_that_joined_an_empty_world_later()
    {
        using var t = PhysicsFixture.Host();
        t.Load(_ => { });
        t.Step(10);
        PhysicsFixture.Floor(t.Scene);
        SceneObject crate = PhysicsFixture.Box(t.Scene, "Crate", new Vector3(0, 2, 0));

        t.StepSeconds(2f);

        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_static_piece_moved_by_code_stops_a_falling_body_where_it_now_is()
    {
        using var t = PhysicsFixture.Host();
        SceneObject shelf = null!;
        t.Load(s =>
        {
            PhysicsFixture.Floor(s);
            shelf = PhysicsFixture.Box(s, "Shelf", new Vector3(10, 1, 0), new Vector3(2, 0.2f, 2), body: false);
        });
        t.Step(30);
        // The shelf, asleep since it joined, is put under the crate's path.
        shelf.Transform.LocalPosition = new Vector3(0, 1, 0);
        SceneObject crate = PhysicsFixture.Box(t.Scene, "Crate", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));

        t.StepSeconds(2f);

        Assert.InRange(crate.Transform.Position.Y, 1.3f, 1.4f);
    }

    [Fact]
    public void A_ray_cast_after_a_ray_cast_sees_a_piece_moved_in_between()
    {
        using var t = PhysicsFixture.Host();
        SceneObject wall = null!;
        t.Load(s => wall = PhysicsFixture.Box(s, "Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.5f), body: false));
        t.Step(3);
        JitterPhysicsWorld world = PhysicsFixture.World(t);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(world.Raycast(ray, 20f, out RaycastHit first));

        // Moved by code between two casts in the same frame: the second cast sees it where it now is,
        // and a cast with nothing moved in between gives the same answer again.
        wall.Transform.LocalPosition = new Vector3(0, 0, 9);
        Assert.True(world.Raycast(ray, 20f, out RaycastHit second));
        Assert.True(world.Raycast(ray, 20f, out RaycastHit third));

        Assert.InRange(first.Distance, 4.7f, 4.8f);
        Assert.InRange(second.Distance, 8.7f, 8.8f);
        Assert.Equal(second.Distance, third.Distance);
    }
}
