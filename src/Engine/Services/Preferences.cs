using IOPath = System.IO.Path;

namespace Engine;

/// <summary>
/// Integers, floats and texts stored by key and persisted as a JSON file (format described on
/// <see cref="PreferencesFile"/>). A key holds one typed value: setting it with another type replaces the value,
/// and reading it as another type gives the default.
/// <para>
/// Every change is written at once and atomically (temp file in the same folder, flushed, then renamed over the
/// file), so a crash leaves either the old or the new file, never a torn one. Problems never throw at the game:
/// a corrupt file is moved aside as <c>&lt;name&gt;.corrupt</c> and the store starts empty; a location that cannot
/// be written turns the store into an in-memory one for the rest of the process. Each is reported by one warning.
/// </para>
/// Not thread-safe: meant to be used from the game thread.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly Log log;

    public Preferences(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        Path = IOPath.GetFullPath(path);
        if (IOPath.GetFileName(Path).Length == 0)
        {
            throw new ArgumentException($"'{path}' names a folder, not a file.", nameof(path));
        }

        Load();
    }

    /// <summary>Full path of the backing file.</summary>
    public string Path { get; }

    /// <summary>True once the file could not be written: values then live only as long as the process.</summary>
    public bool IsInMemoryOnly { get; private set; }

    /// <summary>
    /// The file to use: <paramref name="explicitPath"/> when given, else the value of the environment variable
    /// when set and non-empty, else <c>prefs.json</c> in an <paramref name="appName"/> folder of the platform's
    /// per-user config directory ($XDG_CONFIG_HOME or ~/.config, %APPDATA%, ~/Library/Application Support).
    /// </summary>
    public static string ResolvePath(string appName, string? explicitPath, string? environmentVariableName) =>
        PreferencesPath.Resolve(appName, explicitPath, environmentVariableName);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.Text, out var value) ? value.Text : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
        {
            Save();
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            Save();
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Settings screens may set the same value every frame; only real changes touch the disk.
        if (values.TryGetValue(key, out var existing) && existing.IsSameAs(value))
        {
            return;
        }

        values[key] = value;
        Save();
    }

    private void Load()
    {
        if (Directory.Exists(Path))
        {
            GoInMemory("a folder is in the way");
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // First run: nothing stored yet.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAsideBadFile(e.Message);
            return;
        }

        try
        {
            foreach (var (key, value) in PreferencesFile.Parse(bytes))
            {
                values[key] = value;
            }
        }
        catch (InvalidDataException e)
        {
            SetAsideBadFile(e.Message);
        }
    }

    /// <summary>Keeps the bad file for a human to inspect while making room for a fresh one.</summary>
    private void SetAsideBadFile(string problem)
    {
        var corruptPath = Path + ".corrupt";
        try
        {
            File.Move(Path, corruptPath, overwrite: true);
            log.Warning($"Preferences file '{Path}' could not be read ({problem}); moved it to '{corruptPath}' and using defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences file '{Path}' could not be read ({problem}) nor moved to '{corruptPath}' ({e.Message}); using defaults.");
        }
    }

    private void Save()
    {
        // Once a write failed, later ones would fail the same way; retrying would only repeat the warning.
        if (IsInMemoryOnly)
        {
            return;
        }

        string? tempPath = null;
        try
        {
            var directory = IOPath.GetDirectoryName(Path)!;
            Directory.CreateDirectory(directory);
            // A unique name, so two processes saving at once never write into the same temp file.
            tempPath = IOPath.Combine(directory, $"{IOPath.GetFileName(Path)}.{Guid.NewGuid():N}.tmp");
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(PreferencesFile.Serialize(values));
                // The bytes must be on disk before the rename makes them the file, or a power cut could leave it empty.
                stream.Flush(flushToDisk: true);
            }

            File.Move(tempPath, Path, overwrite: true);
            tempPath = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GoInMemory(e.Message);
        }
        finally
        {
            if (tempPath is not null)
            {
                TryDelete(tempPath);
            }
        }
    }

    private void GoInMemory(string problem)
    {
        IsInMemoryOnly = true;
        log.Warning($"Preferences file '{Path}' cannot be written ({problem}); preferences will not be kept after this run.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best effort: a stray temp file is harmless, and the real failure was already reported.
        }
    }
}
