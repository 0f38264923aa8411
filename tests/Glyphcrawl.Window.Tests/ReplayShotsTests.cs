/*
 * Plays a scripted run to its win, then works the replay viewer through the pointer and keys and
 * saves a picture at four moments. Run wraps the host with helpers that step frames, hold keys,
 * turn the player and spawn things on him; Drag moves the viewer's slider. The steps build on each
 * other: the replay exists because the run was won, and the seek back is measured against the end
 * reached before it. Pictures are compared after the host is gone.
 */
using System.Numerics;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.Replay;
using ReplayGame = Glyphcrawl.Game.Replay.Game;

namespace Glyphcrawl.Window.Tests;

/// <summary>
/// A won run's replay as a player sees it in the window: the viewer's bar over the replay, the win panel
/// put aside, a seek back with the slider dragged by the pointer, and the free camera. The run is
/// scripted: the keys are put against the player, he walks round the entrance room with an enemy after
/// him, and the exit is put against him.
/// </summary>
[Collection("window")]
public sealed class ReplayShotsTests
{
    /// <summary>
    /// The renderer, the host's screen and the pointer conversion in Pixel share this size. If they
    /// differed, a drag aimed at the slider would land elsewhere.
    /// </summary>
    private const int Width = 960;
    private const int Height = 540;

    private readonly RenderWindow _window;

    public ReplayShotsTests(RenderWindow window)
    {
        _window = window;
    }

    private sealed class Run : IDisposable
    {
        public Run()
        {
            var config = new GameConfig { LevelSeed = 7 };
            Renderer = new RaylibRenderer(GameShaders.For(config.AssetsDirectory).Find) { OffscreenSize = (Width, Height) };
            RaylibRenderer renderer = Renderer;
            Host = new EngineHost(GameHost.WithGameDefaults(new HostOptions { Renderer = _ => renderer, Input = Input, LogToStandardError = false, RngSeed = 7, ScreenWidth = Width, ScreenHeight = Height }, config));
            GameSetup.Configure(Host, config);
            // Both language flags are set before the scene loads, so it starts in English.
            Host.Settings.SetInt("ENG", 1);
            Host.Settings.SetInt("RUS", 0);
            Assert.True(Host.LoadFirstScene("game"));
            Host.Scene!.Find("Director")!.SetActive(false);
            Prefabs = GamePrefabs.Create(config);
            Step(2);
        }

        public EngineHost Host { get; }

        public RaylibRenderer Renderer { get; }

        public ScriptedInput Input { get; } = new();

        public PrefabLibrary Prefabs { get; }

        /// <summary>
        /// This and the lookups below are made anew at each use, so they follow whatever scene the
        /// host has at that moment.
        /// </summary>
        public Scene Scene => Host.Scene!;

        public SceneObject PlayerObject => Scene.Find("Player")!;

        public PlayerScript Player => PlayerObject.GetComponent<PlayerScript>()!;

        public ReplayPlayer Replay => Player.Record!.GetComponent<ReplayPlayer>()!;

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
            Renderer.CaptureNextFrame(path);
            Step();
            return path;
        }

        /// <summary>
        /// Spawns the prefab at the player's feet, 0.9 below his position, so that it touches him
        /// without his having to walk. The three frames give the contact time to be handled before
        /// the next step of the script.
        /// </summary>
        public void Touch(string kind)
        {
            Vector3 feet = PlayerObject.Transform.Position - new Vector3(0, 0.9f, 0);
            Scene.Spawn(Prefabs.Get(kind)!, feet, Quaternion.Identity);
            Step(3);
        }

        /// <summary>
        /// Held input stays in force from frame to frame until it is removed. The removal comes
        /// after the last step, so the game sees the key go up in the next frame that runs. 50
        /// frames are about 0.83 seconds of walking.
        /// </summary>
        public void Hold(Key key, int frames)
        {
            Input.Held.KeysHeld.Add(key);
            Step(frames);
            Input.Held.KeysHeld.Remove(key);
        }

        /// <summary>
        /// Turns the player by an angle in degrees through a mouse movement in a single frame. The
        /// division undoes the controller's sensitivity: 180 at a sensitivity of 2 becomes a
        /// movement of 90.
        /// </summary>
        public void Look(float mouseX)
        {
            float s = PlayerObject.GetComponent<Glyphcrawl.Engine.Physics.FirstPersonController>()!.LookSensitivityX;
            Input.At(Host.Clock.FrameCount, r => r.AxisOverrides["Mouse X"] = mouseX / s);
            Step(2);
        }

