/*
 * Tests the tweens that the board's animation settings produce, from whole-grid layer orders down
 * to the parts of one cell's animation. Small scenes are built with MakeCell, a tween is made from
 * a settings object, and the host is stepped by hand so that times and positions can be
 * calculated. MakeTween and playing are separate stages: some effects, such as start values and
 * errors for unknown names, belong to the first, while activation and attached effects belong to
 * the second. The timing tests set a frame of 10 ms, which also limits how exactly a moment can be
 * measured.
 */
using System.Numerics;
using Brimvale.Data;
using Brimvale.Game;
using Kiln;
using Kiln.Grids;
using Kiln.Tweening;

namespace Brimvale.Tests.Board;

public sealed class BoardAnimationTests
{
    /// <summary>
    /// Builds a cell the way the animations expect it: a sprite renderer on the cell object and a
    /// child object holding the letter. An inactive cell lets a test see when an animation switches
    /// it on; the letter object keeps its own active flag.
    /// </summary>
    private static SceneBVCell MakeCell(GridCoord point, bool active = true)
    {
        var sceneObject = new SceneObject($"cell {point}");
        sceneObject.SetActive(active);
        sceneObject.AddComponent<SpriteRenderer>();
        var cell = sceneObject.AddComponent<SceneBVCell_Sprite>();
        var letter = new SceneObject("letter");
        letter.SetParent(sceneObject, worldPositionStays: false);
        cell.letterText = letter.AddComponent<TextRenderer>();
        cell.letterText.Text = "A";
        cell.gridPoint = point;
        return cell;
    }

    /// <summary>
    /// A cell animation whose only set effect is to switch the object on, which makes a cell's
    /// start time visible from outside.
    /// </summary>
    private static GridLayerAnimation.Entry Appear() => new()
    {
        name = "appear",
        animation = new GridCellAnimation { enableObjectOnStart = true },
    };

    /// <summary>Plays the tween in frames of 10 ms and notes the time each cell's object came on.</summary>
    private static Dictionary<GridCoord, double> ActivationTimes(HeadlessHost host, Tween tween, IEnumerable<SceneBVCell> cells)
    {
        // The first step after Play is not counted, so time zero is the end of that frame. A cell
        // is noted at the end of the frame in which it was first seen active, which can be up to
        // one frame after its real start. The loop ends only when the tween does, so the tween
        // must be finite; cells activated in its last frame are still noted.
        var times = new Dictionary<GridCoord, double>();
        var list = cells.ToList();
        tween.Play();
        host.Step();
        var elapsed = 0.0;
        while (tween.IsActive)
        {
            host.Step();
            elapsed += host.FrameStep;
            foreach (var cell in list.Where(c => c.SceneObject.ActiveSelf && !times.ContainsKey(c.gridPoint)))
            {
                times[cell.gridPoint] = elapsed;
            }
        }
        return times;
    }

    /// <summary>
    /// Cell (3, 2) is the fourth in the third row. Its row starts at 2 * 0.1 = 0.2 s. When blocks
    /// count, its place is 3 and adds 0.15 s, giving 0.35 s. When the two blocks before it are
    /// ignored, its place is 1 and adds 0.05 s, giving 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(false, 0.35)]
    [InlineData(true, 0.25)]
    public void RowsStartTheirCellsByLayerAndPlaceWithBlocksCountingUnlessIgnored(bool ignoreEmptyCells, double expected)
    {
        using var game = new GameHost();
        game.Host.FrameStep = 0.01;
        var grid = new RectGrid<SceneBVCell>(12, 12);
        foreach (var point in grid.Points)
        {
            // Two blocks before (3, 2) in its row.
            if (point != new GridCoord(0, 2) && point != new GridCoord(2, 2))
            {
                grid[point] = MakeCell(point, active: false);
            }
        }
        var layer = new GridLayerAnimation
        {
            iterator = GridLayerAnimation.IteratorType.HorizontalLayers,
            layerInterval = 0.1f,
            layerCellsInterval = 0.05f,
            ignoreEmptyCells = ignoreEmptyCells,
            cellAnimationName = "appear",
        };

        // Blocks are points without a cell, so OfType drops their nulls before the times are
        // taken.
        var times = ActivationTimes(game.Host, layer.MakeTween(grid, [Appear()]), grid.Points.Select(p => grid[p]).OfType<SceneBVCell>());

        // The upper margin is one frame of 10 ms plus rounding, because a start is only noticed at
        // the end of a frame.
        Assert.InRange(times[new GridCoord(3, 2)], expected - 0.001, expected + 0.011);
        Assert.InRange(times[new GridCoord(0, 0)], 0, 0.011);
        // 12 * 12 = 144 points less the two blocks: each real cell was switched on.
        Assert.Equal(142, times.Count);
    }

