using System.Globalization;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Reliability;

/// <summary>
/// What the driver notices between frames, whoever caused it (its plans, the autopilot or the monkey):
/// scene changes, the end of a run, the display mode and the language; and its account of the
/// spendable score, which the menu's gold label and the settings file must agree with.
/// </summary>
public sealed partial class SoakDriver
{
    private int _seenLoads;
    private string _seenScene = string.Empty;
    private bool _seenWin;
    private bool _seenDeath;
    private bool _seenStereo;
    private int _seenRussian = -1;
    private int? _seenBank;

    /// <summary>Frames shown since the scene was loaded.</summary>
    internal long SceneFrames { get; private set; }

    /// <summary>
    /// The spendable score as the run's events make it: what the settings held at the start, plus every
    /// won run's score and every 150-point reward, less every purchase. Null until the first scene loads.
    /// </summary>
    public long? ExpectedScores { get; internal set; }

    /// <summary>Once a frame, before the driver decides the frame's input: what the last frame showed.</summary>
    private void Watch()
    {
        EngineHost host = Host!;
        Scene? scene = host.Scene;
        if (scene == null)
        {
            return;
        }
        ExpectedScores ??= host.Settings.GetInt(SettingsKeys.Scores, 0);
        SceneFrames++;
        if (host.Scenes.LoadCount != _seenLoads)
        {
            SceneFrames = 0;
            _seenLoads = host.Scenes.LoadCount;
            SceneChanged(_seenScene, scene.Name);
            _seenScene = scene.Name;
            _seenWin = false;
            _seenDeath = false;
            _seenBank = null;
        }
        if (scene.Name == "game" && Player is PlayerScript player)
        {
            bool win = player.BGWIN is { ActiveSelf: true };
            if (win && !_seenWin)
            {
                // The win banks the run score that the win screen shows.
                Tally.Event("win");
                if (int.TryParse(player.ScoresWinText?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int won))
                {
                    ExpectedScores += won;
                }
                else
                {
                    Tally.Fail(Frame, $"the win screen shows no run score ('{player.ScoresWinText?.Text}')");
                }
            }
            _seenWin = win;
            // Purchases take gold from the bank, whoever makes them (the driver, the autopilot at the trader).
            if (_seenBank is int bank && player.ScoresWin < bank && Shown("Shop"))
            {
                ExpectedScores -= bank - player.ScoresWin;
                Tally.Event(Doing == "purchase" ? "purchase seen" : "purchase by the autopilot");
            }
            _seenBank = player.ScoresWin;
            bool death = player.BGGAMEOVER is { ActiveSelf: true };
            if (death && !_seenDeath)
            {
                Tally.Event("death");
            }
            _seenDeath = death;
        }
        bool stereo = host.Stereo.Enabled;
        if (stereo != _seenStereo)
        {
            Tally.Event(stereo ? "stereo on" : "stereo off");
            _seenStereo = stereo;
        }
        int russian = host.Settings.GetInt(SettingsKeys.RUS, 0);
        if (_seenRussian >= 0 && russian != _seenRussian)
        {
            Tally.Event("language switch");
        }
        _seenRussian = russian;
    }

    private void SceneChanged(string from, string to)
    {
        switch ((from, to))
        {
            case ("menu", "game"):
                Tally.Event("play");
                break;
            case ("game", "game"):
                Tally.Event("restart");
                break;
            case (_, "tutorial"):
                Tally.Event("tutorial");
                break;
            case ("game" or "tutorial", "menu"):
                Tally.Event("back to menu");
                break;
            default:
                break;
        }
        if (to == "game" && Scene.FindComponent<Autopilot>() is Autopilot pilot)
        {
            // The autopilot plays only on its turns.
            pilot.Enabled = false;
        }
        // Its hands leave the controls with the scene it played in.
        HandsOff();
    }

    /// <summary>
    /// The autopilot's hands leave the controls: no stick, keys or button, no pointer of its own, and no
    /// closing of ads by itself (the driver deals with ads outside the autopilot's turns).
    /// </summary>
    internal void HandsOff()
    {
        if (AutopilotControls != null)
        {
            AutopilotControls.Release();
            AutopilotControls.PointerAt = null;
            AutopilotControls.Host = null;
        }
    }

    /// <summary>The player's behaviour in the game scene, or null elsewhere.</summary>
    internal PlayerScript? Player => SceneName == "game" ? Scene.Find(ObjectNames.Player)?.GetComponent<PlayerScript>() : null;

    /// <summary>Checks the menu's gold label against the account; a difference is a failure, and the account follows the label from then on.</summary>
    internal void CheckGold()
    {
        if (Root("MainMenu")?.FindChild("GoldAmount")?.GetComponent<Engine.UI.TextLabel>() is not { } gold)
        {
            Tally.Fail(Frame, "the menu has no gold label");
            return;
        }
        if (!long.TryParse(gold.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long shown))
        {
            Tally.Fail(Frame, $"the menu's gold label shows '{gold.Text}'");
            return;
        }
        if (shown != ExpectedScores)
        {
            Tally.Fail(Frame, $"the menu shows {shown} gold, but the run's wins, rewards and purchases make {ExpectedScores}");
            ExpectedScores = shown;
        }
    }
}
