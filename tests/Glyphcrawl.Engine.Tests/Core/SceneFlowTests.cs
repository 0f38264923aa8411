/*
 * Tests how scenes are registered, loaded, reloaded and left, both directly and in the background.
 * Most tests start from ThreeScenes, ask for a load, and then step the host, because a requested
 * change takes effect only at the end of a frame. Probes in different scenes write to one journal,
 * which shows what happened to old and surviving objects across the change. Failure cases check
 * that the problem is logged and that the host keeps running with a usable scene.
 */
using System.Collections;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Core;

public class SceneFlowTests
{
    /// <summary>
    /// Outlives the scenes, so moments noted by an object can still be read after its scene is
    /// gone.
    /// </summary>
    private readonly Journal _journal = new();

    private TestHost ThreeScenes()
    {
        var t = new TestHost();
        t.Host.Scenes.Register(new SceneDefinition(0, "menu", s => s.Create("MenuThing").AddComponent(new Probe { Journal = _journal })));
        t.Host.Scenes.Register(new SceneDefinition(1, "game", s => s.Create("GameThing").AddComponent(new Probe { Journal = _journal })));
        t.Host.Scenes.Register(new SceneDefinition(2, "tutorial", s => s.Create("TutorialThing")));
        // This first load already counts as one in LoadCount, which the later counts build on.
        Assert.True(t.Host.LoadFirstScene("menu"));
        return t;
    }

    [Theory]
    [InlineData("1")]
    [InlineData("game")]
    public void A_load_by_index_or_name_replaces_the_scene_at_the_end_of_the_frame(string target)
    {
        using TestHost t = ThreeScenes();
        t.Step();
        SceneObject menuThing = t.Scene.Find("MenuThing")!;
        // Text that parses as an integer takes the overload by build index, and other text the
        // overload by name, so one test covers both.
        bool ok = int.TryParse(target, out int i) ? t.Host.Scenes.LoadScene(i) : t.Host.Scenes.LoadScene(target);
        Assert.True(ok);
        // LoadScene only books the change: the old scene stays current until the next step ends.
        Assert.Equal("menu", t.Scene.Name);
        t.Step();
        Assert.Equal("game", t.Scene.Name);
        Assert.Equal(1, t.Scene.BuildIndex);
        Assert.Null(t.Scene.Find("MenuThing"));
        Assert.NotNull(t.Scene.Find("GameThing"));
        Assert.Null(menuThing.Scene);
        // The old objects are switched off before they are destroyed, and these must be the last
        // two moments they see.
        Assert.Equal(new[] { "deactivated", "destroyed" }, Probe.Moments(_journal, "MenuThing").TakeLast(2));
    }

    [Theory]
    [InlineData("dungeon")]
    [InlineData("../../etc/passwd")]
    [InlineData("")]
    [InlineData("7")]
    [InlineData("-1")]
    public void An_unknown_scene_is_logged_and_nothing_changes(string target)
    {
        using TestHost t = ThreeScenes();
        t.Step();
        Scene before = t.Scene;
        bool ok = int.TryParse(target, out int i) ? t.Host.Scenes.LoadScene(i) : t.Host.Scenes.LoadScene(target);
        // Passes the text as a name even when it is a number, so "7" is tried as an index above
        // and as a name here.
        SceneLoadOperation op = t.Host.Scenes.LoadSceneInBackground(target);
        t.Step(10);

        Assert.False(ok);
        Assert.True(op.Failed);
        // A failed load never becomes done, so code that waits on IsDone alone would wait forever;
        // it has to check Failed too.
        Assert.False(op.IsDone);
        Assert.Same(before, t.Scene);
        Assert.NotNull(t.Scene.Find("MenuThing"));
        Assert.Equal(1, t.Host.Scenes.LoadCount);
        Assert.Contains(t.LogLines, l => l.Contains("Cannot load scene", StringComparison.Ordinal) && l.Contains(target, StringComparison.Ordinal));
    }

