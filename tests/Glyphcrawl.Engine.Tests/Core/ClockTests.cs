/*
 * Checks how the clock turns frame time into game time: scaling, freezing, the value seen inside a
 * physics step, and the clean-up of bad scales. The host feeds a fixed frame time, so expected
 * values are plain products of step count, frame time and scale.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Core;

public class ClockTests
{
    [Fact]
    public void Time_scale_zero_freezes_game_time_but_frames_still_count()
    {
        using TestHost t = new(frameTime: 0.1f);
        t.Load(_ => { });
        t.Step(10);
        Assert.Equal(1f, t.Host.Clock.Time, 4);
        t.Host.Clock.TimeScale = 0;
        t.Step(10);
        Assert.Equal(1f, t.Host.Clock.Time, 4);
        Assert.Equal(0f, t.Host.Clock.DeltaTime);
        Assert.Equal(0.1f, t.Host.Clock.UnscaledDeltaTime, 4);
        Assert.Equal(2f, t.Host.Clock.UnscaledTime, 4);
        Assert.Equal(20, t.Host.Clock.FrameCount);
        t.Host.Clock.TimeScale = 0.5f;
        t.Step(10);
        // Ten frames of 0.1 s at half scale add 0.5 s to the 1 s reached before the freeze.
        Assert.Equal(1.5f, t.Host.Clock.Time, 4);
    }

    [Fact]
    public void The_time_scale_outlives_a_scene_change()
    {
        using TestHost t = new();
        t.Host.Scenes.Register(new SceneDefinition(0, "first", _ => { }));
        t.Host.Scenes.Register(new SceneDefinition(1, "second", _ => { }));
        t.Host.LoadFirstScene("first");
        t.Host.Clock.TimeScale = 0;
        // The frozen clock must not hold up the change: one step is enough to reach the second
        // scene.
        t.Host.Scenes.LoadScene(1);
        t.Step();
        Assert.Equal("second", t.Scene.Name);
        Assert.Equal(0f, t.Host.Clock.TimeScale);
    }

    [Fact]
    public void Frame_time_reads_as_the_physics_step_inside_a_physics_step()
    {
        using TestHost t = new(frameTime: 0.05f);
        var seen = new List<float>();
        t.Load(s => s.Create("A").AddComponent(new Probe
        {
            OnPhysicsDo = p => seen.Add(p.Host!.Clock.DeltaTime),
            OnFrameDo = p => seen.Add(-p.Host!.Clock.DeltaTime),
        }));
        t.Step();
        // A 0.05 s frame holds two whole 0.02 s physics steps. The frame reading is stored
        // negated, so the list shows both its value and its place after them.
        Assert.Equal(new[] { 0.02f, 0.02f, -0.05f }, seen);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(2f, 2f)]
    public void A_negative_or_invalid_time_scale_counts_as_zero(float set, float expected)
    {
        var clock = new Clock { TimeScale = set };
        Assert.Equal(expected, clock.TimeScale);
    }
}
