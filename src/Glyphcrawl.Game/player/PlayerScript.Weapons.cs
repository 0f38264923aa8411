/*
 * Swings and wears down the held weapon models. Use hands each model to UseOne, which acts only on
 * active ones: it starts the model's swing sequence, takes a random loss off Attack, redraws the
 * counter and plays the hit sound. Attack is one durability shared by the models, not one per
 * model, and when it runs out the model is hidden and armed is cleared. The sequence poses a model
 * through its animator when it has one and writes the transform directly otherwise.
 */
using System.Collections;
using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Player;

/// <summary>Weapons: each hit swings the held model for a tenth of a second and wears it down.</summary>
public sealed partial class PlayerScript
{
    /// <summary>A held model's swing: its poses and the top of its wear per hit.</summary>
    private readonly record struct Swing(Vector3 SwingRotation, Vector3 RestRotation, int MaxLoss, Vector3? SwingPosition = null, Vector3? RestPosition = null);

    /// <summary>
    /// The only swing with positions: the knife also moves from 0.2 to 0.3 in local Z. The others
    /// leave both positions null, so Pose turns them where they are.
    /// </summary>
    private static readonly Swing KnifeSwing = new(new(0, 50, 30), new(0, 50, 0), 2, new(0.13f, -0.01f, 0.3f), new(0.13f, -0.01f, 0.2f));
    private static readonly Swing AxeSwing = new(new(0, 60, 30), new(0, 60, 0), 2);
    private static readonly Swing WoodSwing = new(new(0, 30, 20), new(0, 30, 0), 3);
    private static readonly Swing SwordSwing = new(new(0, 90, 30), new(0, 70, 0), 2);
    private static readonly Swing MaceSwing = new(new(0, 70, 30), new(0, 70, 0), 2);
    private static readonly Swing PitchforkSwing = new(new(25, 30, 25), new(0, 30, 0), 2);
    private static readonly Swing PoleAxeSwing = new(new(25, 30, 25), new(0, 60, 0), 2);
    private static readonly Swing PickAxeSwing = new(new(25, 30, 25), new(0, 30, 0), 2);
    private static readonly Swing BoneSwing = new(new(25, 30, 25), new(0, 30, 0), 3);

    /// <summary>Uses every held weapon once: swing, wear, hit sound, and the break at zero.</summary>
    public void Use()
    {
        UseOne(Knife, KnifeWeaponCoroutine, KnifeSwing);
        UseOne(Axe, AxeWeaponCoroutine, AxeSwing);
        UseOne(Wood, WoodWeaponCoroutine, WoodSwing);
        UseOne(Sword, SwordWeaponCoroutine, SwordSwing);
        UseOne(Mace, MaceWeaponCoroutine, MaceSwing);
        UseOne(Pitchfork, PitchforkWeaponCoroutine, PitchforkSwing);
        UseOne(PoleAxe, PoleAxeWeaponCoroutine, PoleAxeSwing);
        UseOne(PickAxe, PickAxeWeaponCoroutine, PickAxeSwing);
        UseOne(Bone, BoneWeaponCoroutine, BoneSwing);
    }

    private void UseOne(SceneObject? model, Func<IEnumerator> swing, Swing values)
    {
        if (model == null || !model.ActiveSelf)
        {
            return;
        }
        StartSequence(swing());
        // The upper bound is exclusive, hence the + 1: a MaxLoss of 2 costs 1 or 2, a MaxLoss of 3
        // costs 1 to 3. From Attack 1 a loss of 2 gives -1, so the break test has to be <= 0 and
        // not == 0.
        Attack -= Random.Range(1, values.MaxLoss + 1);
        DrawWeaponLive();
        PlayHitAudio();
        if (Attack <= 0)
        {
            model.SetActive(false);
            armed = false;
            // Comes after DrawWeaponLive, which has just written the zero or negative value;
            // clearing earlier would leave that number on the HUD.
            SetText(WeaponLive, string.Empty);
        }
    }

    /// <summary>Rolls a new durability from 1 to 19 without showing it or arming the player.</summary>
    public void AddAttack() => Attack = Random.Range(1, 20);

    public IEnumerator KnifeWeaponCoroutine() => SwingSequence(Knife, KnifeSwing);

    public IEnumerator AxeWeaponCoroutine() => SwingSequence(Axe, AxeSwing);

    public IEnumerator WoodWeaponCoroutine() => SwingSequence(Wood, WoodSwing);

    public IEnumerator SwordWeaponCoroutine() => SwingSequence(Sword, SwordSwing);

    public IEnumerator MaceWeaponCoroutine() => SwingSequence(Mace, MaceSwing);

    public IEnumerator PitchforkWeaponCoroutine() => SwingSequence(Pitchfork, PitchforkSwing);

    public IEnumerator PoleAxeWeaponCoroutine() => SwingSequence(PoleAxe, PoleAxeSwing);

    public IEnumerator PickAxeWeaponCoroutine() => SwingSequence(PickAxe, PickAxeSwing);

    public IEnumerator BoneWeaponCoroutine() => SwingSequence(Bone, BoneSwing);

    // A model hidden meanwhile still gets its rest pose back.
    private static IEnumerator SwingSequence(SceneObject? model, Swing s)
    {
        // False means the model has no animator with the swing flag, and only then is the
        // transform written by hand. The test is made again after the wait, so each half picks its
        // own route.
        if (!SwingPose(model, swung: true))
        {
            Pose(model, s.SwingRotation, s.SwingPosition);
        }
        yield return Wait.Seconds(0.1f);
        if (!SwingPose(model, swung: false))
        {
            Pose(model, s.RestRotation, s.RestPosition);
        }
    }

    private static void Pose(SceneObject? model, Vector3 rotation, Vector3? position)
    {
        if (model == null)
        {
            return;
        }
        model.Transform.LocalEulerAngles = rotation;
        if (position is Vector3 p)
        {
            model.Transform.LocalPosition = p;
        }
    }
}
