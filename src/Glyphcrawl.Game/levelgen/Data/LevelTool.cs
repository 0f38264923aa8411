/*
 * Builds a level from a template without a window and reports the result as JSON or as a character
 * map. Build loads a one-scene host, applies the overrides and runs one frame, then hands back a
 * BuiltLevel that owns the host. ToJson writes out what the generator's report recorded, while
 * ToMap walks the scene objects themselves and adds only a summary from the report. Both take
 * their rule verdicts from the same helpers, which read the generator's SpecialRules. Callers
 * should read what they need from a BuiltLevel before disposing it, since that disposes the host
 * holding the level.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using LevelGenerator.Scripts;
using LevelGenerator.Scripts.Structure;
using Generator = LevelGenerator.Scripts.LevelGenerator;

namespace Glyphcrawl.Game.Levelgen;

/// <summary>A level built headlessly from a template, with the host that holds it.</summary>
public sealed class BuiltLevel : IDisposable
{
    internal BuiltLevel(EngineHost host, SceneObject level, Generator generator)
    {
        Host = host;
        Level = level;
        Generator = generator;
    }

    public EngineHost Host { get; }

    /// <summary>The spawned level object ("Level(Clone)").</summary>
    public SceneObject Level { get; }

    public Generator Generator { get; }

    /// <summary>
    /// Read from the generator at each access, so it is the generator's current report and not a
    /// copy taken when the level was built.
    /// </summary>
    public GenerationReport Report => Generator.Report;

    public void Dispose() => Host.Dispose();
}

/// <summary>The designers' view of a level: build it without a window, print it as JSON or as a map.</summary>
public static partial class LevelTool
{
    /// <summary>
    /// Spawns a copy of <paramref name="template"/> in a fresh headless host at the game's level position
    /// and runs the frame in which its generator builds it. <paramref name="seed"/> and
    /// <paramref name="size"/> override the copy's <c>Seed</c> and <c>MaxLevelSize</c>.
    /// </summary>
    public static BuiltLevel Build(SceneObject template, int? seed = null, int? size = null)
    {
        // Each call gets its own host, so builds do not share a scene, and the fixed RngSeed
        // starts the host's random numbers from the same point each time. The level's own seed is
        // set separately below.
        var host = new EngineHost(new HostOptions { LogToStandardError = false, RngSeed = 1 });
        SceneObject? level = null;
        // The callback runs when the scene loads. It fills the captured level variable, which is
        // why the code after the load can treat level as not null.
        host.Scenes.Register(new SceneDefinition(0, "level", scene =>
        {
            level = scene.Spawn(template, LevelAssets.LevelPosition, Quaternion.Identity);
            Generator gen = level.GetComponent<Generator>() ?? throw new InvalidOperationException($"the template '{template.Name}' has no level generator");
            // The overrides must be set here, after the spawn and before the frame that generates.
            // They change the spawned copy, so the template keeps its own values, and null leaves
            // the copied value as it is. Zero counts as an override, because only HasValue is
            // tested.
            if (seed.HasValue)
            {
                gen.Seed = seed.Value;
            }
            if (size.HasValue)
            {
                gen.MaxLevelSize = size.Value;
            }
        }));
        host.Scenes.LoadNow(host.Scenes.Lookup(0)!);
        // Loading alone only spawns the level; this single frame of a sixtieth of a second is what
        // lets the generator run and fill the report.
        host.Frame(1f / 60f);
        return new BuiltLevel(host, level!, level!.GetComponent<Generator>()!);
    }

    /// <summary>
    /// The level as JSON; the same seed and templates give the same bytes except <c>generationMs</c>, the
    /// last field. With <paramref name="placements"/>, a "placements" array lists what the player meets
    /// and where the game puts it.
    /// </summary>
    public static string ToJson(BuiltLevel built, IReadOnlyList<Content.Placement>? placements = null)
    {
        GenerationReport r = built.Report;
        Generator g = built.Generator;
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes the remaining bytes; the
        // stream may be read only after that.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", r.Seed);
            w.WriteNumber("maxLevelSize", g.MaxLevelSize);
            w.WriteNumber("maxAllowedOrder", g.MaxAllowedOrder);
            w.WriteBoolean("completed", r.Completed);
            w.WriteBoolean("rulesMet", RulesMet(g));
            // The field is left out when there is no error, so readers must treat it as optional.
            if (r.Error != null)
            {
                w.WriteString("error", r.Error);
            }
            w.WriteStartArray("sections");
            // Sections are written in report order with their position in that list as index, so
            // sorting or filtering here would change the numbers.
            for (int i = 0; i < r.Sections.Count; i++)
            {
                PlacedPiece p = r.Sections[i];
                w.WriteStartObject();
                w.WriteNumber("index", i);
                w.WriteString("template", p.Template);
                w.WriteNumber("order", p.Order);
                WriteVector(w, "position", p.Position);
                w.WriteNumber("yaw", Round(p.Yaw, 1));
                w.WriteNumber("parent", p.Parent);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("deadEnds");
            foreach (PlacedPiece p in r.DeadEnds)
            {
                w.WriteStartObject();
                w.WriteString("template", p.Template);
                w.WriteNumber("section", p.Parent);
                WriteVector(w, "position", p.Position);
                w.WriteNumber("yaw", Round(p.Yaw, 1));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("openExits");
            foreach (OpenExitSpot e in r.OpenExits)
            {
                w.WriteStartObject();
                w.WriteNumber("section", e.Section);
                w.WriteString("exit", e.Exit);
                WriteVector(w, "position", e.Position);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("closed");
            w.WriteNumber("budget", r.ClosedByBudget);
            w.WriteNumber("depth", r.ClosedByDepth);
            w.WriteNumber("chance", r.ClosedByChance);
            w.WriteNumber("overlap", r.ClosedByOverlap);
            w.WriteNumber("noCandidate", r.ClosedNoCandidate);
            w.WriteNumber("noVolume", r.ClosedNoVolume);
            w.WriteEndObject();
            w.WriteStartArray("rules");
            foreach (TagRule rule in g.SpecialRules)
            {
                w.WriteStartObject();
                w.WriteString("tag", rule.Tag);
                w.WriteNumber("min", rule.MinAmount);
                w.WriteNumber("max", rule.MaxAmount);
                w.WriteNumber("placed", rule.SectionsPlaced);
                w.WriteString("status", StatusName(rule));
                // True for both "satisfied" and "completed", since it asks only whether the
                // minimum is reached; status tells the two apart.
                w.WriteBoolean("met", !rule.NotSatisfied);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("warnings");
            foreach (string warning in Warnings(g))
            {
                w.WriteStringValue(warning);
            }
            w.WriteEndArray();
            // Null leaves the array out altogether, while an empty list still writes an empty one.
            if (placements != null)
            {
                WritePlacements(w, placements);
            }
            w.WriteNumber("generationMs", Round((float)r.GenerationMilliseconds, 3));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes the vector as an array of x, y, z with three decimals, so it must be called inside an
    /// object, where a named array is allowed.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X, 3));
        w.WriteNumberValue(Round(v.Y, 3));
        w.WriteNumberValue(Round(v.Z, 3));
        w.WriteEndArray();
    }

    /// <summary>
    /// Rounds halves away from zero, so 0.0625 to three digits gives 0.063, where the default
    /// rounding to even would give 0.062. Widening to double first also drops float noise: 0.1f is
    /// slightly above 0.1 as a double and comes out as 0.1. A small negative such as -0.0004 rounds
    /// to negative zero, which compares equal to 0 and is replaced by plain zero.
    /// </summary>
    private static double Round(float v, int digits)
    {
        double r = Math.Round(v, digits, MidpointRounding.AwayFromZero);
        return r == 0 ? 0 : r; // no "-0"
    }

    /// <summary>
    /// A top-down character map, north (+Z) up, one character per metre: '#' walls and other tall
    /// solids, '.' floor, '%' dead ends, '@' the player's start, 'W' 'B' 'R' the keys, 'E' the exit,
    /// 'T' the trader, 'C' chests, '$' coins and gold, '!' potions, '+' lives, '/' weapons, '*' torches.
    /// </summary>
    public static string ToMap(BuiltLevel built, IReadOnlyList<Content.Placement>? placements = null)
    {
        var solids = new List<(Engine.Physics.Bounds Box, bool DeadEnd)>();
        // Compared by reference, so only the very objects the report lists count as dead ends, not
        // others that might compare equal.
        var deadEndObjects = new HashSet<SceneObject>(built.Report.DeadEnds.Select(d => d.Object), ReferenceEqualityComparer.Instance);
        foreach (SceneObject o in built.Level.Descendants())
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.GetComponent<MeshRenderer>() == null)
            {
                continue;
            }
            foreach (Collider c in o.GetComponents<Collider>())
            {
                // Only mesh colliders on objects that also have a renderer shape the map. The
                // boxes from LevelPrefabs use a BoxCollider and draw through a child, so they
                // never show as walls and get their character from Mark instead.
                if (c.Enabled && !c.IsTrigger && c is MeshCollider)
                {
                    bool inDeadEnd = false;
                    // The report lists the dead end's own object, but the colliders may sit
                    // deeper, so the walk starts at the object itself and climbs until it meets a
                    // listed one or runs out of parents.
                    for (SceneObject? p = o; p != null; p = p.Parent)
                    {
                        if (deadEndObjects.Contains(p))
                        {
                            inDeadEnd = true;
                            break;
                        }
                    }
                    solids.Add((c.WorldBounds, inDeadEnd));
                }
            }
        }
        // Must come before the bounds below, because Min and Max throw on an empty list.
        if (solids.Count == 0)
        {
            return "(empty level)\n";
        }
        float minX = solids.Min(s => s.Box.Min.X), maxX = solids.Max(s => s.Box.Max.X);
        float minZ = solids.Min(s => s.Box.Min.Z), maxZ = solids.Max(s => s.Box.Max.Z);
        // The extra cell keeps the far edge inside the grid: with an extent of exactly 10 metres
        // the width is 11, so a point on the far edge falls in column 10, the last one.
        int w = (int)MathF.Ceiling(maxX - minX) + 1;
        int h = (int)MathF.Ceiling(maxZ - minZ) + 1;
        // The product is taken as long so that it cannot overflow int before the test. A map of
        // 2000 by 2000 is exactly at the limit and is still drawn.
        if ((long)w * h > 4_000_000)
        {
            return $"(level too large for a map: {w} x {h} m)\n";
        }
        var grid = new char[h, w];
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < w; x++)
            {
                grid[z, x] = ' ';
            }
        }
        // A cell is replaced only by a higher rank, so walls beat floor and dead ends beat both,
        // and the order of the solids makes no difference.
        int Rank(char c) => c switch { ' ' => 0, '.' => 1, '#' => 2, '%' => 3, _ => 4 };
        foreach ((Engine.Physics.Bounds box, bool deadEnd) in solids)
        {
            // A dead end is '%' at any height, its floor included. Otherwise a box at least 1.5
            // metres high is a wall and a lower one is floor.
            char ch = deadEnd ? '%' : box.Size.Y >= 1.5f ? '#' : '.';
            // Taking a millimetre off the far edge stops a box that ends on a cell border from
            // spilling into the next cell. A box from 2 to 3 metres gives x0 = 2 and x1 = 2, while
            // without it x1 would be 3.
            int x0 = (int)MathF.Floor(box.Min.X - minX), x1 = (int)MathF.Floor(box.Max.X - minX - 0.001f);
            int z0 = (int)MathF.Floor(box.Min.Z - minZ), z1 = (int)MathF.Floor(box.Max.Z - minZ - 0.001f);
            for (int z = Math.Max(0, z0); z <= Math.Min(h - 1, z1); z++)
            {
                for (int x = Math.Max(0, x0); x <= Math.Min(w - 1, x1); x++)
                {
                    if (Rank(ch) > Rank(grid[z, x]))
                    {
                        grid[z, x] = ch;
                    }
                }
            }
        }
        // Marks go on after the solids and ignore Rank, so they stay visible on floor and walls
        // alike. When two objects share a cell, the one visited later wins.
        foreach (SceneObject o in built.Level.Descendants())
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }
            char mark = Mark(o);
            if (mark == '\0')
            {
                continue;
            }
            Vector3 p = o.Transform.Position;
            int x = (int)MathF.Floor(p.X - minX), z = (int)MathF.Floor(p.Z - minZ);
            // The grid covers only the solids, so an object placed outside their bounds is left
            // off the map.
            if (x >= 0 && x < w && z >= 0 && z < h)
            {
                grid[z, x] = mark;
            }
        }
        if (placements != null)
        {
            // Runs last so that what the game scene adds replaces level marks in the same cell.
            MarkPlacements(grid, placements, minX, minZ);
        }
        var sb = new StringBuilder();
        // Row 0 holds the lowest Z, so the rows are printed from last to first to put north at the
        // top.
        for (int z = h - 1; z >= 0; z--)
        {
            var line = new StringBuilder(w);
            for (int x = 0; x < w; x++)
            {
                line.Append(grid[z, x]);
            }
            // Trailing blanks are cut from each row, but empty rows keep their line, so the
            // vertical scale holds.
            sb.Append(line.ToString().TrimEnd()).Append('\n');
        }
        GenerationReport r = built.Report;
        // Formatted with the invariant culture so the text does not vary with the machine's
        // settings. ClosedNoVolume is not part of this line; only ToJson reports it.
        sb.Append(CultureInfo.InvariantCulture, $"seed {r.Seed}: {r.Sections.Count} sections, {r.DeadEnds.Count} dead ends, {r.OpenExits.Count} open exits; closed by budget {r.ClosedByBudget}, depth {r.ClosedByDepth}, chance {r.ClosedByChance}, overlap {r.ClosedByOverlap}, no candidate {r.ClosedNoCandidate}\n");
        sb.Append(RulesLine(built.Generator)).Append('\n');
        foreach (string warning in Warnings(built.Generator))
        {
            sb.Append("warning: ").Append(warning).Append('\n');
        }
        sb.Append("# wall  . floor  % dead end  @ start  W B R keys  E exit  T trader  C chest  $ coin/gold  ! potion  + life  / weapon  * torch");
        // The boss is explained only with placements, since 'X' comes from MarkPlacements and
        // never from Mark.
        sb.Append(placements != null ? "  X boss\n" : "\n");
        return sb.ToString();
    }

    /// <summary>"notSatisfied" (below its minimum), "satisfied" (between minimum and maximum) or "completed" (at its maximum).</summary>
    public static string StatusName(TagRule rule) => rule.NotSatisfied ? "notSatisfied" : rule.Satisfied ? "satisfied" : "completed";

    /// <summary>True when every tag rule reached its minimum.</summary>
    public static bool RulesMet(Generator g) => g.SpecialRules.All(r => !r.NotSatisfied);

    /// <summary>One line for people: whether every rule was met, and which were not.</summary>
    public static string RulesLine(Generator g)
    {
        // Without this case an empty rule list would read "all 0 met", because no rule is unmet.
        if (g.SpecialRules.Count == 0)
        {
            return "rules: none";
        }
        List<TagRule> unmet = g.SpecialRules.Where(r => r.NotSatisfied).ToList();
        return unmet.Count == 0
            ? $"rules: all {g.SpecialRules.Count} met"
            : "rules NOT met: " + string.Join(", ", unmet.Select(r => $"\"{r.Tag}\" placed {r.SectionsPlaced} of at least {r.MinAmount}"));
    }

    /// <summary>Rules that cannot mean what they say: a maximum below the minimum.</summary>
    public static IEnumerable<string> Warnings(Generator g) =>
        g.SpecialRules.Where(r => r.MaxAmount < r.MinAmount).Select(r =>
            $"rule \"{r.Tag}\": its max {r.MaxAmount} is below its min {r.MinAmount}; the generator counts it completed only once {r.MinAmount} sections are placed, and not satisfied until then");

    /// <summary>
    /// Gives the map character for an object, or '\0' for none. Names are tested before the GameEnd
    /// tag, and most must match exactly; only potions and weapons are also matched by prefix. Those
    /// two count only directly under a parent named "Objects", so a potion or weapon elsewhere in
    /// the level, such as one nested inside another object, stays unmarked.
    /// </summary>
    private static char Mark(SceneObject o) => o.Name switch
    {
        "PlayerStart" => '@',
        GameTags.KeyWhite => 'W',
        GameTags.KeyBlue => 'B',
        GameTags.KeyRed => 'R',
        "Trader" => 'T',
        "Chest" or "ChestLives" => 'C',
        GameTags.Coin or GameTags.Gold => '$',
        GameTags.Live => '+',
        "Torch" => '*',
        _ when o.Tag == GameTags.GameEnd => 'E',
        _ when (o.Name.StartsWith("Potion", StringComparison.Ordinal) || o.Name == LevelPrefabs.RandomPotion) && o.Parent?.Name == "Objects" => '!',
        LevelPrefabs.RandomWeapon or LevelPrefabs.RandomSturdyWeapon when o.Parent?.Name == "Objects" => '/',
        _ when o.Name.StartsWith("Weapon", StringComparison.Ordinal) && o.Parent?.Name == "Objects" => '/',
        _ => '\0',
    };
}
