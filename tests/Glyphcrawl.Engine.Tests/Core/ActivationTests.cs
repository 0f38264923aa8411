/*
 * Checks which calls a behaviour gets, and in which order, as objects are deactivated and
 * behaviours disabled. Probes write each call to a journal, and counting sequences show whether a
 * sequence still runs. The tests set the two switches apart: deactivating an object, or its
 * parent, ends its sequences, while disabling a behaviour only stops its frame calls. Loading
 * waits for the first activation, and start waits for the first frame after that.
 */
using System.Collections;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Core;

public class ActivationTests
{
    // Physics steps follow game time, not frames; these tests look at the other moments.
    private static List<string> FrameMoments(Journal journal, string name) => Probe.Moments(journal, name).Where(m => m != "physics").ToList();

    /// <summary>
    /// Counts before it yields, so a count of 0 means that the sequence never ran at all.
    /// </summary>
    private static IEnumerator CountFrames(int[] counter)
    {
        while (true)
        {
            counter[0]++;
            yield return null;
        }
    }

    [Fact]
    public void Deactivating_a_parent_stops_the_childs_behaviours_and_sequences()
    {
        using TestHost t = new(frameTime: 0.01f);
        var journal = new Journal();
        Probe? child = null;
        SceneObject? parent = null;
        t.Load(s =>
        {
            parent = s.Create("Parent");
            child = parent.AddChild(new SceneObject("Child")).AddComponent(new Probe { Journal = journal });
        });
        t.Step();
        int[] ticks = { 0 };
        Sequence seq = child!.Run(CountFrames(ticks));
        t.Step(3);
        // The first count comes as soon as the sequence is run, then one for each of three frames.
        Assert.Equal(4, ticks[0]);

        journal.Clear();
        parent!.SetActive(false);
        t.Step(5);

        Assert.False(child.SceneObject.ActiveInHierarchy);
        // The child's own flag is untouched; only the combined state with its parent turns false.
        Assert.True(child.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "deactivated" }, Probe.Moments(journal, "Child"));
        Assert.Equal(4, ticks[0]);
        // The sequence is ended, not paused, which is why the count is still 4 after the parent
        // comes back.
        Assert.True(seq.IsFinished);
        Assert.Null(t.Scene.Find("Child"));

        // Coming back: activated again, frame calls resume, no second load or start, the sequence stays ended.
        journal.Clear();
        parent.SetActive(true);
        t.Step(2);
        Assert.Equal(new[] { "activated", "frame", "after", "frame", "after" }, FrameMoments(journal, "Child"));
        Assert.Equal(4, ticks[0]);
    }

    [Fact]
    public void A_disabled_behaviour_is_loaded_but_gets_no_start_or_frame_until_enabled()
    {
        using TestHost t = new(frameTime: 0.01f);
        var journal = new Journal();
        Probe? p = null;
        t.Load(s => p = s.Create("A").AddComponent(new Probe { Journal = journal, Enabled = false }));
        t.Step(3);
        // A disabled behaviour is loaded but not activated; that call comes once it is enabled.
        Assert.Equal(new[] { "load" }, Probe.Moments(journal, "A"));

        p!.Enabled = true;
        t.Step();
        Assert.Equal(new[] { "load", "activated", "start", "frame", "after" }, FrameMoments(journal, "A"));
    }

    [Fact]
    public void Disabling_a_behaviour_keeps_its_sequences_running()
    {
        using TestHost t = new();
        Probe? p = null;
        t.Load(s => p = s.Create("A").AddComponent(new Probe()));
        t.Step();
        int[] ticks = { 0 };
        p!.Run(CountFrames(ticks));
        p.Enabled = false;
        t.Step(3);
        // One count on running and three from the frames: all of these frames pass while the
        // behaviour is disabled.
        Assert.Equal(4, ticks[0]);
    }

    [Fact]
    public void An_object_inactive_at_load_is_loaded_when_first_activated()
    {
        using TestHost t = new(frameTime: 0.01f);
        var journal = new Journal();
        SceneObject? o = null;
        t.Load(s =>
        {
            o = s.Create("Hidden");
            o.AddComponent(new Probe { Journal = journal });
            // The probe is added while the object is still active, yet nothing is noted: loading
            // is held back until the scene has been built.
            o.SetActive(false);
        });
        t.Step(2);
        Assert.Empty(Probe.Moments(journal, "Hidden"));

        o!.SetActive(true);
        // No step has been taken yet, so load and activation happen within SetActive itself.
        Assert.Equal(new[] { "load", "activated" }, Probe.Moments(journal, "Hidden"));
        t.Step();
        Assert.Equal(new[] { "load", "activated", "start", "frame", "after" }, FrameMoments(journal, "Hidden"));
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object()
    {
        using TestHost t = new();
        Probe? p = null;
        t.Load(s => p = s.Create("A").AddComponent(new Probe()));
        p!.SceneObject.SetActive(false);
        int[] ticks = { 0 };
        // The call returns a finished sequence instead of throwing, and activating the object
        // afterwards does not start it.
        Sequence seq = p.Run(CountFrames(ticks));
        p.SceneObject.SetActive(true);
        t.Step(3);
        Assert.True(seq.IsFinished);
        Assert.Equal(0, ticks[0]);
        // The refusal must leave a log line that names the object, since the caller gets no
        // exception.
        Assert.Contains(t.LogLines, l => l.Contains("'A'", StringComparison.Ordinal) && l.Contains("inactive", StringComparison.Ordinal));
    }
}
