using Quillmark.Generator;

namespace Quillmark;

/// <summary>How far a puzzle can be solved by deduction alone.</summary>
public enum GuessingLevel
{
    Any = 0,
    RequiresGuessing = 1,
    NoGuessing = 2,
}

/// <summary>The catalogue of level packs: each pack's consecutive parts with the generator settings of their puzzles.</summary>
public sealed class PackData
{
    public List<string> Languages { get; } = [];

    public List<Pack> SharedPacks { get; } = [];

    public List<Pack> Packs { get; } = [];

    /// <summary>The pack with this SKU, or null.</summary>
    public Pack? FindPack(string sku) => Packs.Find(pack => pack.Sku == sku);

    public sealed class Pack
    {
        public string Sku = string.Empty;
        public int TotalPuzzleCount;
        public ValidationCriterias ValidationCriterias = new();
        public bool ShufflePuzzles;

        public List<PackPart> Parts { get; } = [];

        /// <summary>The part holding a 0-based puzzle index: the first at which the running total of counts exceeds it.</summary>
        public PackPart GetPartForPuzzle(int index) => Parts[GetPartIndexForPuzzle(index)];

        /// <summary>The position in <see cref="Parts"/> of the part holding a puzzle index.</summary>
        public int GetPartIndexForPuzzle(int index)
        {
            var total = 0;
            for (var i = 0; i < Parts.Count; i++)
            {
                total += Parts[i].PuzzleCount;
                if (total > index)
                {
                    return i;
                }
            }

            throw new ArgumentOutOfRangeException(nameof(index), index, $"Pack {Sku} holds {total} puzzles");
        }

        public override string ToString() => Sku;

        public sealed class PackPart
        {
            public int PuzzleCount;
            public GeneratorSettings GeneratorSettings = new();
        }
    }

    /// <summary>What a pack's puzzles were chosen to meet; carried as data.</summary>
    public sealed class ValidationCriterias
    {
        public double MaxDuplicateRatio = 1.0;
        public bool RequiresUniqueSolution = true;
        public GuessingLevel GuessingLevel = GuessingLevel.Any;
    }
}
