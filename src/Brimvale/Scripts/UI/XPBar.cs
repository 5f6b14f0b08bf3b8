using System.Numerics;
using CorvaneLib.Utils.Pools.PerObject;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;

namespace Brimvale.UI;

/// <summary>
/// The experience bar of the pack game-over dialog: one circle per step of the player's level along the bar,
/// an inner bar filled up to the current step, and a prepared animation to the next step (the bar grows, then
/// the reached circle's inner circle bounces in and its halo flashes). Circles are pooled between dialogs.
/// </summary>
public sealed class XPBar : Component
{
    public XPBarCircle? circleTemplate;

    /// <summary>Its width is the length of the bar.</summary>
    public Image? barBackground;

    /// <summary>The filled part, anchored at the bar's left end.</summary>
    public Image? innerBar;

    /// <summary>The circle at the end of the bar, already in the scene.</summary>
    public XPBarCircle? lastCircle;

    /// <summary>The scale of a reached circle's inner circle.</summary>
    public float innerBarSizeRatio = 0.6f;

    public float animProgressDuration = 0.5f;
    public Ease animProgressEase = Ease.Linear;
    public float animInnerCircleStartAtRatio = 0.8f;
    public float animInnerCircleDuration = 0.5f;
    public Ease animInnerCircleEase = Ease.OutBounce;
    public float animHaloStartAtRatio = 0.9f;
    public float animHaloScaleDuration = 0.4f;
    public float animHaloToScale = 1.5f;
    public float animHaloColorDuration = 0.6f;
    public Ease animHaloEase = Ease.OutSine;

    private AutoComponentTemplatePool<XPBarCircle>? _circlesPool;
    private readonly List<XPBarCircle> _circles = [];
    private Sequence? _tweenNextStep;

    /// <summary>The prepared animation to the next step (paused until triggered); none before the first set-up.</summary>
    public Sequence? TweenNextStep => _tweenNextStep;

    /// <summary>The circles of the current set-up, first to last (the last one is <see cref="lastCircle"/>).</summary>
    public IReadOnlyList<XPBarCircle> Circles => _circles;

    /// <summary>
    /// Shows <paramref name="steps"/> steps with the circles up to <paramref name="initialStep"/> filled and
    /// prepares the animation to the step after it. Fewer than one step is shown as one (no division by zero);
    /// the step is clamped into the bar.
    /// </summary>
    public void Setup(int steps, int initialStep)
    {
        if (barBackground is null || innerBar is null || lastCircle is null || circleTemplate is null)
        {
            throw new InvalidOperationException("The experience bar needs its background, inner bar, last circle and circle template");
        }
        steps = Math.Max(1, steps);
        initialStep = Math.Clamp(initialStep, 0, steps);
        _tweenNextStep?.Kill();
        _tweenNextStep = null;
        var pool = _circlesPool ??= new AutoComponentTemplatePool<XPBarCircle>(circleTemplate,
            circle => circle.SceneObject.SetParent(SceneObject, worldPositionStays: false), null, 0);
        pool.ReturnAll();
        _circles.Clear();

        var length = barBackground.RectTransform.Rect.Width;
        float X(int i) => length * i / steps;
        for (var i = 0; i < steps; i++)
        {
            var circle = pool.GetPooledItem();
            Place(circle, X(i));
            if (circle.innerCircle is { } inner)
            {
                inner.Transform.LocalScale = new Vector3(innerBarSizeRatio, innerBarSizeRatio, 1);
                inner.SceneObject.SetActive(i <= initialStep);
            }
            circle.haloCircle?.SceneObject.SetActive(false);
            _circles.Add(circle);
        }
        Place(lastCircle, length);
        lastCircle.innerCircle?.SceneObject.SetActive(false);
        lastCircle.haloCircle?.SceneObject.SetActive(false);
        _circles.Add(lastCircle);
        // Circles in the pool come back in any order; keep the last one on top of them.
        lastCircle.SceneObject.SetSiblingIndex(int.MaxValue);

        var barRect = innerBar.RectTransform;
        barRect.SizeDelta = new Vector2(X(initialStep), barRect.SizeDelta.Y);
        innerBar.SceneObject.SetSiblingIndex(int.MaxValue);

        var sequence = Engine.Tweens.Sequence();
        sequence.Pause();
        var nextStep = Math.Min(initialStep + 1, steps);
        sequence.Insert(0, barRect.TweenSizeDelta(new Vector2(X(nextStep), barRect.SizeDelta.Y), animProgressDuration).SetEase(animProgressEase));
        if (initialStep + 1 <= steps)
        {
            AddReachAnimation(sequence, _circles[initialStep + 1]);
        }
        _tweenNextStep = sequence;
    }

