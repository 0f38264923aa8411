using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Game.Tests.World;

/// <summary>What a player does to the world in the game scene: aim the view, click, press and throw.</summary>
internal static class WorldPlay
{
    /// <summary>Turns the view, with one frame of look input, so that the crosshair lies on <paramref name="target"/>.</summary>
    public static void AimAt(this GameRun run, Vector3 target)
    {
        FirstPersonController fpc = run.PlayerObject.GetComponent<FirstPersonController>()!;
        Vector3 eye = run.Player.Camera!.Position;
        Vector3 to = target - eye;
        float yaw = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
        float pitch = -MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * MathUtil.Rad2Deg;
        float dyaw = ((yaw - fpc.Yaw) % 360f + 540f) % 360f - 180f;
        float dpitch = pitch - fpc.Pitch;
        run.Input.At(run.Host.Clock.FrameCount, r =>
        {
            r.AxisOverrides["Mouse X"] = dyaw / fpc.LookSensitivityX;
            r.AxisOverrides["Mouse Y"] = -dpitch / fpc.LookSensitivityY;
        });
        run.Step();
    }

    /// <summary>A click with the pointer captured: it goes through the middle of the view.</summary>
    public static void Click(this GameRun run)
    {
        run.Host.Input.PointerCaptured = true;
        run.Input.Held.PointerHeld[0] = true;
        run.Step();
        run.Input.Held.PointerHeld[0] = false;
        run.Step();
    }

    /// <summary>The middle of an object's first solid collider.</summary>
    public static Vector3 Middle(SceneObject o)
    {
        foreach (Collider c in o.GetComponents<Collider>())
        {
            if (!c.IsTrigger)
            {
                return c.WorldBounds.Center;
            }
        }
        return o.Transform.Position;
    }

    /// <summary>Places a library kind on the floor <paramref name="ahead"/> metres in front of the player (who has turned into the room).</summary>
    public static SceneObject PlaceAhead(this GameRun run, SceneObject template, float ahead, float side = 0f)
    {
        Vector3 p = run.PlayerObject.Transform.Position;
        Vector3 f = run.Forward;
        var right = new Vector3(f.Z, 0, -f.X);
        Vector3 at = p + f * ahead + right * side;
        return run.Scene.Spawn(template, new Vector3(at.X, GameScene.FloorY, at.Z), Quaternion.Identity);
    }
}

/// <summary>
/// A small scene of its own: a "Player" object at the origin (no behaviours), a main camera 1 m behind
/// him at 0.3 m that looks along +z, and, with physics, the things a test adds.
/// </summary>
internal sealed class WorldBench : IDisposable
{
    public WorldBench(bool physics = true, float frameTime = 1f / 60f)
    {
        Host = new TestHost(new HostOptions { Physics = physics ? s => new JitterPhysicsWorld(s) : null }, frameTime);
        Host.Load(s =>
        {
            Player = s.Create("Player", "Player");
            Camera = s.Create("Main Camera", "MainCamera");
            Camera.Transform.LocalPosition = new Vector3(0, 0.3f, -1f);
            Camera.AddComponent(new Camera { NearClip = 0.05f, FarClip = 100f });
        });
        Step();
    }

    public TestHost Host { get; }

    public SceneObject Player { get; private set; } = null!;

    public SceneObject Camera { get; private set; } = null!;

    public Scene Scene => Host.Scene;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A plain solid box with a name and tag.</summary>
    public SceneObject Box(string name, string tag, Vector3 at, Vector3? size = null, bool body = false)
    {
        var o = new SceneObject(name, tag);
        o.Transform.LocalPosition = at;
        o.AddComponent(new BoxCollider { Size = size ?? new Vector3(0.5f) });
        if (body)
        {
            o.AddComponent(new Rigidbody { UseGravity = false, Locks = RotationLock.All });
        }
        return Scene.Add(o);
    }

    /// <summary>A primary click through the middle of the view.</summary>
    public void Click()
    {
        Host.Host.Input.PointerCaptured = true;
        Host.Input.Held.PointerHeld[0] = true;
        Step();
        Host.Input.Held.PointerHeld[0] = false;
        Step();
    }

    public void Dispose() => Host.Dispose();
}
