using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Testing;
using LevelGenerator.Scripts;
using LevelGenerator.Scripts.Helpers;
using LevelGenerator.Scripts.Structure;
using Bounds = LevelGenerator.Scripts.Bounds;
using Generator = LevelGenerator.Scripts.LevelGenerator;

namespace Glyphcrawl.Game.Tests.LevelGen;

/// <summary>Every test that draws from the process-wide random service runs in this collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RandomServiceCollection
{
    public const string Name = "random service";
}

/// <summary>Small section and dead-end templates built in code, and a host that runs a generator.</summary>
internal static class LevelFixtures
{
    /// <summary>An exit spot: position and yaw in the section's space, optional own tags, active flag, children.</summary>
    public sealed record Spot(Vector3 At, float Yaw = 0, List<string>? Tags = null, bool Active = true, Spot[]? Children = null, string? Name = null);

    /// <summary>A section template: a root with Section, an Exits object with the spots and a Bounds object with the volumes.</summary>
    public static Section Section(string name, string[] tags, string[] creates, int chance, Spot[] exits, params (Vector3 Center, Vector3 Size)[] volumes)
    {
        var root = new SceneObject(name);
        var section = root.AddComponent(new Section { Tags = tags.ToList(), CreatesTags = creates.ToList(), DeadEndChance = chance });
        var exitsObject = root.AddChild(new SceneObject("Exits"));
        section.Exits = exitsObject.AddComponent(new Exits());
        int i = 0;
        foreach (Spot s in exits)
        {
            AddSpot(exitsObject, s, ref i);
        }
        var boundsObject = root.AddChild(new SceneObject("Bounds"));
        section.Bounds = boundsObject.AddComponent(new Bounds());
        int v = 0;
        foreach ((Vector3 c, Vector3 size) in volumes)
        {
            var vol = boundsObject.AddChild(new SceneObject($"Volume{v++}"));
            vol.Transform.LocalPosition = c;
            vol.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        }
        return section;
    }

    private static void AddSpot(SceneObject parent, Spot s, ref int i)
    {
        var spot = parent.AddChild(new SceneObject(s.Name ?? $"Exit{i++}"));
        spot.Transform.LocalPosition = s.At;
        spot.Transform.LocalRotation = MathUtil.Euler(0, s.Yaw, 0);
        if (s.Tags != null)
        {
            spot.AddComponent(new AdvancedExit { CreatesTags = s.Tags });
        }
        if (!s.Active)
        {
            spot.SetActive(false);
        }
        foreach (Spot c in s.Children ?? Array.Empty<Spot>())
        {
            AddSpot(spot, c, ref i);
        }
    }

    /// <summary>A straight 4 m block with one exit forward; its volume fills it, inset 0.1 m.</summary>
    public static Section Block(string name, string tag, string[] creates, int chance = 0) =>
        Section(name, new[] { tag }, creates, chance, new[] { new Spot(new Vector3(0, 0, 4)) }, (new Vector3(0, 1, 2), new Vector3(3.8f, 1.8f, 3.8f)));

    /// <summary>A dead end: a thin volume just beyond the exit spot.</summary>
    public static DeadEnd DeadEnd(string name = "Plug", Vector3? center = null, Vector3? size = null)
    {
        var root = new SceneObject(name);
        var d = root.AddComponent(new DeadEnd());
        var b = root.AddChild(new SceneObject("Bounds"));
        d.Bounds = b.AddComponent(new Bounds());
        var vol = b.AddChild(new SceneObject("Volume"));
        vol.Transform.LocalPosition = center ?? new Vector3(0, 1, 0.15f);
        vol.AddComponent(new BoxCollider { Size = size ?? new Vector3(3, 1.8f, 0.2f), IsTrigger = true });
        return d;
    }

    public static SceneObject LevelTemplate(int seed, int size, int maxOrder, string[] initial, Section[] sections, DeadEnd[]? deadEnds = null, TagRule[]? rules = null)
    {
        var level = new SceneObject("Level");
        level.AddComponent(new Generator
        {
            Seed = seed,
            MaxLevelSize = size,
            MaxAllowedOrder = maxOrder,
            InitialSectionTags = initial.ToList(),
            Sections = sections.ToList(),
            DeadEnds = (deadEnds ?? new[] { DeadEnd() }).ToList(),
            SpecialRules = (rules ?? Array.Empty<TagRule>()).ToList(),
        });
        return level;
    }

    /// <summary>Spawns the template in a fresh scene and runs the frame in which it builds itself.</summary>
    public static (TestHost Host, Generator Gen) Run(SceneObject template, Action<Generator>? setup = null)
    {
        var host = new TestHost();
        Generator? gen = null;
        host.Load(scene =>
        {
            SceneObject level = scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
            gen = level.GetComponent<Generator>()!;
            setup?.Invoke(gen);
        });
        host.Step();
        return (host, gen!);
    }

    public static List<string> Names(Generator gen) => gen.registeredSections.Select(s => s.SceneObject.Name).ToList();

    /// <summary>The placement, piece by piece: template, order and rounded world position.</summary>
    public static string Fingerprint(GenerationReport r) =>
        string.Join(";", r.Sections.Select(p => $"{p.Template}/{p.Order}/{p.Position.X:0.00},{p.Position.Y:0.00},{p.Position.Z:0.00}")) + "|" +
        string.Join(";", r.DeadEnds.Select(p => $"{p.Template}/{p.Position.X:0.00},{p.Position.Y:0.00},{p.Position.Z:0.00}"));

    public static long DrawsDuring(Action a)
    {
        lock (RandomService.SyncRoot)
        {
            long before = RandomService.Draws;
            a();
            return RandomService.Draws - before;
        }
    }
}
