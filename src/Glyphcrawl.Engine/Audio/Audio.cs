using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Audio;

/// <summary>A sound: mono samples from −1 to 1 at a sample rate.</summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name;
        _samples = new Lazy<float[]>(samples);
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples are made by <paramref name="synthesize"/> when first asked for (on any
    /// thread, once): a game with many generated sounds does not make them all before its first frame.
    /// </summary>
    public AudioClip(string name, Func<float[]> synthesize, int sampleRate = 22050)
    {
        Name = name;
        _samples = new Lazy<float[]>(synthesize, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples => _samples.Value;

    /// <summary>Whether the samples exist yet (a clip made from samples always has them).</summary>
    public bool SamplesMade => _samples.IsValueCreated;

    public int SampleRate { get; }

    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Backend handle (a loaded device sound); null in headless runs.</summary>
    public object? Native { get; set; }

    public override string ToString() => Name;
}

/// <summary>One sound started on the audio output (recorded in headless runs).</summary>
public readonly record struct PlayedSound(long Frame, string Clip, string Source, bool OneShot);

/// <summary>The audio device, or a stand-in that records what would be played.</summary>
public interface IAudioOutput : IDisposable
{
    bool HasDevice { get; }

    /// <summary>Loudness of everything played, from 0 (silent) to 1 (as the sources ask); an output without a volume control ignores it.</summary>
    float MasterVolume
    {
        get => 1f;
        set
        {
        }
    }

    void Play(AudioClip clip, AudioSource source, bool oneShot);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Once a frame, on the main thread.</summary>
    void Update();
}

/// <summary>Records every sound instead of playing it: headless runs, and the fallback when there is no audio device.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly Func<long> _frame;
    private readonly List<PlayedSound> _played = new();

    public RecordingAudioOutput(Func<long> frame)
    {
        _frame = frame;
    }

    public bool HasDevice => false;

    public float MasterVolume
    {
        get => _volume;
        set => _volume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }

    private float _volume = 1f;

    public IReadOnlyList<PlayedSound> Played => _played;

    public void Play(AudioClip clip, AudioSource source, bool oneShot) =>
        _played.Add(new PlayedSound(_frame(), clip.Name, source.SourceName, oneShot));

    public void Stop(AudioSource source)
    {
    }

    public bool IsPlaying(AudioSource source) => false;

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>An audio source on a scene object: a current clip, played once or as one-shots over each other.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool IsPlaying => Host?.Audio.IsPlaying(this) ?? false;

    /// <summary>Plays the current clip from the start (replacing what this source plays as its main clip).</summary>
    public void Play()
    {
        if (Clip != null && Host != null)
        {
            Host.Audio.Play(Clip, this, oneShot: false);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once, overlapping whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        Host?.Audio.Play(clip, this, oneShot: true);
    }

    public void Stop() => Host?.Audio.Stop(this);

    /// <summary>Name of the object carrying this source, for logs and records.</summary>
    public string SourceName => IsAttached ? SceneObject.Name : "?";

    /// <summary>A source that leaves its scene stops its main clip (a loop would sound on for ever); its one-shots play out.</summary>
    internal override void OnRemovedFromScene(Scene scene) => scene.Host.Audio.Stop(this);

}
