using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Render;

/// <summary>
/// The host's spare console images. A console image of a full screen is large (a window's worth of
/// colours, well over ten megabytes); every scene's ASCII pass needs one, and a scene load or a change
/// of pass would otherwise throw them away and make new ones, which over a long session keeps the
/// process's memory growing between the runtime's rare full collections. Passes that are done give
/// their images back here, and the next pass of the same screen size takes them.
/// </summary>
public sealed class OverlayImages
{
    /// <summary>Spare images kept at most: one for each of a game scene's two cameras, so that no scene after the first makes new ones.</summary>
    public const int MaxSpare = 2;

    private readonly List<Texture2D> _spare = new();

    public static OverlayImages For(EngineHost host) => host.Services.Get<OverlayImages>();

    /// <summary>Images kept now.</summary>
    public int Count => _spare.Count;

    /// <summary>A spare image of this size, else a new one. Its pixels are whatever they were: the caller draws every one.</summary>
    public Texture2D Take(int width, int height)
    {
        for (int i = _spare.Count - 1; i >= 0; i--)
        {
            Texture2D t = _spare[i];
            if (t.Width == width && t.Height == height)
            {
                _spare.RemoveAt(i);
                return t;
            }
        }
        return new Texture2D(Math.Max(1, width), Math.Max(1, height), FilterMode.Point) { Name = "overlay" };
    }

    /// <summary>Keeps an image that its pass no longer shows; images of another size go first when the store is full.</summary>
    public void Give(Texture2D? image)
    {
        if (image == null || _spare.Contains(image))
        {
            return;
        }
        if (_spare.Count >= MaxSpare)
        {
            int other = _spare.FindIndex(t => t.Width != image.Width || t.Height != image.Height);
            _spare.RemoveAt(other >= 0 ? other : 0);
        }
        _spare.Add(image);
    }
}
