using Glyphcrawl.Engine.Animation;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Player;

/// <summary>The held weapons' animators: a "Swing" flag blends each model from its rest pose to its swing pose.</summary>
public sealed partial class PlayerScript
{
    public const string SwingParameter = "Swing";

    /// <summary>Gives every held weapon model an animator that swings it (the scene calls this once, with the models at rest).</summary>
    public static void AnimateHeldWeapons(PlayerScript refs)
    {
        Animate(refs.Knife, KnifeSwing);
        Animate(refs.Axe, AxeSwing);
        Animate(refs.Wood, WoodSwing);
        Animate(refs.Sword, SwordSwing);
        Animate(refs.Mace, MaceSwing);
        Animate(refs.Pitchfork, PitchforkSwing);
        Animate(refs.PoleAxe, PoleAxeSwing);
        Animate(refs.PickAxe, PickAxeSwing);
        Animate(refs.Bone, BoneSwing);
    }

    private static void Animate(SceneObject? model, Swing s)
    {
        if (model == null || model.GetComponent<Animator>() != null)
        {
            return;
        }
        model.AddComponent(new Animator().Bool(SwingParameter).With(new BlendMotion { Parameter = SwingParameter, EulerAngles = s.SwingRotation, Position = s.SwingPosition }));
    }

    /// <summary>Swings a model through its animator, posed at once; false when it has none.</summary>
    private static bool SwingPose(SceneObject? model, bool swung)
    {
        if (model?.GetComponent<Animator>() is not Animator a || !a.HasParameter(SwingParameter))
        {
            return false;
        }
        a.SetBool(SwingParameter, swung);
        a.Evaluate();
        return true;
    }
}
