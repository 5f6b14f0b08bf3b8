/*
 * Creates an endless, paused colour tween once, when the animation is enabled and a background is
 * set, then restarts it on each activation and pauses it on deactivation.
 */
using Kiln;
using Kiln.Tweening;
using Kiln.UI;

namespace Brimvale.UI;

/// <summary>A reward button whose background can cycle through a colour gradient while it is shown.</summary>
public sealed class ButtonReward : Component
{
    public const float ColorCycleSeconds = 5;

    public Image? background;
    public Image? rewardImage;
    public bool enableColorAnimation;
    public Gradient colors = new();

    private readonly List<Tween> _tweens = [];

    public IReadOnlyList<Tween> Tweens => _tweens;

    public override void OnCreate()
    {
        if (enableColorAnimation && background is { } image)
        {
            var gradient = colors;
            // Auto-kill is off so that the tween outlives a pause and can be restarted. The class
            // needs its full name because the Tweens property hides it here.
            var tween = Kiln.Tweening.Tweens.Value(0, 1, ColorCycleSeconds, t => image.Color = gradient.Evaluate(t))
                .SetLoops(-1).SetAutoKill(false).SetTarget(image).Paused();
            _tweens.Add(tween);
        }
    }

    public override void OnActivated()
    {
        foreach (var tween in _tweens)
        {
            tween.Restart(includeDelay: true);
            tween.Play();
        }
    }

    public override void OnDeactivated()
    {
        foreach (var tween in _tweens)
        {
            tween.Pause();
        }
    }
}
