using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// The building blocks of the game's sounds: tones, glides, noise, bells and sequences, summed into
/// sample buffers at <see cref="GameSounds.SampleRate"/>. Nothing here clips: sums are left as they
/// come, and <see cref="Finish"/> sets a clip's peak and fades its ends.
/// </summary>
internal static class SoundSynth
{
    internal const int Rate = GameSounds.SampleRate;

    internal enum Wave
    {
        Sine,
        Square,
        Triangle,
        Saw,
    }

    internal static int Samples(float seconds) => Math.Max(1, (int)(seconds * Rate));

    internal static float Semis(float n) => MathF.Pow(2f, n / 12f);

    internal static float Osc(Wave w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => (float)Math.Sin(p * 2 * Math.PI),
            // Softened edges: a bare square would alias into a harsh buzz at these rates.
            Wave.Square => (float)Math.Tanh(Math.Sin(p * 2 * Math.PI) * 4) * 0.8f,
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            _ => (float)(2 * p - 1) * 0.7f,
        };
    }

    /// <summary>A percussive envelope: a short rise, then a decay to silence at the end (curve 2 is quadratic).</summary>
    internal static float Decay(int i, int n, float attack, float curve = 2f)
    {
        float t = i / (float)Rate;
        float a = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        float rest = 1f - i / (float)n;
        return a * MathF.Pow(Math.Max(0f, rest), curve);
    }

    /// <summary>A tone gliding from <paramref name="f0"/> to <paramref name="f1"/> Hz (exponentially, as the ear hears pitch).</summary>
    internal static float[] Glide(float seconds, float f0, float f1, Wave w, float gain, float attack = 0.004f, float curve = 2f)
    {
        int n = Samples(seconds);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float f = f0 * MathF.Pow(f1 / f0, i / (float)n);
            phase += f / Rate;
            s[i] = Osc(w, phase) * gain * Decay(i, n, attack, curve);
        }
        return s;
    }

    internal static float[] Tone(float seconds, float f, Wave w, float gain, float attack = 0.004f, float curve = 2f) =>
        Glide(seconds, f, f, w, gain, attack, curve);

    /// <summary>Noise through a one-pole low-pass at about <paramref name="cutoff"/> Hz, decaying.</summary>
    internal static float[] Noise(Pcg32 rng, float seconds, float gain, float cutoff, float curve = 2f)
    {
        int n = Samples(seconds);
        var s = new float[n];
        float k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            float x = (float)(rng.NextUnitInclusive() * 2 - 1);
            y += k * (x - y);
            s[i] = y * gain * Decay(i, n, 0.001f, curve);
        }
        return s;
    }

    /// <summary>Noise with its low end taken out (a hiss, a scrape): the input less its own low-pass.</summary>
    internal static float[] Hiss(Pcg32 rng, float seconds, float gain, float above, float curve = 2f)
    {
        int n = Samples(seconds);
        var s = new float[n];
        float k = 1f - MathF.Exp(-2f * MathF.PI * above / Rate);
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            float x = (float)(rng.NextUnitInclusive() * 2 - 1);
            low += k * (x - low);
            s[i] = (x - low) * gain * Decay(i, n, 0.002f, curve);
        }
        return s;
    }

    /// <summary>A struck metal bar: inharmonic partials that die away, the high ones first.</summary>
    internal static float[] Bell(float seconds, float f, float gain, params float[] partials)
    {
        int n = Samples(seconds);
        var s = new float[n];
        for (int p = 0; p < partials.Length; p++)
        {
            double step = f * partials[p] / Rate;
            float curve = 1.5f + p;
            float weight = gain / (1 + p);
            for (int i = 0; i < n; i++)
            {
                s[i] += (float)Math.Sin(2 * Math.PI * step * i) * weight * Decay(i, n, 0.001f, curve);
            }
        }
        return s;
    }

    /// <summary>Notes one after another, each <paramref name="noteSeconds"/> long, ringing a little into the next.</summary>
    internal static float[] Notes(float[] freqs, float noteSeconds, Wave w, float gain, float ring = 1.6f)
    {
        int step = Samples(noteSeconds);
        int length = Samples(noteSeconds * ring);
        var s = new float[step * (freqs.Length - 1) + length];
        for (int k = 0; k < freqs.Length; k++)
        {
            // The last note rings out longest.
            float[] note = Tone(noteSeconds * (k == freqs.Length - 1 ? ring * 2f : ring), freqs[k], w, gain, 0.003f, 1.5f);
            AddAt(s, note, k * step);
        }
        return s;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="into"/> from sample <paramref name="at"/>; what passes the end is dropped.</summary>
    internal static void AddAt(float[] into, float[] part, int at)
    {
        for (int i = 0; i < part.Length && at + i < into.Length; i++)
        {
            into[at + i] += part[i];
        }
    }

    /// <summary>The sum of the parts, as long as the longest (no clamping: <see cref="Finish"/> sets the level).</summary>
    internal static float[] Sum(params float[][] parts)
    {
        var s = new float[parts.Max(p => p.Length)];
        foreach (float[] p in parts)
        {
            AddAt(s, p, 0);
        }
        return s;
    }

    /// <summary>Scales the clip to <paramref name="peak"/> and fades its first and last milliseconds, so it neither clips nor clicks.</summary>
    internal static float[] Finish(float[] s, float peak)
    {
        float max = 0;
        foreach (float v in s)
        {
            max = Math.Max(max, MathF.Abs(v));
        }
        float scale = max > 0 ? peak / max : 0f;
        int fadeIn = Math.Min(s.Length / 4, Samples(0.002f));
        int fadeOut = Math.Min(s.Length / 4, Samples(0.008f));
        for (int i = 0; i < s.Length; i++)
        {
            float g = scale;
            if (i < fadeIn)
            {
                g *= i / (float)fadeIn;
            }
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < fadeOut)
            {
                g *= fromEnd / (float)fadeOut;
            }
            s[i] *= g;
        }
        return s;
    }

    /// <summary>
    /// A seamless background loop: a drone on <paramref name="chord"/> (frequencies rounded so that each
    /// makes a whole number of cycles in the loop), breathing with a slow swell, and soft bell notes
    /// that fall at fixed places. The last sample runs into the first without a step.
    /// </summary>
    internal static float[] Drone(float seconds, float[] chord, float[] bells, float peak)
    {
        int n = Samples(seconds);
        var s = new float[n];
        for (int c = 0; c < chord.Length; c++)
        {
            double cycles = Math.Max(1, Math.Round(chord[c] * n / (double)Rate));
            // Each voice swells a whole number of times per loop, out of step with the others.
            double swells = c + 1;
            float weight = 1f / (1 + c * 0.6f);
            for (int i = 0; i < n; i++)
            {
                double t = i / (double)n;
                double swell = 0.55 + 0.45 * Math.Sin(2 * Math.PI * (swells * t + c * 0.21));
                double tone = Math.Sin(2 * Math.PI * cycles * t) + 0.25 * Math.Sin(2 * Math.PI * 2 * cycles * t);
                s[i] += (float)(tone * swell * weight);
            }
        }
        for (int b = 0; b < bells.Length; b++)
        {
            int at = (int)((long)n * b / bells.Length);
            float[] bell = Bell(seconds / bells.Length * 0.95f, bells[b], 0.9f, 1f, 2.76f, 5.4f);
            AddAt(s, bell, at);
        }
        float max = s.Max(MathF.Abs);
        float scale = max > 0 ? peak / max : 0f;
        for (int i = 0; i < n; i++)
        {
            s[i] *= scale;
        }
        return s;
    }
}
