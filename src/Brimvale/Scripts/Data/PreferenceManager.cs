using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;

namespace Brimvale.Data;

/// <summary>
/// The player's settings and the last pack played, each a typed entry of the store "prefs". Screens read
/// and change the entries directly and follow their change events. A damaged store is reported and kept
/// aside by the save system, and the settings start from their defaults; a store that cannot be written is
/// reported and the game goes on.
/// </summary>
public sealed class PreferenceManager : AwakeSingleton<PreferenceManager>
{
    public const string PrefsIdentifier = "prefs";
    public const char PuzzleRefSeparator = '@';

    private TavikPrefs? _prefs;

    public DataEntry<bool> EnableSounds => Prefs.Entry("sounds", true);

    /// <summary>Stored only; nothing reads it yet.</summary>
    public DataEntry<int> FontIndex => Prefs.Entry("font_index", 0);

    public DataEntry<bool> ShowTimer => Prefs.Entry("show_timer", true);

    public DataEntry<bool> VibrateOnError => Prefs.Entry("vibrate_on_error", true);

    /// <summary>The language the player chose; empty until then.</summary>
    public DataEntry<string> LanguageCode => Prefs.Entry("language_code", string.Empty);

    private DataEntry<string> LastLoadedPuzzle => Prefs.Entry("last_loaded_puzzle", string.Empty);

    /// <summary>
    /// The store with the default settings, except that a failed write (a full disk, a read-only data folder)
    /// is reported once and not raised: a setting or the last pack changed then lives in memory and is written
    /// with the next change.
    /// </summary>
    private TavikPrefs Prefs => _prefs ??= DamagedStores.OpenPrefs(PrefsIdentifier, new TavikPrefs.Settings { ReportWriteFailures = true });

    /// <summary>
    /// The last pack played, or none when nothing usable is stored: exactly two parts around one "@",
    /// each a valid language code or SKU (they name save files).
    /// </summary>
    public PuzzleRef? GetLastLoadedPuzzleRef()
    {
        var stored = LastLoadedPuzzle.Value;
        if (string.IsNullOrEmpty(stored))
        {
            return null;
        }
        var parts = stored.Split(PuzzleRefSeparator);
        if (parts.Length != 2 || !TavikIdentifier.IsSafePart(parts[0]) || !TavikIdentifier.IsSafePart(parts[1]))
        {
            return null;
        }
        return new PuzzleRef(parts[0], parts[1]);
    }

    /// <summary>Remembers the pack played (the store writes its file).</summary>
    public void SetLastLoadedPuzzleRef(string language, string levelSku) =>
        LastLoadedPuzzle.Value = TavikIdentifier.Part(language) + PuzzleRefSeparator +
                                 TavikIdentifier.Part(levelSku);

    public sealed record PuzzleRef(string Language, string LevelSku);
}
