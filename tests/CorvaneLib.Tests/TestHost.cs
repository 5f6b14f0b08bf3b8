using Kiln;

namespace CorvaneLib.Tests;

/// <summary>A headless engine for one test with the simulated device's system log kept in memory only.</summary>
internal sealed class TestHost : EngineHost
{
    public TestHost(string? assetsFolder = null)
        : base(new HeadlessHostOptions { AssetsFolder = assetsFolder })
    {
        Platform.AndroidDevice.For(Host.Engine).SystemLog.Output = null;
    }

    public Platform.AndroidDevice Device => Platform.AndroidDevice.For(Host.Engine);

    public IEnumerable<string> SystemLogTexts => Device.SystemLog.Lines.Select(line => line.Text);
}
