using System.Diagnostics;

namespace Kiln.Raylib;

/// <summary>
/// Finds a TTF file for the default font: the <c>KILN_FONT</c> setting, else the path found at an earlier
/// start (kept in a cache file while that font file exists), else fontconfig, else common paths. Asking
/// fontconfig starts a process, which would cost every start a few tens of milliseconds.
/// </summary>
public static class SystemFonts
{
    public const string FontVariable = "KILN_FONT";

    /// <summary>The name of the cache file the window host keeps in the app's data folder.</summary>
    public const string CacheFileName = "kiln-default-font.txt";

    private static readonly string[] s_knownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    /// <summary>
    /// A readable TTF path; throws <see cref="FontLoadException"/> when none exists. With a cache file, a path
    /// it names is taken while that file exists, and a path looked up anew is written to it (a cache that
    /// cannot be read or written only costs the lookup).
    /// </summary>
    public static string FindDefaultFont(string? cacheFile = null)
    {
        var configured = Environment.GetEnvironmentVariable(FontVariable);
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return File.Exists(configured)
                ? Path.GetFullPath(configured)
                : throw new FontLoadException($"The font set in {FontVariable} does not exist: {configured}");
        }
        if (cacheFile is not null && ReadCache(cacheFile) is { } cached)
        {
            return cached;
        }
        var found = AskFontconfig("sans-serif:style=Book") ?? s_knownPaths.FirstOrDefault(File.Exists) ??
                    throw new FontLoadException($"No TTF font found: install fonts-dejavu-core or set {FontVariable} to a .ttf file");
        if (cacheFile is not null)
        {
            WriteCache(cacheFile, found);
        }
        return found;
    }

    private static string? ReadCache(string cacheFile)
    {
        try
        {
            var path = File.Exists(cacheFile) ? File.ReadAllText(cacheFile).Trim() : "";
            return Path.IsPathFullyQualified(path) && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void WriteCache(string cacheFile, string fontPath)
    {
        try
        {
            AtomicFile.WriteAllBytes(cacheFile, System.Text.Encoding.UTF8.GetBytes(fontPath + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A data folder that cannot be written only means asking again at the next start.
        }
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            return process.ExitCode == 0 && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // fontconfig is not installed.
            return null;
        }
    }
}
