namespace Kiln;

/// <summary>
/// The persistent data folder where the game keeps its saves: <c>$XDG_DATA_HOME/&lt;app&gt;</c>, or
/// <c>~/.local/share/&lt;app&gt;</c> without that variable. <c>KILN_DATA_DIR</c> or an explicit path
/// (a setting of the host, or a temporary folder in tests) replaces it. Created on first use.
/// </summary>
public sealed class DataFolder
{
    public const string OverrideVariable = "KILN_DATA_DIR";

    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    public static string DefaultPath(string appName)
    {
        var overridden = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return overridden;
        }
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(dataHome) || !System.IO.Path.IsPathRooted(dataHome))
        {
            dataHome = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return System.IO.Path.Combine(dataHome, appName);
    }

    /// <summary>The folder, created when missing.</summary>
    public string EnsureExists()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }

    /// <summary>A path inside the folder.</summary>
    public string Combine(string relativePath) => System.IO.Path.Combine(Path, relativePath);
}
