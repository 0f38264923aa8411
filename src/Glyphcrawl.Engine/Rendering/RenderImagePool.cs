namespace Glyphcrawl.Engine.Rendering;

/// <summary>
/// Released temporary images by size, handed out again so that passes take no new image per frame. An
/// image keeps its backend handle while pooled; the one handed out is reset to the filter asked for.
/// </summary>
public sealed class RenderImagePool
{
    private readonly Dictionary<(int W, int H), Stack<RenderImage>> _free = new();

    /// <summary>Images pooled, all sizes.</summary>
    public int Count { get; private set; }

    /// <summary>A pooled image of this size, or null when there is none.</summary>
    public RenderImage? Take(int width, int height, FilterMode filter)
    {
        if (!_free.TryGetValue((Math.Max(1, width), Math.Max(1, height)), out Stack<RenderImage>? stack) || stack.Count == 0)
        {
            return null;
        }
        RenderImage image = stack.Pop();
        image.Pooled = false;
        Count--;
        image.Filter = filter;
        image.LastDrawnWith = null;
        return image;
    }

    /// <summary>Pools <paramref name="image"/>; an image given twice is pooled once.</summary>
    public void Give(RenderImage image)
    {
        if (image.Pooled)
        {
            return;
        }
        image.Pooled = true;
        if (!_free.TryGetValue((image.Width, image.Height), out Stack<RenderImage>? stack))
        {
            stack = new Stack<RenderImage>();
            _free[(image.Width, image.Height)] = stack;
        }
        stack.Push(image);
        Count++;
    }

    /// <summary>Keeps at most <paramref name="perSize"/> images of each size; <paramref name="dropped"/> gets the others.</summary>
    public void Trim(int perSize, Action<RenderImage> dropped)
    {
        foreach (Stack<RenderImage> stack in _free.Values)
        {
            while (stack.Count > perSize)
            {
                RenderImage image = stack.Pop();
                image.Pooled = false;
                dropped(image);
                Count--;
            }
        }
    }

    /// <summary>Empties the pool; <paramref name="dropped"/> gets every image.</summary>
    public void Clear(Action<RenderImage> dropped) => Trim(0, dropped);
}
