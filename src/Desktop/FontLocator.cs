/*
 * Picks the font file in two stages: it asks fontconfig's fc-match for the system's bold
 * sans-serif, then searches the font folders for one known file name. A missing fc-match, a failed
 * run or a file of the wrong type leads to the search, and null comes back only when that finds
 * nothing too.
 */
using System.Diagnostics;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Desktop;

/// <summary>Finds a bold sans-serif TrueType or OpenType font on this system, through fontconfig first.</summary>
public static class FontLocator
{
    private const string FallbackFileName = "DejaVuSans-Bold.ttf";

    private static readonly string[] FontFolders = ["/usr/share/fonts", "/usr/local/share/fonts"];

    /// <summary>A font file raylib can load, or null when there is none.</summary>
    public static string? Find(Log log)
    {
        var matched = AskFontconfig(log);
        // fc-match names its closest match whatever the format, so a collection such as a .ttc is
        // turned down here and the search goes on.
        if (matched is not null && IsLoadable(matched))
        {
            return matched;
        }

        // Without IgnoreInaccessible, one unreadable subfolder would end the search with an
        // exception.
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
        foreach (var folder in FontFolders)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(folder, FallbackFileName, options))
            {
                return file;
            }
        }

        return null;
    }

    /// <summary>raylib reads only .ttf and .otf files (not collections).</summary>
    public static bool IsLoadable(string path) =>
        File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string? AskFontconfig(Log log)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add("sans-serif:bold");
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }

            // A path counts only with exit code 0 and some text left after trimming.
            return process.ExitCode == 0 && output.Trim() is { Length: > 0 } path ? path : null;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            // Process.Start throws this when fc-match cannot be started, for instance because it
            // is not installed.
            log.Debug($"fontconfig is not available: {ex.Message}");
            return null;
        }
    }
}
