using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.World;
using Box = Glyphcrawl.Engine.Physics.Bounds;

namespace Glyphcrawl.Game.UI;

/// <summary>What a thing in the level is to the autopilot.</summary>
internal enum ItemKind
{
    None,
    KeyWhite,
    KeyBlue,
    KeyRed,
    Weapon,
    Live,
    PotionGreen,
    PotionOrange,
    PotionBlue,
    PotionRed,
    Coin,
    Gold,
    Trader,
    Exit,
    Chest,
    ChestLives,
}

/// <summary>A thing of the level the autopilot may walk to.</summary>
internal sealed class MapItem(SceneObject obj, ItemKind kind, int node)
{
    public SceneObject Object { get; } = obj;

    public ItemKind Kind { get; } = kind;

    /// <summary>The open node next to it that a walk to it ends on; −1 when there is none.</summary>
    public int Node { get; private set; } = node;

    /// <summary>Where it stood when <see cref="Node"/> was found.</summary>
    public Vector3 LocatedAt { get; private set; } = obj.Transform.Position;

    /// <summary>Things that are struck rather than touched (chests), from within reach.</summary>
    public bool Struck => Kind is ItemKind.Chest or ItemKind.ChestLives;

    /// <summary>Finds the node again when the thing has been pushed away from where it stood.</summary>
    public void Follow(NavGrid grid)
    {
        Vector3 at = Object.Transform.Position;
        if (Vector3.DistanceSquared(at, LocatedAt) > 0.25f)
        {
            LocatedAt = at;
            Node = grid.Locate(at, LevelMap.SearchFor(Kind), 1.2f);
        }
    }

    /// <summary>Game time until which it is left alone, after a walk to it failed.</summary>
    public float ShelvedUntil { get; set; }

    public bool Gone => Object.IsDestroyed || !Object.ActiveInHierarchy;

    /// <summary>Where to walk into it: the middle of its first collider, else its position.</summary>
    public Vector3 Centre => Object.GetComponent<Collider>() is Collider c ? c.WorldBounds.Center : Object.Transform.Position;
}

/// <summary>
/// The level as the autopilot reads it, as a bot reads a map: the ground it can walk (a <see cref="NavGrid"/>
/// from the solid colliders of the scene) and the things worth walking to (keys, weapons, lives, potions,
/// the trader, the exit), kept up to date as things are taken and new ones appear.
/// </summary>
internal sealed class LevelMap
{
    private readonly HashSet<SceneObject> _known = new();

    public NavGrid? Grid { get; private set; }

    public PathFinder? Finder { get; private set; }

    public List<MapItem> Items { get; } = new();

    /// <summary>
    /// Walking costs from the level's start mark (in the entrance) to every node: the ground the whole
    /// level is walked on. A node it does not reach is an island (the top of a coffin
    /// the player jumped on, a ledge he was pushed onto).
    /// </summary>
    public float[] FromHome { get; private set; } = Array.Empty<float>();

    public bool Ready => Grid != null;

    /// <summary>The boxes of what ends the run at a touch (the kill volume, spike traps).</summary>
    public List<Box> Deadly { get; } = new();

    /// <summary>What an object is, by the tag the contact rules read (the trader by his behaviour).</summary>
    public static ItemKind KindOf(SceneObject o) => o.Tag switch
    {
        GameTags.KeyWhite => ItemKind.KeyWhite,
        GameTags.KeyBlue => ItemKind.KeyBlue,
        GameTags.KeyRed => ItemKind.KeyRed,
        GameTags.Live => ItemKind.Live,
        GameTags.PotionGreen => ItemKind.PotionGreen,
        GameTags.PotionOrange => ItemKind.PotionOrange,
        GameTags.PotionBlue => ItemKind.PotionBlue,
        GameTags.PotionRed => ItemKind.PotionRed,
        GameTags.Coin => ItemKind.Coin,
        GameTags.Gold => ItemKind.Gold,
        GameTags.GameEnd => ItemKind.Exit,
        GameTags.WeaponAxe or GameTags.WeaponKnife or GameTags.WeaponWood or GameTags.WeaponSword or GameTags.WeaponMace or
            GameTags.WeaponPitchfork or GameTags.WeaponPickAxe or GameTags.WeaponPoleAxe or GameTags.WeaponBone => ItemKind.Weapon,
        _ when o.GetComponent<TraderScript>() != null => ItemKind.Trader,
        _ when o.GetComponent<ChestLivesScript>() != null => ItemKind.ChestLives,
        _ when o.GetComponent<ChestScript>() != null => ItemKind.Chest,
        _ => ItemKind.None,
    };

    /// <summary>How far from a thing the place to walk to may be: big things stand on ground of their own.</summary>
    public static float SearchFor(ItemKind kind) => kind is ItemKind.Trader or ItemKind.Exit or ItemKind.Chest or ItemKind.ChestLives ? 2.2f : 1.4f;

    /// <summary>What ends the run at a touch: the kill volume, the spike traps.</summary>
    public static bool IsDeadly(SceneObject o) =>
        o.Name == ObjectNames.GAMEOVER || o.GetComponent<ColGameOverScript>() != null || o.Parent?.GetComponent<ColGameOverScript>() != null;

    /// <summary>Things the player takes by walking into them: they stand in nobody's way.</summary>
    private static bool TakenOnTouch(ItemKind k) => k is not (ItemKind.None or ItemKind.Trader or ItemKind.Exit or ItemKind.Chest or ItemKind.ChestLives);

