/*
 * Checks how a window focus report reaches the game as a one-frame FocusLost signal. A test
 * reports focus to the host and then runs a frame, since the signal is worked out per frame and
 * not at the report. The ad test reads it from inside a behaviour, because the host goes on
 * stepping while the game is held.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Tests.Ads;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Core;

public sealed class WindowFocusTests
{
    /// <summary>Runs one frame after the window host's report, and says whether the frame saw the focus lost.</summary>
    private static bool FrameAfter(EngineHost host, bool focused)
    {
        host.ReportWindowFocus(focused);
        host.Frame(1f / 60f);
        return host.FocusLost;
    }

    [Fact]
    public void A_lost_focus_is_told_in_the_one_frame_after_it_went()
    {
        using var t = new TestHost();
        t.Load(s => s.Create("Thing"));
        Assert.True(t.Host.WindowFocused);
        // The signal marks the change from focused to unfocused: the second report raises it, the
        // repeated false ones do not, and the last raises it again after focus came back.
        Assert.Equal(new[] { false, true, false, false, false, true }, new[] { true, false, false, false, true, false }.Select(f => FrameAfter(t.Host, f)));
        Assert.False(t.Host.WindowFocused);
    }

    [Fact]
    public void Focus_lost_and_back_before_a_frame_tells_nothing()
    {
        using var t = new TestHost();
        t.Load(s => s.Create("Thing"));
        t.Host.ReportWindowFocus(false);
        t.Host.ReportWindowFocus(true);
        t.Host.Frame(1f / 60f);
        Assert.False(t.Host.FocusLost);
    }

    [Fact]
    public void A_focus_lost_under_a_full_screen_ad_is_told_once_the_game_runs_again()
    {
        using var t = new AdTestHost();
        var watcher = new FocusWatcher();
        t.Host.Scene!.Create("Watcher").AddComponent(watcher);
        t.LoadedInterstitial().Show();
        t.Step();
        Assert.True(t.Host.GameHeld);
        t.Host.ReportWindowFocus(false);
        // The ad holds the game for this whole stretch, so the watcher is told nothing yet; the
        // loss has to stay pending until game frames resume.
        t.StepSeconds(AdTestHost.Delay + t.Ads.InterstitialCloseAfter);
        Assert.True(t.Host.GameHeld);
        Assert.Equal(0, watcher.Told);
        t.Press(Glyphcrawl.Engine.Input.Key.Escape);
        t.Step(3);
        Assert.False(t.Host.GameHeld);
        // Three steps ran after the key press, yet the count is 1: the pending loss is told in a
        // single game frame.
        Assert.Equal(1, watcher.Told);
    }

    /// <summary>Counts the frames whose game moments were told that the focus was lost.</summary>
    private sealed class FocusWatcher : Behaviour
    {
        public int Told;

        protected internal override void OnFrame() => Told += Host!.FocusLost ? 1 : 0;
    }
}
