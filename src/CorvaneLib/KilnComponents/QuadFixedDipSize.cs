using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.KilnComponents;

/// <summary>Scales a unit quad to a size in density-independent pixels on the screen of <see cref="targetCamera"/>.</summary>
public sealed class QuadFixedDipSize : Component
{
    public Camera? targetCamera;
    public float dipWidth = 100;
    public float dipHeight = 100;
    private ScreenSizeObserver? _observer;

    public override void OnFirstFrame()
    {
        if (ScreenSizeObserver.Instance is { } observer)
        {
            _observer = observer;
            observer.SizeChanged += UpdateSize;
        }
        UpdateSize();
    }

    public override void OnTeardown()
    {
        if (_observer is not null)
        {
            _observer.SizeChanged -= UpdateSize;
        }
    }

    public void UpdateSize()
    {
        // A minimised window (no height) has no world units per pixel: the last scale stays.
        if (targetCamera is null || Engine.Screen.Height <= 0)
        {
            return;
        }
        Transform.LocalScale = new System.Numerics.Vector3(ScreenUtils.DipToWorldUnits(targetCamera, dipWidth),
            ScreenUtils.DipToWorldUnits(targetCamera, dipHeight), 1);
    }
}
