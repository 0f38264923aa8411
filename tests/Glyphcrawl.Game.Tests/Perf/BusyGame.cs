using System.Numerics;
using System.Reflection;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.World;
using Generator = LevelGenerator.Scripts.LevelGenerator;

namespace Glyphcrawl.Game.Tests.Perf;

/// <summary>
/// The game scene under load, for the benchmarks and the allocation tests: a fixed level, a number of
/// enemies kept alive and topped up through the level, the player kept alive (so the run does not end
/// on the game-over screen), optionally the autopilot playing, and recorded objects where the replay
/// recorders exist.
/// </summary>
public sealed class BusyGame : IDisposable
{
    public const int LevelSeed = 7;

    /// <summary>Name of the replay's recording behaviour: when the game has it, recorded objects are added.</summary>
    public const string RecorderTypeName = "Glyphcrawl.Game.Replay.ReplayRecord";

    private readonly List<SceneObject> _enemySpots = new();
    private readonly SceneObject? _enemyTemplate;
    private readonly List<SceneObject> _spawned = new();
    private int _nextSpot;

    /// <param name="renderer">The renderer; null runs headless.</param>
    /// <param name="input">The devices; null gives none (the autopilot drives its own controls).</param>
    /// <param name="director">Whether the director sends its enemies too (off: the scene holds only the enemies put here).</param>
    /// <param name="quality">The stored graphics quality the scene starts with; negative keeps the default.</param>
    /// <param name="endless">
    /// One run for ever: the level's exit is taken away, so the autopilot cannot win (with nothing left
    /// to head for it then weighs its goals every frame). Otherwise a run that ends is followed by a new one.
    /// </param>
    public BusyGame(int enemies = 30, int recorded = 200, bool autopilot = true, Func<EngineHost, IRenderer>? renderer = null, IInputSource? input = null, int rngSeed = 3, int quality = -1, bool director = true, bool endless = true)
    {
        Config = new GameConfig { LevelSeed = LevelSeed, Autopilot = autopilot, NoAds = true };
        Host = new EngineHost(GameHost.WithGameDefaults(
            new HostOptions { RngSeed = rngSeed, LogToStandardError = false, Renderer = renderer, Input = input },
            Config));
        GameSetup.Configure(Host, Config);
        if (quality >= 0)
        {
            Host.Settings.SetInt(SettingsKeys.Quality, quality);
        }
        if (!Host.LoadFirstScene("game"))
        {
            throw new InvalidOperationException("the game scene did not load");
        }
        _director = director;
        _endless = endless;
        _recordedTarget = recorded;
        _enemyTemplate = GamePrefabs.EnemyTemplate();
        // Enemies live until they are killed, so the number alive stays where it is put.
        _enemyTemplate.GetComponent<Enemy>()!.lifetime = 1e7f;
        EnemyTarget = enemies;
        // The first frame builds the level.
        Host.Frame(FrameTime);
        Populate();
    }

    private readonly bool _director;
    private readonly bool _endless;
    private readonly int _recordedTarget;
    private Scene? _populated;
    private bool _restarting;
    private int _sinceNewRun;

    /// <summary>Runs that ended (won or lost) and were followed by a new one, as a player would.</summary>
    public int RunsEnded { get; private set; }

    /// <summary>Puts the load into the scene just built: keep-alive, enemies, recorders.</summary>
    private void Populate()
    {
        _populated = Scene;
        _restarting = false;
        _sinceNewRun = 0;
        _spawned.Clear();
        _enemySpots.Clear();
        if (!_director)
        {
            Scene.Find("Director")?.SetActive(false);
        }
        Player = Scene.Find(ObjectNames.Player)!.GetComponent<PlayerScript>()!;
        Scene.Create("Keep alive").AddComponent(new KeepAlive { Player = Player });
        if (_endless)
        {
            foreach (SceneObject exit in Scene.FindAllWithTag(GameTags.GameEnd))
            {
                exit.SetActive(false);
            }
        }
        Generator? generator = Scene.FindComponent<Generator>();
        if (generator != null)
        {
            foreach (LevelGenerator.Scripts.Section s in generator.registeredSections)
            {
                _enemySpots.Add(s.SceneObject);
            }
        }
        TopUpEnemies();
        RecordedObjects = AddRecorders(_recordedTarget);
    }

