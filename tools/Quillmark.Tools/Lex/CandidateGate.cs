namespace Quillmark.Tools.Lex;

/// <summary>Where a candidate comes from: a source's own word, or a form sharing a stem with one (<see cref="Via"/>).</summary>
public sealed record CandidateOrigin(string Source, string? Via)
{
    public override string ToString() => Via is null ? Source : $"{Source}~{Via}";
}

/// <summary>How a candidate that a dictionary would hold was decided: blocked (with the match), kept (with the reason), or not at all.</summary>
public sealed record CandidateDecision(string Word, IReadOnlyList<CandidateOrigin> Origins, BlockMatch? Blocked, string? KeptBecause)
{
    public bool IsDecided => Blocked is not null || KeptBecause is not null;

    /// <summary>"blocked:category", "kept" or "undecided".</summary>
    public string Status => Blocked is { } match ? "blocked:" + BlockCategories.Name(match.Entry.Category) : KeptBecause is not null ? "kept" : "undecided";
}

/// <summary>
/// The words of the candidate sources (profanity lists, name lists) that a dictionary would hold
/// but for its block list, each with its decision. A profanity list's word reaches every eligible form
/// that shares a stem with it, so a listed verb brings its forms. Every such word must be blocked or kept
/// on the allow list; an undecided one fails the build, so a new source or a rebuilt dictionary
/// cannot slip a word in unread.
/// </summary>
public static class CandidateGate
{
    public static IReadOnlyList<CandidateDecision> Decide(
        IEnumerable<CandidateSource> sources, IEnumerable<string> eligibleWords, StemIndex stems, FormBlocker blocker, AllowList allowed)
    {
        var eligible = eligibleWords.ToHashSet(StringComparer.Ordinal);
        var byStem = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var word in eligible.Order(StringComparer.Ordinal))
        {
            foreach (var stem in stems.StemsOf(word))
            {
                if (!byStem.TryGetValue(stem, out var words))
                {
                    words = [];
                    byStem[stem] = words;
                }

                words.Add(word);
            }
        }

        var origins = new SortedDictionary<string, List<CandidateOrigin>>(StringComparer.Ordinal);
        foreach (var source in sources)
        {
            foreach (var sourceWord in source.Words)
            {
                var reached = source.ReachesForms
                    ? stems.StemsOf(sourceWord).SelectMany(stem => byStem.GetValueOrDefault(stem) ?? []).Distinct(StringComparer.Ordinal)
                    : eligible.Contains(sourceWord) ? [sourceWord] : [];
                foreach (var word in reached)
                {
                    if (!origins.TryGetValue(word, out var list))
                    {
                        list = [];
                        origins[word] = list;
                    }

                    var origin = new CandidateOrigin(source.Name, word == sourceWord ? null : sourceWord);
                    if (!list.Contains(origin))
                    {
                        list.Add(origin);
                    }
                }
            }
        }

        return origins
            .Select(pair => new CandidateDecision(
                pair.Key,
                [.. pair.Value.OrderBy(origin => origin.Via is not null).ThenBy(origin => origin.ToString(), StringComparer.Ordinal)],
                blocker.Find(pair.Key),
                allowed.ReasonFor(pair.Key)))
            .ToList();
    }
}
