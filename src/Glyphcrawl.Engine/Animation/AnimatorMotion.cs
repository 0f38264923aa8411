using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Engine.Animation;

/// <summary>
/// One motion of an <see cref="Animator"/>: poses parts of the animated object from parameter values.
/// A motion holds settings only; copies of a template share it, and each animator keeps its own parts
/// and rest poses. Every evaluation starts each part from its rest pose, then runs the motions in order,
/// each working on the pose the ones before it left.
/// </summary>
public abstract class AnimatorMotion
{
    /// <summary>
    /// The parts this motion poses: "" the animator's own object; "*" every direct child without a
    /// collider or rigid body (the visible parts of a body, whatever the model); otherwise a path of
    /// child names separated by '/', whose last name may end in "#k" for the k-th of the children with
    /// that name ("Model/Leg#1", the second leg). A path that names nothing poses nothing.
    /// </summary>
    public string Target { get; init; } = "";

    internal IEnumerable<SceneObject> Targets(SceneObject owner)
    {
        if (Target.Length == 0)
        {
            yield return owner;
            yield break;
        }
        if (Target == "*")
        {
            foreach (SceneObject child in owner.Children)
            {
                if (child.GetComponent<Collider>() == null && child.GetComponent<Rigidbody>() == null)
                {
                    yield return child;
                }
            }
            yield break;
        }
        if (Find(owner, Target) is SceneObject found)
        {
            yield return found;
        }
    }

