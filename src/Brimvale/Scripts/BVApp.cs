using System.Numerics;
using Brimvale.Data;
using CorvaneLib.Native;
using CorvaneLib.NoxAppsServer;
using CorvaneLib.Utils;
using Kiln;

namespace Brimvale;

/// <summary>
/// The game's root component. On top of the app bootstrap it sizes the tween engine, binds the master volume
/// to the "sounds" preference, shows the first active in-app message on every resume, and plays the win
/// particles. Screens and dialogs reach it through <see cref="current"/>.
/// </summary>
public class BVApp : BaseApp
{
    public int freeHintsPerAd;
    public int baseTweenersCapacity = 200;
    public int baseSequencesCapacity = 50;

    /// <summary>The UI input module the consent screen switches off while it waits.</summary>
    public Component? standaloneInputModule;

    /// <summary>The backdrop whose colours follow the pack being played.</summary>
    public Brimvale.Game.GameBackground? background;

    /// <summary>The orthographic camera the win particles are seen through; places them.</summary>
    public Camera? gameCamera;
    public ParticleSystem? winParticlesTop;
    public ParticleSystem? winParticlesTopLeft;
    public ParticleSystem? winParticlesTopRight;

    /// <summary>How far beyond the top corners the two corner effects start.</summary>
    public Vector2 topCornerParticlesOffset;

    private static TimeZoneInfo? s_localTimeZone;

    /// <summary>The game's app component (the bootstrap's current app when it is this game's).</summary>
    public static new BVApp? current => BaseApp.current as BVApp;

    /// <summary>The language the game shows and loads puzzles in.</summary>
    public string? CurrentCompatibleLanguageCode => CVLData.LocalizationSource?.CurrentLanguageCode;

    public override void OnCreate()
    {
        base.OnCreate();
        Engine.Tweens.SetCapacity(Math.Max(0, baseTweenersCapacity), Math.Max(0, baseSequencesCapacity));
        // Read the local time zone once, at start-up, rather than at the first calendar shown.
        s_localTimeZone ??= TimeZoneInfo.Local;
        foreach (var effect in WinParticles())
        {
            effect.SceneObject.SetActive(false);
        }
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (PreferenceManager.Instance is { } preferences)
        {
            preferences.EnableSounds.ValueChanged += (_, _) => UpdateSoundsEnabled();
        }
        UpdateSoundsEnabled();
    }

    public override void OnPauseChanged(bool paused)
    {
        base.OnPauseChanged(paused);
        if (!paused)
        {
            DisplayInAppMessages();
        }
    }

    /// <summary>Master volume 1 while the "sounds" preference is on, 0 while it is off.</summary>
    public static void UpdateSoundsEnabled()
    {
        var enabled = PreferenceManager.Instance?.EnableSounds.Value ?? true;
        Engine.Current.Audio.MasterVolume = enabled ? 1 : 0;
    }

    /// <summary>Shows the first active in-app message for the game's language (the device's without one).</summary>
    public void DisplayInAppMessages()
    {
        var language = CurrentCompatibleLanguageCode;
        if (string.IsNullOrEmpty(language))
        {
            language = NativeUtils.DeviceLanguageCode ?? "en";
        }
        if (NoxInAppMessaging.Instance is not { } messaging)
        {
            return;
        }
        var messages = messaging.GetActiveMessages(language);
        if (messages.Count > 0)
        {
            messaging.ShowMessage(messages[0], language, CreateMessageDisplay());
        }
    }

    /// <summary>The display of in-app messages: the platform's alert popup.</summary>
    protected virtual InAppMessageDisplay CreateMessageDisplay() => new();

    /// <summary>
    /// Places the three win effects along the top of the camera's view (measured from the camera's centre, the
    /// world's origin for a camera there) and plays them.
    /// </summary>
    public void ShowGameOverParticles()
    {
        if (gameCamera is null)
        {
            return;
        }
        var width = ScreenUtils.GetOrthographicCameraWorldSize(gameCamera).X;
        var halfHeight = gameCamera.OrthographicSize;
        var centre = gameCamera.Transform.Position with { Z = 0 };
        var seconds = 0f;
        if (winParticlesTop is { } top)
        {
            top.Transform.Position = centre + new Vector3(0, halfHeight, 0);
            top.ShapeScale = new Vector3(width * 1.05f, top.ShapeScale.Y, top.ShapeScale.Z);
            seconds = Math.Max(seconds, PlayEffect(top));
        }
        if (winParticlesTopLeft is { } left)
        {
            left.Transform.Position = centre + new Vector3(-width / 2 - topCornerParticlesOffset.X, halfHeight + topCornerParticlesOffset.Y, 0);
            seconds = Math.Max(seconds, PlayEffect(left));
        }
        if (winParticlesTopRight is { } right)
        {
            right.Transform.Position = centre + new Vector3(width / 2 + topCornerParticlesOffset.X, halfHeight + topCornerParticlesOffset.Y, 0);
            seconds = Math.Max(seconds, PlayEffect(right));
        }
        // The frame rate stays at its active value while the particles fly.
        if (seconds > 0)
        {
            CorvaneLib.KilnComponents.FPSManager.Instance?.AddActiveObjectForTime(seconds);
        }
    }

    /// <summary>Shows and plays an effect; answers how long its particles fly.</summary>
    private static float PlayEffect(ParticleSystem effect)
    {
        effect.SceneObject.SetActive(true);
        effect.Play();
        return effect.Duration + effect.MaxLifetime;
    }

    private IEnumerable<ParticleSystem> WinParticles()
    {
        if (winParticlesTop is not null)
        {
            yield return winParticlesTop;
        }
        if (winParticlesTopLeft is not null)
        {
            yield return winParticlesTopLeft;
        }
        if (winParticlesTopRight is not null)
        {
            yield return winParticlesTopRight;
        }
    }
}