    /// <summary>Plays the prepared animation; nothing before a set-up.</summary>
    public void TriggerAnimation() => _tweenNextStep?.Play();

    public override void OnTeardown() => _tweenNextStep?.Kill();

    private static void Place(XPBarCircle circle, float x)
    {
        var rect = circle.RectTransform;
        rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
    }

    private void AddReachAnimation(Sequence sequence, XPBarCircle circle)
    {
        if (circle.innerCircle is { } inner)
        {
            inner.SceneObject.SetActive(true);
            inner.Transform.LocalScale = Vector3.Zero;
            sequence.Insert(animProgressDuration * animInnerCircleStartAtRatio,
                inner.Transform.TweenLocalScale(new Vector3(innerBarSizeRatio, innerBarSizeRatio, 0), animInnerCircleDuration)
                    .SetEase(animInnerCircleEase));
        }
        if (circle.haloCircle is { } halo)
        {
            halo.SceneObject.SetActive(true);
            halo.Transform.LocalScale = Vector3.Zero;
            var flash = Engine.Tweens.Sequence();
            flash.Insert(0, halo.Transform.TweenLocalScale(animHaloToScale, animHaloScaleDuration).SetEase(animHaloEase));
            var colour = halo.Color;
            halo.Color = new Color(colour.R, colour.G, colour.B, 1);
            flash.Insert(0, halo.TweenAlpha(0, animHaloColorDuration));
            sequence.Insert(animProgressDuration * animHaloStartAtRatio, flash);
        }
    }

    /// <summary>
    /// Lays out a bar under <paramref name="parent"/>: a rounded track of the given size, its filled part, and
    /// the circle template (kept in <paramref name="templates"/>) and last circle in the theme's colours.
    /// </summary>
    public static XPBar Build(SceneObject parent, SceneObject templates, Vector2 size)
    {
        var barObject = UiKit.Placed(parent, "XPBar", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var background = UiKit.Stretched(barObject, "Background", 0, size.Y * 0.35f, 0, size.Y * 0.35f);
        var backgroundImage = UiKit.Panel(background, UiKit.ButtonSecondary);
        var inner = barObject.AddUiChild("InnerBar");
        var innerRect = inner.RectTransform();
        innerRect.AnchorMin = new Vector2(0, 0.35f);
        innerRect.AnchorMax = new Vector2(0, 0.65f);
        innerRect.Pivot = new Vector2(0, 0.5f);
        innerRect.SizeDelta = Vector2.Zero;
        var innerImage = UiKit.Panel(inner, UiKit.ButtonPrimary);

        var template = BuildCircle(templates, "Circle", size.Y);
        template.SceneObject.SetActive(false);
        var last = BuildCircle(barObject, "LastCircle", size.Y);
        var bar = barObject.AddComponent<XPBar>();
        bar.barBackground = backgroundImage;
        bar.innerBar = innerImage;
        bar.circleTemplate = template;
        bar.lastCircle = last;
        return bar;
    }

    private static XPBarCircle BuildCircle(SceneObject parent, string name, float diameter)
    {
        var circleObject = parent.AddUiChild(name);
        var rect = circleObject.RectTransform();
        rect.AnchorMin = new Vector2(0, 0.5f);
        rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(diameter, diameter);
        var ring = circleObject.AddComponent<Image>();
        ring.Sprite = UiKit.Circle;
        ring.Color = UiKit.ButtonSecondary;
        var halo = UiKit.Stretched(circleObject, "Halo").AddComponent<Image>();
        halo.Sprite = UiKit.Circle;
        halo.Color = new Color(UiKit.ButtonPrimary.R, UiKit.ButtonPrimary.G, UiKit.ButtonPrimary.B, 0.6f);
        halo.RaycastTarget = false;
        var inner = UiKit.Stretched(circleObject, "Inner").AddComponent<Image>();
        inner.Sprite = UiKit.Circle;
        inner.Color = UiKit.ButtonPrimary;
        inner.RaycastTarget = false;
        var circle = circleObject.AddComponent<XPBarCircle>();
        circle.innerCircle = inner;
        circle.haloCircle = halo;
        return circle;
    }
}
