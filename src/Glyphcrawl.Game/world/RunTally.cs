using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.World;

/// <summary>What the player has done to the world this run: enemies killed and chests broken open.</summary>
public sealed class RunTally : Behaviour
{
    public int Kills { get; private set; }

    public int ChestsOpened { get; private set; }

    public void AddKill() => Kills++;

    public void AddChestOpened() => ChestsOpened++;

    /// <summary>The tally of <paramref name="scene"/>, if it keeps one.</summary>
    public static RunTally? Of(Scene? scene) => scene?.FindComponent<RunTally>();
}
