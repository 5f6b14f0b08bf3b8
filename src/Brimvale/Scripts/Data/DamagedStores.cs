using CorvaneLib.Tavikstore;
using CorvaneLib.Tavikstore.UserTypes;
using CorvaneLib.Utils;

namespace Brimvale.Data;

/// <summary>
/// Game stores that cannot be read: the failure is reported, the file is kept beside the store as
/// identifier + ".corrupt" (replacing an older one) and the owner starts from an empty value, so neither
/// start-up nor a screen fails and the damaged data is not overwritten by the next save. A store written by
/// a newer version of the game is not damaged: it is reported and left where it is (the store layer refuses
/// to overwrite it), and the owner starts from an empty value.
/// </summary>
internal static class DamagedStores
{
    public const string KeptSuffix = ".corrupt";

    public static T LoadOrCreateOrRecover<T>(string identifier, TavikSettings? settings = null) where T : new()
    {
        TavikUserTypesLoader.Install();
        try
        {
            return Tavik.LoadOrCreate<T>(identifier, settings);
        }
        catch (TavikVersionNotSupportedException e)
        {
            CrashReporter.ReportAsNonFatal(e);
            return new T();
        }
        catch (Exception e) when (e is not (OutOfMemoryException or InvalidOperationException))
        {
            CrashReporter.ReportAsNonFatal(e);
            KeepAside(identifier);
            return new T();
        }
    }

    /// <summary>
    /// A preference store of the game. Its own settings decide how a damaged file is met; should opening
    /// fail all the same, the failure is reported, the file kept aside and the store starts empty.
    /// </summary>
    public static TavikPrefs OpenPrefs(string identifier, TavikPrefs.Settings? settings = null)
    {
        TavikUserTypesLoader.Install();
        try
        {
            return new TavikPrefs(identifier, settings);
        }
        catch (Exception e) when (e is not (OutOfMemoryException or InvalidOperationException or TavikVersionNotSupportedException))
        {
            CrashReporter.ReportAsNonFatal(e);
            KeepAside(identifier);
            return new TavikPrefs(identifier, settings);
        }
    }

    /// <summary>Moves the store's file to identifier + ".corrupt" (replacing an older one); false when it could not (reported).</summary>
    public static bool KeepAside(string identifier)
    {
        try
        {
            Tavik.Delete(identifier + KeptSuffix);
            Tavik.Rename(identifier, identifier + KeptSuffix);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CrashReporter.ReportAsNonFatal(e);
            return false;
        }
    }
}
