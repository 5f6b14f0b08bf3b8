/*
 * Tests a single board cell: its displayed letter, attached effects, reset and theme group. The
 * cell keeps running tweens in slots found by an id, and a new request first settles what its slot
 * holds, which the letter tests observe through GetSlotTween. Letter changes take a maker function
 * that may return a tween or null; Fade supplies one with a known length. The character '\0'
 * stands for no letter.
 */
using System.Numerics;
using Brimvale.Data;
using Brimvale.Game;
using CorvaneLib.Utils.Pools.PerObject;
using Kiln;
using Kiln.Tweening;

namespace Brimvale.Tests.Board;

public sealed class BoardCellTests
{
    /// <summary>
    /// The themed element is on the object before the cell is added; the theme test reads it back
    /// through the cell. The letter text sits on a child object, so it can be hidden without hiding
    /// the cell.
    /// </summary>
    private static SceneBVCell MakeCell()
    {
        var sceneObject = new SceneObject("cell");
        sceneObject.AddComponent<SpriteRenderer>();
        sceneObject.AddComponent<CorvaneLib.Themes.ThemedElement>();
        var cell = sceneObject.AddComponent<SceneBVCell_Sprite>();
        var letter = new SceneObject("letter");
        letter.SetParent(sceneObject, worldPositionStays: false);
        cell.letterText = letter.AddComponent<TextRenderer>();
        return cell;
    }

    /// <summary>
    /// Returns a maker that fades the letter from its present alpha to 0. The tween is handed over
    /// paused, leaving its start to the receiver.
    /// </summary>
    private static Func<SceneBVCell, Tween?> Fade(float seconds) =>
        c => Tweens.To(() => c.letterText!.Color.A, a => c.letterText!.Color = c.letterText.Color.WithAlpha(a), 0f, seconds).Paused();

    [Fact]
    public void AnErasedLetterShowsUntilItsTweenEndsAndANewLetterFirstCompletesTheErase()
    {
        using var game = new GameHost();
        var cell = MakeCell();
        cell.SetDisplayedLetter('K', false, null);

        cell.SetDisplayedLetter('\0', false, Fade(1));
        // Halfway through the one-second erase the old letter must still be reported, since it is
        // still visible.
        game.Host.StepSeconds(0.5);
        Assert.Equal('K', cell.DisplayedLetter);

        var completedErase = false;
        // The handler runs when the next call ends the erase. The flag is true only if the letter
        // was already '\0' at that moment, which proves that the erase was completed and not just
        // dropped before 'M' was written.
        cell.GetSlotTween(SceneBVCell.TweenId_Letter)!.OnKill += () => completedErase = cell.DisplayedLetter == '\0';
        cell.SetDisplayedLetter('M', false, Fade(1));

        Assert.True(completedErase);
        Assert.Equal('M', cell.DisplayedLetter);
        Assert.True(cell.letterText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheSameLetterOnChangeOnlyLeavesTheRunningTweenAndAMakerWithoutTweenWritesAtOnce()
    {
        using var game = new GameHost();
        var cell = MakeCell();
        cell.SetDisplayedLetter('K', false, Fade(1));
        var running = cell.GetSlotTween(SceneBVCell.TweenId_Letter);

        // With the second argument true, a request for the letter already shown is ignored, so the
        // running fade is not started again.
        cell.SetDisplayedLetter('K', true, Fade(1));
        Assert.Same(running, cell.GetSlotTween(SceneBVCell.TweenId_Letter));

        // A maker that returns null means no animation: the letter is cleared in the same call,
        // its object is switched off and the slot is left empty.
        cell.SetDisplayedLetter('\0', false, _ => null);
        Assert.Equal('\0', cell.DisplayedLetter);
        Assert.False(cell.letterText!.SceneObject.ActiveSelf);
        Assert.Null(cell.GetSlotTween(SceneBVCell.TweenId_Letter));
    }

    /// <summary>
    /// The two values sit on either side of the limit: a delay of 0.00001 s still counts as none,
    /// and 0.00002 s is already a real one. After two frames the effect is attached in both cases.
    /// </summary>
    [Theory]
    [InlineData(0.00001f, true)]
    [InlineData(0.00002f, false)]
    public void EffectsAttachAtOnceOnlyWithoutARealDelayAndGoBackOnReset(float delay, bool atOnce)
    {
        using var game = new GameHost();
        var cell = MakeCell();
        var template = new SceneObject("sparkle");
        template.SetActive(false);
        var poolable = template.AddComponent<PoolableObject>();

        cell.SpawnPoolable(poolable, delay);
        Assert.Equal(atOnce ? 1 : 0, cell.SpawnedPoolables.Count);
        game.Step(2);
        var effect = Assert.Single(cell.SpawnedPoolables);
        Assert.Same(cell.SceneObject, effect.SceneObject.Parent);
        // The template is inactive, so attaching the effect must also switch it on.
        Assert.True(effect.SceneObject.ActiveSelf);

        cell.ResetState();
        Assert.Empty(cell.SpawnedPoolables);
        // The effect must leave the cell's object on reset, or it would remain a child of a cell
        // that no longer lists it.
        Assert.NotSame(cell.SceneObject, effect.SceneObject.Parent);
    }

    [Fact]
    public void ResetStateStopsEverySlotWhereItIs()
    {
        using var game = new GameHost();
        var cell = MakeCell();
        cell.SetDisplayedLetter('K', false, Fade(1));
        cell.TriggerInvalidCellAnimation(new GridInvalidCellAnimation { shakeCount = 2, shakeDuration = 1, shakeAngle = 20 });
        game.Host.StepSeconds(0.1);

        cell.ResetState();

        Assert.Null(cell.GetSlotTween(SceneBVCell.TweenId_Letter));
        Assert.Null(cell.GetSlotTween(SceneBVCell.TweenId_InvalidCell));
        // The fade had run for 0.1 s of 1 s. An alpha still below 1 shows that the reset did not
        // rewind the letter to its starting look.
        Assert.True(cell.letterText!.Color.A < 1);
    }

    /// <summary>
    /// Walks through the order of precedence. No puzzle cell gives the placeholder group, and a
    /// revealed base cell its own group. The cursor alone changes nothing; with selection it wins
    /// over the selected group, which returns once the cursor leaves.
    /// </summary>
    [Fact]
    public void TheThemeGroupFollowsTheStateAndTheCursorCountsOnlyWhenSelected()
    {
        using var game = new GameHost();
        var cell = MakeCell();
        var config = AppResources.AppConfig!.Cells;
        Assert.Equal(config.placeholderGroup, cell.CurrentThemeGroup);
        cell.puzzleCell = new Brimvale.Logic.BVCell(0, 0) { SolutionLetterIndex = 1 };
        // The state changes after the puzzle cell was assigned, so the group must follow later
        // changes of the cell it holds.
        cell.puzzleCell.SetAsBaseRevealed();
        Assert.Equal(config.baseRevealedGroup, cell.CurrentThemeGroup);

        cell.IsCursor = true;
        Assert.Equal(config.baseRevealedGroup, cell.CurrentThemeGroup);
        cell.IsSelected = true;
        Assert.Equal(config.cursorGroup, cell.CurrentThemeGroup);
        // The themed element must already carry the new group here, without a frame step after the
        // flags were set.
        Assert.Equal(config.cursorGroup, cell.ThemedElement!.TargetGroup);
        cell.IsCursor = false;
        Assert.Equal(config.selectedGroup, cell.ThemedElement.TargetGroup);
        Assert.Equal(Vector2.Zero, cell.Dimensions);
    }
}
