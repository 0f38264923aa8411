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
    /// A walker's animator: the visible parts waddle about the feet and bounce with each step; parts named
    /// "LegL"/"LegR" swing to and fro and "WingL"/"WingR" flap, where the model has them.
    /// </summary>
    public static Animator Walker(bool flyer)
    {
        var a = new Animator().Float(Speed).Float(Phase).Bool(Moving).Int(Steps);
        if (flyer)
        {
            a.With(new BobMotion { Target = "*", Phase = Phase, Offset = new Vector3(0, 0.08f, 0) });
            a.With(new SwingMotion { Target = "WingL", Phase = Phase, Axis = Vector3.UnitZ, Degrees = 35f });
            a.With(new SwingMotion { Target = "WingR", Phase = Phase, Axis = Vector3.UnitZ, Degrees = -35f });
            return a;
        }
        // Speed as weight: full at a walking pace of 1 m/s and more, nothing standing still.
        a.With(new SwingMotion { Target = "*", Phase = Phase, Weight = Speed, Axis = Vector3.UnitZ, Degrees = 6f, Pivot = Vector3.Zero });
        a.With(new BobMotion { Target = "*", Phase = Phase, Weight = Speed, Offset = new Vector3(0, 0.06f, 0), Bounce = true });
        a.With(new SwingMotion { Target = "LegL", Phase = Phase, Weight = Speed, Axis = Vector3.UnitX, Degrees = 25f });
        a.With(new SwingMotion { Target = "LegR", Phase = Phase, Weight = Speed, Axis = Vector3.UnitX, Degrees = -25f });
        return a;
    }
}
