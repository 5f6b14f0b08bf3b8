namespace CorvaneLib.ScreenSystem;

/// <summary>A screen that is always shown with a parameter of one type, so that callers can be checked by the compiler.</summary>
public interface IShownWith<in TParameter>
    where TParameter : class
{
}
