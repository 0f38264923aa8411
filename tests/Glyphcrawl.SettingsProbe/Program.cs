using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Settings;

namespace Glyphcrawl.SettingsProbe;

/// <summary>
/// A child process for the settings tests: writes a key through the settings store and reports each
/// write on standard output, so that a test can kill it (SIGKILL) at a known point.
/// Usage: SettingsProbe FILE KEY COUNT — writes KEY = 1 .. COUNT (COUNT 0: without end), prints
/// "wrote N" after each write and "done" at the end, then waits to be killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3 || !int.TryParse(args[2], out int count))
        {
            Console.Error.WriteLine("usage: SettingsProbe FILE KEY COUNT");
            return 2;
        }
        using var log = new EngineLog(null) { ToStandardError = true };
        var store = new SettingsStore(args[0], log);
        for (int i = 1; count == 0 || i <= count; i++)
        {
            store.SetInt(args[1], i);
            Console.Out.WriteLine($"wrote {i}");
            Console.Out.Flush();
        }
        Console.Out.WriteLine("done");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
