namespace Quillmark.Tools.Lex;

/// <summary>
/// One way a language inflects a base form, used to drop inflected forms that a source lists as
/// entries of their own: a word (in lower case, accents kept) that starts with <see cref="Prefix"/>,
/// ends with <see cref="Suffix"/> and is at least <see cref="MinLength"/> long is an inflected form
/// when its root (the rest, with one letter of a doubled final consonant removed when
/// <see cref="Undouble"/>) plus one of <see cref="BaseEndings"/> is a word the sources know.
/// </summary>
public sealed record InflectionRule(string Suffix, string[] BaseEndings, int MinLength = 5, bool Undouble = false, string Prefix = "")
{
    private const string Vowels = "aeiouy";

    /// <summary>The base forms the word would be an inflection of, when this rule applies to it.</summary>
    public IEnumerable<string> BaseCandidates(string word)
    {
        if (word.Length < MinLength || word.Length < Prefix.Length + Suffix.Length + 2
            || !word.StartsWith(Prefix, StringComparison.Ordinal) || !word.EndsWith(Suffix, StringComparison.Ordinal))
        {
            yield break;
        }

        var root = word[Prefix.Length..^Suffix.Length];
        if (Undouble)
        {
            var doubled = root.Length >= 3 && root[^1] == root[^2] && !Vowels.Contains(root[^1]);
            if (!doubled)
            {
                yield break;
            }

            root = root[..^1];
        }

        foreach (var ending in BaseEndings)
        {
            yield return root + ending;
        }
    }

    /// <summary>Whether the word is, by this rule, an inflection of a known word.</summary>
    public bool Inflects(string word, IReadOnlySet<string> knownWords) =>
        BaseCandidates(word).Any(candidate => candidate != word && knownWords.Contains(candidate));
}
