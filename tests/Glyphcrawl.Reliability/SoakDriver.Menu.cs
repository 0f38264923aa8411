using System.Collections;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Replay;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Reliability;

/// <summary>The menu, its help, options, language and display buttons, the tutorial, and the way back to the menu from anywhere.</summary>
public sealed partial class SoakDriver
{
    /// <summary>The main menu is up and its play button has appeared (with the gold it shows).</summary>
    private bool MenuReady =>
        SceneName == "menu" && ButtonAt("MainMenu/Play") is { IsFocusable: true } && !Shown("Loading/LoadingBG") &&
        SceneFrames > 2 && Root("MainMenu")?.FindChild("GoldAmount")?.GetComponent<TextLabel>()?.Text.Length > 0;

    /// <summary>
    /// Gets back to the main menu, in the flat view, from wherever the run is: out of an ad, a replay, an
    /// end-of-run screen, the options, a pause or play. Sets <see cref="Ok"/>.
    /// </summary>
    internal IEnumerable ToMenu()
    {
        Doing = "to menu";
        LetGoOfEverything();
        for (int attempt = 0; attempt < 40; attempt++)
        {
            if (AdOnScreen)
            {
                yield return null;
                continue;
            }
            if (Host!.Stereo.Enabled)
            {
                yield return ToFlat();
                continue;
            }
            switch (SceneName)
            {
                case "menu":
                    if (MenuReady)
                    {
                        Ok = true;
                        yield break;
                    }
                    if (Shown("Help") || Shown("Options") || Shown("KeyBindings"))
                    {
                        yield return Tap(Key.Escape, 2);
                    }
                    else
                    {
                        yield return Frames(30);
                    }
                    break;
                case "tutorial":
                    if (!Shown("PausePanel"))
                    {
                        yield return Tap(Key.Escape, 2);
                    }
                    yield return Press(ButtonAt("PausePanel/Menu"));
                    yield return Frames(2);
                    break;
                default:
                    yield return GameToMenu();
                    break;
            }
        }
        Ok = MenuReady;
    }

    private IEnumerable GameToMenu()
    {
        PlayerScript? player = Player;
        if (player == null)
        {
            yield return Frames(10);
            yield break;
        }
        if (player.BGWIN is { ActiveSelf: true })
        {
            if (Game.Replay.Game.Game_Mode != Game_Modes.RECORD)
            {
                yield return Press(ButtonAt("ReplayViewer/Leave"));
                yield return Frames(2);
            }
            yield return ShowWinPanel();
            yield return Press(ButtonAt("BGWIN/Menu"));
        }
        else if (player.BGGAMEOVER is { ActiveSelf: true })
        {
            yield return Press(ButtonAt("BGGAMEOVER/Menu"));
        }
        else if (Shown("Options") || Shown("Help") || Shown("KeyBindings"))
        {
            yield return Tap(Key.Escape, 2);
        }
        else if (Shown("PausePanel"))
        {
            yield return Press(ButtonAt("PausePanel/Menu"));
        }
        else if (!Host!.Input.PointerCaptured && !Host.Graphics.StereoEnabled && Rng.Next(2) == 0)
        {
            // The HUD's menu button answers a free pointer only.
            yield return Press(ButtonAt("MenuButton"));
        }
        else
        {
            yield return Tap(Key.Escape, 2);
        }
        yield return Frames(2);
    }

