namespace Kiln.UI;

/// <summary>
/// Runs the colour cross-fades of graphics, linearly, in the layout phase. A fade started during a frame takes
/// its first (zero-length) step in that frame's layout phase, like a tween in the tween phase.
/// </summary>
internal sealed class CrossFadeRunner
{
    private readonly Dictionary<Graphic, Fade> _fades = new(ReferenceEqualityComparer.Instance);
    private readonly List<Graphic> _finished = [];
    private readonly List<KeyValuePair<Graphic, Fade>> _snapshot = [];

    public int Count => _fades.Count;

    public bool IsFading(Graphic graphic) => _fades.ContainsKey(graphic);

    public void Start(Graphic graphic, Color from, Color to, float duration, bool ignoreTimeScale) =>
        _fades[graphic] = new Fade(from, to, duration, ignoreTimeScale, -1);

    public void Cancel(Graphic graphic) => _fades.Remove(graphic);

    public void Step(FrameTime time)
    {
        if (_fades.Count == 0)
        {
            return;
        }
        _snapshot.Clear();
        _snapshot.AddRange(_fades);
        _finished.Clear();
        foreach (var (graphic, fade) in _snapshot)
        {
            if (graphic.IsDestroyed)
            {
                _finished.Add(graphic);
                continue;
            }
            // The first step only starts the fade.
            var elapsed = fade.Elapsed < 0 ? 0 : fade.Elapsed + (fade.IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime);
            var t = Math.Clamp(elapsed / fade.Duration, 0, 1);
            graphic.RendererColor = Color.Lerp(fade.From, fade.To, t);
            if (t >= 1)
            {
                _finished.Add(graphic);
            }
            else
            {
                _fades[graphic] = fade with { Elapsed = elapsed };
            }
        }
        foreach (var graphic in _finished)
        {
            _fades.Remove(graphic);
        }
    }

    private readonly record struct Fade(Color From, Color To, float Duration, bool IgnoreTimeScale, float Elapsed);
}
