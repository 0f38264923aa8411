/*
 * Checks what a running game does when the window loses the focus: play pauses, an end screen
 * stays as it is, and an existing pause is not doubled. The tests report the focus change to the
 * host, step the run, and then read the ScreenControls, the pause panel and the clock's time
 * scale. Regaining the focus is reported the same way and must not resume play.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.UI;

/// <summary>The window losing the focus, as the window host reports it before a frame.</summary>
[Collection(GameRun.Collection)]
public sealed class FocusPauseTests
{
    private static ScreenControls Screen(GameRun run) => run.Scene.FindComponent<ScreenControls>()!;

    private static SceneObject PausePanel(GameRun run) => run.Scene.Roots.First(r => r.Name == "PausePanel");

    /// <summary>
    /// Reporting alone is not enough; the pause is looked for after two frames have run.
    /// </summary>
    private static void LoseFocus(GameRun run)
    {
        run.Host.ReportWindowFocus(false);
        run.Step(2);
    }

    [Fact]
    public void Losing_the_focus_in_play_pauses_on_the_pause_panel_until_the_player_resumes()
    {
        using var run = new GameRun();
        run.Host.Input.PointerCaptured = true;
        run.Step();
        LoseFocus(run);
        Assert.True(Screen(run).Paused);
        Assert.True(PausePanel(run).ActiveSelf);
        Assert.Equal(0f, run.Host.Clock.TimeScale);
        // The capture is released along with the pause, so the panel can be used with the pointer.
        Assert.False(run.Host.Input.PointerCaptured);

        // Coming back does not resume by itself; Escape does, as after a pause by hand.
        run.Host.ReportWindowFocus(true);
        run.Step(5);
        Assert.True(Screen(run).Paused);
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Escape));
        run.Step(2);
        Assert.False(Screen(run).Paused);
        Assert.False(PausePanel(run).ActiveSelf);
        Assert.Equal(1f, run.Host.Clock.TimeScale);
    }

    [Fact]
    public void Losing_the_focus_on_an_end_screen_leaves_the_screen_as_it_is()
    {
        using var run = new GameRun();
        run.Player.NoLives();
        run.Step();
        LoseFocus(run);
        Assert.False(PausePanel(run).ActiveSelf);
        Assert.True(run.Player.BGGAMEOVER!.ActiveSelf);
    }

    [Fact]
    public void Losing_the_focus_while_paused_keeps_the_one_pause()
    {
        using var run = new GameRun();
        Screen(run).Pause();
        run.Step();
        // Counted after the pause by hand, so a second pause that made itself heard would raise
        // the number.
        int sounds = run.Played.Count;
        LoseFocus(run);
        Assert.True(Screen(run).Paused);
        Assert.Equal(sounds, run.Played.Count);
        Screen(run).Resume();
        run.Step();
        // A single Resume restores normal speed, which shows that the pauses were not stacked.
        Assert.Equal(1f, run.Host.Clock.TimeScale);
    }
}
