/*
 * Starts a fresh engine host for each screen, drives it with scripted keys, direct calls or gaze,
 * and saves PNG shots that are then measured. Run owns the host, renderer and input of one such
 * start and is disposed before the next begins. The driving happens inside the window's Invoke, on
 * the thread that owns the GL context, while the pictures are read back from disk afterwards. Most
 * checks are on brightness, with single pixels for the loading bar and a left and right comparison
 * for the stereo view.
 */
using System.Numerics;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Window.Tests;

/// <summary>
/// The menus drawn as a player sees them: the menu, the loading bar on its way, the options in English
/// and in Russian, the shop in Russian, the tutorial and the headset's stereo view, each written to the
/// shots folder.
/// </summary>
[Collection("window")]
public sealed class MenuShotsTests
{
    private readonly RenderWindow _window;

    public MenuShotsTests(RenderWindow window)
    {
        _window = window;
    }

    private sealed class Run : IDisposable
    {
        /// <summary>
        /// The settings callback runs after the game is configured and before the first scene
        /// loads, so the scene already starts with the chosen language and score. Two frames
        /// follow, so the caller gets a scene that has begun to run.
        /// </summary>
        public Run(string scene, Action<Glyphcrawl.Engine.Settings.SettingsStore>? store = null)
        {
            // No ads: the interstitial that Play shows would cover the loading screen.
            var config = new GameConfig { LevelSeed = 7, NoAds = true };
            Renderer = new RaylibRenderer(GameShaders.For(config.AssetsDirectory).Find) { OffscreenSize = (1280, 720) };
            RaylibRenderer renderer = Renderer;
            Host = new EngineHost(GameHost.WithGameDefaults(new HostOptions { Renderer = _ => renderer, Input = Input, LogToStandardError = false, RngSeed = 7 }, config));
            GameSetup.Configure(Host, config);
            store?.Invoke(Host.Settings);
            Assert.True(Host.LoadFirstScene(scene));
            Step(2);
        }

        public EngineHost Host { get; }

        public RaylibRenderer Renderer { get; }

        /// <summary>
        /// The initializer runs before the constructor's body, which is why the constructor can
        /// already pass this to the host options.
        /// </summary>
        public ScriptedInput Input { get; } = new();

