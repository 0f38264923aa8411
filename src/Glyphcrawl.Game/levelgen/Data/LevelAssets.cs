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
public static class LevelAssets
{
    public const string DefaultLevelFile = "level.json";

    /// <summary>World position at which the game spawns the level.</summary>
    public static readonly Vector3 LevelPosition = new(0.0006522049f, 1.05f, 0.1103725f);

    /// <summary>Loads <c>levels/level.json</c> below <paramref name="assetsDirectory"/>.</summary>
    /// <exception cref="LevelDataException">the data is malformed; the message says where and what.</exception>
    public static SceneObject LoadLevelTemplate(string assetsDirectory, IPrefabLibrary prefabs) =>
        LoadLevelTemplate(assetsDirectory, prefabs, DefaultLevelFile);

    /// <summary>Loads another level file of <c>levels/</c> (benchmarks, tests).</summary>
    public static SceneObject LoadLevelTemplate(string assetsDirectory, IPrefabLibrary prefabs, string levelFile)
    {
        var loader = new Loader(Path.Combine(assetsDirectory, "levels"), prefabs);
        return loader.LoadLevel(levelFile);
    }

    /// <summary>Sets the generator's seed when the command line gives one.</summary>
    public static void ApplySeedOverride(SceneObject levelTemplate, int? seed)
    {
        if (seed.HasValue && levelTemplate.GetComponent<Generator>() is { } gen)
        {
            gen.Seed = seed.Value;
        }
    }

    private sealed class Loader
    {
        private static readonly LevelMaterial Fallback = new("default", new Color(0.3f, 0.29f, 0.27f), null, 0f);
        private readonly string _root;
        private readonly IPrefabLibrary _prefabs;
        private readonly Dictionary<string, LevelMaterial> _palette = new(StringComparer.Ordinal);
        private readonly List<(string Tag, JsonNodeReader Where)> _askedTags = new();
        private int _exitsBuilt;

        public Loader(string root, IPrefabLibrary prefabs)
        {
            _root = root;
            _prefabs = prefabs;
        }

        public SceneObject LoadLevel(string file)
        {
            JsonNodeReader doc = Read(file).RequireObject();
            doc.AllowOnly("name", "seed", "maxLevelSize", "maxAllowedOrder", "initialSectionTags", "specialRules", "palette", "sections", "deadEnds");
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
            foreach (JsonNodeReader t in doc.Member("initialSectionTags").AsArray())
            {
                _askedTags.Add((t.AsString(), t));
            }
            ReadRules(doc, gen);

            var names = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonNodeReader entry in LevelLimits.Capped(doc, "sections", LevelLimits.MaxSectionFiles, required: true))
            {
                string path = LevelFiles.CheckName(entry);
                Section s = LoadSection(path);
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
            if (!doc.Has("palette"))
            {
                return;
            }
            JsonNodeReader palette = doc.Member("palette").RequireObject();
            foreach (System.Text.Json.JsonProperty p in palette.Element.EnumerateObject())
            {
                var entry = new JsonNodeReader(palette.File, palette.Path + "." + JsonNodeReader.Short(p.Name), p.Value).RequireObject();
                entry.AllowOnly("color", "texture", "tiling");
                Vector3 c = entry.Vec3("color", null, 0f);
                if (c.X > 1 || c.Y > 1 || c.Z > 1)
                {
                    throw entry.Error("color", "colour components go from 0 to 1");
                }
                Texture2D? texture = null;
                if (entry.OptionalString("texture") is { } textureName)
                {
                    texture = LevelTextures.Get(textureName) ?? throw entry.Error("texture", $"unknown texture {SafeJson.Quote(textureName)} (known: {string.Join(", ", LevelTextures.Names)})");
                }
                _palette[p.Name] = new LevelMaterial(p.Name, new Color(c.X, c.Y, c.Z), texture, entry.Float("tiling", 0f, 0f, 100f));
            }
        }

        private static void ReadRules(JsonNodeReader doc, Generator gen)
        {
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            List<JsonNodeReader> rules = doc.Array("specialRules");
            for (int i = 0; i < rules.Count; i++)
            {
                JsonNodeReader r = rules[i].RequireObject();
                r.AllowOnly("tag", "min", "max");
                string tag = r.String("tag");
                if (seen.TryGetValue(tag, out int first))
                {
                    throw r.Error("tag", $"{new InvalidRuleDeclarationException().Message} ({SafeJson.Quote(tag)} is also rule {first})");
                }
                seen[tag] = i;
                gen.SpecialRules.Add(new TagRule(tag, r.Int("min", 0), r.Int("max", int.MaxValue)));
            }
        }

