using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Core;

/// <summary>What the engine offers a replay: exact world poses put back, objects that join, stand-ins, slider and pad reads.</summary>
public class ReplaySupportTests
{
    /// <summary>
    /// Compares raw bit patterns rather than values, so even a difference in the last bit, or
    /// between 0 and -0, shows up.
    /// </summary>
    private static int[] Bits(Vector3 v) => new[] { v.X, v.Y, v.Z }.Select(BitConverter.SingleToInt32Bits).ToArray();

    private static int[] Bits(Quaternion q) => new[] { q.X, q.Y, q.Z, q.W }.Select(BitConverter.SingleToInt32Bits).ToArray();

    [Fact]
    public void A_restored_world_pose_reads_back_exactly_and_children_follow_it()
    {
        var parent = new SceneObject("Parent");
        // An uneven scale and odd angles on the parent make the conversion between world and local
        // space round, which the plain setters cannot hide.
        parent.Transform.LocalPosition = new Vector3(1.1f, -2.3f, 0.7f);
        parent.Transform.LocalEulerAngles = new Vector3(17.3f, 203.9f, 5.5f);
        parent.Transform.LocalScale = new Vector3(1.7f, 0.3f, 2.2f);
        SceneObject child = parent.AddChild(new SceneObject("Child"));
        SceneObject grandchild = child.AddChild(new SceneObject("Grandchild"));
        grandchild.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The fixed seed gives the same 200 poses on each run, so a failure can be repeated.
        var rng = new Random(3);
        int exactByPlainSetters = 0;
        for (int i = 0; i < 200; i++)
        {
            var p = new Vector3(rng.NextSingle() * 10f, rng.NextSingle(), rng.NextSingle() * -4f);
            Quaternion q = Quaternion.Normalize(new Quaternion(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), rng.NextSingle()));
            // One factor for the three axes, from 0.5 up to just under 1.5, so the scale is never
            // zero.
            var s = new Vector3(rng.NextSingle() + 0.5f);

            // The plain setters go first, on the same pose, to count how often they happen to be
            // exact. RestoreWorldPose then has to be exact every time.
            child.Transform.LocalScale = s;
            child.Transform.Position = p;
            child.Transform.Rotation = q;
            if (Bits(child.Transform.Position).SequenceEqual(Bits(p)) && Bits(child.Transform.Rotation).SequenceEqual(Bits(q)))
            {
                exactByPlainSetters++;
            }

            child.Transform.RestoreWorldPose(p, q, s);
            Assert.Equal(Bits(p), Bits(child.Transform.Position));
            Assert.Equal(Bits(q), Bits(child.Transform.Rotation));
            Assert.Equal(Bits(s), Bits(child.Transform.LocalScale));
            // The grandchild sits at local (0, 0, 1), so its place is that offset scaled by the
            // child's world scale, turned by q and moved by p. This is computed by another route
            // than the engine's, hence a tolerance instead of a bit comparison.
            Vector3 expected = p + Vector3.Transform(new Vector3(0, 0, 1) * child.Transform.LossyScale, q);
            Assert.True(Vector3.Distance(expected, grandchild.Transform.Position) < 1e-4f);
        }
        // The plain setters go through the parent and back, which loses bits: that is why the restore exists.
        Assert.True(exactByPlainSetters < 200, "every plain set read back exactly: the fixture shows nothing");
    }

    [Fact]
    public void Objects_that_join_a_built_scene_are_reported_parents_first_after_their_load_calls()
    {
        using var host = new TestHost();
        var seen = new List<string>();
        Scene scene = host.Load(s => s.Create("Built"));
        // Subscribed after Load, so "Built" is not reported. The "+" is added only if the object's
        // Loaded has already run OnLoad when the event fires, which proves the order of the two.
        scene.ObjectJoined += o => seen.Add(o.Name + (o.GetComponent<Loaded>()?.Done == true ? "+" : ""));
        var template = new SceneObject("Crate");
        template.AddChild(new SceneObject("Lid")).AddComponent(new Loaded());
        scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        scene.Create("Plain");

        Assert.Equal(new[] { "Crate(Clone)", "Lid+", "Plain" }, seen);
    }

    private sealed class Loaded : Behaviour
    {
        public bool Done;

        protected internal override void OnLoad() => Done = true;
    }

    [Fact]
    public void A_stand_in_copies_the_whole_tree_with_only_the_kept_components_parts_marked_destroyed_included()
    {
        using var host = new TestHost();
        SceneObject enemy = null!;
        host.Load(s =>
        {
            enemy = s.Create("Enemy", "Enemy");
            enemy.AddComponent(new Loaded());
            enemy.AddComponent(new Engine.Physics.BoxCollider());
            SceneObject head = enemy.AddChild(new SceneObject("Head"));
            head.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
            head.AddComponent(new MeshRenderer { Color = new Color(1, 0, 0) });
            head.AddChild(new SceneObject("Eye")).AddComponent(new Light { Intensity = 3f });
        });
        // Destroyed before it is cloned: the copy must still get the whole tree and must not
        // inherit the destroyed mark.
        enemy.Destroy();

        // The filter is asked about components, not objects. The root loses both of its components
        // yet stays as a node, so the path "Head/Eye" still resolves.
        SceneObject copy = Templates.CloneStandIn(enemy, c => c is MeshRenderer or Light);

        Assert.Equal("Enemy(Stand-in)", copy.Name);
        Assert.Empty(copy.Components);
        SceneObject head = copy.FindChild("Head")!;
        Assert.Equal(new Vector3(0, 1.6f, 0), head.Transform.LocalPosition);
        Assert.Equal(new Color(1, 0, 0), head.GetComponent<MeshRenderer>()!.Color);
        Assert.Equal(3f, copy.FindChild("Head/Eye")!.GetComponent<Light>()!.Intensity);
        Assert.False(copy.IsDestroyed);
        Assert.Null(copy.Scene);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.3f, 50f)]
    [InlineData(0.5f, 100f)]
    [InlineData(0.9f, 100f)]
    [InlineData(0.0f, 0f)]
    public void A_slider_reads_the_value_under_the_pointer_clamped_to_its_ends(float x, float value)
    {
        // The track runs from x = 0.1 to 0.5. At x = 0.3 the share is (0.3 - 0.1) / 0.4 = 0.5,
        // which gives 50; x = 0.9 would give 200 and is clamped to 100.
        var s = new Slider { Position = new Vector2(0.1f, 0.5f), Size = new Vector2(0.4f, 0.05f), MinValue = 0f, MaxValue = 100f };
        Assert.Equal(value, s.ValueAt(new Vector2(x, 0.52f)), 3);
    }

    [Fact]
    public void Gamepad_buttons_are_read_held_and_pressed_this_frame()
    {
        using var host = new TestHost();
        host.Load(s => s.Create("Anything"));
        // Input set through Held lasts across steps, so the second step sees the same button still
        // down and no longer newly pressed.
        host.Input.Held.PadHeld.Add(PadButton.LeftShoulder);
        host.Step();
        Assert.True(host.Host.Input.GetPadButtonDown(PadButton.LeftShoulder));
        host.Step();
        Assert.True(host.Host.Input.GetPadButton(PadButton.LeftShoulder));
        Assert.False(host.Host.Input.GetPadButtonDown(PadButton.LeftShoulder));
        Assert.False(host.Host.Input.GetPadButton(PadButton.RightShoulder));
    }
}
