namespace Brimvale.Desktop.Tests;

/// <summary>BRIMVALE_JOURNEY_KEEP=DIR: a journey's data, screenshots and transcripts copied there for a look after it.</summary>
public static class JourneyKeep
{
    public static void Keep(TempFolder folder)
    {
        if (Environment.GetEnvironmentVariable("BRIMVALE_JOURNEY_KEEP") is not { Length: > 0 } keep || !Directory.Exists(folder.Path))
        {
            return;
        }
        foreach (var file in Directory.EnumerateFiles(folder.Path, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(keep, Path.GetFileName(folder.Path), Path.GetRelativePath(folder.Path, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
