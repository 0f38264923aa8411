namespace Glyphcrawl.Game;

/// <summary>Names of scene objects that the game looks up or compares (names, not tags).</summary>
public static class ObjectNames
{
    /// <summary>The player's object, which is also tagged "Player".</summary>
    public const string Player = "Player";

    /// <summary>The kill volume below the level.</summary>
    public const string GAMEOVER = "GAMEOVER";

    /// <summary>The spawned copy of the level template.</summary>
    public const string LevelClone = "Level(Clone)";

    /// <summary>The game camera's object, below the player.</summary>
    public const string MainCamera = "Main Camera";

    /// <summary>Where a carried object is held, as a path below the scene's root.</summary>
    public const string Guide = Player + "/" + MainCamera + "/Guide";

    /// <summary>Ends the name of the Russian twin of a language pair (the English one has no suffix).</summary>
    public const string RussianSuffix = "RUS";

    /// <summary>The HUD's crosshair mark.</summary>
    public const string Crosshair = "Crosshair";
}
