using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Raylib_cs;
using EColor = Glyphcrawl.Engine.Core.Color;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Backend.Raylib.Rendering;

/// <summary>
/// Draws the scene in the window: every enabled camera in ascending depth, then the widgets on top.
/// The engine's world is left-handed (+Z forward); the window library's is right-handed, so Z is
/// mirrored once, here.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private string? _pendingScreenshot;
    private bool _screenshotSaved;

    public RaylibRenderer()
    {
        Backend = new HeadlessGraphicsBackend(name => new Glyphcrawl.Engine.Rendering.Shader(name, null, string.Empty));
    }

    public IGraphicsBackend Backend { get; }

    public void RenderFrame(Scene scene, EngineHost host)
    {
        host.ScreenWidth = RL.GetScreenWidth();
        host.ScreenHeight = RL.GetScreenHeight();
        RL.BeginDrawing();
        RL.ClearBackground(ToRl(new EColor(0, 0, 0, 1)));
        var cams = new List<Camera>(scene.Registered<Camera>());
        cams.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (Camera cam in cams)
        {
            if (!cam.Enabled || !cam.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            RL.ClearBackground(ToRl(cam.BackgroundColor));
            var c3 = new Camera3D
            {
                Position = Mirror(cam.Transform.Position),
                Target = Mirror(cam.Transform.Position + cam.Transform.Forward),
                Up = Mirror(cam.Transform.Up),
                FovY = cam.FieldOfView,
                Projection = CameraProjection.Perspective,
            };
            RL.BeginMode3D(c3);
            foreach (MeshRenderer mr in scene.Registered<MeshRenderer>())
            {
                if (!mr.Enabled || !mr.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }
                Vector3 s = mr.Transform.LossyScale;
                RL.DrawCubeV(Mirror(mr.Transform.Position), s, ToRl(mr.Color));
                RL.DrawCubeWiresV(Mirror(mr.Transform.Position), s, ToRl((mr.Color * 0.6f) with { A = 1 }));
            }
            RL.EndMode3D();
        }
        DrawWidgets(scene, host);
        if (_pendingScreenshot != null)
        {
            // Flush the batched 2D draws so the capture holds the widgets too.
            Rlgl.DrawRenderBatchActive();
            Image img = RL.LoadImageFromScreen();
            _screenshotSaved = RL.ExportImage(img, _pendingScreenshot);
            RL.UnloadImage(img);
            _pendingScreenshot = null;
        }
        RL.EndDrawing();
    }

    /// <summary>Captures the next frame drawn into <paramref name="path"/> as PNG.</summary>
    public void CaptureNextFrame(string path)
    {
        _pendingScreenshot = path;
        _screenshotSaved = false;
    }

    public bool SaveScreenshot(string path)
    {
        Image img = RL.LoadImageFromScreen();
        bool ok = RL.ExportImage(img, path);
        RL.UnloadImage(img);
        return ok || _screenshotSaved;
    }

    private static void DrawWidgets(Scene scene, EngineHost host)
    {
        int w = host.ScreenWidth;
        int h = host.ScreenHeight;
        var widgets = new List<Widget>(scene.Registered<Widget>());
        widgets.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (Widget widget in widgets)
        {
            if (!widget.Visible)
            {
                continue;
            }
            int x = (int)(widget.Position.X * w);
            int y = (int)(widget.Position.Y * h);
            int ww = (int)(widget.Size.X * w);
            int hh = (int)(widget.Size.Y * h);
            switch (widget)
            {
                case ImageWidget img:
                    RL.DrawRectangle(x, y, ww, hh, ToRl(img.Color));
                    break;
                case Button b:
                    RL.DrawRectangle(x, y, ww, hh, ToRl(b.Color));
                    DrawText(b.Label, x, y, ww, hh, (int)(hh * 0.6f), b.TextColor, TextAlign.Center);
                    break;
                case Slider s:
                    RL.DrawRectangle(x, y, ww, hh, ToRl(new EColor(0.1f, 0.1f, 0.1f, 0.8f)));
                    float t = s.MaxValue > s.MinValue ? (s.Value - s.MinValue) / (s.MaxValue - s.MinValue) : 0f;
                    RL.DrawRectangle(x, y, (int)(ww * t), hh, ToRl(s.Color));
                    break;
                case TextLabel label:
                    DrawText(label.Text, x, y, ww, hh, Math.Max(8, (int)(label.FontSize * h)), label.Color, label.Align);
                    break;
            }
        }
    }

    private static void DrawText(string text, int x, int y, int w, int h, int size, EColor color, TextAlign align)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        int tw = RL.MeasureText(text, size);
        int tx = align switch
        {
            TextAlign.Center => x + (w - tw) / 2,
            TextAlign.Right => x + w - tw,
            _ => x,
        };
        RL.DrawText(text, tx, y + Math.Max(0, (h - size) / 2), size, ToRl(color));
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Raylib_cs.Color ToRl(EColor c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));

    public void Dispose()
    {
    }
}
