namespace Brimvale.Desktop.Tests;

/// <summary>
/// A window journey's temporary folder and the games it starts there, each with its data and screenshots in the
/// folder (or in a sub-folder of its own name). BRIMVALE_JOURNEY_KEEP=DIR keeps the whole folder (data,
/// screenshots, transcripts) for a look after the run.
/// </summary>
public sealed class JourneyFolder(GameDisplay display) : IDisposable
{
    public TempFolder Folder { get; } = new();

    /// <summary>A game whose data and screenshots are <c>data</c> and <c>shots</c> in the folder.</summary>
    public GameProcess Start(params string[] args) =>
        new(display.Display!, Folder.Combine("data"), Folder.Combine("shots"), args);

    /// <summary>A game of its own name: <c>NAME/data</c> and <c>NAME/shots</c>.</summary>
    public GameProcess StartNamed(string name, params string[] args) =>
        new(display.Display!, Folder.Combine(name, "data"), Folder.Combine(name, "shots"), args);

    public void Dispose()
    {
        FolderKeep.Keep(Folder, "BRIMVALE_JOURNEY_KEEP");
        Folder.Dispose();
    }
}
