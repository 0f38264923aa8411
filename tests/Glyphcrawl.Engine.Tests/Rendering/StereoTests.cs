/*
 * Drives a test host frame by frame through loading a stereo device, turning stereo on and leaving
 * it again. A device asked for by name is in place only after a step, and Enabled is set after
 * that, so the tests keep the order load, step, enable, step. Scene supplies a camera and one
 * button with a GazeSpy on it; the spy's entries and the host's Gazed show where the gaze fell.
 * The drawn views are read from the headless renderer, which holds those of the last frame.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Rendering;

/// <summary>The stereo devices, the side-by-side eye views with the widgets per eye, and the gaze pointer.</summary>
public sealed class StereoTests
{
    /// <summary>
    /// Notes the frame number with each event, so a test can check when the gaze came and went, and
    /// that it came only once.
    /// </summary>
    private sealed class GazeSpy : Behaviour
    {
        public List<string> Seen = new();

        protected internal override void OnPointerEnter() => Seen.Add("enter@" + Host!.Clock.FrameCount);

        protected internal override void OnPointerExit() => Seen.Add("exit@" + Host!.Clock.FrameCount);
    }

    /// <summary>
    /// Position and size are fractions of the layout, so a button of 0.2 by 0.1 at (0.4, 0.45) has
    /// its middle at (0.5, 0.5), right under a straight gaze. One frame has already run when the
    /// host is returned, and the caller disposes it.
    /// </summary>
    private static TestHost Scene(out GazeSpy spy, Vector2 buttonAt)
    {
        var t = new TestHost();
        // A lambda cannot assign an out parameter, so the spy is carried out through a local.
        GazeSpy? s = null;
        t.Load(scene =>
        {
            scene.Create("Main Camera", "MainCamera").AddComponent(new Camera { EyeSeparation = 0.06f });
            SceneObject b = scene.Create("Gaze button");
            b.AddComponent(new Button { Position = buttonAt, Size = new(0.2f, 0.1f) });
            s = b.AddComponent(new GazeSpy());
        });
        spy = s!;
        t.Step();
        return t;
    }

    [Fact]
    public void A_device_loaded_by_name_is_in_place_the_next_frame_whatever_the_letter_case()
    {
        using var t = new TestHost();
        t.Load(_ => { });
        Assert.Equal("None", t.Host.Stereo.LoadedDeviceName);
        t.Host.Stereo.LoadDeviceByName("CardBoard");
        // Still the old device: the request is carried out by the next step, not by the call.
        Assert.Equal("None", t.Host.Stereo.LoadedDeviceName);
        t.Step();
        Assert.Equal("cardboard", t.Host.Stereo.LoadedDeviceName);
    }

    [Fact]
    public void Stereo_rendering_needs_a_stereo_device_and_loading_none_turns_it_off()
    {
        using var t = new TestHost();
        t.Load(_ => { });
        // With no device loaded the setter does not throw; the value stays false and the log says
        // why.
        t.Host.Stereo.Enabled = true;
        Assert.False(t.Host.Stereo.Enabled);
        Assert.Contains(t.LogLines, l => l.Contains("needs a stereo device", StringComparison.Ordinal));

        t.Host.Stereo.LoadDeviceByName("cardboard");
        t.Step();
        t.Host.Stereo.Enabled = true;
        Assert.True(t.Host.Graphics.StereoEnabled);

        // Enabled is not touched here, so its turning false comes from the device change alone.
        t.Host.Stereo.LoadDeviceByName("None");
        t.Step();
        Assert.False(t.Host.Stereo.Enabled);
    }

    [Fact]
    public void An_unknown_device_is_logged_and_changes_nothing()
    {
        using var t = new TestHost();
        t.Load(_ => { });
        t.Host.Stereo.LoadDeviceByName("hologram");
        t.Step();
        Assert.Equal("None", t.Host.Stereo.LoadedDeviceName);
        Assert.Contains(t.LogLines, l => l.Contains("Unknown stereo device \"hologram\"", StringComparison.Ordinal));
    }

    [Fact]
    public void In_stereo_each_eye_camera_renders_two_side_by_side_views_and_the_widgets_once_per_eye()
    {
        using TestHost t = Scene(out _, new(0.1f, 0.1f));
        var renderer = (HeadlessRenderer)t.Host.Renderer;
        // The flat frame that Scene ran is the baseline: no eye views, and the widgets drawn once.
        Assert.Empty(renderer.LastEyeViews);
        Assert.Equal(1, renderer.LastWidgetLayers);

        t.Host.Stereo.LoadDeviceByName("cardboard");
        t.Step();
        // Stereo can be turned on only now that the device is in place, and it takes one more
        // frame for the renderer to draw that way.
        t.Host.Stereo.Enabled = true;
        t.Step();

        Assert.Equal(2, renderer.LastWidgetLayers);
        EyeView[] views = renderer.LastEyeViews.ToArray();
        Assert.Equal(new[] { StereoEyes.Left, StereoEyes.Right }, views.Select(v => v.Eye));
        // The 1280 pixel width is split in two, so the right eye starts at 640.
        Assert.Equal((0, 640), (views[0].X, views[0].Width));
        Assert.Equal((640, 640), (views[1].X, views[1].Width));
        // Each eye is moved by half the camera's separation: 0.06 / 2 = 0.03, to the left for the
        // left eye.
        Assert.Equal(-0.03f, views[0].EyeOffset, 5);
        Assert.Equal(0.03f, views[1].EyeOffset, 5);
        foreach (EyeView v in views)
        {
            // The widget layout fits the eye and its middle is the middle of the eye's view.
            Vector2 layoutMiddle = v.WidgetOrigin + v.WidgetScale * new Vector2(1280, 720) / 2f;
            Assert.Equal(v.Centre(720), layoutMiddle);
            // The whole 1280 wide layout, once scaled, must lie between the eye's left and right
            // edges, or widgets would spill into the other eye.
            Assert.True(v.WidgetOrigin.X >= v.X && v.WidgetOrigin.X + 1280 * v.WidgetScale <= v.X + v.Width);
        }
    }

    [Fact]
    public void A_camera_that_renders_to_no_eye_draws_one_view_in_stereo()
    {
        using TestHost t = Scene(out _, new(0.1f, 0.1f));
        // Stereo itself is on below, so the empty list of eye views comes from this camera
        // setting.
        t.Scene.Find("Main Camera")!.GetComponent<Camera>()!.TargetEyes = StereoEyes.None;
        t.Host.Stereo.LoadDeviceByName("cardboard");
        t.Step();
        t.Host.Stereo.Enabled = true;
        t.Step();
        Assert.Empty(((HeadlessRenderer)t.Host.Renderer).LastEyeViews);
    }

    [Fact]
    public void The_gaze_enters_a_button_in_the_middle_of_the_view_only_in_stereo_and_leaves_it_with_the_flat_mode()
    {
        using TestHost t = Scene(out GazeSpy spy, new(0.4f, 0.45f));
        // The mouse over the button in the flat mode is not a gaze.
        t.Input.Held.PointerPosition = new Vector2(640, 360);
        t.Step(3);
        Assert.Empty(spy.Seen);

        t.Host.Stereo.LoadDeviceByName("cardboard");
        t.Step();
        t.Host.Stereo.Enabled = true;
        // Read before stepping, this is the number of the first stereo frame, in which the button
        // must be entered. The two frames after it must add no second enter.
        long on = t.Host.Clock.FrameCount;
        t.Step(3);
        Assert.Equal(new[] { $"enter@{on}" }, spy.Seen);
        Assert.Same(spy.SceneObject, t.Host.Gazed);

        t.Host.Stereo.LoadDeviceByName("None");
        t.Step();
        // The step has already moved the counter on, so the frame in which the gaze left is one
        // less.
        long off = t.Host.Clock.FrameCount - 1;
        Assert.Equal(new[] { $"enter@{on}", $"exit@{off}" }, spy.Seen);
    }

    [Fact]
    public void A_button_away_from_the_middle_is_not_gazed_at()
    {
        using TestHost t = Scene(out GazeSpy spy, new(0.05f, 0.05f));
        t.Host.Stereo.LoadDeviceByName("cardboard");
        t.Step();
        t.Host.Stereo.Enabled = true;
        // Several frames, so that a gaze arriving late would be caught too.
        t.Step(3);
        Assert.Empty(spy.Seen);
        Assert.Null(t.Host.Gazed);
    }

    [Fact]
    public void Turning_the_head_with_the_free_mouse_moves_the_gaze_across_the_widgets()
    {
        // A button left of the middle: out of the gaze until the head turns that way.
        using TestHost t = Scene(out GazeSpy spy, new(0.15f, 0.45f));
        t.Host.Stereo.LoadDeviceByName("cardboard");
        t.Step();
        t.Host.Stereo.Enabled = true;
        t.Step(2);
        Assert.Empty(spy.Seen);

        // The movement is set for the frame about to run. It is given in pixels: -320 of 1280
        // turns the gaze by -0.25 of the width, from the middle at 0.5 to 0.25, where the button's
        // middle lies.
        t.Input.At(t.Host.Clock.FrameCount, r => r.PointerDelta = new Vector2(-0.25f * 1280f, 0f));
        t.Step(2);
        Assert.Equal(-0.25f, t.Host.Stereo.GazeOffset.X, 4);
        Assert.Single(spy.Seen);
        Assert.Same(spy.SceneObject, t.Host.Gazed);

        // The eye draws the layout with the gazed point under its middle.
        EyeView left = ((HeadlessRenderer)t.Host.Renderer).LastEyeViews[0];
        // The gazed point in layout pixels is (320, 360). Scaled and moved like the widgets, it
        // must land on the middle of the eye.
        Vector2 gazed = left.WidgetOrigin + left.WidgetScale * new Vector2(0.25f * 1280f, 0.5f * 720f);
        Assert.Equal(left.Centre(720).X, gazed.X, 2);

        // It cannot turn past the edge of the layout, and the flat screen sets it straight again.
        t.Input.At(t.Host.Clock.FrameCount, r => r.PointerDelta = new Vector2(-5000f, 0f));
        // Taken in full, -5000 pixels would add about -3.9 widths to the -0.25 already there; the
        // offset stops at -0.45.
        t.Step();
        Assert.Equal(-0.45f, t.Host.Stereo.GazeOffset.X, 4);
        t.Host.Stereo.LoadDeviceByName("None");
        t.Step();
        Assert.Equal(Vector2.Zero, t.Host.Stereo.GazeOffset);
    }
}