        /// <summary>
        /// Screen fractions to pixels: (0.5, 0.25) becomes (480, 135).
        /// </summary>
        public Vector2 Pixel(Vector2 fraction) => fraction * new Vector2(Width, Height);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Drags the slider to a fraction of its length and holds it there; releases it when asked.</summary>
    private static void Drag(Run run, float to, bool release)
    {
        Slider slider = run.Replay.slider!;
        float y = slider.Position.Y + slider.Size.Y / 2f;
        // The press must begin where the handle is now, so the value is turned into a fraction of
        // the length. 300 out of 600 gives 0.5; a slider whose maximum is still 0 counts as being
        // at its start.
        float from = slider.MaxValue > 0 ? slider.Value / slider.MaxValue : 0f;
        run.Input.Held.PointerPosition = run.Pixel(new Vector2(slider.Position.X + slider.Size.X * from, y));
        run.Input.Held.PointerHeld[0] = true;
        run.Step(2);
        // Moved after two frames with the pointer down, so the slider is grabbed at its old place
        // and then dragged, not pressed at the target.
        run.Input.Held.PointerPosition = run.Pixel(new Vector2(slider.Position.X + slider.Size.X * to, y));
        run.Step(4);
        Assert.True(run.Replay.slider_controlling);
        // Without a release the pointer stays down after the return, and the caller has to clear
        // PointerHeld[0] itself.
        if (release)
        {
            run.Input.Held.PointerHeld[0] = false;
            run.Step();
        }
    }

    [WindowFact]
    public void A_won_runs_replay_is_watched_seeked_back_and_seen_from_the_free_camera()
    {
        var shots = new Dictionary<string, string>();
        _window.Invoke(() =>
        {
            using var run = new Run();
            // The opening panel goes after 10 seconds; then the keys, a sword, and a walk with an enemy coming on.
            run.Step(620);
            run.Look(180f);
            run.Touch("KeyWhite");
            run.Touch("KeyBlue");
            run.Touch("KeyRed");
            Vector3 p = run.PlayerObject.Transform.Position;
            // The enemy starts about 9 units away, so it comes on during the walk and is in the
            // recorded run.
            run.Scene.Spawn(GamePrefabs.EnemyTemplate(), new Vector3(p.X + 1.5f, p.Y - 1f, p.Z + 9f), Quaternion.Identity);
            run.Touch("WeaponSword");
            run.Hold(Key.W, 50);
            run.Look(60f);
            run.Hold(Key.W, 40);
            run.Look(-150f);
            run.Hold(Key.W, 40);
            run.Player.Use();
            run.Step(20);
            run.Touch("Exit");
            Assert.True(run.Player.BGWIN!.ActiveSelf);

            run.Step(40);
            // The mode is static, shared state of the replay, so it is read from the type and not
            // from this run's objects.
            Assert.Equal(Game_Modes.PLAY, ReplayGame.Game_Mode);
            shots["replay-win"] = run.Shoot("replay-win");

            // Puts the win panel aside before the slider is used.
            run.Scene.Find("ReplayViewer/Panel")!.GetComponent<Button>()!.Click();
            // Dropped at 97 per cent, the replay plays out its last stretch within the next 60
            // frames and pauses at the end. That end position is the mark for the seek below.
            Drag(run, 0.97f, release: true);
            run.Step(60);
            Assert.Equal(Game_Modes.PAUSE, ReplayGame.Game_Mode);
            int end = run.Replay.Position;
            shots["replay-end"] = run.Shoot("replay-end");

            // The pointer is kept down, so the position stays at the seek while it is checked and
            // photographed.
            Drag(run, 0.88f, release: false);
            // Allows two positions either way: with a length of 1000, 878 to 882 would pass.
            Assert.InRange(run.Replay.Position, 0.88f * run.Replay.Lenght - 2, 0.88f * run.Replay.Lenght + 2);
            Assert.True(run.Replay.Position < end - 60);
            shots["replay-seek-back"] = run.Shoot("replay-seek-back");
            // Letting go resumes the replay, which the mode shows 20 frames later.
            run.Input.Held.PointerHeld[0] = false;
            run.Step(20);
            Assert.Equal(Game_Modes.PLAY, ReplayGame.Game_Mode);

            // The free camera, turned a little and zoomed in once.
            run.Hold(Key.V, 1);
            run.Step();
            Assert.Equal(1, run.Replay.camera_index);
            run.Hold(Key.R, 15);
            run.Hold(Key.Q, 8);
            run.Hold(Key.Z, 1);
            run.Step(20);
            shots["replay-free"] = run.Shoot("replay-free");
        });
        foreach ((string name, string shot) in shots)
        {
            Assert.True(ShotImage.Load(shot).MeanBrightness() > 0.02, name);
        }
        // The viewer's bar is in both pictures, so the difference asked for is small: an average
        // of 0.005 per pixel.
        Assert.True(ShotImage.Load(shots["replay-seek-back"]).MeanDifference(ShotImage.Load(shots["replay-end"])) > 0.005, "the seek shows another moment");
        Assert.True(ShotImage.Load(shots["replay-free"]).MeanDifference(ShotImage.Load(shots["replay-seek-back"])) > 0.005, "the free camera shows another view");
    }
}
