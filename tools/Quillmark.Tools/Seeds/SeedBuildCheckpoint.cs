/*
 * Keeps the progress of a seed search in a text file: a dictionary line, then one line per part in
 * index order. Open restores it, the search changes the objects that Part hands out, and Save
 * writes their current values. With a null file the state lives only in memory.
 */
using System.Globalization;
using System.Text;

namespace Quillmark.Tools.Seeds;

/// <summary>
/// What a seed search has kept so far, per part, so that an interrupted build resumes where it
/// stopped. It is tied to the dictionary's bytes: a checkpoint of another dictionary is ignored.
/// </summary>
public sealed class SeedBuildCheckpoint
{
    private readonly string? _file;
    private readonly string _dictionaryHash;
    private readonly List<PartState> _parts = [];

    private SeedBuildCheckpoint(string? file, string dictionaryHash)
    {
        _file = file;
        _dictionaryHash = dictionaryHash;
    }

    public sealed class PartState
    {
        public long NextSeed { get; set; }

        /// <summary>
        /// Grows by whole batches, so it can count seeds at or past NextSeed when a part fills up
        /// mid-batch.
        /// </summary>
        public long SeedsChecked { get; set; }

        public List<int> Kept { get; } = [];
    }

    public static SeedBuildCheckpoint Open(string? file, string dictionaryHash)
    {
        var checkpoint = new SeedBuildCheckpoint(file, dictionaryHash);
        if (file != null && File.Exists(file))
        {
            checkpoint.TryLoad(File.ReadAllLines(file));
        }

        return checkpoint;
    }

    /// <summary>
    /// Returns the live object, so changes to it reach the next Save; Part(2) on an empty list
    /// first creates parts 0 and 1.
    /// </summary>
    public PartState Part(int index)
    {
        while (_parts.Count <= index)
        {
            _parts.Add(new PartState());
        }

        return _parts[index];
    }

    public void Save()
    {
        if (_file == null)
        {
            return;
        }

        var text = new StringBuilder();
        text.Append("dictionary ").Append(_dictionaryHash).Append('\n');
        foreach (var part in _parts)
        {
            // The space before the seeds stays even when none are kept: "part 57 40 " still splits
            // into the four fields that TryLoad demands.
            text.Append(CultureInfo.InvariantCulture, $"part {part.NextSeed} {part.SeedsChecked} ");
            text.AppendJoin(',', part.Kept).Append('\n');
        }

        AtomicFile.WriteText(_file, text.ToString());
    }

    public void Delete()
    {
        if (_file != null && File.Exists(_file))
        {
            File.Delete(_file);
        }
    }

    private void TryLoad(string[] lines)
    {
        if (lines.Length == 0 || lines[0] != "dictionary " + _dictionaryHash)
        {
            return;
        }

        // Parts are gathered aside and added only after the last line parses, so one malformed
        // line means a fresh start, not a half-restored search.
        var parts = new List<PartState>();
        foreach (var line in lines.Skip(1))
        {
            var fields = line.Split(' ');
            if (fields.Length != 4 || fields[0] != "part"
                || !long.TryParse(fields[1], CultureInfo.InvariantCulture, out var next)
                || !long.TryParse(fields[2], CultureInfo.InvariantCulture, out var checkedSeeds))
            {
                return;
            }

            var part = new PartState { NextSeed = next, SeedsChecked = checkedSeeds };
            foreach (var seed in fields[3].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!int.TryParse(seed, CultureInfo.InvariantCulture, out var value))
                {
                    return;
                }

                part.Kept.Add(value);
            }

            parts.Add(part);
        }

        _parts.AddRange(parts);
    }
}