    /// <summary>
    /// Reversing changes the order of the layers, not of the points in a row: the reversed rows
    /// begin with row 2, still at x = 0. Rings run from the centre outwards, so the first holds the
    /// single point (1, 1); reversed, the first holds the four corners.
    /// </summary>
    [Theory]
    [InlineData(GridLayerAnimation.IteratorType.HorizontalLayers, false, 0, 0, 3)]
    [InlineData(GridLayerAnimation.IteratorType.HorizontalLayers, true, 0, 2, 3)]
    [InlineData(GridLayerAnimation.IteratorType.VerticalLayers, true, 2, 0, 3)]
    [InlineData(GridLayerAnimation.IteratorType.Ring, false, 1, 1, 1)]
    [InlineData(GridLayerAnimation.IteratorType.Ring, true, 2, 2, 4)]
    public void EachIteratorGivesTheLayersOfItsOrder(GridLayerAnimation.IteratorType iterator, bool reverse, int firstX, int firstY, int firstCount)
    {
        var grid = new RectGrid<int>(3, 3);
        var layer = new GridLayerAnimation { iterator = iterator, reverseLayers = reverse };

        var layers = layer.GetGridEnumerator(grid).ToList();

        Assert.Equal(new GridCoord(firstX, firstY), layers[0][0]);
        Assert.Equal(firstCount, layers[0].Count);
        // The layers together hold as many points as the 3 x 3 grid.
        Assert.Equal(9, layers.Sum(l => l.Count));
    }

    [Fact]
    public void SpiralAndRandomOrderAreOneLayerOfEveryPoint()
    {
        using var game = new GameHost();
        var grid = new RectGrid<int>(12, 12);

        var spiral = new GridLayerAnimation { iterator = GridLayerAnimation.IteratorType.Spiral, reverseLayers = true }.GetGridEnumerator(grid).Single();
        var random = new GridLayerAnimation { iterator = GridLayerAnimation.IteratorType.RandomPoints }.GetGridEnumerator(grid).Single();

        // A side of 12 has no single middle: the four central points have coordinates 5 and 6, and
        // the spiral begins at the lowest of them.
        Assert.Equal(new GridCoord(5, 5), spiral[0]);
        Assert.Equal(144, spiral.Distinct().Count());
        Assert.Equal(144, random.Distinct().Count());
    }

    [Fact]
    public void AMissingCellAnimationOrAnUnknownIteratorIsNamedInTheError()
    {
        using var game = new GameHost();
        var grid = new RectGrid<SceneBVCell>(2, 2);

        // The grid holds no cells, so the error must come from looking up the name and not from
        // animating a cell.
        var missing = Assert.Throws<InvalidOperationException>(() => new GridLayerAnimation { cellAnimationName = "wobble" }.MakeTween(grid, [Appear()]));
        // The result is never enumerated, so the error has to be thrown by the call itself. If
        // GetGridEnumerator became a lazy iterator method, this assertion would fail.
        var unknown = Assert.Throws<InvalidOperationException>(() => new GridLayerAnimation { iterator = (GridLayerAnimation.IteratorType)9 }.GetGridEnumerator(grid));

        Assert.Equal("Cell animation not found: wobble", missing.Message);
        Assert.Equal("Unhandled iterator type: 9", unknown.Message);
    }

