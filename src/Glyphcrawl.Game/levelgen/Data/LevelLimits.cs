using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.IO;
using Glyphcrawl.Engine.Physics;
using LevelGenerator.Scripts;
using Generator = LevelGenerator.Scripts.LevelGenerator;

namespace Glyphcrawl.Game.Levelgen;

/// <summary>
/// Sizes that level data may not pass. A real level stays far below each of them (the game's own pieces
/// hold a few dozen colliders, its level 40 sections); data above them would make the generator, the
/// physics or the tools run for minutes or out of memory, so it is refused with a message that says
/// which limit and by how much.
/// </summary>
public static class LevelLimits
{
    /// <summary>Largest level data file read.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Section and dead-end files a level may list.</summary>
    public const int MaxSectionFiles = 256;
    public const int MaxDeadEndFiles = 64;

    /// <summary>Highest size budget and depth limit.</summary>
    public const int MaxLevelSize = 1000;
    public const int MaxAllowedOrder = 1000;

    /// <summary>Entries of one list in a level or piece file (rooms, boxes, objects, tags, rules, ...).</summary>
    public const int MaxListItems = 256;

    /// <summary>Exit spots of one section, nested ones included.</summary>
    public const int MaxExitSpots = 64;

    /// <summary>
    /// Colliders and scene objects one piece may build (the game's largest has 29 and 40). Colliders
    /// that lie on top of each other cost the physics more with every one added, so this stays low.
    /// </summary>
    public const int MaxPieceColliders = 400;
    public const int MaxPieceObjects = 1000;

    /// <summary>
    /// Colliders and scene objects a whole level could reach at its largest: every section the budget
    /// allows, each as large as the largest, and a dead end as large as the largest at each of its exits.
    /// </summary>
    public const long MaxLevelColliders = 50_000;
    public const long MaxLevelObjects = 100_000;

    /// <summary>The list <paramref name="member"/> of <paramref name="node"/>, refused when it has more than <paramref name="max"/> entries.</summary>
    internal static List<JsonNodeReader> Capped(JsonNodeReader node, string member, int max = MaxListItems, bool required = false)
    {
        List<JsonNodeReader> items = node.Array(member, required);
        if (items.Count > max)
        {
            throw node.Error(member, $"{items.Count:N0} entries; at most {max:N0} are allowed");
        }
        return items;
    }

    /// <summary>Refuses a piece that builds more colliders or scene objects than a piece may hold.</summary>
    internal static void CheckPiece(JsonNodeReader doc, SceneObject root)
    {
        int objects = 0;
        int colliders = 0;
        foreach (SceneObject o in root.Descendants())
        {
            objects++;
            colliders += o.GetComponents<Collider>().Count();
        }
        if (colliders > MaxPieceColliders)
        {
            throw doc.Error($"the piece builds {colliders:N0} colliders; at most {MaxPieceColliders:N0} are allowed");
        }
        if (objects > MaxPieceObjects)
        {
            throw doc.Error($"the piece builds {objects:N0} scene objects; at most {MaxPieceObjects:N0} are allowed");
        }
        if (root.GetComponent<Section>()?.Exits is { } exits && exits.SceneObject.Descendants().Count() > MaxExitSpots)
        {
            throw doc.Error($"the section has {exits.SceneObject.Descendants().Count():N0} exit spots; at most {MaxExitSpots} are allowed");
        }
    }

    /// <summary>Refuses a level whose largest possible build would pass <see cref="MaxLevelColliders"/> or <see cref="MaxLevelObjects"/>.</summary>
    internal static void CheckLevel(JsonNodeReader doc, Generator gen)
    {
        long sections = Math.Max(1, gen.MaxLevelSize);
        long exits = gen.Sections.Max(s => (long)(s.Exits?.SceneObject.Descendants().Count() ?? 0));
        foreach ((string what, Func<SceneObject, int> count, long limit) in new (string, Func<SceneObject, int>, long)[]
        {
            ("colliders", CollidersOf, MaxLevelColliders),
            ("scene objects", o => o.Descendants().Count() + 1, MaxLevelObjects),
        })
        {
            long section = gen.Sections.Max(s => (long)count(s.SceneObject));
            long deadEnd = gen.DeadEnds.Max(d => (long)count(d.SceneObject));
            long worst = sections * (section + exits * deadEnd);
            if (worst > limit)
            {
                throw doc.Error("maxLevelSize", $"{gen.MaxLevelSize:N0} sections of up to {section:N0} {what}, with up to {exits:N0} dead ends of up to {deadEnd:N0} each, could build {worst:N0} {what}; a level may have at most {limit:N0} (lower maxLevelSize or use smaller pieces)");
            }
        }
    }

    private static int CollidersOf(SceneObject root) => root.Descendants().Sum(o => o.GetComponents<Collider>().Count());

}
