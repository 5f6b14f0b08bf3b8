using Kiln;

namespace Platform;

/// <summary>
/// Short toasts: each is written to the system log and shown for <see cref="ShortDuration"/> seconds of
/// real time at the bottom of the window, one after another.
/// </summary>
public sealed class ToastOverlay
{
    public const float ShortDuration = 2f;

    private readonly Queue<string> _queued = new();
    private readonly List<string> _shown = [];
    private readonly SystemLog _log;
    private SceneObject? _current;
    private float _currentEndsAt;

    internal ToastOverlay(SystemLog log) => _log = log;

    /// <summary>Every toast shown so far, oldest first.</summary>
    public IReadOnlyList<string> Shown => _shown;

    /// <summary>The text on screen now, or null.</summary>
    public string? Visible { get; private set; }

    /// <summary>Queues a toast; call on the UI thread.</summary>
    public void Show(string? text)
    {
        text ??= "";
        _log.Write(LogPriority.Info, "Toast", text);
        _queued.Enqueue(text);
    }

    internal void Update(WindowOverlay overlay)
    {
        var now = overlay.Root.Engine.Time.UnscaledTimeSinceStart;
        if (_current is not null && now >= _currentEndsAt)
        {
            _current.Destroy();
            _current = null;
            Visible = null;
        }
        if (_current is null && _queued.TryDequeue(out var text))
        {
            _shown.Add(text);
            Visible = text;
            _currentEndsAt = now + ShortDuration;
            _current = Draw(overlay, text);
        }
    }

    private static SceneObject Draw(WindowOverlay overlay, string text)
    {
        var engine = overlay.Root.Engine;
        var toast = new SceneObject("Toast");
        toast.SetParent(overlay.Root, worldPositionStays: false);
        // Sizes in DIPs, times the pixels per DIP.
        var f = overlay.PixelsPerDip;
        var size = 18 * f;
        var width = Math.Min(engine.Screen.Width - 20 * f, overlay.MeasureWidth(text, size) + 32 * f);
        var centreX = engine.Screen.Width / 2f;
        var centreY = Math.Max(30 * f, engine.Screen.Height * 0.1f);
        overlay.AddRectangle(toast, "Background", new RectF(centreX - width / 2, centreY - 20 * f, width, 40 * f), new Color(0.2f, 0.2f, 0.2f, 0.9f),
            20 * f, 10);
        overlay.AddText(toast, "Text", text, centreX, centreY, size, Color.White, TextAlignment.Center, 11);
        return toast;
    }
}
