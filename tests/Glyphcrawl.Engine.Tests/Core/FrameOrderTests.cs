/*
 * Pins down the order in which a behaviour's moments arrive: load and activation, start, physics
 * steps, frame, after. Probes write each moment to a shared journal as object, moment and frame
 * number, and the tests compare that journal with exact sequences. Further tests cover objects
 * spawned in mid-frame, exceptions thrown by a behaviour, and how many physics steps a frame runs.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Core;

public class FrameOrderTests
{
    // 0.04 s frames owe exactly two 0.02 s physics steps each.
    private static TestHost NewHost() => new(frameTime: 0.04f);

    [Fact]
    public void Moments_come_in_the_documented_order()
    {
        using TestHost t = NewHost();
        var journal = new Journal();
        t.Load(s => s.Create("A").AddComponent(new Probe { Journal = journal }));
        // Load and activation happen inside Load itself, before any frame is stepped; start waits
        // for the first step.
        Assert.Equal(new[] { "load", "activated" }, Probe.Moments(journal, "A"));

        t.Step(2);

        // Start appears once although two frames ran, and it precedes even the first physics step.
        Assert.Equal(
            new[] { "load", "activated", "start", "physics", "physics", "frame", "after", "physics", "physics", "frame", "after" },
            Probe.Moments(journal, "A"));
    }

    [Fact]
    public void Physics_steps_of_every_object_come_before_any_frame_call()
    {
        using TestHost t = NewHost();
        var journal = new Journal();
        t.Load(s =>
        {
            s.Create("A").AddComponent(new Probe { Journal = journal });
            s.Create("B").AddComponent(new Probe { Journal = journal });
        });
        t.Step();
        // Cuts the frame number off each entry and skips the load, activation and start entries,
        // leaving just the part whose interleaving matters here.
        List<string> moments = journal.Select(e => e[..e.IndexOf('@')]).SkipWhile(e => !e.EndsWith(":physics", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "A:physics", "B:physics", "A:physics", "B:physics", "A:frame", "B:frame", "A:after", "B:after" }, moments);
    }

    [Fact]
    public void A_copy_spawned_during_a_frame_starts_before_its_first_frame_step()
    {
        using TestHost t = NewHost();
        var journal = new Journal();
        var template = new SceneObject("Bolt");
        template.AddComponent(new Probe { Journal = journal });
        // Limits the spawner to one copy. Without it each frame would add another with the same
        // name, and their entries would mix in the journal.
        bool spawned = false;
        t.Load(s => s.Create("Spawner").AddComponent(new Probe
        {
            OnFrameDo = p =>
            {
                if (!spawned)
                {
                    spawned = true;
                    p.SceneObject.Scene!.Spawn(template, Vector3.Zero, Quaternion.Identity);
                }
            },
        }));

        t.Step(2);

        List<string> copy = journal.Where(e => e.StartsWith("Bolt(Clone):", StringComparison.Ordinal)).ToList();
        // Loaded and activated at the spawn, started at the end of that same frame 0, then the
        // physics steps and frame call of frame 1: never a frame or step before the start.
        Assert.Equal(
            new[] { "Bolt(Clone):load@0", "Bolt(Clone):activated@0", "Bolt(Clone):start@0", "Bolt(Clone):physics@1", "Bolt(Clone):physics@1", "Bolt(Clone):frame@1", "Bolt(Clone):after@1" },
            copy);
    }

    [Fact]
    public void A_copy_spawned_during_a_physics_step_starts_before_the_next_step()
    {
        using TestHost t = NewHost();
        var journal = new Journal();
        var template = new SceneObject("Spark");
        template.AddComponent(new Probe { Journal = journal });
        // The spawner's physics call runs twice in the single frame, so this flag keeps the second
        // step from spawning another copy.
        bool spawned = false;
        t.Load(s => s.Create("Spawner").AddComponent(new Probe
        {
            OnPhysicsDo = p =>
            {
                if (!spawned)
                {
                    spawned = true;
                    p.SceneObject.Scene!.Spawn(template, Vector3.Zero, Quaternion.Identity);
                }
            },
        }));

        t.Step();

        // One physics entry, not two: the copy appears during the first of the frame's two steps,
        // is started, and takes part only in the second.
        Assert.Equal(new[] { "load", "activated", "start", "physics", "frame", "after" }, Probe.Moments(journal, "Spark(Clone)"));
    }

    [Fact]
    public void Load_calls_wait_until_the_whole_scene_is_built_with_its_fields_set()
    {
        using TestHost t = NewHost();
        string? seenOther = null;
        int seenValue = -1;
        t.Load(s =>
        {
            var probe = s.Create("First").AddComponent(new ValueProbe());
            // Set after AddComponent has returned. If load ran inside AddComponent, WhenLoaded
            // would still be null and the recorded values would keep their initial null and -1.
            probe.Value = 42;
            probe.WhenLoaded = p =>
            {
                seenOther = p.SceneObject.Scene!.Find("Second")?.Name;
                seenValue = p.Value;
            };
            s.Create("Second");
        });
        Assert.Equal("Second", seenOther);
        Assert.Equal(42, seenValue);
    }

    /// <summary>
    /// Carries a field and a load callback, so the test can see what a behaviour's own state looks
    /// like at the moment it is loaded.
    /// </summary>
    private sealed class ValueProbe : Behaviour
    {
        public int Value;

        public Action<ValueProbe>? WhenLoaded;

        protected internal override void OnLoad() => WhenLoaded?.Invoke(this);
    }

    [Theory]
    [InlineData("load")]
    [InlineData("start")]
    [InlineData("frame")]
    [InlineData("physics")]
    public void An_exception_in_one_behaviour_is_logged_with_its_object_and_the_frame_goes_on(string moment)
    {
        using TestHost t = NewHost();
        var journal = new Journal();
        // Given to exactly one moment per case. In the load case it throws while t.Load is
        // running, so Load must not let the exception out either.
        Action<Probe> boom = _ => throw new InvalidOperationException("kaboom");
        t.Load(s =>
        {
            s.Create("Faulty").AddComponent(new Probe
            {
                Journal = journal,
                OnLoadDo = moment == "load" ? boom : null,
                OnStartDo = moment == "start" ? boom : null,
                OnFrameDo = moment == "frame" ? boom : null,
                OnPhysicsDo = moment == "physics" ? boom : null,
            });
            s.Create("Healthy").AddComponent(new Probe { Journal = journal });
        });

        t.Step(3);

        // The log line has to name the object, the behaviour's type and the message, which
        // together lead to the fault.
        Assert.Contains(t.LogLines, l => l.Contains("'Faulty'", StringComparison.Ordinal) && l.Contains("kaboom", StringComparison.Ordinal) && l.Contains("Probe", StringComparison.Ordinal));
        Assert.Equal(3, Probe.Moments(journal, "Healthy").Count(m => m == "frame"));
        // The faulty behaviour itself keeps getting its later moments.
        Assert.Equal(3, Probe.Moments(journal, "Faulty").Count(m => m == "frame"));
        Assert.Equal(3, t.Host.Clock.FrameCount);
    }

    [Fact]
    public void A_frame_has_zero_physics_steps_at_time_scale_zero_and_catches_up_by_game_time()
    {
        using TestHost t = new(frameTime: 1f / 60f);
        var journal = new Journal();
        t.Load(s => s.Create("A").AddComponent(new Probe { Journal = journal }));
        t.Step(60);
        int steps = Probe.Moments(journal, "A").Count(m => m == "physics");
        // Sixty frames of 1/60 s make one second of game time, which holds 50 physics steps of
        // 0.02 s. Most frames run one step and some run none.
        Assert.Equal(50, steps);

        t.Host.Clock.TimeScale = 0;
        journal.Clear();
        t.Step(60);
        Assert.DoesNotContain("physics", Probe.Moments(journal, "A"));
        // Frame calls go on while game time stands still, so a behaviour can still act during a
        // freeze.
        Assert.Equal(60, Probe.Moments(journal, "A").Count(m => m == "frame"));
    }

    [Fact]
    public void A_frame_owing_more_than_the_step_cap_runs_the_cap_drops_the_rest_and_says_so_once()
    {
        using TestHost t = new(frameTime: 0.1f);
        var journal = new Journal();
        t.Load(s => s.Create("A").AddComponent(new Probe { Journal = journal }));
        t.Step(3); // five steps a frame: within the cap
        Assert.DoesNotContain(t.LogLines, l => l.Contains("Running slowly", StringComparison.Ordinal));
        Assert.Equal(0, t.Host.Clock.DroppedPhysicsTime);

        journal.Clear();
        t.FrameTime = 0.5f; // twenty-five steps owed a frame, ten run
        t.Step(3);
        Assert.Equal(30, Probe.Moments(journal, "A").Count(m => m == "physics"));
        // Each slow frame owes 25 steps, runs 10 and drops 15, which is 15 × 0.02 = 0.3 s. Three
        // such frames drop 0.9 s.
        Assert.Equal(3 * 0.3, t.Host.Clock.DroppedPhysicsTime, 4);
        // All three frames dropped time, yet a single line is logged, and it gives the 0.3 s of
        // one frame rather than the total.
        string line = Assert.Single(t.LogLines, l => l.Contains("Running slowly", StringComparison.Ordinal));
        Assert.Contains("0.3 s", line, StringComparison.Ordinal);

        // Game time itself is not lost: only the simulation skips it.
        Assert.Equal(0.3f + 1.5f, t.Host.Clock.Time, 4);
    }
}
