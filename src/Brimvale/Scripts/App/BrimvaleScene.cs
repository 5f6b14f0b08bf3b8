using Brimvale.Data;
using Brimvale.Logic;
using Brimvale.Logic.Generator;
using Brimvale.UI;
using CorvaneLib.Ads;
using CorvaneLib.Analytics;
using CorvaneLib.KilnComponents;
using CorvaneLib.Notifications;
using CorvaneLib.NoxAppsServer;
using CorvaneLib.Tavikstore.UserTypes;
using CorvaneLib.Utils;
using CorvaneLib.Utils.Pools.PerObject;
using Kiln;
using Platform;
using Platform.Localization;
using Tarnwick.Tournaments;

namespace Brimvale;

/// <summary>What the program chooses for the scene: the servers the game talks to (empty: none).</summary>
public sealed class BrimvaleSceneOptions
{
    /// <summary>The maker's app-services server before "api/"; empty runs without it.</summary>
    public string NoxServerBaseAddress { get; init; } = "";

    /// <summary>The league server's base address before its endpoints; empty runs without the league.</summary>
    public string LeagueBaseAddress { get; init; } = "";

    /// <summary>The player's id on the league server.</summary>
    public string LeagueUserId { get; init; } = "";

    /// <summary>The player's secret token on the league server; never logged or shown.</summary>
    public string LeagueToken { get; init; } = "";

    /// <summary>The keys of the league settings in the engine's settings store (settings.json in the data folder).</summary>
    public const string LeagueBaseAddressKey = "league.base_address";
    public const string LeagueUserIdKey = "league.user_id";
    public const string LeagueTokenKey = "league.token";

    /// <summary>The league server's settings as the player's settings store holds them (empty when absent); other options at their defaults.</summary>
    public static BrimvaleSceneOptions FromSettings(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new BrimvaleSceneOptions
        {
            LeagueBaseAddress = settings.GetString(LeagueBaseAddressKey).Trim(),
            LeagueUserId = settings.GetString(LeagueUserIdKey).Trim(),
            LeagueToken = settings.GetString(LeagueTokenKey).Trim(),
        };
    }

    /// <summary>Whether the engine log is kept in a file of the data folder (a developer's aid: it says so in an alert).</summary>
    public bool SaveLog { get; init; }
}

/// <summary>
/// Builds the game's main scene: the app component first (the managers read its registry when they are
/// created), then the scene managers in a fixed order, then the game's language, then the screens (the
/// program opens on the consent screen). The desktop program and
/// the headless tests build the same scene.
/// </summary>
public sealed class BrimvaleScene
{
    private BrimvaleScene(BVApp app, SceneObject managers, GameUiBuilder.Parts ui, ScreensSceneBuilder.Parts screens)
    {
        App = app;
        Managers = managers;
        Ui = ui;
        Screens = screens;
    }

    public BVApp App { get; }

    /// <summary>The object holding the scene managers.</summary>
    public SceneObject Managers { get; }

    /// <summary>The board, canvases, game screen and the dialogs that follow a solve.</summary>
    public GameUiBuilder.Parts Ui { get; }

    /// <summary>The consent, main and daily screens, the other dialogs, the screen manager and the keyboard navigator.</summary>
    public ScreensSceneBuilder.Parts Screens { get; }

    public static BrimvaleScene Build(Engine engine, BrimvaleSceneOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new BrimvaleSceneOptions();
        // The save system needs the game's own record serializers before the first store opens.
        TavikUserTypesLoader.Install();
        var app = new BVApp
        {
            localizationSource = LocalizationSource.LingraLoc,
            remoteConfigNetwork = RemoteConfigNetwork.Firebase,
            analyticsNetwork = AnalyticsNetwork.Firebase,
            CMPProviderAndroid = CMPProvider.Google,
            CMPProviderIOS = CMPProvider.Google,
            NoxServerBaseAddress = options.NoxServerBaseAddress,
            // The store's free hint: one hint per rewarded video.
            freeHintsPerAd = 1,
        };
        new SceneObject("App").AddComponent(app);

        // Added inactive and woken together, so every manager exists before any of them is created.
        var managers = new SceneObject("Managers");
        managers.SetActive(false);
        managers.AddComponent<AnalyticsManager>();
        // The main screen asks for the notification permission once consent is settled, not the launch.
        managers.AddComponent<LocalNotificationManager>().requestNotificationPermissionOnLaunch = false;
        managers.AddComponent<NoxInAppMessaging>();
        managers.AddComponent<NoxPrivacyManager>();
        managers.AddComponent<AppPurchaseManager>();
        managers.AddComponent<ScreenSizeObserver>();
        if (options.SaveLog)
        {
            managers.AddComponent<KilnLogSaver>();
        }
        managers.AddComponent<PoolableObjectsManager>();
        // A shipped seed rebuilds its puzzle in about a millisecond: run at once, the puzzle comes in the frame of
        // the tap instead of a frame later, and its board one frame after that.
        managers.AddComponent<GridGeneratorWrapper>().RunOnSameThread = true;
        managers.AddComponent<LevelLoader>();
        managers.AddComponent<AppProgressManager>();
        var daily = managers.AddComponent<DailyPuzzlesManager>();
        daily.LanguageSource = () => app.CurrentCompatibleLanguageCode ?? GameLanguage.Default;
        var preferences = managers.AddComponent<PreferenceManager>();
        TournamentAPI.BaseServerApiURL = options.LeagueBaseAddress;
        TournamentAPI.AuthUserID = options.LeagueUserId;
        TournamentAPI.AuthToken = options.LeagueToken;
        managers.AddComponent<TournamentManager>();
        managers.AddComponent<AppAdsManager>().configResource = "AdsConfig";
        managers.AddComponent<AppRateDialogHelper>();
        // Animations (letters, shakes, transitions), a held pointer and the second after a click, a key or a typed
        // letter run at the active rate, so typing is shown in the frame after the key; a still screen idles.
        var frameRate = managers.AddComponent<FPSManager>();
        frameRate.autoCheckTweens = true;
        frameRate.autoCheckMouseButton0 = true;
        frameRate.activeAfterInputSeconds = 1;
        managers.SetActive(true);

        ApplyStartLanguage(engine, preferences);

        var ui = GameUiBuilder.Build(engine, app);
        ui.Game.session = NewPuzzleSession(engine, ui, managers.GetComponent<AppPurchaseManager>()!);
        var screens = ScreensSceneBuilder.Build(engine, ui);
        return new BrimvaleScene(app, managers, ui, screens);
    }

    /// <summary>The game screen's session, on the board, with the game's saves, the hint balance and cool-down and the shared random source.</summary>
    private static PuzzleSession NewPuzzleSession(Engine engine, GameUiBuilder.Parts ui, AppPurchaseManager hints)
    {
        var screen = ui.Game;
        var cooldown = screen.hintTimer ?? throw new InvalidOperationException("The game screen has no hint cool-down");
        return new PuzzleSession(ui.Board.Grid, new SavedGames(), hints, cooldown, count => engine.Random.Range(0, count), () => screen.PlayTime);
    }

    private static void ApplyStartLanguage(Engine engine, PreferenceManager preferences)
    {
        if (CVLData.LocalizationSource is not { } texts)
        {
            return;
        }
        texts.CurrentLanguageCode = GameLanguage.Choose(
            preferences.LanguageCode.Value,
            AndroidDevice.For(engine).Culture.Name,
            LocalizationPackage.For(engine).Languages);
    }
}
