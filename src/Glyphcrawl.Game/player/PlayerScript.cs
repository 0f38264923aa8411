/*
 * Holds the state of a run and sets it up. OnStart spawns the level, rolls lives and durability,
 * starts the opening panel's sequence, then applies the stored settings to the purse, look
 * sensitivity, controls, effects, quality, camera passes and captions. Fields are public and
 * shared with the other behaviours, so code that changes a value must also call the matching Draw
 * method, because nothing refreshes the HUD by itself. Settings are read at start-up, and the
 * language methods both apply and store their choice.
 */
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Ads;
using Glyphcrawl.Game.Director;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Game.Player;

/// <summary>
/// The player's run: lives, the run score, the spendable score, the weapon durability, the key flags
/// and the temporary powers, with every HUD label, panel, screen and sound list the run uses. It does
/// nothing per frame: start-up, contacts, calls from other behaviours, on-screen controls and its own
/// timed sequences drive it. The class is split by concern into the files beside this one.
/// </summary>
public sealed partial class PlayerScript : Behaviour
{
    public int Lives;
    public int Days;
    public int Scores;
    /// <summary>
    /// The spendable score, loaded from and saved under SettingsKeys.Scores, so it outlives the
    /// run. A purchase lowers this value and leaves Scores, the run score, alone.
    /// </summary>
    public int ScoresWin;
    public TextLabel? LivesText;
    public TextLabel? LivesTextRUS;
    public TextLabel? ScoresText;
    public TextLabel? ScoresTextRUS;
    public TextLabel? WeaponLive;
    public TextLabel? WeaponLiveRUS;
    public TextLabel? InfoString;
    public TextLabel? ScoresOverText;
    public TextLabel? ScoresWinText;
    public TextLabel? ScoresTable;
    public SceneObject? GameStartInfo;
    public SceneObject? RedPotionInfo;
    public SceneObject? BluePotionInfo;
    public SceneObject? GreenPotionInfo;
    public SceneObject? OrangePotionInfo;
    public SceneObject? GameStartInfoRUS;
    public SceneObject? RedPotionInfoRUS;
    public SceneObject? BluePotionInfoRUS;
    public SceneObject? GreenPotionInfoRUS;
    public SceneObject? OrangePotionInfoRUS;
    public SceneObject? BGblue;
    public SceneObject? BGred;
    public SceneObject? BGorange;
    public SceneObject? BGgreen;
    public int thrustX = 1;
    public int thrustY = 5;
    public int thrustZ = 5;
    /// <summary>
    /// Durability left on the held weapon, not its strength: each hit lowers it. The initial 1 is
    /// replaced by the roll in OnStart.
    /// </summary>
    public int Attack = 1;
    public Rigidbody? Rigidbody;
    public float timeLeft = 1.0f;
    public float distance;
    public int XP;
    public bool armed;
    public bool immortal;
    public bool invisible;
    public bool WhiteKeyGet;
    public bool BlueKeyGet;
    public bool RedKeyGet;
    /// <summary>
    /// The object that carries TraderScript. The shop panel is a different object, reached through
    /// that script's own Trader field.
    /// </summary>
    public SceneObject? TraderGO;
    public SceneObject? Axe;
    public SceneObject? Knife;
    public SceneObject? Wood;
    public SceneObject? Sword;
    public SceneObject? Mace;
    public SceneObject? Pitchfork;
    public SceneObject? PoleAxe;
    public SceneObject? PickAxe;
    public SceneObject? Bone;
    public SceneObject? Director;
    public SceneObject? Damage;
    public SceneObject? BGGAMEOVER;
    public SceneObject? BGWIN;
    public SceneObject? KeyWhite;
    public SceneObject? KeyBlue;
    public SceneObject? KeyRed;
    public SceneObject? Record;
    public SceneObject? SpritePlayer;
    public FirstPersonController? fpc;
    public List<AudioClip> EatSounds = new();
    public List<AudioClip> WeaponSounds = new();
    public List<AudioClip> WoodSounds = new();
    public List<AudioClip> HitSounds = new();
    public List<AudioClip> MenuSounds = new();
    public List<AudioClip> PotionSounds = new();
    public List<AudioClip> ChestHitSounds = new();
    public List<AudioClip> KeySounds = new();
    public List<AudioClip> DamageSounds = new();
    public List<AudioClip> DeathSounds = new();
    public List<AudioClip> GameOverSounds = new();
    public List<AudioClip> TraderSounds = new();
    public List<AudioClip> CoinSounds = new();
    public AudioSource? m_AudioSource;
    public Transform? Camera;
    public SceneObject? Joystick;
    public SceneObject? Touch;
    public SceneObject? Mixed;
    public SceneObject? CONTROL;
    public SceneObject? UI;
    public SceneObject? TouchSensivity;
    public SceneObject? Effects;
    public SceneObject? MenuButton;
    public SceneObject? LivesTextGO;
    public SceneObject? LivesTextINTGO;
    public SceneObject? ScoresTextGO;
    public SceneObject? ScoresTextINTGO;
    public SceneObject? WeaponLiveGO;
    public SceneObject? WeaponLiveINTGO;
    public SceneObject? LivesTextRUSGO;
    public SceneObject? ScoresTextRUSGO;
    public SceneObject? WeaponLiveRUSGO;
    public SceneObject? BackgroundGO;
    public SceneObject? PostProcess;
    public SceneObject? ADS;

