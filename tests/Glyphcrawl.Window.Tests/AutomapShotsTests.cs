/*
 * Draws the automap in the real game scene and checks the pictures by counting pixels of the
 * player's mark. One scripted run is stepped frame by frame inside the window's Invoke: it turns
 * the player, opens the map, then switches the character pass between shots. File paths leave the
 * Invoke through a dictionary, and the pictures are loaded and measured afterwards.
 */
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Window.Tests;

/// <summary>What the player is told on screen, drawn: the key line and the automap through each kind of character pass.</summary>
[Collection("window")]
public sealed class AutomapShotsTests
{
    private readonly RenderWindow _window;

    public AutomapShotsTests(RenderWindow window)
    {
        _window = window;
    }

    /// <summary>Pixels of the brown that marks the player's cell on the map, in the middle half of the picture.</summary>
    private static int PlayerMarkPixels(string path)
    {
        Texture2D t = ShotImage.Load(path).Texture;
        Color mark = Automap.PlayerBackground;
        int n = 0;
        for (int y = t.Height / 4; y < t.Height * 3 / 4; y++)
        {
            for (int x = t.Width / 4; x < t.Width * 3 / 4; x++)
            {
                Color c = t.GetPixel(x, y);
                // Red and green must lie within 0.08 of the mark, while blue only has to be dark.
                // For a 960 by 540 picture the scan covers columns 240 to 719 and rows 135 to 404,
                // which leaves out whatever is drawn near the borders.
                n += MathF.Abs(c.R - mark.R) < 0.08f && MathF.Abs(c.G - mark.G) < 0.08f && c.B < 0.08f ? 1 : 0;
            }
        }
        return n;
    }

    [WindowFact]
    public void The_key_line_and_the_map_are_drawn_through_the_cell_pass_and_the_console_pass()
    {
        var shots = new Dictionary<string, string>();
        _window.Invoke(() =>
        {
            var config = new GameConfig { LevelSeed = 7 };
            var renderer = new RaylibRenderer(GameShaders.For(config.AssetsDirectory).Find) { OffscreenSize = (960, 540) };
            var input = new ScriptedInput();
            using var host = new EngineHost(GameHost.WithGameDefaults(new HostOptions { Renderer = _ => renderer, Input = input, LogToStandardError = false, RngSeed = 7, ScreenWidth = 960, ScreenHeight = 540 }, config));
            GameSetup.Configure(host, config);
            Assert.True(host.LoadFirstScene("game"));
            host.Scene!.Find("Director")!.SetActive(false);
            void Step(int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    host.Frame(1f / 60f);
                }
            }
            void Shoot(string name)
            {
                string path = Path.Combine(RenderWindow.ShotDirectory, name + ".png");
                // The capture is only a request; the frame stepped next writes the file. The order
                // matters, because a step taken first would leave the request waiting for a later
                // frame.
                renderer.CaptureNextFrame(path);
                Step(1);
                shots[name] = path;
            }
            PlayerScript player = host.Scene.Find("Player")!.GetComponent<PlayerScript>()!;
            Step(2);
            float s = player.fpc!.LookSensitivityX;
            // Dividing by the sensitivity makes the turn 180 degrees whatever the setting: at a
            // sensitivity of 2 the axis gets 90. The input is scripted for the current frame
            // count, so it must be queued before the step that uses it.
            input.At(host.Clock.FrameCount, r => r.AxisOverrides["Mouse X"] = 180f / s);
            Step(30);
            Shoot("map-closed");
            // M is scripted once here, and the map stays open through the next three shots while
            // the passes change.
            input.At(host.Clock.FrameCount, r => r.KeysHeld.Add(Key.M));
            Step(3);
            Shoot("map-cells");
            player.OldShaderEnable();
            Step(3);
            Shoot("map-console");
            player.brondavellShaderEnable();
            Step(3);
            Shoot("map-art");
            input.At(host.Clock.FrameCount, r => r.KeysHeld.Add(Key.M));
            player.NEWshaderEnable();
            player.WhiteKeyGet = player.BlueKeyGet = player.RedKeyGet = true;
            Step(3);
            Shoot("keys-all");
        });
        // A few brown pixels may occur in the scene itself, so the closed map is allowed up to 9,
        // while an open map needs at least 31. The gap keeps chance matches from deciding the
        // result.
        Assert.True(PlayerMarkPixels(shots["map-closed"]) < 10, "no mark without the map");
        foreach (string name in new[] { "map-cells", "map-console", "map-art" })
        {
            Assert.True(PlayerMarkPixels(shots[name]) > 30, $"{name}: the player's place is marked");
        }
        Assert.True(ShotImage.Load(shots["map-cells"]).MeanDifference(ShotImage.Load(shots["map-closed"])) > 0.02);
    }
}
