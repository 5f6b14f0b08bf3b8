namespace Brimvale.Desktop.Tests;

/// <summary>BRIMVALE_JOURNEY_KEEP=DIR: a journey's data, screenshots and transcripts copied there for a look after it.</summary>
public static class JourneyKeep
{
    public static void Keep(TempFolder folder) => FolderKeep.Keep(folder, "BRIMVALE_JOURNEY_KEEP");
}
