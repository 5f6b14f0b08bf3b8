using Brimvale.Logic;
using CorvaneLib.Utils;
using Kiln;

namespace Brimvale.Game;

/// <summary>
/// The puzzle's words beside or below the board, grouped by length (shortest first, each length in ordinal
/// order of the texts, whatever the machine's culture), from pooled items. Highlights the words that fit the
/// selected slot and reports a tap on a word.
/// </summary>
public sealed class SceneBVWordList : Component
{
    public IndexedObjectPool? itemsPool;

    private readonly List<SceneBVWordListItem> _items = [];

    public event Action<SceneBVWordListItem>? WordClicked;

    /// <summary>The items of the current list, in display order.</summary>
    public IReadOnlyList<SceneBVWordListItem> Items => _items;

    /// <summary>The display order: by length, then by ordinal text; equal words keep their list order.</summary>
    public static IEnumerable<BVWordList.Word> DisplayOrder(IEnumerable<BVWordList.Word> words) =>
        words.OrderBy(w => w.Length).ThenBy(w => w.strWord, StringComparer.Ordinal);

    public void DisplayWordList(BVWordList wordList)
    {
        ArgumentNullException.ThrowIfNull(wordList);
        var pool = itemsPool ?? throw new InvalidOperationException($"{Name}: the word list has no item pool");
        pool.SetIndex(0, true);
        _items.Clear();
        foreach (var word in DisplayOrder(wordList.Words))
        {
            var sceneObject = pool.nextPooledObject;
            var item = sceneObject.GetComponent<SceneBVWordListItem>() ??
                throw new InvalidOperationException($"{Name}: the item pool's template has no {nameof(SceneBVWordListItem)}");
            sceneObject.SetParent(SceneObject, worldPositionStays: false);
            item.displayedWord = word;
            sceneObject.SetActive(true);
            item.ItemClickedCallback = OnItemClicked;
            _items.Add(item);
        }
        ShowWordsOfLength(0);
    }

    /// <summary>Highlights the words of that length; 0 or less highlights every word.</summary>
    public void ShowWordsOfLength(int length)
    {
        foreach (var item in _items)
        {
            item.IsHighlighted = length <= 0 || item.displayedWord?.Length == length;
        }
    }

    private void OnItemClicked(SceneBVWordListItem item) => WordClicked?.Invoke(item);
}
