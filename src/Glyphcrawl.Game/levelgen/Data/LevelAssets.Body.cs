/*
 * Turns the JSON body of a level piece, either a section or a dead end, into scene objects in two
 * passes. ReadBody checks the data and collects it in a Body of plain records, throwing at the
 * first problem; BuildBody then creates geometry, exit spots, overlap volumes, copied objects and
 * markers from that Body, so a body that fails its checks has created no scene objects. Exit spots
 * nest, and ReadExit and BuildExit both follow them by recursion. While reading, the loader's
 * prefab library resolves object kinds, and the tags that exits ask for are noted in _askedTags
 * together with their place in the file.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.IO;
using LevelGenerator.Scripts;

namespace Glyphcrawl.Game.Levelgen;

public static partial class LevelAssets
{
    private sealed partial class Loader
    {
        /// <summary>A piece's body as its file describes it, checked and with its materials and kinds resolved.</summary>
        private sealed record Body(
            List<RoomPart> Rooms,
            List<BoxPart> Boxes,
            List<StairsPart> Stairs,
            List<ExitPart> Exits,
            List<(Vector3 Center, Vector3 Size)> Volumes,
            List<PlacedPart> Objects,
            List<PlacedPart> Markers);

        /// <summary>
        /// Doors holds each opening, including those that also gave an exit spot. Ceiling is null
        /// when the room asked for noCeiling.
        /// </summary>
        private sealed record RoomPart(string Name, Vector3 Min, Vector3 Max, LevelMaterial Floor, LevelMaterial Walls, LevelMaterial? Ceiling, List<LevelGeometry.Door> Doors, HashSet<string> Open);

        private sealed record BoxPart(string Name, Vector3 At, Vector3 Size, LevelMaterial Material, bool Solid);

        private sealed record StairsPart(string Name, Vector3 From, string Side, int Steps, float Rise, float Tread, float Width, LevelMaterial Material);

        /// <summary>
        /// CreatesTags is null when the file has no such member; an empty list is different, since
        /// BuildExit still adds an AdvancedExit for it. A child's Position and Yaw are relative to
        /// its parent spot.
        /// </summary>
        private sealed record ExitPart(string Name, Vector3 Position, float Yaw, List<string>? CreatesTags, bool Active, List<ExitPart> Children);

        /// <summary>An object copied from a kind's template (<see cref="Prefab"/>) or, without one, a named marker.</summary>
        private sealed record PlacedPart(string Name, SceneObject? Prefab, Vector3 At, float Yaw);

        /// <summary>Reads and checks the body of a section (<paramref name="hasExits"/>) or of a dead end; builds nothing.</summary>
        private Body ReadBody(JsonNodeReader doc, bool hasExits)
        {
            var body = new Body(new(), new(), new(), new(), new(), new(), new());
            // Kept apart from body.Volumes because the rooms stand in for the overlap volumes only
            // when the file gives no bounds.
            var roomVolumes = new List<(Vector3 Center, Vector3 Size)>();
            // Shared by door exits, listed exits and their children. A default name takes the
            // value before ReadExit raises it: an unnamed first spot is Exit0, and if it has two
            // children the next unnamed spot is Exit3.
            int exitCount = 0;

            foreach (JsonNodeReader room in doc.Array("rooms"))
            {
                room.AllowOnly("name", "min", "max", "floor", "walls", "ceiling", "noCeiling", "open", "doors");
                string name = room.OptionalString("name") ?? "Room";
                Vector3 min = room.Vec3("min");
                Vector3 max = room.Vec3("max");
                // A negative extent fails here as well, so min and max given the wrong way round
                // are refused too.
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
                    // The door's "at" is a coordinate along the wall on the same axes as min and
                    // max, not an offset from a corner. Its "bottom" falls back to the room's
                    // floor height.
                    var door = new LevelGeometry.Door(side, d.Float("at", 0f), d.Float("width", 3f, 0.5f, 100f), d.Float("height", 2.6f, 0.5f, 100f), d.Float("bottom", min.Y));
                    // The n and s walls run along x, the others along z. With "at" 0 and width 3 a
                    // door spans -1.5 to 1.5 and just fits a wall of that extent; the 0.001 in the
                    // test leaves room for rounding.
                    float u0 = side is "n" or "s" ? min.X : min.Z;
                    float u1 = side is "n" or "s" ? max.X : max.Z;
                    if (door.At - door.Width / 2 < u0 - 0.001f || door.At + door.Width / 2 > u1 + 0.001f)
                    {
                        throw d.Error("at", $"the door ({door.At - door.Width / 2:0.##} to {door.At + door.Width / 2:0.##}) does not fit in the wall ({u0:0.##} to {u1:0.##})");
                    }
                    // The opening is kept whether or not it is an exit; "exit" only adds a spot at
                    // the doorway.
                    doors.Add(door);
                    if (d.Bool("exit", false))
                    {
                        if (!hasExits)
                        {
                            throw d.Error("exit", "a dead end has no exit spots");
                        }
                        (Vector3 pos, float yaw) = LevelGeometry.DoorSpot(door, min, max);
                        body.Exits.Add(ReadExit(d, d.OptionalString("name") ?? $"Exit{exitCount}", pos, yaw, ref exitCount));
                    }
                    else if (d.Has("createsTags") || d.Has("children"))
                    {
                        // Without an exit spot there is nothing to carry these members, so they
                        // are refused instead of being dropped silently.
                        throw d.Error("exit", "\"createsTags\" and \"children\" need \"exit\": true");
                    }
                }
                LevelMaterial walls = Material(room, "walls", "stone");
                LevelMaterial floor = Material(room, "floor", "floor");
                // With noCeiling set, a "ceiling" member is not even looked up.
                LevelMaterial? ceiling = room.Bool("noCeiling", false) ? null : Material(room, "ceiling", "ceiling");
                body.Rooms.Add(new RoomPart(name, min, max, floor, walls, ceiling, doors, open));
                roomVolumes.Add(LevelGeometry.RoomVolume(min, max));
            }

            foreach (JsonNodeReader box in doc.Array("boxes"))
            {
                box.AllowOnly("name", "at", "size", "material", "solid");
                // The null fallback makes the size required, and the lower limit refuses zero and
                // negative extents.
                Vector3 size = box.Vec3("size", null, 0.001f);
                body.Boxes.Add(new BoxPart(box.OptionalString("name") ?? "Box", box.Vec3("at"), size, Material(box, "material", "stone"), box.Bool("solid", true)));
            }

            // Runs over all flights of the piece: Int caps a single flight at 200 steps, and this
            // sum catches many flights that are each allowed.
            int steps = 0;
            foreach (JsonNodeReader st in doc.Array("stairs"))
            {
                st.AllowOnly("name", "from", "side", "steps", "rise", "tread", "width", "material");
                // Each step is a collider: refuse a flight of thousands before building it.
                steps += st.Int("steps", null, 1, 200);
                if (steps > LevelLimits.MaxPieceColliders)
                {
                    throw st.Error("steps", $"the stairs of this piece have {steps:N0} steps so far; a piece may build at most {LevelLimits.MaxPieceColliders:N0} colliders");
                }
                // The flight is recorded only after the running total has passed, so the error
                // above names the flight that went over the limit.
                body.Stairs.Add(new StairsPart(
                    st.OptionalString("name") ?? "Stairs",
                    st.Vec3("from"),
                    Side(st.Member("side")),
                    st.Int("steps", null, 1, 200),
                    st.Float("rise", 0.2f, 0.01f, 1f),
                    st.Float("tread", 0.4f, 0.05f, 5f),
                    st.Float("width", 3f, 0.3f, 100f),
                    Material(st, "material", "stone")));
            }

            // Door exits are already in body.Exits, so these follow them and the numbering of
            // default names goes on from there.
            if (hasExits)
            {
                foreach (JsonNodeReader e in doc.Array("exits"))
                {
                    e.AllowOnly("name", "at", "yaw", "createsTags", "active", "children");
                    body.Exits.Add(ReadExit(e, e.OptionalString("name") ?? $"Exit{exitCount}", e.Vec3("at"), e.Float("yaw", 0f), ref exitCount));
                }
            }

            // An empty "bounds" list still counts as given and leaves the piece without volumes;
            // only an absent or null one falls back to the rooms.
            if (doc.Has("bounds"))
            {
                foreach (JsonNodeReader v in doc.Array("bounds"))
                {
                    v.AllowOnly("at", "size");
                    body.Volumes.Add((v.Vec3("at"), v.Vec3("size", null, 0.001f)));
                }
            }
            else
            {
                body.Volumes.AddRange(roomVolumes);
            }

            foreach (JsonNodeReader o in doc.Array("objects"))
            {
                o.AllowOnly("kind", "at", "yaw");
                string kind = o.String("kind");
                // Throwing here is what lets BuildBody rely on a template for each object. The
                // kinds are sorted so that the message lists them in a fixed order.
                SceneObject prefab = _prefabs.Get(kind) ?? throw o.Error("kind", $"unknown kind {SafeJson.Quote(kind)} (the library has: {string.Join(", ", _prefabs.Kinds.OrderBy(k => k, StringComparer.Ordinal))})");
                body.Objects.Add(new PlacedPart(prefab.Name, prefab, o.Vec3("at"), o.Float("yaw", 0f)));
            }
            foreach (JsonNodeReader m in doc.Array("markers"))
            {
                m.AllowOnly("name", "at", "yaw");
                // The null template is what makes this a marker. The name is required because
                // there is no kind to take one from.
                body.Markers.Add(new PlacedPart(m.String("name"), null, m.Vec3("at"), m.Float("yaw", 0f)));
            }
            return body;
        }

        /// <summary>An exit spot with its children; <paramref name="count"/> counts every spot read so far (default names).</summary>
        private ExitPart ReadExit(JsonNodeReader node, string name, Vector3 position, float yaw, ref int count)
        {
            // Counted before the children are read, so the limit also bounds the depth of nesting:
            // each level of recursion uses up one spot.
            if (++count > LevelLimits.MaxExitSpots)
            {
                throw node.Error($"more than {LevelLimits.MaxExitSpots} exit spots in one section");
            }
            List<string>? tags = null;
            if (node.Has("createsTags"))
            {
                tags = node.Strings("createsTags");
                // The strings alone have lost their place in the file, so the list is walked again
                // to record each tag with its reader, which still has the path for a message.
                foreach (JsonNodeReader t in node.Member("createsTags").AsArray())
                {
                    _askedTags.Add((t.AsString(), t));
                }
            }
            bool active = node.Bool("active", true);
            var children = new List<ExitPart>();
            foreach (JsonNodeReader child in node.Array("children"))
            {
                child.AllowOnly("name", "at", "yaw", "createsTags", "active", "children");
                // An unnamed child of Exit0 becomes Exit0Child and its own unnamed child
                // Exit0ChildChild; unnamed siblings share one name. Passing the counter on by
                // reference keeps a single total for the whole tree.
                children.Add(ReadExit(child, child.OptionalString("name") ?? name + "Child", child.Vec3("at"), child.Float("yaw", 0f), ref count));
            }
            return new ExitPart(name, position, yaw, tags, active, children);
        }

        /// <summary>Builds a checked body below <paramref name="root"/> (exit spots below <paramref name="exitsObject"/>); returns its overlap volumes.</summary>
        private static Bounds BuildBody(Body body, SceneObject root, SceneObject? exitsObject)
        {
            // Nothing is checked again from here on, so the body has to come from ReadBody.
            var geometry = new SceneObject("Geometry");
            root.AddChild(geometry);
            foreach (RoomPart r in body.Rooms)
            {
                LevelGeometry.Room(geometry, r.Name, r.Min, r.Max, r.Floor, r.Walls, r.Ceiling, r.Doors, r.Open);
            }
            foreach (BoxPart b in body.Boxes)
            {
                LevelGeometry.Box(geometry, b.Name, b.At, b.Size, b.Material, b.Solid);
            }
            foreach (StairsPart st in body.Stairs)
            {
                LevelGeometry.Stairs(geometry, st.Name, st.From, st.Side, st.Steps, st.Rise, st.Tread, st.Width, st.Material);
            }
            // A null exits object means no spots are built; a dead end's list is empty anyway, as
            // ReadBody refuses exit doors there and skips "exits".
            if (exitsObject != null)
            {
                foreach (ExitPart e in body.Exits)
                {
                    BuildExit(exitsObject, e);
                }
            }

            var boundsObject = new SceneObject("Bounds");
            root.AddChild(boundsObject);
            // The component sits on the parent of the volume objects created below and is handed
            // back to the caller, which then need not search the tree for it.
            Bounds bounds = boundsObject.AddComponent(new Bounds());
            for (int i = 0; i < body.Volumes.Count; i++)
            {
                LevelGeometry.Volume(boundsObject, $"Volume{i}", body.Volumes[i].Center, body.Volumes[i].Size);
            }

            var objects = new SceneObject("Objects");
            root.AddChild(objects);
            foreach (PlacedPart o in body.Objects)
            {
                // Cloned so that one library template can serve many placements. Prefab is not
                // null here because ReadBody has thrown on an unknown kind.
                SceneObject copy = Templates.Clone(o.Prefab!);
                copy.Name = o.Name;
                objects.AddChild(copy);
                Place(copy, o);
            }
            foreach (PlacedPart m in body.Markers)
            {
                var marker = new SceneObject(m.Name);
                // Markers hang directly below the root, unlike the copies, which are grouped under
                // Objects.
                root.AddChild(marker);
                Place(marker, m);
            }
            return bounds;
        }

        /// <summary>
        /// Creates the spot first and then its children below it, each with a local pose, so moving
        /// or turning a spot carries its whole subtree along.
        /// </summary>
        private static void BuildExit(SceneObject parent, ExitPart e)
        {
            var spot = new SceneObject(e.Name);
            parent.AddChild(spot);
            spot.Transform.LocalPosition = e.Position;
            spot.Transform.LocalRotation = MathUtil.Euler(0, e.Yaw, 0);
            if (e.CreatesTags != null)
            {
                spot.AddComponent(new AdvancedExit { CreatesTags = e.CreatesTags });
            }
            // An inactive spot is still built with its tags and children, so it is present in the
            // tree and only switched off.
            if (!e.Active)
            {
                spot.SetActive(false);
            }
            foreach (ExitPart child in e.Children)
            {
                BuildExit(spot, child);
            }
        }

        /// <summary>
        /// Sets the pose relative to the parent, so the object must already be attached for "at"
        /// and "yaw" to count from the piece. Only the turn about y is taken from the file; the
        /// other two angles are zero.
        /// </summary>
        private static void Place(SceneObject o, PlacedPart part)
        {
            o.Transform.LocalPosition = part.At;
            o.Transform.LocalRotation = MathUtil.Euler(0, part.Yaw, 0);
        }
    }
}
