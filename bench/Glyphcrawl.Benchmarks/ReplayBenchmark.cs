using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glyphcrawl.Engine.Animation;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Replay;
using Glyphcrawl.Testing;
using ReplayGame = Glyphcrawl.Game.Replay.Game;

namespace Glyphcrawl.Benchmarks;

/// <summary>
/// The replay's cost per frame with 200 recorded objects, each moving and with four animator parameters,
/// on a full history of 1,200 frames (the game's 20 seconds): one headless frame while recording (every
/// object captured), and one while playing back (every object put back on a frame). The same frame without
/// any recorder is the baseline the replay adds to. In steady state neither allocates.
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmark
{
    private TestHost _host = null!;
    private ReplayPlayer? _player;

    /// <summary>Objects in the scene, each with an animator and a behaviour that moves it every frame.</summary>
    [Params(200)]
    public int Objects { get; set; }

    /// <summary>Frames of history each recorder keeps.</summary>
    [Params(1200)]
    public int History { get; set; }

    [GlobalSetup(Targets = new[] { nameof(Baseline) })]
    public void SetupBaseline() => Build(recorded: false);

    [GlobalSetup(Targets = new[] { nameof(Capture) })]
    public void SetupCapture() => Build(recorded: true);

    [GlobalSetup(Targets = new[] { nameof(Playback) })]
    public void SetupPlayback()
    {
        Build(recorded: true);
        _player!.Play();
        _host.Step(10);
    }

    private void Build(bool recorded)
    {
        ReplayGame.Reset();
        _host = new TestHost();
        _host.Load(scene =>
        {
            if (recorded)
            {
                _player = scene.Create("Record").AddComponent(new ReplayPlayer { max_lenght = History });
            }
            for (int i = 0; i < Objects; i++)
            {
                SceneObject o = scene.Create("Walker " + i);
                o.AddComponent(new Animator().Float("Speed").Float("Phase").Int("Steps").Bool("Moving"));
                o.AddComponent(new Walker { Offset = i });
                if (recorded)
                {
                    o.AddComponent(new ReplayRecord { oynatici = _player });
                }
            }
        });
        // Full histories: every recorder now reuses the frame that drops out.
        _host.Step(History + 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        ReplayGame.Reset();
    }

    [Benchmark(Baseline = true, Description = "frame, no replay")]
    public void Baseline() => _host.Host.Frame(1f / 60f);

    [Benchmark(Description = "frame, recording")]
    public void Capture() => _host.Host.Frame(1f / 60f);

    [Benchmark(Description = "frame, playing back")]
    public void Playback()
    {
        // Round again before the end, so that every measured frame applies one (the end would log).
        if (_player!.Position >= _player.Lenght - 2)
        {
            foreach (ReplayRecord r in _player.replay_records)
            {
                r.SetFrame(-1);
            }
        }
        _host.Host.Frame(1f / 60f);
    }

    /// <summary>Moves its object and writes its four parameters every frame, as a walker's drivers do.</summary>
    private sealed class Walker : Behaviour
    {
        public int Offset;
        private Animator? _animator;
        private int _steps;

        protected override void OnStart() => _animator = GetComponent<Animator>();

        protected override void OnFrame()
        {
            float t = Time.Time + Offset;
            Transform.Position = new Vector3(MathF.Sin(t), 0f, MathF.Cos(t) + Offset);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t);
            _steps++;
            _animator!.SetFloat("Speed", MathF.Abs(MathF.Sin(t)));
            _animator.SetFloat("Phase", t % 1f);
            _animator.SetInteger("Steps", _steps);
            _animator.SetBool("Moving", (_steps & 1) == 0);
        }
    }
}
