namespace Quillmark.Common;

/// <summary>
/// Where the word engine's debug assertions and checks write. Writing never throws and never stops
/// a run: a failing sink is ignored. Messages go to the sink set by the host (if any) and to the
/// captures opened on the current flow of execution (tests).
/// </summary>
public static class DebugTrace
{
    private static readonly AsyncLocal<List<string>?> CapturedMessages = new();

    /// <summary>The host's sink; null keeps messages to the debugger output only.</summary>
    public static Action<string>? Sink { get; set; }

    public static void Assert(bool condition, string message)
    {
        if (!condition)
        {
            WriteLine(message);
        }
    }

    public static void WriteLine(string message)
    {
        try
        {
            CapturedMessages.Value?.Add(message);
            System.Diagnostics.Debug.WriteLine(message);
            Sink?.Invoke(message);
        }
        catch (Exception)
        {
            // A broken sink must never break a generator run.
        }
    }

    /// <summary>Collects the messages written on this flow of execution until disposed.</summary>
    public static Capture StartCapture() => new();

    public sealed class Capture : IDisposable
    {
        private readonly List<string>? _previous;

        internal Capture()
        {
            _previous = CapturedMessages.Value;
            CapturedMessages.Value = Messages;
        }

        public List<string> Messages { get; } = [];

        public void Dispose() => CapturedMessages.Value = _previous;
    }
}
