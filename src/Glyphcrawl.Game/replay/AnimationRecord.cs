using Glyphcrawl.Engine.Animation;

namespace Glyphcrawl.Game.Replay;

/// <summary>
/// One animator parameter's value at one moment. Only the value field that matches <see cref="Type"/>
/// means anything; the other two stay 0 / false. A value type, so that a frame's list of them is
/// refilled in place instead of growing garbage every frame.
/// </summary>
public readonly struct AnimationRecord
{
    private readonly string name;
    private readonly float Deger_float;
    private readonly int Deger_int;
    private readonly bool bool_deger;
    private readonly AnimatorParameterType type;

    public AnimationRecord(string name, float value, AnimatorParameterType type)
    {
        this.name = name;
        Deger_float = value;
        Deger_int = 0;
        bool_deger = false;
        this.type = type;
    }

    public AnimationRecord(string name, int value, AnimatorParameterType type)
    {
        this.name = name;
        Deger_float = 0f;
        Deger_int = value;
        bool_deger = false;
        this.type = type;
    }

    public AnimationRecord(string name, bool value, AnimatorParameterType type)
    {
        this.name = name;
        Deger_float = 0f;
        Deger_int = 0;
        bool_deger = value;
        this.type = type;
    }

    public string Name => name;

    public float Float_ => Deger_float;

    public int Int_ => Deger_int;

    public bool Bool_ => bool_deger;

    public AnimatorParameterType Type => type;

    public override string ToString() => type switch
    {
        AnimatorParameterType.Float => $"{name}={Deger_float}",
        AnimatorParameterType.Int => $"{name}={Deger_int}",
        _ => $"{name}={bool_deger}",
    };
}
