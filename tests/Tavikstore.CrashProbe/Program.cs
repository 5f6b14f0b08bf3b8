using CorvaneLib.Tavikstore;
using Kiln;
using Tavikstore.CrashProbe;

// Saves the probe stores in a loop until it is killed: "ready" once the stores are open, then each
// generation number after all three stores hold it. Usage: CrashProbe DATA_FOLDER START_GENERATION
if (args.Length != 2 || !int.TryParse(args[1], out var generation))
{
    Console.Error.WriteLine("usage: Tavikstore.CrashProbe DATA_FOLDER START_GENERATION");
    return 2;
}
using var engine = new Engine(new EngineOptions { DataFolder = args[0] });
TavikTypeManager.SetUserTypesLoader(ProbeTypes.Loader);
ProbeStores.WarmUp();
var prefs = new TavikPrefs(ProbeStores.Prefs, ProbeStores.PrefsSettings);
var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
output.Write("ready\n");
while (true)
{
    generation++;
    ProbeStores.Save(prefs, generation);
    output.Write(generation + "\n");
}
