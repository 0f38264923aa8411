/*
 * Feeds mutated files to three loaders (level data, settings, ad configuration) and judges what
 * each makes of them. Each of the three tests hands Run a function from case number to Outcome; it
 * seeds a Mutator from Seed and the number, writes the file, calls the loader and throws when the
 * result breaks the rules. Expected and StrictDocument read the same bytes independently, to show
 * what the settings store and the ad loader should have found. Run takes the cases one after
 * another, which matters because cases of one kind can share a folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Settings;
using Glyphcrawl.Game.Ads;
using Glyphcrawl.Game.Levelgen;
using Glyphcrawl.Game.Tests.BadInput;
using Glyphcrawl.Game.Tests.LevelGen;
using Xunit.Abstractions;

namespace Glyphcrawl.Game.Tests.Fuzz;

/// <summary>
/// The game's seeded fuzzer: mutated level data, settings files and ad configurations. Every case must end
/// within a few seconds in a clear error naming what is wrong or in a valid result, never in a crash, a
/// hang or silently changed data. A short run goes with every test run; the full one is
/// <c>GLYPHCRAWL_FUZZ_CASES=10000 dotnet test tests/Glyphcrawl.Game.Tests --filter FullyQualifiedName~FuzzTests --logger "console;verbosity=detailed"</c>
/// (<c>GLYPHCRAWL_FUZZ_SEED</c> picks another set of cases; a failure names its case, which
/// <c>GLYPHCRAWL_FUZZ_CASE=N</c> runs again alone).
/// </summary>
[Collection(RandomServiceCollection.Name)]
public sealed class FuzzTests(ITestOutputHelper output)
{
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Falls back to 200 when the variable is missing or is not a whole number; with zero or less
    /// no case runs.
    /// </summary>
    private static int Cases => int.TryParse(Environment.GetEnvironmentVariable("GLYPHCRAWL_FUZZ_CASES"), out int n) ? n : 200;

    private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("GLYPHCRAWL_FUZZ_SEED"), out int n) ? n : 20261223;

    /// <summary>
    /// Refused also covers a settings file that was only partly usable, so it does not mean that
    /// nothing was loaded.
    /// </summary>
    private enum Outcome
    {
        Valid,
        Refused,
    }

    /// <summary>Runs the cases of one kind, each with a time limit; reports the figures and fails on any bad case.</summary>
    private void Run(string kind, Func<int, Outcome> oneCase)
    {
        var failures = new List<string>();
        int valid = 0, refused = 0;
        double slowest = 0;
        int slowestCase = -1;
        var all = Stopwatch.StartNew();
        int? only = int.TryParse(Environment.GetEnvironmentVariable("GLYPHCRAWL_FUZZ_CASE"), out int c) ? c : null;
        // With a case number of 7 the loop starts at 7 and ends before 8; without one, only + 1 is
        // null too and the loop runs from 0 up to Cases.
        for (int i = only ?? 0; i < (only + 1 ?? Cases) && failures.Count < 20; i++)
        {
            var clock = Stopwatch.StartNew();
            int index = i;
            Task<Outcome> task = Task.Run(() => oneCase(index));
            if (!task.Wait(CaseLimit))
            {
                failures.Add($"case {i} (seed {Seed}): no end within {CaseLimit.TotalSeconds} s");
                // A task cannot be stopped from outside, so the stuck case may still be using its
                // files; going on could spoil the cases after it.
                break;
            }
            double ms = clock.Elapsed.TotalMilliseconds;
            if (ms > slowest)
            {
                (slowest, slowestCase) = (ms, i);
            }
            if (task.IsFaulted)
            {
                Exception e = task.Exception!.InnerException!;
                failures.Add($"case {i} (seed {Seed}): {e.GetType().Name}: {Cut(e.Message, 1500)}\n{e.StackTrace}");
            }
            else if (task.Result == Outcome.Valid)
            {
                valid++;
            }
            else
            {
                refused++;
            }
        }
        output.WriteLine($"{kind}: {valid + refused + failures.Count} cases (seed {Seed}) in {all.Elapsed.TotalSeconds:0.0} s: {valid} valid, {refused} refused with a clear error, {failures.Count} failed; slowest case {slowestCase}: {slowest:0} ms");
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    private static string Cut(string s, int max = 300) => s.Length <= max ? s : s[..max] + "...";

    /// <summary>
    /// Only builds the message; the caller throws it. Bytes that are not UTF-8 show up as
    /// replacement characters, so the text may differ from the file.
    /// </summary>
    private static string Fail(string what, byte[] bytes) =>
        $"{what}; the file was: {Cut(Encoding.UTF8.GetString(bytes))}";

    // ---- level data ----

    [Fact]
    public void Mutated_level_data_loads_or_is_refused_with_a_clear_error()
    {
        using var assets = new TempAssets();
        // Sorted because the file system promises no order, and the same seed must pick the same
        // file. Listed before the pipe and the link are made, which keeps those two out of the
        // files that get read, mutated and restored.
        string[] files = Directory.GetFiles(assets.Levels, "*.json", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(assets.Levels, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
        var originals = files.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(assets.Levels, f)));
        // Names that a mutation may put where a piece is named: real ones, and files that must never be read.
        using (Process p = Process.Start("mkfifo", new[] { Path.Combine(assets.Levels, "sections", "pipe.json") })!)
        {
            p.WaitForExit();
        }
        File.CreateSymbolicLink(Path.Combine(assets.Levels, "sections", "zero.json"), "/dev/zero");
        // A loader that opened the pipe would block for want of a writer, and one that read the
        // link to /dev/zero would never reach an end; both run into the time limit. The last name
        // leads out of the levels folder.
        string[] names = [.. files.Where(f => f != "level.json"), "sections/pipe.json", "sections/zero.json", "../ads.json"];

        Run("level data", i =>
        {
            // The seed depends only on Seed and the case number, so a case run alone gets the same
            // mutation as in a full run. The other tests use other factors, which gives them other
            // seeds.
            var m = new Mutator(Seed * 31 + i);
            string file = m.Next(10) < 4 ? "level.json" : m.Pick(files);
            byte[] bytes = m.Mutate(originals[file], names);
            File.WriteAllBytes(Path.Combine(assets.Levels, file), bytes);
            try
            {
                SceneObject template;
                try
                {
                    template = LevelAssets.LoadLevelTemplate(assets.Root, LevelPrefabs.Placeholders());
                }
                catch (LevelDataException e)
                {
                    // A refusal counts only if it is useful: the message starts in the levels
                    // folder and stays within 4000 characters, and both place and problem are
                    // filled in. Other exception types are not caught here and so fail the case.
                    if (!e.Message.StartsWith("levels/", StringComparison.Ordinal) || e.Message.Length > 4000 || e.Place.Length == 0 || e.Problem.Length == 0)
                    {
                        throw new InvalidOperationException(Fail($"unclear error in {file}: {Cut(e.Message)}", bytes));
                    }
                    return Outcome.Refused;
                }
                using BuiltLevel built = LevelTool.Build(template, 5);
                // Data that loads may still give a level that cannot be finished; that is a
                // refusal, provided the report says why.
                if (!built.Report.Completed && string.IsNullOrEmpty(built.Report.Error))
                {
                    throw new InvalidOperationException(Fail($"generation from a mutated {file} neither finished nor said why", bytes));
                }
                using (JsonDocument.Parse(LevelTool.ToJson(built)))
                {
                }
                _ = LevelTool.ToMap(built);
                return built.Report.Completed ? Outcome.Valid : Outcome.Refused;
            }
            finally
            {
                // The folder is shared, so the file must be whole again before the next case;
                // otherwise mutations would pile up and a case would not repeat alone.
                File.WriteAllBytes(Path.Combine(assets.Levels, file), originals[file]);
            }
        });
    }

    // ---- settings ----

    private static readonly string[] SettingsKeys = ["Scores", "FullScore", "ENG", "RUS", "Sensivity", "Quality", "Effects", "PostProcess", "Joystick", "Touch", "Mixed", "NEWshaderPref", "OLDshaderPref", "dravmokshaderPref", "brondavellshaderPref", "BindForward1", "BindJump1", "BindMap2"];

    private static byte[] SettingsFile(Mutator m)
    {
        var sb = new StringBuilder("{\n");
        // Each key is kept in two draws out of three. ToList settles the draws once; the lazy
        // query would draw again each time it was walked and give another set.
        var keys = SettingsKeys.Where(_ => m.Next(3) > 0).ToList();
        for (int k = 0; k < keys.Count; k++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"  \"{keys[k]}\": {m.Random.Next(-5, 3000)}{(k + 1 < keys.Count ? "," : string.Empty)}\n");
        }
        return Encoding.UTF8.GetBytes(sb.Append('}').ToString());
    }

    /// <summary>What the store should make of <paramref name="bytes"/>: null for a broken file, else the keys it keeps and how many it drops.</summary>
    private static (Dictionary<string, int> Keys, int Dropped)? Expected(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        // The UTF-8 byte order mark is allowed at the start of a file, but JsonDocument would
        // reject it, so it is cut off first.
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        try
        {
            // Decoding strictly makes a bad byte anywhere break the whole file. JsonDocument alone
            // would let one inside a string through until that string is read.
            _ = new UTF8Encoding(false, true).GetString(span);
            using JsonDocument doc = JsonDocument.Parse(span.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            var keys = new Dictionary<string, int>(StringComparer.Ordinal);
            int dropped = 0;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                string name;
                try
                {
                    name = p.Name;
                }
                catch (InvalidOperationException)
                {
                    dropped++;
                    continue;
                }
                // Only whole numbers that fit an int are kept: 12 stays, while 1.5, 2147483648,
                // "12" and true are dropped.
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                {
                    // For a key that occurs twice the last usable value wins and the earlier one
                    // is not counted as dropped: A as 1 and then 2 gives 2.
                    keys[name] = v;
                }
                else
                {
                    dropped++;
                }
            }
            return (keys, dropped);
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            return null;
        }
    }

    [Fact]
    public void Mutated_settings_files_load_keep_their_good_keys_or_are_kept_aside_whole()
    {
        string root = Directory.CreateTempSubdirectory("glyphcrawl-fuzz-settings").FullName;
        try
        {
            Run("settings file", i =>
            {
                var m = new Mutator(Seed * 37 + i);
                string dir = Directory.CreateDirectory(Path.Combine(root, i.ToString(CultureInfo.InvariantCulture))).FullName;
                string path = Path.Combine(dir, "settings.json");
                try
                {
                    return SettingsCase(m, i, dir, path);
                }
                finally
                {
                    Directory.Delete(dir, recursive: true);
                }
            });
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Takes one of two paths. Some cases put something at the path that the store must leave alone
    /// and report; the others write the mutated bytes, compare the opened store with Expected, set
    /// one key and reopen the file to see that it is good again.
    /// </summary>
    private static Outcome SettingsCase(Mutator m, int i, string dir, string path)
    {
        byte[] bytes = m.Mutate(SettingsFile(m), SettingsKeys);
        var lines = new List<string>();
        var log = new EngineLog(null) { ToStandardError = false };
        log.Listen((_, l) =>
        {
            lock (lines)
            {
                lines.Add(l);
            }
        });
        // A mutation that outgrew the limit goes to branch 3 with its own bytes. Otherwise a draw
        // of 0 to 3 out of 40 chooses a special file, and the other 36 go on to the ordinary path.
        int special = bytes.Length > SettingsStore.MaxFileBytes ? 3 : m.Next(40);
        if (special < 4)
        {
            switch (special)
            {
                case 0:
                    using (Process p = Process.Start("mkfifo", new[] { path })!)
                    {
                        p.WaitForExit();
                    }
                    break;
                case 1:
                    File.CreateSymbolicLink(path, "/dev/zero");
                    break;
                case 2:
                    Directory.CreateDirectory(path);
                    break;
                default:
                    File.WriteAllBytes(path, bytes.Length > SettingsStore.MaxFileBytes ? bytes : new byte[SettingsStore.MaxFileBytes + 1 + m.Next(1000)]);
                    break;
            }
            long before = special == 3 ? new FileInfo(path).Length : 0;
            using (var store = new SettingsStore(path, log))
            {
                // The value set must be held in memory, where it is the one entry, although the
                // store is read-only and has kept nothing aside.
                store.SetInt("Scores", 1);
                if (!store.IsReadOnly || store.KeptAsidePath != null || lines.Count == 0 || store.Values.Count != 1)
                {
                    throw new InvalidOperationException($"a special settings file ({special}) was not left alone and reported");
                }
            }
            if (special == 3 && new FileInfo(path).Length != before)
            {
                throw new InvalidOperationException("an oversized settings file was changed");
            }
            return Outcome.Refused;
        }

        File.WriteAllBytes(path, bytes);
        (Dictionary<string, int> Keys, int Dropped)? expected = Expected(bytes);
        var keep = new Dictionary<string, int>(expected?.Keys ?? new Dictionary<string, int>(), StringComparer.Ordinal);
        using (var store = new SettingsStore(path, log))
        {
            if (!store.Values.OrderBy(p => p.Key, StringComparer.Ordinal).SequenceEqual(keep.OrderBy(p => p.Key, StringComparer.Ordinal)))
            {
                throw new InvalidOperationException(Fail($"the store holds {JsonSerializer.Serialize(store.Values)}, not {JsonSerializer.Serialize(keep)}", bytes));
            }
            // One dropped key is enough: a file with ten good numbers and one text keeps the ten
            // and still has to be kept aside, with a line in the log.
            bool broken = expected == null || expected.Value.Dropped > 0;
            if (broken != (store.KeptAsidePath != null) || (broken && lines.Count == 0))
            {
                throw new InvalidOperationException(Fail($"a {(broken ? "broken" : "good")} file was {(store.KeptAsidePath != null ? "kept aside" : "not kept aside")}", bytes));
            }
            if (store.KeptAsidePath != null && !File.ReadAllBytes(store.KeptAsidePath).SequenceEqual(bytes))
            {
                throw new InvalidOperationException(Fail("the copy kept aside differs from the file", bytes));
            }
            store.SetInt("FuzzCase", i);
        }
        keep["FuzzCase"] = i;
        // The same log serves the second store, so the lines of the first must go before silence
        // can be checked.
        lines.Clear();
        using (var again = new SettingsStore(path, log))
        {
            if (!again.Values.OrderBy(p => p.Key, StringComparer.Ordinal).SequenceEqual(keep.OrderBy(p => p.Key, StringComparer.Ordinal)) || again.KeptAsidePath != null || lines.Count > 0)
            {
                throw new InvalidOperationException(Fail($"after a write the store reopened with {JsonSerializer.Serialize(again.Values)}, not {JsonSerializer.Serialize(keep)}", bytes));
            }
        }
        return expected is { Dropped: 0 } ? Outcome.Valid : Outcome.Refused;
    }

    // ---- ad configuration ----

    private static readonly string[] AdKeys = ["banner", "interstitial", "rewarded", "rewardedInterstitial", "keyword", "fillRate", "loadDelaySeconds"];

    /// <summary>The document of <paramref name="bytes"/> when it is UTF-8 JSON whose every string is text; null otherwise.</summary>
    private static JsonDocument? StrictDocument(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        try
        {
            _ = new UTF8Encoding(false, true).GetString(span);
            JsonDocument doc = JsonDocument.Parse(span.ToArray());
            try
            {
                CheckAllText(doc.RootElement);
                return doc;
            }
            catch
            {
                // The document passes to the caller to dispose, but only on success; when the text
                // check throws, it is released here first.
                doc.Dispose();
                throw;
            }
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// JsonDocument decodes strings only when asked, so each string and name is read once for its
    /// exception and the result thrown away. The recursion cannot run deep, since
    /// JsonDocument.Parse stops at 64 levels by default.
    /// </summary>
    private static void CheckAllText(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                _ = e.GetString();
                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in e.EnumerateArray())
                {
                    CheckAllText(item);
                }
                break;
            case JsonValueKind.Object:
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    _ = p.Name;
                    CheckAllText(p.Value);
                }
                break;
            default:
                break;
        }
    }

    [Fact]
    public void Mutated_ad_configurations_give_exactly_their_units_or_ads_off_with_a_warning()
    {
        string dir = Directory.CreateTempSubdirectory("glyphcrawl-fuzz-ads").FullName;
        byte[] original = File.ReadAllBytes(Path.Combine(AssetsPath.Directory, AdSettings.FileName));
        string path = Path.Combine(dir, AdSettings.FileName);
        try
        {
            Run("ad configuration", i =>
            {
                var m = new Mutator(Seed * 41 + i);
                // The cases share one path, so what the last one left must go first. File.Delete
                // does nothing if there is no file, and for a link it removes the link, not its
                // target.
                if (Directory.Exists(path))
                {
                    Directory.Delete(path);
                }
                else
                {
                    File.Delete(path);
                }
                var lines = new List<string>();
                var log = new EngineLog(null) { ToStandardError = false };
                log.Listen((_, l) => lines.Add(l));
                int special = m.Next(40);
                byte[] bytes = [];
                // Stays true for the three special files; only an ordinary mutation within the
                // size limit can clear it.
                bool mustRefuse = true;
                if (special == 0)
                {
                    using Process p = Process.Start("mkfifo", new[] { path })!;
                    p.WaitForExit();
                }
                else if (special == 1)
                {
                    File.CreateSymbolicLink(path, "/dev/zero");
                }
                else if (special == 2)
                {
                    File.WriteAllBytes(path, [.. original, .. new byte[AdSettings.MaxFileBytes]]);
                }
                else
                {
                    bytes = m.Mutate(original, AdKeys);
                    File.WriteAllBytes(path, bytes);
                    mustRefuse = bytes.Length > AdSettings.MaxFileBytes;
                }
                AdSettings units = AdSettings.Load(dir, log);
                using JsonDocument? doc = mustRefuse ? null : StrictDocument(bytes);
                if (!units.Usable)
                {
                    // Ads off: fine for any file, as long as the player's log says why.
                    if (lines.Count == 0 || units.Banner.Length > 0)
                    {
                        throw new InvalidOperationException(Fail("ads went off without a word", bytes));
                    }
                    return Outcome.Refused;
                }
                if (doc == null || doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    throw new InvalidOperationException(Fail("a broken or special configuration was used", bytes));
                }
                JsonElement root = doc.RootElement;
                foreach ((string key, string got) in new[] { ("banner", units.Banner), ("interstitial", units.Interstitial), ("rewarded", units.Rewarded), ("rewardedInterstitial", units.RewardedInterstitial), ("keyword", units.Keyword) })
                {
                    // A usable result must match the file in each of the five texts; a key that is
                    // missing or not a string should have switched the ads off.
                    if (!root.TryGetProperty(key, out JsonElement v) || v.ValueKind != JsonValueKind.String || v.GetString() != got)
                    {
                        throw new InvalidOperationException(Fail($"the unit \"{key}\" read as {SafeQuote(got)}, which is not what the file says", bytes));
                    }
                }
                // A missing rate counts as 1. GetDouble throws on a value that is not a number,
                // which fails the case, since such a file should not have been usable.
                double fill = root.TryGetProperty("fillRate", out JsonElement f) ? f.GetDouble() : 1.0;
                if (fill != units.FillRate || lines.Count > 0)
                {
                    throw new InvalidOperationException(Fail($"a usable configuration read a fill rate of {units.FillRate} (file: {fill}) or warned", bytes));
                }
                return Outcome.Valid;
            });
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string SafeQuote(string s) => Glyphcrawl.Engine.IO.SafeJson.Quote(s);
}
