/*
 * Starts games with Russian stored as the language and reads the labels that code rewrites during
 * play. One test goes through two deaths to reach the banner button and the no-ad notice; the
 * other finishes the level to open the replay bar. Labels are read again after each click and
 * step, since they change with the state they describe.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Tests.Ads;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.Menu;

/// <summary>With Russian chosen, the texts that change as the game goes (the banner button, the no-ad notice, the replay bar) speak Russian too.</summary>
[Collection(GameRun.Collection)]
public sealed class RussianTextsTests
{
    /// <summary>
    /// The language is a pair of flags that must be set together: ENG to 0 and RUS to 1.
    /// </summary>
    private static void Russian(Engine.Settings.SettingsStore s)
    {
        s.SetInt("ENG", 0);
        s.SetInt("RUS", 1);
    }

    /// <summary>
    /// Gives the text of the first direct child label whose own object is active, and falls back to
    /// the button's Label when there is none. It thus works for buttons that keep one child label
    /// per language.
    /// </summary>
    private static string Shown(SceneObject button) =>
        button.Children.Select(c => c.GetComponent<TextLabel>()).FirstOrDefault(l => l != null && l.SceneObject.ActiveSelf)?.Text
            ?? button.GetComponent<Button>()!.Label;

    [Fact]
    public void The_banner_button_and_the_no_ad_notice_speak_russian()
    {
        using var run = new GameRun(Russian);
        var p = run.Player;
        // Waiting out the load time first lets an ad be ready for the first death.
        run.StepSeconds(AdPlay.LoadTime);
        run.DieToAnEnemy();
        run.CloseAdWhenAllowed();
        Assert.Equal("Показать рекламный баннер", run.ScreenButton(p.BGGAMEOVER, "Banner").Label);
        run.ScreenButton(p.BGGAMEOVER, "Banner").Click();
        run.Step(2);
        // The label names what a click would do next, so it turns from show to hide once the
        // banner is up.
        Assert.Equal("Скрыть рекламный баннер", run.ScreenButton(p.BGGAMEOVER, "Banner").Label);

        // The first Continue uses up the loaded ad. The second death follows without another load
        // wait, so its Continue finds none and brings up the notice.
        run.ScreenButton(p.BGGAMEOVER, "Continue").Click();
        run.WatchAndClose(10.5f);
        run.Press(Key.Escape);
        run.DieToAnEnemy();
        run.CloseAdWhenAllowed();
        run.ScreenButton(p.BGGAMEOVER, "Continue").Click();
        run.Step(2);
        Assert.Equal("Сейчас нет доступной рекламы.", run.Scene.Find("NoAdNotice/Text")?.GetComponent<TextLabel>()?.Text);
    }

    [Fact]
    public void The_replay_bar_speaks_russian()
    {
        using var run = new GameRun(Russian);
        run.TurnAround();
        // The three keys are collected before the exit is touched; finishing the level this way is
        // what brings up the replay bar.
        run.Touch("KeyWhite");
        run.Touch("KeyBlue");
        run.Touch("KeyRed");
        run.Touch("Exit");
        run.Step(5);
        SceneObject bar = run.Scene.Roots.First(r => r.Name == "ReplayViewer");
        Assert.True(bar.ActiveSelf);
        // The title is two objects, one per language, of which only the Russian one may be active.
        Assert.True(bar.FindChild("TitleRUS")!.ActiveSelf);
        Assert.False(bar.FindChild("Title")!.ActiveSelf);
        Assert.Equal("Пауза", Shown(bar.FindChild("Pause")!));
        Assert.Equal("Вид: игрок (V)", bar.FindChild("Camera")!.GetComponent<Button>()!.Label);
        bar.FindChild("Panel")!.GetComponent<Button>()!.Click();
        run.Step();
        // The two labels work differently: the panel button names the next action, while the
        // camera button names the view now in use.
        Assert.Equal("Показать панель", bar.FindChild("Panel")!.GetComponent<Button>()!.Label);
        bar.FindChild("Camera")!.GetComponent<Button>()!.Click();
        run.Step();
        Assert.Equal("Вид: свободный (V)", bar.FindChild("Camera")!.GetComponent<Button>()!.Label);
    }
}