    [Fact]
    public void A_background_load_reports_rising_progress_then_done_and_the_scene_changes()
    {
        using TestHost t = ThreeScenes();
        t.Step();
        SceneLoadOperation op = t.Host.Scenes.LoadSceneInBackground("tutorial");
        var seen = new List<float>();
        // The limit of 20 frames turns a load that never finishes into a failed assertion instead
        // of a hang.
        for (int f = 0; f < 20 && !op.IsDone; f++)
        {
            // Read before the step, so the list starts at 0 and leaves out the final 1, which is
            // checked on its own.
            seen.Add(op.Progress);
            Assert.Equal("menu", t.Scene.Name);
            t.Step();
        }
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("tutorial", t.Scene.Name);
        Assert.Equal(0f, seen[0]);
        Assert.True(seen.Count >= 3, "progress should be visible over several frames");
        for (int k = 1; k < seen.Count; k++)
        {
            Assert.True(seen[k] > seen[k - 1], $"progress went {seen[k - 1]} -> {seen[k]}");
        }
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
    }

    [Fact]
    public void A_background_load_does_the_scenes_preparation_one_step_a_frame_before_it_builds_it()
    {
        var t = new TestHost();
        var done = new List<string>();
        t.Host.Scenes.Register(new SceneDefinition(0, "menu", s => s.Create("MenuThing")));
        t.Host.Scenes.Register(new SceneDefinition(1, "game", s => done.Add("build"))
        {
            Preload = new Action[]
            {
                () => done.Add("sounds"),
                () => throw new IOException("disk gone"),
                () => done.Add("level"),
                () => done.Add("fonts"),
                () => done.Add("shaders"),
                () => done.Add("textures"),
            },
        });
        using (t)
        {
            Assert.True(t.Host.LoadFirstScene("menu"));
            // Neither registering a scene nor loading another one runs its preparation or its
            // builder.
            Assert.Empty(done);
            SceneLoadOperation op = t.Host.Scenes.LoadSceneInBackground("game");
            var progress = new List<float>();
            while (!op.IsDone && progress.Count < 20)
            {
                // Here progress is read after the step, so each entry shows the state at the end
                // of one frame.
                t.Step();
                progress.Add(op.Progress);
            }
            // Six steps, one a frame; the scene is built at the end of the sixth frame, after the last step.
            Assert.Equal(6, progress.Count);
            Assert.Equal(new[] { "sounds", "level", "fonts", "shaders", "textures", "build" }, done);
            Assert.Equal("game", t.Scene.Name);
            // The preparation fills the first 0.9 in equal shares: one step of six gives 0.15,
            // five give 0.75. The sixth would give 0.9, but the scene is built in that same frame,
            // so 1 is read. The step that throws counts like the others.
            Assert.Equal(new[] { 0.15f, 0.3f, 0.45f, 0.6f, 0.75f, 1f }, progress.Select(p => MathF.Round(p, 3)));
            // A step that fails is logged; the builder does that work again.
            Assert.Contains(t.LogLines, l => l.Contains("Preparing scene 1 \"game\" failed", StringComparison.Ordinal) && l.Contains("disk gone", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Reloading_builds_the_current_scene_afresh()
    {
        using TestHost t = ThreeScenes();
        t.Host.Scenes.LoadScene(1);
        t.Step();
        SceneObject first = t.Scene.Find("GameThing")!;
        t.Host.Scenes.ReloadCurrent();
        t.Step();
        Assert.Equal("game", t.Scene.Name);
        SceneObject second = t.Scene.Find("GameThing")!;
        Assert.NotSame(first, second);
        // Three loads: the menu at the start, the game, and the game again.
        Assert.Equal(3, t.Host.Scenes.LoadCount);
    }

    [Fact]
    public void Objects_marked_to_survive_cross_a_load_still_running()
    {
        using TestHost t = ThreeScenes();
        var keeper = t.Scene.Create("Music");
        // Set on a root object before the load is requested; the flag has no such effect on a
        // child.
        keeper.SurvivesSceneLoad = true;
        var probe = keeper.AddComponent(new Probe { Journal = _journal });
        t.Step();
        int[] ticks = { 0 };
        IEnumerator Count()
        {
            while (true)
            {
                ticks[0]++;
                yield return null;
            }
        }
        probe.Run(Count());
        // A pending destruction belongs to the old scene's timing, so this checks that it moves
        // along with the object.
        keeper.Destroy(100f);
        t.Host.Scenes.LoadScene(1);
        t.Step(3);

        Assert.Equal("game", t.Scene.Name);
        Assert.Same(keeper, t.Scene.Find("Music"));
        Assert.Same(t.Scene, keeper.Scene);
        Assert.Contains(keeper, t.Scene.Roots);
        // No second load, no deactivation or re-activation, no second start; the sequence went on.
        Assert.Equal(new[] { "load", "activated", "start" }, Probe.Moments(_journal, "Music").Where(m => m is not ("frame" or "after" or "physics")));
        // The sequence runs up to its first yield inside Run, then once in each of the three
        // steps: 1 + 3 = 4.
        Assert.Equal(4, ticks[0]);
        // One frame before the load was requested and three after it, with none lost or doubled at
        // the change.
        Assert.Equal(4, Probe.Moments(_journal, "Music").Count(m => m == "frame"));

        // Its own delayed destruction came along too.
        t.Host.Clock.TimeScale = 100;
        // With time running a hundred times faster, 70 frames are enough to pass the delay of 100
        // seconds.
        t.Step(70);
        Assert.Null(t.Scene.Find("Music"));
    }

    [Fact]
    public void A_child_marked_to_survive_goes_with_its_scene_and_says_so()
    {
        using TestHost t = ThreeScenes();
        SceneObject root = t.Scene.Create("Hud");
        SceneObject child = root.AddChild(new SceneObject("Clock"));
        // The flag is ignored below a root, and the log line gives the full path so that the
        // object can be found.
        child.SurvivesSceneLoad = true;
        t.Host.Scenes.LoadScene(1);
        t.Step();
        Assert.Null(child.Scene);
        Assert.Contains(t.LogLines, l => l.Contains("'Hud/Clock'", StringComparison.Ordinal) && l.Contains("only a root object", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_whose_builder_throws_is_logged_and_keeps_what_was_built()
    {
        using TestHost t = new();
        t.Host.Scenes.Register(new SceneDefinition(5, "broken", s =>
        {
            s.Create("Before").AddComponent(new Probe { Journal = _journal });
            throw new InvalidDataException("bad level data");
        }));
        // True means that the scene was found and made current, not that its builder finished.
        Assert.True(t.Host.LoadFirstScene("broken"));
        t.Step();
        Assert.NotNull(t.Scene.Find("Before"));
        // The half-built scene is live: what was created before the exception still gets its start
        // call.
        Assert.Contains("start", Probe.Moments(_journal, "Before"));
        Assert.Contains(t.LogLines, l => l.Contains("\"broken\" failed to build", StringComparison.Ordinal) && l.Contains("bad level data", StringComparison.Ordinal));
    }

    [Fact]
    public void Quit_ends_a_headless_run_after_the_current_frame()
    {
        using TestHost t = ThreeScenes();
        var runner = new Glyphcrawl.Engine.Headless.HeadlessRunner(t.Host);
        t.Scene.Create("Quitter").AddComponent(new Probe { OnFrameDo = p => { if (p.Host!.Clock.FrameCount == 4) { p.Host.Quit(); } } });
        long ran = runner.Run(100);
        // Frames count from 0, and the one that asks to quit is completed, so frames 0 to 4 make
        // five.
        Assert.Equal(5, ran);
        Assert.True(t.Host.QuitRequested);
    }
}
