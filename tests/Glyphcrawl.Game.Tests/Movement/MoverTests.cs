/*
 * Tests small movement components by placing each on a plain object, stepping frames and comparing
 * its pose with a value worked out from speed and time. WorldBench serves the movement tests, with
 * physics off where only the component should move the object. The menu sound tests use a TestHost
 * instead, built by MenuCamera with StopCounter as its audio output, so the clips played can be
 * read back by name. A first step comes before the measured one so that start-up behaviour does
 * not mix with the result.
 */
using System.Numerics;
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Movement;
using Glyphcrawl.Game.Tests.World;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Game.Tests.Movement;

/// <summary>Hold-to-rise, the free-fly camera, the drifting menu camera and its sounds, facing and spinning.</summary>
public sealed class MoverTests
{
    [Fact]
    public void Holding_the_button_rises_straight_up_and_cancels_sideways_motion()
    {
        using var bench = new WorldBench();
        var o = new SceneObject("Riser");
        o.Transform.LocalPosition = new Vector3(0, 5, 10);
        Rigidbody rb = o.AddComponent(new Rigidbody { Locks = RotationLock.All });
        o.AddComponent(new BoxCollider());
        o.AddComponent(new Jump { jumpheight = 20f });
        bench.Scene.Add(o);
        bench.Step();
        // The body starts with sideways speed, so a component that only added lift would drift.
        // The starting point is taken after the first held frame, once the cancelling has had a
        // chance to act.
        rb.Velocity = new Vector3(4, 0, 3);
        bench.Host.Input.Held.PointerHeld[0] = true;
        bench.Step();
        Vector3 held = o.Transform.Position;
        bench.Step(30);
        Vector3 after = o.Transform.Position;
        Assert.Equal(held.X, after.X, 3);
        Assert.Equal(held.Z, after.Z, 3);
        Assert.True(after.Y > held.Y, "it rises while the button is held");

        bench.Host.Input.Held.PointerHeld[0] = false;
        // Speed is given again after the release: 4 m/s for ten frames is about 0.67 metres, above
        // the 0.5 required.
        rb.Velocity = new Vector3(4, 0, 0);
        bench.Step(10);
        Assert.True(o.Transform.Position.X > after.X + 0.5f, "let go, the body moves as physics says");
    }

