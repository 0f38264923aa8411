/*
 * Checks who owns the pointer during play: a click on the open view captures it for looking, and
 * the shop, the end screens and the pause panel set it free so that their buttons can be clicked.
 * The tests send raw pointer and key input for chosen frames, step the game over them, and read
 * the capture flag with the effect of the click. The first class covers the shop and the end
 * screens. The second covers pausing, resuming, and input that must not act twice, such as a
 * capturing click that would also strike.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.UI;

/// <summary>The pointer on the game screen, as a player uses it: click to look, click the panels' buttons.</summary>
[Collection(GameRun.Collection)]
public sealed class ScreenControlsTests
{
    /// <summary>
    /// Button position and size are fractions of the screen, so the screen size turns the middle
    /// into pixels.
    /// </summary>
    private static Vector2 Middle(GameRun run, Button b) => (b.Position + b.Size / 2f) * run.Host.Input.ScreenSize;

    /// <summary>A click of the primary button at a pixel, held for one frame.</summary>
    private static void Click(GameRun run, Vector2 pixel)
    {
        long f = run.Host.Clock.FrameCount;
        run.Input.At(f, r =>
        {
            r.PointerPosition = pixel;
            r.PointerHeld[0] = true;
        });
        // The second frame keeps the position but not the button, so the release happens over the
        // same pixel as the press.
        run.Input.At(f + 1, r => r.PointerPosition = pixel);
        run.Step(2);
    }

    private static void CaptureThePointer(GameRun run)
    {
        Click(run, run.Host.Input.ScreenSize / 2f);
        Assert.True(run.Host.Input.PointerCaptured);
    }

    [Fact]
    public void The_shop_can_be_used_after_the_player_captured_the_pointer_to_look()
    {
        // The stored score becomes his money: 100 less the apple's price of 50 leaves the 50
        // checked below.
        using var run = new GameRun(s => s.SetInt("Scores", 100));
        CaptureThePointer(run);

        // He walks up to the trader (the trader is put against him).
        SceneObject trader = run.Player.TraderGO!;
        SceneObject shop = trader.GetComponent<Glyphcrawl.Game.Player.TraderScript>()!.Trader!;
        Vector3 p = run.PlayerObject.Transform.Position;
        trader.Transform.Position = new Vector3(p.X, p.Y - 1f, p.Z + 0.5f);
        run.Step(3);
        Assert.True(shop.ActiveSelf);
        Assert.False(run.Host.Input.PointerCaptured);

        Click(run, Middle(run, shop.FindChild("BuyApple")!.GetComponent<Button>()!));
        Assert.Equal(50, run.Player.ScoresWin);
        // The purchase must reach the saved settings as well as the running count.
        Assert.Equal(50, run.Host.Settings.GetInt("Scores"));

        // Away from the trader, a click captures the pointer again for looking.
        trader.Transform.Position = new Vector3(p.X + 30f, p.Y - 1f, p.Z);
        run.Step(3);
        Assert.False(shop.ActiveSelf);
        CaptureThePointer(run);
    }

    public static TheoryData<string, string> EndScreenButtons => new()
    {
        { "gameover", "BGGAMEOVER/Restart" },
        { "gameover", "BGGAMEOVER/Menu" },
        { "won", "BGWIN/Restart" },
        { "won", "BGWIN/Menu" },
    };

    [Theory]
    [MemberData(nameof(EndScreenButtons))]
    public void The_end_of_run_screens_buttons_answer_a_click_made_while_looking(string end, string button)
    {
        using var run = new GameRun();
        CaptureThePointer(run);
        if (end == "won")
        {
            // The keys are set directly, because only the exit's answer to a player holding all
            // three matters here.
            run.Player.WhiteKeyGet = run.Player.BlueKeyGet = run.Player.RedKeyGet = true;
            run.TurnAround();
            run.Touch("Exit");
            Assert.True(run.Player.BGWIN!.ActiveSelf);
        }
        else
        {
            run.Player.NoLives();
            Assert.True(run.Player.BGGAMEOVER!.ActiveSelf);
        }
        // The pointer is checked one frame after the end screen opens, which gives the game a
        // frame to release it.
        run.Step();
        Assert.False(run.Host.Input.PointerCaptured);

        string before = run.Scene.Name;
        // A restart may load a scene of the same name, so the old player is kept too: a different
        // player proves that the scene is new.
        PlayerScriptRef first = new(run.Player);
        Click(run, Middle(run, run.Button(button)));
        run.Step();
        // Both buttons load a scene: a fresh game scene or the menu.
        Assert.True(run.Host.Scene != null && (run.Scene.Name != before || first.Player != run.Scene.Find("Player")?.GetComponent<Glyphcrawl.Game.Player.PlayerScript>()));
    }

    private sealed record PlayerScriptRef(Glyphcrawl.Game.Player.PlayerScript Player);
}

/// <summary>Pausing and resuming with the mouse, and the click that captures it.</summary>
[Collection(GameRun.Collection)]
public sealed class PointerCaptureTests
{
    private static void Click(GameRun run, Vector2 pixel)
    {
        long f = run.Host.Clock.FrameCount;
        run.Input.At(f, r =>
        {
            r.PointerPosition = pixel;
            r.PointerHeld[0] = true;
        });
        run.Input.At(f + 1, r => r.PointerPosition = pixel);
        run.Step(2);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for the next, so pressing the same key again
    /// counts as a new press.
    /// </summary>
    private static void Press(GameRun run, Glyphcrawl.Engine.Input.Key key)
    {
        long f = run.Host.Clock.FrameCount;
        run.Input.At(f, r => r.KeysHeld.Add(key));
        run.Step(2);
    }

    /// <summary>Moves the mouse by <paramref name="dx"/> pixels for one frame; returns how far the view turned.</summary>
    private static float MoveMouse(GameRun run, float dx)
    {
        var fpc = run.PlayerObject.GetComponent<Glyphcrawl.Engine.Physics.FirstPersonController>()!;
        float before = fpc.Yaw;
        long f = run.Host.Clock.FrameCount;
        run.Input.At(f, r => r.PointerDelta = new Vector2(dx, 0));
        run.Step(2);
        // Gives the shortest turn whatever side of north it crosses: from 350 to 10 degrees, -340
        // + 180 wraps to 200, and 200 - 180 = 20. The sign is dropped, so only the amount can be
        // checked.
        return MathF.Abs(Glyphcrawl.Engine.Core.MathUtil.Wrap360(fpc.Yaw - before + 180f) - 180f);
    }

    public static TheoryData<string> ResumeWays => new() { "button", "escape" };

    [Theory]
    [MemberData(nameof(ResumeWays))]
    public void After_resume_the_mouse_turns_the_view_at_once(string way)
    {
        using var run = new GameRun();
        Click(run, run.Host.Input.ScreenSize / 2f);
        Assert.True(run.Host.Input.PointerCaptured);

        Press(run, Glyphcrawl.Engine.Input.Key.Escape);
        Assert.True(run.Scene.Find("PausePanel")!.ActiveSelf);
        Assert.False(run.Host.Input.PointerCaptured);
        // While paused the view must not move at all, hence the exact zero; the same 200 pixels
        // must turn it after resuming.
        Assert.Equal(0f, MoveMouse(run, 200f));

        if (way == "button")
        {
            Button resume = run.Button("PausePanel/Resume");
            Click(run, (resume.Position + resume.Size / 2f) * run.Host.Input.ScreenSize);
        }
        else
        {
            Press(run, Glyphcrawl.Engine.Input.Key.Escape);
        }
        var controls = run.Scene.Find("ScreenControls")!.GetComponent<Glyphcrawl.Game.UI.ScreenControls>()!;
        Assert.False(controls.Paused);
        Assert.False(controls.PausePanel!.ActiveSelf);
        Assert.Equal(1f, run.Host.Clock.TimeScale);
        // Resuming captures the pointer by itself, with no further click on the view.
        Assert.True(run.Host.Input.PointerCaptured);
        Assert.True(MoveMouse(run, 200f) > 1f);
    }

    [Fact]
    public void The_click_that_captures_the_pointer_does_not_strike_the_enemy_under_it()
    {
        using var run = new GameRun();
        run.TurnAround();
        run.Touch("WeaponSword");
        int durability = run.Player.Attack;
        // An enemy 2 m ahead, in reach, right under the free cursor in the middle of the screen.
        Vector3 p = run.PlayerObject.Transform.Position;
        SceneObject enemy = run.Scene.Spawn(Glyphcrawl.Game.Content.GamePrefabs.EnemyTemplate(), new Vector3(p.X, p.Y - 1f, p.Z + 2f), Quaternion.Identity);
        var brute = enemy.GetComponent<Glyphcrawl.Game.World.Enemy>()!;
        // Kinematic and with no speed, the enemy stays in reach and in line for both clicks.
        enemy.GetComponent<Glyphcrawl.Engine.Physics.Rigidbody>()!.IsKinematic = true;
        brute.MoveSpeed = 0;
        run.Step(2);
        int lives = brute.Lives;
        Assert.False(run.Host.Input.PointerCaptured);

        Click(run, run.Host.Input.ScreenSize / 2f);
        Assert.True(run.Host.Input.PointerCaptured);
        // Neither the enemy's lives nor the weapon's durability may change, so the capturing click
        // is no swing at all, not merely a miss.
        Assert.Equal(lives, brute.Lives);
        Assert.Equal(durability, run.Player.Attack);

        // Captured, the next click strikes through the middle of the view.
        Click(run, run.Host.Input.ScreenSize / 2f);
        // The blow may wound the enemy or kill it, and may wear the weapon or use it up, so either
        // outcome passes in each check.
        Assert.True(brute.Lives < lives || enemy.IsDestroyed);
        Assert.True(run.Player.Attack < durability || !run.Player.armed);
    }

    [Fact]
    public void Space_that_presses_resume_on_the_pause_panel_is_not_a_jump_when_play_goes_on()
    {
        using var run = new GameRun();
        // Half a second lets the player settle on the floor, so that y is his resting height.
        run.Step(30);
        float y = run.PlayerObject.Transform.Position.Y;
        Press(run, Glyphcrawl.Engine.Input.Key.Escape);
        Assert.Equal(0f, run.Host.Clock.TimeScale);
        // Space works the panel's resume button here; the time scale of 1 proves that it did
        // before the jump is looked for.
        Press(run, Glyphcrawl.Engine.Input.Key.Space);
        Assert.Equal(1f, run.Host.Clock.TimeScale);
        float top = y;
        for (int i = 0; i < 30; i++)
        {
            run.Step();
            // The highest point is kept, because a short jump could be over by the last frame.
            top = MathF.Max(top, run.PlayerObject.Transform.Position.Y);
        }
        Assert.True(top - y < 0.05f, $"the player rose {top - y} m");
    }
}
