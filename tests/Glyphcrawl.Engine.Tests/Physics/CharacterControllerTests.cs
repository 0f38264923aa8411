/*
 * Tests a CharacterController by calling Move directly, without stepping the simulation, so each
 * outcome comes straight from those calls. Walker loads a scene with a floor, any extra obstacles
 * and the walker, then returns its controller. The tests then move it and compare the resulting
 * position, the returned collision flags or IsGrounded with values worked out from the shapes'
 * sizes. Expected stops are an obstacle's face less the 0.4 capsule radius, or less the 1.8 height
 * under a roof.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>A floor (top at 0), a wall whose near face is at x = 1.5, and a walker with its feet at the origin.</summary>
    private static CharacterController Walker(TestHost t, Action<Scene>? extra = null)
    {
        // The object's origin is at the feet: a centre of 0.9 with height 1.8 puts the capsule's
        // bottom at local y = 0. It starts 0.02 above the floor so that it does not begin in
        // contact.
        t.Load(s =>
        {
            PhysicsFixture.Floor(s);
            extra?.Invoke(s);
            SceneObject w = s.Create("Walker");
            w.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
            w.AddComponent(new CharacterController { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), StepOffset = 0.3f });
            // Its own collider is not an obstacle to it.
            w.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        });
        return t.Scene.Find("Walker")!.GetComponent<CharacterController>()!;
    }

    private static void Wall(Scene s)
    {
        SceneObject wall = s.Create("Wall");
        // The near face is 2 - 0.5 = 1.5. In Z the wall reaches from -5 to 5, so a walker sliding
        // 4 units along it does not get round its end.
        wall.Transform.LocalPosition = new Vector3(2f, 1.5f, 0);
        wall.AddComponent(new BoxCollider { Size = new Vector3(1, 3, 10) });
    }

    [Fact]
    public void Slides_along_a_wall()
    {
        using var t = PhysicsFixture.Host();
        CharacterController cc = Walker(t, Wall);
        CollisionFlags last = CollisionFlags.None;
        for (int i = 0; i < 40; i++)
        {
            // Unblocked, 40 moves would cover 4 units in X and in Z. The small downward part keeps
            // pressing the walker to the floor, which the grounded check at the end relies on.
            last = cc.Move(new Vector3(0.1f, -0.05f, 0.1f));
        }
        Vector3 p = cc.Transform.Position;
        Assert.InRange(p.X, 1.5f - 0.4f - 0.05f, 1.5f - 0.4f + 0.001f);
        Assert.InRange(p.Z, 3.6f, 4.01f); // slid on along the wall
        Assert.InRange(p.Y, 0f, 0.05f);
        Assert.True((last & CollisionFlags.Sides) != 0);
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(3f)]
    [InlineData(25f)]
    public void Cannot_pass_through_a_wall(float stride)
    {
        using var t = PhysicsFixture.Host();
        CharacterController cc = Walker(t, Wall);
        for (int i = 0; i < 10; i++)
        {
            // A stride of 3 or 25 would end beyond the wall's far face at x = 2.5 in a single
            // call, so testing the end position alone would miss the wall.
            cc.Move(new Vector3(stride, 0, 0));
        }
        Assert.InRange(cc.Transform.Position.X, 1.0f, 1.1f);
    }

    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.4f, false)]
    [InlineData(0.8f, false)]
    public void Climbs_a_step_lower_than_its_step_height_and_not_a_higher_one(float stepHeight, bool climbs)
    {
        using var t = PhysicsFixture.Host();
        CharacterController cc = Walker(t, s =>
        {
            SceneObject step = s.Create("Step");
            // Half the height as centre stands the step on the floor; its near face is at 3 - 2 =
            // 1.
            step.Transform.LocalPosition = new Vector3(3f, stepHeight * 0.5f, 0);
            step.AddComponent(new BoxCollider { Size = new Vector3(4, stepHeight, 4) });
        });
        for (int i = 0; i < 60; i++)
        {
            // 60 moves add up to 4.8 in X, enough to pass x = 2 but not the step's far edge at x =
            // 5.
            cc.Move(new Vector3(0.08f, -0.1f, 0));
        }
        Vector3 p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 2f, $"walked onto the step: {p}");
            Assert.Equal(stepHeight, p.Y, 1);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            // Steps above the 0.3 StepOffset act as walls: the walker stops at 1 - 0.4 = 0.6 and
            // stays at floor height.
            Assert.InRange(p.X, 0.5f, 1f - 0.4f + 0.01f);
            Assert.InRange(p.Y, 0f, 0.05f);
        }
    }

    [Fact]
    public void Falls_onto_the_floor_and_is_grounded_there()
    {
        using var t = PhysicsFixture.Host();
        CharacterController cc = Walker(t);
        cc.Transform.Position = new Vector3(0, 3, 0);
        cc.Move(new Vector3(0, -0.5f, 0));
        Assert.False(cc.IsGrounded);
        // The first move ends at y = 2.5, still in the air. This one would end at -7.5, so the
        // floor has to cut it short.
        cc.Move(new Vector3(0, -10f, 0));
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0f, 0.03f);
    }

    [Fact]
    public void Stops_under_a_ceiling()
    {
        using var t = PhysicsFixture.Host();
        CharacterController cc = Walker(t, s =>
        {
            SceneObject roof = s.Create("Roof");
            roof.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
            roof.AddComponent(new BoxCollider { Size = new Vector3(10, 1, 10) });
        });
        // The roof's lower face is at 2.5 - 0.5 = 2.0 and the head starts at 1.82, so of the 2
        // units asked for about 0.18 can be travelled.
        CollisionFlags f = cc.Move(new Vector3(0, 2f, 0));
        Assert.True((f & CollisionFlags.Above) != 0);
        Assert.InRange(cc.Transform.Position.Y, 0.15f, 0.2f); // head at 2.0 under the roof's face
    }
}
