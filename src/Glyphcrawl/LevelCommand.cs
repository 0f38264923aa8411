/*
 * Builds the `level` subcommand and runs it: a level is generated without a window and printed as
 * JSON or as a character map. The command's action unpacks the options and calls RunLevelTool with
 * the console's writers, so the work itself takes plain values and any TextWriter. The level goes
 * to the output writer, while warnings, unmet rules and errors go to the error writer, so the
 * printed level can be piped. The exit code is 1 when the template cannot be loaded or the
 * generation stopped, otherwise 0.
 */
using System.CommandLine;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Levelgen;

namespace Glyphcrawl;

public static partial class Program
{
    static partial void AddTools(RootCommand root) => root.Subcommands.Add(BuildLevelCommand());

    /// <summary>`glyphcrawl level --seed N [--size N] [--json | --map]`: builds the game's level without a window and prints it.</summary>
    internal static Command BuildLevelCommand()
    {
        var seed = new Option<int>("--seed") { Description = "Level seed (0: the random service's own seed).", Required = true };
        var size = new Option<int?>("--size") { Description = "Size budget in sections (overrides the template's MaxLevelSize)." };
        // Reports only text that parses as a negative number, such as -3; text like `abc` passes
        // here and is left to the option's own int conversion.
        size.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out int n) && n < 0)
            {
                r.AddError("--size must be 0 or more.");
            }
        });
        var json = new Option<bool>("--json") { Description = "Print the level as JSON (the default)." };
        var map = new Option<bool>("--map") { Description = "Print a top-down character map of the level." };
        var assets = new Option<DirectoryInfo?>("--assets") { Description = "Assets folder (default: the game's own)." };
        var command = new Command("level", "Build the game's level headlessly and print it as JSON or as a map.");
        foreach (Option o in new Option[] { seed, size, json, map, assets })
        {
            command.Options.Add(o);
        }
        // The json value is read only here. The action passes on just the map flag, so without
        // `--map` the output is JSON whether or not `--json` was given.
        command.Validators.Add(r =>
        {
            if (r.GetValue(json) && r.GetValue(map))
            {
                r.AddError("--json and --map cannot be used together.");
            }
        });
        command.SetAction(result => RunLevelTool(
            result.GetValue(seed),
            result.GetValue(size),
            result.GetValue(map),
            result.GetValue(assets)?.FullName ?? GameConfig.DefaultAssetsDirectory(),
            Console.Out,
            Console.Error));
        return command;
    }

    internal static int RunLevelTool(int seed, int? size, bool asMap, string assetsDirectory, TextWriter output, TextWriter errors)
    {
        SceneObject template;
        try
        {
            template = LevelAssets.LoadLevelTemplate(assetsDirectory, LevelPrefabs.Placeholders());
        }
        catch (LevelDataException e)
        {
            errors.WriteLine($"glyphcrawl: {e.Message}");
            return 1;
        }
        using BuiltLevel built = LevelTool.Build(template, seed, size);
        // What the game scene adds to the level (the trader at the entrance, a boss) is read from the game itself.
        IReadOnlyList<Placement> placements = built.Report.Completed ? ScenePlacements.FromGame(assetsDirectory, built.Report.Seed, size) : Array.Empty<Placement>();
        // Written before the completion check below, so a stopped generation still prints what was
        // built, with an empty list of placements, and then returns 1.
        output.Write(asMap ? LevelTool.ToMap(built, placements) : LevelTool.ToJson(built, placements));
        foreach (string warning in LevelTool.Warnings(built.Generator))
        {
            errors.WriteLine($"glyphcrawl: warning: {warning}");
        }
        // Unmet rules are only reported: the exit code stays 0 as long as the generation
        // completed.
        if (!LevelTool.RulesMet(built.Generator))
        {
            errors.WriteLine($"glyphcrawl: {LevelTool.RulesLine(built.Generator)}");
        }
        if (!built.Report.Completed)
        {
            errors.WriteLine($"glyphcrawl: generation stopped: {built.Report.Error}");
            return 1;
        }
        return 0;
    }
}
