using Glyphcrawl.Engine.Animation;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Animation;

/// <summary>Drives a torch's animator: "Flicker" wanders between -1 and 1, and the flame's light follows it.</summary>
public sealed class TorchFlicker : Behaviour
{
    public const string Flicker = "Flicker";

    public Animator? Animator;

    private float _seed;

    protected override void OnStart()
    {
        Animator ??= GetComponent<Animator>();
        // From where the torch stands, not from the game's random numbers: a flame draws none of the run's.
        System.Numerics.Vector3 p = Transform.Position;
        _seed = MathF.Abs(p.X * 12.9898f + p.Y * 4.1414f + p.Z * 78.233f) % 100f;
    }

    protected override void OnFrame()
    {
        float t = Time.Time + _seed;
        // Three unrelated waves: an uneven flicker that never quite repeats.
        float v = 0.5f * MathF.Sin(t * 7.3f) + 0.3f * MathF.Sin(t * 13.1f + 1.7f) + 0.2f * MathF.Sin(t * 2.9f + 4.1f);
        Animator?.SetFloat(Flicker, v);
    }

    /// <summary>
    /// A torch's animator, its glow on the part at <paramref name="lightPath"/> ("" for the torch itself): the
    /// light and, when the light's object holds the flame's meshes, the flame, which swells and shrinks with it.
    /// </summary>
    public static Animator For(string lightPath) =>
        new Animator().Float(Flicker).With(new GlowMotion { Target = lightPath, Parameter = Flicker, Amount = 0.25f, ScaleAmount = lightPath.Length > 0 ? 0.12f : 0f });

    /// <summary>The path from <paramref name="root"/> to the first object below it (or itself) that has a light, or null.</summary>
    public static string? LightPath(SceneObject root)
    {
        if (root.GetComponent<Light>() != null)
        {
            return string.Empty;
        }
        foreach (SceneObject d in root.Descendants())
        {
            if (d.GetComponent<Light>() != null)
            {
                string path = d.Name;
                for (SceneObject? p = d.Parent; p != null && p != root; p = p.Parent)
                {
                    path = p.Name + "/" + path;
                }
                return path;
            }
        }
        return null;
    }
}
