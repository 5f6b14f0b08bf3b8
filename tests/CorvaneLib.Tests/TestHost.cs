using Kiln;

namespace CorvaneLib.Tests;

/// <summary>A headless engine for one test, with shortcuts to what the tests read back.</summary>
internal sealed class TestHost : IDisposable
{
    public TestHost(string? assetsFolder = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { AssetsFolder = assetsFolder });
        Platform.AndroidDevice.For(Host.Engine).SystemLog.Output = null;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Platform.AndroidDevice Device => Platform.AndroidDevice.For(Host.Engine);

    public IReadOnlyList<LogEntry> Console => Host.Log.Entries;

    public IEnumerable<string> Messages(LogType type) => Host.Log.Entries.Where(e => e.Type == type).Select(e => e.Message);

    public IReadOnlyList<Exception> Exceptions => Host.LoggedExceptions.ToList();

    public IEnumerable<string> SystemLogTexts => Device.SystemLog.Lines.Select(line => line.Text);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// <summary>A temporary folder deleted after the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "corvane-tests-" + Guid.NewGuid().ToString("N"));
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