    [Fact]
    public void The_free_fly_camera_turns_by_the_look_axes_and_flies_along_its_own_axes()
    {
        using var bench = new WorldBench(physics: false);
        var o = new SceneObject("Flycam");
        o.Transform.LocalEulerAngles = new Vector3(10, 50, 0);
        cameraMove fly = o.AddComponent(new cameraMove());
        bench.Scene.Add(o);
        bench.Step();
        // Its first frame levels it, facing the parent's forward.
        Assert.Equal(Vector3.Zero, o.Transform.LocalEulerAngles);

        // The axes are queued for the frame number the clock now shows, which is the one the next
        // step runs.
        bench.Host.Input.At(bench.Host.Host.Clock.FrameCount, r =>
        {
            r.AxisOverrides["Mouse X"] = 10f;
            r.AxisOverrides["Mouse Y"] = 5f;
        });
        bench.Step();
        // Both axes turn 3 degrees per unit: 10 across gives a yaw of 30, and 5 up gives a pitch
        // of -15, read back as 345.
        Assert.Equal(new Vector3(345, 30, 0), o.Transform.LocalEulerAngles);

        Vector3 start = o.Transform.Position;
        Vector3 forward = o.Transform.Forward;
        bench.Host.Input.At(bench.Host.Host.Clock.FrameCount, r => r.AxisOverrides["Vertical"] = 1f);
        bench.Step();
        // One frame at 20 metres a second is a third of a metre, measured along the forward
        // direction the camera had after turning.
        Assert.True(Vector3.Distance(start + forward * (20f / 60f), o.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    public void The_drifters_go_0_3_metres_a_second_along_z_and_the_rotator_half_a_degree_a_frame(float frameTime)
    {
        using var bench = new WorldBench(physics: false, frameTime: frameTime);
        SceneObject Make<T>(string name)
            where T : Behaviour, new()
        {
            var o = new SceneObject(name);
            // Turned by 90 degrees, the object's own forward is world X. Gaining Z while X stays
            // at 0 therefore proves that the drift follows the world axis.
            o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            o.AddComponent(new T());
            return bench.Scene.Add(o);
        }
        SceneObject wall = Make<WallMove>("Wall");
        SceneObject cam = Make<CameraMove>("MenuCamera");
        var spin = new SceneObject("Spin");
        spin.AddComponent(new Rotator());
        bench.Scene.Add(spin);
        bench.Host.StepSeconds(1f);
        foreach (SceneObject drifter in new[] { wall, cam })
        {
            Assert.Equal(0.3f, drifter.Transform.Position.Z, 2);
            Assert.Equal(0f, drifter.Transform.Position.X, 4);
        }
        int frames = (int)MathF.Round(1f / frameTime);
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(spin.Transform.Rotation.W), 0f, 1f)) * MathUtil.Rad2Deg;
        // The drift is the same at both frame rates, but the turn counts frames: 60 frames give 30
        // degrees and 120 give 60.
        Assert.Equal(frames * 0.5f, turned, 0);
        // A turn about x leaves the forward direction at right angles to it, while a turn about y
        // or z would not pass together with the angle check.
        Assert.True(MathF.Abs(Vector3.Dot(spin.Transform.Forward, Vector3.UnitX)) < 1e-3f, "it turns about its own x axis");
    }

    /// <summary>
    /// Records clip names and counts stops without making sound. IsPlaying is always false, so a
    /// clip never appears to be still running between calls.
    /// </summary>
    private sealed class StopCounter : IAudioOutput
    {
        public List<string> Played { get; } = new();

        public int Stops { get; private set; }

        public bool HasDevice => false;

        public void Play(AudioClip clip, AudioSource source, bool oneShot) => Played.Add(clip.Name);

        public void Stop(AudioSource source) => Stops++;

        public bool IsPlaying(AudioSource source) => false;

        public void Update()
        {
        }

        public void Dispose()
        {
        }
    }

    private static (TestHost Host, CameraMove Menu, StopCounter Audio) MenuCamera(int clips)
    {
        var audio = new StopCounter();
        // The factory hands the host this same recorder, which is how the test can read what was
        // played. The caller must dispose the returned host.
        var host = new TestHost(new HostOptions { Audio = _ => audio });
        CameraMove? menu = null;
        host.Load(s =>
        {
            SceneObject o = s.Create("MenuCamera");
            AudioSource source = o.AddComponent(new AudioSource());
            menu = o.AddComponent(new CameraMove
            {
                m_AudioSource = source,
                MenuSounds = Enumerable.Range(1, clips).Select(i => (AudioClip?)new AudioClip("menu-" + i, new float[10])).ToList(),
            });
        });
        host.Step();
        return (host, menu!, audio);
    }

    [Fact]
    public void The_menu_sound_never_repeats_itself_and_slot_zero_holds_the_last_one()
    {
        (TestHost host, CameraMove menu, StopCounter audio) = MenuCamera(3);
        using (host)
        {
            for (int i = 0; i < 60; i++)
            {
                menu.PlayMENUAudio();
                // Checked after each call because playing a clip rearranges the list, so a clip's
                // slot cannot be relied on by number.
                Assert.Equal(audio.Played[^1], menu.MenuSounds[0]!.Name);
            }
            // Pairs each play with the next one, 59 pairs from 60 plays. The count below makes
            // sure that avoiding repeats does not leave a clip unheard.
            Assert.All(audio.Played.Zip(audio.Played.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
            Assert.Equal(3, audio.Played.Distinct().Count());
            menu.STOPMENUAudio();
            Assert.Equal(1, audio.Stops);
        }
    }

    [Theory]
    [InlineData(1, new[] { "menu-1", "menu-1" })]
    [InlineData(0, new string[0])]
    public void The_menu_sound_with_one_clip_plays_it_and_with_none_plays_nothing(int clips, string[] expected)
    {
        (TestHost host, CameraMove menu, StopCounter audio) = MenuCamera(clips);
        using (host)
        {
            // With a single clip the rule against repeats has to give way, and with an empty list
            // both calls must pass without an exception.
            menu.PlayMENUAudio();
            menu.PlayMENUAudio();
            Assert.Equal(expected, audio.Played);
        }
    }

    [Fact]
    public void LookPlayer_keeps_facing_the_player_upright()
    {
        using var bench = new WorldBench(physics: false);
        var o = new SceneObject("Trader");
        o.Transform.LocalPosition = new Vector3(4, 1, 4);
        o.AddComponent(new LookPlayer());
        bench.Scene.Add(o);
        bench.Step();
        // Moved after the first frame, so the facing must be updated and not just set once. The
        // player is also lower, which calls for a downward tilt as well as a turn.
        bench.Player.Transform.LocalPosition = new Vector3(-2, 0, 1);
        bench.Step();
        Vector3 to = Vector3.Normalize(bench.Player.Transform.Position - o.Transform.Position);
        Assert.True(Vector3.Dot(o.Transform.Forward, to) > 0.9999f);
        // A level right axis means there is no roll, which the facing check above cannot detect by
        // itself.
        Assert.Equal(0f, o.Transform.Right.Y, 4);
    }
}
