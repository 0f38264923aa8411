/*
 * Checks the animator in two halves: its named, typed parameters, and the motions that turn those
 * parameters into poses. Most pose tests build a small object tree, set parameters and call
 * Evaluate directly, without a host; the trigger and template tests use a host, whose step does
 * the evaluating. Expected positions are the rest pose plus what the motions add, so the numbers
 * set up in Walker recur in the assertions. Changing a rest position or an offset there means
 * working out those results again.
 */
using System.Numerics;
using Glyphcrawl.Engine.Animation;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Animation;

/// <summary>The animator: parameters by name and kind, triggers, and motions that pose the parts from the parameters alone.</summary>
public class AnimatorTests
{
    /// <summary>
    /// One parameter of each kind, with defaults that differ from zero where a default is given, so
    /// that a failed lookup cannot pass for a stored value.
    /// </summary>
    private static Animator Parameters() => new Animator().Float("Speed", 1.5f).Int("Steps", 3).Bool("Moving", true).Trigger("Hit");

    [Fact]
    public void Parameters_are_read_and_written_by_name_in_their_declared_order()
    {
        Animator a = Parameters();
        Assert.Equal(new[] { "Speed", "Steps", "Moving", "Hit" }, Enumerable.Range(0, a.ParameterCount).Select(i => a.GetParameter(i).Name));
        Assert.Equal(new[] { AnimatorParameterType.Float, AnimatorParameterType.Int, AnimatorParameterType.Bool, AnimatorParameterType.Trigger },
            Enumerable.Range(0, a.ParameterCount).Select(i => a.GetParameter(i).Type));
        Assert.Equal((1.5f, 3, true, false), (a.GetFloat("Speed"), a.GetInteger("Steps"), a.GetBool("Moving"), a.GetTrigger("Hit")));

        a.SetFloat("Speed", -0.25f);
        // The lowest integer must come back unchanged, so nothing on the way may clamp or negate
        // it.
        a.SetInteger("Steps", int.MinValue);
        a.SetBool("Moving", false);
        a.SetTrigger("Hit");
        Assert.Equal((-0.25f, int.MinValue, false, true), (a.GetFloat("Speed"), a.GetInteger("Steps"), a.GetBool("Moving"), a.GetTrigger("Hit")));
        // The value compared is the current one, -0.25, not the declared 1.5; the integer and
        // boolean slots of a float parameter stay at zero and false.
        Assert.Equal(new AnimatorParameter("Speed", AnimatorParameterType.Float, -0.25f, 0, false), a.GetParameter(0));
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("Steps")]
    [InlineData("Moving")]
    public void A_name_that_is_not_declared_or_of_another_kind_reads_zero_and_is_not_written(string name)
    {
        Animator a = Parameters();
        // None of the three names is a float: one is undeclared, the others are an integer and a
        // boolean. The write must be ignored without throwing.
        a.SetFloat(name, 9f);
        Assert.Equal(0f, a.GetFloat(name));
        Assert.Equal((1.5f, 3, true), (a.GetFloat("Speed"), a.GetInteger("Steps"), a.GetBool("Moving")));
        // Only Steps is an integer, so it still reads 3; Missing and Moving read 0 through this
        // getter.
        Assert.Equal(name == "Steps" ? 3 : 0, a.GetInteger(name));
    }

    [Fact]
    public void A_name_declared_twice_is_refused()
    {
        // The kinds differ here, which shows that all kinds share one set of names.
        Assert.Throws<ArgumentException>(() => new Animator().Float("Speed").Bool("Speed"));
    }

    [Fact]
    public void A_trigger_stays_set_until_the_next_evaluation_after_the_frame()
    {
        using var host = new TestHost();
        Animator? a = null;
        host.Load(s => a = s.Create("Thing").AddComponent(new Animator().Trigger("Hit")));
        host.Step();
        a!.SetTrigger("Hit");
        Assert.True(a.GetTrigger("Hit"));
        // The evaluation within this step uses up the trigger, so it reads false afterwards
        // without a reset.
        host.Step();
        Assert.False(a.GetTrigger("Hit"));
        a.SetTrigger("Hit");
        // No step comes between setting and resetting, so the reset itself must clear the trigger.
        a.ResetTrigger("Hit");
        Assert.False(a.GetTrigger("Hit"));
    }

