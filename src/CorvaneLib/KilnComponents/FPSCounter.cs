using Kiln;
using Kiln.UI;

namespace Corvane.KilnComponents;

/// <summary>
/// Shows the frame rate averaged over the last 30 frames ("FPS: 60") in the label of the same object, refreshed
/// every <see cref="updateInterval"/> seconds. Frames of zero length (a paused or minimised window) are skipped.
/// </summary>
public sealed class FPSCounter : Component
{
    private const int SlotCount = 30;

    public float updateInterval = 0.5f;

    private Label? _text;
    private int[] _fpsValues = [];
    private int _valuesIndex;
    private float _nextUpdateIn;

    public override void OnFirstFrame()
    {
        _text = GetComponent<Label>();
        _fpsValues = new int[SlotCount];
        _valuesIndex = 0;
        _nextUpdateIn = updateInterval;
    }

    public override void OnFrame()
    {
        var delta = Engine.Time.DeltaTime;
        if (delta <= 0)
        {
            return;
        }
        // A frame shorter than a microsecond counts as a million frames a second, so the sum stays in range.
        _fpsValues[_valuesIndex] = (int)MathF.Round(Math.Min(1 / delta, 1_000_000), MidpointRounding.ToEven);
        _valuesIndex = (_valuesIndex + 1) % SlotCount;
        _nextUpdateIn -= delta;
        if (_nextUpdateIn <= 0)
        {
            var sum = 0L;
            foreach (var value in _fpsValues)
            {
                sum += value;
            }
            if (_text is not null)
            {
                _text.Text = "FPS: " + (sum / SlotCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            _nextUpdateIn = updateInterval;
        }
    }
}
