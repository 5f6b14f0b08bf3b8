using CorvaneLib.Tavikstore;

namespace Tavikstore.CrashProbe;

/// <summary>The three stores the probe saves each round, and how to read back which generation each holds.</summary>
public static class ProbeStores
{
    public const string Prefs = "probe_prefs";
    public const string Value = "probe_value";
    public const string Backed = "probe_backed";

    public static TavikPrefs.Settings PrefsSettings => new() { EncryptionType = TavikPrefs.EncryptionType.Obfuscation };

    public static TavikSettings BackedSettings => new() { useBackupFile = true };

    /// <summary>One round: the preference table as one batch, then the two whole-value files.</summary>
    public static void Save(TavikPrefs prefs, int generation) => Save(prefs, generation, Value, Backed);

    /// <summary>A round into stores of other names, so that the first real round runs at full speed.</summary>
    public static void WarmUp()
    {
        Save(new TavikPrefs("warm_" + Prefs, PrefsSettings), 0, "warm_" + Value, "warm_" + Backed);
        Tavik.Load<ProbeRecord>("warm_" + Value);
    }

    private static void Save(TavikPrefs prefs, int generation, string value, string backed)
    {
        var record = ProbeRecord.For(generation);
        prefs.DisableAutosave = true;
        prefs.Set("generation", generation);
        prefs.Set("record", record);
        prefs.Set("history", Enumerable.Range(generation - generation % 20, generation % 20 + 1).ToList());
        prefs.DisableAutosave = false;
        prefs.Save();
        Tavik.Save(record, value);
        Tavik.Save(record, backed, BackedSettings);
    }

    /// <summary>The generation each store holds, or a text telling what is wrong with it.</summary>
    public static IReadOnlyDictionary<string, (int Generation, string? Fault)> Inspect()
    {
        var prefs = new TavikPrefs(Prefs, PrefsSettings);
        var generation = prefs.Get("generation", -1);
        var record = prefs.Get<ProbeRecord?>("record", (ProbeRecord?)null);
        var history = prefs.Get<List<int>>("history", []);
        var prefsFault = record is null || record.Generation != generation || !record.IsWhole() ||
                         history.Count == 0 || history[^1] != generation
            ? "the preference table is not one whole round"
            : null;
        return new Dictionary<string, (int, string?)>
        {
            [Prefs] = (generation, prefsFault),
            [Value] = InspectRecord(() => Tavik.Load<ProbeRecord>(Value)),
            [Backed] = InspectRecord(() => Tavik.Load<ProbeRecord>(Backed, BackedSettings)),
        };
    }

    private static (int, string?) InspectRecord(Func<ProbeRecord> load)
    {
        try
        {
            var record = load();
            return (record.Generation, record.IsWhole() ? null : "the record is torn");
        }
        catch (Exception e)
        {
            return (-1, e.GetType().Name + ": " + e.Message);
        }
    }
}

/// <summary>Registers the probe's record serializer.</summary>
public sealed class ProbeTypes : TavikTypeManager.ILoader
{
    public static readonly ProbeTypes Loader = new();

    public void LoadUserTypes() => TavikTypeManager.AddType(new ProbeRecordSerializer());
}
