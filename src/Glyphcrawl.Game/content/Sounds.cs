using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using static Glyphcrawl.Game.Content.SoundSynth;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// The game's sound clips, synthesised in code: the same clips, sample for sample, on every run.
/// Each cue has a few variants so that no cue has to repeat itself. Every clip is levelled to its
/// cue's peak (the loud events louder, the small ones quieter, all well under full scale, so that a
/// few at once still leave the mixer headroom) and starts and ends in silence, so none clicks.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    /// <summary>The cue of the menu's background: long clips that loop without a seam.</summary>
    public const string MenuLoop = "menuloop";

    private static readonly Lazy<IReadOnlyDictionary<string, IReadOnlyList<AudioClip>>> Library = new(Build);

    /// <summary>
    /// Every list, by cue name: "coin", "hit", "wood", "weapon", "damage", "death", "key", "potion",
    /// "eat", "chesthit", "menu", "trader", "gameover" (the win's fanfare), "thud" and "menuloop".
    /// </summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<AudioClip>> All => Library.Value;

    /// <summary>A fresh list (its own order) of the clips of <paramref name="cue"/>.</summary>
    public static List<AudioClip> List(string cue) => new(All[cue]);

    /// <summary>The peak each cue is levelled to.</summary>
    public static float PeakOf(string cue) => cue switch
    {
        "menu" or "coin" => 0.35f,
        MenuLoop => 0.3f,
        "eat" or "potion" or "wood" or "weapon" or "thud" => 0.45f,
        "key" or "trader" or "chesthit" or "hit" => 0.5f,
        _ => 0.55f,
    };

    private static IReadOnlyDictionary<string, IReadOnlyList<AudioClip>> Build()
    {
        var d = new Dictionary<string, IReadOnlyList<AudioClip>>(StringComparer.Ordinal)
        {
            // A bright two-note chime, a little higher in each variant.
            ["coin"] = Variants("coin", 3, (v, _) => Notes(new[] { 988f * Semis(v * 2), 1319f * Semis(v * 2) }, 0.06f, Wave.Square, 1f, ring: 2f)),
            // A blow that lands: a low thump under a short crack.
            ["hit"] = Variants("hit", 3, (v, r) => Sum(Glide(0.16f, 170f - 20f * v, 55f, Wave.Sine, 1f), Noise(r, 0.09f, 0.9f, 1800f + 500f * v, 3f))),
            // A wooden stick picked up: a hollow knock.
            ["wood"] = Variants("wood", 2, (v, r) => Sum(Bell(0.16f, 330f + 70f * v, 1f, 1f, 2.3f, 4.1f), Noise(r, 0.04f, 0.5f, 2500f, 3f))),
            // A metal weapon picked up: a ringing scrape.
            ["weapon"] = Variants("weapon", 2, (v, r) => Sum(Bell(0.5f, 1250f + 180f * v, 0.8f, 1f, 2.76f, 5.4f, 8.9f), Hiss(r, 0.18f, 0.35f, 3000f, 1.5f))),
            // The player hurt: a rough falling groan.
            ["damage"] = Variants("damage", 3, (v, r) => Sum(Glide(0.26f, 320f + 40f * v, 95f, Wave.Saw, 1f, curve: 1.5f), Noise(r, 0.08f, 0.4f, 900f))),
            // The run lost: a long fall, slowing as it sinks.
            ["death"] = Variants("death", 2, (v, _) => Sum(Glide(1.1f, 440f - 60f * v, 55f, Wave.Square, 0.8f, curve: 1.2f), Glide(1.1f, 220f - 30f * v, 41f, Wave.Sine, 0.6f, curve: 1.2f))),
            // A key: a jingle climbing three bright notes.
            ["key"] = Variants("key", 2, (v, _) => Sum(Notes(new[] { 784f, 1047f, 1568f }.Select(f => f * Semis(v * 3)).ToArray(), 0.07f, Wave.Triangle, 1f), Bell(0.5f, 2093f * Semis(v * 3), 0.25f, 1f, 2.76f))),
            // A potion: bubbles rising through a gulp.
            ["potion"] = Variants("potion", 2, (v, r) => Bubbles(r, 0.4f, 420f + 120f * v)),
            // Food: a crunch and a swallow.
            ["eat"] = Variants("eat", 2, (v, r) => Sum(Noise(r, 0.09f, 1f, 1600f + 600f * v, 3f), Glide(0.12f, 260f, 180f, Wave.Triangle, 0.4f))),
            // A chest struck: a deep wooden thud with splinters.
            ["chesthit"] = Variants("chesthit", 3, (v, r) => Sum(Glide(0.2f, 140f + 25f * v, 65f, Wave.Triangle, 1f), Noise(r, 0.12f, 0.6f, 1400f, 3f))),
            // A button: a short soft blip.
            ["menu"] = Variants("menu", 2, (v, _) => Tone(0.06f, 880f + 220f * v, Wave.Triangle, 1f, 0.002f, 1.5f)),
            // The trader: a friendly shop bell and a rising greeting.
            ["trader"] = Variants("trader", 2, (v, _) => Sum(Notes(new[] { 523f, 659f, 784f }.Select(f => f * Semis(v * 5)).ToArray(), 0.09f, Wave.Sine, 1f), Bell(0.6f, 1568f * Semis(v * 5), 0.35f, 1f, 2.76f))),
            // Something heavy lands.
            ["thud"] = Variants("thud", 2, (v, r) => Sum(Glide(0.18f, 110f + 20f * v, 45f, Wave.Sine, 1f), Noise(r, 0.06f, 0.4f, 700f))),
            // The level's end reached with all three keys: a fanfare.
            ["gameover"] = Variants("gameover", 2, (v, _) => Notes(new[] { 392f, 523f, 659f, 784f, 1046f }.Select(f => f * Semis(v * 5)).ToArray(), 0.12f, Wave.Square, 1f)),
            // The menu's background: a dark, slowly breathing drone with far-off drips, eight seconds a loop.
            [MenuLoop] = new[]
            {
                new AudioClip("menuloop-1", () => Drone(8f, new[] { 55f, 82.4f, 110f, 130.8f }, new[] { 659f, 494f }, PeakOf(MenuLoop)), SampleRate),
                new AudioClip("menuloop-2", () => Drone(8f, new[] { 49f, 73.4f, 98f, 116.5f }, new[] { 587f, 440f }, PeakOf(MenuLoop)), SampleRate),
            },
        };
        return d;
    }

    private static IReadOnlyList<AudioClip> Variants(string name, int count, Func<int, Pcg32, float[]> make)
    {
        var list = new List<AudioClip>(count);
        float peak = PeakOf(name);
        for (int v = 0; v < count; v++)
        {
            // Noise of each variant comes from its own fixed seed; the samples are made when first needed.
            int variant = v;
            ulong seed = (ulong)(StableHash(name) * 31 + v);
            list.Add(new AudioClip($"{name}-{v + 1}", () => Finish(make(variant, new Pcg32(seed)), peak), SampleRate));
        }
        return list;
    }

    /// <summary>
    /// Makes every clip's samples on a worker thread, so that a game with a sound device has them by the
    /// time it plays them, without making them before its first frame. Runs once.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (Interlocked.Exchange(ref _preparing, 1) == 1)
        {
            return;
        }
        // The menu's loop first, since the menu plays it at once; each clip on a worker of its own.
        foreach (AudioClip clip in All[MenuLoop].Concat(All.Where(kv => kv.Key != MenuLoop).SelectMany(kv => kv.Value)))
        {
            ThreadPool.QueueUserWorkItem(static c => _ = c.Samples, clip, preferLocal: false);
        }
    }

    private static int _preparing;

    private static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s)
        {
            h = unchecked(h * 31 + c);
        }
        return h & 0x7fffffff;
    }

    /// <summary>A few rising blips, each a wobbling sine, at drawn moments.</summary>
    private static float[] Bubbles(Pcg32 rng, float seconds, float f)
    {
        var s = new float[Samples(seconds)];
        for (int b = 0; b < 5; b++)
        {
            int at = (int)(s.Length * (b / 5.5f + (float)rng.NextUnitInclusive() * 0.05f));
            float pitch = f * Semis(b * 2 + (float)rng.NextUnitInclusive() * 2);
            AddAt(s, Glide(0.07f, pitch, pitch * 1.8f, Wave.Sine, 1f - b * 0.12f, 0.005f), at);
        }
        return s;
    }
}
