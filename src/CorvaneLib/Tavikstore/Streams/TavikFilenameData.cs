using Kiln;

namespace CorvaneLib.Tavikstore;

/// <summary>
/// Where the files of a store lie. A store identifier is a name: one file directly in the persistent data
/// folder, with no separators, drive prefix or rooted form on any system, so no name ever leads outside the
/// folder. A full path is taken only through <see cref="ForFullPath"/> (settings made with
/// <see cref="TavikSettings.AtPath"/>).
/// </summary>
public readonly record struct TavikFilenameData
{
    public TavikFilenameData(string identifier)
        : this(identifier, persistentDataPath)
    {
    }

    internal TavikFilenameData(string identifier, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        fullString = identifier;
        persistentPath = dataFolder;
        userFolder = "";
        if (identifier.Length == 0)
        {
            filename = extension = "";
            filePath = persistentPath;
            return;
        }
        if (WhyNotAName(identifier) is { } reason)
        {
            throw new ArgumentException($"Store identifier \"{identifier}\" is not a store name: {reason}", nameof(identifier));
        }
        filename = Path.GetFileNameWithoutExtension(identifier);
        extension = Path.GetExtension(identifier);
        filePath = persistentPath + "/" + identifier;
    }

    private TavikFilenameData(string fullPath, bool absolute)
    {
        fullString = fullPath;
        isAbsolute = absolute;
        persistentPath = "";
        userFolder = Path.GetDirectoryName(fullPath) ?? "";
        filename = Path.GetFileNameWithoutExtension(fullPath);
        extension = Path.GetExtension(fullPath);
        filePath = fullPath;
    }

    /// <summary>The files of a store at a full path of this system (a rooted path such as "/home/me/game.sav").</summary>
    public static TavikFilenameData ForFullPath(string fullPath)
    {
        ArgumentNullException.ThrowIfNull(fullPath);
        if (!Path.IsPathFullyQualified(fullPath) || Path.GetFileName(fullPath).Length == 0)
        {
            throw new ArgumentException($"\"{fullPath}\" is not the full path of a file on this system", nameof(fullPath));
        }
        return new TavikFilenameData(fullPath, absolute: true);
    }

    /// <summary>The engine's persistent data folder.</summary>
    public static string persistentDataPath => (Engine.CurrentOrNull ?? throw new InvalidOperationException(
        "Stores live in the engine's data folder: create an engine first, or give a full path through TavikSettings.AtPath"))
        .DataFolder.Path;

    /// <summary>The identifier itself.</summary>
    public string fullString { get; }

    /// <summary>The data folder; empty for a full path.</summary>
    public string persistentPath { get; }

    /// <summary>The folder part of a full path; empty for a store name.</summary>
    public string userFolder { get; }

    /// <summary>The file name without extension.</summary>
    public string filename { get; }

    /// <summary>The extension with its point, or empty.</summary>
    public string extension { get; }

    /// <summary>The full path of the main file.</summary>
    public string filePath { get; }

    /// <summary>Whether the store was given by its full path.</summary>
    public bool isAbsolute { get; }

    /// <summary>The folder that holds the main file and its companions.</summary>
    public string directoryPath => isAbsolute ? userFolder : persistentPath;

    /// <summary>"/" or "\" at the start, or a drive letter, ":" and a slash: a form a store name never takes.</summary>
    public static bool IsAbsoluteIdentifier(string identifier) =>
        identifier.StartsWith('/') || identifier.StartsWith('\\') ||
        (identifier.Length >= 3 && identifier[1] == ':' && identifier[2] is '\\' or '/');

    /// <summary>Why a text cannot name a store in the data folder, or null when it can.</summary>
    public static string? WhyNotAName(string identifier)
    {
        if (IsAbsoluteIdentifier(identifier))
        {
            return "a rooted path";
        }
        if (identifier.Length >= 2 && identifier[1] == ':' && char.IsAsciiLetter(identifier[0]))
        {
            return "a drive prefix";
        }
        if (identifier.IndexOfAny(['/', '\\']) >= 0)
        {
            return "it holds a path separator";
        }
        if (identifier is "." or "..")
        {
            return "a folder reference";
        }
        if (identifier.Any(c => char.IsControl(c) || c == ':'))
        {
            return "it holds a control character or \":\"";
        }
        return null;
    }
}
