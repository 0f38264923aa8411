/*
 * Casts rays directly at the physics world and sends pointer clicks through the host's input,
 * checking which object each one reaches. The ray tests share a row of colliders along +Z, so the
 * expected hit follows from start, length and trigger flag. The click tests share a scene with a
 * camera and two probed boxes that write to one list; the button is scripted before the host is
 * stepped.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Engine.Tests.Physics;

public class RaycastTests
{
    private static void Row(Scene s)
    {
        // Along +Z: a trigger at 3, a sphere at 5, a box at 8 (on a body), a capsule at 12.
        SceneObject zone = s.Create("Zone");
        zone.Transform.LocalPosition = new Vector3(0, 0, 3);
        zone.AddComponent(new BoxCollider { IsTrigger = true });
        SceneObject sphere = s.Create("Sphere");
        sphere.Transform.LocalPosition = new Vector3(0, 0, 5);
        sphere.AddComponent(new SphereCollider { Radius = 0.5f });
        SceneObject box = PhysicsFixture.Box(s, "Box", new Vector3(0, 0, 8));
        // Kinematic, so gravity cannot pull the box off the ray's line in a test that steps first.
        box.GetComponent<Rigidbody>()!.IsKinematic = true;
        SceneObject capsule = s.Create("Capsule");
        capsule.Transform.LocalPosition = new Vector3(0, 0, 12);
        capsule.AddComponent(new CapsuleCollider());
    }

    /// <summary>
    /// Hits lie on the near face: the sphere at 5 with radius 0.5 is met at 4.5. A length of 4 ends
    /// before that and finds nothing, because the zone at 2.5 counts only when triggers are asked
    /// for.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, false, "Sphere", 4.5f)]
    [InlineData(0f, 100f, true, "Zone", 2.5f)]
    [InlineData(0f, 4f, false, null, 0f)]
    [InlineData(6f, 100f, false, "Box", 7.5f)]
    [InlineData(9f, 100f, false, "Capsule", 11.5f)]
    public void Ray_hits_the_nearest_collider(float startZ, float maxDistance, bool triggers, string? expected, float hitZ)
    {
        using var t = PhysicsFixture.Host();
        t.Load(Row);
        // Before any step: the world picks up the colliders placed meanwhile.
        bool hit = t.Host.Physics!.Raycast(new Ray(new Vector3(0, 0, startZ), Vector3.UnitZ), maxDistance, out RaycastHit h, triggers);
        Assert.Equal(expected != null, hit);
        if (expected != null)
        {
            Assert.Equal(expected, h.SceneObject.Name);
            Assert.Equal(hitZ, h.Point.Z, 2);
            // Distance is measured from the ray's start: from 6 to the box face at 7.5 is 1.5.
            Assert.Equal(hitZ - startZ, h.Distance, 2);
            // The ray travels along +Z, so the face it meets must look back along -Z.
            Assert.True(h.Normal.Z < -0.99f, $"normal {h.Normal}");
        }
    }

    [Fact]
    public void Ray_from_inside_a_collider_passes_out_of_it()
    {
        using var t = PhysicsFixture.Host();
        t.Load(Row);
        // The ray starts at the sphere's centre. The sphere must not be reported, which leaves the
        // box as the next collider.
        Assert.True(t.Host.Physics!.Raycast(new Ray(new Vector3(0, 0, 5), Vector3.UnitZ), 100f, out RaycastHit h));
        Assert.Equal("Box", h.SceneObject.Name);
    }

    [Fact]
    public void Ray_follows_objects_after_they_move_and_ignores_switched_off_colliders()
    {
        using var t = PhysicsFixture.Host();
        t.Load(Row);
        t.Step(2);
        // No step follows these two changes, so the cast itself has to take them in. With the
        // sphere 10 m aside and the box off, only the capsule is left for a ray that skips
        // triggers.
        t.Scene.Find("Sphere")!.Transform.Position = new Vector3(10, 0, 5);
        t.Scene.Find("Box")!.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(t.Host.Physics!.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, out RaycastHit h));
        Assert.Equal("Capsule", h.SceneObject.Name);
    }

    private static void ClickScene(Scene s, List<string> seen)
    {
        // The player's camera sits inside the player's own capsule, as in the game.
        SceneObject player = s.Create("Player");
        player.AddComponent(new CapsuleCollider());
        // Without gravity or rotation the camera stays at height 0.6, level with both boxes.
        player.AddComponent(new Rigidbody { UseGravity = false, Locks = RotationLock.All });
        SceneObject cam = player.AddChild(new SceneObject("Main Camera", "MainCamera"));
        cam.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        cam.AddComponent(new Camera());
        SceneObject chest = s.Create("Chest");
        chest.Transform.LocalPosition = new Vector3(0, 0.6f, 4);
        chest.AddComponent(new BoxCollider());
        chest.AddComponent(new Probe { Seen = seen });
        SceneObject side = s.Create("Side");
        // This box spans x from 2 to 3, so a ray through the middle of the view passes it by.
        side.Transform.LocalPosition = new Vector3(2.5f, 0.6f, 4);
        side.AddComponent(new BoxCollider());
        side.AddComponent(new Probe { Seen = seen });
    }

    [Fact]
    public void Captured_click_goes_through_the_middle_of_the_view_to_the_press_handler()
    {
        using var t = PhysicsFixture.Host();
        var seen = new List<string>();
        t.Load(s => ClickScene(s, seen));
        t.Host.Input.PointerCaptured = true;
        // Held at 3 and 4 and not after, which must give one press and one release, not a press
        // for each frame held.
        t.Input.At(3, r => r.PointerHeld[0] = true);
        t.Input.At(4, r => r.PointerHeld[0] = true);
        t.Step(8);
        Assert.Equal(new[] { "Chest: press", "Chest: release" }, seen);
    }

    [Fact]
    public void Click_on_a_screen_point_reaches_the_object_under_it()
    {
        using var t = PhysicsFixture.Host();
        var seen = new List<string>();
        t.Load(s => ClickScene(s, seen));
        Camera cam = t.Scene.FindComponent<Camera>()!;
        // Where the side box's centre appears on the screen.
        Vector3 toSide = new Vector3(2.5f, 0.6f, 4) - cam.Transform.Position;
        float tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        // Sideways offset over depth is 2.5 / 4 = 0.625. Dividing by the half-width of the view at
        // depth 1 gives -1 to 1, and the halving and shift turn that into 0 to 1 across the
        // screen. It works because the camera is unrotated, so Z is the depth.
        float vx = 0.5f + toSide.X / toSide.Z / (tanHalf * cam.Aspect) * 0.5f;
        var pixel = new Vector2(vx * t.Host.ScreenWidth, 0.5f * t.Host.ScreenHeight);
        t.Input.At(3, r =>
        {
            r.PointerPosition = pixel;
            r.PointerHeld[0] = true;
        });
        t.Step(6);
        Assert.Equal(new[] { "Side: press", "Side: release" }, seen);
    }
}
