/*
 * Stages key moments of a run in the real game scene and photographs each one. The nested Play
 * class owns one game: it builds the host, loads the scene and offers helpers to step frames,
 * touch objects and take shots. Each block of the test uses a new Play, so lives, items and
 * screens from one moment do not leak into the next. All of that happens inside the window's
 * Invoke; the brightness of the saved pictures is checked afterwards.
 */
using System.Numerics;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Window.Tests;

/// <summary>
/// The game scene drawn as a player sees it at the moments that matter (a weapon in hand, a potion's
/// tint, the trader's shop, an enemy, the end-of-run screens), each written to the shots folder.
/// </summary>
[Collection("window")]
public sealed class GamePlayShotsTests
{
    private readonly RenderWindow _window;

    public GamePlayShotsTests(RenderWindow window)
    {
        _window = window;
    }

    private sealed class Play : IDisposable
    {
        /// <summary>
        /// The store callback runs after the game is configured and before the first scene loads,
        /// so values it sets are in place when the scene's objects start. The two closing frames
        /// let the scene settle before a caller acts.
        /// </summary>
        public Play(Action<Glyphcrawl.Engine.Settings.SettingsStore>? store = null)
        {
            var config = new GameConfig { LevelSeed = 7 };
            Renderer = new RaylibRenderer(GameShaders.For(config.AssetsDirectory).Find) { OffscreenSize = (960, 540) };
            RaylibRenderer renderer = Renderer;
            Host = new EngineHost(GameHost.WithGameDefaults(new HostOptions { Renderer = _ => renderer, Input = Input, LogToStandardError = false, RngSeed = 7, ScreenWidth = 960, ScreenHeight = 540 }, config));
            GameSetup.Configure(Host, config);
            store?.Invoke(Host.Settings);
            Assert.True(Host.LoadFirstScene("game"));
            Host.Scene!.Find("Director")!.SetActive(false);
            Prefabs = GamePrefabs.Create(config);
            Step(2);
        }

        public EngineHost Host { get; }

        public RaylibRenderer Renderer { get; }

        /// <summary>
        /// Property initialisers run before the constructor body, so the input already exists when
        /// the host options take it.
        /// </summary>
        public ScriptedInput Input { get; } = new();

        public PrefabLibrary Prefabs { get; }

        /// <summary>
        /// Looked up on each use, so it follows the host if the scene changes; the player
        /// properties below do the same.
        /// </summary>
        public Scene Scene => Host.Scene!;

        public SceneObject PlayerObject => Scene.Find("Player")!;

