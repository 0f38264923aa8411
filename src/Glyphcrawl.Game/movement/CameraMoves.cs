using System.Numerics;
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Movement;

/// <summary>A free-flying camera: the look axes turn it (not scaled by the frame time), the movement axes fly it along its own axes.</summary>
public sealed class cameraMove : Behaviour
{
    public float rSpeed = 3f;
    public float mSpeed = 20f;
    public float X;
    public float Y;

    /// <summary>Flies on real time instead of game time (the replay's free camera flies round a paused replay).</summary>
    public bool realTime;

    protected override void OnFrame()
    {
        X += Input.GetAxis("Mouse X") * rSpeed;
        Y += Input.GetAxis("Mouse Y") * rSpeed;
        // A turn about up, then about the left axis: a positive "Mouse Y" raises the view.
        Transform.LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, X * MathUtil.Deg2Rad) *
            Quaternion.CreateFromAxisAngle(-Vector3.UnitX, Y * MathUtil.Deg2Rad);
        float dt = realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Transform.Position += Transform.Forward * (mSpeed * Input.GetAxis("Vertical") * dt);
        Transform.Position += Transform.Right * (mSpeed * Input.GetAxis("Horizontal") * dt);
    }
}

/// <summary>
/// The menu's camera: drifts forward along the world's z axis at 0.3 m/s, and plays the menu's
/// background sounds, never the same one twice in a row.
/// </summary>
public sealed class CameraMove : Behaviour
{
    public const float DriftSpeed = 0.3f;

    public List<AudioClip?> MenuSounds = new();
    public AudioSource? m_AudioSource;

    protected override void OnFrame() => Transform.Position += new Vector3(0, 0, DriftSpeed * Time.DeltaTime);

    /// <summary>
    /// Plays a clip picked from slot 1 onwards and moves it to slot 0, where the last one played waits
    /// out a turn. With a single clip that one plays; with none, nothing does.
    /// </summary>
    public void PlayMENUAudio()
    {
        if (m_AudioSource == null || MenuSounds.Count == 0)
        {
            return;
        }
        if (MenuSounds.Count == 1)
        {
            PlayClip(MenuSounds[0]);
            return;
        }
        int n = Random.Range(1, MenuSounds.Count);
        AudioClip? clip = MenuSounds[n];
        PlayClip(clip);
        MenuSounds[n] = MenuSounds[0];
        MenuSounds[0] = clip;
    }

    public void STOPMENUAudio() => m_AudioSource?.Stop();

    private void PlayClip(AudioClip? clip)
    {
        if (clip == null || m_AudioSource == null)
        {
            return;
        }
        m_AudioSource.Clip = clip;
        m_AudioSource.Play();
    }
}
