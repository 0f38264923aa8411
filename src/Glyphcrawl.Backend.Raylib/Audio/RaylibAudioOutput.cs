using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.IO;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Backend.Raylib.Audio;

/// <summary>
/// Plays clips through the window library's audio device. Each clip is turned into a device sound the
/// first time it plays; one-shots that overlap a sound still playing get an alias of it, so the same
/// clip can sound several times at once. Without an audio device it says so once in the log and
/// records what would have been played instead, so the game goes on in silence.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    private readonly RecordingAudioOutput _fallback;
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Sound> _mainBySource = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> _aliases = new();
    private bool _disposed;

    public RaylibAudioOutput(EngineLog log, Func<long> frame)
    {
        _fallback = new RecordingAudioOutput(frame);
        bool ready = false;
        string said = CaptureStandardError(() =>
        {
            try
            {
                RL.InitAudioDevice();
                ready = RL.IsAudioDeviceReady();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                ready = false;
            }
        });
        HasDevice = ready;
        foreach (string line in said.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Take(200))
        {
            log.Detail("audio: " + line);
        }
        if (!HasDevice)
        {
            log.Warning("No audio device: the game runs without sound");
        }
    }

    public bool HasDevice { get; }

    public float MasterVolume
    {
        get => _fallback.MasterVolume;
        set
        {
            _fallback.MasterVolume = value;
            if (HasDevice && !_disposed)
            {
                RL.SetMasterVolume(_fallback.MasterVolume);
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> with standard error going to a temporary file and returns what was
    /// written there: the sound system's libraries print dozens of lines of their own when a machine has
    /// no sound card, which belong in the log, not in the player's terminal.
    /// </summary>
    private static string CaptureStandardError(Action action)
    {
        if (!Posix.Available)
        {
            action();
            return string.Empty;
        }
        string tmp;
        FileStream capture;
        try
        {
            tmp = Path.GetTempFileName();
            capture = new FileStream(tmp, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            action();
            return string.Empty;
        }
        using (capture)
        {
            Console.Error.Flush();
            int saved = Posix.Dup(2);
            bool moved = saved >= 0 && Posix.Dup2((int)capture.SafeFileHandle.DangerousGetHandle(), 2) >= 0;
            try
            {
                action();
            }
            finally
            {
                if (saved >= 0)
                {
                    Posix.Dup2(saved, 2);
                    Posix.Close(saved);
                }
            }
            string text = string.Empty;
            if (moved)
            {
                capture.Position = 0;
                byte[] buffer = new byte[Math.Min(capture.Length, 256 * 1024)];
                capture.ReadExactly(buffer);
                text = System.Text.Encoding.UTF8.GetString(buffer);
            }
            File.Delete(tmp);
            return text;
        }
    }

    /// <summary>What was asked to play, also with a device (for diagnostics and tests).</summary>
    public IReadOnlyList<PlayedSound> Played => _fallback.Played;

    public void Play(AudioClip clip, AudioSource source, bool oneShot)
    {
        _fallback.Play(clip, source, oneShot);
        if (!HasDevice || _disposed || clip.Samples.Length == 0)
        {
            return;
        }
        Sound sound = SoundOf(clip);
        float volume = Math.Clamp(source.Volume, 0f, 1f);
        if (!oneShot)
        {
            if (_mainBySource.TryGetValue(source, out Sound previous))
            {
                RL.StopSound(previous);
            }
            _mainBySource[source] = sound;
            RL.SetSoundVolume(sound, volume);
            RL.PlaySound(sound);
            return;
        }
        if (RL.IsSoundPlaying(sound))
        {
            Sound alias = RL.LoadSoundAlias(sound);
            _aliases.Add(alias);
            sound = alias;
        }
        RL.SetSoundVolume(sound, volume);
        RL.PlaySound(sound);
    }

    public void Stop(AudioSource source)
    {
        if (HasDevice && _mainBySource.Remove(source, out Sound sound))
        {
            RL.StopSound(sound);
        }
    }

    public bool IsPlaying(AudioSource source) =>
        HasDevice && _mainBySource.TryGetValue(source, out Sound sound) && RL.IsSoundPlaying(sound);

    public void Update()
    {
        if (!HasDevice)
        {
            return;
        }
        for (int i = _aliases.Count - 1; i >= 0; i--)
        {
            if (!RL.IsSoundPlaying(_aliases[i]))
            {
                RL.UnloadSoundAlias(_aliases[i]);
                _aliases.RemoveAt(i);
            }
        }
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out Sound s))
        {
            return s;
        }
        int n = clip.Samples.Length;
        // The device library frees the wave's data with its own allocator, so it must come from there.
        short* data = (short*)RL.MemAlloc((uint)(n * sizeof(short)));
        for (int i = 0; i < n; i++)
        {
            data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        }
        var wave = new Wave
        {
            SampleCount = (uint)n,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        s = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        _sounds[clip] = s;
        clip.Native = s;
        return s;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!HasDevice)
        {
            return;
        }
        foreach (Sound a in _aliases)
        {
            RL.StopSound(a);
            RL.UnloadSoundAlias(a);
        }
        _aliases.Clear();
        foreach (Sound s in _sounds.Values)
        {
            RL.StopSound(s);
            RL.UnloadSound(s);
        }
        _sounds.Clear();
        RL.CloseAudioDevice();
    }
}
