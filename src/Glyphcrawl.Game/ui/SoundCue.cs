using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// Plays one clip of a cue's list, never the one played last: slot 0 holds the last clip played, the draw
/// is from slots 1 to n − 1, and the drawn clip swaps places with slot 0.
/// </summary>
public static class SoundCue
{
    public static void Play(List<AudioClip> clips, AudioSource? source, EngineRandom random)
    {
        if (source == null || clips.Count == 0)
        {
            return;
        }
        if (clips.Count == 1)
        {
            // No second clip to alternate with: the only one plays every time.
            source.Clip = clips[0];
            source.PlayOneShot(clips[0]);
            return;
        }
        int i = random.Range(1, clips.Count);
        AudioClip chosen = clips[i];
        source.Clip = chosen;
        source.PlayOneShot(chosen);
        clips[i] = clips[0];
        clips[0] = chosen;
    }
}

/// <summary>A stand-alone sound cue with its own list and audio source, fired by a control.</summary>
public sealed class SoundEditor : Behaviour
{
    public List<AudioClip> Sounds = new();
    public AudioSource? m_AudioSource;

    public void PlayAudio() => SoundCue.Play(Sounds, m_AudioSource, Random);
}
