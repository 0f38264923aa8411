/*
 * Prints how a carried crate moves while the view turns and after it stops. It picks the crate up
 * with F, then writes its parent, its kinematic flag and its position, both relative to the camera
 * and in the world. Nothing is asserted, so the test fails only when something throws.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.World;
using Xunit.Abstractions;

namespace Glyphcrawl.Game.Tests.World;

[Collection(GameRun.Collection)]
public sealed class ScratchTests(ITestOutputHelper out_)
{
    [Fact]
    public void Scratch()
    {
        using var run = new GameRun();
        run.TurnAround();
        SceneObject crate = run.PlaceAhead(run.Prefabs.Get("Crate")!, 1.3f, side: 0.3f);
        run.Step(30);
        var cam = run.Player.Camera!.SceneObject;
        run.Input.Held.KeysHeld.Add(Key.F);
        run.Step();
        for (int i = 0; i < 30; i++)
        {
            // Turns for 20 frames, then removes the override for the last 10, so the output shows
            // both the lag and the settling.
            if (i < 20) run.Input.Held.AxisOverrides["Mouse X"] = 0.6f; else run.Input.Held.AxisOverrides.Remove("Mouse X");
            run.Step();
            var rb = crate.GetComponent<Rigidbody>()!;
            // Every third frame gives ten lines, for i = 0, 3 and so on up to 27.
            if (i % 3 == 0) out_.WriteLine($"{i} parent {crate.Parent?.Name} kin {rb.IsKinematic} local {cam.Transform.InverseTransformPoint(crate.Transform.Position)} world {crate.Transform.Position}");
        }
    }
}
