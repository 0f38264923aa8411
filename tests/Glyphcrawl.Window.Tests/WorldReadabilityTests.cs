/*
 * Runs the real game on a fixed seed, moves the player to each place in turn and captures the view
 * once per entry in Passes, 25 pictures in all. Places yields a name and an action that sets up
 * the view; the test runs that action, then switches passes, steps the host and captures. Viewer
 * does the moving and aiming, using physics rays to find a clear spot to stand. The brightness
 * checks come last, after the host is disposed.
 */
using System.Numerics;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Window.Tests;

/// <summary>
/// Five places of one level, each seen through every character pass, written to the shots folder:
/// the start at the gate, the entrance room with its trader, a key on its plinth, a corridor seen
/// through a doorway, and an enemy with a bat in a room ("raw" is the picture with no pass, to compare).
/// </summary>
[Collection("window")]
public sealed class WorldReadabilityTests
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Feeds both the level and the host's random numbers, so the places repeat from run to run.
    /// The level it gives must hold the keys and the coin that Places looks up, or those lookups
    /// fail on null.
    /// </summary>
    private const int Seed = 5;
    private readonly RenderWindow _window;

    public WorldReadabilityTests(RenderWindow window)
    {
        _window = window;
    }

    /// <summary>
    /// The names must match those compared in Choose. "raw" matches none of them, which is how it
    /// gets the picture with every pass off.
    /// </summary>
    public static readonly string[] Passes = { "ascii", "cells", "movie", "art", "raw" };

    [WindowFact]
    public void Five_places_are_drawn_through_every_character_pass()
    {
        var shots = new List<string>();
        _window.Invoke(() =>
        {
            var config = new GameConfig { LevelSeed = Seed };
            var renderer = new RaylibRenderer(GameShaders.For(config.AssetsDirectory).Find) { OffscreenSize = (Width, Height) };
            using var host = new EngineHost(GameHost.WithGameDefaults(new HostOptions { Renderer = _ => renderer, LogToStandardError = false, RngSeed = Seed, ScreenWidth = Width, ScreenHeight = Height }, config));
            GameSetup.Configure(host, config);
            host.Settings.SetInt("ENG", 1);
            host.Settings.SetInt("RUS", 0);
            Assert.True(host.LoadFirstScene("game"));
            // With the director inactive, the enemies in the pictures are the ones the last place
            // spawns itself.
            host.Scene!.Find("Director")!.SetActive(false);
            Step(host, 2);
            // The opening panel goes after ten seconds; the pictures are of the world behind it.
            host.Scene.Find("InfoPanels")!.SetActive(false);
            // Made only after the first frames, because the constructor records the player's
            // position at that moment as Start.
            var view = new Viewer(host);

            // The order matters: all places share one scene, and the enemies spawned for the last
            // one would stay in any picture taken after it.
            foreach ((string place, Action arrange) in Places(view))
            {
                arrange();
                foreach (string pass in Passes)
                {
                    view.Choose(pass);
                    string path = Path.Combine(RenderWindow.ShotDirectory, $"world-{place}-{pass}.png");
                    Step(host, 3);
                    // Only asks for a capture; the single step that follows draws the frame that
                    // is written to the path.
                    renderer.CaptureNextFrame(path);
                    Step(host, 1);
                    shots.Add(path);
                }
            }
        });
        foreach (string shot in shots)
        {
            Assert.True(ShotImage.Load(shot).MeanBrightness() > 0.02, shot);
        }
    }

    private static IEnumerable<(string Place, Action Arrange)> Places(Viewer v)
    {
        yield return ("1-start", () => { });
        yield return ("2-entrance", () => v.Stand(v.Start + new Vector3(0, 0, 0.5f), v.Start + new Vector3(0, 0, 8f)));
        yield return ("3-key", () => v.LookAtFromOpen(v.Find("KeyWhite")!.Transform.Position + new Vector3(0, 0.6f, 0), 4.5f));
        yield return ("4-corridor", () => v.LookAtFromOpen(v.Find("Coin")!.Transform.Position + new Vector3(0, 0.5f, 0), 6f));
        yield return ("5-enemy", () =>
        {
            v.LookAtFromOpen(v.Find("KeyBlue")!.Transform.Position + new Vector3(0, 0.6f, 0), 5f);
            Vector3 eye = v.Eye;
            Vector3 fwd = v.Forward;
            // The director's own templates, as it sends them.
            List<SceneObject?> enemies = v.Scene.AllObjects().First(o => o.Name == "Director").GetComponent<Glyphcrawl.Game.Director.DirectorScript>()!.EnemyPrefabs;
            // The distance runs along the view, but the sideways and height offsets are in world
            // axes. The first enemy goes 1.65 below the eye line, the second 0.2 above it.
            v.Scene.Spawn(enemies[0]!, eye + fwd * 3.2f + new Vector3(-0.8f, -1.65f, 0), Quaternion.Identity);
            v.Scene.Spawn(enemies[1]!, eye + fwd * 3.5f + new Vector3(1.1f, 0.2f, 0), Quaternion.Identity);
        }
        );
    }

    private static void Step(EngineHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Frame(1f / 60f);
        }
    }

    /// <summary>Moves the player about the level and turns his view.</summary>
    private sealed class Viewer
    {
        private readonly EngineHost _host;

        public Viewer(EngineHost host)
        {
            _host = host;
            Start = Player.Transform.Position;
        }

        public Scene Scene => _host.Scene!;

        public SceneObject Player => Scene.Find("Player")!;

        public Vector3 Start { get; }

        /// <summary>The player's own camera, which carries the passes.</summary>
        public SceneObject Camera => Player.GetComponent<Glyphcrawl.Game.Player.PlayerScript>()!.Camera!.SceneObject;

        public Vector3 Eye => Camera.Transform.Position;

        public Vector3 Forward => Camera.Transform.Forward;

        public SceneObject? Find(string name)
        {
            // Inactive objects are passed over and the first active match in scene order wins.
            // With no match the result is null, which the callers in Places do not expect.
            foreach (SceneObject o in Scene.AllObjects())
            {
                if (o.Name == name && o.ActiveInHierarchy)
                {
                    return o;
                }
            }
            return null;
        }

        public void Choose(string pass)
        {
            SceneObject cam = Camera;
            // Every flag is set on each call, so at most one of the four passes is on whatever was
            // chosen before.
            cam.GetComponent<ASCII>()!.Enabled = pass == "ascii";
            cam.GetComponent<ASCIIRendering>()!.Enabled = pass == "cells";
            cam.GetComponent<ASCIIShaderMovie>()!.Enabled = pass == "movie";
            cam.GetComponent<AsciiArtFx>()!.Enabled = pass == "art";
        }

        /// <summary>Puts the player's body centre at <paramref name="at"/>, facing <paramref name="target"/>.</summary>
        public void Stand(Vector3 at, Vector3 target)
        {
            Player.Transform.Position = at;
            if (Player.GetComponent<Rigidbody>() is Rigidbody body)
            {
                // Speed left from before the move would carry the body away from its new spot.
                body.Velocity = Vector3.Zero;
            }
            FirstPersonController fpc = Player.GetComponent<FirstPersonController>()!;
            Vector3 eye = at + new Vector3(0, 0.6f, 0);
            Vector3 d = target - eye;
            // Yaw is measured from +Z towards +X: an offset of (1, 0, 1) gives 45 degrees.
            float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            // Positive pitch looks down. For the entrance, the target is 7.5 ahead and 0.6 below
            // the eye, which gives about 4.6 degrees.
            float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
            // Look takes input amounts, not angles, so the remaining turn is divided by the
            // sensitivity: from yaw 10 to 45, it is 35 divided by LookSensitivityX. The vertical
            // input has the opposite sign to pitch.
            fpc.Look((yaw - fpc.Yaw) / fpc.LookSensitivityX, -(pitch - fpc.Pitch) / fpc.LookSensitivityY);
        }

        /// <summary>Stands about <paramref name="distance"/> from <paramref name="target"/> where the line to it is clear and there is floor.</summary>
        public void LookAtFromOpen(Vector3 target, float distance)
        {
            IPhysicsWorld world = _host.Physics!;
            // Kept only if no direction has floor under it; this spot is not tested for walls or
            // ground.
            Vector3 best = target + new Vector3(0, 0, -distance);
            float bestClear = -1f;
            for (int i = 0; i < 16; i++)
            {
                // Sixteen directions, 22.5 degrees apart: 0 is +Z and 4 is +X.
                float a = i * MathF.PI / 8f;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                // The ray runs outwards from the target, and a miss counts as clear for the whole
                // distance.
                float clear = world.Raycast(new Ray(target, dir), distance, out RaycastHit hit) ? hit.Distance : distance;
                // Stays 0.8 short of the obstacle: a wall at 3 puts the spot 2.2 from the target,
                // and a clear 4.5 puts it at 3.7.
                Vector3 spot = target + dir * (clear - 0.8f);
                bool floor = world.Raycast(new Ray(spot, -Vector3.UnitY), 3f, out RaycastHit ground);
                // The strict comparison keeps the first of several equally clear directions.
                if (floor && clear > bestClear)
                {
                    bestClear = clear;
                    // The height comes from the floor that was hit, plus 1.0 for the body's
                    // centre, and not from the target's height.
                    best = new Vector3(spot.X, ground.Point.Y + 1.0f, spot.Z);
                }
            }
            Stand(best, target);
        }
    }
}
