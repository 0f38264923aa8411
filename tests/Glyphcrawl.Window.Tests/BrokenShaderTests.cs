using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Window.Tests;

/// <summary>A pass's shader that does not compile is said in the log, also when the scene compiles it as it is built.</summary>
[Collection("window")]
public sealed class BrokenShaderTests
{
    private readonly RenderWindow _window;

    public BrokenShaderTests(RenderWindow window)
    {
        _window = window;
    }

    [WindowFact]
    public void A_shader_that_does_not_compile_while_the_first_scene_is_built_is_said_once_and_the_picture_goes_on()
    {
        string dir = Directory.CreateTempSubdirectory("glyphcrawl-broken-shader").FullName;
        try
        {
            string broken = Path.Combine(dir, "broken.frag");
            File.WriteAllText(broken, "this is not GLSL {");
            var lines = new List<string>();
            _window.Invoke(() =>
            {
                var config = new GameConfig();
                ShaderLibrary library = GameShaders.For(config.AssetsDirectory).Register("Test/Broken", null, broken);
                var renderer = new RaylibRenderer(library.Find) { OffscreenSize = (320, 180) };
                using var host = new EngineHost(GameHost.WithGameDefaults(
                    new HostOptions { Renderer = _ => renderer, LogToStandardError = false, LogListener = (_, l) => lines.Add(l), RngSeed = 7 },
                    config));
                RenderWindow.Load(host, scene =>
                {
                    RenderTestScene.BuildWithPasses(scene, config);
                    // As a pass does in its set-up: the program is compiled here, before any frame.
                    Assert.NotNull(host.Graphics.FindShader("Test/Broken"));
                });
                for (int i = 0; i < 3; i++)
                {
                    host.Frame(1f / 60f);
                }
            });
            Assert.Single(lines, l => l == "Shader \"Test/Broken\" did not compile; its passes draw the picture unchanged");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