    private static SceneObject? Find(SceneObject owner, string path)
    {
        int hash = path.LastIndexOf('#');
        if (hash < 0 || hash < path.LastIndexOf('/') || !int.TryParse(path.AsSpan(hash + 1), out int index))
        {
            return owner.FindChild(path);
        }
        int slash = path.LastIndexOf('/', hash);
        SceneObject? parent = slash < 0 ? owner : owner.FindChild(path[..slash]);
        string name = path[(slash + 1)..hash];
        if (parent == null)
        {
            return null;
        }
        foreach (SceneObject child in parent.Children)
        {
            if (!child.IsDestroyed && child.Name == name && index-- == 0)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>The path from <paramref name="owner"/> to <paramref name="part"/> in the form <see cref="Target"/> takes, "#k" on every name.</summary>
    public static string PathTo(SceneObject owner, SceneObject part)
    {
        var names = new List<string>();
        for (SceneObject? o = part; o != null && o != owner; o = o.Parent)
        {
            int index = 0;
            if (o.Parent != null)
            {
                foreach (SceneObject sibling in o.Parent.Children)
                {
                    if (sibling == o)
                    {
                        break;
                    }
                    if (sibling.Name == o.Name)
                    {
                        index++;
                    }
                }
            }
            names.Add(o == part ? $"{o.Name}#{index}" : o.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>Poses <paramref name="target"/> (starting from what the motions before left) from the animator's parameters.</summary>
    protected internal abstract void Apply(Animator animator, Transform target, MotionRest rest);

    protected static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>The weight parameter's value from 0 to 1, or 1 when the motion has none.</summary>
    protected static float WeightOf(Animator animator, string? weight) => weight == null ? 1f : Clamp01(animator.GetNumber(weight));

    protected static float Wave(float phase) => MathF.Sin(2f * MathF.PI * phase);
}

/// <summary>The pose a part had when its animator first posed it, which every evaluation starts from.</summary>
public sealed class MotionRest
{
    internal MotionRest(SceneObject part)
    {
        LocalPosition = part.Transform.LocalPosition;
        LocalRotation = part.Transform.LocalRotation;
        LocalScale = part.Transform.LocalScale;
        Light = part.GetComponent<Light>();
        LightIntensity = Light?.Intensity ?? 0f;
    }

    public Vector3 LocalPosition { get; }

    public Quaternion LocalRotation { get; }

    public Vector3 LocalScale { get; }

    /// <summary>The part's light, if it has one, and its intensity at rest.</summary>
    public Light? Light { get; }

    public float LightIntensity { get; }

    internal void Restore(Transform t)
    {
        t.LocalPosition = LocalPosition;
        t.LocalRotation = LocalRotation;
        t.LocalScale = LocalScale;
        if (Light != null)
        {
            Light.Intensity = LightIntensity;
        }
    }
}

/// <summary>
/// A swing to and fro: a turn of <see cref="Degrees"/> × sin(2π (phase + <see cref="PhaseOffset"/>)) ×
/// weight about <see cref="Axis"/> (in the parent's axes), through <see cref="Pivot"/> (in the parent's
/// axes; the part's own origin moved by <see cref="PivotOffset"/> when not given). Legs, wings, a waddle
/// of the whole body about its feet.
/// </summary>
public sealed class SwingMotion : AnimatorMotion
{
    public required string Phase { get; init; }

    public string? Weight { get; init; }

    public Vector3 Axis { get; init; } = Vector3.UnitX;

    public float Degrees { get; init; } = 20f;

    public float PhaseOffset { get; init; }

    public Vector3? Pivot { get; init; }

    /// <summary>Without a <see cref="Pivot"/>, the pivot's offset from the part's origin, in the parent's axes (a leg swings from its hip).</summary>
    public Vector3 PivotOffset { get; init; }

    protected internal override void Apply(Animator animator, Transform target, MotionRest rest)
    {
        float angle = Degrees * Wave(animator.GetNumber(Phase) + PhaseOffset) * WeightOf(animator, Weight);
        if (angle == 0f)
        {
            return;
        }
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), angle * MathUtil.Deg2Rad);
        Vector3 pivot = Pivot ?? target.LocalPosition + PivotOffset;
        target.LocalPosition = pivot + Vector3.Transform(target.LocalPosition - pivot, q);
        target.LocalRotation = q * target.LocalRotation;
    }
}

/// <summary>
/// A bob: the part moves by <see cref="Offset"/> (in the parent's axes) × sin(2π (phase + <see cref="PhaseOffset"/>)) ×
/// weight, or by its absolute value when <see cref="Bounce"/> is set (a step that only ever lifts).
/// </summary>
public sealed class BobMotion : AnimatorMotion
{
    public required string Phase { get; init; }

    public string? Weight { get; init; }

    public Vector3 Offset { get; init; } = new(0f, 0.05f, 0f);

    public float PhaseOffset { get; init; }

    public bool Bounce { get; init; }

    protected internal override void Apply(Animator animator, Transform target, MotionRest rest)
    {
        float w = Wave(animator.GetNumber(Phase) + PhaseOffset);
        if (Bounce)
        {
            w = MathF.Abs(w);
        }
        w *= WeightOf(animator, Weight);
        if (w != 0f)
        {
            target.LocalPosition += Offset * w;
        }
    }
}

/// <summary>
/// A blend towards a pose: by the parameter's value from 0 to 1 (a flag gives 0 or 1), the part moves from
/// the pose so far to <see cref="Position"/>, <see cref="EulerAngles"/> and <see cref="Scale"/> (local
/// values; each one not given stays). A weapon's swing, a lid that opens.
/// </summary>
public sealed class BlendMotion : AnimatorMotion
{
    public required string Parameter { get; init; }

    public Vector3? Position { get; init; }

    public Vector3? EulerAngles { get; init; }

    public Vector3? Scale { get; init; }

    protected internal override void Apply(Animator animator, Transform target, MotionRest rest)
    {
        float t = Clamp01(animator.GetNumber(Parameter));
        if (t == 0f)
        {
            return;
        }
        if (Position is Vector3 p)
        {
            target.LocalPosition = t >= 1f ? p : Vector3.Lerp(target.LocalPosition, p, t);
        }
        if (EulerAngles is Vector3 e)
        {
            Quaternion q = MathUtil.Euler(e);
            target.LocalRotation = t >= 1f ? q : Quaternion.Slerp(target.LocalRotation, q, t);
        }
        if (Scale is Vector3 s)
        {
            target.LocalScale = t >= 1f ? s : Vector3.Lerp(target.LocalScale, s, t);
        }
    }
}

/// <summary>
/// A glow that follows a parameter: the part's light shines at its rest intensity × (1 + <see cref="Amount"/> ×
/// value), and the part is scaled by (1 + <see cref="ScaleAmount"/> × value). A torch's flicker.
/// </summary>
public sealed class GlowMotion : AnimatorMotion
{
    public required string Parameter { get; init; }

    public float Amount { get; init; } = 0.3f;

    public float ScaleAmount { get; init; }

    protected internal override void Apply(Animator animator, Transform target, MotionRest rest)
    {
        float v = animator.GetNumber(Parameter);
        if (rest.Light != null)
        {
            rest.Light.Intensity = MathF.Max(0f, rest.LightIntensity * (1f + Amount * v));
        }
        if (ScaleAmount != 0f)
        {
            target.LocalScale *= MathF.Max(0f, 1f + ScaleAmount * v);
        }
    }
}