    /// <summary>Start-up, when the behaviour first runs in the game scene: the level, the roll of lives and durability, then the stored settings.</summary>
    protected override void OnStart()
    {
        fpc = Scene.FindComponent<FirstPersonController>();
        Director?.GetComponent<DirectorScript>()?.SpawnLevel();
        Rigidbody = GetComponent<Rigidbody>();
        immortal = false;
        invisible = false;
        // The upper bound is exclusive, so a run starts with 3 to 6 lives. The durability below
        // falls between 1 and 19, the same range as AddAttack.
        Lives = Random.Range(3, 7);
        Attack = Random.Range(1, 20);
        DrawScores();
        DrawLives();
        // Restores normal speed whatever the scale was before, since PauseGame sets it to 0 and
        // the opening panel's wait counts game time.
        Time.TimeScale = 1f;
        StartSequence(StartGameCoroutine());
        ScoresWin = Settings.GetInt(SettingsKeys.Scores, 0);
        // The purse shows the spendable score from the start, not only after the first coin.
        SetText(ScoresTable, Blank(ScoresWin));
        if (fpc != null)
        {
            // One stored whole number serves both axes; without it the sensitivity is 7.
            float sensitivity = Settings.HasKey(SettingsKeys.Sensivity) ? Settings.GetInt(SettingsKeys.Sensivity) : 7.0f;
            fpc.LookSensitivityX = sensitivity;
            fpc.LookSensitivityY = sensitivity;
        }
        ApplyStoredControl(SettingsKeys.Joystick, Joystick);
        ApplyStoredControl(SettingsKeys.Touch, Touch);
        ApplyStoredControl(SettingsKeys.Mixed, Mixed);
        // Effects are on unless a value other than 1 is stored. Post-processing below has the
        // opposite default: it stays off until a 1 is stored.
        Effects?.SetActive(!Settings.HasKey(SettingsKeys.Effects) || Settings.GetInt(SettingsKeys.Effects) == 1);
        if (ADS?.GetComponent<AdsScript>() is AdsScript ads)
        {
            ads.Enabled = true;
        }
        PostProcess?.SetActive(Settings.HasKey(SettingsKeys.PostProcess) && Settings.GetInt(SettingsKeys.PostProcess) == 1);
        // Level 2 is used when no quality is stored. Host must already be set here, as the call
        // does not allow for null.
        Host!.SetQualityLevel(Settings.GetInt(SettingsKeys.Quality, 2), applyExpensiveChanges: true);
        ApplyStoredCharacterPass();
        ApplyStoredCaptions();
    }

    private void ApplyStoredControl(string key, SceneObject? scheme)
    {
        if (Settings.HasKey(key))
        {
            scheme?.SetActive(Settings.GetInt(key) == 1);
        }
        else
        {
            // Without a stored value the scheme passed in is not touched here; the joystick
            // default is applied instead. With none of the three keys stored, OnStart therefore
            // gets here three times.
            ControlJoystick();
        }
    }

    /// <summary>The character pass on the camera: the four keys when "brondavellshaderPref" is stored, else the default pass alone.</summary>
    private void ApplyStoredCharacterPass()
    {
        SceneObject? cam = Camera?.SceneObject;
        if (cam == null)
        {
            return;
        }
        // Only the presence of this key counts, not its value. If it is stored as 0 and
        // NEWshaderPref is 1, the ASCII pass still goes on and the default pass follows
        // OLDshaderPref; if none of the four reads 1, every pass is off.
        bool chosen = Settings.HasKey(SettingsKeys.brondavellshaderPref);
        SetPass<ASCII>(cam, chosen ? Settings.GetInt(SettingsKeys.NEWshaderPref) == 1 : false);
        SetPass<ASCIIRendering>(cam, chosen ? Settings.GetInt(SettingsKeys.OLDshaderPref) == 1 : true);
        SetPass<ASCIIShaderMovie>(cam, chosen ? Settings.GetInt(SettingsKeys.dravmokshaderPref) == 1 : false);
        SetPass<AsciiArtFx>(cam, chosen ? Settings.GetInt(SettingsKeys.brondavellshaderPref) == 1 : false);
    }

