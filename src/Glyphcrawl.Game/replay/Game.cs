namespace Glyphcrawl.Game.Replay;

/// <summary>The replay facility's modes.</summary>
public enum Game_Modes
{
    PLAY = 0,
    PAUSE = 1,
    RECORD = 2,
    REPLAY = 3,
    Slider = 4,
    Exit = 5,
}

/// <summary>The process-wide game mode: not saved between runs of the game, but it outlives scene changes.</summary>
public static class Game
{
    public static Game_Modes Game_mode = Game_Modes.PLAY;

    public static Game_Modes Game_Mode
    {
        get => Game_mode;
        set => Game_mode = value;
    }

    /// <summary>Back to the value before any replay player existed (tests).</summary>
    public static void Reset() => Game_mode = Game_Modes.PLAY;
}
