/*
 * Walks through the menu, a run and its end, and checks the name SoakScreens.Classify gives for
 * what is shown. MenuRun drives the menu and GameRun the play, by button clicks and scripted
 * Escape presses, with steps between them so that the screen can change. The order matters,
 * because each step starts from the screen the one before it left open.
 */
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Game.Tests.Menu;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Reliability;

namespace Glyphcrawl.Game.Tests.Reliability;

/// <summary>The soak counts its frames per screen by what is shown: each screen must be told apart.</summary>
[Collection(GameRun.Collection)]
public sealed class SoakScreenTests
{
    [Fact]
    public void The_menu_its_help_and_options_are_told_apart()
    {
        using var m = new MenuRun();
        m.StepSeconds(2f);
        Assert.Equal("menu", SoakScreens.Classify(m.Host));
        m.Button("MainMenu/HelpButton").Click();
        m.Step();
        Assert.Equal("help", SoakScreens.Classify(m.Host));
        // Escape closes the help first, so the options are opened from the menu itself.
        m.Tap(Key.Escape);
        m.Button("MainMenu/OptionsButton").Click();
        m.Step();
        Assert.Equal("options", SoakScreens.Classify(m.Host));
        // The key table hides the options it was opened from.
        m.Button("Options/KeysButton").Click();
        m.Step();
        Assert.Equal("keys", SoakScreens.Classify(m.Host));
    }

    [Fact]
    public void Play_the_pause_its_options_keys_and_help_the_shop_and_the_end_of_a_run_are_told_apart()
    {
        using var run = new GameRun();
        Assert.Equal("game", SoakScreens.Classify(run.Host));
        // The press is set for the frame with the current count, so it must be registered before
        // stepping; the second step gives a frame without it, and a later Escape is a new press.
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Escape));
        run.Step(2);
        Assert.Equal("pause", SoakScreens.Classify(run.Host));
        run.Scene.Find("PausePanel/OptionsButton")!.GetComponent<Engine.UI.Button>()!.Click();
        run.Step();
        Assert.Equal("options", SoakScreens.Classify(run.Host));
        run.Scene.Find("Options/KeysButton")!.GetComponent<Engine.UI.Button>()!.Click();
        run.Step();
        Assert.Equal("keys", SoakScreens.Classify(run.Host));
        // Escape goes back one level at a time: from the keys to the options, then to the pause,
        // and not straight into play.
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Escape));
        run.Step(2);
        Assert.Equal("options", SoakScreens.Classify(run.Host));
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Escape));
        run.Step(2);
        Assert.Equal("pause", SoakScreens.Classify(run.Host));
        run.Scene.Find("PausePanel/HelpButton")!.GetComponent<Engine.UI.Button>()!.Click();
        run.Step();
        Assert.Equal("help", SoakScreens.Classify(run.Host));
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Escape));
        run.Step(2);
        Assert.Equal("pause", SoakScreens.Classify(run.Host));
        run.Scene.Find("PausePanel/OptionsButton")!.GetComponent<Engine.UI.Button>()!.Click();
        run.Step();
        // The panels are switched by hand to get a shop without a trader nearby; Classify sees the
        // change without a step.
        run.Scene.Roots.First(r => r.Name == "Options").SetActive(false);
        run.Scene.Roots.First(r => r.Name == "PausePanel").SetActive(false);
        run.Scene.Roots.First(r => r.Name == "Shop").SetActive(true);
        Assert.Equal("trader", SoakScreens.Classify(run.Host));
        // The test doesn't close the shop first, so the death must be named even if the shop is
        // still open.
        run.Player.NoLives();
        Assert.Equal("death", SoakScreens.Classify(run.Host));
    }

    [Fact]
    public void A_won_run_is_its_replay_until_the_replay_is_left()
    {
        using var run = new GameRun();
        // All three keys are picked up first, since the exit is to end the run as won.
        run.Touch("KeyWhite");
        run.Touch("KeyBlue");
        run.Touch("KeyRed");
        run.Touch("Exit");
        Assert.Equal("replay", SoakScreens.Classify(run.Host));
        // Leaving the replay doesn't start a new run: the screen behind it is the win.
        run.Player.Record!.GetComponent<Glyphcrawl.Game.Replay.ReplayPlayer>()!.Exit();
        run.Step(2);
        Assert.Equal("win", SoakScreens.Classify(run.Host));
    }
}
