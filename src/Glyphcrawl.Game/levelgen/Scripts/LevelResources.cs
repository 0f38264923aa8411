using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Levelgen;

namespace LevelGenerator.Scripts;

/// <summary>
/// Stored templates found by name, for the generator's authoring aids. "SectionTemplate" is a stock
/// corridor (a section with its Exits, one exit spot and its Bounds) and "DeadEndTemplate" a stock wall
/// plug; a tool may store others under their own names. Each host keeps its own store (<see cref="For"/>).
/// </summary>
public sealed class LevelResources
{
    public const string SectionTemplateName = "SectionTemplate";
    public const string DeadEndTemplateName = "DeadEndTemplate";

    private static readonly LevelMaterial Stone = new("stone", new Color(0.3f, 0.29f, 0.27f), null, 0f);

    private readonly Dictionary<string, SceneObject> _stored = new(StringComparer.Ordinal);

    /// <summary>The store of <paramref name="host"/>.</summary>
    public static LevelResources For(EngineHost host) => host.Services.Get<LevelResources>();

    /// <summary>Stores <paramref name="template"/> under <paramref name="name"/>, replacing any earlier one.</summary>
    public void Store(string name, SceneObject template)
    {
        lock (_stored)
        {
            _stored[name] = template;
        }
    }

    /// <summary>The template stored under <paramref name="name"/>, or null.</summary>
    public SceneObject? Load(string name)
    {
        lock (_stored)
        {
            if (_stored.TryGetValue(name, out SceneObject? t))
            {
                return t;
            }
            t = name switch
            {
                SectionTemplateName => StockSection(),
                DeadEndTemplateName => StockDeadEnd(),
                _ => null,
            };
            if (t != null)
            {
                _stored[name] = t;
            }
            return t;
        }
    }

    private static SceneObject StockSection()
    {
        var root = new SceneObject(SectionTemplateName);
        var section = root.AddComponent(new Section { Tags = new List<string> { "corridor" }, CreatesTags = new List<string> { "corridor" }, DeadEndChance = 0 });
        var geometry = root.AddChild(new SceneObject("Geometry"));
        var min = new Vector3(-1.7f, 0, 0.3f);
        var max = new Vector3(1.7f, 3f, 8.3f);
        var doors = new List<LevelGeometry.Door> { new("s", 0, 3f, 2.6f, 0), new("n", 0, 3f, 2.6f, 0) };
        LevelGeometry.Room(geometry, "Corridor", min, max, Stone, Stone, Stone, doors, new HashSet<string>());
        var exits = root.AddChild(new SceneObject("Exits"));
        section.Exits = exits.AddComponent(new Exits());
        (Vector3 pos, float yaw) = LevelGeometry.DoorSpot(doors[1], min, max);
        var spot = exits.AddChild(new SceneObject("ExitForward"));
        spot.Transform.LocalPosition = pos;
        spot.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        var bounds = root.AddChild(new SceneObject("Bounds"));
        section.Bounds = bounds.AddComponent(new Bounds());
        (Vector3 c, Vector3 s) = LevelGeometry.RoomVolume(min, max);
        LevelGeometry.Volume(bounds, "Volume0", c, s);
        return root;
    }

    private static SceneObject StockDeadEnd()
    {
        var root = new SceneObject(DeadEndTemplateName);
        var deadEnd = root.AddComponent(new DeadEnd());
        var geometry = root.AddChild(new SceneObject("Geometry"));
        LevelGeometry.Box(geometry, "Plug", new Vector3(0, 1.4f, 0.15f), new Vector3(3.6f, 3f, 0.3f), Stone);
        var bounds = root.AddChild(new SceneObject("Bounds"));
        deadEnd.Bounds = bounds.AddComponent(new Bounds());
        LevelGeometry.Volume(bounds, "Volume0", new Vector3(0, 1.4f, 0.15f), new Vector3(3.4f, 2.6f, 0.2f));
        return root;
    }
}
