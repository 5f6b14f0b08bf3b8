/*
 * Generates one puzzle from a seed and prints it as text. Run resolves the options into a
 * dictionary, a pack and two numbers, then hands them to WriteDump, which DumpEntryCommand also
 * calls with a seed and index read from a seed file. Bad input leaves as a UsageException before
 * any output, while a seed that yields no puzzle is reported on the output and through exit code
 * 1.
 */
using Quillmark.Common;
using Quillmark.Generator;
using Quillmark.Logic;
using Quillmark.Tools.CommandLine;

namespace Quillmark.Tools.Commands;

/// <summary>Prints the text dump of the puzzle that a seed makes with the settings of the pack part holding a puzzle index.</summary>
public sealed class DumpCommand : IToolCommand
{
    public const int GenerationFailedExitCode = 1;

    public IReadOnlyList<string> Path { get; } = ["dump"];

    public string Usage => "--dict FILE --pack SKU --index I --seed S   text dump of the puzzle seed S makes for puzzle index I";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var options = OptionArguments.Parse(args, ["dict", "pack", "index", "seed"]);
        var dictionary = PuzzleInputs.LoadDictionary(options.Single("dict"));
        var pack = PuzzleInputs.FindPack(options.Single("pack"));
        var index = PuzzleInputs.ParseInt(options.Single("index"), "index");
        var seed = PuzzleInputs.ParseInt(options.Single("seed"), "seed");
        return WriteDump(dictionary, pack, index, seed, output);
    }

    internal static int WriteDump(BitmaskWordDictionary dictionary, PackData.Pack pack, int index, int seed, TextWriter output)
    {
        // The index only picks the part whose generator settings apply, so two indexes in one part
        // use the same settings. An index outside the pack throws here, before any generation.
        var part = PuzzleInputs.PartIndexForPuzzle(pack, index);
        var generator = new TwoStepGridGenerator(dictionary, pack.Parts[part].GeneratorSettings);
        var result = generator.Generate(seed);
        if (result.Puzzle == null)
        {
            output.WriteLine("Grid generation failed");
            return GenerationFailedExitCode;
        }

        output.Write(BVPuzzleTextParser.WriteToString(result.Puzzle));
        return 0;
    }
}