        private LevelMaterial Material(JsonNodeReader node, string member, string fallback)
        {
            string name = node.OptionalString(member) ?? fallback;
            if (_palette.TryGetValue(name, out LevelMaterial? m))
            {
                return m;
            }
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
            foreach (JsonNodeReader t in doc.Array("createsTags"))
            {
                _askedTags.Add((t.AsString(), t));
            }
            root.AddComponent(section);
            var exitsObject = new SceneObject("Exits");
            PieceBody body = BuildBody(doc, root, exitsObject);
            root.AddChild(exitsObject);
            section.Exits = exitsObject.AddComponent(new Exits());
            section.Bounds = body.Bounds;
            LevelLimits.CheckPiece(doc, root);
            if (section.Bounds.Colliders.Count == 0)
            {
                throw doc.Error("bounds", "a section needs at least one overlap volume (give \"bounds\" or at least one room)");
            }
            return section;
        }

        private DeadEnd LoadDeadEnd(string file)
        {
            JsonNodeReader doc = Read(file).RequireObject();
            doc.AllowOnly("name", "rooms", "boxes", "stairs", "bounds", "objects", "markers");
            var root = new SceneObject(doc.String("name"));
            var deadEnd = new DeadEnd();
            root.AddComponent(deadEnd);
            PieceBody body = BuildBody(doc, root, null);
            deadEnd.Bounds = body.Bounds;
            LevelLimits.CheckPiece(doc, root);
            return deadEnd;
        }

        private sealed record PieceBody(Bounds Bounds);