    [Fact]
    public void TheShakeSwingsSixLinearStepsOutAndBack()
    {
        using var game = new GameHost();
        game.Host.FrameStep = 0.01;
        var cell = MakeCell(new GridCoord(0, 0));
        // Three swings, each out and back, make six steps of 0.6 / 6 = 0.1 s. The swings alternate
        // in direction: +10, -10, +10 degrees, with a return to zero after each.
        var shake = new GridInvalidCellAnimation { shakeCount = 3, shakeDuration = 0.6f, shakeAngle = 10 }.MakeTween(cell.Transform)!;
        shake.Play();
        game.Host.Step();

        var angles = new List<float>();
        for (var step = 1; step <= 6; step++)
        {
            // Ten frames of 10 ms cover exactly one step, so each reading falls on a turning
            // point.
            game.Host.Step(10);
            angles.Add(cell.Transform.LocalAngle);
        }

        Assert.Equal(0.6f, shake.Duration, 4);
        Assert.Equal([10f, 0f, -10f, 0f, 10f, 0f], angles.Select(a => MathF.Round(a, 2)));
    }

    /// <summary>
    /// One zero among count, duration and angle is enough for MakeTween to return null, so callers
    /// have to expect that.
    /// </summary>
    [Theory]
    [InlineData(0, 0.6f, 10)]
    [InlineData(3, 0, 10)]
    [InlineData(3, 0.6f, 0)]
    public void AShakeWithNothingToDoIsNone(int count, float duration, float angle)
    {
        using var game = new GameHost();
        var cell = MakeCell(new GridCoord(0, 0));

        Assert.Null(new GridInvalidCellAnimation { shakeCount = count, shakeDuration = duration, shakeAngle = angle }.MakeTween(cell.Transform));
    }

    [Fact]
    public void WordLettersStartOneDelayApartAndADisabledWordAnimationMakesNoTween()
    {
        using var game = new GameHost();
        var cell = MakeCell(new GridCoord(0, 0));
        var word = new GridWordAnimation { enable = true, delayBetweenLetters = 0.05f };

        // The delay is the letter's index times the interval: 3 * 0.05 = 0.15 s. The first letter
        // has index 0 and still gets a tween, with no delay, whereas a disabled animation gives
        // null.
        Assert.Equal(0.15f, word.MakeCellTween(cell, 3)!.Delay, 5);
        Assert.Equal(0, word.MakeCellTween(cell, 0)!.Delay);
        Assert.Null(new GridWordAnimation { enable = false, delayBetweenLetters = 0.05f }.MakeCellTween(cell, 3));
    }

