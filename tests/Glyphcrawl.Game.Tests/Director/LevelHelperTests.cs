/*
 * Exercises two small scene behaviours, LevelRotation and SpawnRandomObjects, in a TestHost. Each
 * test builds a scene in Load, advances it with Step and then reads the scene's objects to see
 * what the behaviour did.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Director;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Game.Tests.Director;

public sealed class LevelHelperTests
{
    [Fact]
    public void LevelRotation_turns_the_current_level_a_tenth_of_a_degree_per_frame()
    {
        using var host = new TestHost();
        host.Load(scene =>
        {
            scene.Create("Turner").AddComponent(new LevelRotation());
        });
        // The first steps run with no level in the scene, so the behaviour has to cope with that
        // and find the level once it appears.
        host.Step(5);
        SceneObject level = host.Scene.Create("Level(Clone)");
        host.Step(100);
        // 100 steps of 0.1 degrees make 10, and the 10 steps further down make 1.
        Assert.Equal(10f, MathUtil.Wrap360(level.Transform.LocalEulerAngles.X), 2);

        // A new level is followed from the next frame on; the old one stays as it was.
        level.Destroy();
        host.Step();
        SceneObject next = host.Scene.Create("Level(Clone)");
        host.Step(10);
        Assert.Equal(1f, next.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void SpawnRandomObjects_places_one_of_its_templates_at_the_spawn_point_under_the_parent()
    {
        var templates = new List<SceneObject?> { new SceneObject("Barrel"), new SceneObject("Crate"), new SceneObject("Book") };
        var chosen = new HashSet<string>();
        for (int seed = 1; seed <= 20; seed++)
        {
            using var host = new TestHost(new HostOptions { RngSeed = seed });
            SceneObject? parent = null;
            host.Load(scene =>
            {
                parent = scene.Create("Room");
                // The parent is moved and turned so that the check below can tell world from local
                // coordinates: a copy given (3, 1, 4) as its local position would end up
                // elsewhere.
                parent.Transform.LocalPosition = new Vector3(10, 0, 0);
                parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
                SceneObject my = scene.Create("SpawnPoint");
                my.Transform.LocalPosition = new Vector3(3, 1, 4);
                scene.Create("Spawner").AddComponent(new SpawnRandomObjects { prefabs = templates, Parent = parent, My = my });
            });
            host.Step(3);
            SceneObject copy = Assert.Single(parent!.Children);
            Assert.EndsWith("(Clone)", copy.Name);
            chosen.Add(copy.Name);
            Assert.True(Vector3.Distance(new Vector3(3, 1, 4), copy.Transform.Position) < 1e-4f);
        }
        // Over the 20 seeds each of the three templates must have come up at least once, so a
        // fixed choice would fail.
        Assert.Equal(3, chosen.Count);
    }

    [Fact]
    public void SpawnRandomObjects_with_an_empty_list_places_nothing()
    {
        using var host = new TestHost();
        host.Load(scene =>
        {
            SceneObject my = scene.Create("SpawnPoint");
            scene.Create("Spawner").AddComponent(new SpawnRandomObjects { prefabs = new(), My = my });
        });
        host.Step(2);
        // The two roots are the spawn point and the spawner made above.
        Assert.Equal(2, host.Scene.Roots.Count);
    }
}