    public const float FrameTime = 1f / 60f;

    public EngineHost Host { get; }

    public GameConfig Config { get; }

    public Scene Scene => Host.Scene!;

    public PlayerScript Player { get; private set; } = null!;

    /// <summary>Enemies kept alive: killed ones are replaced, one per frame, at the next section of the level.</summary>
    public int EnemyTarget { get; }

    /// <summary>Objects that carry a replay recorder (0 while the game has no recorders).</summary>
    public int RecordedObjects { get; private set; }

    /// <summary>Whether the game has replay recorders to add.</summary>
    public static bool RecordersAvailable => RecorderType != null;

    private static Type? RecorderType => typeof(PlayerScript).Assembly.GetType(RecorderTypeName);

    /// <summary>Enemies this rig spawned that are still alive.</summary>
    public int LiveEnemies
    {
        get
        {
            // Counted without a look-up that builds a list, so that the rig adds nothing to what a frame allocates.
            _spawned.RemoveAll(static o => o.IsDestroyed);
            return _spawned.Count;
        }
    }

    /// <summary>
    /// One frame of 1/60 s, then a killed enemy is replaced (one every 16 frames). A run that ends (the
    /// autopilot can win one) is followed by a new run, as from the end screen's New run.
    /// </summary>
    public void Frame()
    {
        Host.Frame(FrameTime);
        if (!ReferenceEquals(Scene, _populated))
        {
            // The new run's first frame has built its level and started its behaviours: load it now.
            if (_sinceNewRun++ > 0)
            {
                Populate();
            }
            return;
        }
        if (!_restarting && GameScene.RunState(Host, Player) is "won" or "gameover")
        {
            _restarting = true;
            RunsEnded++;
            Host.Scenes.ReloadCurrent();
            return;
        }
        if ((Host.Clock.FrameCount & 15) == 0)
        {
            TopUpEnemies(1);
        }
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    private void TopUpEnemies(int most = int.MaxValue)
    {
        if (_enemyTemplate == null || _enemySpots.Count == 0)
        {
            return;
        }
        int missing = EnemyTarget - LiveEnemies;
        for (int i = 0; i < missing && i < most; i++)
        {
            // Skip the entrance while there are other sections: the player starts there.
            int first = _enemySpots.Count > 1 ? 1 : 0;
            SceneObject spot = _enemySpots[first + (_nextSpot++ % (_enemySpots.Count - first))];
            _spawned.Add(Scene.Spawn(_enemyTemplate, spot.Transform.Position + new Vector3(0, 1.2f, 0), Quaternion.Identity));
        }
    }

    /// <summary>
    /// Brings the objects that carry a replay recorder up to <paramref name="count"/> (the game's own
    /// included), adding recorders to objects with meshes that have none, when the game has recorders.
    /// Returns the objects recorded.
    /// </summary>
    private int AddRecorders(int count)
    {
        Type? recorder = RecorderType;
        if (recorder == null)
        {
            return 0;
        }
        var recorded = new HashSet<SceneObject>();
        foreach (SceneObject o in Scene.AllObjects())
        {
            if (o.Components.Any(c => c.GetType() == recorder))
            {
                recorded.Add(o);
            }
        }
        SceneObject? replayPlayer = Scene.Find("Record");
        Component? owner = replayPlayer?.Components.FirstOrDefault(c => c.GetType().Name == "ReplayPlayer");
        FieldInfo? link = recorder.GetField("oynatici");
        foreach (MeshRenderer mr in Scene.Registered<MeshRenderer>().ToArray())
        {
            if (recorded.Count >= count)
            {
                break;
            }
            if (!recorded.Add(mr.SceneObject))
            {
                continue;
            }
            var r = (Component)Activator.CreateInstance(recorder)!;
            link?.SetValue(r, owner);
            mr.SceneObject.AddComponent(r);
        }
        return recorded.Count;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Keeps the player in the run: immortal against enemies, lives topped up against bats.</summary>
    private sealed class KeepAlive : Behaviour
    {
        public PlayerScript? Player;

        protected override void OnAfterFrame()
        {
            if (Player == null)
            {
                return;
            }
            Player.immortal = true;
            if (Player.Lives < 3)
            {
                Player.Lives = 99;
            }
        }
    }
}
