using System.Numerics;
using Glyphcrawl.Engine.Animation;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Animation;

/// <summary>
/// Drives a walker's animator from how the object moves: "Speed" (metres per second over the ground),
/// "Phase" (the stride, 0 to 1, advancing with the distance walked, or with time for a flyer that
/// flaps standing still), "Moving" and "Steps" (whole strides so far). The animator's motions pose the
/// body from these alone, so a replay that restores them shows the same step.
/// </summary>
public sealed class WalkCycle : Behaviour
{
    public const string Speed = "Speed";
    public const string Phase = "Phase";
    public const string Moving = "Moving";
    public const string Steps = "Steps";

    /// <summary>Metres walked per stride.</summary>
    public float StrideLength = 1.2f;

    /// <summary>Strides per second that go on while standing (a bat's wings), 0 for a walker.</summary>
    public float IdleRate;

    public Animator? Animator;

    private Vector3 _last;
    private bool _hasLast;
    private float _phase;
    private int _steps;

    protected override void OnStart() => Animator ??= GetComponent<Animator>();

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        Vector3 here = Transform.Position;
        if (!_hasLast)
        {
            _last = here;
            _hasLast = true;
        }
        Vector3 d = here - _last;
        _last = here;
        if (dt <= 0f || Animator == null)
        {
            return;
        }
        float ground = new Vector2(d.X, d.Z).Length();
        float speed = ground / dt;
        _phase += ground / MathF.Max(0.01f, StrideLength) + IdleRate * dt;
        while (_phase >= 1f)
        {
            _phase -= 1f;
            _steps++;
        }
        Animator.SetFloat(Speed, speed);
        Animator.SetFloat(Phase, _phase);
        Animator.SetBool(Moving, speed > 0.05f);
        Animator.SetInteger(Steps, _steps);
    }

    /// <summary>
    /// An animator for <paramref name="body"/>: its visible parts waddle about the feet and bounce with each
    /// step, its parts named "Leg" swing to and fro from the hip, one against the other, and "Arm" against
    /// the leg on its side. A flyer bobs, and its "Wing" and "WingTip" parts flap about the body's middle.
    /// </summary>
    public static Animator For(SceneObject body, bool flyer)
    {
        var a = new Animator().Float(Speed).Float(Phase).Bool(Moving).Int(Steps);
        var limbs = new List<SceneObject>();
        foreach (SceneObject part in body.Descendants())
        {
            if (part.Name is "Leg" or "Arm" or "Wing" or "WingTip")
            {
                limbs.Add(part);
            }
        }
        if (flyer)
        {
            a.With(new BobMotion { Target = "*", Phase = Phase, Offset = new Vector3(0, 0.08f, 0) });
            float hinge = limbs.FirstOrDefault(l => l.Name == "Wing")?.Transform.LocalPosition.Y ?? 0f;
            foreach (SceneObject wing in limbs)
            {
                if (wing.Name is "Wing" or "WingTip")
                {
                    float side = wing.Transform.LocalPosition.X < 0 ? 1f : -1f;
                    a.With(new SwingMotion { Target = AnimatorMotion.PathTo(body, wing), Phase = Phase, Axis = Vector3.UnitZ, Degrees = 30f * side, Pivot = new Vector3(0, hinge, wing.Transform.LocalPosition.Z) });
                }
            }
            return a;
        }
        // Speed as weight: full at a walking pace of 1 m/s and more, nothing standing still.
        a.With(new SwingMotion { Target = "*", Phase = Phase, Weight = Speed, Axis = Vector3.UnitZ, Degrees = 5f, Pivot = Vector3.Zero });
        a.With(new BobMotion { Target = "*", Phase = Phase, Weight = Speed, Offset = new Vector3(0, 0.06f, 0), PhaseOffset = 0.25f, Bounce = true });
        foreach (SceneObject limb in limbs)
        {
            if (limb.Name is "Leg" or "Arm")
            {
                bool left = limb.Transform.LocalPosition.X < 0;
                // The left leg and the right arm swing together, the others half a stride later.
                bool first = left == (limb.Name == "Leg");
                a.With(new SwingMotion
                {
                    Target = AnimatorMotion.PathTo(body, limb),
                    Phase = Phase,
                    Weight = Speed,
                    Axis = Vector3.UnitX,
                    Degrees = limb.Name == "Leg" ? 28f : 20f,
                    PhaseOffset = first ? 0f : 0.5f,
                    PivotOffset = new Vector3(0, limb.Transform.LocalScale.Y / 2f, 0),
                });
            }
        }
        return a;
    }
}
