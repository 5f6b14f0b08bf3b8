using Quillmark.Common;
using Quillmark.Tools.CommandLine;

namespace Quillmark.Tools.Commands;

/// <summary>Prints the text dump of the puzzle that entry K of a seed file stands for (its seed and its index in the pack).</summary>
public sealed class DumpEntryCommand : IToolCommand
{
    public IReadOnlyList<string> Path { get; } = ["dump-entry"];

    public string Usage => "--dict FILE --seeds FILE --pack SKU --entry K   text dump of entry K of a seed file";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var options = OptionArguments.Parse(args, ["dict", "seeds", "pack", "entry"]);
        var dictionary = PuzzleInputs.LoadDictionary(options.Single("dict"));
        var seeds = PuzzleInputs.LoadSeedFile(options.Single("seeds"));
        var pack = PuzzleInputs.FindPack(options.Single("pack"));
        var entry = PuzzleInputs.ParseInt(options.Single("entry"), "entry");
        if (entry < 0 || entry >= seeds.SeedCount)
        {
            throw new UsageException($"entry {entry} is out of range: the seed file holds {seeds.SeedCount} entries");
        }

        var found = seeds.GetSeedAtIndex(entry);
        return DumpCommand.WriteDump(dictionary, pack, found.IndexInPack, found.Seed, output);
    }
}
