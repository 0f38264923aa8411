/*
 * Checks a calendar-driven sun, a torch, an ambient light and a colour-cycling camera background.
 * Start puts the behaviour under test into a fresh scene and Step advances it frame by frame. Pure
 * functions such as IntensityAt and ColorAt are first checked with fixed numbers, then the running
 * behaviour is compared with them at the host's clock.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Game.Tests.Render;

/// <summary>The sun's calendar, the torch swing, the ambient jitter and the cycling background.</summary>
public sealed class LightTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Runs extra before adding the behaviour, so a Light or Camera is already on the same object.
    /// The same instance is returned for the test to alter between steps.
    /// </summary>
    private T Start<T>(T behaviour, Action<SceneObject>? extra = null)
        where T : Behaviour
    {
        _t.Load(scene =>
        {
            SceneObject o = scene.Create("o");
            extra?.Invoke(o);
            o.AddComponent(behaviour);
        });
        return behaviour;
    }

    /// <summary>
    /// The angle grows by 7.2 a month up to July, then falls by the same step: August is 90.4 - 7.2
    /// = 83.2.
    /// </summary>
    [Theory]
    [InlineData(1, 47.2f)]
    [InlineData(4, 68.8f)]
    [InlineData(7, 90.4f)]
    [InlineData(8, 83.2f)]
    [InlineData(12, 54.4f)]
    public void Month_angles_rise_to_july_and_mirror_back(int month, float angle) =>
        Assert.Equal(angle, Rotation.MonthAngle(month), 3);

    [Fact]
    public void A_day_rolls_over_at_360_and_drops_the_overshoot()
    {
        Rotation r = Start(new Rotation());
        _t.Step();
        // A frame adds 1/60, so 359.99 passes 360 by about 0.007; the time must become exactly 0,
        // not that remainder. Day 30 of month 12 also carries into the year.
        r.timeOfDay = 359.99f;
        r.currentDay = 30;
        r.currectMonth = 12;
        _t.Step();
        Assert.Equal(0f, r.timeOfDay);
        Assert.Equal((1, 1, 2022), (r.currentDay, r.currectMonth, r.currectYear));
        r.timeOfDay = 359.99f;
        r.currentDay = 4;
        _t.Step();
        Assert.Equal((5, 1), (r.currentDay, r.currectMonth));
    }

    [Fact]
    public void The_sun_turns_by_time_and_month_and_logs_the_date_every_frame()
    {
        Rotation r = Start(new Rotation(), o => o.AddComponent(new Light { Type = LightType.Directional }));
        _t.Step();
        r.timeOfDay = 30.5f;
        r.currectMonth = 8;
        r.currentDay = 3;
        _t.Step();
        // The log and the angles use the time from before the frame's advance; otherwise X would
        // round to 30.52.
        Assert.Contains("Date and Time : 2021-8-3 : time = 30.5", _t.LogLines);
        Vector3 e = r.SceneObject.Transform.LocalEulerAngles;
        Assert.Equal(30.5f, e.X, 2);
        Assert.Equal(83.2f, e.Y, 2);
        int lines = _t.LogLines.Count(l => l.StartsWith("Date and Time : ", StringComparison.Ordinal));
        _t.Step(3);
        Assert.Equal(lines + 3, _t.LogLines.Count(l => l.StartsWith("Date and Time : ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_starting_month_is_never_december_and_the_time_a_whole_number_below_200()
    {
        for (int seed = 0; seed < 200; seed++)
        {
            using var t = new TestHost(new HostOptions { RngSeed = seed });
            var r = new Rotation();
            t.Load(scene => scene.Create("sun").AddComponent(r));
            t.Step();
            Assert.InRange(r.currectMonth, 1, 11);
            // One frame has already added 1/60, so it is taken off first. The largest start that
            // passes is 199, read here as about 199.017.
            Assert.Equal(MathF.Floor(r.timeOfDay), r.timeOfDay - 1f / 60f, 3);
            Assert.InRange(r.timeOfDay, 0f, 200f);
        }
    }

    [Fact]
    public void Torch_swings_on_a_sine_between_its_bounds()
    {
        var torch = new Torch { minIntensity = 1, maxIntensity = 3, flickerSpeed = 2 };
        // The sine's phase is time times flickerSpeed: at speed 2, a quarter of pi gives the peak,
        // 2 + 1 = 3.
        Assert.Equal(2f, torch.IntensityAt(0f), 4);
        Assert.Equal(2f, torch.IntensityAt(MathF.PI / 2f), 4);
        Assert.Equal(3f, torch.IntensityAt(MathF.PI / 4f), 4);
        Assert.Equal(1f, torch.IntensityAt(3f * MathF.PI / 4f), 4);

        Light light = new();
        Start(torch, o => o.AddComponent(light));
        _t.Step(30);
        Assert.Equal(torch.IntensityAt(_t.Host.Clock.Time), light.Intensity, 4);
    }

    [Fact]
    public void Ambiance_rises_from_zero_to_a_running_mean_of_twenty_values()
    {
        var light = new Light();
        var a = new Ambiance { light = light };
        a.smoothing[3] = 9f;
        Start(a);
        _t.Step();
        // The 9 set before the start would alone give 9 / 20 = 0.45, so it must not count. One new
        // value of at most 1 gives at most 0.05.
        Assert.InRange(light.Intensity, 0f, 1f / 20f);
        _t.Step(19);
        Assert.Equal(a.smoothing.Average(), light.Intensity, 5);
        Assert.All(a.smoothing, v => Assert.InRange(v, 0f, 1f));
        _t.Step(200);
        Assert.InRange(light.Intensity, 0.2f, 0.8f);
    }

    [Fact]
    public void Ambiance_without_entries_does_nothing()
    {
        var light = new Light { Intensity = 0.7f };
        Start(new Ambiance { light = light, smoothing = Array.Empty<float>() });
        _t.Step(3);
        Assert.Equal(0.7f, light.Intensity);
    }

    /// <summary>
    /// Half a cycle turns red into cyan, and a full cycle of 100 seconds lands on the same red as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.49f, 0.7f, 0.7f)]
    [InlineData(100f, 0.7f, 0.49f, 0.49f)]
    [InlineData(0f, 0.7f, 0.49f, 0.49f)]
    public void RandomLight_cycles_the_hue_once_per_cycle(float seconds, float r, float g, float b)
    {
        Color c = RandomLight.ColorAt(seconds, 100f);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(1f, c.A);
    }

    [Fact]
    public void RandomLight_paints_its_camera_background()
    {
        var cam = new Camera();
        Start(new RandomLight { cycleSeconds = 10f }, o => o.AddComponent(cam));
        _t.Step(60);
        Assert.Equal(RandomLight.ColorAt(_t.Host.Clock.Time, 10f), cam.BackgroundColor);
    }
}
