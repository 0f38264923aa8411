namespace Glyphcrawl.Game;

/// <summary>Every key the game keeps in the settings store (each holds a 32-bit integer).</summary>
public static class SettingsKeys
{
    /// <summary>The spendable score.</summary>
    public const string Scores = "Scores";

    /// <summary>Running total of the score counter over all runs.</summary>
    public const string FullScore = "FullScore";

    /// <summary>1 when the English texts are shown; always written together with <see cref="RUS"/>.</summary>
    public const string ENG = "ENG";

    /// <summary>1 when the Russian texts are shown.</summary>
    public const string RUS = "RUS";

    /// <summary>Look sensitivity, both axes (5, 7 or 9).</summary>
    public const string Sensivity = "Sensivity";

    /// <summary>Quality preset index (0, 2 or 3).</summary>
    public const string Quality = "Quality";

    /// <summary>Extra effects on (1) or off (0).</summary>
    public const string Effects = "Effects";

    /// <summary>Post-processing on when stored as 1; switching it off deletes the key.</summary>
    public const string PostProcess = "PostProcess";

    /// <summary>The control schemes: exactly one of the three is 1.</summary>
    public const string Joystick = "Joystick";
    public const string Touch = "Touch";
    public const string Mixed = "Mixed";

    /// <summary>The character passes: exactly one of the four is 1. The console overlay.</summary>
    public const string NEWshaderPref = "NEWshaderPref";

    /// <summary>The cell renderer.</summary>
    public const string OLDshaderPref = "OLDshaderPref";

    /// <summary>The movie-sheet pass.</summary>
    public const string dravmokshaderPref = "dravmokshaderPref";

    /// <summary>The art pass; whether it is stored at all decides between the stored choice and the default pass.</summary>
    public const string brondavellshaderPref = "brondavellshaderPref";

    /// <summary>
    /// The keyboard keys of the player's actions, two per action: each holds a key's number (0: no key);
    /// with none of them stored, every action has its usual keys.
    /// </summary>
    public const string BindForward1 = "BindForward1";
    public const string BindForward2 = "BindForward2";
    public const string BindBack1 = "BindBack1";
    public const string BindBack2 = "BindBack2";
    public const string BindStepLeft1 = "BindStepLeft1";
    public const string BindStepLeft2 = "BindStepLeft2";
    public const string BindStepRight1 = "BindStepRight1";
    public const string BindStepRight2 = "BindStepRight2";
    public const string BindTurnLeft1 = "BindTurnLeft1";
    public const string BindTurnLeft2 = "BindTurnLeft2";
    public const string BindTurnRight1 = "BindTurnRight1";
    public const string BindTurnRight2 = "BindTurnRight2";
    public const string BindJump1 = "BindJump1";
    public const string BindJump2 = "BindJump2";
    public const string BindStrike1 = "BindStrike1";
    public const string BindStrike2 = "BindStrike2";
    public const string BindCarry1 = "BindCarry1";
    public const string BindCarry2 = "BindCarry2";
    public const string BindThrow1 = "BindThrow1";
    public const string BindThrow2 = "BindThrow2";
    public const string BindMap1 = "BindMap1";
    public const string BindMap2 = "BindMap2";
}
