namespace Brimvale.Data;

/// <summary>Writes and deletes the saved game in progress (see <see cref="SavedGames"/> for the names).</summary>
public interface IGameSaves
{
    /// <summary>Saves under the pack's name, or the seed entry's when <paramref name="exactSeedMatchOnly"/>; false when it failed.</summary>
    bool Save(GameState gameState, bool exactSeedMatchOnly);

    /// <summary>Deletes the saved game of a pack (seed index below 0) or of one seed entry.</summary>
    void Delete(string language, string levelSku, int seedIndex);
}
