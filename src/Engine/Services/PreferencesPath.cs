namespace Engine;

/// <summary>Where <see cref="Preferences"/> lives when the caller does not say.</summary>
internal static class PreferencesPath
{
    public const string FileName = "prefs.json";

    public static string Resolve(string appName, string? explicitPath, string? environmentVariableName)
    {
        // Checked even when an explicit path wins, so a bad name fails on every machine, not only on some.
        ValidateAppName(appName);

        if (!string.IsNullOrEmpty(explicitPath))
        {
            return Path.GetFullPath(explicitPath);
        }

        if (!string.IsNullOrEmpty(environmentVariableName))
        {
            var fromEnvironment = Environment.GetEnvironmentVariable(environmentVariableName);
            if (!string.IsNullOrEmpty(fromEnvironment))
            {
                return Path.GetFullPath(fromEnvironment);
            }
        }

        return Path.Combine(UserFolders.ConfigDirectory(), appName, FileName);
    }

    private static void ValidateAppName(string appName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        // The name becomes one folder; separators or dot names would put the file somewhere else.
        if (appName is "." or ".." || appName.IndexOfAny(['/', '\\']) >= 0
            || appName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException($"'{appName}' is not usable as a folder name.", nameof(appName));
        }
    }
}
