using Kiln;
using Kiln.UI;

namespace Brimvale.UI;

/// <summary>One step mark of the experience bar: the filled inner circle and the halo that flashes when it is reached.</summary>
public sealed class XPBarCircle : Component
{
    public Image? innerCircle;
    public Image? haloCircle;

    private RectTransform? _rectTransform;

    public RectTransform RectTransform => _rectTransform ??= Transform as RectTransform ??
        throw new InvalidOperationException($"The circle '{Name}' needs a RectTransform");
}
