using System.Collections;
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.KilnComponents;

/// <summary>
/// Lowers the engine's target frame rate to <see cref="idleFPS"/> while nothing on screen moves, and raises
/// it to <see cref="defaultFPS"/> as soon as something does. Activity is a counter that small companions
/// raise and lower, plus optional checks: playing tweens, the held primary pointer and, for
/// <see cref="activeAfterInputSeconds"/>, the player's last click, key or typed letter, which count as the held
/// pointer does (so typing runs at the active rate although nothing moves). The frame rate is written only when
/// the idle state changes; the window host paces itself by it, so an idle window draws (and costs) less.
/// </summary>
public sealed class FPSManager : AwakeSingleton<FPSManager>
{
    /// <summary>The value the counter is pinned at after an unmatched decrement: the app stays active.</summary>
    public const int PinnedCounter = 99999999;

    public int defaultFPS = 60;

    public int idleFPS = 30;

    public bool autoCheckTweens;

    public bool autoCheckMouseButton0;

    /// <summary>Seconds of real time for which a click, a key or typed text keeps the active rate (0: input does not count).</summary>
    public float activeAfterInputSeconds;

    private bool _isIdle;
    private bool _hasActiveTweens;
    private bool _hasActiveInput;
    private int _activeObjectsCounter;
    private double _lastActionAt = double.NegativeInfinity;

    /// <summary>Objects keeping the app active; writing re-evaluates the frame rate at once.</summary>
    public int ActiveObjectsCounter
    {
        get => _activeObjectsCounter;
        set
        {
            if (value < 0)
            {
                CrashReporter.ReportFakeException("FPSManager: Tried to set active object counter below 0");
                value = PinnedCounter;
            }
            _activeObjectsCounter = value;
            UpdateState();
        }
    }

    public bool IsIdle => _isIdle;

    public override void OnCreate()
    {
        base.OnCreate();
        UpdateState();
    }

    public override void OnFrame()
    {
        // Noted every frame, also one whose work ends at the tween check, so no action is missed.
        if (activeAfterInputSeconds > 0 && Engine.Input.HasActionThisFrame)
        {
            _lastActionAt = Engine.Time.RealtimeSinceStart;
        }
        if (autoCheckTweens)
        {
            var tweens = HasActiveTweens;
            if (tweens != _hasActiveTweens)
            {
                _hasActiveTweens = tweens;
                UpdateState();
                return;
            }
        }
        if (autoCheckMouseButton0 || activeAfterInputSeconds > 0)
        {
            var input = HasActiveInput;
            if (input != _hasActiveInput)
            {
                _hasActiveInput = input;
                UpdateState();
            }
        }
    }

    /// <summary>Holds the app active for that many seconds of game time plus one frame.</summary>
    public void AddActiveObjectForTime(float time)
    {
        ActiveObjectsCounter++;
        StartRoutine(ReleaseAfter(time));
    }

    private bool HasActiveTweens => Engine.Tweens.PlayingCount > 0;

    private bool HasActiveInput =>
        (autoCheckMouseButton0 && Engine.Input.GetMouseButton(0)) ||
        Engine.Time.RealtimeSinceStart - _lastActionAt < activeAfterInputSeconds;

    private IEnumerator ReleaseAfter(float time)
    {
        yield return Wait.Seconds(time);
        yield return null;
        ActiveObjectsCounter--;
    }

    private void UpdateState()
    {
        var idleWanted = !_hasActiveTweens && !_hasActiveInput && _activeObjectsCounter == 0;
        if (idleWanted && !_isIdle)
        {
            Engine.Time.TargetFrameRate = idleFPS;
            _isIdle = true;
        }
        else if (!idleWanted && _isIdle)
        {
            Engine.Time.TargetFrameRate = defaultFPS;
            _isIdle = false;
        }
    }
}
