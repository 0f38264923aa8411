using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Rendering;

/// <summary>
/// The order in which a scene's cameras render, the same for every renderer: ascending depth, and
/// cameras of equal depth in the order they joined the scene. Only enabled cameras on active, live
/// objects take part.
/// </summary>
public static class CameraOrder
{
    /// <summary>
    /// Replaces the contents of <paramref name="into"/> with the cameras of <paramref name="scene"/> that
    /// render this frame, in render order. A list reused from frame to frame keeps this allocation-free.
    /// </summary>
    public static void Collect(Scene scene, List<Camera> into)
    {
        into.Clear();
        foreach (Camera cam in scene.Registered<Camera>())
        {
            if (Renders(cam))
            {
                into.Add(cam);
            }
        }
        // Insertion sort: stable, and a scene has a handful of cameras.
        for (int i = 1; i < into.Count; i++)
        {
            Camera c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    /// <summary>
    /// Whether <paramref name="camera"/> renders: enabled, on an active and live object. Renderers ask
    /// again as they go, since a pass of one camera may switch a later one off.
    /// </summary>
    public static bool Renders(Camera camera) =>
        camera.Enabled && camera.SceneObject.ActiveInHierarchy && !camera.SceneObject.IsDestroyed;
}
