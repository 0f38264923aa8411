using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// Turns the stored sound options into the audio output's volume, in every scene: every scene carries
/// one (kept alive across loads, one copy), so a game started straight into any scene is heard at the
/// stored volume. It reads two keys a frame and changes the volume only when they change.
/// </summary>
public sealed class SoundSettings : Behaviour
{
    protected override void OnStart() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        float v = StoredOptions.MasterVolume(Settings);
        if (Host!.Audio.MasterVolume != v)
        {
            Host.Audio.MasterVolume = v;
        }
    }
}
