using System.Runtime.ExceptionServices;
using CorvaneLib.Utils;

namespace CorvaneLib.Tavikstore;

/// <summary>
/// A persistent table of text keys to typed values in one save file. The whole file is read when the store
/// is created; reads come from memory; after changes the whole table is written back as the autosave mode
/// says. A damaged file never stops the app: by the store's settings it is discarded, or reported and kept
/// until the next write, or (for stores that neither ignore nor discard) reported and moved aside as
/// identifier + ".corrupt" while the store starts from its defaults.
/// </summary>
public sealed class TavikPrefs
{
    public const string DefaultEntryGroupArgsSeparator = "_";

    private readonly TavikSettings _fileSettings;
    private readonly Dictionary<string, object> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _groups = new(StringComparer.Ordinal);
    private TavikData _table = new();
    private readonly HashSet<string> _mistypedKeysReported = new(StringComparer.Ordinal);
    private readonly TavikWriteFailures _writeFailures;
    private bool _dirty;

    public TavikPrefs(string identifier, Settings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        Identifier = identifier;
        StoreSettings = settings ?? new Settings();
        Logger = CVLogger.Create("TavikPrefs: " + identifier, null);
        _writeFailures = new TavikWriteFailures(identifier, Logger);
        _fileSettings = new TavikSettings(identifier)
        {
            encryptionType = StoreSettings.EncryptionType == EncryptionType.Obfuscation
                ? TavikSettings.EncryptionType.Obfuscation
                : TavikSettings.EncryptionType.None,
        };
        Load();
    }

    public enum EncryptionType
    {
        None = 0,
        Obfuscation = 1,
    }

    public enum AutosaveMode
    {
        /// <summary>Only an explicit <see cref="Save"/> writes.</summary>
        Disabled = 0,

        /// <summary>Every change writes at once.</summary>
        Sync = 1,

        /// <summary>Every change writes at once too, and hands back a completed task.</summary>
        Async = 2,
    }

    /// <summary>
    /// The file was written by a newer version of the program: the store started from its defaults and never
    /// writes, deletes or moves the file (changes live in memory for this run).
    /// </summary>
    public bool WrittenByNewerVersion { get; private set; }

    /// <summary>While set, changes do not autosave (for batches: set, change, clear, <see cref="Save"/>).</summary>
    public bool DisableAutosave { get; set; }

    public CVLogger Logger { get; }

    public string Identifier { get; }

    public Settings StoreSettings { get; }

    /// <summary>The live table (read by entry groups).</summary>
    public IReadOnlyDictionary<string, object?> AllEntries => _table.Entries;

    /// <summary>Whether changes wait for a successful write.</summary>
    public bool IsDirty => _dirty;

    public static bool Exists(string identifier) => Tavik.Exists(identifier);

    /// <summary>The value under key as T, else the default. A value stored as another type is a cast error.</summary>
    public T Get<T>(string key, T defaultValue) => TryGet<T>(key, out var value) ? value : defaultValue;

    /// <summary>
    /// The value under key as T; the function is called only when the key is missing or holds a value of
    /// another type (reported once per key).
    /// </summary>
    public T Get<T>(string key, Func<T> defaultValueFunc)
    {
        ArgumentNullException.ThrowIfNull(defaultValueFunc);
        return TryGet<T>(key, out var value) ? value : defaultValueFunc();
    }

    /// <summary>
    /// The value under key as T. A stored value of another type (a file written by other code, or damaged)
    /// never throws out of the store: it is reported once per key and read as missing.
    /// </summary>
    public bool TryGet<T>(string key, out T value)
    {
        try
        {
            return _table.TryGetValue(key, out value);
        }
        catch (InvalidCastException e)
        {
            if (_mistypedKeysReported.Add(key))
            {
                CrashReporter.ReportAsNonFatal(new InvalidCastException($"{Identifier}: the value of \"{key}\" cannot be read: {e.Message}", e));
            }
            value = default!;
            return false;
        }
    }

    public bool KeyExists(string key) => _table.TagExists(key);

