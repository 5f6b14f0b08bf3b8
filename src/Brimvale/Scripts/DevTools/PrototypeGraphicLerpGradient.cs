using Kiln;
using Kiln.UI;

namespace Brimvale.DevTools;

/// <summary>A list of UI graphics kept together for look experiments; it does nothing by itself.</summary>
public sealed class PrototypeGraphicLerpGradient : Component
{
    public List<Graphic> graphics = [];
}
