using System.Numerics;

namespace Kiln;

/// <summary>The mapping from world units to window pixels (origin top-left, y down) of one camera this frame.</summary>
public readonly struct CameraView
{
    public CameraView(Vector2 worldCentre, float pixelsPerUnit, Vector2 windowCentre)
    {
        WorldCentre = worldCentre;
        PixelsPerUnit = pixelsPerUnit;
        WindowCentre = windowCentre;
    }

    public Vector2 WorldCentre { get; }

    public float PixelsPerUnit { get; }

    public Vector2 WindowCentre { get; }

    public static CameraView Of(Camera camera, ScreenInfo screen)
    {
        var rect = camera.PixelRect;
        var centre = camera.Transform.Position;
        // The viewport rectangle is y-up; its centre in window coordinates is flipped.
        var windowCentre = new Vector2(rect.Center.X, screen.Height - rect.Center.Y);
        return new CameraView(new Vector2(centre.X, centre.Y), camera.PixelsPerUnit, windowCentre);
    }

    public Vector2 ToWindow(Vector3 world) =>
        new(WindowCentre.X + (world.X - WorldCentre.X) * PixelsPerUnit, WindowCentre.Y - (world.Y - WorldCentre.Y) * PixelsPerUnit);
}
