using System.Globalization;
using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;

namespace Brimvale.Data;

/// <summary>
/// Where the games in progress are written: one whole-value file per pack ("game_" + language + "_" + SKU) or, for
/// a daily puzzle, per seed entry ("gmsd_" + language + "_" + SKU + "_" + index). The level loader reads them; the
/// puzzle session writes and deletes them.
/// </summary>
public sealed class SavedGames : IGameSaves
{
    private readonly Dictionary<string, TavikWriteFailures> _saveFailuresByName = new(StringComparer.Ordinal);
    private readonly CVLogger _logger = CVLogger.Create<SavedGames>(null);

    /// <summary>"game_" + language + "_" + SKU for a seed index below 0, else "gmsd_" + language + "_" + SKU + "_" + index.</summary>
    public static string GetSavedGameName(string language, string levelSku, int seedIndex)
    {
        TavikIdentifier.Part(language);
        TavikIdentifier.Part(levelSku);
        return seedIndex < 0
            ? "game_" + language + "_" + levelSku
            : string.Format(CultureInfo.InvariantCulture, "gmsd_{0}_{1}_{2}", language, levelSku, seedIndex);
    }

    /// <summary>Deletes the saved game of that name; nothing when there is none.</summary>
    public static void DeleteSaved(string language, string levelSku, int seedIndex) =>
        Tavik.Delete(GetSavedGameName(language, levelSku, seedIndex));

    /// <summary>
    /// Saves the game under its pack's name, or its seed entry's when <paramref name="exactSeedMatchOnly"/>; false
    /// when the save failed. A failure is reported once until a save of that name succeeds again (a full disk
    /// must not report every letter typed).
    /// </summary>
    public bool Save(GameState gameState, bool exactSeedMatchOnly)
    {
        ArgumentNullException.ThrowIfNull(gameState);
        var name = GetSavedGameName(gameState.Language, gameState.LevelSku, exactSeedMatchOnly ? gameState.SeedIndex : -1);
        if (!_saveFailuresByName.TryGetValue(name, out var failures))
        {
            failures = new TavikWriteFailures(name, _logger);
            _saveFailuresByName[name] = failures;
        }
        try
        {
            Tavik.Save(gameState, name);
            failures.Succeeded();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failures.Failed(e);
            return false;
        }
    }

    public void Delete(string language, string levelSku, int seedIndex) => DeleteSaved(language, levelSku, seedIndex);
}
