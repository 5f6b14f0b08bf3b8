using Kiln;

namespace CorvaneLib.Tavikstore;

/// <summary>
/// Where the files of a store lie, from its identifier: a path relative to the persistent data folder, or
/// an absolute path. A relative identifier never leads outside the data folder.
/// </summary>
public readonly record struct TavikFilenameData
{
    public TavikFilenameData(string identifier)
        : this(identifier, IsAbsoluteIdentifier(identifier) ? "" : persistentDataPath)
    {
    }

    internal TavikFilenameData(string identifier, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        fullString = identifier;
        isAbsolute = IsAbsoluteIdentifier(identifier);
        persistentPath = isAbsolute ? "" : dataFolder;
        if (identifier.Length == 0)
        {
            userFolder = filename = extension = "";
            filePath = persistentPath;
            return;
        }
        userFolder = Path.GetDirectoryName(identifier) ?? "";
        filename = Path.GetFileNameWithoutExtension(identifier);
        extension = Path.GetExtension(identifier);
        if (isAbsolute)
        {
            filePath = identifier;
            return;
        }
        filePath = userFolder.Length > 0
            ? persistentPath + "/" + userFolder + "/" + filename + extension
            : persistentPath + "/" + filename + extension;
        var folder = Path.GetFullPath(persistentPath).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!Path.GetFullPath(filePath).StartsWith(folder, StringComparison.Ordinal))
        {
            throw new ArgumentException($"Store identifier \"{identifier}\" leads outside the persistent data folder", nameof(identifier));
        }
    }

    /// <summary>The engine's persistent data folder.</summary>
    public static string persistentDataPath => (Engine.CurrentOrNull ?? throw new InvalidOperationException(
        "Stores with a relative identifier live in the engine's data folder: create an engine first, or use an absolute identifier"))
        .DataFolder.Path;

    /// <summary>The identifier itself.</summary>
    public string fullString { get; }

    /// <summary>The data folder; empty for an absolute identifier.</summary>
    public string persistentPath { get; }

    /// <summary>The identifier's directory part.</summary>
    public string userFolder { get; }

    /// <summary>The file name without extension.</summary>
    public string filename { get; }

    /// <summary>The extension with its point, or empty.</summary>
    public string extension { get; }

    /// <summary>The full path of the main file.</summary>
    public string filePath { get; }

    public bool isAbsolute { get; }

    /// <summary>The folder that holds the main file and its companions.</summary>
    public string directoryPath => isAbsolute ? userFolder
        : userFolder.Length > 0 ? persistentPath + "/" + userFolder
        : persistentPath;

    /// <summary>"/" or "\" at the start, or a drive letter, ":" and a slash.</summary>
    public static bool IsAbsoluteIdentifier(string identifier) =>
        identifier.StartsWith('/') || identifier.StartsWith('\\') ||
        (identifier.Length >= 3 && identifier[1] == ':' && identifier[2] is '\\' or '/');
}
