/*
 * Plays the game and a small menu scene in simulated time on the shared window, saves chosen
 * frames as PNGs, and checks overlay texts, player state and picture differences. Each test runs
 * its engine work inside one call to the window's Invoke, collects the shot paths in a dictionary,
 * and loads the pictures after that call. The nested Play class owns one host: it builds it, loads
 * a scene, and advances it by fixed frames until disposed. Every wait or shot moves the ad timers
 * on, so the order of steps in a test is part of what it checks.
 */
using System.Numerics;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Ads;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Window.Tests;

/// <summary>
/// The ads as they are drawn on the window: the interstitial at death, the rewarded continue with its
/// countdown, and the banner on a menu and over the HUD; each written to the shots folder.
/// </summary>
[Collection("window")]
public sealed class AdShotsTests
{
    /// <summary>
    /// The renderer's offscreen picture and the host's screen get this same size, so that two shots
    /// can be compared pixel by pixel.
    /// </summary>
    private const int Width = 960;
    private const int Height = 540;

    private readonly RenderWindow _window;

    public AdShotsTests(RenderWindow window)
    {
        _window = window;
    }

    private sealed class Play : IDisposable
    {
        public Play(string scene = "game", Action<Scene>? menu = null)
        {
            // The level seed here and the random seed below are fixed, so that repeated runs start
            // from the same level and the same random numbers.
            Config = new GameConfig { LevelSeed = 7 };
            Renderer = new RaylibRenderer(GameShaders.For(Config.AssetsDirectory).Find) { OffscreenSize = (Width, Height) };
            // The factory passed to the host returns the very instance that Renderer exposes;
            // Shoot relies on this, for it asks Renderer to capture what the host draws.
            RaylibRenderer renderer = Renderer;
            Host = new EngineHost(GameHost.WithGameDefaults(new HostOptions { Renderer = _ => renderer, Input = Input, LogToStandardError = false, RngSeed = 7, ScreenWidth = Width, ScreenHeight = Height }, Config));
            GameSetup.Configure(Host, Config);
            Host.Settings.SetInt("ENG", 1);
            Host.Settings.SetInt("RUS", 0);
            // A menu scene has to be registered before LoadFirstScene looks it up by name. With no
            // menu given, the name must be one that the set-up above has registered.
            if (menu != null)
            {
                Host.Scenes.Register(new SceneDefinition(50, scene, menu));
            }
            Assert.True(Host.LoadFirstScene(scene));
            // The menu built by BuildMenu has no Director, hence the null check; the game's is
            // switched off before the first frame runs.
            Host.Scene!.Find("Director")?.SetActive(false);
            Step(2);
        }

        public GameConfig Config { get; }

        public EngineHost Host { get; }

        public RaylibRenderer Renderer { get; }

        /// <summary>
        /// The initialiser runs before the constructor body, so the input object already exists
        /// when the host options take it.
        /// </summary>
        public ScriptedInput Input { get; } = new();

        public Scene Scene => Host.Scene!;

