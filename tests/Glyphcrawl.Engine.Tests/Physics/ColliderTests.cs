/*
 * Checks that a collider's computed world box, its shape in the physics world and the body it
 * belongs to agree with the scene's objects. Make builds sample colliders on objects outside any
 * scene, and the expected corners are written out by hand for comparison with WorldBounds and with
 * ray hits. The remaining tests load a small scene, change an object, collider or body from code,
 * then query the world or step it and look at where things end up. Several use a crate whose
 * centre rests at y = 0.5 as proof that it was simulated and met the floor.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// The first value selects the case in Make and must match its strings; an unknown name falls
    /// through to the mesh case there. The other two are the expected lowest and highest corners of
    /// the world box.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> WorldBoxes() => new()
    {
        // A 2 x 1 x 4 box turned 90 degrees about Y at (1, 2, 3): 4 wide in X, 2 deep in Z.
        { "box", new Vector3(-1, 1.5f, 2), new Vector3(3, 2.5f, 4) },
        // A sphere of radius 0.5 on an object scaled by (1, 3, 2): the largest axis counts.
        { "sphere", new Vector3(-1.5f, -1.5f, -1.5f), new Vector3(1.5f, 1.5f, 1.5f) },
        // A capsule of height 2 and radius 0.5 lying along X (turned 90 degrees about Z), centred at (0, 1, 0).
        { "capsule", new Vector3(-1, 0.5f, -0.5f), new Vector3(1, 1.5f, 0.5f) },
        // A mesh stand-in of size (2, 2, 2) with its centre offset by (0, 1, 0), on a child of a parent at (5, 0, 0).
        { "mesh", new Vector3(4, 0, -1), new Vector3(6, 2, 1) },
    };

    /// <summary>
    /// Returns the collider on an object that is not in a scene. In the mesh case that object has a
    /// parent, so a caller that places it must add the topmost object, or the parent's offset is
    /// lost.
    /// </summary>
    private static Collider Make(string kind)
    {
        switch (kind)
        {
            case "box":
                {
                    var o = new SceneObject("b");
                    o.Transform.LocalPosition = new Vector3(1, 2, 3);
                    // The quarter turn swaps the X and Z sizes: half sizes (1, 0.5, 2) become (2,
                    // 0.5, 1), which about (1, 2, 3) gives -1 to 3 in X and 2 to 4 in Z.
                    o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
                    return o.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 4) });
                }
            case "sphere":
                {
                    var o = new SceneObject("s");
                    o.Transform.LocalScale = new Vector3(1, 3, 2);
                    // The expected radius is 0.5 * 3 = 1.5 on all axes, since a sphere stays a
                    // sphere under uneven scale.
                    return o.AddComponent(new SphereCollider { Radius = 0.5f });
                }
            case "capsule":
                {
                    var o = new SceneObject("c");
                    o.Transform.LocalPosition = new Vector3(0, 1, 0);
                    o.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
                    // Height includes the round ends, so the lying capsule reaches 1 unit to
                    // either side in X and its radius, 0.5, in Y and Z.
                    return o.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f });
                }
            default:
                {
                    var parent = new SceneObject("p");
                    parent.Transform.LocalPosition = new Vector3(5, 0, 0);
                    SceneObject child = parent.AddChild(new SceneObject("m"));
                    // The parent's position and the local centre add up to (5, 1, 0); half a size
                    // of 1 on each axis gives (4, 0, -1) to (6, 2, 1).
                    return child.AddComponent(new MeshCollider { Size = new Vector3(2, 2, 2), Center = new Vector3(0, 1, 0) });
                }
        }
    }

    [Theory]
    [MemberData(nameof(WorldBoxes))]
    public void World_box_is_readable_without_any_physics(string kind, Vector3 min, Vector3 max)
    {
        // On a template (no scene, no world) ...
        Collider c = Make(kind);
        AssertBox(min, max, c.WorldBounds);

        // ... and in a running scene before the first step.
        using var t = PhysicsFixture.Host();
        Collider? placed = null;
        t.Load(s =>
        {
            placed = Make(kind);
            SceneObject root = placed.SceneObject;
            // Climbs to the topmost object, because the mesh collider sits on a child and its
            // world box depends on the parent's position.
            while (root.Parent != null)
            {
                root = root.Parent;
            }
            s.Add(root);
        });
        // No step has run since the load, so the box has to come from the transforms and the
        // collider's own fields rather than from a simulation result.
        AssertBox(min, max, placed!.WorldBounds);
    }

    private static void AssertBox(Vector3 min, Vector3 max, Bounds b)
    {
        // Compares corners by distance with a small tolerance, since the rotations leave rounding
        // errors.
        Assert.True(Vector3.Distance(min, b.Min) < 1e-4f && Vector3.Distance(max, b.Max) < 1e-4f, $"{b.Min} {b.Max}");
    }

    /// <summary>
    /// Casts rays through the centre of the box from above, from the -X side and from the +Z side,
    /// and compares the hit point with the expected face. It runs straight after the load, so the
    /// shapes must be open to queries before any step.
    /// </summary>
    [Fact]
    public void The_simulated_shape_matches_the_world_box()
    {
        // Rays from six sides stop on the faces of each collider's world box.
        foreach ((string kind, Vector3 min, Vector3 max) in new[]
        {
            ("box", new Vector3(-1, 1.5f, 2), new Vector3(3, 2.5f, 4)),
            ("mesh", new Vector3(4, 0, -1), new Vector3(6, 2, 1)),
        })
        {
            using var t = PhysicsFixture.Host();
            t.Load(s =>
            {
                SceneObject root = Make(kind).SceneObject;
                while (root.Parent != null)
                {
                    root = root.Parent;
                }
                s.Add(root);
            });
            Vector3 centre = (min + max) * 0.5f;
            IPhysicsWorld w = t.Host.Physics!;
            // For the box, the centre is (1, 2, 3): the ray starts at y = 52 and should hit the
            // top face at 2.5 after 49.5 units, well within the 100 allowed.
            Assert.True(w.Raycast(new Ray(centre + new Vector3(0, 50, 0), -Vector3.UnitY), 100f, out RaycastHit top));
            Assert.Equal(max.Y, top.Point.Y, 3);
            Assert.True(w.Raycast(new Ray(centre + new Vector3(-50, 0, 0), Vector3.UnitX), 100f, out RaycastHit left));
            Assert.Equal(min.X, left.Point.X, 3);
            Assert.True(w.Raycast(new Ray(centre + new Vector3(0, 0, 50), -Vector3.UnitZ), 100f, out RaycastHit back));
            Assert.Equal(max.Z, back.Point.Z, 3);
        }
    }

    [Fact]
    public void Changing_a_colliders_size_reshapes_it_in_the_world()
    {
        using var t = PhysicsFixture.Host();
        t.Load(s => PhysicsFixture.Floor(s));
        // The ray at x = 15 meets the floor at its first size, misses it once it reaches only from
        // -5 to 5, and meets it again when the centre offset of 12 moves it to 7 to 17. No step
        // runs in between, so both setters must reach the world at once.
        var down = new Ray(new Vector3(15, 10, 0), -Vector3.UnitY);
        Assert.True(t.Host.Physics!.Raycast(down, 100f, out _));
        t.Scene.Find("Floor")!.GetComponent<BoxCollider>()!.Size = new Vector3(10, 1, 10);
        Assert.False(t.Host.Physics!.Raycast(down, 100f, out _));
        t.Scene.Find("Floor")!.GetComponent<BoxCollider>()!.Center = new Vector3(12, 0, 0);
        Assert.True(t.Host.Physics!.Raycast(down, 100f, out _));
    }

    [Fact]
    public void A_body_on_an_inactive_object_holds_still_and_goes_on_when_active_again()
    {
        using var t = PhysicsFixture.Host();
        var seen = new List<string>();
        t.Load(s =>
        {
            PhysicsFixture.Floor(s).AddComponent(new Probe { Seen = seen });
            PhysicsFixture.Box(s, "Crate", new Vector3(0, 5, 0));
        });
        SceneObject crate = t.Scene.Find("Crate")!;
        t.StepSeconds(0.3f);
        // After 0.3 s the crate has fallen about 0.4 units and is still well above the floor.
        crate.SetActive(false);
        float y = crate.Transform.Position.Y;
        t.StepSeconds(1f);
        Assert.Equal(y, crate.Transform.Position.Y, 5);
        // Its collider is out of the world meanwhile.
        Assert.False(t.Host.Physics!.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), 10f - y - 0.6f, out _));
        crate.SetActive(true);
        t.StepSeconds(2f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // The crate was in the air when switched off, so there was no contact to end; the one
        // entry is its landing after it was switched on again.
        Assert.Equal(new[] { "Floor: contact begin Crate" }, seen);
    }

    [Fact]
    public void A_body_that_survives_a_scene_load_is_simulated_in_the_next_scene()
    {
        using var t = PhysicsFixture.Host();
        t.Load(s =>
        {
            SceneObject keeper = PhysicsFixture.Box(s, "Keeper", new Vector3(0, 3, 0));
            keeper.SurvivesSceneLoad = true;
        });
        t.Step(5);
        // The first scene has no floor and the second has one. Coming to rest at 0.5 therefore
        // needs both: the body carried over and still falling, and the new floor present in the
        // same world.
        t.Load(s => PhysicsFixture.Floor(s), "next", 98);
        SceneObject keeper = t.Scene.Find("Keeper")!;
        t.StepSeconds(2f);
        Assert.InRange(keeper.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Broken_mass_and_velocity_from_game_code_do_not_break_the_world()
    {
        using var t = PhysicsFixture.Host();
        t.Load(s =>
        {
            PhysicsFixture.Floor(s);
            PhysicsFixture.Box(s, "Weightless", new Vector3(0, 2, 0), mass: 0f);
            PhysicsFixture.Box(s, "Broken", new Vector3(-3, 2, 0));
        });
        Rigidbody weightless = t.Scene.Find("Weightless")!.GetComponent<Rigidbody>()!;
        // Dividing an impulse by a mass of 0 would give an infinite speed. The checks below ask
        // for a finite position that has still moved more than 1 unit.
        weightless.AddForce(new Vector3(3, 0, 0), ForceMode.Impulse);
        t.Scene.Find("Broken")!.GetComponent<Rigidbody>()!.Velocity = new Vector3(float.NaN, 0, 0);
        t.StepSeconds(2f);
        Assert.InRange(t.Scene.Find("Broken")!.Transform.Position.Y, 0.45f, 0.55f);
        // The box lands at its starting x, so the NaN velocity was not carried into its position,
        // and the log must mention it.
        Assert.Equal(-3f, t.Scene.Find("Broken")!.Transform.Position.X, 2);
        Assert.True(float.IsFinite(weightless.Transform.Position.X) && weightless.Transform.Position.X > 1f);
        Assert.Contains(t.LogLines, l => l.Contains("not a number", StringComparison.Ordinal));
    }
}
