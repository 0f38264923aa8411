/*
 * Times how long one level takes to grow to a budget of 200 or 2,000 sections, with the obstacle
 * index on and off. The level template is built once per parameter pair, and each iteration then
 * gets its own engine host with that template spawned in it, so a measured run starts from an
 * ungrown level. Host creation, scene loading and disposal stay in the iteration hooks, outside
 * the measured time. The template's two growing pieces each offer exits that accept either piece,
 * which keeps growth going until the budget ends it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Levelgen;
using LevelGenerator.Scripts;
using Generator = LevelGenerator.Scripts.LevelGenerator;

namespace Glyphcrawl.Benchmarks;

/// <summary>
/// Level generation time against level size: a template of junctions and corridors with no dead-end
/// chance and no depth limit, so the budget alone stops it and it really places 200 or 2,000 sections.
/// Compare the two sizes: with the grid index the time grows about linearly (ratio near 10);
/// the plain scan of every obstacle (<c>Index = false</c>) grows with the square.
/// </summary>
[MemoryDiagnoser]
public class LevelGenBenchmarks
{
    /// <summary>
    /// Shared by all iterations; the host and generator below are replaced by each IterationSetup,
    /// which must run before either is used.
    /// </summary>
    private SceneObject _template = null!;
    private EngineHost _host = null!;
    private Generator _generator = null!;

    [Params(200, 2000)]
    public int Size { get; set; }

    [Params(true, false)]
    public bool Index { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _template = BenchLevel.Template();
        // Make sure the template really reaches the budget.
        IterationSetup();
        // An unmeasured trial run: a level that stalled at, say, 150 of 2,000 sections would still
        // give a time, but one that says nothing about its size.
        _generator.Generation();
        int placed = _generator.registeredSections.Count;
        IterationCleanup();
        if (placed != Size)
        {
            throw new InvalidOperationException($"the benchmark level placed {placed} sections, not {Size}");
        }
    }

    /// <summary>
    /// With an iteration hook BenchmarkDotNet by default calls the benchmark once per iteration, so
    /// Generation never runs twice on the same level.
    /// </summary>
    [IterationSetup]
    public void IterationSetup()
    {
        _host = new EngineHost(new HostOptions { LogToStandardError = false, RngSeed = 1 });
        SceneObject? level = null;
        // The scene callback assigns level while LoadNow runs, so the generator can be fetched
        // only after that call.
        _host.Scenes.Register(new SceneDefinition(0, "bench", scene => level = scene.Spawn(_template, Vector3.Zero, Quaternion.Identity)));
        _host.Scenes.LoadNow(_host.Scenes.Lookup(0)!);
        _generator = level!.GetComponent<Generator>()!;
        _generator.MaxLevelSize = Size;
        _generator.UseObstacleIndex = Index;
    }

    [IterationCleanup]
    public void IterationCleanup() => _host.Dispose();

    [Benchmark]
    public int Generate()
    {
        // Returning the count keeps the result in use, so the work cannot be optimised away.
        _generator.Generation();
        return _generator.registeredSections.Count;
    }
}

/// <summary>The benchmark's level template: four-way junctions and corridors that grow until the budget is spent.</summary>
public static class BenchLevel
{
    public static SceneObject Template()
    {
        var stone = new LevelMaterial("stone", new Color(0.3f, 0.29f, 0.27f), null, 0);
        string[] grows = { "junction", "corridor" };
        // Entered through one door and left by three, a junction adds two open ends net; a
        // corridor only passes its one on.
        Section junction = Piece("Junction", "junction", grows, new Vector3(-3, 0, 0.3f), new Vector3(3, 3, 6.3f), new[] { "n", "w", "e" }, stone);
        Section corridor = Piece("Corridor", "corridor", grows, new Vector3(-1.7f, 0, 0.3f), new Vector3(1.7f, 3, 8.3f), new[] { "n" }, stone);
        var plugRoot = new SceneObject("Plug");
        var plug = plugRoot.AddComponent(new DeadEnd());
        LevelGeometry.Box(plugRoot.AddChild(new SceneObject("Geometry")), "Wall", new Vector3(0, 1.4f, 0.15f), new Vector3(3.6f, 3, 0.3f), stone);
        var plugBounds = plugRoot.AddChild(new SceneObject("Bounds"));
        plug.Bounds = plugBounds.AddComponent(new Bounds());
        // Spans z 0.05 to 0.25, so it stays short of the rooms' volumes, whose pieces start at z
        // 0.3.
        LevelGeometry.Volume(plugBounds, "Volume0", new Vector3(0, 1.4f, 0.15f), new Vector3(3.4f, 2.6f, 0.2f));

        var level = new SceneObject("Level");
        // MaxLevelSize is only a starting value, overwritten with Size in each iteration; the
        // fixed seed keeps runs comparable.
        level.AddComponent(new Generator
        {
            Seed = 2024,
            MaxLevelSize = 200,
            MaxAllowedOrder = int.MaxValue,
            InitialSectionTags = new List<string> { "junction" },
            Sections = new List<Section> { junction, corridor },
            DeadEnds = new List<DeadEnd> { plug },
        });
        return level;
    }

    private static Section Piece(string name, string tag, string[] grows, Vector3 min, Vector3 max, string[] exitSides, LevelMaterial m)
    {
        var root = new SceneObject(name);
        var section = root.AddComponent(new Section { Tags = new List<string> { tag }, CreatesTags = grows.ToList(), DeadEndChance = 0 });
        var doors = new List<LevelGeometry.Door> { new("s", 0, 3, 2.6f, 0) };
        // Side doors sit halfway along the room's depth: for the junction, (0.3 + 6.3) / 2 = 3.3.
        doors.AddRange(exitSides.Select(s => new LevelGeometry.Door(s, s is "n" ? 0 : (min.Z + max.Z) / 2, 3, 2.6f, 0)));
        LevelGeometry.Room(root.AddChild(new SceneObject("Geometry")), name, min, max, m, m, m, doors, new HashSet<string>());
        var exits = root.AddChild(new SceneObject("Exits"));
        section.Exits = exits.AddComponent(new Exits());
        // Skips the south door, which must stay first in the list: it is the way in, and gets an
        // opening but no exit to grow from.
        foreach (LevelGeometry.Door d in doors.Skip(1))
        {
            (Vector3 p, float yaw) = LevelGeometry.DoorSpot(d, min, max);
            var spot = exits.AddChild(new SceneObject("Exit" + d.Side));
            spot.Transform.LocalPosition = p;
            spot.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        }
        var bounds = root.AddChild(new SceneObject("Bounds"));
        section.Bounds = bounds.AddComponent(new Bounds());
        (Vector3 c, Vector3 size) = LevelGeometry.RoomVolume(min, max);
        LevelGeometry.Volume(bounds, "Volume0", c, size);
        return section;
    }
}
