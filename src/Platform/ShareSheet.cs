using System.Diagnostics;

namespace Platform;

public sealed record SharedContent(string? Title, string? Text, string? ImagePath, string? ImageMimeType);

/// <summary>
/// The share sheet: what is shared is recorded and its text is put on the desktop clipboard when a
/// clipboard tool exists (wl-copy, xclip or xsel, started with an argument list).
/// </summary>
public sealed class ShareSheet
{
    private readonly List<SharedContent> _shared = [];
    private readonly object _lock = new();

    /// <summary>Whether shared text goes to the desktop clipboard (off in tests).</summary>
    public bool UseDesktopClipboard { get; set; } = true;

    public IReadOnlyList<SharedContent> Shared
    {
        get
        {
            lock (_lock)
            {
                return _shared.ToArray();
            }
        }
    }

    internal void Share(SharedContent content, SystemLog log)
    {
        lock (_lock)
        {
            _shared.Add(content);
        }
        log.Write(LogPriority.Info, "SocialUtils", "share " + (content.Title ?? "") + ": " + (content.Text ?? ""));
        if (UseDesktopClipboard && !string.IsNullOrEmpty(content.Text))
        {
            TryCopyToClipboard(content.Text, log);
        }
    }

    private static void TryCopyToClipboard(string text, SystemLog log)
    {
        (string File, string[] Args)[] tools =
        [
            ("wl-copy", []),
            ("xclip", ["-selection", "clipboard"]),
            ("xsel", ["--clipboard", "--input"]),
        ];
        foreach (var (file, args) in tools)
        {
            try
            {
                var start = new ProcessStartInfo(file) { RedirectStandardInput = true, UseShellExecute = false };
                foreach (var arg in args)
                {
                    start.ArgumentList.Add(arg);
                }
                using var process = Process.Start(start);
                if (process is null)
                {
                    continue;
                }
                process.StandardInput.Write(text);
                process.StandardInput.Close();
                return;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // This tool is not installed; try the next one.
            }
        }
        log.Write(LogPriority.Warn, "SocialUtils", "no clipboard tool found; the shared text stays in the share record only");
    }
}