        public Scene Scene => Host.Scene!;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Host.Frame(1f / 60f);
            }
        }

        /// <summary>
        /// The key is added for a single frame, named by the clock's current count. The second
        /// frame runs without it, so a following Tap of the same key is a new press.
        /// </summary>
        public void Tap(Key key)
        {
            Input.At(Host.Clock.FrameCount, r => r.KeysHeld.Add(key));
            Step(2);
        }

        /// <summary>
        /// The capture has to be requested before the frame it is to catch. Each shot therefore
        /// also moves the game on by one frame.
        /// </summary>
        public string Shoot(string name)
        {
            string path = Path.Combine(RenderWindow.ShotDirectory, name + ".png");
            Renderer.CaptureNextFrame(path);
            Step();
            return path;
        }

        public void Dispose() => Host.Dispose();
    }

    [WindowFact]
    public void The_menus_are_drawn()
    {
        var shots = new List<string>();
        string? stereo = null;
        string? flat = null;
        string? loading = null;
        // Invoke blocks until the work is done, so the paths gathered in these locals are complete
        // when they are read below. An assertion that fails inside is rethrown to the test.
        _window.Invoke(() =>
        {
            using (var run = new Run("menu", s => s.SetInt("Scores", 1234)))
            {
                // 230 frames of 1/60 s are about 3.8 seconds of game time; the options runs below
                // wait 110 frames, about 1.8 seconds.
                run.Step(230);
                shots.Add(run.Shoot("menu"));
                // Kept for the comparison with the stereo shot, which also starts from a menu that
                // has run 230 frames.
                flat = shots[^1];

                run.Tap(Key.Enter);
                Slider bar = run.Scene.Roots.First(r => r.Name == "Loading").GetComponent<LoadingScreen>()!.Bar!;
                // Neither empty nor full: the load must be caught on its way, or the pixel checks
                // on the two ends of the bar would mean nothing.
                Assert.InRange(bar.Value, 0.01f, 0.99f);
                // Not added to the list of shots, because a nearly black screen cannot be judged
                // by its mean brightness.
                loading = run.Shoot("menu-loading");
            }

            using (var run = new Run("menu"))
            {
                run.Step(110);
                // Enter alone starts the loading in the run above; one Down first moves the choice
                // on to the options.
                run.Tap(Key.Down);
                run.Tap(Key.Enter);
                run.Step(5);
                shots.Add(run.Shoot("options-english"));
            }

            using (var run = new Run("menu", s =>
            {
                // The language is held in two flags, so both are set: English off and Russian on.
                s.SetInt("ENG", 0);
                s.SetInt("RUS", 1);
            }))
            {
                run.Step(110);
                run.Tap(Key.Down);
                run.Tap(Key.Enter);
                run.Step(5);
                shots.Add(run.Shoot("options-russian"));
            }

            using (var run = new Run("game", s =>
            {
                s.SetInt("ENG", 0);
                s.SetInt("RUS", 1);
                s.SetInt("Scores", 2000);
            }))
            {
                run.Scene.Find("Director")!.SetActive(false);
                PlayerScript player = run.Scene.Find("Player")!.GetComponent<PlayerScript>()!;
                SceneObject trader = player.TraderGO!;
                Vector3 p = run.Scene.Find("Player")!.Transform.Position;
                // Puts the trader within reach: 0.5 across and 1.2 along z is 1.3 units away on
                // the floor plan, and 1 unit lower than the player's own position.
                trader.Transform.Position = new Vector3(p.X + 0.5f, p.Y - 1f, p.Z - 1.2f);
                run.Step(4);
                run.Tap(Key.Tab);
                run.Tap(Key.Tab);
                shots.Add(run.Shoot("shop-russian"));
            }

            using (var run = new Run("tutorial"))
            {
                run.Step(60);
                shots.Add(run.Shoot("tutorial"));
            }

            using (var run = new Run("menu"))
            {
                run.Step(230);
                run.Scene.Roots.First(r => r.Name == "SwitchMode").GetComponent<SwitchMode>()!.Cardboard();
                run.Step(3);
                Assert.True(run.Host.Graphics.StereoEnabled);
                shots.Add(run.Shoot("stereo"));
                stereo = shots[^1];

                // The head turned towards Play: the gaze pointer on it, and after a second it is pressed.
                Button play = run.Scene.Roots.First(r => r.Name == "MainMenu").FindChild("Play")!.GetComponent<Button>()!;
                // The offset is counted from the middle of the view, while the button's position
                // and size are fractions of the screen. A button at (0.4, 0.6) of size (0.2, 0.1)
                // has its centre at (0.5, 0.65), which gives an offset of (0, 0.15).
                run.Host.Stereo.GazeOffset = play.Position + play.Size / 2f - new Vector2(0.5f, 0.5f);
                // Half a second of gaze: long enough for the button to be the gazed object, too
                // short for the press. The shot adds a frame and the 45 below bring it to 76
                // frames, about 1.27 seconds, past the one-second mark.
                run.Step(30);
                Assert.Same(play.SceneObject, run.Host.Gazed);
                shots.Add(run.Shoot("stereo-gaze"));
                // Looked up before the frames run, because the press may replace the menu scene
                // and its roots. The assertion accepts either outcome, the new scene or the
                // loading screen showing.
                SceneObject loadingBG = run.Scene.Roots.First(r => r.Name == "Loading").FindChild("LoadingBG")!;
                run.Step(45);
                Assert.True(run.Scene.Name == "game" || loadingBG.ActiveSelf, "a second's gaze on Play should start the run");
            }
        });
        foreach (string shot in shots)
        {
            Assert.True(ShotImage.Load(shot).MeanBrightness() > 0.02, shot);
        }

        // The loading screen is black but for its text and the bar, filled part of the way.
        Texture2D l = ShotImage.Load(loading!).Texture;
        // Takes fractions with y measured from the top, while row 0 of the pixels is the bottom,
        // hence 1 - y. At 1280 by 720, (0.26, 0.537) gives column 332 and row 332. x must stay
        // below 1, or the index runs into the next row.
        Color Pixel(float x, float y) => l.Pixels[(int)((1f - y) * (l.Height - 1)) * l.Width + (int)(x * l.Width)];
        Assert.True(Pixel(0.26f, 0.537f).R > 0.5f, "the bar's filled part");
        Assert.True(Pixel(0.74f, 0.537f).R < 0.2f, "the bar's empty part");

        // The stereo view is two eye views side by side: each half holds the scene (and the menu, smaller).
        ShotImage both = ShotImage.Load(stereo!);
        double left = HalfBrightness(both, right: false);
        double right = HalfBrightness(both, right: true);
        Assert.True(left > 0.02 && right > 0.02, $"halves {left:F3} {right:F3}");
        // The eyes see the scene from slightly different places, so the halves need only be of
        // similar brightness. One lit half beside a dark one falls outside the range.
        Assert.InRange(left / right, 0.7, 1.4);
        Assert.True(both.MeanDifference(ShotImage.Load(flat!)) > 0.01, "the stereo view should differ from the flat one");
    }

    /// <summary>
    /// Averages the three colour channels over one half of the picture. At a width of 1280 the left
    /// half is columns 0 to 639 and the right 640 to 1279; with an odd width the middle column
    /// counts to the right.
    /// </summary>
    private static double HalfBrightness(ShotImage image, bool right)
    {
        Texture2D t = image.Texture;
        double sum = 0;
        int n = 0;
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = right ? t.Width / 2 : 0; x < (right ? t.Width : t.Width / 2); x++)
            {
                Color c = t.Pixels[y * t.Width + x];
                sum += (c.R + c.G + c.B) / 3.0;
                n++;
            }
        }
        return sum / n;
    }
}
