namespace CorvaneLib.Tavikstore;

/// <summary>
/// Stores that hold one whole value: a record, a list or a dictionary is the only payload of a format-3
/// stream, with no type header, so whoever loads it asks for the type that was saved. Failures reach the
/// caller, who decides what follows; a failed save leaves the previous file in place.
/// </summary>
public static class Tavik
{
    /// <summary>Stores value as the whole content of the store.</summary>
    public static void Save<T>(T value, string identifier, TavikSettings? settings = null)
    {
        using var writer = new TavikWriter(SettingsFor(identifier, settings));
        writer.Write(value, writeHeader: false);
        writer.Save();
    }

    /// <summary>The value stored under identifier; a missing store or invalid data fails.</summary>
    public static T Load<T>(string identifier, TavikSettings? settings = null)
    {
        var effective = SettingsFor(identifier, settings);
        return TavikStoreReading.Read(effective, TavikValueFile.Read<T>);
    }

    /// <summary>The stored value when the store exists, else a new T. A store that exists but cannot be read fails.</summary>
    public static T LoadOrCreate<T>(string identifier, TavikSettings? settings = null) where T : new()
    {
        var effective = SettingsFor(identifier, settings);
        return Exists(identifier, effective) ? Load<T>(identifier, effective) : new T();
    }

    public static bool Exists(string identifier) => TavikStorage.Exists(new TavikSettings(identifier));

    public static bool Exists(string identifier, TavikSettings settings) => TavikStorage.Exists(Required(settings).Clone(identifier));

    /// <summary>Deletes the store with its companion files; a missing store is fine.</summary>
    public static void Delete(string identifier) => TavikStorage.Delete(new TavikSettings(identifier));

    public static void Delete(string identifier, TavikSettings settings) => TavikStorage.Delete(Required(settings).Clone(identifier));

    public static void Rename(string identifier, string newIdentifier) =>
        TavikStorage.Rename(new TavikSettings(identifier), new TavikSettings(newIdentifier));

    public static void Rename(string identifier, string newIdentifier, TavikSettings settings) =>
        TavikStorage.Rename(Required(settings).Clone(identifier), settings.Clone(newIdentifier));

    private static TavikSettings SettingsFor(string identifier, TavikSettings? settings)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        return settings?.Clone(identifier) ?? new TavikSettings(identifier);
    }

    private static TavikSettings Required(TavikSettings settings) => settings ?? throw new ArgumentNullException(nameof(settings));
}
