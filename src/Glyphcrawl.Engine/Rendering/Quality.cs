namespace Glyphcrawl.Engine.Rendering;

/// <summary>
/// One graphics quality preset: what the window renderer does at that level. Index 0 is the lowest.
/// </summary>
/// <param name="Name">Shown in logs.</param>
/// <param name="ResolutionScale">The 3D picture is rendered at this fraction of the window size (above 1 supersamples).</param>
/// <param name="AntiAliasing">Supersampling factor applied on top of the scale (1 = none).</param>
/// <param name="MaxPointLights">Point lights (torches) lit per frame, nearest to the camera first.</param>
/// <param name="DrawDistance">Meshes farther than this from the camera are not drawn; fog closes in before it.</param>
public readonly record struct QualityPreset(string Name, float ResolutionScale, int AntiAliasing, int MaxPointLights, float DrawDistance)
{
    /// <summary>The presets by index, 0 (fastest) to 5 (best).</summary>
    public static readonly IReadOnlyList<QualityPreset> All = new[]
    {
        new QualityPreset("Fastest", 0.5f, 1, 2, 24f),
        new QualityPreset("Fast", 0.75f, 1, 4, 36f),
        new QualityPreset("Simple", 1f, 1, 6, 50f),
        new QualityPreset("Good", 1f, 2, 8, 70f),
        new QualityPreset("Beautiful", 1f, 2, 8, 100f),
        new QualityPreset("Fantastic", 1f, 3, 8, 140f),
    };

    /// <summary>The preset at <paramref name="level"/>, clamped into the table.</summary>
    public static QualityPreset For(int level) => All[Math.Clamp(level, 0, All.Count - 1)];

    /// <summary>Size of the 3D picture for a window of <paramref name="width"/> × <paramref name="height"/>, at least 1 × 1.</summary>
    public (int Width, int Height) PictureSize(int width, int height)
    {
        float f = ResolutionScale * AntiAliasing;
        // Stay under the usual 8192 texture limit even at 4K with supersampling.
        f = MathF.Min(f, 8192f / MathF.Max(1, MathF.Max(width, height)));
        return (Math.Max(1, (int)MathF.Round(width * f)), Math.Max(1, (int)MathF.Round(height * f)));
    }
}
