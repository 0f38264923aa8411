using System.Numerics;
using Glyphcrawl.Game.UI;
using Box = Glyphcrawl.Engine.Physics.Bounds;

namespace Glyphcrawl.Game.Tests.Pilot;

/// <summary>Walks planned over small levels of boxes: round walls, up stairs, through doors wide enough, clear of what to avoid.</summary>
public sealed class NavGridTests
{
    private const float PlayerRadius = 0.4f;

    /// <summary>A floor whose top is at height 0.</summary>
    private static Box Floor(float x0, float z0, float x1, float z1) => new(new(x0, -0.2f, z0), new(x1, 0f, z1));

    /// <summary>A wall standing on the floor, 3 m high.</summary>
    private static Box Wall(float x0, float z0, float x1, float z1) => new(new(x0, 0f, z0), new(x1, 3f, z1));

    private static (bool Found, List<Vector3> Legs, float Cost) Walk(IReadOnlyList<Box> solids, Vector3 from, Vector3 to, IReadOnlyList<Box>? deadly = null, IReadOnlyList<Box>? avoid = null)
    {
        var grid = new NavGrid(solids, deadly, avoid);
        var finder = new PathFinder(grid);
        var legs = new List<Vector3>();
        bool found = finder.Find(grid.Locate(from), grid.Locate(to), legs, out float cost);
        return (found, legs, cost);
    }

