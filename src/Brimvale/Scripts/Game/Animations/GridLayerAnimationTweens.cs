using Brimvale.Game;
using Brimvale.Game.Animations;
using CorvaneLib.Utils;
using Kiln.Grids;
using Kiln.Tweening;

namespace Brimvale.Data;

public sealed partial class GridLayerAnimation
{
    /// <summary>The fixed origin of the spiral (the middle of the shipped 12 x 12 boards).</summary>
    public static readonly GridCoord SpiralOrigin = new(5, 5);

    /// <summary>
    /// A paused tween of the whole grid: layer l's c-th point starts its cell animation at
    /// layerCellsInterval x c + layerInterval x l. A block counts as a point unless ignoreEmptyCells is on.
    /// </summary>
    public Sequence MakeTween(RectGrid<SceneBVCell> grid, IReadOnlyList<Entry> entries)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(entries);
        var layers = GetGridEnumerator(grid);
        if (randomizeLayers)
        {
            layers = layers.ToList().Shuffled();
        }
        var sequence = Tweens.Sequence().Paused().SetEase(ease);
        var entry = entries.FirstOrDefault(e => string.Equals(e.name, cellAnimationName, StringComparison.Ordinal)) ??
            throw new InvalidOperationException("Cell animation not found: " + cellAnimationName);
        var layerIndex = 0;
        foreach (var layer in layers)
        {
            var counter = 0;
            foreach (var point in layer)
            {
                if (grid.TryGet(point, out var cell) && cell is not null)
                {
                    sequence.InsertIfNotNull(layerCellsInterval * counter + layerInterval * layerIndex, entry.animation.MakeTween(cell));
                    counter++;
                }
                else if (!ignoreEmptyCells)
                {
                    counter++;
                }
            }
            layerIndex++;
        }
        return sequence;
    }

    /// <summary>The layers this animation visits, in order.</summary>
    public IEnumerable<List<GridCoord>> GetGridEnumerator<T>(RectGrid<T> grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        return iterator switch
        {
            IteratorType.HorizontalLayers => grid.GetHorizontalLayerIterator(reverseLayers),
            IteratorType.VerticalLayers => grid.GetVerticalLayerIterator(reverseLayers),
            IteratorType.Ring => grid.GetRingIterator(new GridCoord(grid.Width / 2, grid.Height / 2), reverseLayers),
            IteratorType.Spiral => [grid.GetSpiralIterator(SpiralOrigin).ToList()],
            IteratorType.RandomPoints => [grid.GetRandomPointsIterator()],
            _ => throw new InvalidOperationException("Unhandled iterator type: " + iterator),
        };
    }
}
