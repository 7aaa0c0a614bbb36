using IOPath = System.IO.Path;

namespace Engine;

/// <summary>
/// Integers, floats and texts stored by key and persisted as a JSON file (format described on
/// <see cref="PreferencesFile"/>). A key holds one typed value: setting it with another type replaces the value,
/// and reading it as another type gives the default.
/// <para>
/// Every change is written at once and atomically (temp file in the same folder, flushed, then renamed over the
/// file; see <see cref="SafeFile"/>), unless saves are held (<see cref="HoldSaves"/>), so a crash leaves either the old or the new file, never a torn one, and
/// temp files a crash left behind are removed at the next start. Problems never throw at the game: a corrupt file
/// is moved aside as <c>&lt;name&gt;.corrupt</c> (older ones numbered) and the store starts empty; a file that
/// cannot be read (permissions, not a regular file, too large) is left untouched and the store runs in memory; a
/// location that cannot be written turns the store into an in-memory one for the rest of the process, and so does a
/// file that nobody may write (no write bit): the player made it read-only to keep it as it is. Each is reported by
/// one warning.
/// </para>
/// <para>
/// Several copies of the game may share one file. A save writes back only the keys this store changed (set or
/// deleted), on top of the file as it is at that moment, so keys another copy saved meanwhile stay. The saved file
/// keeps the old one's permission bits and owner, and is never larger than the reader's limit: a file that would be
/// is written compact, and one still too large is not written (one warning).
/// </para>
/// Not thread-safe: meant to be used from the game thread.
/// </summary>
public sealed class Preferences
{
    /// <summary>A preferences file larger than this is not read: it cannot be one this store wrote.</summary>
    public const long MaxFileBytes = SafeFile.DefaultMaxReadBytes;

    /// <summary>How many set-aside corrupt files are kept.</summary>
    public const int KeptCorruptCopies = 5;

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    // The keys this store set or deleted since it was loaded: the only ones a save may change in the file.
    private readonly HashSet<string> changedKeys = new(StringComparer.Ordinal);
    private readonly Log log;
    private bool clearedAll;
    private bool tooLargeWarned;
    private int saveHolds;
    private bool heldSave;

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
            changedKeys.Add(key);
            Save();
        }
    }

    /// <summary>
    /// Keeps every change in memory until the returned hold is disposed, which writes them in one save (none when
    /// nothing changed). Holds nest; a hold disposed twice counts once. The executable holds the saves of its start,
    /// up to its first frame: a first run stores its level as the scene loads, and that write (a flush to disk,
    /// milliseconds on a busy or slow disk) was in front of the first frame. A process that dies during the hold
    /// loses only the changes made in it.
    /// </summary>
    public IDisposable HoldSaves()
    {
        saveHolds++;
        return new PreferencesSaveHold(this);
    }

    internal void ReleaseSaveHold()
    {
        saveHolds--;
        if (saveHolds == 0 && heldSave)
        {
            heldSave = false;
            Save();
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            changedKeys.Clear();
            clearedAll = true;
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
        changedKeys.Add(key);
        Save();
    }

    private void Load()
    {
        if (Directory.Exists(Path))
        {
            GoInMemory("a folder is in the way");
            return;
        }

        if (SafeFile.IsMarkedReadOnly(Path))
        {
            // Read it, but never replace it: someone took the write bits away to keep it as it is.
            IsInMemoryOnly = true;
            log.Warning($"Preferences file '{Path}' is read-only; it is read but left as it is, and changes will not be kept after this run.");
        }

        var stale = SafeFile.RemoveStaleTemps(Path);
        if (stale > 0)
        {
            log.Info($"Preferences: removed {stale} temp file(s) left by an interrupted save next to '{Path}'.");
        }

        if (SafeFile.IsMissing(Path))
        {
            return; // First run: nothing stored yet.
        }

        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(Path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // First run: nothing stored yet.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: the file may be fine and only out of reach today (permissions, a device,
            // a full disk of a network mount). Writing over it would lose it, so leave it alone for this run.
            IsInMemoryOnly = true;
            log.Warning($"Preferences file '{Path}' cannot be read ({e.Message}); left as it is, running on defaults that will not be kept after this run.");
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

    /// <summary>Keeps the bad file for a human to inspect (see <see cref="CorruptFiles"/>) while making room for a fresh one.</summary>
    private void SetAsideBadFile(string problem)
    {
        var corruptPath = CorruptFiles.CopyPath(Path, 0);
        try
        {
            CorruptFiles.SetAside(Path, KeptCorruptCopies);
            log.Warning($"Preferences file '{Path}' could not be read ({problem}); moved it to '{corruptPath}' and using defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The bad file could not be moved: keep it untouched rather than saving over it.
            IsInMemoryOnly = true;
            log.Warning($"Preferences file '{Path}' could not be read ({problem}) nor moved to '{corruptPath}' ({e.Message}); using defaults that will not be kept.");
        }
    }

    private void Save()
    {
        // Once a write failed, later ones would fail the same way; retrying would only repeat the warning.
        if (IsInMemoryOnly)
        {
            return;
        }

        if (saveHolds > 0)
        {
            heldSave = true;
            return;
        }

        try
        {
            UserFolders.CreateFolder(IOPath.GetDirectoryName(Path)!);
            var bytes = PreferencesFile.SerializeWithin(MergedWithFile(), MaxFileBytes);
            if (bytes is null)
            {
                if (!tooLargeWarned)
                {
                    tooLargeWarned = true;
                    log.Warning($"Preferences file '{Path}' would be larger than {MaxFileBytes / (1024 * 1024)} MB; the change is kept in memory only.");
                }

                return;
            }

            // Atomic for a plain file; a symbolic link is written through, so the link the player made stays.
            SafeFile.WriteAllBytes(Path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GoInMemory(e.Message);
        }
    }

    /// <summary>
    /// The file as it is now, with this store's own changes on top. A file that cannot be read or parsed now (gone,
    /// replaced by something else) contributes nothing: this store's values are then the whole file, as before.
    /// </summary>
    private Dictionary<string, PreferenceValue> MergedWithFile()
    {
        var merged = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (!clearedAll && (SafeFile.IsMissing(Path) || !TryReadInto(merged)))
        {
            merged.Clear();
            foreach (var (key, value) in values)
            {
                merged[key] = value;
            }
        }

        foreach (var key in changedKeys)
        {
            if (values.TryGetValue(key, out var value))
            {
                merged[key] = value;
            }
            else
            {
                merged.Remove(key);
            }
        }

        // Keys loaded at the start that the file has lost since stay gone: another copy deleted them.
        return merged;
    }

    private bool TryReadInto(Dictionary<string, PreferenceValue> merged)
    {
        try
        {
            foreach (var (key, value) in PreferencesFile.Parse(SafeFile.ReadAllBytes(Path, MaxFileBytes)))
            {
                merged[key] = value;
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
    }

    private void GoInMemory(string problem)
    {
        IsInMemoryOnly = true;
        log.Warning($"Preferences file '{Path}' cannot be written ({problem}); preferences will not be kept after this run.");
    }
}
