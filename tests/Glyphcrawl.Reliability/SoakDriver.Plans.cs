using System.Collections;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Reliability;

/// <summary>The soak's plan (tours of every screen, then the final choices it checks) and the plans of the kill runs.</summary>
public sealed partial class SoakDriver
{
    /// <summary>Asked by the soak near its end: the tour in progress stops and the final choices are made.</summary>
    public bool FinishRequested { get; set; }

    /// <summary>The final choices are made and checked on screen; the driver idles in the menu.</summary>
    public bool Finished { get; private set; }

    public int ToursDone { get; private set; }

    /// <summary>The frame at which the first full tour ended (every screen had been seen once), or -1.</summary>
    public long FirstTourEnd { get; private set; } = -1;

    /// <summary>The option buttons chosen last, which must still be marked (and stored) at the end.</summary>
    public List<Button> FinalChoices { get; } = new();

    /// <summary>The language chosen last: 1 for Russian.</summary>
    public int FinalRussian { get; private set; } = -1;

    /// <summary>The soak: tours until asked to finish, then the final choices.</summary>
    public static IEnumerable Soak(SoakDriver d) => d.SoakPlan();

    private IEnumerable SoakPlan()
    {
        while (!FinishRequested)
        {
            yield return Tour(first: ToursDone == 0);
            if (!FinishRequested)
            {
                ToursDone++;
                if (FirstTourEnd < 0)
                {
                    FirstTourEnd = Frame;
                }
            }
        }
        yield return FinalChoicesPlan();
        Finished = true;
        LetGoOfEverything();
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>
    /// One tour: the menu and its screens, sometimes the tutorial, then a run of the game through a win
    /// and its replay, the trader, turns of the autopilot and the monkey, the pause panel and a death.
    /// The first tour goes everywhere in that order; later ones in a random order.
    /// </summary>
    private IEnumerable Tour(bool first)
    {
        yield return ToMenu();
        if (!Ok)
        {
            Abandon("could not get back to the menu");
            yield break;
        }
        yield return MenuVisit(everything: first);
        if (first || Rng.Next(2) == 0)
        {
            yield return TutorialVisit(Rng.Next(400, 1500));
        }
        var parts = new List<Func<IEnumerable>> { WinPart, () => ShopVisit(Rng.Next(1, 4)), TurnsPart, MapVisit, PauseVisit, DeathRun };
        IEnumerable<Func<IEnumerable>> order = first ? parts : parts.OrderBy(_ => Rng.Next());
        foreach (Func<IEnumerable> part in order)
        {
            if (FinishRequested)
            {
                yield break;
            }
            yield return InGame();
            if (!Ok)
            {
                Abandon("could not start a run of the game");
                yield break;
            }
            yield return part();
        }
    }

    private IEnumerable WinPart()
    {
        yield return WinRun();
        if (!Ok)
        {
            if (Player is PlayerScript p && !AtStop(p))
            {
                Tally.Fail(Frame, "three walks to the keys and the exit did not win the run");
            }
            yield break;
        }
        yield return ReplayVisit(Rng.Next(8, 24));
        yield return WinScreen();
    }

    private IEnumerable TurnsPart()
    {
        for (int i = Rng.Next(2, 4); i > 0 && !FinishRequested; i--)
        {
            yield return InGame();
            yield return AutopilotTurn(Rng.Next(600, 4000));
            yield return InGame();
            yield return MonkeyTurn(Rng.Next(300, 1500));
        }
    }

    /// <summary>Into play in the game scene: from the menu through the play button, from an end-of-run screen through a new run. Sets <see cref="Ok"/>.</summary>
    internal IEnumerable InGame()
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            if (SceneName == "game")
            {
                yield return EnsurePlaying();
                if (Ok)
                {
                    yield break;
                }
                if (Player is PlayerScript p && (p.BGWIN is { ActiveSelf: true } || p.BGGAMEOVER is { ActiveSelf: true }))
                {
                    yield return NewRunFromHere();
                    continue;
                }
            }
            yield return ToMenu();
            if (!Ok)
            {
                continue;
            }
            Doing = "play";
            yield return Press(ButtonAt("MainMenu/Play"));
            yield return Until(() => SceneName == "game", 900);
            yield return Frames(2);
        }
        Ok = SceneName == "game" && Player is PlayerScript q && !AtStop(q);
    }

    /// <summary>The last options visit: one choice in every marked row and a language, each checked on screen; the soak then checks them in the settings file.</summary>
    private IEnumerable FinalChoicesPlan()
    {
        yield return ToMenu();
        if (!Ok)
        {
            Abandon("could not get back to the menu for the final choices");
            yield break;
        }
        Doing = "option change";
        yield return Press(ButtonAt("MainMenu/OptionsButton"));
        yield return Until(() => Shown("Options"), 30);
        OptionMarks? marks = Root("Options")?.GetComponent<OptionMarks>();
        if (!Ok || marks == null)
        {
            Abandon("the options did not open for the final choices");
            yield break;
        }
        foreach (IGrouping<string, Button> row in marks.Marks.Select(m => m.Button).GroupBy(b => b.SceneObject.Name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9')))
        {
            if (row.Key is "Display" or "English" or "Russian")
            {
                continue;
            }
            Button choice = Pick(row.ToList());
            yield return Press(choice);
            yield return Frames(2);
            if (choice.Color != marks.Chosen)
            {
                Tally.Fail(Frame, $"the final choice '{choice.SceneObject.Name}' is not marked");
            }
            FinalChoices.Add(choice);
        }
        string language = Rng.Next(2) == 0 ? "English" : "Russian";
        yield return Press(ButtonAt($"Options/{language}"));
        yield return Frames(2);
        FinalRussian = language == "Russian" ? 1 : 0;
        if (Host!.Settings.GetInt(SettingsKeys.RUS, 0) != FinalRussian)
        {
            Tally.Fail(Frame, $"choosing {language} left RUS at {Host.Settings.GetInt(SettingsKeys.RUS, 0)}");
        }
        yield return LeaveOptions();
        yield return Until(() => MenuReady, 60);
        CheckGold();
        Doing = "menu";
    }

    /// <summary>The plans of the kill runs, by the moment they are killed in: each does that one thing over and over.</summary>
    public static readonly string[] KillPlans = { "purchase", "win", "option change", "ad reward" };

    public static Func<SoakDriver, IEnumerable> KillPlan(string plan) => plan switch
    {
        "purchase" => d => d.Repeat(d.ShopVisit(5)),
        "win" => d => d.Repeat(d.WinThenNewRun(reward: false)),
        "ad reward" => d => d.Repeat(d.WinThenNewRun(reward: true)),
        "option change" => d => d.OptionsOver(),
        _ => throw new ArgumentException($"no kill plan '{plan}'", nameof(plan)),
    };

    private IEnumerable Repeat(IEnumerable plan)
    {
        yield return InGame();
        yield return plan;
    }

    private IEnumerable WinThenNewRun(bool reward)
    {
        WatchShare = 1;
        yield return WinRun();
        if (Ok && reward && ButtonAt("BGWIN/Reward") is Button button)
        {
            yield return Press(button);
            yield return Frames(3);
            yield return Until(() => !AdOnScreen, 1200);
        }
        yield return NewRunFromHere();
    }

    private IEnumerable OptionsOver()
    {
        yield return ToMenu();
        yield return OptionsVisit(8);
    }
}
