using Kiln;

namespace Platform.Consent;

/// <summary>The user-messaging SDK's view of the user's consent.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>What the app tells the SDK with a consent-information update.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }
}

/// <summary>A failure the SDK reports to a completion callback.</summary>
public sealed record FormError(int ErrorCode, string Message);

/// <summary>
/// The simulated user-messaging consent SDK. A consent-information update learns whether the device lies in
/// a consent region (<see cref="ConsentRequired"/>), a consent form drawn in the window as a dialog asks the
/// user ("Consent" or "Do not consent"), and the choice is written as IAB TCF values into the device's
/// default shared preferences, where the app reads them. Completions arrive on the main thread after the
/// scripted latency of the engine clock, always on the main thread inside a frame, as the real SDK calls
/// back on the app's main thread. Tests script faults before the app asks: an update that fails with
/// an error code, throws or never completes; a form that fails, throws or never reports its dismissal.
/// </summary>
public sealed class ConsentSdk
{
    public const int ErrorCodeInternal = 1;
    public const int ErrorCodeNetwork = 2;
    public const int ErrorCodeMisconfiguration = 3;

    public const string FormTitle = "Your privacy choices";
    public const string ConsentButton = "Consent";
    public const string DoNotConsentButton = "Do not consent";

    /// <summary>Where the SDK keeps its own status in the default shared preferences.</summary>
    internal const string StatusKey = "consent_sdk_status";

    private static readonly PerEngine<ConsentSdk> s_sdks = new();

    private readonly Engine _engine;
    private readonly AndroidDevice _device;

    private ConsentSdk(Engine engine)
    {
        _engine = engine;
        _device = AndroidDevice.For(engine);
    }

