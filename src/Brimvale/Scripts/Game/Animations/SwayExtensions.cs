using Kiln;
using Kiln.Grids;
using Kiln.Tweening;
using Kiln.UI;

namespace Brimvale.Game.Animations;

/// <summary>Two small additions to the tweens: a conditional insert and a tile cell's colour tween.</summary>
public static class SwayExtensions
{
    /// <summary>Inserts the tween at that time when there is one; returns the sequence.</summary>
    public static Sequence InsertIfNotNull(this Sequence sequence, float atPosition, Tween? tween)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        if (tween is not null)
        {
            sequence.Insert(atPosition, tween);
        }
        return sequence;
    }

    /// <summary>Tweens a tile cell's colour, with the cell as the tween's target.</summary>
    public static Tweener<Color> TweenColor(this TileCell target, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.To(() => target.Color, c => target.Color = c, endValue, duration).SetTarget(target);
    }

    /// <summary>Tweens the colour a UI graphic is drawn with, with the graphic as the tween's target.</summary>
    public static Tweener<Color> TweenColor(this Graphic target, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.TweenRendererColor(endValue, duration);
    }
}
