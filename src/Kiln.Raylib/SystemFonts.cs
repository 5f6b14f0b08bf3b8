using System.Diagnostics;

namespace Kiln.Raylib;

/// <summary>Finds a TTF file for the default font: the <c>KILN_FONT</c> setting, else fontconfig, else common paths.</summary>
public static class SystemFonts
{
    public const string FontVariable = "KILN_FONT";

    private static readonly string[] s_knownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    /// <summary>A readable TTF path; throws <see cref="FontLoadException"/> when none exists.</summary>
    public static string FindDefaultFont()
    {
        var configured = Environment.GetEnvironmentVariable(FontVariable);
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return File.Exists(configured)
                ? Path.GetFullPath(configured)
                : throw new FontLoadException($"The font set in {FontVariable} does not exist: {configured}");
        }
        if (AskFontconfig("sans-serif:style=Book") is { } found)
        {
            return found;
        }
        return s_knownPaths.FirstOrDefault(File.Exists) ??
               throw new FontLoadException($"No TTF font found: install fonts-dejavu-core or set {FontVariable} to a .ttf file");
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
