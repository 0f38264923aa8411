using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Game.Tests.Player;

[Collection(GameRun.Collection)]
public sealed class HeldWeaponViewTests
{
    public static TheoryData<string> Weapons => new(GamePrefabs.WeaponKinds);

    /// <summary>
    /// A picked-up weapon is held low in the view, at rest and mid-swing: no part of it reaches far above the
    /// crosshair, where it would stand in front of what the player looks at.
    /// </summary>
    [Theory]
    [MemberData(nameof(Weapons))]
    public void A_held_weapon_stays_low_in_the_view(string kind)
    {
        using var run = new GameRun();
        run.TurnAround();
        run.Touch(kind);
        Camera cam = run.Player.Camera!.SceneObject.GetComponent<Camera>()!;
        SceneObject held = run.Player.Camera.SceneObject.Children.Single(c => c.ActiveSelf && c.GetComponentInChildren<MeshRenderer>() != null);

        float highest = Highest(cam, held);
        Assert.True(highest < 0.6f, $"{held.Name} reaches {highest:F2} of the view height at rest");

        // Mid-swing.
        run.Host.Input.PointerCaptured = true;
        run.Player.Use();
        run.Step();
        highest = Highest(cam, held);
        Assert.True(highest < 0.6f, $"{held.Name} reaches {highest:F2} of the view height mid-swing");
    }

    /// <summary>The highest point of the model's parts in the view, from 0 at the bottom to 1 at the top.</summary>
    private static float Highest(Camera cam, SceneObject held)
    {
        float tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float highest = float.NegativeInfinity;
        foreach (MeshRenderer part in held.GetComponentsInChildren<MeshRenderer>())
        {
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                Vector3 inView = cam.Transform.InverseTransformPoint(part.Transform.TransformPoint(local));
                if (inView.Z > cam.NearClip)
                {
                    highest = MathF.Max(highest, 0.5f + inView.Y / inView.Z / (2f * tan));
                }
            }
        }
        return highest;
    }
}
