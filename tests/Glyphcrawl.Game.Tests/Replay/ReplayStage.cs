using System.Numerics;
using Glyphcrawl.Engine.Animation;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Replay;
using Glyphcrawl.Testing;
using ReplayGame = Glyphcrawl.Game.Replay.Game;

namespace Glyphcrawl.Game.Tests.Replay;

/// <summary>
/// A small scene for the replay: a replay player with a slider, and actors that move along a known path.
/// An actor captured in engine frame f stands at x = f, turns f degrees, and has its animator's "Speed"
/// at f / 10, "Steps" at f and "Moving" set on even frames, so every frame of its history says which
/// moment it holds.
/// </summary>
public sealed class ReplayStage : IDisposable
{
    public ReplayStage(int maxLength = 100, int actors = 1, int cameras = 0)
    {
        ReplayGame.Reset();
        Host = new TestHost();
        Host.Load(scene =>
        {
            SceneObject record = scene.Create("Record");
            Slider = new Slider { Position = new Vector2(0.1f, 0.9f), Size = new Vector2(0.8f, 0.03f) };
            scene.Create("Slider").AddComponent(Slider);
            Player = record.AddComponent(new ReplayPlayer { max_lenght = maxLength, slider = Slider });
            for (int i = 0; i < cameras; i++)
            {
                var cam = new Camera { FieldOfView = 60f, Enabled = i == 0 };
                scene.Create("Camera " + i).AddComponent(cam);
                Player.kameralar.Add(cam);
            }
            for (int i = 0; i < actors; i++)
            {
                Actors.Add(scene.Add(Actor("Actor " + i)));
            }
        });
    }

    public TestHost Host { get; }

    public Scene Scene => Host.Scene;

    public ReplayPlayer Player { get; private set; } = null!;

    public Slider Slider { get; private set; } = null!;

    public List<SceneObject> Actors { get; } = new();

    public SceneObject Actor0 => Actors[0];

    /// <summary>Engine frames run so far (the moment the next capture stamps).</summary>
    public long FrameCount => Host.Host.Clock.FrameCount;

    public static SceneObject Actor(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent(new Animator().Float("Speed").Trigger("Hit").Int("Steps").Bool("Moving"));
        o.AddComponent(new Mover());
        o.AddComponent(new MeshRenderer());
        o.AddComponent(new ReplayRecord());
        return o;
    }

    public SceneObject Spawn(string name) => Scene.Add(Actor(name));

    public void Step(int frames = 1) => Host.Step(frames);

    public static ReplayRecord Record(SceneObject o) => o.GetComponent<ReplayRecord>()!;

    public static Animator Anim(SceneObject o) => o.GetComponent<Animator>()!;

    /// <summary>The engine frame whose capture the object shows now (its x).</summary>
    public static float Shown(SceneObject o) => o.Transform.Position.X;

    public static bool Visible(SceneObject o) => o.GetComponent<MeshRenderer>()!.Enabled && o.ActiveInHierarchy;

    public int LogCount(string line) => Host.LogLines.Count(l => l.Contains(line, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        ReplayGame.Reset();
    }

    /// <summary>Moves its object to where the stage's path puts it in the current frame, and counts its runs.</summary>
    public sealed class Mover : Behaviour
    {
        public int Runs;

        /// <summary>Stands still (live play then changes nothing, so what a replay applies stays to be seen).</summary>
        public bool Frozen;

        protected override void OnFrame()
        {
            Runs++;
            if (Frozen)
            {
                return;
            }
            long f = Time.FrameCount;
            Transform.Position = new Vector3(f, 0.5f, -f * 0.25f);
            Transform.Rotation = MathUtil.Euler(0f, f % 360, 0f);
            Transform.LocalScale = new Vector3(1f + f * 0.001f);
            Animator a = GetComponent<Animator>()!;
            a.SetFloat("Speed", f / 10f);
            a.SetInteger("Steps", (int)f);
            a.SetBool("Moving", f % 2 == 0);
        }
    }

    /// <summary>A body for hold tests.</summary>
    public static Rigidbody Body(SceneObject o) => o.GetComponent<Rigidbody>() ?? o.AddComponent(new Rigidbody { UseGravity = false });
}
