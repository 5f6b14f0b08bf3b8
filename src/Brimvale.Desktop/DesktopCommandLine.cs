namespace Brimvale.Desktop;

/// <summary>
/// The game's own options, taken off the command line before the window host reads the rest:
/// <c>--data DIR</c> chooses the data folder (saves, settings, logs).
/// </summary>
public sealed record DesktopCommandLine(string? DataFolder, string[] HostArguments)
{
    public static DesktopCommandLine Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? dataFolder = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data")
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new ArgumentException("--data needs a folder");
                }
                dataFolder = Path.GetFullPath(args[++i]);
            }
            else
            {
                rest.Add(args[i]);
            }
        }
        return new DesktopCommandLine(dataFolder, [.. rest]);
    }
}
