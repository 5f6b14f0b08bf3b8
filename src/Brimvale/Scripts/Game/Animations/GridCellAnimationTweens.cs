/*
 * Builds the tweens that the authored board animations play: a cell's combined parts, a letter's
 * turn within a word, and the shake of a refused cell. The cell's MakeTween collects the enabled
 * parts from the private makers, which return null when there is nothing to animate, and the word
 * animation wraps that same tween in a delay. Several makers read the cell's current scale,
 * position or alpha as its resting state and may overwrite it at once, so build a tween while the
 * cell is at rest and only when it is going to be played.
 */
using System.Numerics;
using Brimvale.Game;
using Brimvale.Game.Animations;
using CorvaneLib.Utils.Pools.PerObject;
using Kiln;
using Kiln.Tweening;

namespace Brimvale.Data;

public sealed partial class GridCellAnimation
{
    /// <summary>
    /// Scale multipliers this close to 1 count as no change, so no tween is made.
    /// </summary>
    private const float ScaleEpsilon = 0.0001f;
    private const float AlphaEpsilon = 0.001f;

    /// <summary>
    /// A paused tween of the enabled parts, run together. Each part puts the cell into its start state now,
    /// when the tween is made, not when it plays.
    /// </summary>
    public Sequence MakeTween(SceneBVCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var sequence = Tweens.Sequence().Paused();
        // The template is looked up while building, so a wrong name throws here and not later
        // inside the start callback.
        var template = string.IsNullOrEmpty(spawnTemplate) ? null : FindSpawnTemplate(spawnTemplate);
        if (enableObjectOnStart || template is not null)
        {
            sequence.OnStart = () =>
            {
                if (enableObjectOnStart)
                {
                    cell.SceneObject.SetActive(true);
                }
                if (template is not null)
                {
                    cell.SpawnPoolable(template, spawnTemplateDelay);
                }
            };
        }
        if (useLetterAnimation)
        {
            sequence.InsertIfNotNull(0, MakeLetterTween(cell, letterAnimation));
        }
        if (useScaleAnimation)
        {
            sequence.InsertIfNotNull(0, MakeScaleTween(cell, scaleAnimation));
        }
        if (useColorAnimation)
        {
            sequence.InsertIfNotNull(0, MakeColorTween(cell, colorAnimation));
        }
        if (useColorAlphaAnimation)
        {
            sequence.InsertIfNotNull(0, MakeColorAlphaTween(cell, colorAlphaAnimation));
        }
        // The move part comes after the scale part and measures its offset with the scale the cell
        // has by then. If the scale part has just set a cell of scale 1 to 0.5, a ratio of 2 moves
        // it by 1, not 2.
        if (useLocalMoveAnimation)
        {
            sequence.InsertIfNotNull(0, MakeLocalMoveTween(cell, localMoveAnimation));
        }
        return sequence;
    }

    /// <summary>The pooled effect registered under that name among the engine's named templates.</summary>
    private static PoolableObject FindSpawnTemplate(string name)
    {
        var template = Engine.Current.Resources.Templates.Get(name) ??
            throw new ResourceException($"No template named '{name}' is registered");
        return template.GetComponent<PoolableObject>() ??
            throw new ResourceException($"The template '{name}' is no pooled effect (it has no {nameof(PoolableObject)})");
    }

    /// <summary>
    /// Fades and scales the letter between full (alpha 1, scale 1) and the given values, whatever
    /// alpha and scale it has now. Gives null for a cell without a letter.
    /// </summary>
    private static Tween? MakeLetterTween(SceneBVCell cell, LetterAnimation part)
    {
        if (cell.letterText is not { } label)
        {
            return null;
        }
        var opaque = label.Color.WithAlpha(1);
        var faded = opaque.WithAlpha(part.alpha);
        var shrunk = new Vector3(part.scale, part.scale, 1);
        Color endColor;
        Vector3 endScale;
        if (part.animateFromGivenValues)
        {
            label.Color = faded;
            label.Transform.LocalScale = shrunk;
            endColor = opaque;
            endScale = Vector3.One;
        }
        else
        {
            label.Color = opaque;
            label.Transform.LocalScale = Vector3.One;
            endColor = faded;
            endScale = shrunk;
        }
        // The ease sits on the outer sequence and the inner tweens stay linear, so the curve is
        // applied once and shapes scale and alpha alike.
        return Tweens.Sequence().Paused().SetEase(part.ease)
            .Insert(0, label.Transform.TweenLocalScale(endScale, part.duration).SetEase(Ease.Linear))
            .Insert(0, Tweens.To(() => label.Color, c => label.Color = c, endColor, part.duration).SetEase(Ease.Linear).SetTarget(label));
    }

    private static Tween? MakeScaleTween(SceneBVCell cell, ScaleAnimation part)
    {
        if (MathF.Abs(part.scaleMultiplier - 1) <= ScaleEpsilon)
        {
            return null;
        }
        var transform = cell.Transform;
        // Read before the scale is overwritten below, since it is the end value when animating
        // from the given values: scale 2 with multiplier 0.5 jumps to 1, then grows back to 2.
        var scale = transform.LocalScale;
        var scaled = new Vector3(scale.X * part.scaleMultiplier, scale.Y * part.scaleMultiplier, 1);
        Tweener<Vector3> tween;
        if (part.animateFromGivenValues)
        {
            transform.LocalScale = scaled;
            tween = transform.TweenLocalScale(scale, part.duration);
        }
        else
        {
            tween = transform.TweenLocalScale(scaled, part.duration);
        }
        tween.SetEase(part.ease);
        // Two yoyo loops run there and back, so a ping-pong takes twice the duration and ends
        // where it began.
        return part.pingPong ? tween.SetLoops(2, LoopType.Yoyo) : tween;
    }

