/*
 * Covers switching between the flat screen and the headset view, pressing buttons by looking at
 * them, and a canvas that turns by itself. The switch takes effect over frames: a device is loaded
 * first and stereo is enabled on a later step, so the tests check the state both before and after
 * stepping. The gaze tests share a small fixture that holds one button and moves it under or away
 * from the view's centre. The timing checks depend on how long or how many frames the host is
 * stepped.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Game.Tests.Menu;

/// <summary>The display mode switch, the gaze buttons and the turning canvas.</summary>
[Collection(GameRun.Collection)]
public sealed class StereoModeTests
{
    [Fact]
    public void Cardboard_loads_the_device_then_enables_stereo_a_frame_later()
    {
        using var m = new MenuRun();
        m.Step();
        SwitchMode mode = m.Object("SwitchMode").GetComponent<SwitchMode>()!;
        mode.Cardboard();
        // Right after the call only the load has been asked for; stereo must wait for the next
        // frame.
        Assert.False(m.Host.Stereo.Enabled);
        m.Step();
        Assert.True(m.Host.Stereo.Enabled);
        Assert.Equal("cardboard", m.Host.Stereo.LoadedDeviceName);
        Assert.Equal(1, m.Host.Stereo.Loads);
    }

    /// <summary>
    /// The menu has one button that toggles the view, while the game has a pair: Display2 turns the
    /// headset on and Display1 turns it off.
    /// </summary>
    [Theory]
    [InlineData("menu", "MainMenu/ViewButton")]
    [InlineData("game", "Options/Display2")]
    public void A_display_button_pressed_by_the_player_turns_the_headset_view_on_and_off(string scene, string button)
    {
        // A press lands inside a frame (the widgets take the keys before the behaviours run), unlike a call between frames.
        using var m = new MenuRun(scene: scene);
        m.StepSeconds(2f);
        if (scene == "game")
        {
            // The game's options panel is opened directly, without going through the pause panel,
            // so that its buttons are there to be focused.
            m.Object("Options").SetActive(true);
            m.Step();
        }
        m.Host.Widgets.Focus(m.Button(button));
        m.Tap(Engine.Input.Key.Enter);
        m.Step(2);
        Assert.True(m.Host.Stereo.Enabled);
        Assert.Equal("cardboard", m.Host.Stereo.LoadedDeviceName);
        string flat = scene == "game" ? "Options/Display1" : button;
        m.Host.Widgets.Focus(m.Button(flat));
        m.Tap(Engine.Input.Key.Enter);
        m.Step(2);
        Assert.False(m.Host.Stereo.Enabled);
        // Leaving the headset view also unloads the device, which shows as the name "None".
        Assert.Equal("None", m.Host.Stereo.LoadedDeviceName);
    }

    [Fact]
    public void Cardboard_when_the_device_is_already_loaded_enables_stereo_at_once_without_loading_again()
    {
        using var m = new MenuRun();
        m.Host.Stereo.LoadDeviceByName("cardboard");
        m.Step();
        SwitchMode mode = m.Object("SwitchMode").GetComponent<SwitchMode>()!;
        mode.Cardboard();
        // No step lies between the call and this check, so stereo must come on inside the call
        // itself. The single load counted below is the test's own.
        Assert.True(m.Host.Stereo.Enabled);
        m.Step();
        Assert.Equal(1, m.Host.Stereo.Loads);
    }

    [Fact]
    public void Back_to_the_flat_screen_the_eye_cameras_are_at_their_rigs_origin_a_frame_later()
    {
        using var m = new MenuRun(scene: "game");
        m.Step();
        SwitchMode mode = m.Object("SwitchMode").GetComponent<SwitchMode>()!;
        mode.Cardboard();
        m.Step();
        SceneObject cam = m.Scene.Find("Player/Main Camera/Eye")!;
        // Something (a headset's tracking) moved and turned the camera off its rig.
        cam.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        cam.Transform.LocalEulerAngles = new Vector3(10, 20, 0);
        // The pose is reset on the frame after the switch, so a step is needed before the camera's
        // local position and rotation are back at zero.
        mode.Menu();
        m.Step();
        Assert.False(m.Host.Stereo.Enabled);
        Assert.Equal(Vector3.Zero, cam.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, cam.Transform.LocalRotation);
        // The head keeps the eye height: the camera sees from there, above the player's middle.
        SceneObject player = m.Scene.Find("Player")!;
        Assert.Equal(player.Transform.Position.Y + 0.6f, cam.Transform.Position.Y, 3);
    }

    /// <summary>A gaze button in the middle of the view, with stereo on, and a way to move it off and back.</summary>
    private sealed class Gaze : IDisposable
    {
        /// <summary>
        /// The order matters: the device is loaded and given a frame before stereo is enabled, and
        /// the button is moved away before the next step. Each test thus begins with the gaze off
        /// the button and no time gathered.
        /// </summary>
        public Gaze()
        {
            T.Load(s =>
            {
                s.Create("Main Camera", "MainCamera").AddComponent(new Camera());
                SceneObject b = s.Create("GazeButton");
                Button = b.AddComponent(new Button { Position = new(0.4f, 0.4f), Size = new(0.2f, 0.2f), OnClick = () => Presses++ });
                b.AddComponent(new InteractiveItem());
            });
            T.Host.Stereo.LoadDeviceByName("cardboard");
            T.Step();
            T.Host.Stereo.Enabled = true;
            Away();
            T.Step();
        }

        public TestHost T { get; } = new();

        public Button Button { get; private set; } = null!;

        public int Presses { get; private set; }

        /// <summary>
        /// Placed at 0.4 with a size of 0.2, the button spans 0.4 to 0.6 on both axes and contains
        /// the centre at 0.5. At 0 it ends at 0.2 and misses it.
        /// </summary>
        public void On() => Button.Position = new Vector2(0.4f, 0.4f);

        public void Away() => Button.Position = new Vector2(0.0f, 0.0f);

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_gaze_of_point_nine_seconds_presses_nothing_and_the_next_starts_from_nothing()
    {
        using var g = new Gaze();
        g.On();
        g.T.StepSeconds(0.9f);
        g.Away();
        g.T.Step(2);
        Assert.Equal(0, g.Presses);
        g.On();
        // If time carried over from the first gaze, the total of 1.8 seconds would press here. The
        // further 0.15 brings this gaze alone to 1.05 seconds, which is enough.
        g.T.StepSeconds(0.9f);
        Assert.Equal(0, g.Presses);
        g.T.StepSeconds(0.15f);
        Assert.Equal(1, g.Presses);
    }

    [Fact]
    public void A_gaze_that_stays_presses_once_and_again_only_after_leaving_and_coming_back()
    {
        using var g = new Gaze();
        g.On();
        // In 3.5 seconds a repeating gaze would press about three times, so a count of 1 shows
        // that it fires once per visit. A single frame away is enough to arm it again.
        g.T.StepSeconds(3.5f);
        Assert.Equal(1, g.Presses);
        g.Away();
        g.T.Step();
        g.On();
        g.T.StepSeconds(1.05f);
        Assert.Equal(2, g.Presses);
    }

    [Fact]
    public void A_gaze_still_presses_while_the_game_is_stopped()
    {
        using var g = new Gaze();
        // A time scale of 0 stops game time, so the gaze must count real frame time to reach its
        // press.
        g.T.Host.Clock.TimeScale = 0f;
        g.On();
        g.T.StepSeconds(1.05f);
        Assert.Equal(1, g.Presses);
    }

    /// <summary>
    /// The turn is 5 degrees a frame and ignores elapsed time, so the speed follows the frame rate:
    /// 60 × 5 = 300 degrees a second and 30 × 5 = 150. Over 0.2 seconds that is 12 frames for 60
    /// degrees, or 6 frames for 30.
    /// </summary>
    [Theory]
    [InlineData(60, 300f)]
    [InlineData(30, 150f)]
    public void The_canvas_turns_a_step_a_frame_whatever_the_frame_rate(int framesPerSecond, float degreesPerSecond)
    {
        using var t = new TestHost(frameTime: 1f / framesPerSecond);
        CanvasRotation? turn = null;
        t.Load(s => turn = s.Create("Canvas").AddComponent(new CanvasRotation()));
        t.Step();
        float before = turn!.Transform.EulerAngles.Y;
        t.StepSeconds(0.2f);
        // Adding 360 before the remainder keeps the measured turn positive if the angle wraps past
        // a full circle.
        float turned = (turn.Transform.EulerAngles.Y - before + 360f) % 360f;
        Assert.Equal(degreesPerSecond * 0.2f, turned, 1);
    }
}
