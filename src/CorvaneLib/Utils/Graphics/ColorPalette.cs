/*
 * Holds an array of colours and hands out pickers that walk it by different rules. MakeColorPicker
 * returns a new picker on each call, with its own progress but the same palette behind it. The
 * in-order and plain random pickers read the array at each pick, while the other two work on a
 * copy and see a changed array only at their next refill.
 */
using Kiln;

namespace CorvaneLib.Utils;

/// <summary>A palette of colours with pickers that choose from it in order or at random.</summary>
public sealed class ColorPalette
{
    /// <summary>
    /// Needs at least one colour before a picker is asked for one.
    /// </summary>
    public Color[] colors = [];

    public enum PickerMode
    {
        InOrder = 0,
        Random = 1,
        RandomButUseAll = 2,
        RandomUnusedColors = 3,
    }

    public Color RandomColor => colors[KilnRandom.Range(0, colors.Length)];

    public ColorPicker MakeColorPicker(PickerMode mode) => mode switch
    {
        PickerMode.InOrder => new InOrderPicker(this),
        PickerMode.Random => new RandomPicker(this),
        PickerMode.RandomButUseAll => new RandomButUseAllPicker(this),
        PickerMode.RandomUnusedColors => new RandomUnusedColorsPicker(this),
        _ => throw new UnhandledEnumValueException(mode),
    };

    public abstract class ColorPicker
    {
        protected ColorPicker(ColorPalette palette) => Palette = palette;

        public ColorPalette Palette { get; }

        public abstract Color GetNextColor();

        /// <summary>
        /// Does nothing unless overridden, so callers can report used colours to whichever picker
        /// they hold.
        /// </summary>
        public virtual void MarkColorUsed(Color color)
        {
        }
    }

    /// <summary>Cycles through the palette.</summary>
    public sealed class InOrderPicker(ColorPalette palette) : ColorPicker(palette)
    {
        private int _nextIndex;

        /// <summary>
        /// The index is taken before it is raised: three colours give 0, 1, 2, 0.
        /// </summary>
        public override Color GetNextColor() => Palette.colors[_nextIndex++ % Palette.colors.Length];
    }

    public sealed class RandomPicker(ColorPalette palette) : ColorPicker(palette)
    {
        public override Color GetNextColor() => Palette.RandomColor;
    }

    /// <summary>Every colour once, in a shuffled order, before any repeats.</summary>
    public sealed class RandomButUseAllPicker(ColorPalette palette) : ColorPicker(palette)
    {
        private List<Color>? _remainingColors;

        public override Color GetNextColor()
        {
            if (_remainingColors is not { Count: > 0 })
            {
                // Shuffled returns a copy, so the removals below leave the palette intact. The
                // last colour of one round can also open the next.
                _remainingColors = Palette.colors.Shuffled();
            }
            var color = _remainingColors[^1];
            _remainingColors.RemoveAt(_remainingColors.Count - 1);
            return color;
        }
    }

    /// <summary>A random colour among those not yet marked used; refilled when all are used.</summary>
    public sealed class RandomUnusedColorsPicker(ColorPalette palette) : ColorPicker(palette)
    {
        private List<Color>? _remainingColors;

        /// <summary>
        /// Picking does not use a colour up; it can come again until MarkColorUsed removes it.
        /// </summary>
        public override Color GetNextColor()
        {
            var remaining = Remaining();
            return remaining[KilnRandom.Range(0, remaining.Count)];
        }

        /// <summary>
        /// Removes one equal entry, so a colour listed twice must be marked twice. Marking the last
        /// one empties the list, and the next call refills it.
        /// </summary>
        public override void MarkColorUsed(Color color) => Remaining().Remove(color);

        private List<Color> Remaining()
        {
            if (_remainingColors is not { Count: > 0 })
            {
                _remainingColors = [.. Palette.colors];
            }
            return _remainingColors;
        }
    }
}
