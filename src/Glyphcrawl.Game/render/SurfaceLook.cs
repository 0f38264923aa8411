using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Render;

/// <summary>
/// How the character passes draw one class of surface: a hue the cell's colour is drawn towards, the
/// stretch of the glyph ramp its brightness picks from (so each class lands on its own glyphs), how
/// strongly its outline against other classes is drawn, and a brightness gain.
/// </summary>
/// <param name="Tint">The class's hue.</param>
/// <param name="TintWeight">0 keeps the cell's own colour, 1 is the class's hue at the cell's brightness.</param>
/// <param name="RampLow">Where on the ramp (0 darkest, 1 brightest) the class's darkest cell lands.</param>
/// <param name="RampHigh">Where its brightest cell lands.</param>
/// <param name="Outline">0 to 1: how much a cell on the class's border with a class drawn behind it is lifted.</param>
/// <param name="Gain">Brightness gain of the class's glyphs, 0 to 2 (1 unchanged).</param>
public readonly record struct SurfaceLook(Color Tint, float TintWeight, float RampLow, float RampHigh, float Outline, float Gain)
{
    /// <summary>The look of class 0 (and of any class without one): the cell's own colour over the whole ramp.</summary>
    public static readonly SurfaceLook Plain = new(Color.White, 0f, 0f, 1f, 0f, 1f);

    /// <summary>
    /// The game's looks by class. The level's surfaces keep to the dim half of the ramp, each with its own
    /// glyphs and hue (cool stone walls, warm floors, deep violet ceilings); doors and frames are bright
    /// and warm; what the player meets (pickups, enemies, the trader, the exit) takes the densest glyphs,
    /// keeps or strengthens its own colour and is outlined against the level behind it.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, SurfaceLook> Game = new Dictionary<int, SurfaceLook>
    {
        [SurfaceClasses.Wall] = new(new Color(0.55f, 0.68f, 0.95f), 0.6f, 0.3f, 0.72f, 0.55f, 1.2f),
        [SurfaceClasses.Floor] = new(new Color(1f, 0.66f, 0.3f), 0.65f, 0.18f, 0.45f, 0f, 1.1f),
        [SurfaceClasses.Ceiling] = new(new Color(0.6f, 0.45f, 1f), 0.7f, 0.1f, 0.32f, 0f, 1.8f),
        [SurfaceClasses.Door] = new(new Color(1f, 0.55f, 0.12f), 0.75f, 0.5f, 0.85f, 0.9f, 1.05f),
        [SurfaceClasses.Frame] = new(new Color(1f, 0.92f, 0.7f), 0.7f, 0.5f, 0.8f, 0.6f, 1.05f),
        [SurfaceClasses.Pickup] = new(new Color(1f, 0.9f, 0.3f), 0.15f, 0.8f, 1f, 1f, 1.7f),
        [SurfaceClasses.Enemy] = new(new Color(1f, 0.16f, 0.12f), 0.92f, 0.75f, 1f, 1f, 1.9f),
        [SurfaceClasses.Trader] = new(new Color(1f, 0.45f, 1f), 0.55f, 0.65f, 1f, 1f, 1.5f),
        [SurfaceClasses.Exit] = new(new Color(0.35f, 1f, 0.55f), 0.6f, 0.82f, 1f, 1f, 1.4f),
        [SurfaceClasses.Light] = new(new Color(1f, 0.8f, 0.4f), 0.3f, 0.88f, 1f, 0.3f, 1.2f),
        [SurfaceClasses.Prop] = new(new Color(0.9f, 0.7f, 0.5f), 0.25f, 0.3f, 0.75f, 0.5f, 1.1f),
    };

    /// <summary>
    /// The looks as a point-filtered texture of <see cref="SurfaceClassCoding.Count"/> × 2 pixels that the
    /// passes read as "_SurfaceLook": column c is class c; the bottom row holds the hue and its weight,
    /// the top row the ramp stretch, the outline and the gain (times 128 / 255, so that a gain of 1 is exact
    /// in eight bits and the passes draw a class without a look exactly as before).
    /// </summary>
    public static Texture2D Texture(IReadOnlyDictionary<int, SurfaceLook> looks)
    {
        var t = new Texture2D(SurfaceClassCoding.Count, 2, FilterMode.Point) { Name = "surface looks" };
        for (int c = 0; c < SurfaceClassCoding.Count; c++)
        {
            SurfaceLook l = looks.TryGetValue(c, out SurfaceLook found) ? found : Plain;
            t.SetPixel(c, 0, new Color(l.Tint.R, l.Tint.G, l.Tint.B, l.TintWeight));
            t.SetPixel(c, 1, new Color(l.RampLow, l.RampHigh, l.Outline, l.Gain * GainStore));
        }
        t.Apply();
        return t;
    }

    /// <summary>How the gain is stored in the texture (see <see cref="Texture"/>).</summary>
    public const float GainStore = 128f / 255f;

    /// <summary>The look as the passes read it from the eight-bit texture.</summary>
    public SurfaceLook Quantised() => new(
        new Color(Q(Tint.R), Q(Tint.G), Q(Tint.B)), Q(TintWeight), Q(RampLow), Q(RampHigh), Q(Outline), Q(Gain * GainStore) / GainStore);

    private static float Q(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) / 255f;

    private static readonly Lazy<Texture2D> GameTexture = new(() => Texture(Game));

    /// <summary>The game's looks as a texture, made once.</summary>
    public static Texture2D GameLooks => GameTexture.Value;

    /// <summary>Where a cell of brightness <paramref name="brightness"/> (0 to 1) lands on the ramp for this look.</summary>
    public float RampPosition(float brightness) => RampLow + (RampHigh - RampLow) * Math.Clamp(brightness, 0f, 1f);
}
