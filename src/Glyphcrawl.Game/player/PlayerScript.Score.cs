using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Director;
using Glyphcrawl.Game.Replay;

namespace Glyphcrawl.Game.Player;

/// <summary>Score, lives and the end of a run: game over, the win, and leaving.</summary>
public sealed partial class PlayerScript
{
    public void AddScore() => AddToRunScore(Random.Range(1, 5));

    public void AddScoreBoss() => AddToRunScore(100);

    public void AddScore777() => AddToRunScore(777);

    // The spendable score is rewritten unchanged: only a win or quitting banks the run score.
    private void AddToRunScore(int amount)
    {
        Scores += amount;
        DrawScores();
        Settings.SetInt(SettingsKeys.Scores, ScoresWin);
        SetText(ScoresTable, Blank(ScoresWin));
    }

    /// <summary>Game over. It does not check whether the run is already over: a second call repeats every step.</summary>
    public void NoLives()
    {
        ShowInterstetialPlayer();
        DeathAudio();
        CONTROL?.SetActive(false);
        UI?.SetActive(false);
        MenuButton?.SetActive(false);
        Director?.GetComponent<DirectorScript>()?.DestroyEnemy();
        BGGAMEOVER?.SetActive(true);
        HideInfoPanels();
        Time.TimeScale = 0f;
    }

    /// <summary>The level exit: the win with all three keys, otherwise the opening panel again.</summary>
    public void GameEnd()
    {
        // A won run is won once: the exit touched again after the win (after leaving its replay) banks nothing more.
        if (BGWIN is { ActiveSelf: true })
        {
            return;
        }
        if (!WhiteKeyGet || !BlueKeyGet || !RedKeyGet)
        {
            StartSequence(StartGameCoroutine());
            return;
        }
        Director?.SetActive(false);
        Joystick?.SetActive(false);
        Touch?.SetActive(false);
        Mixed?.SetActive(false);
        MenuButton?.SetActive(false);
        foreach (SceneObject? model in new[] { Axe, Knife, Wood, Sword, Mace, Pitchfork, PickAxe, PoleAxe, Bone })
        {
            model?.SetActive(false);
        }
        ScoresWin += Scores;
        Settings.SetInt(SettingsKeys.Scores, ScoresWin);
        // The purse on the HUD shows what was just banked, as every other change of the spendable score does.
        SetText(ScoresTable, Blank(ScoresWin));
        BGWIN?.SetActive(true);
        HideInfoPanels();
        SetText(ScoresWinText, Blank(Scores));
        Record?.GetComponent<ReplayPlayer>()?.Replay();
        GaveOverAudio();
        Director?.GetComponent<DirectorScript>()?.DestroyEnemy();
        immortal = true;
    }

    /// <summary>Banks the run score and quits.</summary>
    public void goodbye()
    {
        // A won run was banked at the exit and a lost one is lost: from the pause over a won run's replay
        // this only quits.
        if (BGWIN is not { ActiveSelf: true } && BGGAMEOVER is not { ActiveSelf: true })
        {
            ScoresWin += Scores;
        }
        Settings.SetInt(SettingsKeys.Scores, ScoresWin);
        Host?.Quit();
    }

    public void CloseApp() => Host?.Quit();

    /// <summary>Back to the menu; nothing is banked and the time scale is left as it is.</summary>
    public void LoadMenu() => Scenes.LoadScene(0);
}
