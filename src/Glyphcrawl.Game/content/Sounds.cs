using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// The game's sound clips, synthesised in code: the same clips, sample for sample, on every run.
/// Each cue has a few variants so that no cue has to repeat itself.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    private static readonly Lazy<IReadOnlyDictionary<string, IReadOnlyList<AudioClip>>> Library = new(Build);

    /// <summary>Every list, by cue name: "coin", "hit", "wood", "weapon", "damage", "death", "key", "potion", "eat", "chesthit", "menu", "trader", "gameover", "thud".</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<AudioClip>> All => Library.Value;

    /// <summary>A fresh list (its own order) of the clips of <paramref name="cue"/>.</summary>
    public static List<AudioClip> List(string cue) => new(All[cue]);

    private static IReadOnlyDictionary<string, IReadOnlyList<AudioClip>> Build()
    {
        var d = new Dictionary<string, IReadOnlyList<AudioClip>>(StringComparer.Ordinal)
        {
            ["coin"] = Variants("coin", 3, (v, s) => Chirp(s, 0.16f, 880f * Semis(v * 2), 1320f * Semis(v * 2), Wave.Square, 0.35f, attack: 0.002f)),
            ["hit"] = Variants("hit", 3, (v, s) => Mix(Noise(s, 0.12f, 0.7f, 900f + 300f * v), Chirp(s, 0.12f, 180f - 20f * v, 60f, Wave.Sine, 0.6f))),
            ["wood"] = Variants("wood", 2, (v, s) => Mix(Chirp(s, 0.14f, 420f + 60f * v, 300f, Wave.Triangle, 0.5f), Noise(s, 0.05f, 0.3f, 2500f))),
            ["weapon"] = Variants("weapon", 2, (v, s) => Mix(Chirp(s, 0.25f, 1800f + 400f * v, 1500f, Wave.Sine, 0.25f), Noise(s, 0.2f, 0.25f, 6000f))),
            ["damage"] = Variants("damage", 3, (v, s) => Chirp(s, 0.22f, 300f + 40f * v, 90f, Wave.Saw, 0.45f)),
            ["death"] = Variants("death", 2, (v, s) => Chirp(s, 0.9f, 440f - 60f * v, 55f, Wave.Square, 0.35f)),
            ["key"] = Variants("key", 2, (v, s) => Arpeggio(s, new[] { 660f, 880f, 1320f }, 0.07f, v, Wave.Triangle, 0.4f)),
            ["potion"] = Variants("potion", 2, (v, s) => Bubble(s, 0.35f, 500f + 150f * v, 0.4f)),
            ["eat"] = Variants("eat", 2, (v, s) => Mix(Noise(s, 0.08f, 0.5f, 1500f + 500f * v), Chirp(s, 0.08f, 250f, 200f, Wave.Triangle, 0.3f))),
            ["chesthit"] = Variants("chesthit", 3, (v, s) => Mix(Chirp(s, 0.18f, 150f + 25f * v, 70f, Wave.Triangle, 0.6f), Noise(s, 0.1f, 0.35f, 1200f))),
            ["menu"] = Variants("menu", 2, (v, s) => Chirp(s, 0.06f, 1000f + 200f * v, 1000f + 200f * v, Wave.Square, 0.25f)),
            ["trader"] = Variants("trader", 2, (v, s) => Arpeggio(s, new[] { 523f, 659f, 784f }, 0.09f, v, Wave.Sine, 0.4f)),
            ["thud"] = Variants("thud", 2, (v, s) => Mix(Chirp(s, 0.16f, 110f + 20f * v, 45f, Wave.Sine, 0.7f), Noise(s, 0.06f, 0.3f, 700f))),
            ["gameover"] = Variants("gameover", 2, (v, s) => Arpeggio(s, new[] { 392f, 523f, 659f, 784f, 1046f }, 0.12f, v, Wave.Square, 0.3f)),
        };
        return d;
    }

    private enum Wave
    {
        Sine,
        Square,
        Triangle,
        Saw,
    }

    private static IReadOnlyList<AudioClip> Variants(string name, int count, Func<int, Pcg32, float[]> make)
    {
        var list = new List<AudioClip>(count);
        for (int v = 0; v < count; v++)
        {
            // Noise of each variant comes from its own fixed seed.
            var rng = new Pcg32((ulong)(name.GetHashCodeStable() * 31 + v));
            list.Add(new AudioClip($"{name}-{v + 1}", make(v, rng), SampleRate));
        }
        return list;
    }

    private static int GetHashCodeStable(this string s)
    {
        int h = 17;
        foreach (char c in s)
        {
            h = unchecked(h * 31 + c);
        }
        return h & 0x7fffffff;
    }

    private static float Semis(int n) => MathF.Pow(2f, n / 12f);

    private static float Osc(Wave w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => (float)Math.Sin(p * 2 * Math.PI),
            Wave.Square => p < 0.5 ? 1f : -1f,
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            _ => (float)(2 * p - 1),
        };
    }

    private static float Envelope(int i, int n, float attack)
    {
        float t = i / (float)SampleRate;
        float a = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        float rest = 1f - i / (float)n;
        return a * rest * rest;
    }

    /// <summary>A tone gliding from <paramref name="f0"/> to <paramref name="f1"/> Hz.</summary>
    private static float[] Chirp(Pcg32 rng, float seconds, float f0, float f1, Wave w, float gain, float attack = 0.005f)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float f = f0 + (f1 - f0) * i / n;
            phase += f / SampleRate;
            s[i] = Osc(w, phase) * gain * Envelope(i, n, attack);
        }
        return s;
    }

    /// <summary>Noise through a one-pole low-pass at about <paramref name="cutoff"/> Hz.</summary>
    private static float[] Noise(Pcg32 rng, float seconds, float gain, float cutoff)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        float k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            float x = (float)(rng.NextUnitInclusive() * 2 - 1);
            y += k * (x - y);
            s[i] = y * gain * Envelope(i, n, 0.001f) * 2f;
        }
        return s;
    }

    private static float[] Arpeggio(Pcg32 rng, float[] notes, float noteSeconds, int variant, Wave w, float gain)
    {
        var parts = new List<float[]>();
        float shift = Semis(variant * 5);
        foreach (float f in notes)
        {
            parts.Add(Chirp(rng, noteSeconds, f * shift, f * shift, w, gain, 0.003f));
        }
        return parts.SelectMany(p => p).ToArray();
    }

    /// <summary>A wobbling rising tone, like a bubble.</summary>
    private static float[] Bubble(Pcg32 rng, float seconds, float f, float gain)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float freq = f * (1f + 0.8f * t / seconds) * (1f + 0.1f * MathF.Sin(2 * MathF.PI * 18f * t));
            phase += freq / SampleRate;
            s[i] = Osc(Wave.Sine, phase) * gain * Envelope(i, n, 0.01f);
        }
        return s;
    }

    private static float[] Mix(float[] a, float[] b)
    {
        var s = new float[Math.Max(a.Length, b.Length)];
        for (int i = 0; i < s.Length; i++)
        {
            float v = (i < a.Length ? a[i] : 0) + (i < b.Length ? b[i] : 0);
            s[i] = Math.Clamp(v, -1f, 1f);
        }
        return s;
    }
}
