using System.Numerics;
using Kiln;

namespace Brimvale.Game;

/// <summary>
/// The three effects of a won puzzle: confetti falling from a band along the top of the view and two bursts
/// thrown in from beyond its top corners. They are seen through a camera of their own, placed far above the
/// board's world so it shows nothing else, which draws over the UI: the confetti falls over the game-over
/// dialog. The effects start hidden; the app component places and plays them. The camera is live only while
/// particles fly (<see cref="WinParticlesView"/>).
/// </summary>
public static class WinParticlesBuilder
{
    /// <summary>Where the effects' camera looks: far above the board and its backdrop.</summary>
    public static readonly Vector3 ViewCentre = new(0, 2000, 0);

    /// <summary>How far beyond the top corners the two bursts start, in world units.</summary>
    public static readonly Vector2 TopCornerOffset = new(0.3f, 0.3f);

    /// <summary>Draws after the UI's canvases but before the device's own layer (alerts, ads).</summary>
    public const int CameraDepth = 100;

    private static readonly Color Gold = new(1f, 0.8f, 0.25f);
    private static readonly Color Orange = new(0.96f, 0.49f, 0f);
    private static readonly Color Teal = new(0.1f, 0.65f, 0.6f);
    private static readonly Color Violet = new(0.5f, 0.33f, 0.8f);

    public sealed record Parts(Camera Camera, ParticleSystem Top, ParticleSystem TopLeft, ParticleSystem TopRight);

    /// <summary>Builds the camera and the three effects and hands them to the app component.</summary>
    public static Parts Build(BVApp app, float orthographicSize)
    {
        ArgumentNullException.ThrowIfNull(app);
        var root = new SceneObject("WinParticles");
        root.Transform.Position = ViewCentre;
        var camera = root.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        camera.ClearsBackground = false;
        camera.DrawsOverUI = true;
        camera.Depth = CameraDepth;
        camera.Enabled = false;

        var top = Confetti(root, "WinParticlesTop", Gold, Orange);
        var left = Burst(root, "WinParticlesTopLeft", -15, Orange, Violet, seed: 2);
        var right = Burst(root, "WinParticlesTopRight", 180 + 15, Teal, Violet, seed: 3);
        root.AddComponent(new WinParticlesView { view = camera, effects = [top, left, right] });
        app.gameCamera = camera;
        app.winParticlesTop = top;
        app.winParticlesTopLeft = left;
        app.winParticlesTopRight = right;
        app.topCornerParticlesOffset = TopCornerOffset;
        return new Parts(camera, top, left, right);
    }

    /// <summary>Flakes from a thin band (the app stretches it over the view's width), drifting down for two seconds.</summary>
    private static ParticleSystem Confetti(SceneObject root, string name, Color start, Color end)
    {
        var effect = Effect(root, name, start, end, seed: 1);
        effect.MaxParticles = 220;
        effect.Duration = 2;
        effect.RatePerSecond = 90;
        effect.Bursts = [new ParticleBurst(0, 30)];
        effect.ShapeScale = new Vector3(1, 0.2f, 0);
        effect.Direction = -90;
        effect.Spread = 50;
        effect.MinSpeed = 1.5f;
        effect.MaxSpeed = 3.5f;
        effect.Gravity = new Vector2(0, -2.5f);
        effect.MinLifetime = 3;
        effect.MaxLifetime = 4.5f;
        effect.StartSize = 0.16f;
        effect.EndSize = 0.1f;
        return effect;
    }

    /// <summary>One burst thrown into the view at an angle (degrees from +x), arcing down under gravity.</summary>
    private static ParticleSystem Burst(SceneObject root, string name, float direction, Color start, Color end, int seed)
    {
        var effect = Effect(root, name, start, end, seed);
        effect.MaxParticles = 90;
        effect.Duration = 0.1f;
        effect.Bursts = [new ParticleBurst(0, 80)];
        effect.ShapeScale = new Vector3(0.3f, 0.3f, 0);
        effect.Direction = direction;
        effect.Spread = 50;
        effect.MinSpeed = 4;
        effect.MaxSpeed = 10;
        effect.Gravity = new Vector2(0, -4.5f);
        effect.MinLifetime = 2.5f;
        effect.MaxLifetime = 3.5f;
        effect.StartSize = 0.22f;
        effect.EndSize = 0.12f;
        return effect;
    }

    private static ParticleSystem Effect(SceneObject root, string name, Color start, Color end, int seed)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.SetParent(root, worldPositionStays: false);
        // Hidden until a puzzle is won.
        sceneObject.SetActive(false);
        var effect = sceneObject.AddComponent<ParticleSystem>();
        effect.StartColor = start;
        // Fading as they fall, still seen to the end.
        effect.EndColor = end with { A = 0.35f };
        effect.Seed = seed;
        return effect;
    }
}

/// <summary>
/// Keeps the win effects' camera live only while one of them has particles in flight: a live camera makes the
/// draw pass walk the scene for it in every frame, and it has nothing to show between two game overs.
/// </summary>
public sealed class WinParticlesView : Component
{
    public Camera? view;
    public List<ParticleSystem> effects = [];

    public override void OnFrame()
    {
        if (view is null)
        {
            return;
        }
        var flying = false;
        foreach (var effect in effects)
        {
            flying |= effect.SceneObject.ActiveInHierarchy && effect.IsAlive;
        }
        view.Enabled = flying;
    }
}
