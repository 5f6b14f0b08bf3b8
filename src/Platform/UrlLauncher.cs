using System.Diagnostics;
using Kiln;

namespace Platform;

/// <summary>
/// Opens links in the desktop's browser or mail program. Only http, https and mailto links are opened, and
/// only through a process started with an argument list (never a shell). A store link ("market://details?id=")
/// is turned into a web page when <see cref="StoreWebPageFormat"/> says how; else it is refused, as on a
/// device without a store. Until <see cref="StartProcesses"/> is switched on (the desktop app does so) links
/// are only recorded, so headless runs never start programs.
/// </summary>
public sealed class UrlLauncher
{
    private static readonly PerEngine<UrlLauncher> s_launchers = new();
    private static readonly string[] s_openableSchemes = ["http", "https", "mailto"];

    private readonly List<string> _opened = [];
    private readonly List<string> _refused = [];
    private readonly SystemLog _log;

    private UrlLauncher(SystemLog log) => _log = log;

    public static UrlLauncher For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_launchers.GetOrCreate(engine, static e => new UrlLauncher(AndroidDevice.For(e).SystemLog));
    }

    /// <summary>Whether accepted links really start the desktop's opener program.</summary>
    public bool StartProcesses { get; set; }

    /// <summary>A format with {0} for the escaped app id that gives the store's web page; none refuses store links.</summary>
    public string? StoreWebPageFormat { get; set; }

    /// <summary>Links accepted, in the form handed to the opener, oldest first.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Links refused, as given.</summary>
    public IReadOnlyList<string> Refused => _refused;

    /// <summary>Opens the link; false when it is refused (an unsupported scheme, a malformed link) or the opener failed.</summary>
    public bool Open(string? url)
    {
        var target = Resolve(url);
        if (target is null)
        {
            _refused.Add(url ?? "");
            _log.Write(LogPriority.Warn, "UrlLauncher", "refused to open link: " + url);
            return false;
        }
        _opened.Add(target);
        _log.Write(LogPriority.Info, "UrlLauncher", "open " + target);
        return !StartProcesses || StartOpener(target);
    }

    private string? Resolve(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            return null;
        }
        if (uri.Scheme == "market")
        {
            return StoreWebPage(uri);
        }
        if (!s_openableSchemes.Contains(uri.Scheme))
        {
            return null;
        }
        if (uri.Scheme != "mailto" && string.IsNullOrEmpty(uri.Host))
        {
            return null;
        }
        return uri.AbsoluteUri;
    }

    private string? StoreWebPage(Uri storeLink)
    {
        const string IdKey = "id=";
        if (StoreWebPageFormat is not { Length: > 0 } format || storeLink.Host != "details")
        {
            return null;
        }
        var id = storeLink.Query.TrimStart('?').Split('&').FirstOrDefault(part => part.StartsWith(IdKey, StringComparison.Ordinal));
        if (id is null || id.Length == IdKey.Length)
        {
            return null;
        }
        var page = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Uri.EscapeDataString(Uri.UnescapeDataString(id[IdKey.Length..])));
        return Uri.TryCreate(page, UriKind.Absolute, out var web) && web.Scheme is "http" or "https" ? web.AbsoluteUri : null;
    }

    private bool StartOpener(string target)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(target);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Write(LogPriority.Error, "UrlLauncher", "could not start " + opener + ": " + e.Message);
            return false;
        }
    }
}
