using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.Ads;

/// <summary>
/// Keeps the widgets under its object clear of a banner at the top of the screen: those the banner
/// would cover move down below it while it is displayed, and back when it goes.
/// </summary>
public sealed class KeepClearOfBanner : Behaviour
{
    private const float Margin = 0.01f;

    private readonly List<(Widget Widget, Vector2 Home)> _widgets = new();
    private (Vector2 Position, Vector2 Size)? _applied;

    protected override void OnStart()
    {
        Collect(SceneObject);
        Apply();
    }

    protected override void OnFrame()
    {
        if (Host!.Ads.TopBannerArea != _applied)
        {
            Apply();
        }
    }

    private void Collect(SceneObject o)
    {
        foreach (Widget w in o.GetComponents<Widget>())
        {
            _widgets.Add((w, w.Position));
        }
        foreach (SceneObject child in o.Children)
        {
            Collect(child);
        }
    }

    private void Apply()
    {
        _applied = Host!.Ads.TopBannerArea;
        foreach ((Widget w, Vector2 home) in _widgets)
        {
            w.Position = _applied is var (at, size) && Overlaps(home, w.Size, at, size)
                ? home with { Y = at.Y + size.Y + Margin }
                : home;
        }
    }

    private static bool Overlaps(Vector2 p, Vector2 s, Vector2 q, Vector2 t) =>
        p.X < q.X + t.X && q.X < p.X + s.X && p.Y < q.Y + t.Y && q.Y < p.Y + s.Y;
}
