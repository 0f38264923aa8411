using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.IO;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Backend.Raylib.Audio;

/// <summary>
/// Plays the engine's mix through the window library's audio device: one mono stream whose callback,
/// on the device's thread, pulls the samples from the engine's <see cref="AudioMixer"/> (with its master
/// gain and limiter, so that cues sounding together never clip). Without an audio device it says so
/// once in the log and the game goes on in silence, still recording what would have been played.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    public const int SampleRate = 44100;

    /// <summary>Frames the device asks for at a time: about 23 ms, short enough that a hit is heard with it.</summary>
    private const int BufferFrames = 1024;

    // The device library has one audio device per process and its callback carries no context: the
    // output that owns the stream is found here. Only one output opens the device at a time.
    private static MixingAudioOutput? s_playing;

    private readonly MixingAudioOutput _mix;
    private AudioStream _stream;
    private bool _disposed;

    public RaylibAudioOutput(EngineLog log, Func<long> frame)
    {
        _mix = new MixingAudioOutput(SampleRate, frame);
        bool ready = false;
        string said = CaptureStandardError(() =>
        {
            try
            {
                RL.InitAudioDevice();
                ready = RL.IsAudioDeviceReady();
                if (ready)
                {
                    ready = OpenStream();
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                ready = false;
            }
        });
        foreach (string line in said.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Take(200))
        {
            log.Detail("audio: " + line);
        }
        _mix.HasDevice = ready;
        if (!ready)
        {
            log.Warning("No audio device: the game runs without sound");
        }
    }

    public bool HasDevice => _mix.HasDevice;

    /// <summary>What was asked to play, also with a device (for diagnostics and tests).</summary>
    public IReadOnlyList<PlayedSound> Played => _mix.Played;

    /// <summary>The mix the device plays.</summary>
    public AudioMixer Mixer => _mix.Mixer;

    public float MasterVolume
    {
        get => _mix.MasterVolume;
        set => _mix.MasterVolume = value;
    }

    private unsafe bool OpenStream()
    {
        if (Interlocked.CompareExchange(ref s_playing, _mix, null) != null)
        {
            return false;
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = RL.LoadAudioStream(SampleRate, 32, 1);
        if (!RL.IsAudioStreamValid(_stream))
        {
            s_playing = null;
            RL.CloseAudioDevice();
            return false;
        }
        RL.SetAudioStreamCallback(_stream, &Fill);
        RL.PlayAudioStream(_stream);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames);
        if (s_playing is MixingAudioOutput mix)
        {
            mix.Render(samples);
        }
        else
        {
            samples.Clear();
        }
    }

    public void Play(AudioClip clip, AudioSource source, bool oneShot) => _mix.Play(clip, source, oneShot);

    public void Stop(AudioSource source) => _mix.Stop(source);

    public bool IsPlaying(AudioSource source) => _mix.IsPlaying(source);

    public void Update()
    {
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
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        Interlocked.CompareExchange(ref s_playing, null, _mix);
        RL.CloseAudioDevice();
    }
}