    /// <summary>Builds the grid from the scene's colliders once the level stands; false while there is no level yet.</summary>
    public bool TryBuild(Scene scene, SceneObject player)
    {
        if (!LevelStands(scene))
        {
            return false;
        }
        var solids = new List<Box>();
        var deadly = new List<Box>();
        var avoid = new List<Box>();
        foreach (Collider c in scene.Registered<Collider>())
        {
            if (!Counts(c, player))
            {
                continue;
            }
            SceneObject o = c.SceneObject;
            if (IsDeadly(o))
            {
                deadly.Add(c.WorldBounds);
                continue;
            }
            ItemKind kind = KindOf(o);
            if (c.AttachedRigidbody is { IsKinematic: false })
            {
                // The grid is for what stays put: enemies are dodged as they come, and loose things (crates,
                // barrels, chests) are walked round where there is room, though a push moves them.
                if (!PilotCombat.IsEnemy(o))
                {
                    avoid.Add(c.WorldBounds);
                }
                continue;
            }
            if (kind == ItemKind.PotionRed)
            {
                avoid.Add(c.WorldBounds);
            }
            else if (!TakenOnTouch(kind))
            {
                solids.Add(c.WorldBounds);
            }
        }
        Deadly.AddRange(deadly);
        Grid = new NavGrid(solids, deadly, avoid);
        Finder = new PathFinder(Grid);
        FromHome = new float[Grid.NodeCount];
        // The level's start mark, where every level is walked from; the player stands there at the start.
        Vector3 home = scene.Find("PlayerStart")?.Transform.Position ?? player.Transform.Position - new Vector3(0, 1f, 0);
        Finder.CostsFrom(Grid.Locate(home, 1.5f), FromHome);
        Refresh(scene, player);
        return true;
    }

    /// <summary>Forgets what is gone and learns what is new (wares, loot).</summary>
    public void Refresh(Scene scene, SceneObject player)
    {
        if (Grid == null)
        {
            return;
        }
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            if (Items[i].Gone)
            {
                _known.Remove(Items[i].Object);
                Items.RemoveAt(i);
            }
        }
        foreach (Collider c in scene.Registered<Collider>())
        {
            if (!Counts(c, player) || _known.Contains(c.SceneObject))
            {
                continue;
            }
            SceneObject o = c.SceneObject;
            ItemKind kind = KindOf(o);
            if (kind == ItemKind.None)
            {
                continue;
            }
            _known.Add(o);
            Items.Add(new MapItem(o, kind, Grid.Locate(o.Transform.Position, SearchFor(kind), 1.2f)));
        }
    }

    /// <summary>
    /// True when a straight step of <paramref name="length"/> metres from <paramref name="feet"/> along
    /// <paramref name="heading"/> would bring the player's body within <paramref name="margin"/> of
    /// something deadly at his height.
    /// </summary>
    public bool StepsNearDeadly(Vector3 feet, Vector2 heading, float length, float margin)
    {
        foreach (Box b in Deadly)
        {
            if (b.Max.Y < feet.Y - 0.5f || b.Min.Y > feet.Y + NavGrid.Height)
            {
                continue;
            }
            for (float t = 0f; t <= length; t += 0.1f)
            {
                float x = feet.X + heading.X * t, z = feet.Z + heading.Y * t;
                float dx = MathF.Max(0f, MathF.Max(b.Min.X - x, x - b.Max.X));
                float dz = MathF.Max(0f, MathF.Max(b.Min.Z - z, z - b.Max.Z));
                if (dx * dx + dz * dz < margin * margin)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>True when the node lies on the ground the level is walked on.</summary>
    public bool OnMainGround(int node) => node >= 0 && node < FromHome.Length && !float.IsInfinity(FromHome[node]);

    /// <summary>The nearest node of the main ground within <paramref name="search"/> metres across of <paramref name="feet"/>, or −1.</summary>
    public int NearestMainGround(Vector3 feet, float search)
    {
        NavGrid g = Grid!;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (float r = NavGrid.Cell; r <= search && best < 0; r += NavGrid.Cell)
        {
            int steps = Math.Max(8, (int)(MathF.Tau * r / NavGrid.Cell));
            for (int i = 0; i < steps; i++)
            {
                float a = i * MathF.Tau / steps;
                int n = g.Locate(feet + new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r), NavGrid.Cell * 0.5f, 2.5f);
                if (OnMainGround(n))
                {
                    Vector3 p = g.Position(n);
                    float d = (p.X - feet.X) * (p.X - feet.X) + (p.Z - feet.Z) * (p.Z - feet.Z);
                    if (d < bestDistance)
                    {
                        best = n;
                        bestDistance = d;
                    }
                }
            }
        }
        return best;
    }

    private static bool Counts(Collider c, SceneObject player) =>
        c.Enabled && !c.IsTrigger && !c.SceneObject.IsDestroyed && c.SceneObject.ActiveInHierarchy &&
        c.SceneObject != player && !c.SceneObject.IsDescendantOf(player);

    /// <summary>The level generator has run: its sections are placed and their overlap volumes switched off.</summary>
    private static bool LevelStands(Scene scene)
    {
        foreach (LevelGenerator.Scripts.LevelGenerator g in scene.FindComponents<LevelGenerator.Scripts.LevelGenerator>())
        {
            if (g.registeredSections.Count > 0)
            {
                return true;
            }
        }
        return false;
    }
}
