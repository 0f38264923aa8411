/*
 * Checks what the player is shown on the HUD, in the shop, through the first-person camera and
 * while a scene loads. The HUD and shop tests start a GameRun with a chosen score and language in
 * the settings, then read labels and buttons found by object name. The loading tests look for the
 * notice before the new scene replaces the old one. One of them uses a bare EngineHost with a
 * recording renderer, because the notice has to be seen in a particular drawn frame.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.UI;

/// <summary>The purse on the HUD, the shop's answer to a ware too dear, and the player's own body.</summary>
[Collection(GameRun.Collection)]
public sealed class HudAndShopTests
{
    /// <summary>
    /// Both captions exist in the scene whatever the language, so each case checks that its own is
    /// visible and the other hidden.
    /// </summary>
    [Theory]
    [InlineData("ENG", "PurseCaption", "Purse")]
    [InlineData("RUS", "PurseCaptionRUS", "Кошелёк")]
    public void The_purse_is_captioned_and_shows_the_spendable_score_from_the_start(string language, string caption, string text)
    {
        using var run = new GameRun(s =>
        {
            s.SetInt("Scores", 1234);
            s.SetInt("ENG", language == "ENG" ? 1 : 0);
            s.SetInt("RUS", language == "RUS" ? 1 : 0);
        });
        // The table writes the number with a leading space, which belongs to the expected text.
        Assert.Equal(" 1234", run.Player.ScoresTable!.Text);
        TextLabel shown = run.Scene.AllObjects().Single(o => o.Name == caption).GetComponent<TextLabel>()!;
        Assert.True(shown.Visible);
        Assert.Equal(text, shown.Text);
        string other = caption.EndsWith("RUS", StringComparison.Ordinal) ? "PurseCaption" : "PurseCaptionRUS";
        Assert.False(run.Scene.AllObjects().Single(o => o.Name == other).GetComponent<TextLabel>()!.Visible);
    }

    /// <summary>
    /// Brings the trader to the player, half a metre away and one metre below the transform's
    /// height, and returns the shop that this opens. It fails here if the shop stays shut, before a
    /// test can trip over a missing button.
    /// </summary>
    private static SceneObject OpenShop(GameRun run)
    {
        SceneObject trader = run.Player.TraderGO!;
        System.Numerics.Vector3 p = run.PlayerObject.Transform.Position;
        trader.Transform.Position = new System.Numerics.Vector3(p.X, p.Y - 1f, p.Z + 0.5f);
        run.Step(3);
        SceneObject shop = trader.GetComponent<Glyphcrawl.Game.Player.TraderScript>()!.Trader!;
        Assert.True(shop.ActiveSelf);
        return shop;
    }

    [Fact]
    public void A_ware_the_purse_cannot_pay_for_is_dimmed_keeps_its_price_and_a_click_says_why()
    {
        using var run = new GameRun(s => s.SetInt("Scores", 120));
        SceneObject shop = OpenShop(run);
        run.Step();
        Button speed = shop.FindChild("BuySpeed")!.GetComponent<Button>()!;
        Button apple = shop.FindChild("BuyApple")!.GetComponent<Button>()!;
        TextLabel message = shop.FindChild("Message")!.GetComponent<TextLabel>()!;
        // A ware's button can carry several captions, so the visible one is taken.
        TextLabel speedCaption = speed.SceneObject.GetComponentsInChildren<TextLabel>().First(l => l.Visible);
        TextLabel appleCaption = apple.SceneObject.GetComponentsInChildren<TextLabel>().First(l => l.Visible);
        Assert.Contains("(600)", speedCaption.Text);
        // Comparing the red channel is enough to tell the dimmed caption from the bright one.
        Assert.True(speedCaption.Color.R < appleCaption.Color.R, "the speed potion is drawn dimmer than the apple the purse can pay for");
        Assert.Equal(string.Empty, message.Text);

        speed.Click();
        run.Step();

        // Neither the player's purse nor the stored score may change when a purchase is refused.
        Assert.Equal(120, run.Player.ScoresWin);
        Assert.Equal(120, run.Host.Settings.GetInt("Scores"));
        // The message is broken into lines to fit, so line breaks become spaces before phrases are
        // looked for.
        string said = message.Text.Replace('\n', ' ');
        Assert.Contains("speed potion costs 600", said);
        Assert.Contains("you have 120", said);
        Assert.Contains("(600)", speedCaption.Text);

        // It goes after a few seconds; a ware the purse covers is bought as before.
        run.StepSeconds(ShopPanel.MessageSeconds + 0.1f);
        // The wait was a tenth of a second longer than the message lasts, so it must be gone by
        // now.
        Assert.Equal(string.Empty, message.Text);
        apple.Click();
        run.Step();
        // The apple costs 50, and 120 - 50 leaves 70.
        Assert.Equal(70, run.Player.ScoresWin);
        Assert.Equal(string.Empty, message.Text);
    }

    [Fact]
    public void The_first_person_camera_does_not_draw_the_players_own_body_and_another_camera_does()
    {
        using var run = new GameRun();
        Camera eyes = run.Player.Camera!.SceneObject.GetComponent<Camera>()!;
        List<MeshRenderer> body = run.Player.SpritePlayer!.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(body);
        // The body's renderers stay in the scene; it is the player's camera that leaves them out.
        // The default camera below proves that they can still be drawn.
        Assert.All(body, r => Assert.False(eyes.Draws(r)));
        Assert.All(body, r => Assert.True(new Camera().Draws(r)));
        // Everything else the level shows, his eyes still draw.
        Assert.All(run.Scene.Find("Level(Clone)")!.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(eyes.Draws(r)));
    }
}

/// <summary>The notice that a scene is on its way, drawn in the very frame it is asked for.</summary>
[Collection(GameRun.Collection)]
public sealed class LoadingNoticeTests
{
    /// <summary>A renderer that draws nothing and notes the texts of the widgets each frame would show.</summary>
    private sealed class TextRecorder : IRenderer
    {
        public TextRecorder(IGraphicsBackend backend)
        {
            Backend = backend;
        }

        public IGraphicsBackend Backend { get; }

        /// <summary>
        /// One entry per rendered frame, oldest first, so ^1 is the latest frame and ^2 the one
        /// before it.
        /// </summary>
        public List<(string Scene, List<string> Texts)> Frames { get; } = new();

        /// <summary>
        /// Hidden widgets are filtered out first, so a notice that exists but is not visible does
        /// not count as shown. The texts are copied into a list at once, because the labels may
        /// change or go away with their scene.
        /// </summary>
        public void RenderFrame(Scene scene, EngineHost host) =>
            Frames.Add((scene.Name, scene.Registered<Widget>().Where(w => w.Visible).OfType<TextLabel>().Select(l => l.Text).ToList()));

        public bool SaveScreenshot(string path) => false;

        public void Dispose()
        {
        }
    }

    [Fact]
    public void A_scene_asked_for_at_once_shows_loading_in_the_frame_drawn_before_it_builds()
    {
        var input = new ScriptedInput();
        // Filled in by the Renderer factory while the host is set up, which is why it starts as
        // null and is read with a null-forgiving mark later.
        TextRecorder? recorder = null;
        var config = new GameConfig { LevelSeed = GameRun.LevelSeed };
        using var host = new EngineHost(GameHost.WithGameDefaults(new HostOptions
        {
            Input = input,
            LogToStandardError = false,
            Renderer = h => recorder = new TextRecorder(new HeadlessGraphicsBackend(_ => null)),
        }, config));
        GameSetup.Configure(host, config);
        Assert.True(host.LoadFirstScene("menu"));
        host.Frame(1f / 60f);
        Assert.DoesNotContain("Loading…", recorder!.Frames[^1].Texts);

        // What the menu's direct start does (its loading screen serves the loads in the background).
        host.Scenes.LoadScene(GameSetup.GameIndex);
        // The first of these frames still draws the menu, with the notice on it; the game is then
        // built, and the second frame draws it.
        host.Frame(1f / 60f);
        host.Frame(1f / 60f);

        (string scene, List<string> texts) = recorder.Frames[^2];
        Assert.Equal("menu", scene);
        Assert.Contains("Loading…", texts);
        Assert.Equal("game", host.Scene!.Name);
        Assert.DoesNotContain("Loading…", recorder.Frames[^1].Texts);
    }

    [Fact]
    public void A_new_run_from_the_game_over_screen_shows_it_too()
    {
        using var run = new GameRun();
        run.Player.NoLives();
        run.Step();
        // Kept because run.Scene refers to another scene after the restart, while the notice
        // belongs to this one.
        Scene before = run.Scene;
        run.Player.RestartGame();
        // Looked up before any step: the notice has to exist as soon as the restart is asked for.
        SceneObject notice = before.Find(LoadingNotice.ObjectName)!;
        Assert.Contains(notice.GetComponentsInChildren<TextLabel>(), l => l.Text == "Loading…" && l.Visible);
        run.Step();
        Assert.NotSame(before, run.Scene);
        Assert.Null(run.Scene.Find(LoadingNotice.ObjectName));
    }
}
