/// <summary>The base of a cloud saved-game platform; this build has none.</summary>
public abstract class CloudSyncPlatform
{
    private readonly Dictionary<string, DateTime> _lastSyncDates = new(StringComparer.Ordinal);

    protected CloudSyncPlatform(ICallbacks callbacks) => Callbacks = callbacks ?? throw new ArgumentNullException(nameof(callbacks));

    /// <summary>What the platform tells the game about loaded data.</summary>
    public interface ICallbacks
    {
        void OnDataLoaded(byte[] data);

        /// <summary>Chooses the bytes to keep when the cloud holds other data than the device.</summary>
        byte[] OnDataLoadedWithConflict(byte[] current, byte[] existing);
    }

    public ICallbacks Callbacks { get; }

    /// <summary>Records when a file was last synced; a missing name is ignored.</summary>
    public void RegisterLastSyncDate(string? fileName, DateTime date)
    {
        if (!string.IsNullOrEmpty(fileName))
        {
            _lastSyncDates[fileName] = date;
        }
    }

    public DateTime? GetLastSyncDate(string? fileName) =>
        !string.IsNullOrEmpty(fileName) && _lastSyncDates.TryGetValue(fileName, out var date) ? date : null;

    public abstract void SaveGameState(string fileName, Func<byte[]> makeDataFunc);

    public abstract void LoadSavedGame(string fileName);

    public abstract void DeleteSavedGame(string fileName);
}
