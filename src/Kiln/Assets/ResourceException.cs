namespace Kiln;

/// <summary>A built-in resource exists but cannot be used (broken JSON, a damaged image, a bad path).</summary>
public sealed class ResourceException : Exception
{
    public ResourceException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
