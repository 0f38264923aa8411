/*
 * Turns a level file, and the section and dead-end files it names, into one scene object that
 * carries a configured generator. Each load runs in its own Loader: the palette is read first,
 * then the sections, then the dead ends, and last come the checks that need the whole level. While
 * loading, the Loader gathers materials by name and the tags that the data asks for, and the piece
 * loaders add to or rely on both. The first problem found stops the load with an exception, so a
 * caller gets a complete template or none. The seed and size overrides change the generator on a
 * finished template, so they come after loading and before the level is generated.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.IO;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;
using LevelGenerator.Scripts;
using LevelGenerator.Scripts.Exceptions;
using LevelGenerator.Scripts.Structure;
using Generator = LevelGenerator.Scripts.LevelGenerator;

namespace Glyphcrawl.Game.Levelgen;

/// <summary>
/// Loads the game's level template from the JSON files under <c>assets/levels/</c>: the level file
/// (seed, budget, depth limit, initial tags, tag rules, palette, the lists of section and dead-end
/// files) and one file per section or dead end (rooms with doors, boxes, stairs, exit spots, overlap
/// volumes, the objects it holds). See <c>assets/levels/README.md</c> for the format.
/// </summary>
public static partial class LevelAssets
{
    /// <summary>
    /// Relative to the levels folder, not to the assets folder, because the Loader's root already
    /// ends in "levels".
    /// </summary>
    public const string DefaultLevelFile = "level.json";

    /// <summary>World position at which the game spawns the level.</summary>
    public static readonly Vector3 LevelPosition = new(0.0006522049f, 1.05f, 0.1103725f);

    /// <summary>
    /// Loads <c>levels/level.json</c> below <paramref name="assetsDirectory"/>, its surfaces textured from
    /// <paramref name="textures"/> (a host's, see <see cref="LevelTextures.For"/>; null makes them afresh).
    /// </summary>
    /// <exception cref="LevelDataException">the data is malformed; the message says where and what.</exception>
    public static SceneObject LoadLevelTemplate(string assetsDirectory, IPrefabLibrary prefabs, LevelTextures? textures = null) =>
        LoadLevelTemplate(assetsDirectory, prefabs, DefaultLevelFile, textures);

    /// <summary>Loads another level file of <c>levels/</c> (benchmarks, tests).</summary>
    public static SceneObject LoadLevelTemplate(string assetsDirectory, IPrefabLibrary prefabs, string levelFile, LevelTextures? textures = null)
    {
        // A new Loader for each call, because its palette and asked tags build up during a load; a
        // reused one would carry names from one level into the checks of the next.
        var loader = new Loader(Path.Combine(assetsDirectory, "levels"), prefabs, textures ?? new LevelTextures());
        return loader.LoadLevel(levelFile);
    }

    /// <summary>Sets the generator's seed when the command line gives one.</summary>
    public static void ApplySeedOverride(SceneObject levelTemplate, int? seed)
    {
        // Zero counts as a given seed and replaces the file's; only null keeps it. A template
        // without a generator is left as it is.
        if (seed.HasValue && levelTemplate.GetComponent<Generator>() is { } gen)
        {
            gen.Seed = seed.Value;
        }
    }

    /// <summary>Overrides the template's size budget when <paramref name="size"/> is given.</summary>
    public static void ApplySizeOverride(SceneObject levelTemplate, int? size)
    {
        if (size.HasValue && levelTemplate.GetComponent<Generator>() is { } gen)
        {
            gen.MaxLevelSize = size.Value;
        }
    }

    private sealed partial class Loader
    {
        /// <summary>
        /// Used only when the level defines no palette entries and the node names no material; see
        /// Material.
        /// </summary>
        private static readonly LevelMaterial Fallback = new("default", new Color(0.3f, 0.29f, 0.27f), null, 0f);
        private readonly string _root;
        private readonly IPrefabLibrary _prefabs;
        private readonly LevelTextures _textures;
        /// <summary>
        /// Filled by ReadPalette before any piece loads. Keys compare ordinally, so "Stone" and
        /// "stone" are two materials.
        /// </summary>
        private readonly Dictionary<string, LevelMaterial> _palette = new(StringComparer.Ordinal);
        /// <summary>
        /// Each tag is kept with the node that asked for it, so that the check at the end of
        /// LoadLevel can blame the exact place, which may be in a section file rather than the
        /// level file.
        /// </summary>
        private readonly List<(string Tag, JsonNodeReader Where)> _askedTags = new();

        public Loader(string root, IPrefabLibrary prefabs, LevelTextures textures)
        {
            _root = root;
            _prefabs = prefabs;
            _textures = textures;
        }

        public SceneObject LoadLevel(string file)
        {
            JsonNodeReader doc = Read(file).RequireObject();
            doc.AllowOnly("name", "seed", "maxLevelSize", "maxAllowedOrder", "initialSectionTags", "specialRules", "palette", "sections", "deadEnds");
            // Has to run before the pieces load, since their geometry looks up materials by name.
            ReadPalette(doc);
            var gen = new Generator
            {
                Seed = doc.Int("seed", 0),
                MaxLevelSize = doc.Int("maxLevelSize", null, 0, LevelLimits.MaxLevelSize),
                MaxAllowedOrder = doc.Int("maxAllowedOrder", null, 0, LevelLimits.MaxAllowedOrder),
                InitialSectionTags = doc.Strings("initialSectionTags"),
            };
            if (gen.InitialSectionTags.Count == 0)
            {
                throw doc.Error("initialSectionTags", "needs at least one tag");
            }
            // Reads the same array again, this time node by node: the list of strings above has
            // lost the place of each tag.
            foreach (JsonNodeReader t in doc.Member("initialSectionTags").AsArray())
            {
                _askedTags.Add((t.AsString(), t));
            }
            ReadRules(doc, gen);

            // Maps a piece's name to the file that bears it. Sections and dead ends share the map,
            // so a dead end cannot take a section's name either.
            var names = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonNodeReader entry in LevelLimits.Capped(doc, "sections", LevelLimits.MaxSectionFiles, required: true))
            {
                string path = LevelFiles.CheckName(entry);
                Section s = LoadSection(path);
                // The name compared is the one inside the file, so the check must follow the load.
                // Listing one file twice fails here too, as its second copy brings the same name.
                CheckUniqueName(names, s.SceneObject.Name, path, entry);
                gen.Sections.Add(s);
            }
            if (gen.Sections.Count == 0)
            {
                throw doc.Error("sections", "needs at least one section file");
            }
            foreach (JsonNodeReader entry in LevelLimits.Capped(doc, "deadEnds", LevelLimits.MaxDeadEndFiles, required: true))
            {
                string path = LevelFiles.CheckName(entry);
                DeadEnd d = LoadDeadEnd(path);
                CheckUniqueName(names, d.SceneObject.Name, path, entry);
                gen.DeadEnds.Add(d);
            }
            if (gen.DeadEnds.Count == 0)
            {
                throw doc.Error("deadEnds", "needs at least one dead-end file");
            }
            // Waits until every section is loaded, because a section may create a tag that only a
            // later one bears. If the first file creates "hall" and the third bears it, a check
            // during loading would refuse a valid level. Only sections count as bearers, and tags
            // match by exact case.
            foreach ((string tag, JsonNodeReader where) in _askedTags)
            {
                if (!gen.Sections.Any(s => s.Tags.Contains(tag, StringComparer.Ordinal)))
                {
                    throw where.Error($"no section template bears the tag {SafeJson.Quote(tag)}");
                }
            }
            LevelLimits.CheckLevel(doc, gen);
            var level = new SceneObject(doc.OptionalString("name") ?? "Level");
            level.AddComponent(gen);
            return level;
        }

        private static void CheckUniqueName(Dictionary<string, string> names, string name, string path, JsonNodeReader entry)
        {
            if (names.TryGetValue(name, out string? other))
            {
                throw entry.Error($"the piece name {SafeJson.Quote(name)} of {path} is already used by {other}");
            }
            names[name] = path;
        }

        private JsonNodeReader Read(string file) => LevelFiles.Read(_root, file);

        private void ReadPalette(JsonNodeReader doc)
        {
            // The palette is optional. Without it the dictionary stays empty, which is what lets
            // Material hand out the fallback.
            if (!doc.Has("palette"))
            {
                return;
            }
            JsonNodeReader palette = doc.Member("palette").RequireObject();
            foreach (System.Text.Json.JsonProperty p in palette.Element.EnumerateObject())
            {
                // The shortened name goes only into the path shown in errors; the dictionary key
                // further down is the full name.
                var entry = new JsonNodeReader(palette.File, palette.Path + "." + JsonNodeReader.Short(p.Name), p.Value).RequireObject();
                entry.AllowOnly("color", "texture", "tiling", "surface");
                Vector3 c = entry.Vec3("color", null, 0f);
                // Components are fractions, so a colour written on a 0 to 255 scale, such as 200,
                // 180, 90, is refused here instead of being drawn far too bright.
                if (c.X > 1 || c.Y > 1 || c.Z > 1)
                {
                    throw entry.Error("color", "colour components go from 0 to 1");
                }
                Texture2D? texture = null;
                if (entry.OptionalString("texture") is { } textureName)
                {
                    texture = _textures.Get(textureName) ?? throw entry.Error("texture", $"unknown texture {SafeJson.Quote(textureName)} (known: {string.Join(", ", LevelTextures.Names)})");
                }
                int surface = Render.SurfaceClasses.Wall;
                // With no "surface" member the first test fails, the lookup never runs and the
                // wall class set above stands. An unknown name throws, so the value that a failed
                // lookup writes is never used.
                if (entry.OptionalString("surface") is { } surfaceName && !Render.SurfaceClasses.ByName.TryGetValue(surfaceName, out surface))
                {
                    throw entry.Error("surface", $"unknown surface {SafeJson.Quote(surfaceName)} (known: {string.Join(", ", Render.SurfaceClasses.ByName.Keys)})");
                }
                _palette[p.Name] = new LevelMaterial(p.Name, new Color(c.X, c.Y, c.Z), texture, entry.Float("tiling", 0f, 0f, 100f), surface);
            }
        }

        private static void ReadRules(JsonNodeReader doc, Generator gen)
        {
            // Holds the zero-based index of each tag's first rule. If rules 0 and 2 share a tag,
            // the error raised at rule 2 points back to rule 0.
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            List<JsonNodeReader> rules = doc.Array("specialRules");
            for (int i = 0; i < rules.Count; i++)
            {
                JsonNodeReader r = rules[i].RequireObject();
                r.AllowOnly("tag", "min", "max");
                string tag = r.String("tag");
                if (seen.TryGetValue(tag, out int first))
                {
                    // Borrows only the message of the generator's own exception; what is thrown
                    // carries the place in the file as well.
                    throw r.Error("tag", $"{new InvalidRuleDeclarationException().Message} ({SafeJson.Quote(tag)} is also rule {first})");
                }
                seen[tag] = i;
                // A rule that omits both limits spans 0 to int.MaxValue.
                gen.SpecialRules.Add(new TagRule(tag, r.Int("min", 0), r.Int("max", int.MaxValue)));
            }
        }

        /// <summary>
        /// Resolves the material named by a node's member, or the caller's default name when the
        /// member is absent. With a palette of "stone" alone, a node naming "stone" gets it, one
        /// naming "wood" throws, and one naming nothing throws unless the default is "stone".
        /// </summary>
        private LevelMaterial Material(JsonNodeReader node, string member, string fallback)
        {
            string name = node.OptionalString(member) ?? fallback;
            if (_palette.TryGetValue(name, out LevelMaterial? m))
            {
                return m;
            }
            // Both conditions matter: a material named explicitly must exist even when there is no
            // palette, and once a palette has entries it must also hold the defaults in use.
            if (!node.Has(member) && _palette.Count == 0)
            {
                return Fallback;
            }
            throw node.Has(member)
                ? node.Error(member, $"unknown material {SafeJson.Quote(name)} (the palette has: {string.Join(", ", _palette.Keys)})")
                : node.Error($"the default material \"{fallback}\" is not in the palette");
        }

        private Section LoadSection(string file)
        {
            JsonNodeReader doc = Read(file).RequireObject();
            doc.AllowOnly("name", "tags", "createsTags", "deadEndChance", "rooms", "boxes", "stairs", "exits", "bounds", "objects", "markers");
            var root = new SceneObject(doc.String("name"));
            var section = new Section
            {
                Tags = doc.Strings("tags"),
                CreatesTags = doc.Strings("createsTags"),
                DeadEndChance = doc.Int("deadEndChance", 0, 0, 100),
            };
            if (section.Tags.Count == 0)
            {
                throw doc.Error("tags", "a section needs at least one tag");
            }
            // These tags join the level's initial ones in the check that some section bears them,
            // each with its place in this file.
            foreach (JsonNodeReader t in doc.Array("createsTags"))
            {
                _askedTags.Add((t.AsString(), t));
            }
            root.AddComponent(section);
            // BuildBody receives this object to fill with the exits, and it then becomes a child
            // of the piece's root. Dead ends pass null instead, matching hasExits: false.
            var exitsObject = new SceneObject("Exits");
            section.Bounds = BuildBody(ReadBody(doc, hasExits: true), root, exitsObject);
            root.AddChild(exitsObject);
            section.Exits = exitsObject.AddComponent(new Exits());
            LevelLimits.CheckPiece(doc, root);
            // Counted after the body is built, because the volumes may come from "bounds" or from
            // the rooms.
            if (section.Bounds.Colliders.Count == 0)
            {
                throw doc.Error("bounds", "a section needs at least one overlap volume (give \"bounds\" or at least one room)");
            }
            return section;
        }

        /// <summary>
        /// Accepts a narrower set of members than a section: tags, created tags, a dead-end chance
        /// or exits in such a file are refused.
        /// </summary>
        private DeadEnd LoadDeadEnd(string file)
        {
            JsonNodeReader doc = Read(file).RequireObject();
            doc.AllowOnly("name", "rooms", "boxes", "stairs", "bounds", "objects", "markers");
            var root = new SceneObject(doc.String("name"));
            var deadEnd = new DeadEnd();
            root.AddComponent(deadEnd);
            deadEnd.Bounds = BuildBody(ReadBody(doc, hasExits: false), root, null);
            LevelLimits.CheckPiece(doc, root);
            return deadEnd;
        }

        /// <summary>
        /// Returns the side only if it is a key of SideYaw, by exact case, so "N" is refused.
        /// LevelGeometry depends on this: its switches treat any value other than n, e or s as
        /// west, so an unchecked typo would put a door or stairs on the wrong side without an
        /// error.
        /// </summary>
        private static string Side(JsonNodeReader node)
        {
            string s = node.AsString();
            if (!LevelGeometry.SideYaw.ContainsKey(s))
            {
                throw node.Error($"unknown side {SafeJson.Quote(s)} (use n, e, s or w)");
            }
            return s;
        }
    }
}
