/*
 * Checks the text format of input files from parsing to what a behaviour reads in the game.
 * Observe parses a script, gives it to a test host as its input and collects one string per frame
 * through a Watcher behaviour. Other tests read the parsed script directly or check the errors for
 * broken lines. The last one records scripted input through an InputRecorder, parses the recorded
 * text and compares a second run with the first.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Input;

/// <summary>Input files: what a line means to the game frame by frame, what a broken line reports, and recordings that replay.</summary>
public sealed class InputFileTests
{
    /// <summary>Runs a host on the script and returns what the behaviours see each frame.</summary>
    private static List<string> Observe(string text, int frames, Func<InputState, string> look)
    {
        InputScript script = InputScript.Parse(text, "test.txt");
        using var t = new TestHost(new HostOptions { Input = script });
        var seen = new List<string>();
        t.Load(s => s.Create("Eye").AddComponent(new Watcher { Look = i => seen.Add(look(i)) }));
        // Frames count from 0 and loading uses none up, so entry n of the result is what the game
        // saw in the script's frame n.
        t.Step(frames);
        return seen;
    }

    private sealed class Watcher : Behaviour
    {
        /// <summary>
        /// Set by the test to capture the state during the frame; with null the behaviour does
        /// nothing.
        /// </summary>
        public Action<InputState>? Look;

        protected internal override void OnFrame() => Look?.Invoke(Input);
    }

    [Fact]
    public void A_key_press_is_down_for_its_frame_only_and_down_and_up_hold_it_between()
    {
        List<string> seen = Observe("""
            # comments and blank lines are skipped

            1 key press Enter
            2 key down w    # names ignore letter case
            4 key up W
            """, 6, i => $"{(i.GetKey(Key.Enter) ? "E" : "-")}{(i.GetKey(Key.W) ? "W" : "-")}");

        // Enter shows in frame 1 alone. W goes down in frame 2 and is still held in 3, while the
        // "up" in frame 4 takes effect in that same frame.
        Assert.Equal(new[] { "--", "E-", "-W", "-W", "--", "--" }, seen);
    }

    [Fact]
    public void The_pointer_stays_where_it_was_put_and_moves_only_in_the_frame_of_a_move()
    {
        List<string> seen = Observe("""
            1 mouse at 100 50
            2 mouse move 8 -2
            3 mouse press Left
            """, 5, i => $"{i.PointerPosition.X},{i.PointerPosition.Y} {i.GetAxis("Mouse X"):0.0} {(i.GetPointerButton(0) ? "L" : "-")}");

        // "mouse at" sets the position without any axis movement. "mouse move 8 -2" gives an axis
        // value of 0.8 for one frame and leaves the position at 100,50.
        Assert.Equal(new[] { "0,0 0.0 -", "100,50 0.0 -", "100,50 0.8 -", "100,50 0.0 L", "100,50 0.0 -" }, seen);
    }

    [Fact]
    public void Gamepad_buttons_and_sticks_reach_the_named_inputs()
    {
        List<string> seen = Observe("""
            0 pad stick Left 0 1
            1 pad press South
            2 pad stick Left 0 0
            2 pad down DPadDown
            """, 3, i => $"{i.GetAxis("Vertical"):0} {(i.GetButton("Fire1") ? "F" : "-")} {(i.GetPad(PadButton.DPadDown) ? "D" : "-")}");

        // The stick keeps its value until another line changes it, so Vertical is still 1 in frame
        // 1. The South press reaches the game as Fire1 for that frame.
        Assert.Equal(new[] { "1 - -", "1 F -", "0 - D" }, seen);
    }

    [Fact]
    public void Events_apply_by_frame_whatever_their_order_in_the_file()
    {
        // The release is written before the press, yet A is held in frames 1 and 2: the frame
        // numbers decide, not the line order.
        List<string> seen = Observe("3 key up A\n1 key down A\n", 4, i => i.GetKey(Key.A) ? "A" : "-");
        Assert.Equal(new[] { "-", "A", "A", "-" }, seen);
    }

    [Fact]
    public void Frame_times_window_sizes_and_the_end_are_read_for_the_runner()
    {
        InputScript s = InputScript.Parse("5 dt 0.02\n9 dt 0.01\n3 window 800 600\n40 end\n", "x");
        Assert.Null(s.FrameTimeAt(4));
        // A dt line applies from its frame until a later one replaces it: 0.02 covers frames 5 to
        // 8 and 0.01 everything from 9 on. Before the first dt line the answer is null, and the
        // caller picks its own frame time.
        Assert.Equal(0.02f, s.FrameTimeAt(5));
        Assert.Equal(0.02f, s.FrameTimeAt(8));
        Assert.Equal(0.01f, s.FrameTimeAt(100));
        Assert.Null(s.WindowAt(2));
        Assert.Equal((800, 600), s.WindowAt(3));
        Assert.Equal(40, s.EndFrame);
    }

    public static TheoryData<string, int, string> BrokenFiles => new()
    {
        { "0 key down W\nx key down W", 2, "frame number" },
        { "-1 key down W", 1, "frame number" },
        { "5", 1, "expected an event" },
        { "5 key down Banana", 1, "unknown key \"Banana\"" },
        { "5 key hold W", 1, "down, up or press" },
        { "5 key down W extra", 1, "FRAME key down|up|press NAME" },
        { "\n\n5 mouse move 3", 3, "FRAME mouse move X Y" },
        { "5 mouse at -1 4", 1, "X must be from 0" },
        { "5 mouse press Thumb", 1, "unknown mouse button" },
        { "5 pad press Z", 1, "unknown gamepad button" },
        { "5 pad stick Left 2 0", 1, "stick X must be from -1 to 1" },
        { "5 pad stick Middle 0 0", 1, "unknown stick" },
        { "5 dt 0", 1, "frame time must be from" },
        { "5 dt NaN", 1, "must be a number" },
        { "5 window 800.5 600", 1, "whole pixels" },
        { "5 jump", 1, "unknown event \"jump\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_line_is_reported_with_the_file_and_its_line_number(string text, int line, string says)
    {
        InputFileException e = Assert.Throws<InputFileException>(() => InputScript.Parse(text, "demo.txt"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"demo.txt, line {line}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_reported_by_name()
    {
        string path = Path.Combine(Path.GetTempPath(), "glyphcrawl-no-such-input.txt");
        InputFileException e = Assert.Throws<InputFileException>(() => InputScript.Load(path));
        // No line of the text is at fault when the file cannot be found, so the line number is 0.
        Assert.Equal(0, e.Line);
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_replays_every_frame_of_input_exactly()
    {
        // A player's hands: keys, the mouse, the gamepad and uneven frame times, as a window run has them.
        var hands = new ScriptedInput();
        for (long f = 0; f < 90; f++)
        {
            // A for loop has one variable for all its turns, and a lambda captures the variable
            // itself. Without this copy, a callback run after the loop would see 90 whichever
            // frame it was meant for.
            long frame = f;
            hands.At(f, r =>
            {
                if (frame is >= 5 and < 40)
                {
                    r.KeysHeld.Add(Key.W);
                }
                if (frame % 17 == 3)
                {
                    r.KeysHeld.Add(Key.Alpha2);
                }
                r.PointerPosition = new Vector2(100f + frame * 1.37f, 200f - frame * 0.21f);
                // The position changes in every frame but the delta is non-zero only in every
                // third, so a replay that worked out one from the other would not match.
                r.PointerDelta = frame % 3 == 0 ? new Vector2(1.37f, -0.21f) : Vector2.Zero;
                r.PointerHeld[0] = frame is 50 or 51;
                r.PointerHeld[1] = frame == 60;
                if (frame is >= 20 and < 30)
                {
                    r.PadHeld.Add(PadButton.South);
                }
                r.LeftStick = frame < 70 ? new Vector2(0.3f, -0.7f) : Vector2.Zero;
                r.RightStick = new Vector2(frame / 90f, 0f);
            });
        }
        // Frames 0, 7, 14 and so on take twice as long as the rest, so the recording must carry
        // changes of frame time in both directions.
        float Dt(long frame) => frame % 7 == 0 ? 1f / 30f : 1f / 60f;

        var writer = new StringWriter();
        // The recorder wraps the scripted hands and is itself the host's input, so the live run
        // and the recorded text draw on the same source.
        var recorder = new InputRecorder(writer, hands, (1280, 720));
        var live = new List<string>();
        using (var t = new TestHost(new HostOptions { Input = recorder }))
        {
            // Set after the host is built, because the host needs the recorder in its options
            // while the recorder needs the host's clock; it must be in place before the first
            // frame.
            recorder.FrameTime = () => t.Host.Clock.UnscaledDeltaTime;
            t.Load(s => s.Create("Eye").AddComponent(new Watcher { Look = i => live.Add(Describe(i)) }));
            for (long f = 0; f < 90; f++)
            {
                t.Host.Frame(Dt(f));
            }
            // Disposed before the writer's text is parsed, and while the host whose clock
            // FrameTime reads is still alive.
            recorder.Dispose();
        }

        InputScript replay = InputScript.Parse(writer.ToString(), "recorded");
        Assert.Equal(90, replay.EndFrame);
        var again = new List<string>();
        using (var t = new TestHost(new HostOptions { Input = replay }))
        {
            t.Load(s => s.Create("Eye").AddComponent(new Watcher { Look = i => again.Add(Describe(i)) }));
            for (long f = 0; f < 90; f++)
            {
                // Compared without a tolerance: the frame time must survive the trip through text
                // exactly. A null means the recording names no time for this frame, and the
                // headless default stands in for it.
                Assert.Equal(Dt(f), replay.FrameTimeAt(f) ?? InputRecorder.HeadlessFrameTime);
                t.Host.Frame(replay.FrameTimeAt(f) ?? InputRecorder.HeadlessFrameTime);
            }
        }
        Assert.Equal(live, again);
    }

    /// <summary>
    /// Puts one frame's readings into a single string. The "R" format writes a float so that it
    /// parses back to the same value, so even the smallest difference between the two runs shows.
    /// </summary>
    private static string Describe(InputState i) => string.Join(' ',
        i.GetKey(Key.W), i.GetKey(Key.Alpha2), i.PointerPosition.X.ToString("R"), i.PointerPosition.Y.ToString("R"),
        i.GetAxis("Mouse X").ToString("R"), i.GetAxis("Mouse Y").ToString("R"), i.GetPointerButton(0), i.GetPointerButton(1),
        i.GetPad(PadButton.South), i.GetAxis("Horizontal").ToString("R"), i.GetAxis("Vertical").ToString("R"));
}
