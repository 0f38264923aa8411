/*
 * Checks the order in which cameras render and that a camera disabled during a frame is left out
 * of it. Scene fills a host with twenty cameras whose passes write their names to one list, and
 * Expected works out the same order independently with LINQ. Each Step then renders one frame into
 * that list.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Rendering;

public class CameraOrderTests
{
    /// <summary>Notes its camera's name each time its pass runs.</summary>
    private sealed class NamePass : Behaviour
    {
        public List<string> Seen { get; init; } = new();

        protected internal override void OnRenderPass(RenderImage source, RenderImage destination)
        {
            Seen.Add(SceneObject.Name);
            // Hands the image on unchanged, so the pass only observes.
            Host!.Graphics.Blit(source, destination);
        }
    }

    /// <summary>
    /// Twenty cameras at depths 2, 0, 1, 2, 0, 1, ... (more than a plain sort keeps in order), the fifth
    /// disabled and the seventh on an inactive object.
    /// </summary>
    private static List<string> Scene(TestHost t, Action<NamePass>? pass = null)
    {
        var seen = new List<string>();
        t.Load(s =>
        {
            for (int i = 0; i < 20; i++)
            {
                SceneObject o = s.Create($"cam{i}");
                Camera c = o.AddComponent(new Camera { Depth = new[] { 2, 0, 1 }[i % 3] });
                NamePass p = o.AddComponent(new NamePass { Seen = seen });
                pass?.Invoke(p);
                c.Enabled = i != 4;
                o.SetActive(i != 6);
            }
        });
        return seen;
    }

    /// <summary>
    /// OrderBy is stable, so equal depths keep their joining order: cam1, cam7, cam10 and so on at
    /// depth 0, then cam2, cam5 at depth 1, then cam0, cam3 at depth 2.
    /// </summary>
    private static List<string> Expected() =>
        Enumerable.Range(0, 20).Where(i => i != 4 && i != 6).OrderBy(i => new[] { 2, 0, 1 }[i % 3]).Select(i => $"cam{i}").ToList();

    [Fact]
    public void Cameras_render_by_ascending_depth_and_in_joining_order_at_equal_depth()
    {
        using var t = new TestHost();
        List<string> seen = Scene(t);
        var order = new List<Camera>();
        CameraOrder.Collect(t.Scene, order);
        Assert.Equal(Expected(), order.Select(c => c.SceneObject.Name));

        t.Step();
        Assert.Equal(Expected(), seen);
        // Cleared so that the second frame is compared on its own.
        seen.Clear();
        t.Step();
        Assert.Equal(Expected(), seen);
    }

    [Fact]
    public void A_camera_switched_off_by_an_earlier_cameras_pass_does_not_render_that_frame()
    {
        using var t = new TestHost();
        List<string> seen = Scene(t);
        var first = t.Scene.Find("cam1")!.GetComponent<NamePass>()!;
        // cam1 renders first. Its naming pass is replaced by one that disables cam4 without
        // logging.
        first.Enabled = false;
        t.Scene.Find("cam1")!.AddComponent(new SwitchOff { Target = t.Scene.Find("cam4")!.GetComponent<Camera>() });
        // cam4 shares depth 0 and comes right after cam1, so it would render if the enabled state
        // were read only at the start of the frame.
        t.Scene.Find("cam4")!.GetComponent<Camera>()!.Enabled = true;
        t.Step();
        Assert.DoesNotContain("cam4", seen);
        // Expected already leaves out cam4, so only cam1 has to be removed.
        Assert.Equal(Expected().Where(n => n != "cam1"), seen);
    }

    private sealed class SwitchOff : Behaviour
    {
        public Camera? Target { get; init; }

        protected internal override void OnRenderPass(RenderImage source, RenderImage destination)
        {
            Target!.Enabled = false;
            Host!.Graphics.Blit(source, destination);
        }
    }
}
