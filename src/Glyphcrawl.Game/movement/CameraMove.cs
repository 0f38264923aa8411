using System.Numerics;
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Movement;

/// <summary>
/// The menu's drifting camera: it moves 0.3 metres a second along the world's forward axis whatever
/// its rotation, and plays the menu's background sounds, never the same clip twice in a row.
/// </summary>
public sealed class CameraMove : Behaviour
{
    public const float Speed = 0.3f;

    public List<AudioClip> MenuSounds = new();
    public AudioSource? m_AudioSource;

    protected override void OnFrame() => Transform.Position += new Vector3(0f, 0f, Speed * Time.DeltaTime);

    /// <summary>Plays a clip other than the last one: slot 0 holds the clip played last.</summary>
    public void PlayMENUAudio()
    {
        if (m_AudioSource == null || MenuSounds.Count < 2)
        {
            return;
        }
        int n = Random.Range(1, MenuSounds.Count);
        AudioClip clip = MenuSounds[n];
        m_AudioSource.Clip = clip;
        m_AudioSource.Play();
        MenuSounds[n] = MenuSounds[0];
        MenuSounds[0] = clip;
    }

    public void STOPMENUAudio() => m_AudioSource?.Stop();
}
