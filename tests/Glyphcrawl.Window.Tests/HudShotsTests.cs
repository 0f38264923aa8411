/*
 * Photographs the HUD, the floor at the player's feet, the shop with a ware beyond the purse, and
 * the loading notice. Open builds a configured host on a chosen scene, and Step and Shoot move it
 * on by fixed frames. The test uses one host for the game scene, disposes it, then opens a second
 * on the menu to catch the frame in which the game loads. Pictures are measured after the Invoke,
 * the loading notice by its own rule.
 */
using System.Numerics;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Window.Tests;

/// <summary>
/// The HUD, the shop and the loading notice as the player sees them: the purse at the start of a run,
/// a ware too dear, the frame drawn when a scene is asked for, and the floor at the player's feet.
/// </summary>
[Collection("window")]
public sealed class HudShotsTests
{
    private readonly RenderWindow _window;

    public HudShotsTests(RenderWindow window)
    {
        _window = window;
    }

    /// <summary>
    /// The caller must dispose the returned host. The store callback runs after the language
    /// settings, so it can override them, and before the scene loads, so the scene starts with its
    /// values.
    /// </summary>
    private static (EngineHost Host, RaylibRenderer Renderer, ScriptedInput Input) Open(string scene, Action<Glyphcrawl.Engine.Settings.SettingsStore>? store = null)
    {
        var config = new GameConfig { LevelSeed = 5 };
        var input = new ScriptedInput();
        var renderer = new RaylibRenderer(GameShaders.For(config.AssetsDirectory).Find) { OffscreenSize = (1280, 720) };
        var host = new EngineHost(GameHost.WithGameDefaults(new HostOptions { Renderer = _ => renderer, Input = input, LogToStandardError = false, RngSeed = 5, ScreenWidth = 1280, ScreenHeight = 720 }, config));
        GameSetup.Configure(host, config);
        host.Settings.SetInt("ENG", 1);
        host.Settings.SetInt("RUS", 0);
        store?.Invoke(host.Settings);
        Assert.True(host.LoadFirstScene(scene));
        // The object is looked up with a type test because a scene may lack it; this helper opens
        // both the menu and the game.
        if (host.Scene!.Find("Director") is SceneObject director)
        {
            director.SetActive(false);
        }
        return (host, renderer, input);
    }

    private static string Shoot(EngineHost host, RaylibRenderer renderer, string name)
    {
        string path = Path.Combine(RenderWindow.ShotDirectory, name + ".png");
        // Asks for the capture first; the single frame that follows is the one written.
        renderer.CaptureNextFrame(path);
        host.Frame(1f / 60f);
        return path;
    }

    private static void Step(EngineHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Frame(1f / 60f);
        }
    }

    [WindowFact]
    public void The_hud_the_shop_and_the_loading_notice_are_drawn()
    {
        var shots = new List<string>();
        _window.Invoke(() =>
        {
            (EngineHost host, RaylibRenderer renderer, _) = Open("game", s => s.SetInt("Scores", 120));
            using (host)
            {
                Step(host, 3);
                shots.Add(Shoot(host, renderer, "qa-hud-start"));

                PlayerScript player = host.Scene!.Find("Player")!.GetComponent<PlayerScript>()!;
                FirstPersonController fpc = player.GetComponent<FirstPersonController>()!;
                // The angle is divided by the sensitivity, so this is 80 degrees down at any
                // setting. The later call adds the same 80 to level the view again and turns the
                // player half round.
                fpc.Look(0, -80f / fpc.LookSensitivityY);
                Step(host, 2);
                shots.Add(Shoot(host, renderer, "qa-look-down"));
                fpc.Look(180f / fpc.LookSensitivityX, 80f / fpc.LookSensitivityY);

                Vector3 p = player.Transform.Position;
                // After the half turn the player faces +z, so the trader at +0.6 is in front and
                // close enough to touch.
                player.TraderGO!.Transform.Position = new Vector3(p.X + 0.3f, p.Y - 1f, p.Z + 0.6f);
                Step(host, 4);
                SceneObject shop = player.TraderGO.GetComponent<TraderScript>()!.Trader!;
                // Without an open shop the click below would prove nothing, so this is checked
                // first.
                Assert.True(shop.ActiveSelf, "the trader's shop is open");
                shop.FindChild("BuySpeed")!.GetComponent<Button>()!.Click();
                Step(host, 2);
                shots.Add(Shoot(host, renderer, "qa-shop-too-dear"));
            }

            (EngineHost menuHost, RaylibRenderer menuRenderer, _) = Open("menu");
            using (menuHost)
            {
                Step(menuHost, 3);
                // A scene asked for at once (the menu's direct start, a new run): the notice is drawn before it builds.
                menuHost.Scenes.LoadScene(GameSetup.GameIndex);
                // Only one frame runs between the request and the picture, so the notice has to be
                // drawn in that frame. The next check shows that the same frame also finished
                // loading the game scene.
                shots.Add(Shoot(menuHost, menuRenderer, "qa-loading"));
                Assert.Equal("game", menuHost.Scene!.Name);
            }
        });
        // The loading picture is left out because a darkened screen may fall below this limit.
        foreach (string shot in shots.Where(s => !s.EndsWith("qa-loading.png", StringComparison.Ordinal)))
        {
            Assert.True(ShotImage.Load(shot).MeanBrightness() > 0.02, shot);
        }
        // The notice darkens the screen; its text stands out bright in the middle.
        Engine.Rendering.Texture2D loading = ShotImage.Load(shots.Single(s => s.EndsWith("qa-loading.png", StringComparison.Ordinal))).Texture;
        // Counts bright pixels along the centre row in the middle third: for a width of 1280,
        // columns 426 to 852 of row 360. Red plus green must exceed 1.2, so white (2.0) counts and
        // mid grey (1.0) does not.
        int bright = 0;
        for (int x = loading.Width / 3; x < loading.Width * 2 / 3; x++)
        {
            Glyphcrawl.Engine.Core.Color c = loading.GetPixel(x, loading.Height / 2);
            bright += c.R + c.G > 1.2f ? 1 : 0;
        }
        // More than 20 such pixels are wanted, so a few stray bright dots cannot pass for text.
        Assert.True(bright > 20, $"only {bright} bright pixels across the middle of the loading notice");
    }
}
