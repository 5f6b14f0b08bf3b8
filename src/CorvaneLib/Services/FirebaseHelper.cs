using Kiln;
using Platform.Analytics;

namespace CorvaneLib.Utils;

/// <summary>
/// Guards every use of the analytics SDK: the SDK's dependency check runs once, and work that needs the SDK
/// waits here until the check succeeded. Its completion is handled on the main thread; waiting callbacks then
/// run in arrival order. After a failed check nothing waits and nothing runs. The state lives for the whole
/// run (one run per engine).
/// </summary>
public static class FirebaseHelper
{
    public const int MaxPendingCallbacks = 1000;

    private static readonly PerEngine<State> s_state = new();

    /// <summary>Whether the SDK passed its dependency check.</summary>
    public static bool IsAvailable => CurrentState._firebaseInstance is not null;

    /// <summary>
    /// Calls back with the SDK's app instance: at once when the SDK is available, never when the check failed,
    /// else once the check succeeds (at most <see cref="MaxPendingCallbacks"/> wait; later ones are dropped).
    /// </summary>
    public static void GetInstanceAsync(Action<AnalyticsApp> onInstanceAvailable)
    {
        ArgumentNullException.ThrowIfNull(onInstanceAvailable);
        var state = CurrentState;
        if (state._firebaseInstance is { } instance)
        {
            onInstanceAvailable(instance);
            return;
        }
        if (state._setupCompleted)
        {
            return;
        }
        if (state._onAvailableCallbacks.Count < MaxPendingCallbacks)
        {
            state._onAvailableCallbacks.Add(onInstanceAvailable);
        }
        SetupIfNeeded();
    }

    public static void RunOnceAvailable(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        GetInstanceAsync(_ => action());
    }

    /// <summary>Starts the dependency check the first time; its completion is handled on the main thread.</summary>
    public static void SetupIfNeeded()
    {
        var state = CurrentState;
        if (state._setupLaunched)
        {
            return;
        }
        var engine = Engine.Current;
        var dispatcher = KilnMainThreadDispatcher.current;
        state._setupLaunched = true;
        var sdk = AnalyticsSdk.For(engine);
        sdk.CheckAndFixDependenciesAsync().ContinueWith(
            check => dispatcher.Enqueue(() => OnCheckCompleted(state, sdk, check)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void OnCheckCompleted(State state, AnalyticsSdk sdk, Task<DependencyStatus> check)
    {
        state._setupCompleted = true;
        var waiting = state._onAvailableCallbacks.ToArray();
        state._onAvailableCallbacks.Clear();
        if (check.IsCompletedSuccessfully && check.Result == DependencyStatus.Available)
        {
            var instance = sdk.DefaultInstance;
            state._firebaseInstance = instance;
            foreach (var callback in waiting)
            {
                // One failing callback must not keep the others from the SDK.
                CrashReporter.TryOrReport(() => callback(instance));
            }
            return;
        }
        var status = check.IsCompletedSuccessfully ? check.Result.ToString() : check.Exception?.GetBaseException().Message ?? "cancelled";
        EngineConsole.Error("Could not resolve all Firebase dependencies: " + status);
    }

    private static State CurrentState
    {
        get
        {
            var state = s_state.Value;
            if (state is null)
            {
                state = new State();
                s_state.Value = state;
            }
            return state;
        }
    }

    private sealed class State
    {
        public readonly List<Action<AnalyticsApp>> _onAvailableCallbacks = [];
        public AnalyticsApp? _firebaseInstance;
        public bool _setupLaunched;
        public bool _setupCompleted;
    }
}
