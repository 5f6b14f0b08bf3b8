namespace Quillmark.Tools.Lex;

/// <summary>
/// One word as a source gives it, before normalisation.
/// </summary>
/// <param name="Text">The word with its original case and diacritics.</param>
/// <param name="HasInflection">The source gives the word inflected forms beyond a genitive "s" or
/// lets it end a compound: for capitalised German entries, the mark of a common noun.</param>
/// <param name="Morphology">The source's morphological fields for the entry, empty when it has none.</param>
/// <param name="IsFiniteVerbForm">The source conjugates the entry with person endings although it is no
/// infinitive: a past or irregular present stem ("lief", "sah") rather than a base form.</param>
public sealed record SourceEntry(string Text, bool HasInflection, string Morphology, bool IsFiniteVerbForm = false);
