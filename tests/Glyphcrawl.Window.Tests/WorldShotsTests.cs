/*
 * Stages models in front of the player in a real game and measures how much of the picture they
 * change. Play owns one running game with scripted input, and its helpers place objects, turn the
 * view, click and capture. ShootModel compares two separate games, one without the model and one
 * with it, while the chest and the crate are compared with earlier shots of their own game.
 * Results gather in one list that is checked after both window calls, so a weak result does not
 * stop later pictures from being written.
 */
using System.Numerics;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Render;
using Color = Glyphcrawl.Engine.Core.Color;

namespace Glyphcrawl.Window.Tests;

/// <summary>
/// The world's models as a player sees them through the game's character pass: the boss, the enemies, the
/// follower, a chest before and after it breaks, a carried crate and the spike trap. Each shot is written
/// to the shots folder, and each model must change the picture clearly against the same view without it.
/// </summary>
[Collection("window")]
public sealed class WorldShotsTests
{
    private readonly RenderWindow _window;

    public WorldShotsTests(RenderWindow window)
    {
        _window = window;
    }

    private sealed class Play : IDisposable
    {
        public Play()
        {
            var config = new GameConfig { LevelSeed = 7 };
            Renderer = new RaylibRenderer(GameShaders.For(config.AssetsDirectory).Find) { OffscreenSize = (960, 540) };
            // The host must draw with the very instance that Shoot later asks for a capture, so
            // the factory returns this one.
            RaylibRenderer renderer = Renderer;
            Host = new EngineHost(GameHost.WithGameDefaults(new HostOptions { Renderer = _ => renderer, Input = Input, LogToStandardError = false, RngSeed = 7, ScreenWidth = 960, ScreenHeight = 540 }, config));
            GameSetup.Configure(Host, config);
            Assert.True(Host.LoadFirstScene("game"));
            Host.Scene!.Find("Director")!.SetActive(false);
            Prefabs = GamePrefabs.Create(config);
            Step(2);
            // The opening panel (shown on a first launch) would cover the models.
            Host.Scene!.Find("Player")!.GetComponent<Glyphcrawl.Game.Player.PlayerScript>()!.GameStartInfo?.SetActive(false);
            // Face into the entrance room.
            float s = PlayerObject.GetComponent<FirstPersonController>()!.LookSensitivityX;
            // Scripted for the coming frame only, whereas an override in Held lasts until it is
            // removed. Dividing by the sensitivity turns the wanted 180 degrees into an axis
            // amount.
            Input.At(Host.Clock.FrameCount, r => r.AxisOverrides["Mouse X"] = 180f / s);
            Step(2);
        }

        public EngineHost Host { get; }

        public RaylibRenderer Renderer { get; }

        public ScriptedInput Input { get; } = new();

        public PrefabLibrary Prefabs { get; }

        public Scene Scene => Host.Scene!;

        public SceneObject PlayerObject => Scene.Find("Player")!;

        public Vector3 Forward
        {
            get
            {
                Vector3 f = Scene.Find("Player")!.FindChild("Main Camera")!.Transform.Forward;
                // Dropping the vertical part keeps placing distances level even after LookDown has
                // tilted the camera. The view must not point straight up or down, where nothing
                // would be left to normalize.
                return Vector3.Normalize(new Vector3(f.X, 0, f.Z));
            }
        }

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
            // The request must come before the step, since it is the next frame drawn that gets
            // saved.
            Renderer.CaptureNextFrame(path);
            Step();
            return path;
        }

        /// <summary>A copy of <paramref name="template"/> on the floor, <paramref name="ahead"/> metres in front, turned to face the player.</summary>
        public SceneObject PlaceAhead(SceneObject template, float ahead, float side = 0f)
        {
            Vector3 p = PlayerObject.Transform.Position;
            Vector3 f = Forward;
            // The sideways vector is the level forward turned a quarter: (0, 0, 1) gives (1, 0,
            // 0), and a negative side goes the other way. The player's height is then replaced by
            // the floor's.
            Vector3 at = p + f * ahead + new Vector3(f.Z, 0, -f.X) * side;
            return Scene.Spawn(template, new Vector3(at.X, GameScene.FloorY, at.Z), MathUtil.Euler(0, 180, 0));
        }

        /// <summary>Turns the view down by <paramref name="degrees"/>.</summary>
        public void LookDown(float degrees)
        {
            float s = PlayerObject.GetComponent<FirstPersonController>()!.LookSensitivityY;
            // A negative amount lowers the view. The tilt adds to the present one, so repeated
            // calls accumulate.
            Input.At(Host.Clock.FrameCount, r => r.AxisOverrides["Mouse Y"] = -degrees / s);
            Step();
        }

