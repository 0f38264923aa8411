using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game;

/// <summary>
/// Every tag the game reads. Tags are set only when scenes and templates are built; the behaviours
/// compare them or find objects by them. The level generator's section tags are another vocabulary.
/// </summary>
public static class GameTags
{
    /// <summary>The player's object, which is also named "Player".</summary>
    public const string Player = "Player";

    /// <summary>The game camera; the engine's main camera look-up uses the same tag.</summary>
    public const string MainCamera = Camera.MainCameraTag;

    public const string Enemy = "Enemy";
    public const string BatEnemy = "BatEnemy";

    public const string Coin = "Coin";
    public const string Gold = "Gold";
    public const string Live = "Live";

    public const string PotionRed = "PotionRed";
    public const string PotionBlue = "PotionBlue";
    public const string PotionGreen = "PotionGreen";
    public const string PotionOrange = "PotionOrange";

    public const string KeyWhite = "KeyWhite";
    public const string KeyBlue = "KeyBlue";
    public const string KeyRed = "KeyRed";

    /// <summary>The level exit.</summary>
    public const string GameEnd = "GameEnd";

    public const string WeaponAxe = "WeaponAxe";
    public const string WeaponKnife = "WeaponKnife";
    public const string WeaponWood = "WeaponWood";
    public const string WeaponSword = "WeaponSword";
    public const string WeaponMace = "WeaponMace";
    public const string WeaponPitchfork = "WeaponPitchfork";
    public const string WeaponPickAxe = "WeaponPickAxe";
    public const string WeaponPoleAxe = "WeaponPoleAxe";
    public const string WeaponBone = "WeaponBone";

    /// <summary>The crosshair object; chests break when it enters their trigger volume.</summary>
    public const string Crosshair = "Crosshair";

    /// <summary>Debris chips.</summary>
    public const string chip = "chip";

    /// <summary>Objects that make a book respawn elsewhere (the kill volume is found by its name, <see cref="ObjectNames.GAMEOVER"/>).</summary>
    public const string GAMEOVER = "GAMEOVER";
}
