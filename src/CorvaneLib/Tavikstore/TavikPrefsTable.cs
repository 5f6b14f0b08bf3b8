namespace CorvaneLib.Tavikstore;

/// <summary>
/// The body of a preference file: a 32-bit entry count, then each entry's key as a text and its value as
/// a typed value. Legacy files hold the same table as tags.
/// </summary>
internal static class TavikPrefsTable
{
    // A key text takes at least its length byte, a typed value at least its 5-byte header.
    private const int MinimumEntrySize = 6;

    public static TavikData Read(TavikReader reader)
    {
        if (reader is TavikReader_V2 legacy)
        {
            return legacy.ReadAll();
        }
        var data = new TavikData();
        var count = reader.ReadCount(MinimumEntrySize);
        for (var i = 0; i < count; i++)
        {
            var key = reader.Read<string>();
            data[key] = reader.ReadObjectWithTypeHeader();
        }
        reader.EnsureFullyRead();
        return data;
    }

    public static void Write(TavikData data, TavikSettings settings)
    {
        using var writer = new TavikWriter(settings);
        writer.Write(data.EntryCount);
        foreach (var (key, value) in data.Entries)
        {
            writer.Write(key);
            writer.Write<object>(value!, writeHeader: true);
        }
        writer.Save();
    }

    /// <summary>Fails, as a save of it would, when a value cannot be written; nothing is stored.</summary>
    public static void EnsureWritable(object? value)
    {
        ArgumentNullException.ThrowIfNull(value, nameof(value));
        using var probe = new TavikWriter(new TavikSettings { saveLocation = TavikSettings.SaveLocation.Memory });
        probe.Write(value, writeHeader: true);
    }
}
