/*
 * Tests four ways of handling objects: Pickup holds an item at a guide while the button is down,
 * PickupScript hangs it on the player after a trigger contact, ThrowObject carries it on the
 * camera while a key is held, and WeaponRotationDrag tilts a weapon with the mouse. The carrying
 * tests set held input, step the bench and then check the component's flag together with the
 * object's parent and its gravity or kinematic state, because a carry is right only when these
 * agree. Input stays held until a test clears it. The Carry class and the Crate method build the
 * scenes for the first and third kind.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Movement;
using Glyphcrawl.Game.Tests.World;

namespace Glyphcrawl.Game.Tests.Movement;

/// <summary>Carrying and throwing: held at the guide point, carried on a trigger, carried with "Use", and the weapon sway.</summary>
public sealed class CarryTests
{
    /// <summary>
    /// A bench whose player has "Main Camera/Guide" 1.5 m ahead of the camera, with a 0.6 m box on a floor
    /// whose middle lies <paramref name="fromGuide"/> metres beyond the guide, in the crosshair.
    /// </summary>
    private sealed class Carry : IDisposable
    {
        public Carry(float fromGuide)
        {
            Bench = new WorldBench();
            // The player's own camera and guide, as the game scene has them.
            Camera = new SceneObject("Main Camera");
            Bench.Player.AddChild(Camera);
            Camera.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            Guide = new SceneObject("Guide");
            Camera.AddChild(Guide);
            Guide.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
            // The bench's camera gets the same height as the player's own, so the view and the
            // guide share one line.
            Bench.Camera.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            Bench.Box("Floor", "Untagged", new Vector3(0, -0.5f, 5), new Vector3(10, 1, 20));
            Item = new SceneObject("Barrel");
            // The floor's top is at 0 and the box is 0.6 high, so a centre at 0.3 rests on it and
            // lies level with the guide. With fromGuide = 1 the box stands at z = 2.5.
            Item.Transform.LocalPosition = new Vector3(0, 0.3f, 1.5f + fromGuide);
            Item.AddComponent(new BoxCollider { Size = new Vector3(0.6f) });
            // Rotation is locked so that contact with the floor cannot tip the box and disturb the
            // measured distances.
            Body = Item.AddComponent(new Rigidbody { Mass = 1.5f, Locks = RotationLock.All });
            Pick = Item.AddComponent(new Pickup { item = Item });
            Bench.Scene.Add(Item);
            Bench.Step(3);
        }

        public WorldBench Bench { get; }

        public SceneObject Camera { get; }

        public SceneObject Guide { get; }

        public SceneObject Item { get; }

        public Rigidbody Body { get; }

        public Pickup Pick { get; }

        /// <summary>
        /// Leaves the button down after its one frame, so the item stays held through later steps
        /// until Release is called.
        /// </summary>
        public void Press()
        {
            Bench.Host.Host.Input.PointerCaptured = true;
            Bench.Host.Input.Held.PointerHeld[0] = true;
            Bench.Step();
        }

        public void Release()
        {
            Bench.Host.Input.Held.PointerHeld[0] = false;
            Bench.Step();
        }

        public void Dispose() => Bench.Dispose();
    }

    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.0f, false)]
    [InlineData(3.5f, false)]
    public void A_press_holds_the_item_at_the_guide_only_within_three_metres_of_it(float fromGuide, bool held)
    {
        using var c = new Carry(fromGuide);
        c.Press();
        // A second frame with the button still down shows that the hold, or its refusal, lasts
        // beyond the frame of the press.
        c.Bench.Step();
        Assert.Equal(held, c.Pick.isHolding);
        // The limit is exclusive: at 2.9 the item hangs on the guide, at exactly 3.0 it keeps no
        // parent and its gravity.
        Assert.Equal(held ? c.Guide : null, c.Item.Parent);
        Assert.Equal(!held, c.Body.UseGravity);
    }

    [Fact]
    public void A_held_item_follows_the_view_and_drops_when_the_press_is_let_go()
    {
        using var c = new Carry(1f);
        c.Press();
        // The item is not expected to snap to the guide. The gap it had when picked up must stay
        // the same while the player moves.
        Vector3 offset = c.Item.Transform.Position - c.Guide.Transform.Position;
        c.Bench.Player.Transform.Position += new Vector3(1.5f, 0, 0);
        c.Bench.Step(2);
        Assert.True(Vector3.Distance(c.Guide.Transform.Position + offset, c.Item.Transform.Position) < 0.05f, "carried along");
        c.Release();
        Assert.False(c.Pick.isHolding);
        Assert.Null(c.Item.Parent);
        Assert.True(c.Body.UseGravity);
    }

    [Fact]
    public void A_held_item_drops_once_it_is_three_metres_from_the_guide()
    {
        using var c = new Carry(1f);
        c.Press();
        // Unparented first, so the item can be put 3.2 metres away on its own. The button is still
        // down, so distance alone must cause the drop.
        c.Item.SetParent(null);
        c.Item.Transform.Position = c.Guide.Transform.Position + new Vector3(0, 0, 3.2f);
        c.Bench.Step();
        Assert.False(c.Pick.isHolding);
        Assert.Null(c.Item.Parent);
    }

    [Fact]
    public void The_throw_button_flings_the_held_item_and_the_next_frame_lets_it_go()
    {
        using var c = new Carry(1f);
        c.Press();
        // Button 0 stays down while button 1 throws. The release takes two frames: the first ends
        // the hold but leaves the parent and the gravity setting, and the second restores both.
        c.Bench.Host.Input.Held.PointerHeld[1] = true;
        c.Bench.Step();
        Assert.False(c.Pick.isHolding);
        Assert.Equal(c.Guide, c.Item.Parent);
        Assert.False(c.Body.UseGravity);
        c.Bench.Step();
        Assert.Null(c.Item.Parent);
        Assert.True(c.Body.UseGravity);
        // 600 N for one 0.02 s step on 1.5 kg: 8 m/s along the view, once a physics step has run.
        c.Bench.Step(2);
        // A push applied in two physics steps would give about 16 and fall outside this range.
        Assert.InRange(c.Body.Velocity.Z, 7f, 8.5f);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Rock")]
    public void A_body_in_the_trigger_lets_the_button_hang_the_object_on_the_player_and_the_next_press_throws_it(string who)
    {
        using var bench = new WorldBench();
        var o = new SceneObject("Sack");
        o.Transform.LocalPosition = new Vector3(0, 0, 10);
        o.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
        // Without gravity the sack stays at z = 10, where the other body is placed later.
        Rigidbody rb = o.AddComponent(new Rigidbody { UseGravity = false, Locks = RotationLock.All });
        PickupScript carry = o.AddComponent(new PickupScript { player = bench.Player, throwForce = 100f });
        bench.Scene.Add(o);
        bench.Step();
        // Presses and lets go over two frames, so each call counts as a new press.
        void Press()
        {
            bench.Host.Input.Held.PointerHeld[0] = true;
            bench.Step();
            bench.Host.Input.Held.PointerHeld[0] = false;
            bench.Step();
        }
        Press();
        // With nothing in the trigger yet, the button must do nothing.
        Assert.False(carry.beingCarried);
        // The trigger reaches from z = 9 to 11, so this body overlaps it. Both names must set
        // hasPlayer, which shows that any of these bodies counts, not just the player.
        bench.Box(who, "Untagged", new Vector3(0, 0, 10.2f), new Vector3(0.3f), body: true);
        bench.Step(2);
        Assert.True(carry.hasPlayer);
        Press();
        Assert.True(carry.beingCarried);
        // The sack hangs on the player even when the rock was the body that entered.
        Assert.Equal(bench.Player, o.Parent);
        // Kinematic while carried, so physics does not pull it off its parent; the throw has to
        // undo this before a velocity can move it.
        Assert.True(rb.IsKinematic);
        Press();
        Assert.False(carry.beingCarried);
        Assert.Null(o.Parent);
        Assert.False(rb.IsKinematic);
        Assert.True(rb.Velocity.Z > 1f, "thrown along the player's forward direction");
    }

    /// <summary>A crate with <see cref="ThrowObject"/> <paramref name="range"/> metres from the player, with nothing under it.</summary>
    private static (WorldBench, SceneObject, ThrowObject) Crate(float range)
    {
        // The caller owns the returned bench and must dispose it, which the tests do with a using
        // block.
        var bench = new WorldBench();
        var o = new SceneObject("Crate");
        o.Transform.LocalPosition = new Vector3(0, 0, range);
        o.AddComponent(new BoxCollider { Size = new Vector3(0.4f) });
        o.AddComponent(new Rigidbody { UseGravity = false, Locks = RotationLock.All });
        ThrowObject carry = o.AddComponent(new ThrowObject());
        bench.Scene.Add(o);
        bench.Step();
        return (bench, o, carry);
    }

    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(2.1f, false)]
    public void Use_within_two_metres_carries_the_object_on_the_camera_until_it_is_let_go(float range, bool carried)
    {
        (WorldBench bench, SceneObject o, ThrowObject carry) = Crate(range);
        using (bench)
        {
            // The key stays down across the steps, and taking it out of the set is what lets the
            // object go.
            bench.Host.Input.Held.KeysHeld.Add(Engine.Input.Key.F);
            bench.Step();
            Assert.Equal(carried, carry.beingCarried);
            Assert.Equal(carried ? bench.Camera : null, o.Parent);
            Assert.Equal(carried, o.GetComponent<Rigidbody>()!.IsKinematic);
            // Raising the camera by 1 must lift a carried crate from height 0 to 1, while one out
            // of reach stays at 0. The limit here is inclusive, as 2.0 still carries.
            bench.Camera.Transform.Position += new Vector3(0, 1, 0);
            bench.Step();
            Assert.Equal(carried ? 1f : 0f, o.Transform.Position.Y, 3);
            bench.Host.Input.Held.KeysHeld.Remove(Engine.Input.Key.F);
            bench.Step();
            Assert.False(carry.beingCarried);
            Assert.Null(o.Parent);
            Assert.False(o.GetComponent<Rigidbody>()!.IsKinematic);
        }
    }

    [Fact]
    public void A_carried_object_falls_free_when_it_enters_a_trigger_volume()
    {
        (WorldBench bench, SceneObject o, ThrowObject carry) = Crate(1.5f);
        using (bench)
        {
            bench.Host.Input.Held.KeysHeld.Add(Engine.Input.Key.F);
            bench.Step();
            var zone = new SceneObject("Zone");
            // The zone is put right where the carried crate is, so the overlap starts without
            // moving either of them.
            zone.Transform.LocalPosition = o.Transform.Position;
            zone.AddComponent(new BoxCollider { Size = new Vector3(1f), IsTrigger = true });
            bench.Scene.Add(zone);
            bench.Step(3);
            Assert.False(carry.beingCarried);
            // The key is still held, so the trigger contact caused the drop, and the touched flag
            // must be cleared again afterwards.
            Assert.False(carry.touched);
            Assert.Null(o.Parent);
        }
    }

    [Fact]
    public void The_throw_button_lets_a_carried_object_go_with_a_push_along_the_view()
    {
        (WorldBench bench, SceneObject o, ThrowObject carry) = Crate(1.5f);
        using (bench)
        {
            bench.Host.Input.Held.KeysHeld.Add(Engine.Input.Key.F);
            bench.Step();
            Assert.True(carry.beingCarried);
            // The throw comes from a gamepad button while the keyboard key is still down, so
            // letting go of the key cannot explain the release.
            bench.Host.Input.Held.PadHeld.Add(Engine.Input.PadButton.RightShoulder);
            bench.Step();
            Assert.False(carry.beingCarried);
            Assert.Null(o.Parent);
            Assert.True(o.GetComponent<Rigidbody>()!.Velocity.Z > 5f);
        }
    }

    [Theory]
    [InlineData(-5f, 10f, 5f)]
    [InlineData(-5f, -10f, 5f)]
    [InlineData(-5f, 0f, 5f)]
    [InlineData(5f, 10f, 5f)]
    [InlineData(5f, -10f, -5f)]
    [InlineData(5f, 1f, 2.5f)]
    public void The_sway_roll_is_limited_by_the_threshold(float threshold, float mouseX, float roll)
    {
        // With a threshold of 5, mouse values of 10 and -10 stop at 5 and -5, and a value of 1
        // gives 2.5. With -5, the three rows all expect a roll of 5.
        using var bench = new WorldBench(physics: false, frameTime: 0.25f);
        var o = new SceneObject("Weapon");
        WeaponRotationDrag sway = o.AddComponent(new WeaponRotationDrag { dragThreshold = threshold });
        bench.Scene.Add(o);
        bench.Step();
        bench.Host.Input.Held.AxisOverrides["Mouse X"] = mouseX;
        bench.Step();
        // A frame of 0.25 s blends all the way: the pose is the target itself.
        Vector3 e = o.Transform.LocalEulerAngles;
        Assert.Equal(60f, e.Y, 2);
        // Euler angles are read back in the range from 0 to 360, so an expected roll of -5 is
        // compared as 355.
        Assert.Equal(MathUtil.Wrap360(roll), e.Z, 2);
        Assert.True(sway.localRotation == Quaternion.Identity);
    }

    [Fact]
    public void At_sixty_frames_a_second_the_sway_blends_a_twelfth_of_the_way_each_frame()
    {
        using var bench = new WorldBench(physics: false);
        var o = new SceneObject("Weapon");
        o.AddComponent(new WeaponRotationDrag());
        bench.Scene.Add(o);
        bench.Step();
        // The first frame has already turned the weapon part of the way, so it is reset to measure
        // exactly one blend from a known pose.
        o.Transform.LocalRotation = Quaternion.Identity;
        bench.Step();
        Quaternion target = MathUtil.Euler(0, 60, 5);
        float whole = Angle(Quaternion.Identity, target);
        float moved = Angle(Quaternion.Identity, o.Transform.LocalRotation);
        // A twelfth per sixtieth of a second is a rate of 5 a second. The 0.25 s frame of the test
        // above would give 1.25, more than the whole way.
        Assert.Equal(1f / 12f, moved / whole, 2);
    }

    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation. The clamp keeps
    /// rounding from pushing the dot product above 1, where Acos returns NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f));
}
