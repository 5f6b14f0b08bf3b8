namespace CorvaneLib.Tavikstore;

/// <summary>The body of a whole-value file: one untyped payload.</summary>
internal static class TavikValueFile
{
    public static T Read<T>(TavikReader reader)
    {
        // A value file of this system has a header; a headerless one is taken only from a store marked legacy.
        if (reader.FileFormatVersion == 1 && !reader.Settings.LegacyCompatMode)
        {
            throw new TavikInvalidDataException("Not a save file: the header is missing");
        }
        var value = reader.Read<T>();
        if (reader.FileFormatVersion == TavikWriter.FileFormatVersion)
        {
            reader.EnsureFullyRead();
        }
        return value;
    }
}
