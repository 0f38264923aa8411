/*
 * Tests spawning copies of a template object: what is copied, what is redirected into the copy,
 * and what stays shared. BuildTemplate makes a small tree outside any scene, whose Crate holds
 * references and collections of several kinds; Scene.Spawn clones it, and the tests compare the
 * copy with the template. The template must stay untouched and idle, since further copies are made
 * from it.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Core;

public class TemplateTests
{
    /// <summary>
    /// Has a field for each kind of value the cloning must handle: plain values, references to
    /// objects and components, and six collection types. Frames and StartedOnce show whether an
    /// instance has been run by the engine.
    /// </summary>
    private sealed class Crate : Behaviour
    {
        public int Health = 3;
        public SceneObject? Lid;
        public Crate? Partner;
        public SceneObject? Outside;
        public List<SceneObject> Parts = new();
        public SceneObject[] Slots = Array.Empty<SceneObject>();
        public Dictionary<string, SceneObject> ByName = new();
        public HashSet<string> Seen = new();
        public Queue<int> Pending = new();
        public Stack<int> Undo = new();
        public int Frames;
        public bool StartedOnce;

        protected internal override void OnStart() => StartedOnce = true;

        protected internal override void OnFrame() => Frames++;
    }

    /// <summary>
    /// The outside object lives in the scene and not under the root, so references to it must
    /// survive cloning unchanged.
    /// </summary>
    private static SceneObject BuildTemplate(SceneObject outside, out Crate crate)
    {
        var root = new SceneObject("Chest", "Chest");
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        SceneObject lid = root.AddChild(new SceneObject("Lid"));
        lid.Transform.LocalPosition = new Vector3(0, 1, 0);
        SceneObject partnerObj = root.AddChild(new SceneObject("Hinge"));
        // Health 9 differs from the root's 5 and the default 3, so a mix-up of the two crates or a
        // lost value would show.
        var partner = partnerObj.AddComponent(new Crate { Health = 9 });
        crate = root.AddComponent(new Crate
        {
            Health = 5,
            Lid = lid,
            Partner = partner,
            Outside = outside,
            Parts = new List<SceneObject> { lid, outside },
            Slots = new[] { lid },
            ByName = new Dictionary<string, SceneObject> { ["lid"] = lid },
            Seen = new HashSet<string> { "a" },
            Pending = new Queue<int>(new[] { 1, 2 }),
            Undo = new Stack<int>(new[] { 1, 2, 3 }),
        });
        return root;
    }

    [Fact]
    public void A_copy_is_named_after_its_template_with_the_templates_values_and_fresh_state()
    {
        using TestHost t = new();
        SceneObject? outside = null;
        SceneObject? template = null;
        Crate? templateCrate = null;
        t.Load(s =>
        {
            outside = s.Create("Player", "Player");
            template = BuildTemplate(outside, out templateCrate);
        });
        // Gives the engine a frame in which it could run the template by mistake, before any copy
        // exists.
        t.Step();

        SceneObject copy = t.Scene.Spawn(template!, new Vector3(1, 2, 3), MathUtil.Euler(0, 90, 0));
        t.Step(2);

        Assert.Equal("Chest(Clone)", copy.Name);
        Assert.Equal("Chest", copy.Tag);
        Assert.Same(copy, t.Scene.Find("Chest(Clone)"));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.EulerAngles.Y, 2);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        Crate c = copy.GetComponent<Crate>()!;
        Assert.Equal(5, c.Health);
        Assert.True(c.StartedOnce);
        // Spawned between steps, the copy takes part in both of the steps that follow.
        Assert.Equal(2, c.Frames);
        // The template itself never runs.
        Assert.False(templateCrate!.StartedOnce);
        Assert.Equal(0, templateCrate.Frames);
        Assert.Null(template!.Scene);
    }

    [Fact]
    public void References_inside_the_template_point_into_the_copy_and_collections_are_the_copys_own()
    {
        using TestHost t = new();
        SceneObject? outside = null;
        SceneObject? template = null;
        Crate? tc = null;
        t.Load(s =>
        {
            outside = s.Create("Player", "Player");
            template = BuildTemplate(outside, out tc);
        });
        SceneObject copy = t.Scene.Spawn(template!, Vector3.Zero, Quaternion.Identity);
        Crate c = copy.GetComponent<Crate>()!;
        SceneObject copyLid = copy.FindChild("Lid")!;

        // The copy's Lid field must be the copied lid. If it still pointed at the template's,
        // changing one chest would change the template and with it later copies.
        Assert.Same(copyLid, c.Lid);
        Assert.Same(copy.FindChild("Hinge")!.GetComponent<Crate>(), c.Partner);
        Assert.Equal(9, c.Partner!.Health);
        Assert.Same(outside, c.Outside);
        // Elements are redirected one by one: the lid becomes the copy's, while the outside object
        // stays the same.
        Assert.Equal(new[] { copyLid, outside }, c.Parts);
        Assert.Equal(new[] { copyLid }, c.Slots);
        Assert.Same(copyLid, c.ByName["lid"]);

        // From here the copy's collections are changed and the template's are checked, which fails
        // if any of them is shared.
        c.Parts.Add(copyLid);
        c.Slots[0] = outside!;
        c.ByName["x"] = copyLid;
        c.Seen.Add("b");
        c.Pending.Enqueue(3);
        c.Undo.Push(4);
        Assert.Equal(2, tc!.Parts.Count);
        Assert.Same(tc.Lid, tc.Slots[0]);
        Assert.Single(tc.ByName);
        Assert.Equal(new[] { "a" }, tc.Seen);
        Assert.Equal(new[] { 1, 2 }, tc.Pending);
        // A stack lists its newest item first, so pushing 1, 2, 3 reads 3, 2, 1. Building a new
        // stack straight from that listing would turn the order round, which this and the next
        // check would catch.
        Assert.Equal(new[] { 3, 2, 1 }, tc.Undo);
        Assert.Equal(new[] { 4, 3, 2, 1 }, c.Undo);
    }

    [Fact]
    public void A_copy_spawned_as_a_child_takes_its_pose_relative_to_the_parent()
    {
        using TestHost t = new();
        SceneObject? holder = null;
        t.Load(s =>
        {
            holder = s.Create("Level");
            holder.Transform.LocalPosition = new Vector3(10, 0, 0);
        });
        var template = new SceneObject("Torch");
        template.Transform.LocalPosition = new Vector3(0, 2, 0);
        // This overload takes no pose, so the template's own local position is kept under the
        // parent: (10, 0, 0) + (0, 2, 0) = (10, 2, 0).
        SceneObject copy = t.Scene.Spawn(template, holder!);
        Assert.Same(holder, copy.Parent);
        Assert.Equal(new Vector3(10, 2, 0), copy.Transform.Position);
        Assert.Same(copy, t.Scene.Find("Level/Torch(Clone)"));
    }

    [Fact]
    public void Each_copy_runs_on_its_own_state()
    {
        using TestHost t = new();
        t.Load(_ => { });
        var template = new SceneObject("Bat");
        template.AddComponent(new Crate());
        SceneObject a = t.Scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        t.Step(3);
        SceneObject b = t.Scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        t.Step(1);
        // Changed on one copy only; the other must keep the default 3.
        a.GetComponent<Crate>()!.Health = 0;
        // The first copy ran 3 + 1 frames, the second only the last one.
        Assert.Equal(4, a.GetComponent<Crate>()!.Frames);
        Assert.Equal(1, b.GetComponent<Crate>()!.Frames);
        Assert.Equal(3, b.GetComponent<Crate>()!.Health);
        // Only the two copies are found, as the template belongs to no scene.
        Assert.Equal(2, t.Scene.FindAllWithTag("Untagged").Count);
    }
}
