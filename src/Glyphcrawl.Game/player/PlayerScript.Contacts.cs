/*
 * Turns each touched object into changes to the run. OnContactBegin hands the other object to
 * HandleContact, which tests its name once and its tag against the remaining rules. Immediate
 * results go straight into shared player state such as Lives, Scores, Attack and the key flags,
 * while timed ones are coroutines given to StartSequence. Losing the last life, or touching the
 * kill volume, leads to NoLives; the exit leads to GameEnd.
 */
using System.Collections;
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Game.Player;

/// <summary>The contact rules: what touching things does to the run.</summary>
public sealed partial class PlayerScript
{
    /// <summary>A weapon pickup's row: the held model, the top of the durability roll, and whether the pick-up sounds wooden.</summary>
    private readonly record struct WeaponPickup(Func<PlayerScript, SceneObject?> Model, int DurabilityBound, bool Wooden);

    /// <summary>
    /// The table is static, so each row holds a function that fetches the model from the player
    /// being handled, not a model itself. Tags match by exact case.
    /// </summary>
    private static readonly Dictionary<string, WeaponPickup> WeaponPickups = new(StringComparer.Ordinal)
    {
        [GameTags.WeaponAxe] = new(p => p.Axe, 69, true),
        [GameTags.WeaponKnife] = new(p => p.Knife, 69, false),
        [GameTags.WeaponWood] = new(p => p.Wood, 29, true),
        [GameTags.WeaponSword] = new(p => p.Sword, 99, false),
        [GameTags.WeaponMace] = new(p => p.Mace, 79, false),
        [GameTags.WeaponPitchfork] = new(p => p.Pitchfork, 39, true),
        [GameTags.WeaponPickAxe] = new(p => p.PickAxe, 49, false),
        [GameTags.WeaponPoleAxe] = new(p => p.PoleAxe, 59, false),
        [GameTags.WeaponBone] = new(p => p.Bone, 34, true),
    };

    protected override void OnContactBegin(Contact contact) => HandleContact(contact.Other);

    /// <summary>Every rule is tested, in order; none stops the later ones. The touched object is never removed here.</summary>
    internal void HandleContact(SceneObject other)
    {
        string name = other.Name;
        string tag = other.Tag;

        if (name == ObjectNames.GAMEOVER)
        {
            // The kill volume is matched by name, not by the equal tag, and ends the run without
            // changing Lives.
            RunEndedBy(other);
            NoLives();
        }

        if (WeaponPickups.TryGetValue(tag, out WeaponPickup row))
        {
            SceneObject? model = row.Model(this);
            // The picked model is skipped here, so taking the same weapon again does not switch it
            // off and on.
            foreach (SceneObject? held in HeldWeapons())
            {
                if (held != null && held != model)
                {
                    held.SetActive(false);
                }
            }
            model?.SetActive(true);
            armed = true;
            // The roll replaces what was left in Attack instead of adding to it. For the axe,
            // bound 69, the call is Range(5, 70).
            Attack = Random.Range(5, row.DurabilityBound + 1);
            DrawWeaponLive();
            if (row.Wooden)
            {
                PlayWoodAudio();
            }
            else
            {
                PlayWeaponAudio();
            }
        }

        if (tag == GameTags.Enemy && !immortal)
        {
            // Lives must drop before LifeTaken, whose log line prints how many are left: from 3 it
            // reports 2.
            Lives -= 1;
            LifeTaken(other, HitName(other));
            Rigidbody?.AddForce(new Vector3(thrustX, thrustY, thrustZ), ForceMode.Impulse);
            DrawLives();
            StartSequence(DamageCoroutine());
            DamageAudio();
            if (Lives < 1)
            {
                NoLives();
                SetText(ScoresOverText, Blank(Scores));
            }
        }

        // This rule does not read immortal, so a bat takes a life during a green potion too. Its
        // push has no vertical part.
        if (tag == GameTags.BatEnemy)
        {
            Lives -= 1;
            LifeTaken(other, HitName(other));
            Rigidbody?.AddForce(new Vector3(thrustX, 0, thrustZ), ForceMode.Impulse);
            DrawLives();
            if (Lives < 1)
            {
                NoLives();
                SetText(ScoresOverText, Blank(Scores));
            }
        }

        if (tag == GameTags.Coin)
        {
            AddScore();
        }

        if (tag == GameTags.Gold)
        {
            // Gold raises only the run score; ScoresWin stays as it is until GameEnd or goodbye
            // banks the total.
            Scores += Random.Range(10, 30);
            DrawScores();
        }

        if (tag == GameTags.Live)
        {
            Lives += 1;
            DrawLives();
            PlayEATAudio();
        }

        // Calling an iterator method runs none of its body, so the potion takes effect only once
        // StartSequence advances it.
        IEnumerator? potion = tag switch
        {
            GameTags.PotionRed => RedPotionCoroutine(),
            GameTags.PotionBlue => BluePotionCoroutine(),
            GameTags.PotionGreen => GreenPotionCoroutine(),
            GameTags.PotionOrange => PotionCoroutine(),
            _ => null,
        };
        if (potion != null)
        {
            StartSequence(potion);
            PlayPotionAudio();
        }

        // GameEnd reads these flags, not the icons: with white and blue but no red it starts
        // StartGameCoroutine instead of the win.
        switch (tag)
        {
            case GameTags.KeyWhite:
                KeyWhite?.SetActive(true);
                WhiteKeyGet = true;
                KeyAudio();
                break;
            case GameTags.KeyBlue:
                KeyBlue?.SetActive(true);
                BlueKeyGet = true;
                KeyAudio();
                break;
            case GameTags.KeyRed:
                KeyRed?.SetActive(true);
                RedKeyGet = true;
                KeyAudio();
                break;
            default:
                break;
        }

        if (tag == GameTags.GameEnd)
        {
            GameEnd();
        }
    }

    /// <summary>The hit flash: 0.1 s of game time.</summary>
    public IEnumerator DamageCoroutine()
    {
        Damage?.SetActive(true);
        yield return Wait.Seconds(0.1f);
        Damage?.SetActive(false);
    }

    /// <summary>
    /// Yields null for an unset model, so callers must check. A weapon added to the pickup table
    /// belongs here too, or its model stays visible when another is taken.
    /// </summary>
    private IEnumerable<SceneObject?> HeldWeapons()
    {
        yield return Axe;
        yield return Knife;
        yield return Wood;
        yield return Sword;
        yield return Mace;
        yield return Pitchfork;
        yield return PoleAxe;
        yield return PickAxe;
        yield return Bone;
    }

    /// <summary>
    /// A missing label is skipped, so callers pass optional labels unchecked.
    /// </summary>
    private static void SetText(Glyphcrawl.Engine.UI.TextLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
