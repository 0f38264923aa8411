using System.Globalization;

namespace Glyphcrawl.Backend.Raylib.Rendering;

/// <summary>
/// Writes a screenshot so that no one ever sees half a picture or loses an old one: the picture goes to
/// a temporary name in the target folder first and is renamed when it is whole. A picture that must not
/// replace anything takes the next free name ("name-1.png", ...).
/// </summary>
public static class ScreenshotFile
{
    /// <summary>
    /// Writes <paramref name="path"/> with <paramref name="export"/> (which writes a PNG to the path it is
    /// given and says whether it did); returns the path written, which differs from the one asked for when
    /// <paramref name="replace"/> is false and the name was taken.
    /// </summary>
    /// <exception cref="IOException">the picture could not be written; the message says why.</exception>
    public static string Write(string path, bool replace, Func<string, bool> export)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir))
        {
            throw new IOException($"the folder '{dir}' does not exist");
        }
        // The window library picks the format by the extension, so the temporary name keeps ".png".
        string tmp = Path.Combine(dir, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
        try
        {
            if (!export(tmp) || !File.Exists(tmp))
            {
                throw new IOException($"the picture could not be written into '{dir}'");
            }
            if (replace)
            {
                File.Move(tmp, full, overwrite: true);
                return full;
            }
            for (int i = 0; i < 1000; i++)
            {
                string candidate = i == 0 ? full : Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(full)}-{i.ToString(CultureInfo.InvariantCulture)}{Path.GetExtension(full)}");
                if (File.Exists(candidate))
                {
                    continue;
                }
                try
                {
                    File.Move(tmp, candidate, overwrite: false);
                    return candidate;
                }
                catch (IOException) when (File.Exists(candidate))
                {
                    // Taken meanwhile: try the next name.
                }
            }
            throw new IOException($"no free name for '{full}'");
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
        finally
        {
            if (File.Exists(tmp))
            {
                File.Delete(tmp);
            }
        }
    }
}