    /// <summary>Back to the flat view from the headset view, with the keyboard (the pointer is the gaze there).</summary>
    private IEnumerable ToFlat()
    {
        switch (SceneName)
        {
            case "menu":
                while (Shown("Help") || Shown("Options") || Shown("KeyBindings"))
                {
                    yield return Tap(Key.Escape, 2);
                }
                yield return Press(ButtonAt("MainMenu/ViewButton"));
                break;
            case "game":
                if (Player is { } p && (p.BGWIN is { ActiveSelf: true } || p.BGGAMEOVER is { ActiveSelf: true }))
                {
                    // No options there: a new run keeps the display mode; its pause panel leads to the options.
                    yield return ShowWinPanel();
                    yield return Press(ButtonAt(p.BGWIN is { ActiveSelf: true } ? "BGWIN/Restart" : "BGGAMEOVER/Restart"));
                    yield return Frames(5);
                    break;
                }
                while (Shown("Help") || Shown("KeyBindings"))
                {
                    yield return Tap(Key.Escape, 2);
                }
                if (!Shown("PausePanel") && !Shown("Options"))
                {
                    yield return Tap(Key.Escape, 2);
                }
                if (Shown("PausePanel"))
                {
                    yield return Press(ButtonAt("PausePanel/OptionsButton"));
                    yield return Frames(2);
                }
                yield return Press(ButtonAt("Options/Display1"));
                yield return Frames(3);
                break;
            default:
                // The tutorial has no display option: its menu has.
                if (!Shown("PausePanel"))
                {
                    yield return Tap(Key.Escape, 2);
                }
                yield return Press(ButtonAt("PausePanel/Menu"));
                break;
        }
        yield return Frames(3);
    }

    /// <summary>A visit of the main menu: its gold, and in a random order the help, the options, the language and the headset view.</summary>
    internal IEnumerable MenuVisit(bool everything)
    {
        Doing = "menu";
        yield return Until(() => MenuReady, 600);
        if (!Ok)
        {
            Abandon("the menu's play button did not appear");
            yield break;
        }
        CheckGold();
        // The first visit presses every option once, so that whatever a choice loads (a character pass's
        // images) is loaded before the soak starts measuring its memory.
        var visits = new List<Func<IEnumerable>> { HelpVisit, () => OptionsVisit(everything ? -1 : Rng.Next(1, 5)), LanguageSwitch, StereoVisit };
        foreach (Func<IEnumerable> visit in visits.OrderBy(_ => Rng.Next()))
        {
            if (everything || Rng.Next(2) == 0)
            {
                yield return visit();
                yield return Until(() => MenuReady, 120);
            }
        }
    }

    private IEnumerable HelpVisit()
    {
        yield return Press(ButtonAt("MainMenu/HelpButton"));
        yield return Until(() => Shown("Help"), 30);
        if (!Ok)
        {
            Tally.Fail(Frame, "the help button did not open the help screen");
            yield break;
        }
        yield return Frames(Rng.Next(30, 240));
        if (Rng.Next(2) == 0)
        {
            yield return Tap(Key.Escape, 2);
        }
        else
        {
            yield return Press(ButtonAt("Help/Back"));
        }
        yield return Until(() => !Shown("Help"), 30);
        if (!Ok)
        {
            Tally.Fail(Frame, "the help screen did not close");
        }
    }

    /// <summary>The menu's options: a few choices, each checked on screen (the row marks the chosen button), then back.</summary>
    private IEnumerable OptionsVisit(int changes)
    {
        yield return Press(ButtonAt("MainMenu/OptionsButton"));
        yield return Until(() => Shown("Options"), 30);
        if (!Ok)
        {
            Tally.Fail(Frame, "the options button did not open the options");
            yield break;
        }
        yield return ChangeOptions(changes);
        if (changes < 0 || Rng.Next(3) == 0)
        {
            yield return KeysVisit();
        }
        yield return LeaveOptions();
    }

