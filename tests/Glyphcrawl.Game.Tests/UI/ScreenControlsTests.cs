using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.UI;

/// <summary>The pointer on the game screen, as a player uses it: click to look, click the panels' buttons.</summary>
[Collection(GameRun.Collection)]
public sealed class ScreenControlsTests
{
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
        run.Step();
        Assert.False(run.Host.Input.PointerCaptured);

        string before = run.Scene.Name;
        PlayerScriptRef first = new(run.Player);
        Click(run, Middle(run, run.Button(button)));
        run.Step();
        // Both buttons load a scene: a fresh game scene or the menu.
        Assert.True(run.Host.Scene != null && (run.Scene.Name != before || first.Player != run.Scene.Find("Player")?.GetComponent<Glyphcrawl.Game.Player.PlayerScript>()));
    }

    private sealed record PlayerScriptRef(Glyphcrawl.Game.Player.PlayerScript Player);
}