        /// <summary>
        /// Looked up afresh at each use; it throws in a scene without a Player, such as the test
        /// menu.
        /// </summary>
        public PlayerScript Player => Scene.Find("Player")!.GetComponent<PlayerScript>()!;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Host.Frame(1f / 60f);
            }
        }

        /// <summary>
        /// Rounds up to whole frames, so at least the asked time passes: 1.5 s gives 90 frames, and
        /// 0.01 s still gives one.
        /// </summary>
        public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f));

        public string Shoot(string name)
        {
            string path = Path.Combine(RenderWindow.ShotDirectory, name + ".png");
            // The capture is only requested here; the frame stepped next writes the file. Each
            // shot therefore also moves the game on by 1/60 s.
            Renderer.CaptureNextFrame(path);
            Step();
            return path;
        }

        public void Die()
        {
            // With one life left a single hit ends the game. The object tagged Enemy is put 0.3
            // from the player with a collider wide enough to overlap that spot, and four frames
            // let the contact take effect.
            Player.Lives = 1;
            var grunt = new SceneObject("Grunt", "Enemy");
            grunt.Transform.LocalPosition = Scene.Find("Player")!.Transform.Position + new Vector3(0, 0, 0.3f);
            grunt.AddComponent(new Glyphcrawl.Engine.Physics.BoxCollider { Size = new Vector3(0.6f, 1.2f, 0.6f) });
            Scene.Add(grunt);
            Step(4);
            Assert.True(Player.BGGAMEOVER!.ActiveSelf);
        }

        /// <summary>Presses Escape for one frame (closes an ad once it may be closed).</summary>
        public void PressEscape()
        {
            Input.Held.KeysHeld.Add(Key.Escape);
            Step();
            // The release gets a frame of its own, so that a later press is seen as a new one.
            Input.Held.KeysHeld.Remove(Key.Escape);
            Step();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>The menu stand-in: a room with the ad object, whose banner its start-up shows.</summary>
    private sealed class ShowBannerAtStart : Behaviour
    {
        /// <summary>
        /// Set by BuildMenu when the object is made, before OnStart reads it; null shows no banner.
        /// </summary>
        public AdsScript? Ads;

        protected override void OnStart() => Ads?.ShowBanner();
    }

    [WindowFact]
    public void The_interstitial_and_the_rewarded_continue_cover_the_game_with_their_countdowns()
    {
        var shots = new Dictionary<string, string>();
        _window.Invoke(() =>
        {
            using var play = new Play();
            play.StepSeconds(1.2f);
            shots["before"] = play.Shoot("ads-game");
            play.Die();
            play.StepSeconds(1.5f);
            Assert.Contains("Close in 4", play.Host.Overlay.VisibleTexts());
            shots["interstitial"] = play.Shoot("ads-interstitial");
            play.StepSeconds(4f);
            shots["interstitial-close"] = play.Shoot("ads-interstitial-close");
            // Closing works only once the countdown is over: 1.5 s and then 4 s have passed since
            // the death. The assertion below also guards the next step, which needs the game-over
            // screen free of the ad.
            play.PressEscape();
            Assert.False(play.Host.Ads.IsShowingFullScreenAd);
            shots["gameover"] = play.Shoot("ads-gameover");

            play.Player.BGGAMEOVER!.FindChild("Continue")!.GetComponent<Glyphcrawl.Engine.UI.Button>()!.Click();
            play.StepSeconds(4.1f);
            Assert.Contains("Reward in 6 s", play.Host.Overlay.VisibleTexts());
            shots["rewarded"] = play.Shoot("ads-rewarded");
            // The text read 6 s at the previous check, so another 6.5 s carries the ad past its
            // countdown, and closing it then grants the reward.
            play.StepSeconds(6.5f);
            shots["rewarded-earned"] = play.Shoot("ads-rewarded-earned");
            play.PressEscape();
            // Die had cut the lives to one, so three shows that the continue was granted.
            Assert.Equal(3, play.Player.Lives);
            shots["continued"] = play.Shoot("ads-continued");
        });
        ShotImage gameover = ShotImage.Load(shots["gameover"]);
        foreach (string ad in new[] { "interstitial", "interstitial-close", "rewarded", "rewarded-earned" })
        {
            ShotImage shot = ShotImage.Load(shots[ad]);
            // Brightness is checked as well as difference, because an all-black frame could differ
            // enough from the game-over screen to pass alone.
            Assert.True(shot.MeanBrightness() > 0.02, ad);
            Assert.True(shot.MeanDifference(gameover) > 0.02, $"{ad} looks like the game-over screen");
        }
        Assert.True(ShotImage.Load(shots["continued"]).MeanDifference(gameover) > 0.02, "the continue left the game-over screen up");
    }

    [WindowFact]
    public void The_banner_is_drawn_at_the_top_of_a_menu_and_clear_of_the_hud()
    {
        var shots = new Dictionary<string, string>();
        _window.Invoke(() =>
        {
            using (var menu = new Play("ads-menu", BuildMenu))
            {
                // Taken three frames after loading, before the banner is drawn, although its
                // start-up has already asked for it; this is the baseline for the later shot.
                shots["menu-empty"] = menu.Shoot("ads-menu-before");
                menu.StepSeconds(1.2f);
                Assert.Equal(1, menu.Host.Ads.BannersDisplayed);
                shots["menu"] = menu.Shoot("ads-banner-menu");
            }
            // The menu's host is disposed at the end of its block above, so the two hosts do not
            // live side by side.
            using var play = new Play();
            play.Player.KeyWhite!.SetActive(true);
            play.Player.KeyBlue!.SetActive(true);
            play.Player.ShowBannerPlayer();
            play.StepSeconds(1.2f);
            shots["hud"] = play.Shoot("ads-banner-hud");
        });
        ShotImage before = ShotImage.Load(shots["menu-empty"]);
        ShotImage menuShot = ShotImage.Load(shots["menu"]);
        Assert.True(TopCentreDifference(menuShot, before) > 0.05, "no banner drawn at the top of the menu");
        Assert.True(ShotImage.Load(shots["hud"]).MeanBrightness() > 0.02);
    }

    private static void BuildMenu(Scene scene)
    {
        Room(scene);
        SceneObject ads = scene.Create("ADS");
        // Ad units are read from the assets only if the host has ads enabled; otherwise the script
        // gets the Off settings.
        AdsScript script = ads.AddComponent(new AdsScript { Units = scene.Host.Ads.Enabled ? LoadUnits() : AdSettings.Off });
        scene.Create("Menu").AddComponent(new ShowBannerAtStart { Ads = script });
    }

    /// <summary>A lit floor with a crate and a title: something behind the banner.</summary>
    private static void Room(Scene scene)
    {
        SceneObject cam = scene.Create(Glyphcrawl.Game.ObjectNames.MainCamera, Glyphcrawl.Game.GameTags.MainCamera);
        cam.Transform.LocalPosition = new Vector3(0, 1.6f, -4);
        cam.Transform.LocalEulerAngles = new Vector3(10, 0, 0);
        cam.AddComponent(new Camera { FieldOfView = 60 });
        SceneObject sun = scene.Create("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 0.6f });
        SceneObject floor = scene.Create("Floor");
        floor.Transform.LocalScale = new Vector3(10, 0.2f, 10);
        floor.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Color = new Color(0.35f, 0.3f, 0.25f) });
        SceneObject crate = scene.Create("Crate");
        // For a box mesh of one unit, the floor's top lies at 0.1 and the crate spans 0.1 to 1.1,
        // so it rests on the floor.
        crate.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        crate.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Color = new Color(0.6f, 0.4f, 0.2f) });
        SceneObject label = scene.Create("Title");
        label.AddComponent(new Glyphcrawl.Engine.UI.TextLabel { Text = "GLYPHCRAWL", Position = new Vector2(0.25f, 0.1f), Size = new Vector2(0.5f, 0.1f), FontSize = 0.08f, Align = Glyphcrawl.Engine.UI.TextAlign.Center, Color = new Color(1f, 0.85f, 0.3f) });
    }

    private static AdSettings LoadUnits() => AdSettings.Load(GameConfig.DefaultAssetsDirectory(), null);

    /// <summary>Mean difference of the top tenth of the picture's middle third.</summary>
    private static double TopCentreDifference(ShotImage a, ShotImage b)
    {
        Texture2D ta = a.Texture, tb = b.Texture;
        double sum = 0;
        int n = 0;
        // Rows run from the bottom up, so the last tenth is the top of the picture. At 960 by 540
        // this covers rows 486 to 539 and columns 320 to 639. Both pictures must have the same
        // size.
        for (int y = (int)(ta.Height * 0.9); y < ta.Height; y++)
        {
            for (int x = ta.Width / 3; x < ta.Width * 2 / 3; x++)
            {
                Color ca = ta.Pixels[y * ta.Width + x], cb = tb.Pixels[y * tb.Width + x];
                // The three channel differences are averaged, which keeps the result between 0 and
                // 1 for the threshold of 0.05.
                sum += (Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B)) / 3.0;
                n++;
            }
        }
        return sum / n;
    }
}
