/*
 * Checks how single prop behaviours react to contact, and above all whether the name or the tag of
 * the other object decides. Most tests use Touched, which builds a small bench, gives a prop one
 * behaviour and lets a named and tagged box overlap it. The caller then looks at the prop and must
 * dispose the bench it gets back. The impact sound test drops crates on a floor of its own, while
 * the spikes and the game end need the player and run in the full game scene.
 */
using System.Numerics;
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.World;

namespace Glyphcrawl.Game.Tests.World;

/// <summary>The small behaviours of props, hazards and triggers: which touches they react to, by name or by tag.</summary>
[Collection(GameRun.Collection)]
public sealed class PropTests
{
    /// <summary>An object with a body (no gravity) and one behaviour, touched by a box with a name and a tag.</summary>
    private static (WorldBench Bench, SceneObject Prop) Touched<T>(string name, string tag, Action<SceneObject, T>? setup = null)
        where T : Behaviour, new()
    {
        var bench = new WorldBench();
        var prop = new SceneObject("Prop");
        prop.Transform.LocalPosition = new Vector3(5, 0, 5);
        // A cube of 1 m around y = 0, so its top is at 0.5; the touching box is placed to match
        // this.
        prop.AddComponent(new BoxCollider { Size = new Vector3(1f) });
        prop.AddComponent(new Rigidbody { UseGravity = false, Locks = RotationLock.All });
        var behaviour = new T();
        // Setup runs before the behaviour is attached and before the prop joins the scene, so
        // fields and extra colliders are in place when the behaviour first runs.
        setup?.Invoke(prop, behaviour);
        prop.AddComponent(behaviour);
        bench.Scene.Add(prop);
        // The prop gets one frame alone, so that the contact begins after its behaviour is up.
        bench.Step();
        // Two cubes of 1 m whose centres are 0.9 m apart overlap by 0.1 m, so they touch at once
        // without having to move.
        bench.Box(name, tag, new Vector3(5, 0.9f, 5), new Vector3(1f));
        bench.Step(3);
        return (bench, prop);
    }

    [Theory]
    [InlineData("GAMEOVER", "Untagged", true)]
    [InlineData("GAMEOVER", "GAMEOVER", true)]
    [InlineData("Pit", "GAMEOVER", false)]
    public void DestroyObject_goes_on_the_name_GAMEOVER_whatever_the_tag(string name, string tag, bool gone)
    {
        (WorldBench bench, SceneObject prop) = Touched<DestroyObject>(name, tag);
        using (bench)
        {
            Assert.Equal(gone, prop.IsDestroyed);
        }
    }

    [Theory]
    [InlineData("Pit", "GAMEOVER", true)]
    [InlineData("GAMEOVER", "Untagged", false)]
    public void A_book_respawns_on_the_tag_GAMEOVER_whatever_the_name(string name, string tag, bool respawned)
    {
        // Never added to the scene, so it is not itself among the objects counted below; only a
        // spawned copy bears the name with "(Clone)".
        SceneObject pref = new("Book", "Untagged");
        (WorldBench bench, SceneObject prop) = Touched<Book>(name, tag, (_, b) => b.BookPref = pref);
        using (bench)
        {
            // Respawning means that the old book goes and one new book appears, so both halves are
            // checked.
            Assert.Equal(respawned, prop.IsDestroyed);
            List<SceneObject> books = bench.Scene.AllObjects().Where(o => o.Name == "Book(Clone)").ToList();
            Assert.Equal(respawned ? 1 : 0, books.Count);
            foreach (SceneObject b in books)
            {
                Vector3 at = b.Transform.Position;
                Assert.Equal(1f, at.Y);
                Assert.InRange(at.X, 0f, 99f);
                Assert.InRange(at.Z, 0f, 99f);
                // Rounding leaves the value unchanged only if it is whole: the new book lands on
                // whole coordinates from 0 to 99, at height 1.
                Assert.Equal(MathF.Round(at.X), at.X);
                Assert.Equal(MathF.Round(at.Z), at.Z);
            }
        }
    }

    [Theory]
    [InlineData("Player", "Untagged", false)]
    [InlineData("Decoy", "Player", true)]
    public void The_backdrop_trigger_reacts_to_the_tag_Player(string name, string tag, bool shown)
    {
        var backdrop = new SceneObject("BGGAMEOVER");
        // Hidden at first, so that being active afterwards can only come from the trigger.
        backdrop.SetActive(false);
        (WorldBench bench, SceneObject _) = Touched<GameOverScript>(name, tag, (_, g) => g.BGGAMEOVER = backdrop);
        using (bench)
        {
            Assert.Equal(shown, backdrop.ActiveSelf);
        }
    }

