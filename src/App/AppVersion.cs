using System.Reflection;

namespace App;

/// <summary>
/// The game's version, from the one <c>Version</c> in Directory.Build.props that every assembly and package is
/// stamped with; the build's source revision (after a '+') is left out.
/// </summary>
public static class AppVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var informational = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var version = string.IsNullOrEmpty(informational) ? typeof(AppVersion).Assembly.GetName().Version?.ToString(3) : informational;
        var plus = version?.IndexOf('+') ?? -1;
        return plus >= 0 ? version![..plus] : version ?? "unknown";
    }
}
