/*
 * Checks which behaviours receive the per-frame calls and in what order, using small behaviours
 * that override one moment or none and append to the shared _seen list. Each test first steps
 * through the frames in which objects start or leave, clears the list, then compares one settled
 * frame with an exact sequence.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Core;

/// <summary>Each every-frame moment calls the behaviours that take it, in the order they joined.</summary>
public sealed class CallersTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<string> _seen = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Behaviours_taking_only_some_moments_are_called_at_those_in_joining_order()
    {
        _t.Load(s =>
        {
            s.Create("a").AddComponent(new FrameOnly { Seen = _seen });
            s.Create("b").AddComponent(new AfterOnly { Seen = _seen });
            s.Create("c").AddComponent(new Inherited { Seen = _seen });
            s.Create("d").AddComponent(new Idle());
        });
        _t.Step();
        _seen.Clear();

        _t.Step();

        // Although b joined before c, its line comes last, because the frame calls of all objects
        // precede the after calls. The idle behaviour adds nothing.
        Assert.Equal(new[] { "frame a", "frame c", "after b" }, _seen);
    }

    [Fact]
    public void A_behaviour_leaves_its_moments_with_its_object_and_a_spawned_one_joins_them()
    {
        SceneObject a = null!;
        _t.Load(s => a = s.Create("a").AddComponent(new FrameOnly { Seen = _seen }).SceneObject);
        _t.Step();
        a.Destroy();
        _t.Step();
        _t.Scene.Create("e").AddComponent(new FrameOnly { Seen = _seen });
        _t.Step(2);
        _seen.Clear();

        _t.Step();

        Assert.Equal(new[] { "frame e" }, _seen);
    }

    private class FrameOnly : Behaviour
    {
        public List<string> Seen = null!;

        protected internal override void OnFrame() => Seen.Add("frame " + SceneObject.Name);
    }

    /// <summary>
    /// Overrides nothing itself, so it is called only if an override inherited from a base class
    /// counts as taking the moment.
    /// </summary>
    private sealed class Inherited : FrameOnly
    {
    }

    private sealed class AfterOnly : Behaviour
    {
        public List<string> Seen = null!;

        protected internal override void OnAfterFrame() => Seen.Add("after " + SceneObject.Name);
    }

    private sealed class Idle : Behaviour
    {
    }
}