    /// <summary>
    /// Presses option buttons at random (not the way back, a new run or the headset view), or every one
    /// in turn when <paramref name="changes"/> is negative; a marked row must mark the button pressed.
    /// </summary>
    internal IEnumerable ChangeOptions(int changes)
    {
        string was = Doing;
        Doing = "option change";
        List<Button> all = ButtonsOn("Options");
        all.RemoveAll(b => b.SceneObject.Name is "Back" or "Restart" or "KeysButton" || b.SceneObject.Name.StartsWith("Display", StringComparison.Ordinal));
        if (changes < 0)
        {
            // Every button once, then the heaviest picture (the console pass, the highest quality) for the
            // first run: its memory is then in use before the soak starts comparing.
            all.AddRange(new[] { "Pass2", "Level3" }.Select(n => ButtonAt("Options/" + n)).OfType<Button>());
        }
        int count = changes < 0 ? all.Count : changes;
        for (int i = 0; i < count && all.Count > 0; i++)
        {
            Button b = changes < 0 ? all[i] : Pick(all);
            if (!b.IsFocusable)
            {
                continue;
            }
            yield return Press(b);
            yield return Frames(2);
            OptionMarks? marks = Root("Options")?.GetComponent<OptionMarks>();
            bool marked = marks != null && marks.Marks.Any(m => m.Button == b);
            if (!Ok)
            {
                continue;
            }
            if (marked && b.Color != marks!.Chosen)
            {
                Tally.Fail(Frame, $"the option '{b.SceneObject.Name}' was pressed but its row does not mark it");
            }
            else
            {
                Tally.Event("option change");
            }
        }
        if (Rng.Next(3) == 0 && Root("Options")?.FindChild("Volume")?.GetComponent<Slider>() is Slider volume && volume.IsFocusable && !Host!.Graphics.StereoEnabled)
        {
            // The volume slider, dragged with the mouse.
            yield return ClickAt(volume.Position + volume.Size * new System.Numerics.Vector2((float)Rng.NextDouble(), 0.5f));
        }
        Doing = was;
    }

    internal IEnumerable LeaveOptions()
    {
        if (Rng.Next(2) == 0)
        {
            yield return Tap(Key.Escape, 2);
        }
        else
        {
            yield return Press(ButtonAt("Options/Back"));
        }
        yield return Until(() => !Shown("Options"), 30);
        if (!Ok)
        {
            Tally.Fail(Frame, "the options screen did not close");
        }
    }

    private IEnumerable LanguageSwitch()
    {
        int before = Host!.Settings.GetInt(SettingsKeys.RUS, 0);
        Doing = "option change";
        yield return Press(ButtonAt("MainMenu/LanguageButton"));
        yield return Frames(2);
        Doing = "menu";
        if (Ok && Host.Settings.GetInt(SettingsKeys.RUS, 0) == before)
        {
            Tally.Fail(Frame, "the language button did not switch the language");
        }
    }

    private IEnumerable StereoVisit()
    {
        yield return Press(ButtonAt("MainMenu/ViewButton"));
        yield return Until(() => Host!.Stereo.Enabled, 10);
        if (!Ok)
        {
            Tally.Fail(Frame, "the view button did not turn the headset view on");
            yield break;
        }
        // A look round the menu in the headset: the focus moves with the keys.
        for (int i = Rng.Next(2, 8); i > 0; i--)
        {
            yield return Tap(Rng.Next(2) == 0 ? Key.Down : Key.Up, Rng.Next(10, 60));
        }
        yield return Press(ButtonAt("MainMenu/ViewButton"));
        yield return Until(() => !Host!.Stereo.Enabled, 10);
        if (!Ok)
        {
            Tally.Fail(Frame, "the view button did not turn the headset view off");
        }
    }

    /// <summary>The tutorial, reached through the help screen; played for a while, left through its pause panel.</summary>
    internal IEnumerable TutorialVisit(int frames)
    {
        Doing = "tutorial";
        yield return Press(ButtonAt("MainMenu/HelpButton"));
        yield return Until(() => Shown("Help"), 30);
        yield return Press(ButtonAt("Help/PlayTutorial"));
        yield return Until(() => SceneName == "tutorial", 30);
        if (!Ok)
        {
            Tally.Fail(Frame, "the help screen's tutorial button did not start the tutorial");
            yield break;
        }
        yield return MonkeyTurn(frames);
        yield return ToMenu();
    }
}
