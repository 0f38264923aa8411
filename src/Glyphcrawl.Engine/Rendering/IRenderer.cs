using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Rendering;

/// <summary>Draws a frame: every enabled camera, its passes, then the widgets on top.</summary>
public interface IRenderer : IDisposable
{
    IGraphicsBackend Backend { get; }

    /// <summary>Called once by the host that the renderer draws for, as soon as the host has made it.</summary>
    void Attach(EngineHost host)
    {
    }

    void RenderFrame(Scene scene, EngineHost host);

    /// <summary>Writes the last rendered frame as PNG; false when there is no picture (headless).</summary>
    bool SaveScreenshot(string path);
}
