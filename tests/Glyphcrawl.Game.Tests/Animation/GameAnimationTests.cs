/*
 * Steps the game frame by frame and samples its animated objects to see that they really move.
 * Enemies and bats are spawned near the player from their templates, while torches are taken from
 * the generated level. Each test gathers a series of angles, heights or intensities over 60 or 90
 * frames and judges its range, so no exact pose at any given frame is assumed.
 */
using System.Numerics;
using Glyphcrawl.Engine.Animation;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Animation;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.Animation;

/// <summary>The game's animated objects: walkers step, bats flap, torches flicker, each from its animator's parameters.</summary>
[Collection(GameRun.Collection)]
public sealed class GameAnimationTests
{
    private static SceneObject SpawnInFront(GameRun run, SceneObject template, float distance, float up = 0f)
    {
        Vector3 p = run.PlayerObject.Transform.Position;
        return run.Scene.Spawn(template, new Vector3(p.X, p.Y - 1f + up, p.Z + distance), Quaternion.Identity);
    }

    [Fact]
    public void A_walking_enemy_swings_its_legs_against_each_other_and_stands_at_rest_when_still()
    {
        using var run = new GameRun();
        run.TurnAround();
        SceneObject enemy = SpawnInFront(run, GamePrefabs.EnemyTemplate(), 10f);
        List<SceneObject> legs = enemy.Children.Where(c => c.Name == "Leg").ToList();
        Assert.Equal(2, legs.Count);
        // The rest pose is read before the first step, while no animation has touched the leg yet.
        Vector3 rest = legs[0].Transform.LocalEulerAngles;
        var left = new List<float>();
        var right = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            run.Step();
            left.Add(Signed(legs[0].Transform.LocalEulerAngles.X));
            right.Add(Signed(legs[1].Transform.LocalEulerAngles.X));
        }
        Assert.True(left.Max() > 15f && left.Min() < -15f, $"left leg from {left.Min():F1} to {left.Max():F1}");
        // One leg forward while the other is back.
        Assert.All(left.Zip(right), lr => Assert.True(MathF.Abs(lr.First + lr.Second) < 8f, $"{lr.First:F1} {lr.Second:F1}"));

        Animator anim = enemy.GetComponent<Animator>()!;
        // The walk cycle is switched off first so that it cannot write its own speed over the zero
        // set by hand.
        enemy.GetComponent<WalkCycle>()!.Enabled = false;
        anim.SetFloat(WalkCycle.Speed, 0f);
        run.Step();
        Assert.Equal(rest.X, legs[0].Transform.LocalEulerAngles.X, 3);
    }

    /// <summary>
    /// Maps an angle from 0 to 360 onto a range around zero, so a leg swung back reads as 350 - 360
    /// = -10 and can be compared with a forward swing.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void A_bat_flaps_its_wings_while_it_hovers()
    {
        using var run = new GameRun();
        SceneObject bat = SpawnInFront(run, GamePrefabs.BatTemplate(), -6f, up: 2f);
        SceneObject wing = bat.Children.First(c => c.Name == "Wing");
        var heights = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            run.Step();
            // The wing tip is measured in the bat's own space, so the bobbing of the whole body
            // does not count as flapping.
            heights.Add(bat.Transform.InverseTransformPoint(wing.Transform.TransformPoint(new Vector3(-0.5f, 0, 0))).Y);
        }
        Assert.True(heights.Max() - heights.Min() > 0.2f, $"the wing tip moved {heights.Max() - heights.Min():F2} m up and down");
        Assert.True(bat.GetComponent<Animator>()!.GetInteger(WalkCycle.Steps) >= 3);
    }

    [Fact]
    public void The_levels_torches_flicker_about_their_own_brightness()
    {
        using var run = new GameRun();
        List<SceneObject> torches = run.Scene.AllObjects().Where(o => o.Name == "Torch" && o.GetComponent<TorchFlicker>() != null).ToList();
        Assert.NotEmpty(torches);
        Light light = torches[0].GetComponentInChildren<Light>()!;
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            run.Step();
            seen.Add(light.Intensity);
        }
        float mid = (seen.Max() + seen.Min()) / 2f;
        Assert.True(seen.Max() - seen.Min() > 0.15f * mid, $"from {seen.Min():F2} to {seen.Max():F2}");
        // With a midpoint of 2, the light must vary by more than 0.3 yet stay between 1.3 and 2.7:
        // visible flicker, but never near dark or double brightness.
        Assert.True(seen.Max() < mid * 1.35f && seen.Min() > mid * 0.65f);
    }
}
