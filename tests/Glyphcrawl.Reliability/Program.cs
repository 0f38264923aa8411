/*
 * Builds a System.CommandLine tree of four subcommands, parses the arguments against it and
 * returns the chosen action's result as the process exit code. Each factory method declares its
 * options, adds them to its command and sets an action that reads the parsed values back through
 * the same option objects. Building the tree starts no run and touches no folder; that happens
 * only inside the action that gets invoked. The hidden drive command is the child side of the kill
 * run, so its options are a contract with whatever starts it.
 */
using System.CommandLine;

namespace Glyphcrawl.Reliability;

/// <summary>
/// The reliability runs of the game: the soak (long play through every screen), the kills (the game
/// killed at random moments, nothing stored lost) and the faults (missing devices, broken files, full
/// disks, a window closed at a bad moment). docs/reliability.md describes them and their figures.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("Reliability runs of Glyphcrawl: soak, kills, faults.");
        root.Subcommands.Add(SoakCommand());
        root.Subcommands.Add(KillsCommand());
        root.Subcommands.Add(FaultsCommand());
        root.Subcommands.Add(DriveCommand());
        // Arguments that do not parse never reach an action: Invoke prints the errors and returns
        // a non-zero code.
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Has no default value, so an omitted --dir reads back as null, which FolderOrTemp turns into
    /// a temporary folder.
    /// </summary>
    private static Option<string> FolderOption(string what) =>
        new("--dir") { Description = $"Folder for the {what}'s files (default: a new temporary folder)." };

    /// <summary>
    /// Null or empty makes a new, uniquely named directory on each call; a given path is only made
    /// absolute against the current directory, not created here.
    /// </summary>
    private static string FolderOrTemp(string? folder, string prefix) =>
        string.IsNullOrEmpty(folder) ? Directory.CreateTempSubdirectory(prefix).FullName : Path.GetFullPath(folder);

    private static Command SoakCommand()
    {
        // The default of 200,000 frames at 60 a second is about 55 minutes of play.
        var frames = new Option<long>("--frames") { Description = "Frames to run (60 a second of play).", DefaultValueFactory = _ => 200_000 };
        var seed = new Option<int>("--seed") { Description = "Seed of the driver, the monkey, the game and its levels.", DefaultValueFactory = _ => 1 };
        var dir = FolderOption("soak");
        var realLevel = new Option<bool>("--real-level") { Description = "Play the game's own level rather than the soak level." };
        var trace = new Option<bool>("--trace") { Description = "Print what the driver presses, frame by frame." };
        var command = new Command("soak", "Play the game headless through every screen, the autopilot and a monkey taking turns.");
        // Only options added to the command are recognised on its command line, so a new one must
        // join this list as well as the action below.
        foreach (Option o in new Option[] { frames, seed, dir, realLevel, trace })
        {
            command.Options.Add(o);
        }
        command.SetAction(r =>
        {
            var run = new SoakRun(new SoakOptions
            {
                Frames = r.GetValue(frames),
                Seed = r.GetValue(seed),
                Folder = FolderOrTemp(r.GetValue(dir), "glyphcrawl-soak-"),
                RealLevel = r.GetValue(realLevel),
                Trace = r.GetValue(trace) ? Console.Out : null,
            });
            // The code is held back so that the report is printed after the run ends and before
            // the process exits.
            int code = run.Run();
            run.Report(Console.Out);
            return code;
        });
        return command;
    }

    private static Command KillsCommand()
    {
        var kills = new Option<int>("--kills") { Description = "Kills to make.", DefaultValueFactory = _ => 60 };
        var seed = new Option<int>("--seed") { Description = "Seed of the kill moments and of the runs.", DefaultValueFactory = _ => 1 };
        var dir = FolderOption("kill run");
        var command = new Command("kills", "Kill the game with SIGKILL while it buys, wins, changes options and pays ad rewards; check the settings after each kill.");
        foreach (Option o in new Option[] { kills, seed, dir })
        {
            command.Options.Add(o);
        }
        command.SetAction(r => new KillRun(new KillOptions
        {
            Kills = r.GetValue(kills),
            Seed = r.GetValue(seed),
            Folder = FolderOrTemp(r.GetValue(dir), "glyphcrawl-kills-"),
        }).Run(Console.Out));
        return command;
    }

    private static Command DriveCommand()
    {
        var plan = new Option<string>("--plan") { Description = "What to do over and over.", Required = true };
        // An unknown plan is refused while parsing, so Drive only gets names from this list.
        plan.AcceptOnlyFromAmong(SoakDriver.KillPlans);
        var seed = new Option<int>("--seed") { DefaultValueFactory = _ => 1 };
        // Required here, unlike the other commands' --dir: a fallback temporary folder would have
        // a path the caller does not know.
        var dir = new Option<string>("--dir") { Description = "Folder of the settings file and the log.", Required = true };
        var assets = new Option<string>("--assets") { Description = "Assets folder (the soak level's).", Required = true };
        var command = new Command("drive", "The kill run's child: plays one plan until killed, journaling the settings on standard output.") { Hidden = true };
        foreach (Option o in new Option[] { plan, seed, dir, assets })
        {
            command.Options.Add(o);
        }
        // The null-forgiving marks rest on Required above: without those options parsing fails
        // before this action runs.
        command.SetAction(r => KillRun.Drive(r.GetValue(plan)!, r.GetValue(seed), r.GetValue(dir)!, r.GetValue(assets)!));
        return command;
    }

    private static Command FaultsCommand()
    {
        var dir = FolderOption("fault runs");
        var command = new Command("faults", "Start the game with one fault at a time in its way: missing devices, unwritable or full disks, broken assets, a window closed at a bad moment.");
        command.Options.Add(dir);
        // The folder is resolved inside the action, so asking for help leaves no temporary
        // directory behind.
        command.SetAction(r => new FaultRun(FolderOrTemp(r.GetValue(dir), "glyphcrawl-faults-")).Run(Console.Out));
        return command;
    }
}
