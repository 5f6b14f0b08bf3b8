using Kiln;

namespace Platform.Review;

/// <summary>Why a review operation failed; <see cref="None"/> when it did not.</summary>
public enum ReviewErrorCode
{
    None = 0,
    StoreNotFound = 1,
    NetworkError = 2,
    InvalidRequest = 3,
    InternalError = 4,
}

/// <summary>A review flow handed out by a request; it can be launched once.</summary>
public sealed class ReviewFlowInfo
{
    internal ReviewFlowInfo(int serial) => Serial = serial;

    internal int Serial { get; }

    internal bool Launched { get; set; }
}

/// <summary>An operation of the review client: done in a later frame, with or without an error.</summary>
public class ReviewOperation
{
    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    internal virtual void Complete(ReviewErrorCode error)
    {
        Error = error;
        IsDone = true;
    }
}

/// <summary>An operation that gives a value when it succeeds.</summary>
public sealed class ReviewOperation<T> : ReviewOperation where T : class
{
    private readonly T _result;

    internal ReviewOperation(T result) => _result = result;

    /// <summary>The value once done without an error, else null.</summary>
    public T? Result => IsDone && Error == ReviewErrorCode.None ? _result : null;
}

/// <summary>
/// The store's in-app review on the desktop: a client asks for a review flow and launches it; each
/// operation completes a few frames later on the main thread. A launched flow shows a small card at the
/// bottom right of the window for <see cref="CardSeconds"/> of real time; the store reports no answer.
/// Tests script errors, the number of frames, a missing store and a store that declines to show the card
/// (its quota), and read back what was asked and shown.
/// </summary>
public sealed class InAppReviewStore
{
    public const float CardSeconds = 2f;

    private static readonly PerEngine<InAppReviewStore> s_stores = new();

    private readonly Engine _engine;
    private ReviewCard? _card;
    private int _nextSerial;

    private InAppReviewStore(Engine engine) => _engine = engine;

    public static InAppReviewStore For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_stores.GetOrCreate(engine, static e => new InAppReviewStore(e));
    }

    /// <summary>Whether the store app is on the device; without it no client can be made.</summary>
    public bool StoreInstalled { get; set; } = true;

    /// <summary>Frames an operation takes before it completes.</summary>
    public int OperationFrames { get; set; } = 3;

    /// <summary>The error every later flow request completes with.</summary>
    public ReviewErrorCode RequestError { get; set; }

    /// <summary>The error every later launch completes with (no card is shown).</summary>
    public ReviewErrorCode LaunchError { get; set; }

    /// <summary>When set, launches succeed without showing the card, as a store whose quota is used up does.</summary>
    public bool DeclineToShow { get; set; }

    public int FlowRequests { get; private set; }

    public int FlowLaunches { get; private set; }

    public int CardsShown { get; private set; }

    /// <summary>Whether the review card is on screen now.</summary>
    public bool CardVisible => _card is not null;

    /// <summary>A client of the store, or null when the store is not installed.</summary>
    public InAppReviewClient? CreateClient() => StoreInstalled ? new InAppReviewClient(this) : null;

    internal ReviewOperation<ReviewFlowInfo> RequestFlow()
    {
        FlowRequests++;
        var operation = new ReviewOperation<ReviewFlowInfo>(new ReviewFlowInfo(++_nextSerial));
        Schedule(operation, RequestError, null);
        return operation;
    }

    internal ReviewOperation LaunchFlow(ReviewFlowInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        FlowLaunches++;
        var operation = new ReviewOperation();
        var error = info.Launched ? ReviewErrorCode.InvalidRequest : LaunchError;
        info.Launched = true;
        Schedule(operation, error, error == ReviewErrorCode.None && !DeclineToShow ? ShowCard : null);
        return operation;
    }

    private void Schedule(ReviewOperation operation, ReviewErrorCode error, Action? onSuccess) =>
        _engine.Scheduler.Schedule(Delay.Frames(Math.Max(1, OperationFrames)), static item =>
        {
            item.OnSuccess?.Invoke();
            item.Operation.Complete(item.Error);
        }, (Operation: operation, Error: error, OnSuccess: onSuccess), FrameStage.UiDispatch);

    private void ShowCard()
    {
        CardsShown++;
        _card?.Expiry.Cancel();
        _card?.Visual?.Destroy();
        var device = AndroidDevice.For(_engine);
        device.SystemLog.Write(LogPriority.Info, "InAppReview", "review card shown");
        var overlay = device.EnsureOverlay();
        var visual = overlay is null ? null : DrawCard(overlay);
        var expiry = _engine.Scheduler.Schedule(Delay.RealSeconds(CardSeconds), static store => store.HideCard(), this, FrameStage.UiDispatch);
        _card = new ReviewCard(expiry, visual);
    }

    private void HideCard()
    {
        _card?.Visual?.Destroy();
        _card = null;
    }

    private SceneObject DrawCard(WindowOverlay overlay)
    {
        var screen = _engine.Screen;
        // Sizes in DIPs, times the pixels per DIP.
        var f = overlay.PixelsPerDip;
        var width = 260 * f;
        var height = 84 * f;
        var rect = new RectF(Math.Max(10 * f, screen.Width - width - 20 * f), 20 * f, Math.Min(width, screen.Width - 20f * f), height);
        var card = new SceneObject("InAppReviewCard");
        card.SetParent(overlay.Root, worldPositionStays: false);
        overlay.AddRectangle(card, "Panel", rect, new Color(1f, 1f, 1f, 0.97f), 10 * f, 40);
        overlay.AddText(card, "Title", "Rate this app", rect.X + 16 * f, rect.YMax - 24 * f, 18 * f, new Color(0.1f, 0.1f, 0.1f), TextAlignment.Left, 41);
        overlay.AddText(card, "Stars", "* * * * *", rect.X + 16 * f, rect.Y + 26 * f, 24 * f, new Color(0.95f, 0.65f, 0.1f), TextAlignment.Left, 41);
        return card;
    }

    private sealed record ReviewCard(ScheduledWork Expiry, SceneObject? Visual);
}

/// <summary>The app's handle on the store's in-app review.</summary>
public sealed class InAppReviewClient
{
    private readonly InAppReviewStore _store;

    internal InAppReviewClient(InAppReviewStore store) => _store = store;

    /// <summary>Asks for a review flow; its result is the flow to launch.</summary>
    public ReviewOperation<ReviewFlowInfo> RequestReviewFlow() => _store.RequestFlow();

    /// <summary>Launches a flow; a flow launched before completes with <see cref="ReviewErrorCode.InvalidRequest"/>.</summary>
    public ReviewOperation LaunchReviewFlow(ReviewFlowInfo info) => _store.LaunchFlow(info);
}
