/*
 * Links the shop panel to the player's purse and puts bought wares into the world. Contact with
 * the player shows the Trader panel and parting hides it, while the buy methods forward to
 * PlayerScript. That side checks the score, asks WaresOf and CanDeliver whether the ware can be
 * handed over, takes the price and only then calls back the matching spawn method. SpawnWare then
 * picks a random template and creates it near the player.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.Player;

/// <summary>
/// The trader: shows the shop panel while the player touches it, forwards the panel's buttons to the
/// player's purchases, and drops each bought ware next to the player.
/// </summary>
public sealed class TraderScript : Behaviour
{
    public SceneObject? Trader;
    public SceneObject? Director;
    public Transform? Player;
    public int Scores;
    public TextLabel? ScoresText;
    /// <summary>
    /// Each list starts with one null slot, so CanDeliver refuses the ware until real templates
    /// replace it.
    /// </summary>
    public List<SceneObject?> apple = new() { null };
    public List<SceneObject?> speed = new() { null };
    public List<SceneObject?> gravity = new() { null };
    public List<SceneObject?> immortal = new() { null };
    public List<SceneObject?> chest = new() { null };

    protected override void OnStart()
    {
        Player = Scene.FindWithTag(GameTags.Player)?.Transform;
        Scores = Settings.GetInt(SettingsKeys.Scores, 0);
        DrawScores();
    }

    public void DrawScores()
    {
        if (ScoresText != null)
        {
            ScoresText.Text = Scores.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void buyApple() => PlayerScript?.buyApple();

    public void buySpeed() => PlayerScript?.buySpeed();

    public void buyGravity() => PlayerScript?.buyGravity();

    public void buyImmortal() => PlayerScript?.buyImmortal();

    public void buyChest() => PlayerScript?.buyChest();

    /// <summary>
    /// Looked up at each use through Player, which OnStart finds by tag. Until it is found, the buy
    /// methods do nothing.
    /// </summary>
    private PlayerScript? PlayerScript => Player?.SceneObject.GetComponent<PlayerScript>();

    public void Spawn() => SpawnWare(apple, -1f);

    public void SpawnSpeed() => SpawnWare(speed, -1f);

    public void SpawnGravity() => SpawnWare(gravity, -1f);

    public void SpawnImmortal() => SpawnWare(immortal, -1f);

    public void SpawnChest() => SpawnWare(chest, 1f);

    /// <summary>True when every slot of the ware list holds a template, so a paid purchase always delivers.</summary>
    internal static bool CanDeliver(List<SceneObject?> wares) => wares.Count > 0 && wares.TrueForAll(w => w != null);

    /// <summary>
    /// A name that matches none of the four falls through to the chest list, so a new ware needs
    /// its own case here.
    /// </summary>
    internal List<SceneObject?> WaresOf(string ware) => ware switch
    {
        "apple" => apple,
        "speed" => speed,
        "gravity" => gravity,
        "immortal" => immortal,
        _ => chest,
    };

    private void SpawnWare(List<SceneObject?> wares, float dz)
    {
        if (wares.Count == 0 || Player == null)
        {
            return;
        }
        SceneObject? template = wares[Random.Range(0, wares.Count)];
        Vector3 p = Player.Position;
        // With the player at X 10 and Z 5, an apple lands at X 9.7 to 10.7 and Z 4; a chest lands
        // at Z 6, on the other side.
        var drop = new Vector3(p.X + Random.Range(-0.3f, 0.7f), p.Y, p.Z + dz);
        if (template != null)
        {
            Spawn(template, drop, Quaternion.Identity);
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Name == ObjectNames.Player)
        {
            Trader?.SetActive(true);
        }
    }

    protected override void OnContactEnd(Contact contact)
    {
        if (contact.Other.Name == ObjectNames.Player)
        {
            Trader?.SetActive(false);
        }
    }

    /// <summary>
    /// Hides the panel when a trigger overlap ends too, not just a solid contact. Hiding it twice
    /// does no harm.
    /// </summary>
    protected override void OnTriggerEnd(Collider other)
    {
        if (other.SceneObject.Name == ObjectNames.Player)
        {
            Trader?.SetActive(false);
        }
    }
}
