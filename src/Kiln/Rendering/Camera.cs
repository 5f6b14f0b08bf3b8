using System.Numerics;

namespace Kiln;

/// <summary>
/// An orthographic camera looking down the z axis from its transform's position (rotation and scale of the
/// camera are not used). It shows <see cref="OrthographicSize"/> world units above and below its centre, in
/// the part of the window given by <see cref="Viewport"/> (fractions of the window, origin bottom-left).
/// Screen points are window pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class Camera : Component
{
    [Setting] private float _orthographicSize = 5;
    [Setting] private Color _backgroundColor = new(0.1f, 0.1f, 0.12f);
    [Setting] private bool _clearsBackground = true;
    [Setting] private int _depth;
    [Setting] private RectF _viewport = new(0, 0, 1, 1);
    [Setting] private bool _drawsOverUI;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Must be above 0");
    }

    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// <summary>Whether the window is cleared with <see cref="BackgroundColor"/> (used by the first camera drawn).</summary>
    public bool ClearsBackground
    {
        get => _clearsBackground;
        set => _clearsBackground = value;
    }

    /// <summary>Cameras draw in increasing depth.</summary>
    public int Depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>
    /// Whether the camera draws after the UI's canvases instead of before them (a layer of the device's own over
    /// the whole app, such as its dialogs); such cameras draw among themselves in increasing depth.
    /// </summary>
    public bool DrawsOverUI
    {
        get => _drawsOverUI;
        set => _drawsOverUI = value;
    }

    /// <summary>The viewport as fractions of the window, origin bottom-left.</summary>
    public RectF Viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    /// <summary>The first live camera of the current engine with the lowest depth, or null.</summary>
    public static Camera? Main => Engine.Current.Cameras.Main;

    /// <summary>The viewport in window pixels (origin bottom-left, y up).</summary>
    public RectF PixelRect
    {
        get
        {
            var screen = Engine.Screen;
            return new RectF(_viewport.X * screen.Width, _viewport.Y * screen.Height, _viewport.Width * screen.Width,
                _viewport.Height * screen.Height);
        }
    }

    /// <summary>Viewport width over height.</summary>
    public float Aspect
    {
        get
        {
            var rect = PixelRect;
            return rect.Height > 0 ? rect.Width / rect.Height : 1;
        }
    }

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var rect = PixelRect;
            return rect.Height > 0 ? rect.Height / (2 * _orthographicSize) : 1;
        }
    }

    /// <summary>A screen point (pixels, y up; z = distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var rect = PixelRect;
        var ppu = PixelsPerUnit;
        var centre = Transform.Position;
        return new Vector3(centre.X + (screenPoint.X - rect.Center.X) / ppu, centre.Y + (screenPoint.Y - rect.Center.Y) / ppu,
            centre.Z + screenPoint.Z);
    }

    /// <summary>A world point to a screen point (pixels, y up; z = distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var rect = PixelRect;
        var ppu = PixelsPerUnit;
        var centre = Transform.Position;
        return new Vector3(rect.Center.X + (worldPoint.X - centre.X) * ppu, rect.Center.Y + (worldPoint.Y - centre.Y) * ppu,
            worldPoint.Z - centre.Z);
    }

    /// <summary>Width and height of the visible world area.</summary>
    public Vector2 WorldViewSize => new(2 * _orthographicSize * Aspect, 2 * _orthographicSize);

    public override void OnActivated() => Engine.Cameras.Add(this);

    public override void OnDeactivated() => Engine.Cameras.Remove(this);
}

/// <summary>The live cameras of an engine.</summary>
public sealed class CameraRegistry
{
    private readonly List<Camera> _cameras = [];

    public IReadOnlyList<Camera> All => _cameras;

    /// <summary>The first live camera with the lowest depth.</summary>
    public Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var camera in _cameras)
            {
                if (best is null || camera.Depth < best.Depth)
                {
                    best = camera;
                }
            }
            return best;
        }
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void SortedByDepth(List<Camera> into)
    {
        into.Clear();
        into.AddRange(_cameras);
        // Stable: cameras of equal depth keep the order in which they became live.
        for (var i = 1; i < into.Count; i++)
        {
            var camera = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].Depth > camera.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = camera;
        }
    }
}
