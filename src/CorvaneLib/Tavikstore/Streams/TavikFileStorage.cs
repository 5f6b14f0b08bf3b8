using CorvaneLib.IO;
using CorvaneLib.Utils;

namespace CorvaneLib.Tavikstore;

/// <summary>
/// A store in a file of the persistent data folder (or at a full path given through
/// <see cref="TavikSettings.AtPath"/>), with a temporary companion (main path + "_tmp")
/// and, when the settings ask for one, a backup companion (main path + "_bak").
///
/// A save never leaves the store without a complete copy: the bytes go to the temporary file, which is
/// flushed to disk and then renamed over the main file (with a backup, the previous main file is first
/// renamed to the backup). A process killed at any moment leaves the previous or the new contents.
/// </summary>
public sealed class TavikFileStorage : TavikStorage
{
    public const string TemporaryFileSuffix = "_tmp";
    public const string BackupFileSuffix = "_bak";

    /// <summary>Suffix of a damaged main file moved out of the way.</summary>
    public const string DamagedFileSuffix = ".corrupt";

    public TavikFileStorage(TavikSettings settings)
        : base(settings)
    {
        if (settings.Identifier.EndsWith(TemporaryFileSuffix, StringComparison.Ordinal))
        {
            throw new ArgumentException("File Identifier must not end with " + TemporaryFileSuffix, nameof(settings));
        }
        if (settings.Identifier.Length == 0 || settings.Identifier.EndsWith('/') || settings.Identifier.EndsWith('\\'))
        {
            throw new ArgumentException($"A file store needs a file name, not \"{settings.Identifier}\"", nameof(settings));
        }
        FilenameData = settings.identifierIsFullPath
            ? TavikFilenameData.ForFullPath(settings.Identifier)
            : new TavikFilenameData(settings.Identifier);
    }

    public TavikFilenameData FilenameData { get; }

    public string MainFilePath => FilenameData.filePath;

    public string BackupFilePath => MainFilePath + BackupFileSuffix;

    public string TemporaryFilePath => MainFilePath + TemporaryFileSuffix;

    /// <summary>When set, a read takes this file instead of the first existing one.</summary>
    internal string? ReadPath { get; init; }

    /// <summary>The main file, the temporary one or, when backups are on, the backup exists.</summary>
    public static new bool Exists(TavikSettings settings) => ExistingFiles(new TavikFileStorage(settings)).Count > 0;

    /// <summary>
    /// Deletes the store with its companions: the temporary and backup files first, so that deleted data
    /// never comes back from a stale companion. A failed delete is logged, not raised. A store with a file
    /// written by a newer version is left whole and reported. A directory where a file of the store should
    /// be is no file of the store: it is left alone (a save there fails and is reported by its owner).
    /// </summary>
    public static new void Delete(TavikSettings settings)
    {
        var storage = new TavikFileStorage(settings);
        if (storage.FileOfNewerVersion() is { } kept)
        {
            // Not ours to delete: a newer version of the program wrote it and will read it again.
            CrashReporter.ReportAsNonFatal(kept);
            return;
        }
        foreach (var path in new[] { storage.TemporaryFilePath, storage.BackupFilePath, storage.MainFilePath })
        {
            if (!Directory.Exists(path))
            {
                FileUtils.SafeDelete(path);
            }
        }
    }

    public static new void Rename(TavikSettings settings, TavikSettings newSettings) => MoveFile(settings, newSettings, includeBackup: false);

