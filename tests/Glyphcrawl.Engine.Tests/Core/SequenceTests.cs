/*
 * Tests sequences, the enumerators a behaviour runs over several frames, and what each kind of
 * yield waits for. NewScene supplies a host with a fixed frame time and an owner, a test starts
 * sequences through Probe.Run, and stepping the host moves them on. A sequence runs up to its
 * first yield inside Run itself, so the frame counts and times expected here start from that
 * moment.
 */
using System.Collections;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Core;

public class SequenceTests
{
    /// <summary>
    /// Steps once before returning, so tests begin with a started owner and the clock at 0.1 rather
    /// than 0. The expected times include that first tenth.
    /// </summary>
    private static (TestHost Host, Probe Owner) NewScene(float frameTime = 0.1f)
    {
        var t = new TestHost(frameTime: frameTime);
        Probe? p = null;
        t.Load(s => p = s.Create("Owner").AddComponent(new Probe()));
        t.Step();
        return (t, p!);
    }

    private static IEnumerator WaitThenMark(float seconds, List<float> marks, Clock clock)
    {
        yield return Wait.Seconds(seconds);
        marks.Add(clock.Time);
    }

    [Fact]
    public void A_ten_second_wait_spans_a_pause_and_resumes_for_the_rest()
    {
        (TestHost t, Probe p) = NewScene();
        using TestHost _ = t;
        var marks = new List<float>();
        float startUnscaled = t.Host.Clock.UnscaledTime;
        p.Run(WaitThenMark(10, marks, t.Host.Clock));

        t.Step(40); // 4 s of game time
        t.Host.Clock.TimeScale = 0;
        t.Step(50); // 5 s of pause: game time stands still
        Assert.Empty(marks);
        t.Host.Clock.TimeScale = 1;
        t.Step(59); // 5.9 s more: 9.9 s of game time in all
        Assert.Empty(marks);
        // Frame 100 of running game time (40 + 59 + 1) completes the ten seconds; the 50 paused
        // frames add nothing.
        t.Step(1);

        float mark = Assert.Single(marks);
        Assert.Equal(t.Host.Clock.Time, mark);
        // Unscaled time keeps going through the pause: 150 frames of 0.1 s make 15.
        Assert.Equal(15f, t.Host.Clock.UnscaledTime - startUnscaled, 3);
    }

    [Fact]
    public void Yielding_nothing_waits_exactly_one_frame()
    {
        (TestHost t, Probe p) = NewScene();
        using TestHost _ = t;
        var frames = new List<long>();
        IEnumerator Steps()
        {
            frames.Add(t.Host.Clock.FrameCount);
            yield return null;
            frames.Add(t.Host.Clock.FrameCount);
            yield return Wait.NextFrame;
            frames.Add(t.Host.Clock.FrameCount);
        }
        long start = t.Host.Clock.FrameCount;
        p.Run(Steps());
        t.Step(3);
        // The first entry is made inside Run. The step that follows still carries the number start
        // and resumes after the null, and the next one resumes after Wait.NextFrame, so both
        // yields cost one frame.
        Assert.Equal(new[] { start, start, start + 1 }, frames);
    }

    [Fact]
    public void A_sequence_can_wait_for_another_one()
    {
        (TestHost t, Probe p) = NewScene();
        using TestHost _ = t;
        var log = new List<string>();
        IEnumerator Inner()
        {
            yield return Wait.Seconds(1);
            log.Add("inner done at " + t.Host.Clock.Time.ToString("0.0"));
        }
        IEnumerator Outer(Sequence other)
        {
            yield return other;
            log.Add("outer resumed");
        }
        Sequence inner = p.Run(Inner());
        p.Run(Outer(inner));
        t.Step(9);
        Assert.Empty(log);
        t.Step(3);
        // The wait began at 0.1, so one second ends at 1.1. Nine steps reach only 1.0, which is
        // why the log was still empty.
        Assert.Equal(new[] { "inner done at 1.1", "outer resumed" }, log);
    }

    [Fact]
    public void Several_sequences_of_the_same_kind_run_alongside_even_sharing_one_wait()
    {
        (TestHost t, Probe p) = NewScene();
        using TestHost _ = t;
        // One Wait object is yielded by both sequences, so the time left has to be kept per
        // sequence and not in the Wait.
        Wait shared = Wait.Seconds(1);
        var done = new List<string>();
        IEnumerator Waiter(string name)
        {
            yield return shared;
            done.Add(name + "@" + t.Host.Clock.Time.ToString("0.0"));
        }
        p.Run(Waiter("a"));
        t.Step(5);
        p.Run(Waiter("b"));
        t.Step(20);
        // Each counts its own second from when it began waiting.
        Assert.Equal(new[] { "a@1.1", "b@1.6" }, done);
    }

    [Fact]
    public void A_sequence_ends_when_its_owner_is_destroyed()
    {
        (TestHost t, Probe p) = NewScene();
        using TestHost _ = t;
        var marks = new List<float>();
        Sequence seq = p.Run(WaitThenMark(1, marks, t.Host.Clock));
        t.Step(3);
        p.SceneObject.Destroy();
        t.Step(20);
        Assert.Empty(marks);
        Assert.True(seq.IsFinished);
        // The ended sequence must also leave the host's list, not merely stop running.
        Assert.Equal(0, t.Host.Sequences.Count);
    }

    [Fact]
    public void An_exception_in_a_sequence_is_logged_with_the_object_and_ends_only_that_sequence()
    {
        (TestHost t, Probe p) = NewScene();
        using TestHost _ = t;
        IEnumerator Faulty()
        {
            // Yields first so that the exception is thrown during a step, where the host has to
            // catch it, and not inside the call to Run.
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        var marks = new List<float>();
        Sequence bad = p.Run(Faulty());
        p.Run(WaitThenMark(0.5f, marks, t.Host.Clock));
        t.Step(10);
        Assert.True(bad.IsFinished);
        Assert.Single(marks);
        Assert.Contains(t.LogLines, l => l.Contains("'Owner'", StringComparison.Ordinal) && l.Contains("broken step", StringComparison.Ordinal));
    }
}
