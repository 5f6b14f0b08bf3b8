using System.Collections;
using System.Globalization;
using System.Text;
using CorvaneLib.Native;
using Kiln;

namespace CorvaneLib.Utils;

/// <summary>
/// Copies every message the engine logs on the main thread into a file of the data folder, appending the
/// collected messages every <see cref="autosaveInterval"/> seconds. The file of the previous run is deleted
/// when the saver is created. A failed save keeps the messages for the next one and the loop goes on.
/// </summary>
public sealed class KilnLogSaver : AwakeSingleton<KilnLogSaver>
{
    public string filePath = "log.txt";
    public float autosaveInterval = 10;

    private readonly List<LogEntry> _pendingEntries = [];
    private Routine? _saveLoop;

    public string FullPath => Path.Combine(Engine.DataFolder.Path, filePath);

    public IReadOnlyList<LogEntry> PendingEntries => _pendingEntries;

    public override void OnCreate()
    {
        base.OnCreate();
        NativePopup.ShowAlert("WARNING: All logs are saved to " + FullPath, "OK");
        if (File.Exists(FullPath))
        {
            File.Delete(FullPath);
        }
    }

    public override void OnActivated()
    {
        Engine.Log.MessageLogged += OnMessageLogged;
        _saveLoop = StartRoutine(SaveLoop());
    }

    public override void OnDeactivated()
    {
        Engine.Log.MessageLogged -= OnMessageLogged;
        StopRoutine(_saveLoop);
    }

    /// <summary>Appends the collected messages to the file now; a failure propagates and keeps them.</summary>
    public void SaveNow()
    {
        Engine.DataFolder.EnsureExists();
        var text = new StringBuilder();
        foreach (var entry in _pendingEntries)
        {
            text.Append(entry.Date.ToString("G", CultureInfo.InvariantCulture)).Append(' ').Append(TypeLetter(entry.Type)).Append("/ ")
                .Append(entry.Condition).Append('\n').Append(entry.StackTrace).Append('\n');
        }
        using (var file = new StreamWriter(FullPath, append: true, new UTF8Encoding(false)))
        {
            file.Write(text.ToString());
        }
        _pendingEntries.Clear();
    }

    private IEnumerator SaveLoop()
    {
        while (true)
        {
            try
            {
                SaveNow();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Written to the standard error only: logging it would feed the saver its own failure forever.
                Console.Error.WriteLine("KilnLogSaver: saving the log failed (" + e.Message + "); will try again");
            }
            yield return Wait.Seconds(autosaveInterval);
        }
    }

    private void OnMessageLogged(Kiln.LogEntry message) =>
        _pendingEntries.Add(new LogEntry(DateTime.Now, message.Type, message.Message, message.StackTrace));

    private static char TypeLetter(LogType type) => Enum.GetName(type) is { Length: > 0 } name ? name[0] : '?';

    public sealed class LogEntry
    {
        public LogEntry(DateTime date, LogType type, string condition, string stackTrace)
        {
            Date = date;
            Type = type;
            Condition = condition;
            StackTrace = stackTrace;
        }

        public DateTime Date { get; }

        public LogType Type { get; }

        public string Condition { get; }

        public string StackTrace { get; }
    }
}
