using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.Content;

/// <summary>Something the player meets in a run, where the game puts it.</summary>
/// <param name="Kind">"start", "trader", "key", "exit", "boss", "chest", "weapon", "potion", "life", "gold" or "coin".</param>
/// <param name="Name">The object's name (for keys, potions and weapons the name tells which).</param>
/// <param name="Position">World position, as the level tool's other positions.</param>
/// <param name="From">"level" for what the level data places, "scene" for what the game scene adds.</param>
public sealed record Placement(string Kind, string Name, Vector3 Position, string From);

/// <summary>
/// What the player meets in the game scene of a level, read from the running scene itself: the level
/// data's keys, traders, chests and pickups, and what the scene adds (the trader at the entrance, and a
/// boss wherever the game places one).
/// </summary>
public static class ScenePlacements
{
    /// <summary>Builds the game scene of level <paramref name="seed"/> headlessly and reads its placements.</summary>
    public static IReadOnlyList<Placement> FromGame(string assetsDirectory, int seed, int? size)
    {
        var config = new GameConfig { LevelSeed = seed, LevelSize = size, AssetsDirectory = assetsDirectory };
        using EngineHost host = GameHost.CreateHeadless(config);
        if (!host.LoadFirstScene("game"))
        {
            return Array.Empty<Placement>();
        }
        // The director stays off: what it sends at run time is not part of the level.
        host.Scene!.Find("Director")?.SetActive(false);
        host.Frame(1f / 60f);
        return Read(host.Scene!);
    }

    /// <summary>The placements of a running game scene, in scene order.</summary>
    public static IReadOnlyList<Placement> Read(Scene scene)
    {
        var found = new List<Placement>();
        SceneObject? level = scene.Find(ObjectNames.LevelClone);
        foreach (SceneObject o in scene.AllObjects())
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Parent?.GetComponent<TraderScript>() != null)
            {
                continue;
            }
            string? kind = KindOf(o);
            if (kind == null)
            {
                continue;
            }
            string from = level != null && o.IsDescendantOf(level) ? "level" : "scene";
            Vector3 at = kind == "start" ? o.Transform.Position - new Vector3(0, 1f, 0) : o.Transform.Position;
            found.Add(new Placement(kind, o.Name, at, from));
        }
        return found;
    }

    private static string? KindOf(SceneObject o)
    {
        if (o.GetComponent<TraderScript>() != null)
        {
            return "trader";
        }
        if (o.GetComponent<PlayerScript>() != null)
        {
            return "start";
        }
        if (IsBoss(o))
        {
            return "boss";
        }
        return o.Tag switch
        {
            GameTags.KeyWhite or GameTags.KeyBlue or GameTags.KeyRed => "key",
            GameTags.GameEnd => "exit",
            GameTags.Live => "life",
            GameTags.Gold => "gold",
            GameTags.Coin => "coin",
            _ when o.Tag.StartsWith("Potion", StringComparison.Ordinal) => "potion",
            _ when o.Tag.StartsWith("Weapon", StringComparison.Ordinal) && o.GetComponent<Collider>() != null => "weapon",
            _ when o.Name is "Chest" or "ChestLives" && o.GetComponent<Collider>() != null => "chest",
            _ => null,
        };
    }

    // The boss is whatever carries the boss's behaviour, or an object named for it.
    private static bool IsBoss(SceneObject o)
    {
        if (o.Name.StartsWith("Boss", StringComparison.Ordinal) && o.GetComponent<Collider>() != null)
        {
            return true;
        }
        foreach (Behaviour b in o.GetComponents<Behaviour>())
        {
            if (b.GetType().Name == "EnemyBoss")
            {
                return true;
            }
        }
        return false;
    }
}
