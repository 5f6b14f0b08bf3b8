using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Themes;

/// <summary>
/// Holds the current theme and announces changes. One per app: the first element that needs it creates
/// it on a persistent scene object, and a manager placed in the scene registers itself when it is created.
/// Every run starts with the default theme; the choice is not stored.
/// </summary>
public sealed class ThemeManager : Component
{
    public const string ObjectName = "ThemeManager";

    private static readonly PerEngine<ThemeManager> s_current = new();
    private static readonly PerEngine<QuitFlag> s_quitting = new();

    private ThemesData.Theme? _defaultTheme;
    private ThemesData.Theme? _currentTheme;
    private ThemesData? _loadedData;

    public delegate void ThemeChangedEventHandler(ThemesData.Theme theme);

    public event ThemeChangedEventHandler? ThemeChanged;

    /// <summary>
    /// The app's manager, created when none is known or present in the scene; none when no engine runs or
    /// the app is quitting.
    /// </summary>
    public static ThemeManager? current
    {
        get
        {
            var engine = Engine.CurrentOrNull;
            if (engine is null || IsQuitting(engine))
            {
                return null;
            }
            var known = s_current.Get(engine);
            if (known.IsAlive())
            {
                return known;
            }
            if (engine.Scene.FindComponentOfType<ThemeManager>(includeInactive: true) is { } placed)
            {
                return placed.IsDestroyRequested ? null : placed;
            }
            var sceneObject = new SceneObject(ObjectName) { PersistsAcrossScenes = true };
            var manager = sceneObject.AddComponent<ThemeManager>();
            s_current.Set(engine, manager);
            return manager;
        }
    }

    public ThemesData.Theme? CurrentTheme => _currentTheme;

    public ThemesData.Theme? DefaultTheme => _defaultTheme;

    /// <summary>The loaded asset, or none when it is missing or could not be read.</summary>
    public ThemesData? LoadedData => _loadedData;

    public override void OnCreate()
    {
        if (!s_current.Get(Engine).IsAlive())
        {
            s_current.Set(Engine, this);
        }
        _loadedData = LoadData();
        if (_loadedData is null)
        {
            return;
        }
        _defaultTheme = _loadedData.FindTheme(_loadedData.defaultThemeName) ?? _loadedData.themes.FirstOrDefault();
        MakeCurrent(_defaultTheme);
    }

    /// <summary>Makes the first theme of that name current; an unknown name is a warning and changes nothing.</summary>
    public void SetCurrentTheme(string themeName)
    {
        var theme = _loadedData?.FindTheme(themeName);
        if (theme is null)
        {
            Engine.Log.Warning("Theme not found: " + themeName);
            return;
        }
        MakeCurrent(theme);
    }

    /// <summary>The theme after the current one, wrapping to the first.</summary>
    public void UseNextTheme()
    {
        if (_loadedData is not { themes.Count: > 0 } data)
        {
            return;
        }
        var position = _currentTheme is null ? -1 : data.themes.IndexOf(_currentTheme);
        MakeCurrent(data.themes[(position + 1) % data.themes.Count]);
    }

    public override void OnQuit() => s_quitting.Set(Engine, QuitFlag.Set);

    public override void OnTeardown()
    {
        if (s_current.Get(Engine) == this)
        {
            s_current.Set(Engine, null);
        }
    }

    internal static bool IsQuitting(Engine engine) => s_quitting.Get(engine) is not null;

    private static ThemesData? LoadData()
    {
        try
        {
            return ThemesData.LoadFromResources();
        }
        catch (ResourceException e)
        {
            CrashReporter.ReportAsNonFatal(e);
            return null;
        }
    }

    private void MakeCurrent(ThemesData.Theme? theme)
    {
        if (theme is null || ReferenceEquals(theme, _currentTheme))
        {
            return;
        }
        _currentTheme = theme;
        ThemeChanged?.Invoke(theme);
    }

    private sealed class QuitFlag
    {
        public static readonly QuitFlag Set = new();
    }
}
