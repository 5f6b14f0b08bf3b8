using System.Collections;
using Brimvale.Data;
using Brimvale.Logic;
using CorvaneLib.Themes;
using CorvaneLib.Utils;
using CorvaneLib.Utils.Pools.PerObject;
using Kiln;
using Kiln.Grids;
using Kiln.Tweening;

namespace Brimvale.Game;

/// <summary>
/// One letter cell of the board: a coloured tile with a letter label, a theme colour that follows the cell's
/// state (editable, given, selected, cursor), one tween slot per kind of animation, and the pooled effects
/// that animations attach to it. Subclasses decide how the tile is drawn.
/// </summary>
public abstract class SceneBVCell : TileCell
{
    public const int TweenId_Cell = 1;
    public const int TweenId_Letter = 2;
    public const int TweenId_InvalidCell = 3;

    /// <summary>The model cell shown; none until the board assigns one.</summary>
    public BVCell? puzzleCell;

    public GridCoord gridPoint;

    /// <summary>The label that shows the letter (authored on the template).</summary>
    public TextRenderer? letterText;

    private readonly ActiveTweensManager _tweenManager = new();
    private readonly List<PoolableObject> _spawnedPoolables = [];
    private bool _isSelected;
    private bool _isCursor;

    public ThemedElement? ThemedElement { get; private set; }

    /// <summary>The letter shown, or the character 0 when the label is empty.</summary>
    public char DisplayedLetter
    {
        get => letterText is { Text: { Length: > 0 } text } ? text[0] : '\0';
        private set
        {
            if (letterText is null)
            {
                return;
            }
            letterText.Text = value == '\0' ? string.Empty : value.ToString();
            letterText.SceneObject.SetActive(letterText.Text.Length > 0);
        }
    }

    public bool IsSelected
    {
        get => _isSelected;
        set
        {
            if (_isSelected != value)
            {
                _isSelected = value;
                OnThemedElementStateChanged(Config.animateSelection);
            }
        }
    }

    public bool IsCursor
    {
        get => _isCursor;
        set
        {
            if (_isCursor != value)
            {
                _isCursor = value;
                OnThemedElementStateChanged(Config.animateCursor);
            }
        }
    }

    /// <summary>The theme group of the cell's state; the cursor mark counts only on a selected cell.</summary>
    public ThemedElement.TargetGroupProperty CurrentThemeGroup
    {
        get
        {
            var config = Config;
            if (_isSelected)
            {
                return _isCursor ? config.cursorGroup : config.selectedGroup;
            }
            return puzzleCell is null || puzzleCell.IsEditable ? config.placeholderGroup : config.baseRevealedGroup;
        }
    }

    /// <summary>The pooled effects attached to the cell now.</summary>
    public IReadOnlyList<PoolableObject> SpawnedPoolables => _spawnedPoolables;

    /// <summary>The running tween of a slot, or none.</summary>
    public Tween? GetSlotTween(int tweenId) => _tweenManager[tweenId];

    private static AppConfig.CellsConfig Config => BoardAssets.Config.Cells;

    public override void OnCreate()
    {
        ThemedElement = GetComponent<ThemedElement>();
        OnThemedElementStateChanged(false);
    }

    /// <summary>Cells never turn their tile: the shake turns the cell's transform itself.</summary>
    public override void SetAngle(float angle)
    {
    }

    public void UpdateState(bool animate) => OnThemedElementStateChanged(animate);

    /// <summary>
    /// Shows a letter: at once, or with the tween that the maker makes in the letter slot. An erased letter stays
    /// visible until its tween completes. A running letter tween is completed first.
    /// </summary>
    public void SetDisplayedLetter(char letter, bool animateOnLetterChangeOnly, Func<SceneBVCell, Tween?>? tweenMaker)
    {
        if (animateOnLetterChangeOnly && letter == DisplayedLetter)
        {
            return;
        }
        _tweenManager.Kill(TweenId_Letter, true);
        var tween = tweenMaker?.Invoke(this);
        if (tween is null)
        {
            DisplayedLetter = letter;
            return;
        }
        if (letter != '\0')
        {
            DisplayedLetter = letter;
        }
        else
        {
            var previous = tween.OnComplete;
            tween.OnComplete = () =>
            {
                previous?.Invoke();
                DisplayedLetter = '\0';
                // The erase leaves the label faded and shrunk; the next letter written at once must show.
                ResetLetterLook();
            };
        }
        _tweenManager.Play(TweenId_Letter, tween);
    }

    public void TriggerAnimation(GridCellAnimation animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (animation.MakeTween(this) is { } tween)
        {
            _tweenManager.PlayAndKillExisting(TweenId_Cell, tween, false);
        }
    }

    public void TriggerInvalidCellAnimation(GridInvalidCellAnimation animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (animation.MakeTween(Transform) is { } tween)
        {
            _tweenManager.PlayAndKillExisting(TweenId_InvalidCell, tween, false);
        }
    }

    /// <summary>Attaches a pooled effect now (delay at most 0.00001 s) or after the delay in scaled time.</summary>
    public void SpawnPoolable(PoolableObject template, float delay)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (delay <= 0.00001f)
        {
            AttachPoolable(template);
        }
        else
        {
            StartRoutine(DelayedSpawnPoolable_Routine(template, delay));
        }
    }

    /// <summary>Stops everything running on the cell: slots killed without completing, effects sent back.</summary>
    public void ResetState()
    {
        _tweenManager.KillAll(false);
        foreach (var poolable in _spawnedPoolables)
        {
            poolable.OnRepoolCallback = null;
            poolable.Repool(true);
        }
        _spawnedPoolables.Clear();
    }

    private IEnumerator DelayedSpawnPoolable_Routine(PoolableObject template, float delay)
    {
        yield return Wait.Seconds(delay);
        AttachPoolable(template);
    }

    private void AttachPoolable(PoolableObject template)
    {
        var poolable = PoolableObject.GetPooledObject(template);
        poolable.SceneObject.SetParent(SceneObject, worldPositionStays: false);
        poolable.Transform.SetDefaultLocalValues();
        poolable.SceneObject.SetActive(true);
        poolable.OnRepoolCallback = () => _spawnedPoolables.Remove(poolable);
        _spawnedPoolables.Add(poolable);
    }

    private void ResetLetterLook()
    {
        if (letterText is not null)
        {
            letterText.Transform.LocalScale = System.Numerics.Vector3.One;
            letterText.Color = letterText.Color.WithAlpha(1);
        }
    }

    private void OnThemedElementStateChanged(bool animate)
    {
        // A pooled cell is given its state before its first activation; the element keeps the group until then.
        ThemedElement ??= GetComponent<ThemedElement>();
        if (ThemedElement is null)
        {
            return;
        }
        var config = Config;
        if (animate)
        {
            ThemedElement.SetTargetGroup(CurrentThemeGroup, config.stateTransitionEase, config.stateTransitionDuration);
        }
        else
        {
            ThemedElement.SetTargetGroup(CurrentThemeGroup, config.stateTransitionEase, 0);
        }
    }
}
