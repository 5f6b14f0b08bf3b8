using Kiln;

namespace Platform;

/// <summary>A managed object handed to Java as an implementation of a Java interface.</summary>
public abstract class JavaProxy
{
    protected JavaProxy(string javaInterface)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaInterface);
        JavaInterface = javaInterface;
    }

    /// <summary>The fully qualified name of the Java interface it implements.</summary>
    public string JavaInterface { get; }

    /// <summary>Java calls one of the interface's methods.</summary>
    public abstract object? Invoke(string methodName, object?[] arguments);
}

/// <summary>A Java exception surfaced through the bridge.</summary>
public sealed class AndroidJavaException : Exception
{
    public AndroidJavaException(string message)
        : base(message)
    {
    }
}

/// <summary>A class of the plug-in obtained by name.</summary>
public sealed record PluginClass(string Name);

/// <summary>One static call into the plug-in.</summary>
public sealed record PluginCall(string ClassName, string MethodName, IReadOnlyList<object?> Arguments);

/// <summary>
/// The app's own Android plug-in as far as the bridge calls its static methods by name. It knows the
/// start-up call "dummyCallback" of "net.pemberfold.kiln3d.plugin.Utils", which takes a proxy of the interface
/// "net.pemberfold.kiln3d.plugin.DummyCallback" and keeps it. Tests can uninstall the plug-in to make every
/// call fail as it would on a device without it.
/// </summary>
public sealed class AndroidPlugin
{
    public const string UtilsClass = "net.pemberfold.kiln3d.plugin.Utils";
    public const string DummyCallbackInterface = "net.pemberfold.kiln3d.plugin.DummyCallback";
    public const string DialogUtilsClass = "net.pemberfold.kiln3d.plugin.DialogUtils";

    private static readonly HashSet<string> s_classes = [UtilsClass, DialogUtilsClass];

    private static readonly PerEngine<AndroidPlugin> s_plugins = new();
    private readonly List<PluginCall> _calls = [];

    private AndroidPlugin()
    {
    }

    public static AndroidPlugin For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_plugins.GetOrCreate(engine, static _ => new AndroidPlugin());
    }

    /// <summary>Whether the plug-in's classes exist; when not, every call fails with ClassNotFoundException.</summary>
    public bool Installed { get; set; } = true;

    /// <summary>The callback kept by the start-up call.</summary>
    public JavaProxy? StartupCallback { get; private set; }

    /// <summary>Calls that reached the plug-in, oldest first.</summary>
    public IReadOnlyList<PluginCall> Calls => _calls;

    /// <summary>Raised before each call is carried out, so tests can look at the app's state at that moment.</summary>
    public event Action<PluginCall>? Calling;

    /// <summary>A class of the plug-in, as a handle; ClassNotFoundException when the plug-in or the class is missing.</summary>
    public PluginClass FindClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        return Installed && s_classes.Contains(className)
            ? new PluginClass(className)
            : throw new AndroidJavaException("java.lang.ClassNotFoundException: " + className);
    }

    public object? CallStatic(string className, string methodName, params object?[] arguments)
    {
        var call = new PluginCall(className, methodName, arguments);
        Calling?.Invoke(call);
        if (!Installed || className != UtilsClass)
        {
            throw new AndroidJavaException("java.lang.ClassNotFoundException: " + className);
        }
        _calls.Add(call);
        switch (methodName)
        {
            case "dummyCallback" when arguments is [JavaProxy { JavaInterface: DummyCallbackInterface } proxy]:
                StartupCallback = proxy;
                return null;
            default:
                throw new AndroidJavaException("java.lang.NoSuchMethodError: no static method " + methodName + " in " + className);
        }
    }
}
