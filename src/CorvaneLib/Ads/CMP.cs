using CorvaneLib.Utils;

namespace CorvaneLib.Ads;

public enum CMPProvider
{
    None = 0,
    Google = 1,
}

public enum AskedConsentState
{
    NotAsked = 0,
    NotRequired = 1,
    Asked = 2,
    AskFailed = 3,
}

public enum ConsentState
{
    Unknown = 0,
    Rejected = 1,
    Granted = 2,
    Outdated = 3,
    TCFString = 4,
}

/// <summary>
/// A consent provider: how far the consent question has got, with an event on every change. A subscriber
/// that throws is reported as non-fatal and never reaches the code that changed the state.
/// </summary>
public abstract class CMP
{
    private AskedConsentState _askedConsentState = AskedConsentState.NotAsked;

    public event Action? AskedConsentStateChanged;

    public AskedConsentState AskedConsentState
    {
        get => _askedConsentState;
        protected set
        {
            if (_askedConsentState == value)
            {
                return;
            }
            _askedConsentState = value;
            FireAskedConsentStateChanged();
        }
    }

    public abstract bool IsCertified { get; }

    public abstract bool CanChangeConsent { get; }

    public abstract ConsentState ConsentState { get; }

    public abstract void UpdateConsentState();

    public abstract bool ShowConsentPrompt(bool userInitiated);

    public abstract void Reset();

    protected void FireAskedConsentStateChanged() => CrashReporter.TryOrReport(() => AskedConsentStateChanged?.Invoke());
}