    /// <summary>Moves the main file (and the backup when asked) to the new identifier; a move onto an existing file fails.</summary>
    public static void MoveFile(TavikSettings settings, TavikSettings newSettings, bool includeBackup)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(newSettings);
        var source = new TavikFileStorage(settings);
        var target = new TavikFileStorage(newSettings);
        source.ThrowIfWrittenByNewerVersion();
        target.ThrowIfWrittenByNewerVersion();
        DirectoryUtils.CreateIfNotExists(target.FilenameData.directoryPath);
        source.PromoteTemporaryFile();
        FileUtils.MoveIfExists(source.MainFilePath, target.MainFilePath);
        if (includeBackup)
        {
            FileUtils.MoveIfExists(source.BackupFilePath, target.BackupFilePath);
        }
        FileUtils.SafeDelete(source.TemporaryFilePath);
    }

    /// <summary>
    /// The existing files a read may take, in the order it tries them: the main file; the temporary file,
    /// which is complete whenever the main file is missing after a save began; the backup, when enabled.
    /// </summary>
    internal static IReadOnlyList<string> ExistingFiles(TavikFileStorage storage)
    {
        var paths = new List<string>(3);
        foreach (var path in storage.CandidatePaths())
        {
            if (File.Exists(path))
            {
                paths.Add(path);
            }
        }
        return paths;
    }

    /// <summary>
    /// Moves the first existing file of the store to main path + ".corrupt" (replacing an older one), so
    /// the store can start again while the damaged data stays available; the path it went to, or none.
    /// </summary>
    internal static string? MoveAside(TavikSettings settings)
    {
        var storage = new TavikFileStorage(settings);
        var damaged = ExistingFiles(storage).FirstOrDefault();
        if (damaged is null)
        {
            return null;
        }
        storage.ThrowIfWrittenByNewerVersion();
        var target = storage.MainFilePath + DamagedFileSuffix;
        File.Move(damaged, target, overwrite: true);
        return target;
    }

    protected override void DoSave(ReadOnlySpan<byte> bytes)
    {
        DirectoryUtils.CreateIfNotExists(FilenameData.directoryPath);
        ThrowIfWrittenByNewerVersion();
        PromoteTemporaryFile();
        WriteTemporaryFile(bytes);
        if (!File.Exists(TemporaryFilePath))
        {
            throw new IOException("Temporary file doesn't exist: " + TemporaryFilePath);
        }
        if (Settings.useBackupFile && File.Exists(MainFilePath))
        {
            File.Move(MainFilePath, BackupFilePath, overwrite: true);
        }
        File.Move(TemporaryFilePath, MainFilePath, overwrite: true);
    }

    protected override Stream DoCreateReadStream()
    {
        var path = ReadPath ?? ExistingFiles(this).FirstOrDefault() ??
                   throw new FileNotFoundException("No file or backup found for identifier " + Settings.Identifier);
        return new MemoryStream(File.ReadAllBytes(path), writable: false);
    }

    /// <summary>Fails when a file of the store (main, temporary or backup) was written by a newer version.</summary>
    internal void ThrowIfWrittenByNewerVersion()
    {
        if (FileOfNewerVersion() is { } kept)
        {
            throw kept;
        }
    }

    private TavikVersionNotSupportedException? FileOfNewerVersion()
    {
        Span<byte> header = stackalloc byte[TavikWriter.FileHeaderSize];
        foreach (var path in new[] { MainFilePath, TemporaryFilePath, BackupFilePath })
        {
            if (Directory.Exists(path))
            {
                // A directory in the file's place holds no file of any version.
                continue;
            }
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
                if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length &&
                    TavikReader.NewerVersionOf(header) is { } version)
                {
                    return new TavikVersionNotSupportedException(version, path);
                }
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                // No such companion.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file that cannot be opened tells no version; a write over it fails on its own and is reported.
            }
        }
        return null;
    }

    private IEnumerable<string> CandidatePaths()
    {
        yield return MainFilePath;
        yield return TemporaryFilePath;
        if (Settings.useBackupFile)
        {
            yield return BackupFilePath;
        }
    }

    /// <summary>
    /// A temporary file without a main file is the newest complete save (the process stopped between the
    /// renames) or what is left of a first save: it becomes the main file before a new save overwrites it.
    /// </summary>
    private void PromoteTemporaryFile()
    {
        if (!File.Exists(MainFilePath) && !Directory.Exists(MainFilePath) && File.Exists(TemporaryFilePath))
        {
            File.Move(TemporaryFilePath, MainFilePath);
        }
    }

    private void WriteTemporaryFile(ReadOnlySpan<byte> bytes)
    {
        try
        {
            using var file = new FileStream(TemporaryFilePath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        catch
        {
            if (!Directory.Exists(TemporaryFilePath))
            {
                FileUtils.SafeDelete(TemporaryFilePath);
            }
            throw;
        }
    }
}
