using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Content;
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
        // Warm up: the level is built, enemies come in, pools and caches fill, code is compiled, and
        // the replay's history fills (each recorded object takes a frame record per frame until then).
        run.Step(GameScene.ReplayFrames + 100);

        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_busy_game_allocates_only_when_something_happens()
    {
        using var game = new BusyGame(enemies: 30, autopilot: true);
        // A minute of play and more: every recorder's history is full, and enemies spawned since take the
        // frame records of those that died (a dead enemy's records come free once they leave the replay).
        game.Frames(4 * 3600 / 3);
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
        // sequence, and an enemy sent in to replace a dead one starts a replay history, but most frames
        // allocate nothing, and ten minutes at this rate stay a few megabytes.
        Assert.Equal(30, game.LiveEnemies);
        Assert.True(quiet > frames * 0.8, $"{quiet} of {frames} frames allocated nothing");
        Assert.True(total / frames < 256, $"{total / frames} bytes per frame");
    }
}
