/*
 * Checks that a hit from outside the view sets the right side on the player's hit mark, and saves
 * a picture of it. For each case a new game is built, the player is turned round, and a bat is
 * spawned touching the player from the chosen direction. The side is asserted inside the Invoke
 * while the scene is alive; brightness is checked later from the files.
 */
using System.Numerics;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Window.Tests;

/// <summary>A lost life as the player sees it: the mark at the edge of the view, for a hit from above and one from behind.</summary>
[Collection("window")]
public sealed class HitMarkerShotsTests
{
    private readonly RenderWindow _window;

    public HitMarkerShotsTests(RenderWindow window)
    {
        _window = window;
    }

    [WindowFact]
    public void A_hit_from_out_of_view_is_marked_at_the_edge_it_came_from()
    {
        var shots = new List<(string Path, HitSide Side)>();
        _window.Invoke(() =>
        {
            foreach ((string name, Vector3 offset, HitSide side) in new[]
            {
                ("hit-above", new Vector3(0, 1.2f, 0.05f), HitSide.Above),
                ("hit-behind", new Vector3(0, 0.1f, -0.75f), HitSide.Behind),
            })
            {
                // Host and scene are built anew for each case and disposed at the end of the turn,
                // so the first hit cannot affect the second.
                var config = new GameConfig { LevelSeed = 5 };
                var renderer = new RaylibRenderer(GameShaders.For(config.AssetsDirectory).Find) { OffscreenSize = (1280, 720) };
                using var host = new EngineHost(GameHost.WithGameDefaults(new HostOptions { Renderer = _ => renderer, LogToStandardError = false, RngSeed = 5, ScreenWidth = 1280, ScreenHeight = 720 }, config));
                GameSetup.Configure(host, config);
                Assert.True(host.LoadFirstScene("game"));
                host.Scene!.Find("Director")!.SetActive(false);
                SceneObject player = host.Scene.Find("Player")!;
                FirstPersonController fpc = player.GetComponent<FirstPersonController>()!;
                // Look is given a raw amount that the sensitivity scales, so the division yields
                // 180 degrees. The frames after it apply the turn before the bat is placed, which
                // matters because the side is judged relative to the view.
                fpc.Look(180f / fpc.LookSensitivityX, 0);
                for (int i = 0; i < 3; i++)
                {
                    host.Frame(1f / 60f);
                }
                // Forward is +z once turned round; "behind" is -z.
                host.Scene.Spawn(GamePrefabs.BatTemplate(), player.Transform.Position + offset, Quaternion.Identity);
                // Gives physics time to report the contact and the player script time to set the
                // mark.
                for (int i = 0; i < 4; i++)
                {
                    host.Frame(1f / 60f);
                }
                string path = Path.Combine(RenderWindow.ShotDirectory, name + ".png");
                renderer.CaptureNextFrame(path);
                host.Frame(1f / 60f);
                // Read straight after the captured frame, so the side belongs to the moment in the
                // picture. HitMark must exist by then, or the test stops here.
                shots.Add((path, player.GetComponent<PlayerScript>()!.HitMark!.Side));
                Assert.Equal(side, shots[^1].Side);
            }
        });
        foreach ((string path, _) in shots)
        {
            Assert.True(ShotImage.Load(path).MeanBrightness() > 0.02, path);
        }
    }
}
