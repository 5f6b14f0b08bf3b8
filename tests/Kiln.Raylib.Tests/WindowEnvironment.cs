namespace Kiln.Raylib.Tests;

/// <summary>
/// Where the window tests run: the display they were given (test.sh runs them under xvfb-run), or an Xvfb
/// of their own when none is set and Xvfb is installed. Without either they are skipped, saying so.
/// </summary>
public static class WindowEnvironment
{
    public static string? SkipReason
    {
        get
        {
            if (!OperatingSystem.IsLinux())
            {
                return "window tests run on Linux only";
            }
            if (DisplayCheck.WhyNoDisplay() is { } reason && VirtualScreen.FindOnPath("Xvfb") is null)
            {
                return "no display and no Xvfb to make one (" + reason + "); install xvfb or run under xvfb-run -a";
            }
            return null;
        }
    }

    /// <summary>The built demo (same configuration as these tests), found from the repository root.</summary>
    public static string DemoAssembly => SampleAssembly("Kiln.Demo");

    /// <summary>A built sample of the samples folder (same configuration as these tests).</summary>
    public static string SampleAssembly(string name)
    {
        var here = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(here).Parent!.Name; // bin/<configuration>/<framework>/
        var framework = new DirectoryInfo(here).Name;
        var sample = Repository.Combine("samples", name, "bin", configuration, framework, name + ".dll");
        return File.Exists(sample) ? sample : throw new FileNotFoundException("Build the sample first: " + sample);
    }
}

/// <summary>The X display the window tests share (one window at a time: the collection is not parallel).</summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly VirtualScreen? _screen;

    public DisplayFixture()
    {
        if (DisplayCheck.WhyNoDisplay() is null || WindowEnvironment.SkipReason is not null)
        {
            Display = Environment.GetEnvironmentVariable("DISPLAY");
            return;
        }
        _screen = new VirtualScreen(1024, 768, firstNumber: 90);
        Display = _screen.Display;
    }

    public string? Display { get; }

    public void Dispose() => _screen?.Dispose();
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "window";
}

/// <summary>A test that needs a window; skipped with the reason when none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] programs)
    {
        Skip = WindowEnvironment.SkipReason ??
               programs.Where(program => VirtualScreen.FindOnPath(program) is null)
                   .Select(program => $"{program} is not installed").FirstOrDefault();
    }
}
