using System.Text.Json;
using Engine;

namespace BlockArena.Match.Analytics;

/// <summary>
/// Where the local analytics services write and which key the event service starts with. The key is a setting:
/// the environment variable <see cref="KeyVariable"/>, else <c>eventAnalyticsKey</c> in the settings file, else a
/// placeholder. It is never logged or written anywhere.
/// </summary>
public sealed class AnalyticsSettings
{
    public const string AppFolder = "BlockArena";
    public const string FileVariable = "BLOCKARENA_ANALYTICS_FILE";
    public const string KeyVariable = "BLOCKARENA_ANALYTICS_KEY";
    public const string SettingsFileVariable = "BLOCKARENA_ANALYTICS_SETTINGS";
    public const string FileName = "analytics.jsonl";
    public const string SettingsFileName = "analytics-settings.json";

    /// <summary>20 upper-case letters and digits, the shape the service expects.</summary>
    public const string PlaceholderKey = "PLACEHOLDERKEY000000";

    public AnalyticsSettings(string filePath, string key, string keySource)
    {
        FilePath = filePath;
        Key = key;
        KeySource = keySource;
    }

    /// <summary>The JSON-lines file both services append to.</summary>
    public string FilePath { get; }

    public string Key { get; }

    /// <summary>Where the key came from ("environment", "settings file", "placeholder"); safe to show.</summary>
    public string KeySource { get; }

    public static bool IsWellFormedKey(string? key)
    {
        if (key is null || key.Length != 20)
        {
            return false;
        }

        foreach (var c in key)
        {
            if (c is not ((>= 'A' and <= 'Z') or (>= '0' and <= '9')))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Reads the settings of this process; a malformed key falls back to the placeholder with a warning that never shows it.</summary>
    public static AnalyticsSettings FromEnvironment(Action<string> warn)
    {
        var (key, source) = ReadKey(warn);
        return new AnalyticsSettings(ResolveFilePath(), key, source);
    }

    /// <summary>The journal of this process: <see cref="FileVariable"/> when set, else the per-user data folder's.</summary>
    public static string ResolveFilePath()
    {
        var file = Environment.GetEnvironmentVariable(FileVariable);
        return string.IsNullOrEmpty(file)
            ? Path.Combine(UserFolders.DataDirectory(), AppFolder, FileName)
            : Path.GetFullPath(file);
    }

    private static (string Key, string Source) ReadKey(Action<string> warn)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(KeyVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return Checked(fromEnvironment, "environment", warn);
        }

        var settingsFile = SettingsFilePath();
        if (File.Exists(settingsFile))
        {
            try
            {
                // Only a small regular file: a FIFO or a device in its place must not hang or fill the start.
                using var doc = JsonDocument.Parse(Engine.SafeFile.ReadAllBytes(settingsFile));
                if (doc.RootElement.ValueKind == JsonValueKind.Object
                    && doc.RootElement.TryGetProperty("eventAnalyticsKey", out var value)
                    && value.ValueKind == JsonValueKind.String)
                {
                    return Checked(value.GetString(), "settings file", warn);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
            {
                warn($"Analytics: cannot read the settings file {settingsFile} ({ex.GetType().Name}); using the placeholder key.");
            }
        }

        return (PlaceholderKey, "placeholder");
    }

    private static (string Key, string Source) Checked(string? key, string source, Action<string> warn)
    {
        if (IsWellFormedKey(key))
        {
            return (key!, source);
        }

        // Say where the bad value came from, never what it is.
        warn($"Analytics: the event-analytics key from the {source} is not 20 upper-case letters and digits; using the placeholder key.");
        return (PlaceholderKey, "placeholder");
    }

    private static string SettingsFilePath()
    {
        var explicitPath = Environment.GetEnvironmentVariable(SettingsFileVariable);
        if (!string.IsNullOrEmpty(explicitPath))
        {
            return Path.GetFullPath(explicitPath);
        }

        return Path.Combine(UserFolders.ConfigDirectory(), AppFolder, SettingsFileName);
    }
}
