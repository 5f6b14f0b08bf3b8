using Kiln;

namespace Brimvale.Tests;

/// <summary>
/// A headless engine over the shipped assets (or a given assets folder) and a data folder that can outlive
/// the host, so a test can quit and start the game again on the same saves.
/// </summary>
internal sealed class GameHost : IDisposable
{
    public GameHost(string? dataFolder = null, string? assetsFolder = null, int randomSeed = 12345)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            AssetsFolder = assetsFolder ?? Repository.AssetsFolder,
            DataFolder = dataFolder,
            RandomSeed = randomSeed,
            Draw = false,
        });
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public IReadOnlyList<Exception> Exceptions => Host.LoggedExceptions.ToList();

    public IEnumerable<string> Messages(LogType type) => Host.Log.Entries.Where(e => e.Type == type).Select(e => e.Message);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Runs frames until the condition holds, letting worker threads run in between. The bound is on the
    /// workers (two minutes of waiting), never on a frame count: frames say nothing about a thread.
    /// </summary>
    public void StepUntilDone(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The awaited work did not finish");
            }
            Thread.Sleep(1);
            Step();
        }
    }

    /// <summary>A component on a new scene object, created at once.</summary>
    public T Add<T>(string name = "") where T : Component, new() => new SceneObject(name.Length > 0 ? name : typeof(T).Name).AddComponent<T>();

    public void Dispose() => Host.Dispose();
}

internal static class Repository
{
    public static string Root { get; } = FindRoot();

    public static string AssetsFolder => Path.Combine(Root, "assets");

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Brimvale.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (with Brimvale.slnx) is not above " + AppContext.BaseDirectory);
    }
}

/// <summary>A temporary folder deleted after the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brimvale-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public string WriteFile(string relativePath, string text)
    {
        var full = Combine(relativePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
