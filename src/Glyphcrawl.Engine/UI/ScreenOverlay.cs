using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.UI;

/// <summary>What one overlay item draws.</summary>
public enum OverlayShape
{
    /// <summary>A filled rectangle.</summary>
    Fill,

    /// <summary>The outline of a rectangle.</summary>
    Outline,

    /// <summary>Text inside the rectangle, vertically centred; lines split at '\n'.</summary>
    Text,
}

/// <summary>One thing the overlay draws, in screen fractions ((0, 0) top left, (1, 1) bottom right).</summary>
public readonly record struct OverlayItem(OverlayShape Shape, Vector2 Position, Vector2 Size, Color Color, string Text = "", float FontSize = 0.04f, TextAlign Align = TextAlign.Left)
{
    public bool Contains(Vector2 screenFraction) =>
        screenFraction.X >= Position.X && screenFraction.X <= Position.X + Size.X &&
        screenFraction.Y >= Position.Y && screenFraction.Y <= Position.Y + Size.Y;
}

/// <summary>
/// Drawing that belongs to the platform rather than to a scene (advertisements): drawn over every
/// scene's widgets, outliving scene changes. Whoever owns a layer rebuilds it only when what it shows
/// changes; the renderer draws the layers in the order they were made.
/// </summary>
public sealed class ScreenOverlay
{
    private readonly List<OverlayLayer> _layers = new();

    public IReadOnlyList<OverlayLayer> Layers => _layers;

    /// <summary>A new layer, drawn above the layers made before it.</summary>
    public OverlayLayer AddLayer(string name)
    {
        var layer = new OverlayLayer(name);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Every text now on screen, top layer last (tests and diagnostics).</summary>
    public IEnumerable<string> VisibleTexts()
    {
        foreach (OverlayLayer layer in _layers)
        {
            foreach (OverlayItem item in layer.Items)
            {
                if (item.Shape == OverlayShape.Text && item.Text.Length > 0)
                {
                    yield return item.Text;
                }
            }
        }
    }
}

/// <summary>A named list of overlay items; cleared and refilled by its owner when its content changes.</summary>
public sealed class OverlayLayer
{
    private readonly List<OverlayItem> _items = new();

    internal OverlayLayer(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<OverlayItem> Items => _items;

    /// <summary>Grows whenever the content changes, so a renderer can cache what it built from it.</summary>
    public int Version { get; private set; }

    public void Clear()
    {
        if (_items.Count > 0)
        {
            _items.Clear();
            Version++;
        }
    }

    public void Fill(Vector2 position, Vector2 size, Color color) => Add(new OverlayItem(OverlayShape.Fill, position, size, color));

    public void Outline(Vector2 position, Vector2 size, Color color) => Add(new OverlayItem(OverlayShape.Outline, position, size, color));

    public void Text(string text, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Left) =>
        Add(new OverlayItem(OverlayShape.Text, position, size, color, text, fontSize, align));

    public void Add(OverlayItem item)
    {
        _items.Add(item);
        Version++;
    }
}
