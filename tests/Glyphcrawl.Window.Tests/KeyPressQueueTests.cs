/*
 * Adds presses to a KeyPressQueue between frames and counts the key-down frames a TestHost then
 * reports. QuickTaps is the host's input device: each poll hands over what the queue gives through
 * TakeInto, so a test adds keys, steps the host and reads its input. The three cases cover a
 * single tap, several taps in one gap, and a flood beyond the queue's limit.
 */
using Glyphcrawl.Backend.Raylib.Input;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Window.Tests;

/// <summary>Key presses from the window's event queue (no window needed): none is lost, however quick.</summary>
public sealed class KeyPressQueueTests
{
    /// <summary>A device whose presses arrive between frames, already let go by the time the frame reads it.</summary>
    private sealed class QuickTaps : IInputSource
    {
        public KeyPressQueue Queue { get; } = new();

        /// <summary>
        /// Nothing is put into the frame's input except by the queue, so a press the host reports
        /// must have come through it.
        /// </summary>
        public void Poll(long frame, RawInput into) => Queue.TakeInto(into);
    }

    [Fact]
    public void A_tap_let_go_before_the_frame_still_counts_as_a_press()
    {
        var device = new QuickTaps();
        using var t = new TestHost(new Glyphcrawl.Engine.Core.HostOptions { Input = device });
        t.Step();
        device.Queue.Add(Key.F12);
        t.Step();
        Assert.True(t.Host.Input.GetKeyDown(Key.F12));
        // Nothing was added since the last step, so the key goes up by itself, without a release
        // being queued.
        t.Step();
        Assert.False(t.Host.Input.GetKeyDown(Key.F12));
        Assert.True(t.Host.Input.GetKeyUp(Key.F12));
    }

    [Fact]
    public void Several_taps_between_two_frames_become_one_press_in_each_of_the_next_frames()
    {
        var device = new QuickTaps();
        using var t = new TestHost(new Glyphcrawl.Engine.Core.HostOptions { Input = device });
        // GetKeyDown can add one per frame, so taps merged into one press would end below 7.
        // Twelve frames leave five spare, enough to expose an extra press.
        for (int i = 0; i < 7; i++)
        {
            device.Queue.Add(Key.F12);
        }
        device.Queue.Add(Key.Space);
        int presses = 0;
        int spaces = 0;
        for (int frame = 0; frame < 12; frame++)
        {
            t.Step();
            presses += t.Host.Input.GetKeyDown(Key.F12) ? 1 : 0;
            spaces += t.Host.Input.GetKeyDown(Key.Space) ? 1 : 0;
        }
        Assert.Equal(7, presses);
        Assert.Equal(1, spaces);
    }

    [Fact]
    public void A_key_stuck_repeating_does_not_pile_up_without_end()
    {
        var device = new QuickTaps();
        using var t = new TestHost(new Glyphcrawl.Engine.Core.HostOptions { Input = device });
        for (int i = 0; i < 1000; i++)
        {
            device.Queue.Add(Key.A);
        }
        int presses = 0;
        // With 1000 presses added, 100 frames can count 100 at the most, so the equality also
        // needs MaxWaiting to be no higher than that.
        for (int frame = 0; frame < 100; frame++)
        {
            t.Step();
            presses += t.Host.Input.GetKeyDown(Key.A) ? 1 : 0;
        }
        Assert.Equal(KeyPressQueue.MaxWaiting, presses);
    }
}
