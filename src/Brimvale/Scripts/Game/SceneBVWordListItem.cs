using Brimvale.Logic;
using CorvaneLib.Themes;
using Kiln;
using Kiln.UI;

namespace Brimvale.Game;

/// <summary>
/// One word of the word list: shows its text, follows its placed state through the word's own event, and is
/// coloured found, highlighted (fits the selected slot) or not. A tap runs the list's callback.
/// </summary>
public sealed class SceneBVWordListItem : Component, IPointerClickHandler
{
    public ThemedElement? themedElement;
    public Label? wordText;

    public Action<SceneBVWordListItem>? ItemClickedCallback;

    private bool _isHighlighted;
    private bool _isFound;
    private BVWordList.Word? _displayedWord;

    public bool IsFound => _isFound;

    public bool IsHighlighted
    {
        get => _isHighlighted;
        set
        {
            if (_isHighlighted != value)
            {
                _isHighlighted = value;
                ApplyTheme();
            }
        }
    }

    /// <summary>The word shown; giving another moves the item's listening from the old word to the new one.</summary>
    public BVWordList.Word? displayedWord
    {
        get => _displayedWord;
        set
        {
            if (_displayedWord is not null)
            {
                _displayedWord.WordStatusChanged -= OnWordStatusChanged;
            }
            _displayedWord = value;
            if (value is not null)
            {
                value.WordStatusChanged += OnWordStatusChanged;
                OnWordStatusChanged(value);
            }
        }
    }

    public ThemedElement.TargetGroupProperty StateAsThemeGroup
    {
        get
        {
            var config = BoardAssets.Config.WordList;
            return _isFound ? config.itemFoundGroup : _isHighlighted ? config.itemValidGroup : config.itemInvalidGroup;
        }
    }

    public override void OnCreate() => ApplyTheme();

    public override void OnTeardown() => displayedWord = null;

    public void OnPointerClick(PointerEventData eventData) => ItemClickedCallback?.Invoke(this);

    private void OnWordStatusChanged(BVWordList.Word word)
    {
        if (!ReferenceEquals(word, _displayedWord))
        {
            throw new InvalidOperationException("Received event for another word: " + word.strWord);
        }
        _isFound = word.IsPlaced;
        if (wordText is not null)
        {
            wordText.Text = word.strWord;
        }
        ApplyTheme();
    }

    private void ApplyTheme()
    {
        themedElement ??= GetComponent<ThemedElement>();
        if (themedElement is null)
        {
            return;
        }
        var config = BoardAssets.Config.WordList;
        themedElement.SetTargetGroup(StateAsThemeGroup, config.itemTransitionEase, config.itemTransitionDuration);
    }
}
