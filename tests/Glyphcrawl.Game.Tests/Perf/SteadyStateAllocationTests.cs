using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.Perf;

/// <summary>
/// A frame of the game scene in steady state allocates nothing on the game's thread: no material,
/// closure, list, image or string is made per frame, whichever character pass draws.
/// </summary>
[Collection(GameRun.Collection)]
public sealed class SteadyStateAllocationTests
{
    public static TheoryData<string> Passes => new() { "none", nameof(ASCII), nameof(ASCIIRendering), nameof(ASCIIShaderMovie), nameof(AsciiArtFx), nameof(Scanlines) };

    private static readonly string[] CharacterPasses = { nameof(ASCII), nameof(ASCIIRendering), nameof(ASCIIShaderMovie), nameof(AsciiArtFx), nameof(Scanlines) };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_steady_frame_of_the_game_scene_allocates_nothing(string pass)
    {
        using var run = new GameRun(director: true);
        SceneObject cam = run.Scene.Find(ObjectNames.MainCamera)!;
        foreach (Component c in cam.Components)
        {
            if (c is Behaviour b && CharacterPasses.Contains(b.GetType().Name))
            {
                b.Enabled = b.GetType().Name == pass;
            }
        }
        // Warm up: the level is built, enemies come in, pools and caches fill, code is compiled.
        run.Step(400);

        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_busy_game_allocates_only_when_something_happens()
    {
        using var game = new BusyGame(enemies: 30, autopilot: true);
        game.Frames(600);
        int quiet = 0;
        long total = 0;
        const int frames = 1200;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Frame(BusyGame.FrameTime);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            quiet += bytes == 0 ? 1 : 0;
            total += bytes;
        }

        // 30 enemies fighting the autopilot: a strike, a knock-back or a kill allocates its timed
        // sequence, but most frames allocate nothing and the run stays far below a collection's budget.
        Assert.Equal(30, game.LiveEnemies);
        Assert.True(quiet > frames * 0.8, $"{quiet} of {frames} frames allocated nothing");
        Assert.True(total / frames < 100, $"{total / frames} bytes per frame");
    }
}
