/*
 * Checks surface classes, the numbers that let character passes draw walls, enemies and other
 * things differently. SurfaceLookTests works without a running game: it feeds sample colours and
 * each class's look into AsciiReference and compares the resulting glyphs, colours and outlines.
 * SurfaceClassTests starts the game and checks that meshes in the level, prefabs and spawned
 * enemies carry the expected class. The two depend on each other, since a distinct look helps only
 * if the right meshes have the class.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.Render;

/// <summary>How the character passes tell the kinds of surface apart: the classes the game gives its meshes, and the looks of the classes.</summary>
public sealed class SurfaceLookTests
{
    /// <summary>
    /// A class with no entry in the game's table gets the plain look, so the tests can ask for any
    /// number.
    /// </summary>
    private static SurfaceLook Look(int cls) => SurfaceLook.Game.TryGetValue(cls, out SurfaceLook l) ? l : SurfaceLook.Plain;

    /// <summary>
    /// The surfaces the level is built from; their glyph ranges are compared with each other and
    /// with those of the things in Met.
    /// </summary>
    private static readonly int[] LevelSurfaces = { SurfaceClasses.Wall, SurfaceClasses.Floor, SurfaceClasses.Ceiling, SurfaceClasses.Door };

    private static readonly int[] Met = { SurfaceClasses.Pickup, SurfaceClasses.Enemy, SurfaceClasses.Trader, SurfaceClasses.Exit };

    /// <summary>The glyphs of the ASCII pass's ramp that a class's surfaces take over the brightness a lit dungeon has.</summary>
    private static HashSet<int> Glyphs(int cls) =>
        Enumerable.Range(0, 21).Select(i => AsciiReference.GlyphIndex(Grey(0.04f + i * 0.01f), Look(cls), 0f)).ToHashSet();

    private static Color Grey(float v) => new(v, v, v);

    [Fact]
    public void Walls_floors_ceilings_and_doors_land_on_glyphs_of_their_own()
    {
        foreach (int a in LevelSurfaces)
        {
            // Taking only b > a compares each pair once and never a class with itself.
            foreach (int b in LevelSurfaces.Where(b => b > a))
            {
                HashSet<int> shared = Glyphs(a);
                shared.IntersectWith(Glyphs(b));
                // One shared glyph is allowed, so two ranges may touch at their border but not
                // overlap further.
                Assert.True(shared.Count <= 1, $"classes {a} and {b} share the glyphs {string.Join(", ", shared)}");
            }
        }
    }

    [Fact]
    public void Each_kind_of_surface_is_drawn_in_its_own_hue()
    {
        int[] all = LevelSurfaces.Concat(new[] { SurfaceClasses.Frame, SurfaceClasses.Enemy, SurfaceClasses.Trader, SurfaceClasses.Exit }).ToArray();
        Color stone = new(0.35f, 0.33f, 0.3f);
        foreach (int a in all)
        {
            foreach (int b in all.Where(b => b > a))
            {
                Color ca = AsciiReference.ClassColour(stone, Look(a)), cb = AsciiReference.ClassColour(stone, Look(b));
                // Sums the differences of the three channels: 0.03 in each gives 0.09 and passes,
                // while 0.02 in each gives 0.06 and fails. Both colours start from the same stone,
                // so only the looks can tell them apart.
                float d = MathF.Abs(ca.R - cb.R) + MathF.Abs(ca.G - cb.G) + MathF.Abs(ca.B - cb.B);
                Assert.True(d > 0.08f, $"classes {a} and {b} come out nearly the same colour ({ca} and {cb})");
            }
        }
    }

    [Fact]
    public void What_the_player_meets_takes_the_densest_glyphs_and_is_outlined_against_the_level()
    {
        // Doors are left out of this maximum, so their glyphs may reach into the range of the
        // things the player meets. Against walls, floors and ceilings there is no overlap: the
        // lowest glyph must lie above their highest.
        int brightestLevelGlyph = LevelSurfaces.Where(c => c != SurfaceClasses.Door).Max(c => Glyphs(c).Max());
        foreach (int m in Met)
        {
            Assert.True(Glyphs(m).Min() > brightestLevelGlyph, $"class {m} starts at glyph {Glyphs(m).Min()}");
            foreach (int s in LevelSurfaces)
            {
                Assert.True(AsciiReference.Outline(m, new[] { s }, Look) > 0f, $"class {m} is not outlined against class {s}");
                // The outline is one-sided: it is drawn on the thing the player meets and not on
                // the surface behind it.
                Assert.Equal(0f, AsciiReference.Outline(s, new[] { m }, Look));
            }
        }
    }

    [Fact]
    public void A_mesh_without_a_class_is_drawn_as_before_and_the_table_codes_its_gain_exactly()
    {
        Texture2D t = SurfaceLook.GameLooks;
        // The table has one column per class, so a new class widens the texture along with Count.
        Assert.Equal(SurfaceClassCoding.Count, t.Width);
        Color ramp = t.GetPixel(SurfaceClasses.None, 1);
        Assert.Equal((0f, 1f, 0f), (ramp.R, ramp.G, ramp.B));
        Assert.Equal(128, (int)MathF.Round(ramp.A * 255f));
        Assert.Equal(0f, t.GetPixel(SurfaceClasses.None, 0).A);
        for (int c = 0; c < SurfaceClassCoding.Count; c++)
        {
            // Rounds to the nearest 255th, as storing in an eight-bit channel does, and requires
            // each class number to come back unchanged.
            Assert.Equal(c, SurfaceClassCoding.FromAlpha(MathF.Round(SurfaceClassCoding.ToAlpha(c) * 255f) / 255f));
        }
    }
}

/// <summary>The classes the running game gives what it draws.</summary>
[Collection(GameRun.Collection)]
public sealed class SurfaceClassTests
{
    /// <summary>
    /// Inactive children are included, so a part that is switched off at the moment must carry the
    /// right class too.
    /// </summary>
    private static IEnumerable<MeshRenderer> Meshes(SceneObject root) => root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    [Fact]
    public void The_level_and_everything_in_it_carry_their_kind_of_surface()
    {
        // The director is needed for the last part of the test, which waits for it to send an
        // enemy.
        using var run = new GameRun(director: true);
        SceneObject level = run.Scene.Find("Level(Clone)")!;
        Assert.All(Meshes(level).Where(m => m.SceneObject.Name.EndsWith("Floor", StringComparison.Ordinal)), m => Assert.Equal(SurfaceClasses.Floor, m.SurfaceClass));
        Assert.All(Meshes(level).Where(m => m.SceneObject.Name.EndsWith("Ceiling", StringComparison.Ordinal)), m => Assert.Equal(SurfaceClasses.Ceiling, m.SurfaceClass));
        Assert.All(Meshes(level).Where(m => m.SceneObject.Name.Contains("Wall", StringComparison.Ordinal) && m.SceneObject.Parent?.Name == "Geometry"), m => Assert.Equal(SurfaceClasses.Wall, m.SurfaceClass));
        // Assert.All also passes on an empty sequence, so frames and doors are each required to
        // exist at least once.
        Assert.Contains(Meshes(level), m => m.SurfaceClass == SurfaceClasses.Frame);
        Assert.Contains(Meshes(level), m => m.SceneObject.Name == "Door" && m.SurfaceClass == SurfaceClasses.Door);
        // Door frames are looks only: they leave doorways as wide as before.
        Assert.All(Meshes(level).Where(m => m.SurfaceClass == SurfaceClasses.Frame), m => Assert.Null(m.SceneObject.GetComponent<Engine.Physics.Collider>()));

        foreach ((string tag, int cls) in new[] { ("Coin", SurfaceClasses.Pickup), ("KeyWhite", SurfaceClasses.Pickup), ("GameEnd", SurfaceClasses.Exit) })
        {
            SceneObject o = run.Scene.FindAllWithTag(tag).First();
            // && binds tighter than ||, so the exception covers only emissive meshes of the exit;
            // coins and keys must match their class exactly.
            Assert.All(Meshes(o), m => Assert.True(m.SurfaceClass == cls || m.Emissive && cls == SurfaceClasses.Exit, $"{o.Name}/{m.SceneObject.Name} is class {m.SurfaceClass}"));
        }
        Assert.All(Meshes(run.Player.TraderGO!), m => Assert.Equal(SurfaceClasses.Trader, m.SurfaceClass));
        // The follower at the entrance walks with the player: not drawn as an enemy.
        Assert.All(run.Scene.FindComponents<Glyphcrawl.Game.World.AI>().SelectMany(a => Meshes(a.SceneObject)), m => Assert.NotEqual(SurfaceClasses.Enemy, m.SurfaceClass));
        // Keeps the check above from passing merely because no follower was found.
        Assert.NotEmpty(run.Scene.FindComponents<Glyphcrawl.Game.World.AI>());
        // Spikes end the run: they look as dangerous as an enemy.
        SceneObject spikes = SurfaceClasses.Classify(run.Prefabs.Get("Spikes")!);
        // The spikes were passed through Classify just above, whereas the boss prefab is read as
        // it stands and must already have its class.
        Assert.All(Meshes(spikes), m => Assert.Equal(SurfaceClasses.Enemy, m.SurfaceClass));
        Assert.All(Meshes(run.Prefabs.Get("Boss")!), m => Assert.Equal(SurfaceClasses.Enemy, m.SurfaceClass));
        Assert.All(Meshes(run.Scene.Find("Gate")!), m => Assert.True(m.SurfaceClass is SurfaceClasses.Door or SurfaceClasses.Frame));

        // The director's enemies, as it sends them.
        run.TurnAround();
        run.StepSeconds(7f);
        // Either tag will do, since the test does not fix which kind comes first. First throws if
        // no enemy has appeared within the seven seconds.
        SceneObject enemy = run.Scene.FindAllWithTag("Enemy").Concat(run.Scene.FindAllWithTag("BatEnemy")).First();
        Assert.All(Meshes(enemy), m => Assert.Equal(SurfaceClasses.Enemy, m.SurfaceClass));
    }
}
