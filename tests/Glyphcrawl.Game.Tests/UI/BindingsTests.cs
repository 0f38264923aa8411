/*
 * Drives the trader's sounds, the pause panel's buttons and the developer panel through a running
 * game, by scripted keys and pointer presses or by calling Click on a button. The trader tests
 * move the trader to the player, or the player's view onto him, and then read the list of played
 * sounds from a remembered count onwards. The panel tests open a panel, use its controls and look
 * at the scene, the clock and the player afterwards. Input and clicks mostly need a step or more
 * before their effect can be asserted, which is why Step follows them so often.
 */
using System.Numerics;
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.UI;

/// <summary>The controls of the operations nothing in the code calls: the trader's sounds, the pause panel's new run, the developer panel.</summary>
[Collection(GameRun.Collection)]
public sealed class BindingsTests
{
    /// <summary>
    /// The shop is a separate object held by the TraderScript. TraderGO is the trader's figure in
    /// the level, and moving that is what opens the shop.
    /// </summary>
    private static SceneObject Shop(GameRun run) => run.Player.TraderGO!.GetComponent<TraderScript>()!.Trader!;

    /// <summary>
    /// Moves the trader and leaves the player where he is: half a metre away along Z for a touch,
    /// 30 m along X to part them. The three frames let the contact, or its end, reach the shop
    /// before the caller looks.
    /// </summary>
    private static void TraderAgainstPlayer(GameRun run, bool touching)
    {
        Vector3 p = run.PlayerObject.Transform.Position;
        run.Player.TraderGO!.Transform.Position = touching ? new Vector3(p.X, p.Y - 1f, p.Z + 0.5f) : new Vector3(p.X + 30f, p.Y - 1f, p.Z);
        run.Step(3);
    }

    /// <summary>
    /// Reduces clip names to the part before the first hyphen, so "trader-2" counts as "trader" and
    /// the tests do not depend on which of his clips was played. A clip name without a hyphen would
    /// make the slice throw.
    /// </summary>
    private static List<string> Cues(GameRun run, int since) => run.PlayedSince(since).Select(c => c[..c.IndexOf('-')]).ToList();

    [Fact]
    public void The_trader_greets_when_his_shop_opens_and_thanks_for_each_purchase_but_does_not_chatter()
    {
        using var run = new GameRun(s => s.SetInt("Scores", 200));
        int sounds = run.Played.Count;
        TraderAgainstPlayer(run, touching: true);
        Assert.True(Shop(run).ActiveSelf);
        Assert.Equal(new[] { "trader" }, Cues(run, sounds));

        Shop(run).FindChild("BuyApple")!.GetComponent<Button>()!.Click();
        run.Step();
        Assert.Equal(new[] { "trader", "trader" }, Cues(run, sounds));

        // Stepping away and back at once: no second greeting.
        TraderAgainstPlayer(run, touching: false);
        TraderAgainstPlayer(run, touching: true);
        Assert.Equal(2, Cues(run, sounds).Count);
        TraderAgainstPlayer(run, touching: false);
        // The whole greeting interval passes while he is away, so the next opening is greeted
        // again and the count goes from 2 to 3.
        run.StepSeconds(ShopGreeting.GreetEvery);
        TraderAgainstPlayer(run, touching: true);
        Assert.Equal(3, Cues(run, sounds).Count);
    }

    [Fact]
    public void A_purchase_the_purse_cannot_pay_is_not_thanked()
    {
        using var run = new GameRun(s => s.SetInt("Scores", 10));
        TraderAgainstPlayer(run, touching: true);
        // Counted after the shop has opened, so the greeting is already behind this mark and a
        // thank-you would be the first sound after it.
        int sounds = run.Played.Count;
        Shop(run).FindChild("BuyApple")!.GetComponent<Button>()!.Click();
        run.Step(2);
        Assert.Empty(Cues(run, sounds));
    }

