/*
 * Drives the consent SDK and turns its answers into the inherited AskedConsentState.
 * UpdateConsentState requests the information, and OnConsentInfoUpdated maps the result and then
 * runs a prompt that ShowConsentPrompt had to postpone. An automatic prompt therefore leads to a
 * form only after an update has been answered. LoadAndShowConsentForm records how the form ended,
 * while the privacy options opened by the user take a separate path. The timers started by
 * RunAfter check the shared flags when they fire, so a step that ended in time is left alone.
 */
using CorvaneLib.Utils;
using Kiln;
using Platform.Consent;

namespace CorvaneLib.Ads;

/// <summary>
/// The consent provider over the user-messaging consent SDK. The SDK is asked for fresh consent information
/// once per session; its status maps to the asked-consent state, and the user's decisions themselves live in
/// the IAB TCF values that the SDK stores (see <see cref="TCFUtils"/>). An update that never completes is cut
/// off after <see cref="ConsentInfoUpdateTimeout"/> seconds, a form that never reports its dismissal stops
/// blocking new forms after <see cref="ConsentFormCloseTimeout"/> seconds. No SDK failure reaches the caller.
/// </summary>
public sealed class GoogleCMP : CMP
{
    public const float ConsentInfoUpdateTimeout = 5f;
    public const float ConsentFormCloseTimeout = 30f;
    /// <summary>
    /// A true value under this key stops both the information request and the automatic prompt; a
    /// missing key counts as false. The form a user asks for still opens.
    /// </summary>
    public const string RemoteConfigKeyNoCMPPrompt = "no_cmp_prompt";

    private static readonly CVLogger s_logger = CVLogger.Create("GoogleCMP", null);

    private readonly ConsentSdk _sdk;
    private bool _consentFormLoading;
    /// <summary>
    /// Numbers the form loads so that a timer can tell its own load from a later one. If load 1
    /// ends after 10 seconds and load 2 starts at 20, the timer of load 1 fires at 30, finds 2
    /// instead of 1 and leaves the flag set.
    /// </summary>
    private int _consentFormLoadCounter;
    /// <summary>
    /// True once the SDK has answered, even with an error; Reset clears it.
    /// </summary>
    private bool _consentInfoUpdated;
    /// <summary>
    /// The session of the last successful update. A failed one leaves it as it was, so the next
    /// UpdateConsentState asks the SDK again.
    /// </summary>
    private string? _consentStateUpdateSessionID;
    /// <summary>
    /// Remembers a prompt that came before the SDK's answer, for OnConsentInfoUpdated to carry out.
    /// </summary>
    private bool _requestShowForm;

    /// <summary>A provider over the consent SDK of the current engine.</summary>
    public GoogleCMP()
        : this(ConsentSdk.For(Engine.Current))
    {
    }

    public GoogleCMP(ConsentSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
    }

    public static CVLogger Logger => s_logger;

    public override bool IsCertified => true;

    public override bool CanChangeConsent => _sdk.ConsentStatus is ConsentStatus.Required or ConsentStatus.Obtained;

    public override ConsentState ConsentState => ConsentState.TCFString;

    /// <summary>Whether a consent form is loading or open (for the screens that wait on it).</summary>
    public bool IsConsentFormLoading => _consentFormLoading;

    public override void UpdateConsentState()
    {
        if (NoPromptByRemoteConfig())
        {
            SetNotRequiredIfNotAsked();
            return;
        }
        // Without a session ID the test fails and the SDK is asked again.
        if (CurrentSessionID is { } session && session == _consentStateUpdateSessionID)
        {
            UpdateAskedStateFromConsentState();
            return;
        }
        try
        {
            _sdk.RequestConsentInfoUpdate(new ConsentRequestParameters { TagForUnderAgeOfConsent = false }, OnConsentInfoUpdated);
        }
        catch (Exception e)
        {
            s_logger.LogException(e);
            SetFailedIfNotAsked();
        }
        UpdateAskedStateFromConsentState();
        RunAfter(ConsentInfoUpdateTimeout, () =>
        {
            // A late answer still counts: when it succeeds, the mapped status replaces AskFailed.
            if (!_consentInfoUpdated && AskedConsentState == AskedConsentState.NotAsked)
            {
                s_logger.LogWarning("Consent information update timed out");
                AskedConsentState = AskedConsentState.AskFailed;
            }
        });
    }

    public override bool ShowConsentPrompt(bool userInitiated)
    {
        // Comes before the other checks, so neither the remote key nor a form still loading holds
        // back a user's own request.
        if (userInitiated)
        {
            ShowPrivacyOptions();
            return true;
        }
        if (_consentFormLoading)
        {
            return false;
        }
        if (NoPromptByRemoteConfig())
        {
            SetNotRequiredIfNotAsked();
            return false;
        }
        if (_sdk.CanRequestAds)
        {
            UpdateAskedStateFromConsentState();
            return false;
        }
        // True here means the prompt is postponed, not that a form is on screen.
        if (!_consentInfoUpdated)
        {
            _requestShowForm = true;
            return true;
        }
        LoadAndShowConsentForm();
        return true;
    }