    [Theory]
    [InlineData("chip", true)]
    [InlineData("Untagged", false)]
    public void A_chip_switches_the_mesh_collider_off_for_good(string tag, bool off)
    {
        (WorldBench bench, SceneObject prop) = Touched<ActivateCollision>("Chip", tag, (o, _) => o.AddComponent(new MeshCollider { Size = new Vector3(1f) }));
        using (bench)
        {
            Assert.Equal(off, !prop.GetComponent<MeshCollider>()!.Enabled);
            // Ten more frames would show a collider that is switched on again after the first
            // contact.
            bench.Step(10);
            Assert.Equal(off, !prop.GetComponent<MeshCollider>()!.Enabled);
        }
    }

    [Fact]
    public void A_chip_removes_the_object_after_its_time_and_a_later_touch_does_not_postpone_it()
    {
        (WorldBench bench, SceneObject prop) = Touched<DestoyObjectAfterTime>("Chip", "chip", (_, d) => d.time = 1f);
        using (bench)
        {
            // About half of the one second delay has now passed since the first chip touched.
            bench.Host.StepSeconds(0.5f);
            // A second chip touches it: a second, later schedule.
            bench.Box("Chip2", "chip", new Vector3(5, -0.9f, 5), new Vector3(1f));
            // About 0.8 s after the first touch, still too early for the removal.
            bench.Host.StepSeconds(0.3f);
            Assert.False(prop.IsDestroyed);
            // About 1.1 s after the first touch but only 0.6 s after the second. Had the second
            // chip restarted the delay, the object would still be there.
            bench.Host.StepSeconds(0.3f);
            Assert.True(prop.IsDestroyed);
        }
    }

    [Fact]
    public void A_hard_knock_thuds_once_a_gentle_one_does_not()
    {
        using var bench = new WorldBench();
        // One metre thick and centred at -0.5, so its top lies at y = 0.
        bench.Box("Floor", "Untagged", new Vector3(0, -0.5f, 20), new Vector3(20, 1, 20));
        var clip = new AudioClip("thud-test", new float[100]);
        // The crate is 0.5 m high and comes to rest with its centre at 0.25. A start at 3
        // therefore falls 2.75 m, and one at 0.3 only 5 cm.
        SceneObject Drop(Vector3 at, float mass)
        {
            var o = new SceneObject("Crate");
            o.Transform.LocalPosition = at;
            o.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
            o.AddComponent(new Rigidbody { Mass = mass, Locks = RotationLock.All });
            AudioSource source = o.AddComponent(new AudioSource { Clip = clip });
            o.AddComponent(new ImpactSound { impactSound = source });
            return bench.Scene.Add(o);
        }
        SceneObject high = Drop(new Vector3(-3, 3f, 20), 1f);
        SceneObject low = Drop(new Vector3(3, 0.3f, 20), 1f);
        bench.Host.StepSeconds(2f);
        IReadOnlyList<PlayedSound> played = ((RecordingAudioOutput)bench.Host.Host.Audio).Played;
        // Both crates share the clip, so this alone does not tell which one sounded. The two
        // impact speeds below, on either side of the minimum, do.
        Assert.Single(played, p => p.Clip == "thud-test");
        Assert.True(high.GetComponent<ImpactSound>()!.lastImpactSpeed >= ImpactSound.MinSpeed);
        Assert.True(low.GetComponent<ImpactSound>()!.lastImpactSpeed < ImpactSound.MinSpeed);
    }

    [Fact]
    public void Spikes_end_the_run_for_the_player_and_not_for_a_decoy()
    {
        using var run = new GameRun();
        // Carries the player's tag without being the player, so spikes that went by the tag alone
        // would end the run here.
        SceneObject decoy = run.BoxAtPlayer("Decoy", "Player", body: true);
        // Moved 3 m off, so that the spikes placed under the decoy do not reach the real player as
        // well.
        decoy.Transform.Position += new Vector3(0, 0, 3f);
        run.Step();
        run.Scene.Spawn(run.Prefabs.Get("Spikes")!, decoy.Transform.Position - new Vector3(0, 0.7f, 0), Quaternion.Identity);
        run.Step(3);
        Assert.Equal("playing", GameScene.RunState(run.Host, run.Player));

        // The counterpart to the decoy: the same kind of spikes, met by the player himself, does
        // end the run.
        run.Touch("Spikes");
        Assert.Equal("gameover", GameScene.RunState(run.Host, run.Player));
    }

    [Theory]
    [InlineData(2, 1f)]
    [InlineData(3, 0f)]
    public void GameEnd_stops_time_only_with_all_three_keys(int keys, float timeScale)
    {
        using var run = new GameRun();
        var end = run.Scene.Create("EndTrigger").AddComponent(new GameEnd());
        run.Step();
        run.Player.WhiteKeyGet = true;
        run.Player.BlueKeyGet = true;
        // The red key is the one missing in the case with two keys; white and blue are held in
        // both.
        run.Player.RedKeyGet = keys == 3;
        end.End();
        Assert.Equal(timeScale, run.Host.Clock.TimeScale);
    }
}
