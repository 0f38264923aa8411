namespace Glyphcrawl.Engine.Audio;

/// <summary>
/// Mixes every clip that plays into one mono stream at the output's sample rate: each source has one
/// main voice (replaced by the next <c>Play</c>, looped when the source loops) and any number of
/// one-shots over it, up to <see cref="MaxVoices"/> voices in all (the oldest one-shot gives way).
/// The sum goes through a fixed master gain and a limiter, so that however many cues sound at once the
/// output never passes <see cref="Ceiling"/>: the limiter's gain drops at once to what the loudest
/// sample needs and comes back over <see cref="ReleaseSeconds"/>.
/// The device's thread pulls <see cref="Mix"/> while the main thread plays and stops; one lock guards
/// the voices, and nothing is allocated after construction.
/// </summary>
public sealed class AudioMixer
{
    public const int MaxVoices = 32;

    /// <summary>The highest magnitude the mixer ever writes.</summary>
    public const float Ceiling = 0.95f;

    public const float ReleaseSeconds = 0.15f;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly object _gate = new();
    private readonly float _release;
    private long _started;
    private float _gain = 1f;
    private float _masterGain = 0.8f;
    private float _volume = 1f;

    public AudioMixer(int sampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        }
        SampleRate = sampleRate;
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    public int SampleRate { get; }

    /// <summary>Gain applied to the sum before the limiter (0 to 1): headroom for a few cues at once.</summary>
    public float MasterGain
    {
        get => _masterGain;
        set => _masterGain = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The listener's volume (0 to 1), applied after the limiter, so that it only ever turns the mix down.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The limiter's gain now (1 while nothing needs holding back).</summary>
    public float LimiterGain
    {
        get
        {
            lock (_gate)
            {
                return _gain;
            }
        }
    }

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (Voice v in _voices)
                {
                    n += v.Clip != null ? 1 : 0;
                }
                return n;
            }
        }
    }

    /// <summary>Starts <paramref name="clip"/> on <paramref name="source"/>: as its main voice (replacing the old one) or as a one-shot over it.</summary>
    public void Play(AudioClip clip, object source, bool oneShot, float volume, bool loop)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return;
        }
        lock (_gate)
        {
            int slot = -1;
            if (!oneShot)
            {
                slot = FindMain(source);
            }
            if (slot < 0)
            {
                slot = FreeSlot();
            }
            _voices[slot] = new Voice
            {
                Clip = clip,
                Source = source,
                Main = !oneShot,
                Loop = !oneShot && loop,
                Volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f,
                Step = clip.SampleRate / (double)SampleRate,
                Started = _started++,
            };
        }
    }

    /// <summary>Stops the main voice of <paramref name="source"/>; its one-shots play out.</summary>
    public void Stop(object source)
    {
        lock (_gate)
        {
            int slot = FindMain(source);
            if (slot >= 0)
            {
                _voices[slot] = default;
            }
        }
    }

    /// <summary>Stops everything <paramref name="source"/> plays, its one-shots too (a source that leaves the scene).</summary>
    public void StopAll(object source)
    {
        lock (_gate)
        {
            for (int i = 0; i < _voices.Length; i++)
            {
                if (ReferenceEquals(_voices[i].Source, source))
                {
                    _voices[i] = default;
                }
            }
        }
    }

    public bool IsPlaying(object source)
    {
        lock (_gate)
        {
            return FindMain(source) >= 0;
        }
    }

    /// <summary>Writes the next <paramref name="output"/>.Length samples of the mix (silence when nothing plays).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (_gate)
        {
            for (int i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Clip != null)
                {
                    AddVoice(ref _voices[i], output);
                }
            }
            Limit(output);
        }
    }

    private static void AddVoice(ref Voice v, Span<float> output)
    {
        float[] samples = v.Clip!.Samples;
        int n = samples.Length;
        double pos = v.Position;
        for (int k = 0; k < output.Length; k++)
        {
            if (pos >= n)
            {
                if (!v.Loop)
                {
                    v = default;
                    return;
                }
                pos -= n;
            }
            int i = (int)pos;
            float frac = (float)(pos - i);
            float a = samples[i];
            // A loop reads across its seam into its own start; a clip that ends fades into silence.
            float b = i + 1 < n ? samples[i + 1] : v.Loop ? samples[0] : 0f;
            output[k] += (a + (b - a) * frac) * v.Volume;
            pos += v.Step;
        }
        v.Position = pos;
    }

    private void Limit(Span<float> output)
    {
        float g = _gain;
        for (int k = 0; k < output.Length; k++)
        {
            float s = output[k] * _masterGain;
            if (!float.IsFinite(s))
            {
                s = 0f;
            }
            g += (1f - g) * _release;
            float m = MathF.Abs(s) * g;
            if (m > Ceiling)
            {
                g = Ceiling / MathF.Abs(s);
            }
            output[k] = Math.Clamp(s * g, -Ceiling, Ceiling) * _volume;
        }
        _gain = g;
    }

    private int FindMain(object source)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Main && ReferenceEquals(_voices[i].Source, source))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>A free slot, else the oldest one-shot's, else the oldest voice's.</summary>
    private int FreeSlot()
    {
        int oldestShot = -1;
        int oldest = 0;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip == null)
            {
                return i;
            }
            if (!_voices[i].Main && (oldestShot < 0 || _voices[i].Started < _voices[oldestShot].Started))
            {
                oldestShot = i;
            }
            if (_voices[i].Started < _voices[oldest].Started)
            {
                oldest = i;
            }
        }
        return oldestShot >= 0 ? oldestShot : oldest;
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public object? Source;
        public double Position;
        public double Step;
        public float Volume;
        public bool Loop;
        public bool Main;
        public long Started;
    }
}
