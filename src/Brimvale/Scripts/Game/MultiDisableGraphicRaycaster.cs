using Kiln.UI;

namespace Brimvale.Game;

/// <summary>A UI raycaster that reports nothing while its disable count is above 0 (the board blocks the screen's UI with it).</summary>
public sealed class MultiDisableGraphicRaycaster : GraphicRaycaster
{
    public int disableCount;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        if (disableCount <= 0)
        {
            base.Raycast(eventData, results);
        }
    }
}