    /// <summary>
    /// Builds a walker whose parts rest at known places: the leg at height 0.5, the body at 1.2,
    /// the hitbox at the origin. All parameters start at zero or false, so the first evaluation
    /// leaves the rest pose. The hitbox carries a collider to test that the wildcard target passes
    /// it over. The leg is posed by two motions at once, the bob for its position and the swing for
    /// its rotation.
    /// </summary>
    private static (SceneObject Root, SceneObject Leg, SceneObject Body, Animator Anim) Walker()
    {
        var root = new SceneObject("Walker");
        root.AddComponent(new BoxCollider());
        SceneObject leg = root.AddChild(new SceneObject("LegL"));
        leg.Transform.LocalPosition = new Vector3(-0.2f, 0.5f, 0);
        SceneObject body = root.AddChild(new SceneObject("Body"));
        body.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        SceneObject hitbox = root.AddChild(new SceneObject("Hitbox"));
        hitbox.AddComponent(new BoxCollider());
        Animator anim = new Animator().Float("Phase").Float("Speed").Bool("Swing")
            .With(new BobMotion { Target = "*", Phase = "Phase", Weight = "Speed", Offset = new Vector3(0, 0.1f, 0), Bounce = true })
            .With(new SwingMotion { Target = "LegL", Phase = "Phase", Weight = "Speed", Axis = Vector3.UnitX, Degrees = 30f })
            .With(new BlendMotion { Target = "Body", Parameter = "Swing", EulerAngles = new Vector3(0, 0, 20), Position = new Vector3(0, 1.5f, 0) });
        root.AddComponent(anim);
        return (root, leg, body, anim);
    }

    [Fact]
    public void The_pose_follows_the_parameters_alone_and_the_same_values_give_the_same_pose_bit_for_bit()
    {
        (SceneObject root, SceneObject leg, SceneObject body, Animator anim) = Walker();
        // Speed is still 0 and serves as the weight of both bob and swing, so neither moves the
        // leg.
        anim.Evaluate();
        Assert.Equal(new Vector3(-0.2f, 0.5f, 0), leg.Transform.LocalPosition);

        anim.SetFloat("Phase", 0.25f);
        anim.SetFloat("Speed", 1f);
        anim.Evaluate();
        (Vector3 legPos, Quaternion legRot) = (leg.Transform.LocalPosition, leg.Transform.LocalRotation);
        // A quarter stride: the bounce is at its top and the leg swung fully forward about its own origin.
        Assert.Equal(0.6f, legPos.Y, 5);
        // At phase 0.25 and weight 1 the swing is at its full 30 degrees, while the bob has lifted
        // the leg from 0.5 to 0.5 + 0.1 = 0.6.
        Assert.Equal(30f, leg.Transform.LocalEulerAngles.X, 3);

        // A detour through another pose, evaluated twice, would leave a trace if motions built on
        // the last pose instead of the rest pose.
        anim.SetFloat("Phase", 0.6f);
        anim.SetFloat("Speed", 0.3f);
        anim.Evaluate();
        anim.Evaluate();
        Assert.NotEqual(legPos, leg.Transform.LocalPosition);

        anim.SetFloat("Phase", 0.25f);
        anim.SetFloat("Speed", 1f);
        anim.Evaluate();
        // No tolerance is given: any drift picked up on the detour, however small, fails the test.
        Assert.Equal(legPos, leg.Transform.LocalPosition);
        Assert.Equal(legRot, leg.Transform.LocalRotation);

        // Standing still (no weight), everything is back at rest.
        anim.SetFloat("Speed", 0f);
        anim.Evaluate();
        Assert.Equal(new Vector3(-0.2f, 0.5f, 0), leg.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, leg.Transform.LocalRotation);
        Assert.Equal(new Vector3(0, 1.2f, 0), body.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, root.Transform.LocalPosition);
    }

    [Fact]
    public void Every_child_target_poses_the_visible_parts_but_not_those_with_a_collider()
    {
        (SceneObject root, SceneObject leg, SceneObject body, Animator anim) = Walker();
        SceneObject hitbox = root.FindChild("Hitbox")!;
        anim.SetFloat("Phase", 0.25f);
        anim.SetFloat("Speed", 1f);
        anim.Evaluate();
        // The bob lifts the body from 1.2 to 1.3; the blend does not interfere, since Swing is
        // false.
        Assert.Equal(1.3f, body.Transform.LocalPosition.Y, 5);
        Assert.Equal(0.6f, leg.Transform.LocalPosition.Y, 5);
        // A hitbox moved by the bob would be at height 0.1, and the physics shape would shift with
        // the picture.
        Assert.Equal(Vector3.Zero, hitbox.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, root.Transform.LocalPosition);
    }

