using Kiln;

namespace CorvaneLib.Utils;

/// <summary>Base of the scene singletons.</summary>
public abstract class BaseSingleton : Component
{
}

/// <summary>
/// A scene component of which one instance is registered as <see cref="Instance"/> when it is created.
/// A second one logs "Singleton (T) is not unique" and replaces the first. Destroying a component clears
/// <see cref="Instance"/> only when it is the registered one, so a destroyed duplicate leaves the
/// first registration alone. Subclasses that override the hooks call the base first.
/// </summary>
public abstract class AwakeSingleton<T> : BaseSingleton where T : AwakeSingleton<T>
{
    private static readonly PerEngine<T> s_instance = new();

    private CVLogger? _logger;

    /// <summary>The registered component, or null.</summary>
    public static T? Instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    /// <summary>Whether a registered component exists and is not destroyed.</summary>
    public static bool InstanceExists => Instance is { IsDestroyed: false };

    /// <summary>This singleton's logger, tagged with the simple name of T.</summary>
    protected CVLogger Logger => _logger ??= CVLogger.Create<T>(null);

    public override void OnCreate()
    {
        var registered = s_instance.Get(Engine);
        if (registered is { IsDestroyed: false } && registered != this)
        {
            EngineConsole.Error("Singleton (" + typeof(T).Name + ") is not unique");
        }
        s_instance.Set(Engine, (T)this);
    }

    public override void OnTeardown()
    {
        if (s_instance.Get(Engine) == this)
        {
            s_instance.Set(Engine, null);
        }
    }
}
