/*
 * Checks which presses and releases, made with the pointer or a gamepad button, reach a behaviour
 * on a collider. Each test takes the scene built by Room, scripts raw input for chosen frame
 * numbers through Input.At, and only then steps the host across those frames. Tappable logs each
 * call with its frame number, so one list comparison proves the target, the count and the timing
 * together.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Core;

public class PointerTests
{
    /// <summary>
    /// Records calls in arrival order with the frame they came in, so a repeated or late call
    /// changes the list.
    /// </summary>
    private sealed class Tappable : Behaviour
    {
        public List<string> Seen = new();

        protected internal override void OnPress() => Seen.Add("press@" + Host!.Clock.FrameCount);

        protected internal override void OnRelease() => Seen.Add("release@" + Host!.Clock.FrameCount);
    }

    private static TestHost Room(out Tappable chest)
    {
        // Uses a real physics world, because a press has to find the BoxCollider by position.
        var t = new TestHost(new HostOptions { Physics = s => new JitterPhysicsWorld(s) });
        // A lambda cannot capture an out parameter, so the behaviour passes through a local. Load
        // runs the builder before it returns, which is why c is set by the time it is handed out.
        Tappable? c = null;
        t.Load(s =>
        {
            s.Create("Main Camera", "MainCamera").AddComponent(new Camera());
            SceneObject box = s.Create("Chest");
            // Straight ahead of the camera, which keeps its default pose, so the middle of the
            // screen falls on the box.
            box.Transform.LocalPosition = new Vector3(0, 0, 5);
            box.AddComponent(new BoxCollider());
            c = box.AddComponent(new Tappable());
        });
        chest = c!;
        return t;
    }

    [Fact]
    public void A_press_and_release_on_a_collider_reach_its_behaviours_once_each()
    {
        using TestHost t = Room(out Tappable chest);
        var centre = new Vector2(t.Host.ScreenWidth / 2f, t.Host.ScreenHeight / 2f);
        for (long f = 2; f <= 4; f++)
        {
            t.Input.At(f, r =>
            {
                r.PointerPosition = centre;
                r.PointerHeld[0] = true;
            });
        }
        // The pointer wanders off before it is let go: the release still goes to what was pressed.
        t.Input.At(5, r => r.PointerPosition = Vector2.Zero);
        t.Step(7);
        Assert.Equal(new[] { "press@2", "release@5" }, chest.Seen);
    }

    [Fact]
    public void With_free_presses_turned_off_a_free_click_reaches_nothing_and_a_captured_one_does()
    {
        using TestHost t = Room(out Tappable chest);
        var centre = new Vector2(t.Host.ScreenWidth / 2f, t.Host.ScreenHeight / 2f);
        t.Host.Input.FreePointerPressesObjects = false;
        t.Input.At(2, r =>
        {
            r.PointerPosition = centre;
            r.PointerHeld[0] = true;
        });
        t.Step(4);
        Assert.Empty(chest.Seen);

        t.Host.Input.PointerCaptured = true;
        // Between steps FrameCount already names the frame that runs next, so this input lands on
        // the first frame of the coming Step. Nothing is scripted for f + 1, and that alone counts
        // as letting go.
        long f = t.Host.Clock.FrameCount;
        t.Input.At(f, r =>
        {
            r.PointerPosition = centre;
            r.PointerHeld[0] = true;
        });
        t.Step(3);
        Assert.Equal(new[] { $"press@{f}", $"release@{f + 1}" }, chest.Seen);
    }

    [Fact]
    public void A_press_beside_every_collider_reaches_nobody()
    {
        using TestHost t = Room(out Tappable chest);
        t.Input.At(2, r =>
        {
            r.PointerPosition = new Vector2(5, 5);
            r.PointerHeld[0] = true;
        });
        t.Step(5);
        Assert.Empty(chest.Seen);
    }

    [Theory]
    [InlineData(true, new[] { "press@2", "release@5" })]
    [InlineData(false, new string[0])]
    public void A_bound_gamepad_button_presses_through_the_middle_of_the_view_wherever_the_pointer_is(bool bound, string[] expected)
    {
        using TestHost t = Room(out Tappable chest);
        if (bound)
        {
            t.Host.Input.PressPadButton = Glyphcrawl.Engine.Input.PadButton.South;
        }
        for (long f = 2; f <= 4; f++)
        {
            t.Input.At(f, r =>
            {
                // The pointer stays in the corner, away from the chest, so a logged press can only
                // have gone through the middle of the view. The button is held in frames 2 to 4
                // and so is released in frame 5.
                r.PointerPosition = new Vector2(5, 5);
                r.PadHeld.Add(Glyphcrawl.Engine.Input.PadButton.South);
            });
        }
        t.Step(7);
        Assert.Equal(expected, chest.Seen);
    }
}