    [Fact]
    public void A_click_on_the_trader_is_answered_in_his_own_voice()
    {
        using var run = new GameRun();
        SceneObject trader = run.Player.TraderGO!;
        Vector3 eye = run.Player.Camera!.Position;
        // Stands him on the floor 2.2 m along the view direction, so that the click at the
        // crosshair meets him.
        trader.Transform.Position = new Vector3(eye.X, GameScene.FloorY, eye.Z) + run.Forward * 2.2f;
        run.Host.Input.PointerCaptured = true;
        run.Step(2);
        int sounds = run.Played.Count;
        // The press is scripted for a single frame, which makes it a click and not a held button.
        run.Input.At(run.Host.Clock.FrameCount, r => r.PointerHeld[0] = true);
        run.Step(2);
        PlayedSound said = Assert.Single(run.Played.Skip(sounds));
        Assert.StartsWith("trader-", said.Clip);
        Assert.Equal(trader.Name, said.Source);
        // His clips come from the SoundEditor on his own object, which must hold another list than
        // the one on the player.
        Assert.NotSame(run.Player.TraderSounds, trader.GetComponent<SoundEditor>()!.Sounds);
    }

    [Fact]
    public void The_pause_panel_offers_a_new_run_below_its_other_controls()
    {
        using var run = new GameRun(s =>
        {
            s.SetInt("ENG", 0);
            s.SetInt("RUS", 1);
        });
        SceneObject pause = run.Scene.Roots.First(r => r.Name == "PausePanel");
        run.Scene.FindComponent<ScreenControls>()!.Pause();
        run.Step();
        SceneObject newRun = pause.FindChild("NewRun")!;
        Button button = newRun.GetComponent<Button>()!;
        Assert.True(button.Visible);
        Assert.True(newRun.FindChild("NewRunCaptionRUS")!.ActiveInHierarchy);
        Assert.False(newRun.FindChild("NewRunCaption")!.ActiveInHierarchy);
        ImageWidget back = pause.GetComponent<ImageWidget>()!;
        foreach (Widget other in pause.Children.Where(c => c != newRun).Select(c => c.GetComponent<Widget>()).OfType<Widget>())
        {
            // Two vertical spans are apart when one ends before the other begins. With the new
            // button from 0.60 to 0.68, a control from 0.50 to 0.58 passes and one from 0.55 to
            // 0.63 fails.
            bool apart = other.Position.Y + other.Size.Y <= button.Position.Y || other.Position.Y >= button.Position.Y + button.Size.Y;
            Assert.True(apart, $"{other.SceneObject.Name} overlaps the new button");
            // Y grows down the screen, so a smaller Y means higher up. Labels need not come first;
            // they just have to keep clear of the button.
            if (other is Button)
            {
                Assert.True(other.Position.Y < button.Position.Y, $"{other.SceneObject.Name} comes after the new button");
            }
            // The small margin absorbs float rounding in the two sums.
            Assert.True(other.Position.Y + other.Size.Y <= back.Position.Y + back.Size.Y + 1e-4f, $"{other.SceneObject.Name} hangs out of the panel");
        }
        Assert.True(button.Position.Y + button.Size.Y <= back.Position.Y + back.Size.Y, "the backing takes the button in");

        // The keyboard reaches it too: Tab from the first button down the panel.
        for (int i = 0; i < 8 && run.Host.Widgets.Focused != button; i++)
        {
            // Tab is down for one frame and up for the next, so every pass is a fresh press. The
            // loop gives up after eight, and the assertion below then fails instead of the test
            // hanging.
            run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Tab));
            run.Step(2);
        }
        Assert.Same(button, run.Host.Widgets.Focused);

        PlayerScript before = run.Player;
        button.Click();
        run.Step(2);
        // A different PlayerScript shows that the game was built anew, and the time scale shows
        // that the pause did not carry over into it.
        Assert.NotSame(before, run.Player);
        Assert.Equal(1f, run.Host.Clock.TimeScale);
    }

    [Fact]
    public void Once_play_has_captured_the_mouse_the_pause_panel_leads_to_the_menu()
    {
        // The HUD's menu button answers a free pointer only, and resuming captures the pointer again.
        using var run = new GameRun();
        run.Input.Held.PointerPosition = new Vector2(640, 360);
        run.Step();
        // With the pointer free, a click in the middle of the screen starts mouse play by
        // capturing the pointer.
        run.Input.At(run.Host.Clock.FrameCount, r => r.PointerHeld[0] = true);
        run.Step(2);
        Assert.True(run.Host.Input.PointerCaptured);
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Escape));
        run.Step(2);
        SceneObject pause = run.Scene.Roots.First(r => r.Name == "PausePanel");
        Assert.True(pause.ActiveSelf);

        Button menu = pause.FindChild("Menu")!.GetComponent<Button>()!;
        Assert.True(menu.IsFocusable);
        Assert.Equal("Menu", menu.SceneObject.FindChild("MenuCaption")!.GetComponent<TextLabel>()!.Text);
        // Widget positions and sizes are fractions of the screen, while the pointer is in pixels.
        // A button at 0.4 with size 0.2 has its centre at 0.5, which is pixel 640 on a screen 1280
        // wide.
        run.Input.Held.PointerPosition = (menu.Position + menu.Size / 2f) * new Vector2(run.Host.ScreenWidth, run.Host.ScreenHeight);
        run.Step();
        run.Input.At(run.Host.Clock.FrameCount, r => r.PointerHeld[0] = true);
        run.Step(3);

        Assert.Equal("menu", run.Host.Scene!.Name);
    }

    [Fact]
    public void A_plain_run_has_no_developer_panel()
    {
        using var run = new GameRun();
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(DevPanel.ToggleKey));
        run.Step(2);
        Assert.Null(run.Scene.FindComponent<DevPanel>());
        Assert.DoesNotContain(run.Scene.AllObjects(), o => o.Name == "DevPanel");
    }

    [Fact]
    public void With_the_developer_tools_F10_shows_the_panel_whose_buttons_do_what_they_say()
    {
        using var run = new GameRun(devTools: true);
        DevPanel dev = run.Scene.FindComponent<DevPanel>()!;
        // Captured beforehand, so the assertion below proves that opening the panel frees the
        // pointer for its buttons.
        run.Host.Input.PointerCaptured = true;
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(DevPanel.ToggleKey));
        run.Step(2);
        Assert.True(dev.Shown);
        Assert.False(run.Host.Input.PointerCaptured);
        // Ties the panel to the Controls list: an entry without a button, or a button without an
        // entry, breaks the count.
        Assert.Equal(DevPanel.Controls.Count, dev.Panel!.Children.Count(c => c.GetComponent<Button>() != null));

        // Finds a control by its object name. Click runs its action at once, so the score and the
        // lives are compared without a step in between.
        Button Control(string name) => dev.Panel.FindChild(name)!.GetComponent<Button>()!;
        int score = run.Player.Scores;
        Control("AddScore777").Click();
        Assert.Equal(score + 777, run.Player.Scores);
        int lives = run.Player.Lives;
        Control("AddLives").Click();
        // A gain of one or two lives is accepted.
        Assert.InRange(run.Player.Lives - lives, 1, 2);

        SceneObject level = run.Scene.Find(ObjectNames.LevelClone)!;
        // Takes the player 6 m off, so that ending within 1 m of the start can be credited to the
        // restart.
        run.PlayerObject.Transform.Position += new Vector3(0, 0, 6f);
        run.Step();
        // The director is handed the level now in the scene, and the restart must destroy this
        // very object and put another of the same name in its place.
        run.Director.LevelClone = level;
        Control("RestartLevel").Click();
        run.Step(3);
        Assert.True(level.IsDestroyed);
        Assert.NotSame(level, run.Scene.Find(ObjectNames.LevelClone));
        Assert.True(Vector3.Distance(GameScene.PlayerStart, run.PlayerObject.Transform.Position) < 1f);

        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(DevPanel.ToggleKey));
        run.Step(2);
        Assert.False(dev.Shown);
    }
}
