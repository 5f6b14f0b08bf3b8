namespace Kiln.Raylib;

/// <summary>No window can be opened here (no display, no native library); the message says why.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}

/// <summary>A font could not be loaded or has no glyphs; drawing with it would crash natively.</summary>
public sealed class FontLoadException : Exception
{
    public FontLoadException(string message)
        : base(message)
    {
    }
}
