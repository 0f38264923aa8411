/*
 * Reports a run as name and value pairs read from the player, the director, the tally, the clock
 * and the ads. Summary is a lazy iterator, so values are read while the caller enumerates, not
 * when it is called. RunState turns the end panels and the time scale into one word.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Director;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Replay;

namespace Glyphcrawl.Game.Content;

/// <summary>What a headless run of the game scene reports about the run.</summary>
public static partial class GameScene
{
    /// <summary>The run's fields of the summary line; nothing outside the game scene.</summary>
    public static IEnumerable<KeyValuePair<string, object?>> Summary(EngineHost host)
    {
        Scene? scene = host.Scene;
        PlayerScript? player = scene?.Find(ObjectNames.Player)?.GetComponent<PlayerScript>();
        // Without a scene or a player the sequence is empty, rather than filled with zeros.
        if (scene == null || player == null)
        {
            yield break;
        }
        DirectorScript? director = player.Director?.GetComponent<DirectorScript>();
        yield return new("lives", player.Lives);
        yield return new("scores", player.Scores);
        yield return new("scoresWin", player.ScoresWin);
        yield return new("attack", player.Attack);
        yield return new("armed", player.armed);
        // Order is fixed as white, blue, red, since the array carries no names.
        yield return new("keys", new[] { player.WhiteKeyGet, player.BlueKeyGet, player.RedKeyGet });
        yield return new("state", RunState(host, player));
        yield return new("timeScale", host.Clock.TimeScale);
        yield return new("enemiesSpawned", director?.EnemiesSpawned ?? 0);
        yield return new("adsShown", host.Ads.Shown.Count);
        System.Numerics.Vector3 p = player.Transform.Position;
        yield return new("position", new[] { Round(p.X), Round(p.Y), Round(p.Z) });
        yield return new("lastHit", player.LastHit);
        // Stays null when there is no RunWatch, unlike the counters around it, which fall back to
        // 0.
        yield return new("endFrame", scene.Find("RunWatch")?.GetComponent<RunWatch>()?.EndFrame);
        World.RunTally? tally = World.RunTally.Of(scene);
        yield return new("kills", tally?.Kills ?? 0);
        yield return new("chestsOpened", tally?.ChestsOpened ?? 0);
        yield return new("mode", Replay.Game.Game_Mode.ToString());
        yield return new("replayFrames", player.Record?.GetComponent<ReplayPlayer>()?.Lenght ?? 0);
    }

    /// <summary>
    /// Widens to double before rounding, so 0.1f gives 0.1; exact halves go to the even digit, so
    /// 0.125 gives 0.12.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 2);

    /// <summary>"won", "gameover", "paused" or "playing".</summary>
    public static string RunState(EngineHost host, PlayerScript player)
    {
        // The end panels are tested before the clock, so a finished run with time stopped is not
        // reported as "paused". If both panels are active, "won" takes precedence.
        if (player.BGWIN is { ActiveSelf: true })
        {
            return "won";
        }
        if (player.BGGAMEOVER is { ActiveSelf: true })
        {
            return "gameover";
        }
        return host.Clock.TimeScale <= 0 ? "paused" : "playing";
    }
}
