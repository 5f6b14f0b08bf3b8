namespace TestSupport;

/// <summary>Copies of a test's files (data, screenshots, transcripts) put aside for a look after the run.</summary>
public static class FolderKeep
{
    /// <summary>The folder named by the environment variable, when set (for example BRIMVALE_JOURNEY_KEEP=DIR), or null.</summary>
    public static string? Requested(string variable) => Environment.GetEnvironmentVariable(variable) is { Length: > 0 } folder ? folder : null;

    /// <summary>Every file below <paramref name="from"/> copied to the same place below <paramref name="to"/> (overwriting).</summary>
    public static void CopyFolder(string from, string to)
    {
        if (!Directory.Exists(from))
        {
            return;
        }
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>A test's temporary folder copied, under its own name, into the folder the variable names (when set).</summary>
    public static void Keep(TempFolder folder, string variable)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (Requested(variable) is { } keep)
        {
            CopyFolder(folder.Path, Path.Combine(keep, Path.GetFileName(folder.Path)));
        }
    }
}