    [Fact]
    public void PartsPutTheCellInTheirStartStateWhenMadeAndEndWhereTheySay()
    {
        using var game = new GameHost();
        var cell = MakeCell(new GridCoord(0, 0));
        cell.Transform.LocalPosition = new Vector3(1, 2, 0);
        cell.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // With animateFromGivenValues the given values are the start, and the cell moves from them
        // to its normal state.
        var animation = new GridCellAnimation
        {
            useLetterAnimation = true,
            letterAnimation = new GridCellAnimation.LetterAnimation { animateFromGivenValues = true, scale = 0, alpha = 0, duration = 0.2f },
            useLocalMoveAnimation = true,
            localMoveAnimation = new GridCellAnimation.LocalMoveAnimation { animateFromGivenValues = true, positionOffsetRatio = new Vector2(0, 2) },
            useColorAlphaAnimation = true,
            colorAlphaAnimation = new GridCellAnimation.ColorAlphaAnimation { animateFromGivenValues = true, alpha = 0.25f },
        };

        var tween = animation.MakeTween(cell);

        // The alpha part comes after the letter part and sets the letter's alpha too.
        Assert.Equal(0.25f, cell.letterText!.Color.A, 4);
        Assert.Equal(new Vector3(0, 0, 1), cell.letterText.Transform.LocalScale);
        // The offset is a ratio and not a distance: 2 times the cell's scale of 0.5 is 1 unit, so
        // the cell starts at y = 2 + 1 = 3. Nothing has been played yet, so MakeTween itself wrote
        // these start values.
        Assert.Equal(new Vector3(1, 3, 0), cell.Transform.LocalPosition);
        Assert.Equal(0.25f, cell.Color.A, 4);
        tween.Play();
        // One second is longer than the parts take, so all have reached their ends: full alpha, a
        // letter scale of one and the cell's first position.
        game.Host.StepSeconds(1);
        Assert.Equal(1, cell.letterText.Color.A, 4);
        Assert.Equal(Vector3.One, cell.letterText.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 0), cell.Transform.LocalPosition);
        Assert.Equal(1, cell.Color.A, 4);
    }

    /// <summary>
    /// The scale differs from 1 by 0.00005 and the alpha from the shown value by 0.0005, both small
    /// enough to count as equal. MakeTween still returns a tween, but an empty one with a duration
    /// of 0.
    /// </summary>
    [Fact]
    public void AScaleOfOneWithinItsToleranceAndAnAlphaAlreadyShownMakeNoTween()
    {
        using var game = new GameHost();
        var cell = MakeCell(new GridCoord(0, 0));
        var animation = new GridCellAnimation
        {
            useScaleAnimation = true,
            scaleAnimation = new GridCellAnimation.ScaleAnimation { scaleMultiplier = 1.00005f, animateFromGivenValues = true },
            useColorAlphaAnimation = true,
            colorAlphaAnimation = new GridCellAnimation.ColorAlphaAnimation { alpha = 0.9995f, animateFromGivenValues = true },
        };

        var tween = animation.MakeTween(cell);

        Assert.Equal(0, tween.Duration);
        // Exact comparisons: a skipped part must not write its start value either, or the cell
        // would be left at 1.00005 or 0.9995.
        Assert.Equal(Vector3.One, cell.Transform.LocalScale);
        Assert.Equal(1, cell.Color.A);
    }

    /// <summary>
    /// The duration covers one direction, so a ping-pong of 0.2 s lasts 0.4 s in all. After 0.2 s
    /// the scale is at its peak of 2, with the range leaving room for a frame's difference; a
    /// further 0.5 s is more than the way back needs.
    /// </summary>
    [Fact]
    public void AScalePingPongGrowsAndComesBack()
    {
        using var game = new GameHost();
        var cell = MakeCell(new GridCoord(0, 0));
        var animation = new GridCellAnimation
        {
            useScaleAnimation = true,
            scaleAnimation = new GridCellAnimation.ScaleAnimation { scaleMultiplier = 2, pingPong = true, duration = 0.2f },
        };

        var tween = animation.MakeTween(cell);
        tween.Play();
        game.Host.StepSeconds(0.2);
        Assert.InRange(cell.Transform.LocalScale.X, 1.8f, 2f);
        game.Host.StepSeconds(0.5);
        Assert.Equal(1, cell.Transform.LocalScale.X, 4);
        Assert.Equal(0.4f, tween.Duration, 4);
    }

    [Fact]
    public void ANamedEffectTemplateIsAttachedWhenTheCellAnimationStartsAndAnUnknownNameIsAnError()
    {
        using var game = new GameHost();
        var template = new SceneObject("sparkle");
        template.AddComponent<CorvaneLib.Utils.Pools.PerObject.PoolableObject>();
        // Animations refer to effects by name, so the template must be registered before MakeTween
        // looks it up.
        game.Engine.Resources.Templates.Register("sparkle", template);
        var cell = MakeCell(new GridCoord(0, 0));
        var animation = new GridCellAnimation { spawnTemplate = "sparkle", useScaleAnimation = true };
        animation.scaleAnimation.scaleMultiplier = 2;

        var tween = animation.MakeTween(cell);
        // Making the tween attaches nothing; the effect appears only once the tween is played and
        // frames have run.
        Assert.Empty(cell.SpawnedPoolables);
        tween.Play();
        game.Step(2);

        Assert.Single(cell.SpawnedPoolables);
        // An unknown name fails when the tween is made, before anything plays, and the message
        // names the template.
        var error = Assert.Throws<ResourceException>(() => new GridCellAnimation { spawnTemplate = "confetti" }.MakeTween(cell));
        Assert.Contains("confetti", error.Message);
    }
}
