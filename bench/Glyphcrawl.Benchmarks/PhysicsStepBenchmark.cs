using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Benchmarks;

/// <summary>
/// One fixed physics step of a level of 300 static pieces (floor slab, walls, pillars, low steps) with 50
/// moving bodies (capsules walking in circles like enemies, boxes and balls pushed about), in steady state:
/// the bodies keep moving, the pairs that touch stay the same. Run with
/// `dotnet run -c Release --project bench/Glyphcrawl.Benchmarks -- --filter '*PhysicsStep*'`.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private TestHost _host = null!;
    private JitterPhysicsWorld _world = null!;
    private readonly List<Rigidbody> _movers = new();
    private readonly List<Vector3> _centres = new();
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(new HostOptions { Physics = s => new JitterPhysicsWorld(s) });
        _host.Load(Build);
        _world = (JitterPhysicsWorld)_host.Host.Physics!;
        // Settle: bodies land, the contact set and every buffer reach their steady size.
        for (int i = 0; i < 300; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "physics step, 300 static pieces + 50 moving bodies")]
    public void Step()
    {
        // Steer the movers as the game's behaviours would, then one step of 0.02 s.
        float phase = _step++ * 0.02f;
        for (int i = 0; i < _movers.Count; i++)
        {
            Rigidbody rb = _movers[i];
            float a = phase * 1.5f + i;
            var along = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * 2f;
            Vector3 v = rb.Velocity;
            rb.Velocity = new Vector3(along.X, v.Y, along.Z);
        }
        _world.Step(0.02f);
    }

    private void Build(Scene s)
    {
        // 1 floor slab, a grid of 20 x 20 m cells: 119 wall pieces, 100 pillars, 80 low steps = 300 pieces.
        SceneObject floor = s.Create("Floor");
        floor.Transform.LocalPosition = new Vector3(100, -0.5f, 100);
        floor.AddComponent(new MeshCollider { Size = new Vector3(220, 1, 220) });
        int pieces = 1;
        for (int i = 0; i < 10 && pieces < 300; i++)
        {
            for (int j = 0; j < 12 && pieces < 120; j++)
            {
                SceneObject wall = s.Create("Wall");
                wall.Transform.LocalPosition = new Vector3(j * 20f - 10f, 1.5f, i * 20f);
                wall.Transform.LocalEulerAngles = new Vector3(0, (i + j) % 2 == 0 ? 0 : 90, 0);
                wall.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 3, 8) });
                pieces++;
            }
        }
        for (int i = 0; i < 10; i++)
        {
            for (int j = 0; j < 10; j++)
            {
                SceneObject pillar = s.Create("Pillar");
                pillar.Transform.LocalPosition = new Vector3(i * 20f + 15f, 2f, j * 20f + 15f);
                pillar.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 4f });
                pieces++;
            }
        }
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 10; j++)
            {
                SceneObject step = s.Create("Step");
                step.Transform.LocalPosition = new Vector3(i * 20f + 4f, 0.1f, j * 20f + 4f);
                step.AddComponent(new BoxCollider { Size = new Vector3(2, 0.2f, 2) });
                pieces++;
            }
        }
        if (pieces != 300)
        {
            throw new InvalidOperationException($"level has {pieces} pieces");
        }

        // 50 movers: 30 upright capsules, 10 boxes, 10 balls, each circling in its own cell.
        for (int k = 0; k < 50; k++)
        {
            int cell = k * 2;
            var centre = new Vector3((cell % 10) * 20f + 10f, 0f, (cell / 10) * 20f + 10f);
            SceneObject o = s.Create("Mover" + k);
            o.Transform.LocalPosition = centre + new Vector3(1.5f, k < 30 ? 0.9f : 0.5f, 0f);
            var rb = new Rigidbody { Mass = 1f };
            if (k < 30)
            {
                o.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
                rb.Locks = RotationLock.All;
            }
            else if (k < 40)
            {
                o.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.8f, 0.8f) });
                rb.Locks = RotationLock.All;
            }
            else
            {
                o.AddComponent(new SphereCollider { Radius = 0.4f });
            }
            o.AddComponent(rb);
            _movers.Add(rb);
            _centres.Add(centre);
        }
    }
}
