using Brimvale.Logic;
using Kiln;
using Kiln.UI;

namespace Brimvale.UI;

/// <summary>
/// The hint cool-down drawn over the hint button: an image that empties and fades over the cool-down. The
/// component is enabled exactly while the cool-down runs, which is how the game screen asks about it.
/// </summary>
public sealed class HintTimer : Component, IHintCooldown
{
    public float startAlpha = 1;
    public float endAlpha;

    private Image? _image;
    private float _startTime;
    private float _duration;

    public bool IsRunning => Enabled;

    private Image? TimerImage => _image ??= GetComponent<Image>();

    public void StartTimer(float duration)
    {
        _startTime = Engine.Time.TimeSinceStart;
        _duration = duration;
        if (TimerImage is { } image)
        {
            image.FillAmount = 1;
            image.SceneObject.SetActive(true);
        }
        Enabled = true;
        if (duration <= 0)
        {
            // A cool-down of no length is over at once; it must never divide by zero.
            Finish();
        }
    }

    public override void OnFrame()
    {
        if (_duration <= 0)
        {
            Finish();
            return;
        }
        var t = (Engine.Time.TimeSinceStart - _startTime) / _duration;
        if (t >= 1)
        {
            Finish();
            return;
        }
        if (TimerImage is { } image)
        {
            var colour = image.Color;
            image.Color = colour with { A = startAlpha + Math.Clamp(t, 0, 1) * (endAlpha - startAlpha) };
            image.FillAmount = 1 - t;
        }
    }

    private void Finish()
    {
        TimerImage?.SceneObject.SetActive(false);
        Enabled = false;
    }
}
