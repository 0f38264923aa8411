/*
 * Photographs the game's models, held weapons and gate through five render passes and checks that
 * each pass really shows them. A Stage owns one host with fixed seeds and turns the player to a
 * known view; Place sets models before the player and ShootAll returns one picture per pass. The
 * model tests shoot a bare stage first, then a fresh one with the models, and compare the two by
 * pass index. Failures are gathered during the window call and asserted only after the sheets are
 * written, so the pictures are there to look at when a test fails.
 */
using System.Numerics;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Render;
using Color = Glyphcrawl.Engine.Core.Color;

namespace Glyphcrawl.Window.Tests;

/// <summary>
/// The game's small models as the player meets them in the entrance room: the nine weapons lying as
/// pickups and each one held, the keys and potions, coins, gold, a life, armour and a book, a chest, a
/// torch and the trader. Each line-up is shot through the plain picture and the four character passes and
/// written as one sheet (plain, console, cells, film, etching; left to right, top to bottom) to the shots
/// folder; each model must change every pass's picture against the same view without it.
/// </summary>
[Collection("window")]
public sealed class ArtShotsTests
{
    private const int Width = 960;
    private const int Height = 540;
    /// <summary>
    /// The order is shared: ShootAll returns its pictures in it, the tests compare bare and filled
    /// shots by this index, and WriteGrid takes its file names from it. The name "raw" matches no
    /// effect in Choose and so gives the plain picture; a new name needs its own line there.
    /// WriteSheet has room for six entries.
    /// </summary>
    private static readonly string[] Passes = { "raw", "ascii", "cells", "movie", "art" };
    private readonly RenderWindow _window;

    public ArtShotsTests(RenderWindow window)
    {
        _window = window;
    }

    private sealed class Stage : IDisposable
    {
        public Stage(bool intoTheRoom = true)
        {
            var config = new GameConfig { LevelSeed = 7 };
            Renderer = new RaylibRenderer(GameShaders.For(config.AssetsDirectory).Find) { OffscreenSize = (Width, Height) };
            // The host draws with the same instance that Renderer exposes, which ShootAll needs
            // for its captures.
            RaylibRenderer renderer = Renderer;
            Host = new EngineHost(GameHost.WithGameDefaults(new HostOptions { Renderer = _ => renderer, LogToStandardError = false, RngSeed = 7, ScreenWidth = Width, ScreenHeight = Height }, config));
            GameSetup.Configure(Host, config);
            Host.Settings.SetInt("ENG", 1);
            Host.Settings.SetInt("RUS", 0);
            Assert.True(Host.LoadFirstScene("game"));
            // Switched off before the first frame, in the bare stage and the filled one alike, so
            // that both start from the same state.
            Scene.Find("Director")!.SetActive(false);
            Prefabs = GamePrefabs.Create(config, Glyphcrawl.Game.Levelgen.LevelTextures.For(Host));
            Step(2);
            // Hidden to keep the panels out of the compared pictures.
            Scene.Find("InfoPanels")!.SetActive(false);
            // The angles below are divided by the look sensitivity to cancel the factor that the
            // controller applies, so 180 and -12 stand for degrees whatever the sensitivity is set
            // to.
            FirstPersonController fpc = Player.GetComponent<FirstPersonController>()!;
            // Into the entrance room (or at the shut gate behind), looking a little down at the floor ahead.
            fpc.Look((intoTheRoom ? 180f : 0f) / fpc.LookSensitivityX, -12f / fpc.LookSensitivityY);
            // Lets the turn reach the camera before Forward is read from it by Place.
            Step(2);
        }

        public EngineHost Host { get; }

        public RaylibRenderer Renderer { get; }

        public PrefabLibrary Prefabs { get; }

        public Scene Scene => Host.Scene!;

        public SceneObject Player => Scene.Find("Player")!;

