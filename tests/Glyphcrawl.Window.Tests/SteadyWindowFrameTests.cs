using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Window.Tests;

/// <summary>The window frame in steady state: nothing allocated, nothing drawn that the view cannot show.</summary>
[Collection("window")]
public sealed class SteadyWindowFrameTests
{
    private static readonly string[] CharacterPasses = { nameof(ASCII), nameof(ASCIIRendering), nameof(ASCIIShaderMovie), nameof(AsciiArtFx) };

    private readonly RenderWindow _window;

    public SteadyWindowFrameTests(RenderWindow window)
    {
        _window = window;
    }

    [WindowTheory]
    [InlineData("none")]
    [InlineData(nameof(ASCII))]
    [InlineData(nameof(ASCIIRendering))]
    [InlineData(nameof(ASCIIShaderMovie))]
    [InlineData(nameof(AsciiArtFx))]
    public void A_steady_window_frame_of_the_game_scene_allocates_nothing(string pass)
    {
        long allocated = _window.Invoke(() =>
        {
            (EngineHost host, _) = RenderWindow.CreateHost(320, 180);
            using (host)
            {
                GameSetup.Configure(host, new GameConfig { LevelSeed = 7, NoAds = true });
                Assert.True(host.LoadFirstScene("game"));
                // The first frame applies the stored options, the character pass among them; the pass
                // under test is chosen after it, as the options screen would.
                host.Frame(1f / 60f);
                SceneObject cam = host.Scene!.Find("Player/Main Camera")!;
                foreach (Component c in cam.Components)
                {
                    if (c is Behaviour b && CharacterPasses.Contains(b.GetType().Name))
                    {
                        b.Enabled = b.GetType().Name == pass;
                    }
                }
                // Warm up: lights, widgets, uploads, pools and caches reach their size and the replay's
                // history fills; then the HUD, the lit meshes and the pass draw as in play.
                for (int i = 0; i < GameScene.ReplayFrames + 60; i++)
                {
                    host.Frame(1f / 60f);
                }
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 30; i++)
                {
                    host.Frame(1f / 60f);
                }
                return GC.GetAllocatedBytesForCurrentThread() - before;
            }
        });
        Assert.Equal(0, allocated);
    }

    [WindowFact]
    public void Meshes_wholly_outside_the_view_are_not_drawn()
    {
        string[] drawn = _window.Invoke(() =>
        {
            (EngineHost host, var renderer) = RenderWindow.CreateHost(320, 180);
            using (host)
            {
                renderer.DrawnMeshes = new List<MeshRenderer>();
                RenderWindow.Load(host, scene =>
                {
                    scene.Create("cam", "MainCamera").AddComponent(new Camera { FieldOfView = 60 });
                    Mesh(scene, "Ahead", new Vector3(0, 0, 5), Vector3.One);
                    Mesh(scene, "Behind", new Vector3(0, 0, -5), Vector3.One);
                    Mesh(scene, "Far left", new Vector3(-30, 0, 5), Vector3.One);
                    // Centred behind the camera, but long enough to reach into the view.
                    Mesh(scene, "Long floor", new Vector3(0, -1, -20), new Vector3(4, 0.2f, 60));
                    // Its centre is outside the view, its edge is not.
                    Mesh(scene, "Edge", new Vector3(4.4f, 0, 5), new Vector3(2, 2, 2));
                });
                host.Frame(1f / 60f);
                host.Frame(1f / 60f);
                return renderer.DrawnMeshes.Select(m => m.SceneObject.Name).ToArray();
            }
        });
        Assert.Equal(new[] { "Ahead", "Long floor", "Edge" }, drawn);
    }

    private static void Mesh(Scene scene, string name, Vector3 at, Vector3 size)
    {
        SceneObject o = scene.Create(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Mesh = Engine.Rendering.Mesh.Box });
    }
}