    public override void Reset()
    {
        // A failure in the SDK is reported and the fields below are still cleared.
        CrashReporter.TryOrReport(_sdk.Reset);
        // Without this, the next update in the same session would take the shortcut and not ask
        // the SDK.
        _consentStateUpdateSessionID = null;
        _consentInfoUpdated = false;
        if (CVLData.Instance is { } data)
        {
            data.AskedConsentCount.Value = 0;
        }
    }

    private static string? CurrentSessionID => CVLData.Instance?.CurrentSessionID;

    private static bool NoPromptByRemoteConfig() =>
        CVLData.RemoteConfig is { } remote && remote.GetBoolean(RemoteConfigKeyNoCMPPrompt, false);

    private void OnConsentInfoUpdated(FormError? error)
    {
        // Has to be set before the ShowConsentPrompt call below, which would otherwise only
        // postpone the prompt again.
        _consentInfoUpdated = true;
        if (error is not null)
        {
            s_logger.LogWarning("Consent information update failed: " + error.ErrorCode + " " + error.Message);
            if (AskedConsentState == AskedConsentState.NotAsked)
            {
                // Misconfiguration counts as NotRequired, any other error as AskFailed.
                AskedConsentState = error.ErrorCode == ConsentSdk.ErrorCodeMisconfiguration ? AskedConsentState.NotRequired : AskedConsentState.AskFailed;
            }
            return;
        }
        _consentStateUpdateSessionID = CurrentSessionID;
        UpdateAskedStateFromConsentState();
        if (_requestShowForm && AskedConsentState != AskedConsentState.Asked)
        {
            ShowConsentPrompt(userInitiated: false);
        }
        _requestShowForm = false;
    }

    private void UpdateAskedStateFromConsentState()
    {
        AskedConsentState mapped;
        try
        {
            // Required falls under the default and gives NotAsked, so an earlier AskFailed turns
            // back into NotAsked while consent is still due.
            mapped = _sdk.ConsentStatus switch
            {
                ConsentStatus.NotRequired => AskedConsentState.NotRequired,
                ConsentStatus.Obtained => AskedConsentState.Asked,
                _ => AskedConsentState.NotAsked,
            };
        }
        catch (Exception e)
        {
            CrashReporter.ReportAsNonFatal(e);
            return;
        }
        AskedConsentState = mapped;
    }

    private void LoadAndShowConsentForm()
    {
        _consentFormLoading = true;
        var loadNumber = ++_consentFormLoadCounter;
        try
        {
            _sdk.LoadAndShowConsentFormIfRequired(error =>
            {
                // Cleared on success and failure alike, so that the next prompt isn't turned away.
                _consentFormLoading = false;
                if (error is null)
                {
                    if (CVLData.Instance is { } data)
                    {
                        data.AskedConsentCount.Value++;
                    }
                    AskedConsentState = AskedConsentState.Asked;
                }
                else
                {
                    s_logger.LogWarning("Consent form failed: " + error.ErrorCode + " " + error.Message);
                    SetFailedIfNotAsked();
                }
            });
        }
        catch (Exception e)
        {
            // No form is on its way, so none may block the next one.
            _consentFormLoading = false;
            CrashReporter.ReportAsNonFatal(e);
            SetFailedIfNotAsked();
        }
        RunAfter(ConsentFormCloseTimeout, () =>
        {
            if (_consentFormLoading && _consentFormLoadCounter == loadNumber)
            {
                s_logger.LogWarning("Consent form did not report its dismissal");
                _consentFormLoading = false;
            }
        });
    }

    private void ShowPrivacyOptions()
    {
        try
        {
            _sdk.ShowPrivacyOptionsForm(error =>
            {
                if (error is null)
                {
                    // The state stays; listeners re-read the TCF values the form may have changed.
                    FireAskedConsentStateChanged();
                }
                else
                {
                    s_logger.LogWarning("Privacy options form failed: " + error.ErrorCode + " " + error.Message);
                }
            });
        }
        catch (Exception e)
        {
            // The asked state stays as it was, since a failed options form changes no earlier
            // answer.
            CrashReporter.ReportAsNonFatal(e);
        }
    }

    private void SetNotRequiredIfNotAsked()
    {
        if (AskedConsentState == AskedConsentState.NotAsked)
        {
            AskedConsentState = AskedConsentState.NotRequired;
        }
    }

    private void SetFailedIfNotAsked()
    {
        if (AskedConsentState == AskedConsentState.NotAsked)
        {
            AskedConsentState = AskedConsentState.AskFailed;
        }
    }

    /// <summary>A time-out counted in scaled game time on the app component; none without one.</summary>
    private static void RunAfter(float seconds, Action action)
    {
        if (BaseApp.current is { IsDestroyed: false } app)
        {
            app.RunDelayedAsRoutine(seconds, action);
        }
        else
        {
            // The action is dropped, not run at once, so only the SDK's own callback can then end
            // the wait.
            s_logger.LogWarning("No app component to time out on");
        }
    }
}
