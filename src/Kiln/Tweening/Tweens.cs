/*
 * Forwards static calls to the tween manager of the current engine and offers chainable settings
 * for the tweens that come back. The forwarding methods keep no state of their own. The settings
 * each write to the tween at once and return that same tween, so a chain configures one object
 * from left to right and, when a setting is repeated, the last value stands.
 */
using System.Numerics;

namespace Kiln.Tweening;

/// <summary>The current engine's tweens, for code that holds no engine reference.</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up on each call and not stored, so a change of Engine.Current redirects the very next
    /// call made through this class.
    /// </summary>
    public static TweenManager Manager => Engine.Current.Tweens;

    /// <summary>
    /// The getter and setter choose among the To overloads: with a float property, an end value
    /// written as the int 5 still gives a float tween, because a float getter doesn't fit the int
    /// overload.
    /// </summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Manager.To(getter, setter, endValue, duration);

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Manager.To(getter, setter, endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Manager.To(getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Manager.To(getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Manager.To(getter, setter, endValue, duration);

    public static Tweener<RectF> To(Func<RectF> getter, Action<RectF> setter, RectF endValue, float duration) =>
        Manager.To(getter, setter, endValue, duration);

    /// <summary>
    /// No getter is involved, so both ends are given here and the callback receives the values.
    /// </summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue) =>
        Manager.Value(from, to, duration, onValue);

    public static Sequence Sequence() => Manager.Sequence();

    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    public static bool IsTweening(object target, bool playingOnly = false) => Manager.IsTweening(target, playingOnly);

    public static int PlayingCount => Manager.PlayingCount;

    public static void SetCapacity(int tweeners, int sequences) => Manager.SetCapacity(tweeners, sequences);
}

/// <summary>Chainable settings of tweens: <c>Tweens.To(...).SetEase(Ease.OutCubic).SetDelay(0.2f)</c>.</summary>
public static class TweenSettings
{
    /// <summary>
    /// T is the tween's own type, so the chain keeps it: after SetEase on a Tweener&lt;float&gt;,
    /// members that only a Tweener has, such as SetFrom, can still follow.
    /// </summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = seconds;
        return tween;
    }

    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        // Count and type are passed together, so a later SetLoops without a type puts the type
        // back to LoopType.Restart.
        tween.ConfigureLoops(loops, loopType);
        return tween;
    }

    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        // A tween from UiTweens already has its component as target; a call here replaces that,
        // and null removes it.
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs on unscaled time when true.</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignoreTimeScale = true) where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    public static T Paused<T>(this T tween) where T : Tween
    {
        tween.Pause();
        return tween;
    }

    public static T WithOnStart<T>(this T tween, Action? callback) where T : Tween
    {
        // Assigned and not added, as in the other callback settings below: a second call drops the
        // earlier callback, and null clears it.
        tween.OnStart = callback;
        return tween;
    }

    public static T WithOnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnUpdate = callback;
        return tween;
    }

    public static T WithOnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnStepComplete = callback;
        return tween;
    }

    public static T WithOnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnComplete = callback;
        return tween;
    }

    public static T WithOnRewind<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnRewind = callback;
        return tween;
    }

    public static T WithOnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnKill = callback;
        return tween;
    }
}
