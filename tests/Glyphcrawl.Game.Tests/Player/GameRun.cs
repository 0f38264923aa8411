using System.Numerics;
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Settings;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Director;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.Tests.Player;

/// <summary>Every test that loads the game scene: the replay's game mode is one value for the whole process.</summary>
[CollectionDefinition(GameRun.Collection)]
public sealed class GameSceneCollection
{
}

/// <summary>
/// The game scene running headless at 60 frames a second, with scripted input, settings in memory and
/// sounds recorded. Helpers put objects against the player so that the physics world reports the touch.
/// </summary>
public sealed class GameRun : IDisposable
{
    public const string Collection = "game scene";
    public const float FrameTime = 1f / 60f;

    /// <summary>The level seed of every test run, so that the same level is built each time.</summary>
    public const int LevelSeed = 7;

    /// <param name="host">Set-up of the host before the game scene loads (the ad network's fill rate, for one).</param>
    /// <param name="beforeFirstFrame">Changes to the loaded scene before its first frame runs.</param>
    public GameRun(Action<SettingsStore>? store = null, int seed = 1, bool director = false, bool autopilot = false, Action<EngineHost>? host = null, bool noAds = false, int levelSeed = LevelSeed, bool devTools = false, Action<Scene>? beforeFirstFrame = null)
    {
        Input = new ScriptedInput();
        Config = new GameConfig { LevelSeed = levelSeed, Autopilot = autopilot, NoAds = noAds, DevTools = devTools };
        Host = GameHost.CreateHeadless(Config, rngSeed: seed, input: Input);
        Host.Log.Listen((_, line) => Logged.Add(line));
        store?.Invoke(Host.Settings);
        host?.Invoke(Host);
        Assert.True(Host.LoadFirstScene("game"));
        if (!director)
        {
            // Enemies arriving every 6 seconds would end long runs by themselves; tests that are about
            // enemies or the director ask for it.
            Scene.Find("Director")!.SetActive(false);
        }
        beforeFirstFrame?.Invoke(Scene);
        Step();
    }

    public EngineHost Host { get; }

    public GameConfig Config { get; }

    public ScriptedInput Input { get; }

    /// <summary>Every engine log line written since the host was made.</summary>
    public List<string> Logged { get; } = new();

    public Scene Scene => Host.Scene!;

    public PlayerScript Player => Scene.Find("Player")!.GetComponent<PlayerScript>()!;

    public SceneObject PlayerObject => Scene.Find("Player")!;

    public DirectorScript Director => Player.Director!.GetComponent<DirectorScript>()!;

    public IReadOnlyList<PlayedSound> Played => ((RecordingAudioOutput)Host.Audio).Played;

    public PrefabLibrary Prefabs { get; } = GamePrefabs.Create(new GameConfig());

    public float Time => Host.Clock.Time;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Frame(FrameTime);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-3f));

    /// <summary>Clips played from the frame count <paramref name="since"/> on (the index into <see cref="Played"/>).</summary>
    public List<string> PlayedSince(int since) => Played.Skip(since).Select(p => p.Clip).ToList();

    /// <summary>Spawns a copy of a library kind where it overlaps the player's body.</summary>
    public SceneObject SpawnAtPlayer(string kind) => SpawnAtPlayer(Prefabs.Get(kind)!);

    public SceneObject SpawnAtPlayer(SceneObject template)
    {
        Vector3 feet = PlayerObject.Transform.Position - new Vector3(0, 0.9f, 0);
        return Scene.Spawn(template, feet, Quaternion.Identity);
    }

    /// <summary>A plain box with a name and tag, overlapping the player's body.</summary>
    public SceneObject BoxAtPlayer(string name, string tag, bool body = false)
    {
        var o = new SceneObject(name, tag);
        o.Transform.LocalPosition = PlayerObject.Transform.Position + new Vector3(0, 0, 0.3f);
        o.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.2f, 0.6f) });
        if (body)
        {
            o.AddComponent(new Rigidbody { UseGravity = false, Locks = RotationLock.All });
        }
        return Scene.Add(o);
    }

    /// <summary>Touches: puts the object against the player and runs frames until physics has reported it.</summary>
    public SceneObject Touch(string kind)
    {
        SceneObject o = SpawnAtPlayer(kind);
        Step(3);
        return o;
    }

    public SceneObject TouchBox(string name, string tag, bool body = false)
    {
        SceneObject o = BoxAtPlayer(name, tag, body);
        Step(3);
        return o;
    }

    /// <summary>Turns the player round to face into the entrance room, with one frame of look input.</summary>
    public void TurnAround()
    {
        FirstPersonController fpc = PlayerObject.GetComponent<FirstPersonController>()!;
        Input.At(Host.Clock.FrameCount, r => r.AxisOverrides["Mouse X"] = 180f / fpc.LookSensitivityX);
        Step(2);
    }

    /// <summary>The camera's heading on the ground plane.</summary>
    public Vector3 Forward
    {
        get
        {
            Vector3 f = Player.Camera!.Forward;
            return Vector3.Normalize(new Vector3(f.X, 0, f.Z));
        }
    }

    public Button Button(string path) => Scene.Find(path)!.GetComponent<Button>()!;

    public string? Text(TextLabel? label) => label?.Text;

    public void Dispose() => Host.Dispose();
}
