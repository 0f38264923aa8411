/*
 * Gives SoundCue.Play one sound set per method, always with the player's shared m_AudioSource and
 * Random, so the methods differ only in the set they pass.
 */
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Player;

/// <summary>The player's thirteen sound cues, all on one audio source.</summary>
public sealed partial class PlayerScript
{
    /// <summary>
    /// Despite the name of its set, GameEnd plays this on a win with all three keys; a lost run
    /// gets DeathAudio from NoLives.
    /// </summary>
    public void GaveOverAudio() => SoundCue.Play(GameOverSounds, m_AudioSource, Random);

    public void DeathAudio() => SoundCue.Play(DeathSounds, m_AudioSource, Random);

    public void DamageAudio() => SoundCue.Play(DamageSounds, m_AudioSource, Random);

    public void KeyAudio() => SoundCue.Play(KeySounds, m_AudioSource, Random);

    public void PlayPotionAudio() => SoundCue.Play(PotionSounds, m_AudioSource, Random);

    public void PlayEATAudio() => SoundCue.Play(EatSounds, m_AudioSource, Random);

    /// <summary>
    /// Chosen when a pickup row's Wooden is false, as for the knife; the axe gets PlayWoodAudio.
    /// </summary>
    public void PlayWeaponAudio() => SoundCue.Play(WeaponSounds, m_AudioSource, Random);

    public void PlayWoodAudio() => SoundCue.Play(WoodSounds, m_AudioSource, Random);

    public void PlayHitAudio() => SoundCue.Play(HitSounds, m_AudioSource, Random);

    public void ChestHitAudio() => SoundCue.Play(ChestHitSounds, m_AudioSource, Random);

    public void CoinAudio() => SoundCue.Play(CoinSounds, m_AudioSource, Random);

    public void PlayMENUAudio() => SoundCue.Play(MenuSounds, m_AudioSource, Random);

    public void PlayTRADERAudio() => SoundCue.Play(TraderSounds, m_AudioSource, Random);
}
