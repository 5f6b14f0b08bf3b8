using System.Reflection;

namespace Platform;

/// <summary>The version name of the installed app, as the package manager would report it.</summary>
internal static class AppVersion
{
    public static string? FromEntryAssembly()
    {
        var assembly = Assembly.GetEntryAssembly();
        if (assembly is null)
        {
            return null;
        }
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // Drop the source revision that the build appends after '+'.
            var plus = informational.IndexOf('+');
            return plus >= 0 ? informational[..plus] : informational;
        }
        return assembly.GetName().Version?.ToString(3);
    }
}