    /// <summary>
    /// Changes nothing on the cell while building; the colour moves only once the tween plays.
    /// </summary>
    private static Tween MakeColorTween(SceneBVCell cell, ColorAnimation part)
    {
        var tween = cell.TweenColor(part.color, part.duration).SetEase(part.ease);
        return part.pingPong ? tween.SetLoops(2, LoopType.Yoyo) : tween;
    }

    private static Tween? MakeColorAlphaTween(SceneBVCell cell, ColorAlphaAnimation part)
    {
        var tileAlpha = cell.Color.A;
        // When the tile already has the target alpha the whole part is dropped, and the letter's
        // alpha is left untouched too.
        if (MathF.Abs(part.alpha - tileAlpha) <= AlphaEpsilon)
        {
            return null;
        }
        var label = cell.letterText;
        float tileEnd;
        float letterEnd;
        // With tile alpha 0.8 and a given alpha of 0, animating from the given values sets both to
        // 0, then brings the tile to 0.8 and the letter to 1. The other way the letter is first
        // set to 1 and both end at 0.
        if (part.animateFromGivenValues)
        {
            cell.Color = cell.Color.WithAlpha(part.alpha);
            SetLetterAlpha(label, part.alpha);
            tileEnd = tileAlpha;
            letterEnd = 1;
        }
        else
        {
            SetLetterAlpha(label, 1);
            tileEnd = part.alpha;
            letterEnd = part.alpha;
        }
        var sequence = Tweens.Sequence().Paused().SetEase(part.ease)
            .Insert(0, Tweens.To(() => cell.Color.A, a => cell.Color = cell.Color.WithAlpha(a), tileEnd, part.duration).SetEase(Ease.Linear).SetTarget(cell));
        if (label is not null)
        {
            sequence.Insert(0, Tweens.To(() => label.Color.A, a => SetLetterAlpha(label, a), letterEnd, part.duration).SetEase(Ease.Linear).SetTarget(label));
        }
        return sequence;
    }

    private static Tween MakeLocalMoveTween(SceneBVCell cell, LocalMoveAnimation part)
    {
        var transform = cell.Transform;
        var position = transform.LocalPosition;
        var scale = transform.LocalScale;
        // The offset is in multiples of the cell's scale: position 3, scale 2 and ratio -1 give 1.
        // Z is kept.
        var offset = new Vector3(position.X + scale.X * part.positionOffsetRatio.X, position.Y + scale.Y * part.positionOffsetRatio.Y, position.Z);
        Tweener<Vector3> tween;
        if (part.animateFromGivenValues)
        {
            transform.LocalPosition = offset;
            tween = transform.TweenLocalPosition(position, part.duration);
        }
        else
        {
            tween = transform.TweenLocalPosition(offset, part.duration);
        }
        return tween.SetEase(part.ease);
    }

    private static void SetLetterAlpha(TextRenderer? label, float alpha)
    {
        if (label is not null)
        {
            label.Color = label.Color.WithAlpha(alpha);
        }
    }
}

public sealed partial class GridWordAnimation
{
    /// <summary>The cell tween of one letter of a word, started delayBetweenLetters x its index; none when disabled.</summary>
    public Tween? MakeCellTween(SceneBVCell cell, int indexInWord)
    {
        // Returns before the cell tween is built, so a disabled animation leaves the cell's state
        // alone.
        if (!enable)
        {
            return null;
        }
        // Only playback is delayed; start states are applied at once, so later letters already
        // wait in theirs. With 0.05 between letters, index 2 starts at 0.1.
        return cellAnimation.MakeTween(cell).SetDelay(delayBetweenLetters * indexInWord);
    }
}

public sealed partial class GridInvalidCellAnimation
{
    /// <summary>
    /// The refused cell's shake: shakeCount swings of the local angle to +angle and -angle in turn, each
    /// followed by a swing back to 0, every swing shakeDuration / (2 x shakeCount) long. None when it would be empty.
    /// </summary>
    public Sequence? MakeTween(Transform cellTransform)
    {
        ArgumentNullException.ThrowIfNull(cellTransform);
        // Also keeps a shakeCount of 0 out of the division below.
        if (shakeCount <= 0 || shakeDuration <= 0 || shakeAngle == 0)
        {
            return null;
        }
        var step = shakeDuration / (2 * shakeCount);
        var sequence = Tweens.Sequence().Paused().SetEase(shakeEase);
        // For 2 shakes in 0.4 seconds a step is 0.1: +angle at 0, back at 0.1, -angle at 0.2, back
        // at 0.3. Each pair closes at 0, so the cell ends upright for odd and even counts.
        for (var i = 0; i < shakeCount; i++)
        {
            var angle = i % 2 == 0 ? shakeAngle : -shakeAngle;
            sequence.Insert(2 * i * step, cellTransform.TweenLocalAngle(angle, step).SetEase(Ease.Linear));
            sequence.Insert((2 * i + 1) * step, cellTransform.TweenLocalAngle(0, step).SetEase(Ease.Linear));
        }
        return sequence;
    }
}