    /// <summary>
    /// Stores value under key and autosaves. A value that could not be written (missing, or of a type
    /// without serializer) is refused before the table changes, so it never blocks later saves.
    /// </summary>
    public void Set<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        TavikPrefsTable.EnsureWritable(value);
        _table[key] = value;
        _dirty = true;
        Autosave();
    }

    public void Clear()
    {
        _table.Clear();
        _dirty = true;
        Autosave();
    }

    /// <summary>Writes the table now when it changed since the last successful write.</summary>
    public void Save()
    {
        if (_dirty)
        {
            RunSave();
        }
    }

    /// <summary>The same synchronous save; the task is complete when it returns.</summary>
    public Task SaveAsync()
    {
        Save();
        return Task.CompletedTask;
    }

    /// <summary>Deletes the store's files (companions included) and empties the table, without saving.</summary>
    public void DeleteAll()
    {
        if (!WrittenByNewerVersion)
        {
            Tavik.Delete(Identifier);
        }
        _table.Clear();
    }

    /// <summary>The cached entry for key; a new one with this default and validator on the first call.</summary>
    public DataEntry<T> Entry<T>(string key, T defaultValue, Func<T, bool>? validateFunc = null) =>
        Entry(key, () => defaultValue, validateFunc);

    public DataEntry<T> Entry<T>(string key, Func<T> defaultValueFunc, Func<T, bool>? validateFunc = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new DataEntry<T>(this, key, defaultValueFunc, validateFunc);
            _entries[key] = entry;
        }
        return (DataEntry<T>)entry;
    }

    /// <summary>The cached group for the prefix; a new one with these arguments on the first call.</summary>
    public DataEntryGroup<T> Group<T>(string keyPrefix, T defaultValue, params Argument[] args) =>
        Group(keyPrefix, () => defaultValue, DefaultEntryGroupArgsSeparator, args);

    public DataEntryGroup<T> Group<T>(string keyPrefix, Func<T> defaultValueFunc, params Argument[] args) =>
        Group(keyPrefix, defaultValueFunc, DefaultEntryGroupArgsSeparator, args);

    public DataEntryGroup<T> Group<T>(string keyPrefix, T defaultValue, string separator, params Argument[] args) =>
        Group(keyPrefix, () => defaultValue, separator, args);

    public DataEntryGroup<T> Group<T>(string keyPrefix, Func<T> defaultValueFunc, string separator, params Argument[] args)
    {
        ArgumentNullException.ThrowIfNull(keyPrefix);
        if (!_groups.TryGetValue(keyPrefix, out var group))
        {
            group = new DataEntryGroup<T>(this, keyPrefix, defaultValueFunc, separator, args);
            _groups[keyPrefix] = group;
        }
        return (DataEntryGroup<T>)group;
    }

    private void Load()
    {
        if (!Tavik.Exists(Identifier))
        {
            return;
        }
        try
        {
            _table = TavikStoreReading.Read(_fileSettings, TavikPrefsTable.Read);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _table = new TavikData();
            HandleLoadFailure(e);
        }
    }

    private void HandleLoadFailure(Exception failure)
    {
        if (failure is TavikVersionNotSupportedException)
        {
            // A newer version of the program wrote the file: it stays untouched for that version, and this
            // run keeps its changes in memory only.
            WrittenByNewerVersion = true;
            CrashReporter.ReportAsNonFatal(failure);
            Logger.LogWarning("The store was written by a newer version; it starts from its defaults and is not saved this run");
            return;
        }
        if (StoreSettings.DiscardFileOnInvalidData && failure is TavikInvalidDataException)
        {
            Logger.LogWarning("Discarded a store with invalid data: " + failure.Message);
            Tavik.Delete(Identifier);
            return;
        }
        if (StoreSettings.IgnoreExceptions)
        {
            CrashReporter.ReportAsNonFatal(failure);
            return;
        }
        if (failure is not (TavikInvalidDataException or IOException or UnauthorizedAccessException))
        {
            // Not a damaged file but a fault of the program (no user-type loader, say): it must be seen.
            ExceptionDispatchInfo.Throw(failure);
        }
        // A store that must not lose its data keeps the damaged file beside it and starts from its defaults.
        CrashReporter.ReportAsNonFatal(failure);
        try
        {
            var keptAs = TavikFileStorage.MoveAside(_fileSettings);
            Logger.LogError($"The store could not be read and starts from its defaults; the damaged file is kept as {keptAs}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CrashReporter.ReportAsNonFatal(e);
        }
    }

    private void Autosave()
    {
        if (DisableAutosave)
        {
            return;
        }
        switch (StoreSettings.Autosave)
        {
            case AutosaveMode.Sync:
                Save();
                break;
            case AutosaveMode.Async:
                SaveAsync();
                break;
            case AutosaveMode.Disabled:
                break;
            default:
                throw new UnhandledEnumValueException(StoreSettings.Autosave);
        }
    }

    /// <summary>
    /// Writes the table; invalid data met while writing is reported and the write tried once more (the
    /// file stays: a replace is atomic). Another failure is reported with <see cref="Settings.IgnoreExceptions"/>
    /// or <see cref="Settings.ReportWriteFailures"/> (once until a write succeeds again), else raised. The store
    /// stays dirty until a write succeeds.
    /// </summary>
    private void RunSave()
    {
        Exception failure;
        try
        {
            WriteTable();
            _writeFailures.Succeeded();
            return;
        }
        catch (TavikInvalidDataException e)
        {
            CrashReporter.ReportAsNonFatal(e);
            try
            {
                WriteTable();
                _writeFailures.Succeeded();
                return;
            }
            catch (Exception retryFailure) when (retryFailure is not OutOfMemoryException)
            {
                failure = retryFailure;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failure = e;
        }
        if (!StoreSettings.IgnoreExceptions && !StoreSettings.ReportWriteFailures)
        {
            ExceptionDispatchInfo.Throw(failure);
        }
        _writeFailures.Failed(failure);
    }

    private void WriteTable()
    {
        if (WrittenByNewerVersion)
        {
            _dirty = false;
            return;
        }
        TavikPrefsTable.Write(_table, _fileSettings);
        _dirty = false;
    }

    /// <summary>How a store scrambles, autosaves and meets a damaged file.</summary>
    public sealed class Settings
    {
        public EncryptionType EncryptionType { get; init; } = EncryptionType.None;

        /// <summary>Load and save failures are reported as non-fatal instead of raised.</summary>
        public bool IgnoreExceptions { get; init; }

        /// <summary>A file with invalid data is deleted when the store loads.</summary>
        public bool DiscardFileOnInvalidData { get; init; }

        /// <summary>
        /// Write failures are reported (once until a write succeeds again) instead of raised, even without
        /// <see cref="IgnoreExceptions"/>: for a store that keeps a damaged file aside when it loads, but whose
        /// owner must go on when the disk is full or the folder read-only. The change waits for the next write.
        /// </summary>
        public bool ReportWriteFailures { get; init; }

        public AutosaveMode Autosave { get; init; } = AutosaveMode.Sync;
    }
}