        private PieceBody BuildBody(JsonNodeReader doc, SceneObject root, SceneObject? exitsObject)
        {
            var geometry = new SceneObject("Geometry");
            root.AddChild(geometry);
            _exitsBuilt = 0;
            var autoVolumes = new List<(Vector3 Center, Vector3 Size)>();

            foreach (JsonNodeReader room in doc.Array("rooms"))
            {
                room.AllowOnly("name", "min", "max", "floor", "walls", "ceiling", "noCeiling", "open", "doors");
                string name = room.OptionalString("name") ?? "Room";
                Vector3 min = room.Vec3("min");
                Vector3 max = room.Vec3("max");
                if (max.X - min.X < 0.5f || max.Y - min.Y < 0.5f || max.Z - min.Z < 0.5f)
                {
                    throw room.Error("max", "a room must be at least 0.5 m inside on every axis (max above min)");
                }
                var open = new HashSet<string>(StringComparer.Ordinal);
                foreach (JsonNodeReader side in room.Array("open"))
                {
                    open.Add(Side(side));
                }
                var doors = new List<LevelGeometry.Door>();
                foreach (JsonNodeReader d in room.Array("doors"))
                {
                    d.AllowOnly("name", "side", "at", "width", "height", "bottom", "exit", "createsTags", "active", "children");
                    string side = Side(d.Member("side"));
                    var door = new LevelGeometry.Door(side, d.Float("at", 0f), d.Float("width", 3f, 0.5f, 100f), d.Float("height", 2.6f, 0.5f, 100f), d.Float("bottom", min.Y));
                    float u0 = side is "n" or "s" ? min.X : min.Z;
                    float u1 = side is "n" or "s" ? max.X : max.Z;
                    if (door.At - door.Width / 2 < u0 - 0.001f || door.At + door.Width / 2 > u1 + 0.001f)
                    {
                        throw d.Error("at", $"the door ({door.At - door.Width / 2:0.##} to {door.At + door.Width / 2:0.##}) does not fit in the wall ({u0:0.##} to {u1:0.##})");
                    }
                    doors.Add(door);
                    if (d.Bool("exit", false))
                    {
                        if (exitsObject == null)
                        {
                            throw d.Error("exit", "a dead end has no exit spots");
                        }
                        (Vector3 pos, float yaw) = LevelGeometry.DoorSpot(door, min, max);
                        AddExit(exitsObject, d, d.OptionalString("name") ?? $"Exit{exitsObject.Descendants().Count()}", pos, yaw);
                    }
                    else if (d.Has("createsTags") || d.Has("children"))
                    {
                        throw d.Error("exit", "\"createsTags\" and \"children\" need \"exit\": true");
                    }
                }
                LevelMaterial walls = Material(room, "walls", "stone");
                LevelMaterial floor = Material(room, "floor", "floor");
                LevelMaterial? ceiling = room.Bool("noCeiling", false) ? null : Material(room, "ceiling", "ceiling");
                LevelGeometry.Room(geometry, name, min, max, floor, walls, ceiling, doors, open);
                autoVolumes.Add(LevelGeometry.RoomVolume(min, max));
            }

            foreach (JsonNodeReader box in doc.Array("boxes"))
            {
                box.AllowOnly("name", "at", "size", "material", "solid");
                Vector3 size = box.Vec3("size", null, 0.001f);
                LevelGeometry.Box(geometry, box.OptionalString("name") ?? "Box", box.Vec3("at"), size, Material(box, "material", "stone"), box.Bool("solid", true));
            }

            int steps = 0;
            foreach (JsonNodeReader st in doc.Array("stairs"))
            {
                // Each step is a collider: refuse a flight of thousands before building it.
                steps += st.Int("steps", null, 1, 200);
                if (steps > LevelLimits.MaxPieceColliders)
                {
                    throw st.Error("steps", $"the stairs of this piece have {steps:N0} steps so far; a piece may build at most {LevelLimits.MaxPieceColliders:N0} colliders");
                }
                st.AllowOnly("name", "from", "side", "steps", "rise", "tread", "width", "material");
                LevelGeometry.Stairs(
                    geometry,
                    st.OptionalString("name") ?? "Stairs",
                    st.Vec3("from"),
                    Side(st.Member("side")),
                    st.Int("steps", null, 1, 200),
                    st.Float("rise", 0.2f, 0.01f, 1f),
                    st.Float("tread", 0.4f, 0.05f, 5f),
                    st.Float("width", 3f, 0.3f, 100f),
                    Material(st, "material", "stone"));
            }

            if (exitsObject != null)
            {
                foreach (JsonNodeReader e in doc.Array("exits"))
                {
                    e.AllowOnly("name", "at", "yaw", "createsTags", "active", "children");
                    AddExit(exitsObject, e, e.OptionalString("name") ?? $"Exit{exitsObject.Descendants().Count()}", e.Vec3("at"), e.Float("yaw", 0f));
                }
            }

            var boundsObject = new SceneObject("Bounds");
            root.AddChild(boundsObject);
            Bounds bounds = boundsObject.AddComponent(new Bounds());
            if (doc.Has("bounds"))
            {
                int i = 0;
                foreach (JsonNodeReader v in doc.Array("bounds"))
                {
                    v.AllowOnly("at", "size");
                    LevelGeometry.Volume(boundsObject, $"Volume{i++}", v.Vec3("at"), v.Vec3("size", null, 0.001f));
                }
            }
            else
            {
                int i = 0;
                foreach ((Vector3 c, Vector3 s) in autoVolumes)
                {
                    LevelGeometry.Volume(boundsObject, $"Volume{i++}", c, s);
                }
            }

            var objects = new SceneObject("Objects");
            root.AddChild(objects);
            foreach (JsonNodeReader o in doc.Array("objects"))
            {
                o.AllowOnly("kind", "at", "yaw");
                string kind = o.String("kind");
                SceneObject prefab = _prefabs.Get(kind) ?? throw o.Error("kind", $"unknown kind {SafeJson.Quote(kind)} (the library has: {string.Join(", ", _prefabs.Kinds.OrderBy(k => k, StringComparer.Ordinal))})");
                SceneObject copy = Templates.Clone(prefab);
                copy.Name = prefab.Name;
                objects.AddChild(copy);
                copy.Transform.LocalPosition = o.Vec3("at");
                copy.Transform.LocalRotation = MathUtil.Euler(0, o.Float("yaw", 0f), 0);
            }
            foreach (JsonNodeReader m in doc.Array("markers"))
            {
                m.AllowOnly("name", "at", "yaw");
                var marker = new SceneObject(m.String("name"));
                root.AddChild(marker);
                marker.Transform.LocalPosition = m.Vec3("at");
                marker.Transform.LocalRotation = MathUtil.Euler(0, m.Float("yaw", 0f), 0);
            }
            return new PieceBody(bounds);
        }

        private void AddExit(SceneObject parent, JsonNodeReader node, string name, Vector3 position, float yaw)
        {
            if (++_exitsBuilt > LevelLimits.MaxExitSpots)
            {
                throw node.Error($"more than {LevelLimits.MaxExitSpots} exit spots in one section");
            }
            var spot = new SceneObject(name);
            parent.AddChild(spot);
            spot.Transform.LocalPosition = position;
            spot.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
            if (node.Has("createsTags"))
            {
                List<string> tags = node.Strings("createsTags");
                foreach (JsonNodeReader t in node.Member("createsTags").AsArray())
                {
                    _askedTags.Add((t.AsString(), t));
                }
                spot.AddComponent(new AdvancedExit { CreatesTags = tags });
            }
            if (!node.Bool("active", true))
            {
                spot.SetActive(false);
            }
            foreach (JsonNodeReader child in node.Array("children"))
            {
                child.AllowOnly("name", "at", "yaw", "createsTags", "active", "children");
                AddExit(spot, child, child.OptionalString("name") ?? name + "Child", child.Vec3("at"), child.Float("yaw", 0f));
            }
        }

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
