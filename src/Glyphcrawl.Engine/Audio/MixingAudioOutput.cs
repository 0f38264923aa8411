namespace Glyphcrawl.Engine.Audio;

/// <summary>
/// An audio output that mixes in the engine: what plays goes to an <see cref="AudioMixer"/>, which a
/// device (or a test) pulls with <see cref="Render"/>. It also records what was asked to play, as the
/// recording output does.
/// </summary>
public sealed class MixingAudioOutput : IAudioOutput
{
    private readonly RecordingAudioOutput _record;

    public MixingAudioOutput(int sampleRate, Func<long> frame)
    {
        Mixer = new AudioMixer(sampleRate);
        _record = new RecordingAudioOutput(frame);
    }

    public AudioMixer Mixer { get; }

    /// <summary>True when a device pulls the mix (set by the backend that owns one).</summary>
    public bool HasDevice { get; set; }

    public IReadOnlyList<PlayedSound> Played => _record.Played;

    /// <summary>The player's volume: the mix is scaled by it after the limiter.</summary>
    public float MasterVolume
    {
        get => Mixer.Volume;
        set => Mixer.Volume = value;
    }

    public void Play(AudioClip clip, AudioSource source, bool oneShot)
    {
        _record.Play(clip, source, oneShot);
        Mixer.Play(clip, source, oneShot, source.Volume, source.Loop);
    }

    public void Stop(AudioSource source) => Mixer.Stop(source);

    public bool IsPlaying(AudioSource source) => Mixer.IsPlaying(source);

    public void Update()
    {
    }

    /// <summary>The next samples of the mix.</summary>
    public void Render(Span<float> output) => Mixer.Mix(output);

    public void Dispose()
    {
    }
}