        public Vector3 Forward
        {
            get
            {
                // The camera looks about 12 degrees down, so its forward vector is flattened and
                // brought back to length one. Without that, 2 metres ahead would come out as about
                // 1.96 along the floor. A camera looking straight up or down would leave nothing
                // to normalise.
                Vector3 f = Player.FindChild("Main Camera")!.Transform.Forward;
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

        /// <summary>A still copy on the floor <paramref name="ahead"/> metres in front and <paramref name="side"/> to the right, facing the player.</summary>
        public SceneObject Place(SceneObject template, float ahead, float side, float yaw = 180f, float up = 0f)
        {
            Vector3 p = Player.Transform.Position;
            Vector3 f = Forward;
            // The vector (f.Z, 0, -f.X) is the player's right: facing +Z it is +X. A negative side
            // therefore puts the model to the left.
            Vector3 at = p + f * ahead + new Vector3(f.Z, 0, -f.X) * side;
            // Measured from +Z towards +X in degrees, so facing +X gives 90. The default yaw of
            // 180 is added to it and turns the model back towards the player.
            float heading = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            // The height comes from the level's floor and not from the player's position, so
            // models stand on the ground unless raised by the last argument.
            SceneObject o = Scene.Spawn(template, new Vector3(at.X, GameScene.FloorY + up, at.Z), MathUtil.Euler(0, heading + yaw, 0));
            // Done before another frame runs: kinematic bodies do not fall or get pushed, and with
            // the colliders off the player cannot touch a pickup while the shots are taken.
            foreach (Rigidbody rb in o.GetComponentsInChildren<Rigidbody>())
            {
                rb.IsKinematic = true;
            }
            foreach (Collider c in o.GetComponentsInChildren<Collider>())
            {
                c.Enabled = false;
            }
            return o;
        }

        public void Choose(string pass)
        {
            // All four effects are set on every call, so the one used before is switched off again
            // and at most one is left running.
            SceneObject cam = Player.GetComponent<PlayerScript>()!.Camera!.SceneObject;
            cam.GetComponent<ASCII>()!.Enabled = pass == "ascii";
            cam.GetComponent<ASCIIRendering>()!.Enabled = pass == "cells";
            cam.GetComponent<ASCIIShaderMovie>()!.Enabled = pass == "movie";
            cam.GetComponent<AsciiArtFx>()!.Enabled = pass == "art";
        }

        /// <summary>One shot per pass, in <see cref="Passes"/> order.</summary>
        public List<Texture2D> ShootAll(string name)
        {
            var shots = new List<Texture2D>();
            foreach (string pass in Passes)
            {
                Choose(pass);
                // A few frames pass after the switch before the capture, so that the shot shows
                // the new pass and not the one before. With the captured frame each pass takes
                // four frames, or 20 for a full set.
                Step(3);
                string path = Path.Combine(RenderWindow.ShotDirectory, $"art-{name}-{pass}.png");
                // The request must come before the step, since the next frame writes the file that
                // is then loaded.
                Renderer.CaptureNextFrame(path);
                Step();
                shots.Add(Png.Load(path));
            }
            return shots;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>The five pictures side by side at half size, three to a row.</summary>
    private static void WriteSheet(string name, List<Texture2D> shots)
    {
        int w = Width / 2;
        int h = Height / 2;
        // Two rows of three at half size, 1440 by 540 pixels. With five shots the sixth place
        // keeps the black fill.
        var sheet = new Texture2D(w * 3, h * 2);
        Array.Fill(sheet.Pixels, Color.Black);
        for (int i = 0; i < shots.Count; i++)
        {
            // A picture's rows run from the bottom up: the first row of pictures goes in the upper half.
            int ox = i % 3 * w;
            // Shot 0 gets an offset of 270 and lands in the upper half; shot 3 gets 0 and lands
            // below it. A seventh shot would get a negative offset and fall outside the sheet.
            int oy = (1 - i / 3) * h;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    // Takes every second pixel of every second row, without averaging.
                    sheet.Pixels[(oy + y) * sheet.Width + ox + x] = shots[i].Pixels[y * 2 * shots[i].Width + x * 2];
                }
            }
        }
        File.WriteAllBytes(Path.Combine(RenderWindow.ShotDirectory, $"art-{name}.png"), Png.Encode(sheet));
    }

    /// <summary>
    /// One sheet per pass of a picture per model, three to a row: the part of each picture inside
    /// <paramref name="crop"/> (x, y, width, height in pixels from the top left).
    /// </summary>
    private static void WriteGrid(string name, List<List<Texture2D>> perModel, (int X, int Y, int W, int H) crop)
    {
        // Rounded up, so nine models give three rows and ten would give four.
        int rows = (perModel.Count + 2) / 3;
        for (int pass = 0; pass < Passes.Length; pass++)
        {
            var sheet = new Texture2D(crop.W * 3, crop.H * rows);
            Array.Fill(sheet.Pixels, Color.Black);
            for (int m = 0; m < perModel.Count; m++)
            {
                // Each model's list must hold one picture per entry of Passes, in that order.
                Texture2D shot = perModel[m][pass];
                int ox = m % 3 * crop.W;
                int oy = (rows - 1 - m / 3) * crop.H;
                // The crop is measured from the top but rows are stored from the bottom. For a
                // crop at 54 with a height of 378 in a picture of 540, y = 0 reads row 108 and y =
                // 377 reads row 485, which is the 55th from the top. The crop must lie inside the
                // picture.
                for (int y = 0; y < crop.H; y++)
                {
                    // Rows run from the bottom up in both pictures.
                    int sy = shot.Height - 1 - (crop.Y + crop.H - 1 - y);
                    for (int x = 0; x < crop.W; x++)
                    {
                        sheet.Pixels[(oy + y) * sheet.Width + ox + x] = shot.Pixels[sy * shot.Width + crop.X + x];
                    }
                }
            }
            File.WriteAllBytes(Path.Combine(RenderWindow.ShotDirectory, $"art-{name}-{Passes[pass]}.png"), Png.Encode(sheet));
        }
    }

    /// <summary>
    /// Gives the share of pixels that clearly changed, from 0 to 1. Both pictures must have the
    /// same size, as they are walked with one index.
    /// </summary>
    private static double ChangedFraction(Texture2D a, Texture2D b)
    {
        int changed = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
        {
            Color p = a.Pixels[i], q = b.Pixels[i];
            // The differences of the three channels are summed, so a shift of 0.05 in each (0.15)
            // is ignored while 0.4 in a single one counts.
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 0.3f)
            {
                changed++;
            }
        }
        return changed / (double)a.Pixels.Length;
    }

