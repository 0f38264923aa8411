/*
 * Checks that render images are reused instead of made anew, first through Graphics, then on the
 * bare pool, then with two chained camera passes over many frames. An image goes out by size,
 * comes back on release and may then serve another caller, so its filter and drawing record have
 * to be set afresh. The pass test collects the images it meets and expects that set to stop
 * growing.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Rendering;

/// <summary>Temporary images are handed out again once released, so passes take no new image per frame.</summary>
public sealed class TemporaryImageTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_released_image_comes_back_for_the_same_size_with_the_filter_asked_for()
    {
        Graphics g = _t.Host.Graphics;
        RenderImage first = g.GetTemporary(64, 32, FilterMode.Point);
        // Leaves a trace of the first user, which must be gone when the image is handed out again.
        first.LastDrawnWith = "somebody";
        g.ReleaseTemporary(first);

        // The sides are swapped, so the pixel count is the same: a match by area alone would
        // wrongly give the first image back.
        RenderImage other = g.GetTemporary(32, 64);
        RenderImage again = g.GetTemporary(64, 32, FilterMode.Bilinear);

        Assert.NotSame(first, other);
        Assert.Same(first, again);
        Assert.Equal(FilterMode.Bilinear, again.Filter);
        Assert.Null(again.LastDrawnWith);
        // The released image is out again and the 32 by 64 one was never returned, which makes
        // two.
        Assert.Equal(2, g.TemporariesInUse);
    }

    [Fact]
    public void An_image_released_twice_is_handed_out_once()
    {
        var pool = new RenderImagePool();
        var image = new RenderImage(8, 8);
        pool.Give(image);
        // Were the second return to count, two callers could hold the same image and draw over
        // each other.
        pool.Give(image);

        Assert.Same(image, pool.Take(8, 8, FilterMode.Point));
        Assert.Null(pool.Take(8, 8, FilterMode.Point));
    }

    [Fact]
    public void Trimming_keeps_a_few_of_each_size_and_hands_over_the_rest()
    {
        var pool = new RenderImagePool();
        var images = Enumerable.Range(0, 6).Select(_ => new RenderImage(4, 4)).ToList();
        images.ForEach(pool.Give);
        var small = new RenderImage(2, 2);
        pool.Give(small);
        var dropped = new List<RenderImage>();

        pool.Trim(4, dropped.Add);

        // The limit is per size: of six 4 by 4 images four stay and two are dropped, while the
        // single 2 by 2 is under the limit. That leaves 4 + 1 = 5.
        Assert.Equal(2, dropped.Count);
        Assert.Equal(5, pool.Count);
        var kept = Enumerable.Range(0, 4).Select(_ => pool.Take(4, 4, FilterMode.Point)!).ToList();
        Assert.Null(pool.Take(4, 4, FilterMode.Point));
        // Kept and dropped together must be the original six, none lost or doubled. Sorting both
        // sides makes the order in which the pool gives them out irrelevant.
        Assert.Equal(images.OrderBy(i => i.GetHashCode()), kept.Concat(dropped).OrderBy(i => i.GetHashCode()));
        Assert.Same(small, pool.Take(2, 2, FilterMode.Point));
    }

    [Fact]
    public void Chained_passes_draw_every_frame_into_the_same_few_images()
    {
        // Compares by reference, so the count is of separate image objects.
        var seen = new HashSet<RenderImage>(ReferenceEqualityComparer.Instance);
        _t.Load(scene =>
        {
            SceneObject cam = scene.Create("cam");
            cam.AddComponent(new Camera());
            cam.AddComponent(new CopyPass { Seen = seen });
            cam.AddComponent(new CopyPass { Seen = seen, Scratch = true });
        });
        // The first frames may fill the pool; only images that turn up after them count as a leak.
        _t.Step(3);
        int settled = seen.Count;

        _t.Step(50);

        Assert.Equal(settled, seen.Count);
        Assert.Equal(0, _t.Host.Graphics.TemporariesInUse);
    }

    private sealed class CopyPass : Behaviour
    {
        public HashSet<RenderImage> Seen = null!;
        /// <summary>
        /// When set, the pass goes through a small image of its own, so that a temporary is taken
        /// and given back within the pass.
        /// </summary>
        public bool Scratch;

        protected internal override void OnRenderPass(RenderImage source, RenderImage destination)
        {
            Seen.Add(destination);
            Graphics g = Host!.Graphics;
            if (Scratch)
            {
                RenderImage small = g.GetTemporary(16, 16, FilterMode.Point);
                Seen.Add(small);
                g.Blit(source, small);
                g.Blit(small, destination);
                // Given back only after the last copy has read it. Without the release the count
                // in use would not return to zero.
                g.ReleaseTemporary(small);
                return;
            }
            g.Blit(source, destination);
        }
    }
}
