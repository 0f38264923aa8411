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
}