    /// <summary>The line-ups: what stands where, as (template, metres ahead, metres to the right).</summary>
    private static IEnumerable<(string Name, Func<Stage, IEnumerable<(SceneObject, float, float)>> Models)> LineUps()
    {
        // Three keys stand in front at 2.3 m, at -0.8, 0 and 0.8 to the side. Four potions stand a
        // metre behind, at -1.125, -0.375, 0.375 and 1.125, in the gaps between them. The models
        // are picked by a function because each stage has its own prefabs.
        yield return ("keys-potions", s => new[] { "KeyWhite", "KeyBlue", "KeyRed", "PotionRed", "PotionBlue", "PotionGreen", "PotionOrange" }
            .Select((k, i) => (s.Prefabs.Get(k)!, i < 3 ? 2.3f : 3.3f, i < 3 ? (i - 1) * 0.8f : (i - 4.5f) * 0.75f)));
        // Five models from -1.4 to 1.4 to the side, at 2.4 and 2.9 m by turns.
        yield return ("loot", s => new[] { "Coin", "Gold", "Live", "Armor", "Book" }.Select((k, i) => (s.Prefabs.Get(k)!, 2.4f + i % 2 * 0.5f, (i - 2) * 0.7f)));
        yield return ("chests", s => new[] { ("Chest", 2.6f, -0.8f), ("ChestLives", 2.8f, 0.7f) }.Select(t => (s.Prefabs.Get(t.Item1)!, t.Item2, t.Item3)));
    }