    /// <summary>Points along the walk every 5 cm, the start included.</summary>
    private static IEnumerable<Vector3> Along(Vector3 from, List<Vector3> legs)
    {
        Vector3 a = from;
        foreach (Vector3 b in legs)
        {
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.05f));
            for (int i = 0; i <= n; i++)
            {
                yield return Vector3.Lerp(a, b, (float)i / n);
            }
            a = b;
        }
    }

    private static float FlatDistance(Vector3 p, Box b)
    {
        float dx = MathF.Max(0f, MathF.Max(b.Min.X - p.X, p.X - b.Max.X));
        float dz = MathF.Max(0f, MathF.Max(b.Min.Z - p.Z, p.Z - b.Max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void The_walk_goes_round_a_wall_through_the_gap_at_its_end()
    {
        // A 10 m square room, split by a wall from the west side to x = 7; the way round is at the east.
        Box wall = Wall(0f, 4.8f, 7f, 5.2f);
        Box[] level = { Floor(0, 0, 10, 10), Wall(-0.3f, 0, 0, 10), Wall(10, 0, 10.3f, 10), Wall(0, -0.3f, 10, 0), Wall(0, 10, 10, 10.3f), wall };
        var from = new Vector3(2, 0, 2);
        var to = new Vector3(2, 0, 8);

        (bool found, List<Vector3> legs, float cost) = Walk(level, from, to);

        Assert.True(found);
        Assert.True(Vector3.Distance(legs[^1], to) < 0.3f, $"the walk ends at {legs[^1]}");
        // Nowhere does the player's body touch the wall, and the walk passes through the gap.
        Assert.All(Along(from, legs), p => Assert.True(FlatDistance(p, wall) >= PlayerRadius, $"{p} runs into the wall"));
        Assert.Contains(legs, p => p.X > 7f);
        // Round the wall's end and back: much longer than the 6 m straight across.
        Assert.True(cost > 12f, $"cost {cost}");
        // A few straight legs, not a stair of cells.
        Assert.True(legs.Count <= 4, $"{legs.Count} legs: {string.Join(" ", legs)}");
    }

    [Fact]
    public void A_wall_with_no_way_round_leaves_no_walk()
    {
        Box[] level = { Floor(0, 0, 10, 10), Wall(-1, 4.8f, 11, 5.2f) };

        (bool found, List<Vector3> legs, _) = Walk(level, new Vector3(2, 0, 2), new Vector3(2, 0, 8));

        Assert.False(found);
        Assert.Empty(legs);
    }

    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.9f, false)]
    [InlineData(1.5f, true)]
    [InlineData(3f, true)]
    public void Only_a_doorway_wider_than_the_player_is_walked_through(float width, bool walked)
    {
        float half = width / 2f;
        Box[] level = { Floor(0, 0, 10, 10), Wall(-1, 4.8f, 5 - half, 5.2f), Wall(5 + half, 4.8f, 11, 5.2f) };

        (bool found, _, _) = Walk(level, new Vector3(5, 0, 2), new Vector3(5, 0, 8));

        Assert.Equal(walked, found);
    }

    [Fact]
    public void Stairs_lead_up_to_a_platform_that_a_sheer_face_of_the_same_height_does_not()
    {
        // A platform 1 m up beyond z = 6; five steps of 0.2 m climb to it from z = 4.
        Box platform = new(new(0, 0, 6), new(4, 1, 10));
        var steps = Enumerable.Range(1, 5).Select(i => new Box(new(0, 0, 4 + (i - 1) * 0.4f), new(4, i * 0.2f, 6))).ToArray();
        var bare = new[] { Floor(0, 0, 4, 10), platform };
        var from = new Vector3(2, 0, 1);
        var top = new Vector3(2, 1, 8.5f);

        (bool found, List<Vector3> legs, _) = Walk(bare.Concat(steps).ToArray(), from, top);
        Assert.True(found);
        Assert.Equal(1f, legs[^1].Y, 2);

        (bool sheer, _, _) = Walk(bare, from, top);
        Assert.False(sheer);
    }

    [Fact]
    public void A_deadly_volume_across_the_only_way_closes_it()
    {
        Box[] level = { Floor(0, 0, 4, 20) };
        Box pit = new(new(-1, -2, 9), new(5, 0.1f, 11));

        Assert.True(Walk(level, new Vector3(2, 0, 2), new Vector3(2, 0, 18)).Found);
        Assert.False(Walk(level, new Vector3(2, 0, 2), new Vector3(2, 0, 18), deadly: new[] { pit }).Found);
    }

    [Fact]
    public void What_is_to_be_avoided_is_passed_wide_when_there_is_room_and_crossed_only_when_there_is_not()
    {
        // A poison potion at the west side of a 6 m wide hall.
        Box potion = new(new(0.7f, 0.1f, 9.7f), new(1.3f, 0.9f, 10.3f));
        Box[] hall = { Floor(0, 0, 6, 20) };
        var from = new Vector3(1, 0, 2);
        var to = new Vector3(1, 0, 18);

        (bool found, List<Vector3> legs, _) = Walk(hall, from, to, avoid: new[] { potion });
        Assert.True(found);
        Assert.All(Along(from, legs), p => Assert.True(FlatDistance(p, potion) > 0.6f, $"{p} passes the potion too close"));

        // In a corridor only as wide as the potion's reach, the walk still gets through.
        Box[] corridor = { Floor(0, 0, 2, 20), Wall(-0.3f, 0, 0, 20), Wall(2, 0, 2.3f, 20) };
        Assert.True(Walk(corridor, from, to, avoid: new[] { potion }).Found);
    }

    [Fact]
    public void Standing_on_a_low_dais_by_a_wall_locates_its_top_not_the_floor_buried_under_it()
    {
        // The exit stands on a dais against the room's wall: the cells right by the wall are closed, and the
        // nearest open place to stand must be on the dais, not on the floor that the dais covers.
        Box dais = new(new(3, 0, 3), new(7, 0.2f, 7));
        var grid = new NavGrid(new[] { Floor(0, 0, 10, 10), dais, Wall(7, 0, 7.3f, 10) });

        int node = grid.Locate(new Vector3(6.9f, 0.2f, 5), search: 1.5f, climb: 0.6f);

        Assert.True(grid.IsOpen(node));
        Assert.Equal(0.2f, grid.Position(node).Y, 3);
        Assert.True(grid.Position(node).X is > 3f and < 7f);
    }

    [Fact]
    public void Ground_kept_clear_for_an_enemy_in_the_way_is_walked_round_and_walked_over_again_once_cleared()
    {
        var grid = new NavGrid(new[] { Floor(0, 0, 10, 20) });
        var finder = new PathFinder(grid);
        var from = new Vector3(5, 0, 2);
        var to = new Vector3(5, 0, 18);
        var legs = new List<Vector3>();
        Vector2 enemy = new(5, 10);

        grid.KeepClear(new[] { new Vector3(enemy.X, enemy.Y, 2f) });
        Assert.True(finder.Find(grid.Locate(from), grid.Locate(to), legs, out _));
        Assert.All(Along(from, legs), p => Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), enemy) > 1.8f, $"{p} passes through the enemy"));

        grid.ClearDiscs();
        Assert.True(finder.Find(grid.Locate(from), grid.Locate(to), legs, out _));
        Assert.Contains(Along(from, legs), p => Vector2.Distance(new Vector2(p.X, p.Z), enemy) < 0.5f);
    }
}
