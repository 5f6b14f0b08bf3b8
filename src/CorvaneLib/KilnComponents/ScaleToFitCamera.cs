/*
 * Derives the scale from the camera's orthographic size and aspect on the first frame, then
 * repeats it through the observer's event until teardown.
 */
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.KilnComponents;

/// <summary>Scales a unit quad to cover the whole view of <see cref="targetCamera"/>, again whenever the screen size changes.</summary>
public sealed class ScaleToFitCamera : Component
{
    public Camera? targetCamera;
    /// <summary>
    /// Kept so that teardown unsubscribes from the very observer that was subscribed to.
    /// </summary>
    private ScreenSizeObserver? _observer;

    public override void OnFirstFrame()
    {
        Resize();
        if (ScreenSizeObserver.Instance is { } observer)
        {
            _observer = observer;
            observer.SizeChanged += Resize;
        }
    }

    public override void OnTeardown()
    {
        if (_observer is not null)
        {
            _observer.SizeChanged -= Resize;
        }
    }

    public void Resize()
    {
        if (targetCamera is null)
        {
            Engine.Log.Warning("No target camera set");
            return;
        }
        // The orthographic size is half the view height: 5 with an aspect of 1.5 gives 15 by 10.
        var height = 2 * targetCamera.OrthographicSize;
        Transform.LocalScale = new System.Numerics.Vector3(height * targetCamera.Aspect, height, 1);
    }
}