        public PlayerScript Player => PlayerObject.GetComponent<PlayerScript>()!;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Host.Frame(1f / 60f);
            }
        }

        public string Shoot(string name)
        {
            string path = Path.Combine(RenderWindow.ShotDirectory, name + ".png");
            // The request must precede the step, because the next frame drawn is the one saved. A
            // shot therefore also moves the game on by one frame.
            Renderer.CaptureNextFrame(path);
            Step();
            return path;
        }

        /// <summary>Puts a library kind against the player's body and lets physics report the touch.</summary>
        public SceneObject Touch(string kind, Vector3? offset = null)
        {
            // The spawn point lies 0.9 below the player's position: at a height of 1.0 the object
            // appears at 0.1. The optional offset is added in world axes and does not turn with
            // the player.
            Vector3 feet = PlayerObject.Transform.Position - new Vector3(0, 0.9f, 0) + (offset ?? Vector3.Zero);
            SceneObject o = Scene.Spawn(Prefabs.Get(kind)!, feet, Quaternion.Identity);
            // Contacts are reported while frames run, so effects of the touch are visible only
            // after these steps.
            Step(3);
            return o;
        }

        public void TurnAround()
        {
            float s = PlayerObject.GetComponent<Glyphcrawl.Engine.Physics.FirstPersonController>()!.LookSensitivityX;
            // Dividing by the sensitivity cancels it out, so the turn is half a circle under any
            // setting. Called twice, it brings the player back to the first direction.
            Input.At(Host.Clock.FrameCount, r => r.AxisOverrides["Mouse X"] = 180f / s);
            Step(2);
        }

        public void Dispose() => Host.Dispose();
    }

    [WindowFact]
    public void The_moments_of_a_run_are_drawn()
    {
        var shots = new List<string>();
        _window.Invoke(() =>
        {
            using (var play = new Play(s =>
            {
                s.SetInt("ENG", 1);
                s.SetInt("RUS", 0);
                s.SetInt("Scores", 2000);
            }))
            {
                shots.Add(play.Shoot("qa-start"));
                play.TurnAround();
                play.Touch("WeaponSword");
                // Makes sure the touch really armed the player; otherwise the weapon shot could
                // show empty hands and still pass.
                Assert.True(play.Player.armed);
                // Thirty steps of 1/60 are half a second of game time, so the picture shows the
                // weapon after the pick-up.
                play.Step(30);
                shots.Add(play.Shoot("qa-weapon"));
                play.Touch("PotionBlue");
                play.Step(10);
                shots.Add(play.Shoot("qa-potion"));
                play.Touch("Coin");
                play.Touch("KeyWhite");
                shots.Add(play.Shoot("qa-coin-key"));

                // An enemy a little way in front.
                Vector3 p = play.PlayerObject.Transform.Position;
                // The player was turned round above and now faces +z, so 3.5 along that axis puts
                // the enemy in view. One unit lower brings it towards the floor.
                play.Scene.Spawn(GamePrefabs.EnemyTemplate(), new Vector3(p.X, p.Y - 1f, p.Z + 3.5f), Quaternion.Identity);
                play.Step(20);
                shots.Add(play.Shoot("qa-enemy"));
            }

            using (var play = new Play())
            {
                // Each held weapon in turn, facing into the room.
                play.TurnAround();
                // All kinds are picked up in the same run without a restart, so each touch after
                // the first happens with a weapon already taken.
                foreach (string kind in GamePrefabs.WeaponKinds)
                {
                    play.Touch(kind);
                    play.Step(5);
                    shots.Add(play.Shoot("qa-held-" + kind));
                }
            }

            using (var play = new Play(s => s.SetInt("Scores", 2000)))
            {
                // The trader, touched.
                SceneObject trader = play.Player.TraderGO!;
                Vector3 p = play.PlayerObject.Transform.Position;
                // The trader is brought to the player instead of the other way round. This run has
                // not called TurnAround, so the player still faces -z and the trader stands in
                // front.
                trader.Transform.Position = new Vector3(p.X + 0.5f, p.Y - 1f, p.Z - 1.2f);
                play.Step(4);
                shots.Add(play.Shoot("qa-shop"));
                // The button is clicked through its component, so no pointer position or screen
                // layout is involved.
                play.Host.Scene!.Find("Shop")!.FindChild("BuyApple")!.GetComponent<Glyphcrawl.Engine.UI.Button>()!.Click();
                play.Step(2);
                shots.Add(play.Shoot("qa-shop-bought"));
            }

            using (var play = new Play())
            {
                // With one life left, a single hit ends the run. The attacker is a bare box marked
                // "Enemy", 0.3 from the player, so the contact does not depend on enemy movement.
                play.Player.Lives = 1;
                var grunt = new SceneObject("Grunt", "Enemy");
                grunt.Transform.LocalPosition = play.PlayerObject.Transform.Position + new Vector3(0, 0, 0.3f);
                grunt.AddComponent(new Glyphcrawl.Engine.Physics.BoxCollider { Size = new Vector3(0.6f, 1.2f, 0.6f) });
                play.Scene.Add(grunt);
                play.Step(4);
                Assert.True(play.Player.BGGAMEOVER!.ActiveSelf);
                shots.Add(play.Shoot("qa-gameover"));
            }

            using (var play = new Play())
            {
                // The keys are granted before the exit is touched, so the touch meets a player who
                // holds all three.
                play.Player.WhiteKeyGet = play.Player.BlueKeyGet = play.Player.RedKeyGet = true;
                play.TurnAround();
                play.Touch("Exit", new Vector3(0, 0, 0.3f));
                Assert.True(play.Player.BGWIN!.ActiveSelf);
                play.Step(30);
                shots.Add(play.Shoot("qa-win"));
            }

            using (var play = new Play())
            {
                // Pause is called directly, which keeps key handling out of this shot.
                play.Scene.Find("ScreenControls")!.GetComponent<Glyphcrawl.Game.UI.ScreenControls>()!.Pause();
                play.Step(2);
                shots.Add(play.Shoot("qa-pause"));
            }
        });
        foreach (string shot in shots)
        {
            // A low bar that catches black or nearly black pictures. What each picture shows is
            // left to whoever looks at the shots folder; the path names the one that failed.
            Assert.True(ShotImage.Load(shot).MeanBrightness() > 0.02, shot);
        }
    }
}
