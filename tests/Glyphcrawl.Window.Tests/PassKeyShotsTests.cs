/*
 * Plays one seeded game in an off-screen frame, presses the pass keys in turn and saves a picture
 * after each. The host lives inside the window's Invoke, so drawing and disposal both happen on
 * the GL thread. Once it is gone, each picture is compared with the one before it, so the order of
 * the keys is part of the test: a key must change what the previous key left.
 */
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Window.Tests;

/// <summary>With the ASCII console pass chosen, each of the keys 1 to 4 and P changes the game's picture.</summary>
[Collection("window")]
public sealed class PassKeyShotsTests
{
    private readonly RenderWindow _window;

    public PassKeyShotsTests(RenderWindow window)
    {
        _window = window;
    }

    [WindowFact]
    public void Each_pass_key_changes_the_picture_of_the_ascii_pass()
    {
        // Starting from the first mode, each key in turn moves to another picture; 1 comes back from 4.
        (Key Key, string Name)[] presses = { (Key.Alpha2, "2"), (Key.Alpha3, "3"), (Key.Alpha4, "4"), (Key.Alpha1, "1"), (Key.P, "P") };
        var shots = new List<string>();
        _window.Invoke(() =>
        {
            var config = new GameConfig { LevelSeed = 5 };
            var input = new ScriptedInput();
            var renderer = new RaylibRenderer(GameShaders.For(config.AssetsDirectory).Find) { OffscreenSize = (960, 540) };
            using var host = new EngineHost(GameHost.WithGameDefaults(new HostOptions { Renderer = _ => renderer, Input = input, LogToStandardError = false, RngSeed = 5, ScreenWidth = 960, ScreenHeight = 540 }, config));
            GameSetup.Configure(host, config);
            Assert.True(host.LoadFirstScene("game"));
            host.Scene!.Find("Director")!.SetActive(false);
            PlayerScript player = host.Scene.Find("Player")!.GetComponent<PlayerScript>()!;
            player.OldShaderEnable();
            var fpc = player.GetComponent<Glyphcrawl.Engine.Physics.FirstPersonController>()!;
            // Dividing by the sensitivity cancels the controller's own scaling, so the turn is 180
            // degrees whatever that setting is. At a sensitivity of 2 the value passed is 90.
            fpc.Look(180f / fpc.LookSensitivityX, 0);
            for (int i = 0; i < 3; i++)
            {
                host.Frame(1f / 60f);
            }
            string Shoot(string name)
            {
                string path = Path.Combine(RenderWindow.ShotDirectory, $"passkey-{name}.png");
                renderer.CaptureNextFrame(path);
                host.Frame(1f / 60f);
                return path;
            }
            shots.Add(Shoot("start"));
            foreach ((Key key, string name) in presses)
            {
                // The key is down for one frame, and Shoot then draws another, so the picture
                // shows the state after the press has been handled.
                input.At(host.Clock.FrameCount, r => r.KeysHeld.Add(key));
                host.Frame(1f / 60f);
                shots.Add(Shoot(name));
            }
        });
        // The first shot was taken before any key, so shot i belongs to press i - 1. At i = 1 the
        // picture after key 2 is compared with the start.
        for (int i = 1; i < shots.Count; i++)
        {
            double d = ShotImage.Load(shots[i]).MeanDifference(ShotImage.Load(shots[i - 1]));
            Assert.True(d > 0.005, $"key {presses[i - 1].Name} changed the picture by only {d:F4}");
        }
    }
}
