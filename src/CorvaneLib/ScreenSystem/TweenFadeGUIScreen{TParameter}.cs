namespace CorvaneLib.ScreenSystem;

/// <summary>
/// A fading screen shown with a parameter of one type. The screen manager hands every parameter over as an
/// object; here it is checked once, and a showing without one (or with another type) is a caller error.
/// </summary>
public abstract class TweenFadeGUIScreen<TParameter> : TweenFadeGUIScreen, IShownWith<TParameter>
    where TParameter : class
{
    protected sealed override void OnAppearing(object? objParam) =>
        OnAppearing(objParam as TParameter ??
            throw new ArgumentException($"{GetType().Name} is shown with a {ParameterName}", nameof(objParam)));

    private static string ParameterName =>
        typeof(TParameter).DeclaringType is { } outer ? outer.Name + "." + typeof(TParameter).Name : typeof(TParameter).Name;

    /// <summary>The screen is being shown with its parameter (see <see cref="GUIScreen"/> for the order of the hooks).</summary>
    protected abstract void OnAppearing(TParameter parameter);
}