        public void Click()
        {
            Host.Input.PointerCaptured = true;
            Input.Held.PointerHeld[0] = true;
            Step();
            // The button is down for exactly one frame. Letting go and running eight more makes
            // the next call a new press, not a longer hold.
            Input.Held.PointerHeld[0] = false;
            Step(8);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Shoots the view without and with the model; the model must stand out of it.</summary>
    private static void ShootModel(List<(string Shot, double Change)> shots, string name, Func<Play, SceneObject> place, int settle = 20)
    {
        string bare;
        // Each shot gets a fresh game with the same seeds, and both settle for the same number of
        // frames, so the bare view is a fair base for the comparison.
        using (var play = new Play())
        {
            play.Step(settle);
            bare = play.Shoot("world-" + name + "-bare");
        }
        using (var play = new Play())
        {
            place(play);
            play.Step(settle);
            string shot = play.Shoot("world-" + name);
            shots.Add((shot, ChangedFraction(shot, bare)));
        }
    }

    /// <summary>The share of pixels whose colour differs clearly between two shots.</summary>
    private static double ChangedFraction(string shot, string other)
    {
        Engine.Rendering.Texture2D a = ShotImage.Load(shot).Texture;
        Engine.Rendering.Texture2D b = ShotImage.Load(other).Texture;
        Assert.Equal(a.Width, b.Width);
        int changed = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
        {
            Color p = a.Pixels[i], q = b.Pixels[i];
            // The three channel differences are added together: 0.15, 0.1 and 0.1 make 0.35 and
            // count as changed, while 0.05 in each makes 0.15 and does not.
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 0.3f)
            {
                changed++;
            }
        }
        // The cast avoids integer division, which would give 0 for anything short of a full
        // change.
        return changed / (double)a.Pixels.Length;
    }

    /// <summary>
    /// Keeps a model where it was placed while the frames settle. Each component is optional, so
    /// the same call serves the boss, the enemy and the bat; the object itself stays active.
    /// </summary>
    private static void Freeze(SceneObject o)
    {
        if (o.GetComponent<Rigidbody>() is Rigidbody rb)
        {
            rb.UseGravity = false;
        }
        if (o.GetComponent<Game.World.Enemy>() is { } e)
        {
            e.MoveSpeed = 0;
        }
        if (o.GetComponent<Game.World.EnemyBoss>() is { } b)
        {
            b.MoveSpeed = 0;
        }
    }

    [WindowFact]
    public void The_worlds_models_stand_out_through_the_character_pass()
    {
        var shots = new List<(string Shot, double Change)>();
        _window.Invoke(() =>
        {
            ShootModel(shots, "boss", p =>
            {
                SceneObject boss = p.PlaceAhead(WorldPrefabs.Boss(), 4.5f);
                Freeze(boss);
                return boss;
            });
            ShootModel(shots, "enemy-and-bat", p =>
            {
                SceneObject enemy = p.PlaceAhead(WorldPrefabs.Enemy(), 3.5f, side: -0.8f);
                Freeze(enemy);
                SceneObject bat = p.PlaceAhead(WorldPrefabs.BatTemplate(), 3f, side: 1f);
                // PlaceAhead always puts its copy on the floor, so a flying model is lifted
                // afterwards.
                bat.Transform.Position += new Vector3(0, 1.6f, 0);
                Freeze(bat);
                return enemy;
            });
            ShootModel(shots, "props", p =>
            {
                p.PlaceAhead(p.Prefabs.Get("Spikes")!, 2.5f, side: -1f);
                p.PlaceAhead(p.Prefabs.Get("Barrel")!, 3.5f, side: 1.2f);
                p.PlaceAhead(p.Prefabs.Get("Book")!, 2.2f, side: 0.4f);
                SceneObject f = p.PlaceAhead(p.Prefabs.Get("Follower")!, 3f);
                f.Transform.Position += new Vector3(0, 1.4f, 0);
                p.LookDown(20f);
                return f;
            });
        });
        _window.Invoke(() =>
        {
            // A chest before and after it breaks, and a carried crate.
            using var play = new Play();
            SceneObject chest = play.PlaceAhead(play.Prefabs.Get("ChestLives")!, 1.7f);
            // The chest stands on the floor close by, so the view is tilted down to it. The tilt
            // remains for the crate shots further on.
            play.LookDown(35f);
            play.Step(30);
            string before = play.Shoot("world-chest-whole");
            for (int i = 0; i < 3; i++)
            {
                play.Click();
            }
            // Three clicks must be enough to break it; checking here keeps a whole chest from
            // being shot as the broken one.
            Assert.True(chest.IsDestroyed);
            play.Step(20);
            string after = play.Shoot("world-chest-broken");
            shots.Add((after, ChangedFraction(after, before)));

            SceneObject crate = play.PlaceAhead(play.Prefabs.Get("Crate")!, 1.45f, side: 0.2f);
            play.Step(30);
            string floor = play.Shoot("world-crate-floor");
            // The key is never taken out of Held, so it stays down through the turn and the last
            // picture.
            play.Input.Held.KeysHeld.Add(Key.F);
            play.Step();
            // Being carried shows as being a child of the camera. A crate that was not picked up,
            // with or without a parent, fails here.
            Assert.Equal("Main Camera", crate.Parent?.Name);
            // Held for 20 frames, this adds up to 12 axis units of turn before sensitivity. It has
            // to be removed again, or the view would still be turning in the last picture.
            play.Input.Held.AxisOverrides["Mouse X"] = 0.6f;
            play.Step(20);
            play.Input.Held.AxisOverrides.Remove("Mouse X");
            play.Step(5);
            string carried = play.Shoot("world-crate-carried");
            shots.Add((carried, ChangedFraction(carried, floor)));
        });
        foreach ((string shot, double change) in shots)
        {
            // At 960 by 540 a picture has 518,400 pixels, so more than 10,368 of them must have
            // changed.
            Assert.True(change > 0.02, $"only {change:P1} of {Path.GetFileName(shot)} differs from the view without the model");
        }
    }
}