    [WindowFact]
    public void Every_small_model_changes_the_picture_through_every_pass()
    {
        var failures = new List<string>();
        _window.Invoke(() =>
        {
            foreach ((string name, Func<Stage, IEnumerable<(SceneObject, float, float)>> models) in LineUps())
            {
                List<Texture2D> bare;
                // The bare pictures come from a stage of their own, built from the same seeds and
                // disposed before the next one opens, so the models are the intended difference
                // between the two.
                using (var stage = new Stage())
                {
                    bare = stage.ShootAll(name + "-bare");
                }
                using (var stage = new Stage())
                {
                    foreach ((SceneObject template, float ahead, float side) in models(stage))
                    {
                        stage.Place(template, ahead, side);
                    }
                    if (name == "chests")
                    {
                        // A wall torch as it hangs in the level, and the trader behind his counter.
                        stage.Place(stage.Prefabs.Get("Torch")!, 1.8f, -0.9f, yaw: 150f, up: 1.1f);
                        stage.Place(stage.Prefabs.Get("Trader")!, 4.2f, 0.2f, yaw: 0f);
                    }
                    stage.Step(10);
                    List<Texture2D> shots = stage.ShootAll(name);
                    WriteSheet(name, shots);
                    for (int i = 0; i < Passes.Length; i++)
                    {
                        double change = ChangedFraction(shots[i], bare[i]);
                        // One percent of 960 by 540 is 5184 pixels; fewer than that counts as not
                        // drawn.
                        if (change < 0.01)
                        {
                            failures.Add($"{name} through {Passes[i]}: only {change:P1} of the picture changed");
                        }
                    }
                }
            }
        });
        // Asserted after all line-ups, so one run reports every failing pass and writes every
        // sheet.
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [WindowFact]
    public void The_shut_wooden_gate_reads_through_every_pass()
    {
        List<Texture2D> shots = new();
        _window.Invoke(() =>
        {
            using var stage = new Stage(intoTheRoom: false);
            stage.Step(10);
            shots = stage.ShootAll("gate");
        });
        // Written before the brightness checks, so the sheet is there even if one fails.
        WriteSheet("gate", shots);
        // The gate fills the view: each pass draws it, none leaves the picture dark.
        foreach (Texture2D shot in shots)
        {
            double mean = shot.Pixels.Average(c => (c.R + c.G + c.B) / 3.0);
            Assert.True(mean > 0.05, $"mean brightness {mean:F3}");
        }
    }

    [WindowFact]
    public void Each_weapon_lying_in_wait_changes_the_picture_through_every_pass()
    {
        var failures = new List<string>();
        var perWeapon = new List<List<Texture2D>>();
        _window.Invoke(() =>
        {
            // One bare set serves as the baseline for all weapons, while each weapon gets a new
            // stage so that none appears in another's picture.
            List<Texture2D> bare;
            using (var stage = new Stage())
            {
                bare = stage.ShootAll("lying-bare");
            }
            foreach (string kind in GamePrefabs.WeaponKinds)
            {
                using var stage = new Stage();
                stage.Place(stage.Prefabs.Get(kind)!, 2f, 0f);
                stage.Step(40);
                List<Texture2D> shots = stage.ShootAll("lying-" + kind);
                perWeapon.Add(shots);
                for (int i = 0; i < Passes.Length; i++)
                {
                    double change = ChangedFraction(shots[i], bare[i]);
                    if (change < 0.01)
                    {
                        failures.Add($"{kind} lying, through {Passes[i]}: only {change:P1} of the picture changed");
                    }
                }
            }
        });
        // Keeps columns 240 to 719 and rows 54 to 431 from the top, the middle where the weapon
        // lies. The crop affects only the sheet; the comparison above uses the whole picture.
        WriteGrid("weapons-lying", perWeapon, (Width / 4, Height / 10, Width / 2, Height * 7 / 10));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [WindowFact]
    public void Each_held_weapon_shows_in_the_lower_right_through_every_pass()
    {
        var failures = new List<string>();
        var perWeapon = new List<List<Texture2D>>();
        _window.Invoke(() =>
        {
            List<Texture2D> bare;
            using (var stage = new Stage())
            {
                bare = stage.ShootAll("held-bare");
            }
            foreach (string kind in GamePrefabs.WeaponKinds)
            {
                using var stage = new Stage();
                PlayerScript player = stage.Player.GetComponent<PlayerScript>()!;
                // Maps the pickup's name to the object in the player's hand. Every name without an
                // arm of its own ends at the bone, so a new weapon kind needs a new arm here or
                // its pictures will show the bone.
                SceneObject held = kind switch
                {
                    "WeaponAxe" => player.Axe!,
                    "WeaponKnife" => player.Knife!,
                    "WeaponWood" => player.Wood!,
                    "WeaponSword" => player.Sword!,
                    "WeaponMace" => player.Mace!,
                    "WeaponPitchfork" => player.Pitchfork!,
                    "WeaponPickAxe" => player.PickAxe!,
                    "WeaponPoleAxe" => player.PoleAxe!,
                    _ => player.Bone!,
                };
                // Activated directly, without a pickup, so the weapon in the hand is what differs
                // from the bare view.
                held.SetActive(true);
                stage.Step(5);
                List<Texture2D> shots = stage.ShootAll("held-" + kind);
                perWeapon.Add(shots);
                for (int i = 0; i < Passes.Length; i++)
                {
                    double change = ChangedFraction(shots[i], bare[i]);
                    if (change < 0.01)
                    {
                        failures.Add($"{kind} held, through {Passes[i]}: only {change:P1} of the picture changed");
                    }
                }
            }
        });
        // The lower right of the picture: the right half and the bottom two thirds, from (480,
        // 180) to the corner.
        WriteGrid("weapons-held", perWeapon, (Width / 2, Height / 3, Width / 2, Height * 2 / 3));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
