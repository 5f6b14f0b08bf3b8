using Kiln;
using Kiln.Tweening;
using Kiln.UI;

namespace CorvaneLib.Themes;

/// <summary>
/// Colours the UI graphic, sprite, text or camera background of its own scene object from the current
/// theme's entry for its target group, and follows theme changes. A group change can move to the new
/// colour with a tween; a newer change stops the running tween where it is and starts from there.
/// </summary>
public sealed class ThemedElement : Component
{
    [Setting] private TargetGroupProperty _targetGroup = new();

    /// <summary>Take the entry's alpha; when false the component keeps its own alpha.</summary>
    public bool useColorAlpha = true;

    private ThemesData.Theme? _currentTheme;
    private ThemeManager? _boundManager;
    private bool _eventBound;
    private Component? _themedComponent;
    private Func<Color>? _getColor;
    private Action<Color>? _setColor;
    private Tween? _currentTween;

    /// <summary>The entry last applied.</summary>
    public ThemesData.ThemeEntry? currentEntry { get; private set; }

    /// <summary>The group; writing it applies the new group's colour at once.</summary>
    public TargetGroupProperty TargetGroup
    {
        get => _targetGroup;
        set => SetTargetGroup(value);
    }

    /// <summary>The component being coloured, once found.</summary>
    public Component? ThemedComponent => _themedComponent;

    /// <summary>Whether a colour transition is running.</summary>
    public bool IsTransitioning => _currentTween is { IsActive: true };

    public override void OnCreate()
    {
        var manager = ThemeManager.current;
        if (manager is null)
        {
            return;
        }
        manager.ThemeChanged += OnThemeChanged;
        _boundManager = manager;
        _eventBound = true;
        if (manager.CurrentTheme is { } theme && !ReferenceEquals(theme, _currentTheme))
        {
            _currentTheme = theme;
            UpdateElement(Ease.Linear, 0);
        }
    }

    public override void OnTeardown()
    {
        if (_eventBound && _boundManager is not null)
        {
            _boundManager.ThemeChanged -= OnThemeChanged;
            _eventBound = false;
        }
        KillTween();
    }

    public void SetTargetGroup(TargetGroupProperty group) => SetTargetGroup(group, Ease.Linear, 0);

    /// <summary>Sets the group and moves to its colour over the duration in seconds (at once when 0 or less).</summary>
    public void SetTargetGroup(TargetGroupProperty group, Ease transitionEase, float transitionDuration)
    {
        ArgumentNullException.ThrowIfNull(group);
        _targetGroup = group;
        UpdateElement(transitionEase, transitionDuration);
    }

    private void OnThemeChanged(ThemesData.Theme theme)
    {
        if (theme is null || ReferenceEquals(theme, _currentTheme))
        {
            return;
        }
        _currentTheme = theme;
        UpdateElement(Ease.Linear, 0);
    }

    private void UpdateElement(Ease ease, float duration)
    {
        if (_currentTheme is null || (_themedComponent is null && !FindThemedComponent()))
        {
            return;
        }
        var group = _targetGroup.value;
        var entry = _currentTheme.GetEntry(group) ?? throw new InvalidOperationException("Unknown target group: " + group);
        currentEntry = entry;
        KillTween();
        var target = useColorAlpha ? entry.color : entry.color.WithAlpha(_getColor!().A);
        if (duration > 0)
        {
            Tween? tween = null;
            tween = Tweens.To(_getColor!, _setColor!, target, duration)
                .SetEase(ease)
                .SetAutoKill(true)
                .SetTarget(this)
                .WithOnComplete(() =>
                {
                    if (ReferenceEquals(_currentTween, tween))
                    {
                        _currentTween = null;
                    }
                });
            _currentTween = tween;
        }
        else
        {
            _setColor!(target);
        }
    }

    private void KillTween()
    {
        _currentTween?.Kill(complete: false);
        _currentTween = null;
    }

    /// <summary>The first supported colour holder on this object: a UI graphic, a sprite, a text mesh, a camera.</summary>
    private bool FindThemedComponent()
    {
        if (GetComponent<Graphic>() is { } graphic)
        {
            SetComponent(graphic, () => graphic.Color, c => graphic.Color = c);
        }
        else if (GetComponent<SpriteRenderer>() is { } sprite)
        {
            SetComponent(sprite, () => sprite.Color, c => sprite.Color = c);
        }
        else if (GetComponent<TextRenderer>() is { } text)
        {
            SetComponent(text, () => text.Color, c => text.Color = c);
        }
        else if (GetComponent<Camera>() is { } camera)
        {
            SetComponent(camera, () => camera.BackgroundColor, c => camera.BackgroundColor = c);
        }
        else
        {
            Engine.Log.Warning("ThemedElement: No supported component found (name: " + Name + ")");
            return false;
        }
        return true;
    }

    private void SetComponent(Component component, Func<Color> getColor, Action<Color> setColor)
    {
        _themedComponent = component;
        _getColor = getColor;
        _setColor = setColor;
    }

    /// <summary>The name of a theme group, as authored on elements and in configuration assets.</summary>
    [Serializable]
    public sealed record TargetGroupProperty
    {
        public string value = string.Empty;

        public TargetGroupProperty()
        {
        }

        public TargetGroupProperty(string value)
        {
            this.value = value;
        }

        public static implicit operator TargetGroupProperty(string value) => new(value);

        public override string ToString() => value;
    }
}
