using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;

namespace Glyphcrawl;

/// <summary>--input and --record-input: scripted input from a file, and a recording of what the player did.</summary>
public static partial class Program
{
    /// <summary>
    /// Reads the input file and opens the recording, if asked. A broken input file or a recording that
    /// cannot be written is reported (the file and line) and the run does not start.
    /// </summary>
    internal static bool ScriptedInputFor(RunOptions run, IInputSource? devices, out InputScript? script, out InputRecorder? recorder)
    {
        script = null;
        recorder = null;
        if (run.InputFile != null)
        {
            try
            {
                script = InputScript.Load(run.InputFile, devices);
            }
            catch (InputFileException e)
            {
                Console.Error.WriteLine($"glyphcrawl: input file {e.Message}");
                return false;
            }
        }
        if (run.RecordInputFile != null)
        {
            try
            {
                recorder = InputRecorder.ToFile(run.RecordInputFile, (IInputSource?)script ?? devices, run.Window);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"glyphcrawl: cannot write the input recording {run.RecordInputFile}: {e.Message}");
                return false;
            }
        }
        return true;
    }

    internal static void AttachRecorder(InputRecorder? recorder, EngineHost host)
    {
        if (recorder != null)
        {
            recorder.FrameTime = () => host.Clock.UnscaledDeltaTime;
            recorder.WindowSize = () => (host.ScreenWidth, host.ScreenHeight);
        }
    }
}
