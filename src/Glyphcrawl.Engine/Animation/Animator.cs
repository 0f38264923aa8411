using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Animation;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A flag that stays set until the animator's next evaluation, then clears itself.</summary>
    Trigger,
}

/// <summary>One animator parameter: its name, kind and current value (only the field of its kind is used).</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float FloatValue, int IntValue, bool BoolValue);

/// <summary>
/// Named parameters of kind float, integer, boolean and trigger, read and written by name, and the
/// motions that pose the object's parts from them. The pose is a function of the parameter values
/// alone: setting the same values again gives the same pose, which is what lets a recording put an
/// animated object back exactly. Motions are evaluated after every frame in which a parameter changed
/// (and at once by <see cref="Evaluate"/>); triggers clear themselves after each evaluation.
///
/// Parameters are declared in the scene or template (<see cref="Float"/>, <see cref="Int"/>,
/// <see cref="Bool"/>, <see cref="Trigger"/>); each copy of a template has its own values.
/// Reading or writing a name that is not declared, or writing it with the wrong kind, does nothing
/// (a read gives the kind's zero).
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorParameter[] _parameters = Array.Empty<AnimatorParameter>();
    private Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private bool _dirty = true;
    private Binding[]? _bindings;

    /// <summary>The motions in evaluation order; each works on the pose the ones before it left.</summary>
    public List<AnimatorMotion> Motions = new();

    public int ParameterCount => _parameters.Length;

    /// <summary>The parameter at <paramref name="index"/>, in declaration order.</summary>
    public AnimatorParameter GetParameter(int index) => _parameters[index];

    public bool HasParameter(string name) => _index.ContainsKey(name);

    public Animator Float(string name, float value = 0f) => Declare(new AnimatorParameter(name, AnimatorParameterType.Float, value, 0, false));

    public Animator Int(string name, int value = 0) => Declare(new AnimatorParameter(name, AnimatorParameterType.Int, 0f, value, false));

    public Animator Bool(string name, bool value = false) => Declare(new AnimatorParameter(name, AnimatorParameterType.Bool, 0f, 0, value));

    public Animator Trigger(string name) => Declare(new AnimatorParameter(name, AnimatorParameterType.Trigger, 0f, 0, false));

    /// <summary>Adds a motion at the end of the evaluation order.</summary>
    public Animator With(AnimatorMotion motion)
    {
        Motions.Add(motion);
        _bindings = null;
        _dirty = true;
        return this;
    }

    private Animator Declare(AnimatorParameter p)
    {
        if (_index.ContainsKey(p.Name))
        {
            throw new ArgumentException($"the animator already has a parameter named '{p.Name}'", nameof(p));
        }
        Array.Resize(ref _parameters, _parameters.Length + 1);
        _parameters[^1] = p;
        _index[p.Name] = _parameters.Length - 1;
        _dirty = true;
        return this;
    }

    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float) is int i ? _parameters[i].FloatValue : 0f;

    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int) is int i ? _parameters[i].IntValue : 0;

    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool) is int i && _parameters[i].BoolValue;

    /// <summary>True while a trigger is set (until the next evaluation).</summary>
    public bool GetTrigger(string name) => Find(name, AnimatorParameterType.Trigger) is int i && _parameters[i].BoolValue;

    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorParameterType.Float) is int i && !SameBits(_parameters[i].FloatValue, value))
        {
            _parameters[i] = _parameters[i] with { FloatValue = value };
            _dirty = true;
        }
    }

    public void SetInteger(string name, int value)
    {
        if (Find(name, AnimatorParameterType.Int) is int i && _parameters[i].IntValue != value)
        {
            _parameters[i] = _parameters[i] with { IntValue = value };
            _dirty = true;
        }
    }

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorParameterType.Bool) is int i && _parameters[i].BoolValue != value)
        {
            _parameters[i] = _parameters[i] with { BoolValue = value };
            _dirty = true;
        }
    }

    public void SetTrigger(string name) => SetTriggerValue(name, true);

    public void ResetTrigger(string name) => SetTriggerValue(name, false);

    private void SetTriggerValue(string name, bool value)
    {
        if (Find(name, AnimatorParameterType.Trigger) is int i && _parameters[i].BoolValue != value)
        {
            _parameters[i] = _parameters[i] with { BoolValue = value };
            _dirty = true;
        }
    }

    /// <summary>A float parameter's value, an integer's or a flag's as a number (motions read any kind this way).</summary>
    public float GetNumber(string name)
    {
        if (!_index.TryGetValue(name, out int i))
        {
            return 0f;
        }
        AnimatorParameter p = _parameters[i];
        return p.Type switch
        {
            AnimatorParameterType.Float => p.FloatValue,
            AnimatorParameterType.Int => p.IntValue,
            _ => p.BoolValue ? 1f : 0f,
        };
    }

    private int? Find(string name, AnimatorParameterType type) =>
        _index.TryGetValue(name, out int i) && _parameters[i].Type == type ? i : null;

    // A value that only differs in the sign of zero or is the same NaN still changes nothing to see;
    // comparing bits keeps every other change, however small.
    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    protected internal override void OnCloned()
    {
        // Each copy binds its own parts; the parameter values were copied with the template's array.
        _bindings = null;
        _dirty = true;
    }

    protected internal override void OnAfterFrame()
    {
        if (_dirty)
        {
            Evaluate();
        }
    }

    /// <summary>Poses every motion's parts from the current parameter values now, then clears the triggers.</summary>
    public void Evaluate()
    {
        _dirty = false;
        Binding[] bindings = _bindings ??= Bind();
        for (int i = 0; i < bindings.Length; i++)
        {
            bindings[i].Reset();
        }
        for (int i = 0; i < bindings.Length; i++)
        {
            ref Binding b = ref bindings[i];
            if (b.Motion != null)
            {
                b.Motion.Apply(this, b.Target, b.Rest);
            }
        }
        for (int i = 0; i < _parameters.Length; i++)
        {
            if (_parameters[i].Type == AnimatorParameterType.Trigger && _parameters[i].BoolValue)
            {
                _parameters[i] = _parameters[i] with { BoolValue = false };
            }
        }
    }

    /// <summary>Puts every part the motions pose back to the pose it had when the animator first posed it.</summary>
    public void RestorePose()
    {
        if (_bindings == null)
        {
            return;
        }
        foreach (Binding b in _bindings)
        {
            b.Reset();
        }
        _dirty = true;
    }

    /// <summary>The parts every motion works on, with their rest poses as they are now: one reset per part, then the motions in order.</summary>
    private Binding[] Bind()
    {
        var resets = new List<Binding>();
        var steps = new List<Binding>();
        var rests = new Dictionary<Transform, MotionRest>(ReferenceEqualityComparer.Instance);
        foreach (AnimatorMotion motion in Motions)
        {
            foreach (SceneObject target in motion.Targets(SceneObject))
            {
                if (!rests.TryGetValue(target.Transform, out MotionRest? rest))
                {
                    rest = new MotionRest(target);
                    rests[target.Transform] = rest;
                    resets.Add(new Binding(null, target.Transform, rest));
                }
                steps.Add(new Binding(motion, target.Transform, rest));
            }
        }
        resets.AddRange(steps);
        return resets.ToArray();
    }

    private struct Binding
    {
        public readonly AnimatorMotion? Motion;
        public readonly Transform Target;
        public readonly MotionRest Rest;

        public Binding(AnimatorMotion? motion, Transform target, MotionRest rest)
        {
            Motion = motion;
            Target = target;
            Rest = rest;
        }

        public readonly void Reset()
        {
            if (Motion == null)
            {
                Rest.Restore(Target);
            }
        }
    }
}