    public static ConsentSdk For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_sdks.GetOrCreate(engine, static e => new ConsentSdk(e));
    }

    /// <summary>Whether the device lies in a region where consent is required (the update's answer).</summary>
    public bool ConsentRequired { get; set; } = true;

    public double UpdateLatencySeconds { get; set; } = 0.5;

    public double FormLoadLatencySeconds { get; set; } = 0.2;

    /// <summary>When set, updates complete with this error code.</summary>
    public int? UpdateErrorCode { get; set; }

    public bool UpdateNeverCompletes { get; set; }

    public bool ThrowOnUpdate { get; set; }

    /// <summary>When set, forms fail to load with this error code.</summary>
    public int? FormErrorCode { get; set; }

    /// <summary>A form that is loading forever: it is never shown and never reports back.</summary>
    public bool FormNeverCompletes { get; set; }

    public bool ThrowOnForm { get; set; }

    /// <summary>The status as the SDK last learnt it; kept on the device between runs, as the user's choice is.</summary>
    public ConsentStatus ConsentStatus
    {
        get => (ConsentStatus)Preferences.GetInt(StatusKey, (int)ConsentStatus.Unknown);
        private set => Preferences.SetInt(StatusKey, (int)value);
    }

    /// <summary>Whether ads may be requested: consent is obtained or not required.</summary>
    public bool CanRequestAds => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    public int UpdatesRequested { get; private set; }

    public int FormsRequested { get; private set; }

    public int PrivacyOptionsRequested { get; private set; }

    public ConsentRequestParameters? LastParameters { get; private set; }

    private NativePreferencesFile Preferences => _device.Preferences;

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<FormError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(onComplete);
        UpdatesRequested++;
        LastParameters = parameters;
        if (ThrowOnUpdate)
        {
            throw new InvalidOperationException("The consent SDK could not start the update");
        }
        if (UpdateNeverCompletes)
        {
            return;
        }
        var errorCode = UpdateErrorCode;
        var required = ConsentRequired;
        Schedule(UpdateLatencySeconds, () =>
        {
            if (errorCode is { } code)
            {
                onComplete(new FormError(code, "Consent information update failed"));
                return;
            }
            if (!required)
            {
                ConsentStatus = ConsentStatus.NotRequired;
                Preferences.SetInt(TcfKeys.GdprApplies, 0);
            }
            else
            {
                if (ConsentStatus != ConsentStatus.Obtained)
                {
                    ConsentStatus = ConsentStatus.Required;
                }
                Preferences.SetInt(TcfKeys.GdprApplies, 1);
            }
            onComplete(null);
        });
    }

    /// <summary>Loads the consent form and shows it when consent is required; completes at once when it is not.</summary>
    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        FormsRequested++;
        if (ThrowOnForm)
        {
            throw new InvalidOperationException("The consent SDK could not load its form");
        }
        if (FormNeverCompletes)
        {
            return;
        }
        var errorCode = FormErrorCode;
        Schedule(FormLoadLatencySeconds, () =>
        {
            if (errorCode is { } code)
            {
                onDismissed(new FormError(code, "Consent form could not be loaded"));
            }
            else if (ConsentStatus != ConsentStatus.Required)
            {
                onDismissed(null);
            }
            else
            {
                ShowForm("Before you continue, choose whether this app and its partners may use your data for ads and measurement.", onDismissed);
            }
        });
    }

    /// <summary>The form through which the user changes an earlier choice.</summary>
    public void ShowPrivacyOptionsForm(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        PrivacyOptionsRequested++;
        if (ConsentStatus is not (ConsentStatus.Required or ConsentStatus.Obtained))
        {
            Schedule(0, () => onDismissed(new FormError(ErrorCodeInternal, "Privacy options are not required")));
            return;
        }
        Schedule(FormLoadLatencySeconds, () =>
            ShowForm("Change whether this app and its partners may use your data for ads and measurement.", onDismissed));
    }

    /// <summary>Forgets the consent information and the stored TCF values.</summary>
    public void Reset()
    {
        Preferences.Remove(StatusKey);
        foreach (var key in TcfKeys.All)
        {
            Preferences.Remove(key);
        }
    }

    /// <summary>Runs the work in the first frame at least that many seconds of clock time later (main thread only).</summary>
    private void Schedule(double latencySeconds, Action work)
    {
        if (Environment.CurrentManagedThreadId != _engine.MainThreadId)
        {
            throw new InvalidOperationException("The consent SDK is called on the main thread only");
        }
        _engine.Scheduler.Schedule(Delay.ClockSeconds(latencySeconds), static item => item.Sdk.Complete(item.Work),
            (Sdk: this, Work: work), FrameStage.UiDispatch);
    }

    private void Complete(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            // A failing app callback must not take the other completions of the frame with it.
            _device.SystemLog.Write(LogPriority.Error, "ConsentSdk", "callback failed: " + e);
        }
    }

    private void ShowForm(string message, Action<FormError?> onDismissed)
    {
        var dialog = new AlertDialog { Title = FormTitle, Message = message };
        dialog.SetButton(DialogButton.Positive, ConsentButton, () => StoreChoice(granted: true));
        dialog.SetButton(DialogButton.Negative, DoNotConsentButton, () => StoreChoice(granted: false));
        // Leaving the form without a choice keeps the earlier answer; the form still counts as dismissed.
        dialog.OnDismiss = () => onDismissed(null);
        _device.RunOnUiThread(() => _device.Dialogs.Show(dialog));
    }

    private void StoreChoice(bool granted)
    {
        ConsentStatus = ConsentStatus.Obtained;
        var flag = granted ? '1' : '0';
        Preferences.SetInt(TcfKeys.GdprApplies, 1);
        Preferences.SetString(TcfKeys.PurposeConsents, new string(flag, TcfKeys.PurposeCount));
        Preferences.SetString(TcfKeys.PurposeLegitimateInterests, new string(flag, TcfKeys.PurposeCount));
        Preferences.SetString(TcfKeys.VendorConsents, new string(flag, TcfKeys.VendorCount));
        Preferences.SetString(TcfKeys.VendorLegitimateInterests, new string(flag, TcfKeys.VendorCount));
    }
}

/// <summary>The IAB TCF keys that the consent form writes into the default shared preferences.</summary>
public static class TcfKeys
{
    public const string GdprApplies = "IABTCF_gdprApplies";
    public const string PurposeConsents = "IABTCF_PurposeConsents";
    public const string PurposeLegitimateInterests = "IABTCF_PurposeLegitimateInterests";
    public const string VendorConsents = "IABTCF_VendorConsents";
    public const string VendorLegitimateInterests = "IABTCF_VendorLegitimateInterests";

    /// <summary>Purposes and vendors the simulated vendor list covers.</summary>
    public const int PurposeCount = 11;
    public const int VendorCount = 1200;

    public static readonly IReadOnlyList<string> All =
        [GdprApplies, PurposeConsents, PurposeLegitimateInterests, VendorConsents, VendorLegitimateInterests];
}
