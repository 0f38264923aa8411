/*
 * Checks how raw held keys, pointer and gamepad state turn into the held, pressed and released
 * answers and the named axes that a game reads. Input is scripted in two ways: At applies a change
 * to one numbered frame, while Held stays in force until the test alters it. The test then steps
 * the host and reads its InputState. Track does this over several frames and returns one entry per
 * frame, starting at frame 0.
 */
using System.Numerics;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>Steps one frame at a time and records what a behaviour would read on each.</summary>
    private static List<(bool Held, bool Down, bool Up)> Track(TestHost t, int frames, Func<InputState, (bool, bool, bool)> read)
    {
        // An empty scene is enough, as the input state is read from the host between frames and
        // not by a behaviour.
        t.Load(_ => { });
        var seen = new List<(bool, bool, bool)>();
        for (int i = 0; i < frames; i++)
        {
            t.Step();
            seen.Add(read(t.Host.Input));
        }
        return seen;
    }

    /// <summary>
    /// The expected answers for an input held in frames 1 to 3. Down is true in the first held
    /// frame alone, and Up in frame 4, the first one after release, when Held is already false.
    /// </summary>
    private static readonly (bool, bool, bool)[] HeldOnFrames1To3 =
    {
        (false, false, false),
        (true, true, false),
        (true, false, false),
        (true, false, false),
        (false, false, true),
        (false, false, false),
    };

    public static TheoryData<string> Buttons => new() { "key", "pointer", "Fire1", "Use" };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Held_pressed_and_released_are_told_apart_frame_by_frame(string which)
    {
        using TestHost t = new();
        // Nothing is scripted for frames 0, 4 and 5, so the input reads as released there and both
        // edges fall within the six tracked frames.
        for (long f = 1; f <= 3; f++)
        {
            t.Input.At(f, r =>
            {
                switch (which)
                {
                    case "key":
                        r.KeysHeld.Add(Key.V);
                        break;
                    // The named button Fire1 is worked by pointer button 0, so both cases script
                    // the same raw input and differ only in how it is read back.
                    case "pointer":
                    case "Fire1":
                        r.PointerHeld[0] = true;
                        break;
                    // This leaves "Use", which the F key works.
                    default:
                        r.KeysHeld.Add(Key.F);
                        break;
                }
            });
        }
        List<(bool, bool, bool)> seen = Track(t, 6, i => which switch
        {
            "key" => (i.GetKey(Key.V), i.GetKeyDown(Key.V), i.GetKeyUp(Key.V)),
            "pointer" => (i.GetPointerButton(0), i.GetPointerButtonDown(0), i.GetPointerButtonUp(0)),
            _ => (i.GetButton(which), i.GetButtonDown(which), i.GetButtonUp(which)),
        });
        Assert.Equal(HeldOnFrames1To3, seen);
    }

    [Fact]
    public void Fire1_comes_from_the_pointer_the_keyboard_or_the_gamepad()
    {
        using TestHost t = new();
        t.Input.At(1, r => r.KeysHeld.Add(Key.LeftControl));
        t.Input.At(3, r => r.PadHeld.Add(PadButton.South));
        List<(bool Held, bool Down, bool Up)> seen = Track(t, 4, i => (i.GetButton("Fire1"), i.GetButtonDown("Fire1"), i.GetButtonUp("Fire1")));
        // Frame 2 has neither source held. That gap makes the gamepad press in frame 3 a new press
        // with its own Down.
        Assert.Equal(new[] { false, true, false, true }, seen.Select(s => s.Down));
    }

    [Fact]
    public void Movement_axes_come_from_keys_and_stick_and_stay_within_one()
    {
        using TestHost t = new();
        t.Load(_ => { });
        t.Input.Held.KeysHeld.Add(Key.D);
        t.Step();
        Assert.Equal(1f, t.Host.Input.GetAxis("Horizontal"));
        t.Input.Held.KeysHeld.Add(Key.A);
        t.Step();
        // A and D are both held now, and opposite keys cancel out to 0.
        Assert.Equal(0f, t.Host.Input.GetAxis("Horizontal"));
        t.Input.Held.KeysHeld.Clear();
        t.Input.Held.KeysHeld.Add(Key.W);
        t.Input.Held.LeftStick = new Vector2(0, 0.5f);
        t.Step();
        // W alone gives 1 and the stick points the same way by 0.5, yet the axis stays at 1 rather
        // than reaching 1.5.
        Assert.Equal(1f, t.Host.Input.GetAxis("Vertical"));
        t.Input.Held.KeysHeld.Clear();
        t.Input.Held.LeftStick = new Vector2(-0.25f, -0.5f);
        t.Step();
        // With no keys held, the stick's value comes through unchanged, sign included.
        Assert.Equal(-0.25f, t.Host.Input.GetAxis("Horizontal"));
        Assert.Equal(-0.5f, t.Host.Input.GetAxis("Vertical"));
        t.Input.Held.LeftStick = Vector2.Zero;
        t.Step();
        Assert.Equal(0f, t.Host.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Look_axes_follow_pointer_movement_with_up_positive()
    {
        using TestHost t = new();
        t.Load(_ => { });
        t.Input.At(0, r => r.PointerDelta = new Vector2(30, 10));
        t.Step();
        InputState i = t.Host.Input;
        Assert.Equal(30 * i.MouseAxisScale, i.GetAxis("Mouse X"), 4);
        // The raw Y delta grows downwards, so a movement of +10 reads as a negative "Mouse Y":
        // looking up is positive.
        Assert.Equal(-10 * i.MouseAxisScale, i.GetAxis("Mouse Y"), 4);
        t.Step();
        // The delta was scripted for frame 0 alone, and a movement does not linger into the next
        // frame.
        Assert.Equal(0f, i.GetAxis("Mouse X"));
        i.PointerDrivesLook = false;
        t.Input.At(2, r =>
        {
            r.PointerDelta = new Vector2(30, 10);
            r.RightStick = new Vector2(0.5f, 0);
        });
        t.Step();
        // The same pointer delta is present but no longer counts while PointerDrivesLook is false;
        // the right stick's 0.5 is what remains.
        Assert.Equal(0.5f, i.GetAxis("Mouse X"));
    }

    [Fact]
    public void Scripted_axes_and_unknown_names_read_sensibly()
    {
        using TestHost t = new();
        t.Load(_ => { });
        t.Input.At(0, r => r.AxisOverrides["Horizontal"] = 0.75f);
        t.Step();
        Assert.Equal(0.75f, t.Host.Input.GetAxis("Horizontal"));
        Assert.Equal(0f, t.Host.Input.GetAxis("No Such Axis"));
        Assert.False(t.Host.Input.GetButton("No Such Button"));
        // Unknown names and a button index that nothing has pressed read as 0 or false instead of
        // throwing.
        Assert.False(t.Host.Input.GetPointerButton(7));
    }
}
