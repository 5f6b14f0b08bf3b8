using System.Runtime.ExceptionServices;
using CorvaneLib.Utils;

namespace CorvaneLib.Tavikstore;

/// <summary>
/// Reads a store whole, surviving a damaged file: a file store whose main file holds invalid data is read
/// from its next existing companion (temporary, then backup); the damaged file is reported as non-fatal.
/// When no file of the store can be read, the main file's failure is raised.
/// </summary>
internal static class TavikStoreReading
{
    public static T Read<T>(TavikSettings settings, Func<TavikReader, T> read)
    {
        if (settings.saveLocation != TavikSettings.SaveLocation.File)
        {
            using var reader = TavikReader.Create(settings);
            return read(reader);
        }
        var files = TavikFileStorage.ExistingFiles(new TavikFileStorage(settings));
        if (files.Count == 0)
        {
            throw new FileNotFoundException("No file or backup found for identifier " + settings.Identifier);
        }
        var failures = new List<(string Path, ExceptionDispatchInfo Failure)>();
        foreach (var path in files)
        {
            try
            {
                T value;
                using (var reader = TavikReader.Create(settings, new TavikFileStorage(settings) { ReadPath = path }))
                {
                    value = read(reader);
                }
                foreach (var (failedPath, failure) in failures)
                {
                    CrashReporter.ReportAsNonFatal(new TavikInvalidDataException(
                        $"{failedPath} is damaged ({failure.SourceException.Message}); read {path} instead", failure.SourceException));
                }
                return value;
            }
            catch (TavikInvalidDataException e)
            {
                failures.Add((path, ExceptionDispatchInfo.Capture(e)));
            }
        }
        failures[0].Failure.Throw();
        throw new ShouldNotBeThrownException();
    }
}
