/*
 * Checks that destroying an object is a two-stage affair: it is flagged and hidden from look-ups
 * at once, then leaves the scene with its children when the frame ends. The tests keep their own
 * reference to the object, so they can still inspect it after look-ups stop returning it.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void A_destroyed_object_is_removed_at_the_end_of_the_frame_with_its_children()
    {
        using TestHost t = new();
        var journal = new Journal();
        SceneObject? parent = null;
        (bool Flagged, SceneObject? Found, Scene? Scene) midFrame = default;
        t.Load(s =>
        {
            parent = s.Create("Door");
            parent.AddComponent(new Probe { Journal = journal });
            parent.AddChild(new SceneObject("Knob")).AddComponent(new Probe { Journal = journal });
            s.Create("Killer").AddComponent(new Probe
            {
                Journal = journal,
                OnFrameDo = p =>
                {
                    // Frame 1 is the second frame, so Door has already started and had a full
                    // frame. Door was created first, so its frame call for frame 1 has also run by
                    // now.
                    if (p.Host!.Clock.FrameCount == 1)
                    {
                        parent!.Destroy();
                        midFrame = (parent.IsDestroyed, p.SceneObject.Scene!.Find("Door"), parent.Scene);
                    }
                },
            });
        });
        Scene scene = t.Scene;
        t.Step(3);

        // Asked for, not yet removed: gone from look-ups, still in its scene until the frame ends.
        Assert.True(midFrame.Flagged);
        Assert.Null(midFrame.Found);
        Assert.Same(scene, midFrame.Scene);
        Assert.Null(parent!.Scene);
        Assert.DoesNotContain(parent, t.Scene.Roots);
        // Only Killer is left: Knob went with its parent.
        Assert.Equal(1, t.Scene.ObjectCount);
        Assert.Equal("destroyed", Probe.Moments(journal, "Door").Last());
        Assert.Equal("destroyed", Probe.Moments(journal, "Knob").Last());
        // Door got frame calls on frames 0 and 1 (it came before the killer on frame 1), none after.
        Assert.Equal(2, Probe.Moments(journal, "Door").Count(m => m == "frame"));
        Assert.Single(journal, e => e == "Door:destroyed@1");
    }

    [Fact]
    public void A_delayed_destroy_waits_on_game_time()
    {
        using TestHost t = new(frameTime: 0.1f);
        SceneObject? o = null;
        t.Load(s => o = s.Create("Smoke"));
        t.Step();
        o!.Destroy(1f);
        t.Step(5);
        t.Host.Clock.TimeScale = 0;
        t.Step(20);
        Assert.False(o.IsDestroyed);
        t.Host.Clock.TimeScale = 1;
        // The delay of 1 s needs ten running frames of 0.1 s. Five ran before the freeze and the
        // twenty frozen ones add nothing, so these four bring it to 0.9 s and the next step
        // completes it.
        t.Step(4);
        Assert.NotNull(o.Scene);
        t.Step(1);
        Assert.Null(o.Scene);
        Assert.Null(t.Scene.Find("Smoke"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_delay_of_zero_or_less_destroys_at_the_end_of_this_frame(float delay)
    {
        using TestHost t = new();
        SceneObject? o = null;
        t.Load(s => o = s.Create("Smoke"));
        o!.Destroy(delay);
        // The flag is set by the call itself, before any step; only the removal waits for the
        // frame to end.
        Assert.True(o.IsDestroyed);
        t.Step();
        Assert.Null(o.Scene);
    }
}