    [Fact]
    public void A_blend_at_one_reaches_its_pose_and_a_swing_about_a_pivot_moves_the_part_round_it()
    {
        (_, _, SceneObject body, Animator anim) = Walker();
        anim.SetBool("Swing", true);
        anim.Evaluate();
        // The blend's position replaces the rest position and is not added to it: the height is
        // 1.5, not 1.2 + 1.5 = 2.7. The bob adds nothing, as Speed is 0.
        Assert.Equal(new Vector3(0, 1.5f, 0), body.Transform.LocalPosition);
        Assert.Equal(20f, body.Transform.LocalEulerAngles.Z, 4);

        var root = new SceneObject("Waddler");
        SceneObject head = root.AddChild(new SceneObject("Head"));
        head.Transform.LocalPosition = new Vector3(0, 2, 0);
        // No weight parameter is named, and the swing still acts in full. The pivot at the origin
        // makes the head travel on an arc of radius 2 instead of turning in place.
        var a = new Animator().Float("Phase", 0.25f).With(new SwingMotion { Target = "Head", Phase = "Phase", Axis = Vector3.UnitZ, Degrees = 90f, Pivot = Vector3.Zero });
        root.AddComponent(a);
        a.Evaluate();
        // Turning (0, 2, 0) by 90 degrees about Z gives (-2, 0, 0).
        Assert.Equal(-2f, head.Transform.LocalPosition.X, 5);
        Assert.Equal(0f, head.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void A_glow_follows_its_parameter_on_the_light_of_its_part()
    {
        var torch = new SceneObject("Torch");
        SceneObject flame = torch.AddChild(new SceneObject("Flame"));
        Light light = flame.AddComponent(new Light { Intensity = 2f });
        var a = new Animator().Float("Flicker").With(new GlowMotion { Target = "Flame", Parameter = "Flicker", Amount = 0.5f });
        torch.AddComponent(a);
        a.SetFloat("Flicker", 1f);
        a.Evaluate();
        // The amount is a share of the light's own intensity: 2 × (1 + 0.5 × 1) = 3.
        Assert.Equal(3f, light.Intensity);
        a.SetFloat("Flicker", -1f);
        a.Evaluate();
        // This is reckoned from the resting 2 again, 2 × (1 - 0.5) = 1; starting from the previous
        // 3 would give 1.5.
        Assert.Equal(1f, light.Intensity);
    }

    [Fact]
    public void A_path_that_names_nothing_poses_nothing()
    {
        var root = new SceneObject("Thing");
        var a = new Animator().Float("Phase", 0.25f).With(new SwingMotion { Target = "Nowhere/Else", Phase = "Phase" });
        root.AddComponent(a);
        a.Evaluate();
        // An unresolved path must not fall back to the object that holds the animator.
        Assert.Equal(Quaternion.Identity, root.Transform.LocalRotation);
    }

    [Fact]
    public void Copies_of_a_template_have_their_own_values_and_pose_their_own_parts()
    {
        (SceneObject template, _, _, Animator original) = Walker();
        // The value is set before the copies are made, so both should start with it; phase is set
        // later on one copy alone.
        original.SetFloat("Speed", 1f);
        using var host = new TestHost();
        SceneObject a = null!;
        SceneObject b = null!;
        host.Load(s =>
        {
            a = s.Spawn(template, Vector3.Zero, Quaternion.Identity);
            b = s.Spawn(template, Vector3.UnitX, Quaternion.Identity);
        });
        Animator animA = a.GetComponent<Animator>()!;
        Animator animB = b.GetComponent<Animator>()!;
        Assert.Equal(1f, animB.GetFloat("Speed"));
        animA.SetFloat("Phase", 0.25f);
        host.Step();

        Assert.Equal(0f, animB.GetFloat("Phase"));
        Assert.Equal(0.6f, a.FindChild("LegL")!.Transform.LocalPosition.Y, 5);
        // The second copy has weight 1 but phase 0, where the bounce is at its bottom, so its leg
        // stays at 0.5. Shared parameters or shared part references would lift it to 0.6.
        Assert.Equal(0.5f, b.FindChild("LegL")!.Transform.LocalPosition.Y, 5);
        Assert.Equal(0.5f, template.FindChild("LegL")!.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Restoring_the_pose_puts_the_parts_back_at_rest()
    {
        (_, SceneObject leg, _, Animator anim) = Walker();
        anim.SetFloat("Phase", 0.25f);
        anim.SetFloat("Speed", 1f);
        anim.Evaluate();
        // Until this call the leg is raised to 0.6 and turned by 30 degrees; no parameter is
        // changed to bring it back.
        anim.RestorePose();
        Assert.Equal(new Vector3(-0.2f, 0.5f, 0), leg.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, leg.Transform.LocalRotation);
    }
}