    private static void SetPass<T>(SceneObject cam, bool on)
        where T : Behaviour
    {
        // Switches the component, not the camera object, so the camera keeps drawing with the pass
        // off. A camera without this pass is left as it is.
        if (cam.GetComponent<T>() is T pass)
        {
            pass.Enabled = on;
        }
    }

    /// <summary>HUD captions: by the keys when "RUS" is stored, else English.</summary>
    private void ApplyStoredCaptions()
    {
        bool english;
        bool russian;
        // RUS alone decides whether the keys are used: a stored ENG without RUS is ignored and
        // English is shown. The info panels differ, since they accept either key and stay
        // untouched when both are missing.
        if (Settings.HasKey(SettingsKeys.RUS))
        {
            english = Settings.GetInt(SettingsKeys.ENG, 0) == 1;
            russian = Settings.GetInt(SettingsKeys.RUS) == 1;
        }
        else
        {
            english = true;
            russian = false;
        }
        SetCaptions(english, russian);
    }

    /// <summary>
    /// The flags are independent: two trues show both sets of captions and two falses hide both.
    /// Callers that want one language must pass opposite values.
    /// </summary>
    private void SetCaptions(bool english, bool russian)
    {
        WeaponLiveGO?.SetActive(english);
        LivesTextGO?.SetActive(english);
        ScoresTextGO?.SetActive(english);
        WeaponLiveRUSGO?.SetActive(russian);
        LivesTextRUSGO?.SetActive(russian);
        ScoresTextRUSGO?.SetActive(russian);
    }

    /// <summary>Shows one info panel pair by the keys; neither variant when no language key is stored.</summary>
    private void ShowInfoPanel(SceneObject? english, SceneObject? russian)
    {
        if (!Settings.HasKey(SettingsKeys.ENG) && !Settings.HasKey(SettingsKeys.RUS))
        {
            return;
        }
        // A key missing beside the other counts as 0, so its variant is hidden.
        english?.SetActive(Settings.GetInt(SettingsKeys.ENG, 0) == 1);
        russian?.SetActive(Settings.GetInt(SettingsKeys.RUS, 0) == 1);
    }

    /// <summary>The opening panel: shown for 10 seconds of game time.</summary>
    public System.Collections.IEnumerator StartGameCoroutine()
    {
        ShowInfoPanel(GameStartInfo, GameStartInfoRUS);
        yield return Wait.Seconds(10f);
        // Both variants are hidden without asking the keys again, so a language switch during the
        // wait cannot leave a panel up.
        GameStartInfo?.SetActive(false);
        GameStartInfoRUS?.SetActive(false);
    }

    /// <summary>
    /// Shows the run score only. The spendable score goes to ScoresTable through Blank, so a change
    /// to ScoresWin needs its own SetText.
    /// </summary>
    public void DrawScores()
    {
        if (ScoresText != null)
        {
            ScoresText.Text = Scores.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void DrawLives()
    {
        if (LivesText != null)
        {
            LivesText.Text = Lives.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Needs a call after each change to Attack; the rolls in OnStart and AddAttack do not make
    /// one, so the label keeps its old text until then.
    /// </summary>
    public void DrawWeaponLive()
    {
        if (WeaponLive != null)
        {
            WeaponLive.Text = Attack.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Puts a space before the number, so 50 becomes " 50".
    /// </summary>
    private static string Blank(int value) => " " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Scale 0 stops game time, so the opening panel's ten seconds do not run down while paused.
    /// </summary>
    public void PauseGame() => Time.TimeScale = 0f;

    public void ResumeGame() => Time.TimeScale = 1f;

    public void AddLives()
    {
        // Adds 1 or 2, as the upper bound is exclusive. No maximum is applied here.
        Lives += Random.Range(1, 3);
        DrawLives();
    }

    /// <summary>Selects Russian (the control's name runs crosswise to its effect).</summary>
    public void ENGlanguage()
    {
        SetCaptions(english: false, russian: true);
        // Both keys are written so that they stay opposite. ApplyStoredCaptions reads them at the
        // next start and shows the same choice.
        Settings.SetInt(SettingsKeys.ENG, 0);
        Settings.SetInt(SettingsKeys.RUS, 1);
    }

    /// <summary>Selects English.</summary>
    public void RUSlanguage()
    {
        SetCaptions(english: true, russian: false);
        Settings.SetInt(SettingsKeys.ENG, 1);
        // The 0 must be stored: after an earlier Russian choice, writing ENG alone would leave
        // both keys at 1 and show both captions.
        Settings.SetInt(SettingsKeys.RUS, 0);
    }
}
