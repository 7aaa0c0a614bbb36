using Engine;

namespace BlockArena.Match.Career;

/// <summary>
/// The player's career record, kept in <c>career.json</c> in the per-user data folder beside the analytics journal.
/// Every change is written at once and atomically (<see cref="SafeFile"/>: a temp file renamed over the old one),
/// so a crash leaves the old or the new record, never a torn one. Problems never reach the game: a corrupt file is
/// set aside as <c>career.json.corrupt</c> (see <see cref="CorruptFiles"/>) and the record starts afresh; a file
/// that cannot be read is left alone and the record lives in memory for this run; a failed write keeps the record
/// in memory from then on. Each costs one warning. A store without a path (tests, a world the executable did not
/// set up) or a read-only one (the autopilot plays, not a person) never writes.
/// </summary>
public sealed class CareerStore
{
    public const string FileName = "career.json";

    /// <summary>How many set-aside corrupt files are kept.</summary>
    public const int KeptCorruptCopies = 5;

    /// <summary>A career file is a few lines; anything larger was not written by this store.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private readonly Log log;
    private readonly bool readOnly;

    public CareerStore(string? path, Log log, bool readOnly = false)
    {
        ArgumentNullException.ThrowIfNull(log);
        Path = path is null ? null : System.IO.Path.GetFullPath(path);
        this.log = log;
        this.readOnly = readOnly;
        if (Path is not null)
        {
            Load(Path);
        }
    }

    /// <summary>The backing file, or null for a record kept in memory only.</summary>
    public string? Path { get; }

    public CareerRecord Record { get; private set; } = CareerRecord.Empty;

    /// <summary>True when changes are not (or no longer) written to the file.</summary>
    public bool IsInMemoryOnly { get; private set; }

    /// <summary>The world's store: the one the executable registered, else one in memory.</summary>
    public static CareerStore Of(World world) => world.Service(static w => new CareerStore(null, w.Log));

    /// <summary>The default file: <c>BlockArena/career.json</c> in the per-user data folder.</summary>
    public static string DefaultPath() =>
        System.IO.Path.Combine(UserFolders.DataDirectory(), Analytics.AnalyticsSettings.AppFolder, FileName);

    /// <summary>Counts one finished match and saves the record.</summary>
    public void Add(int score, int place, bool won)
    {
        Record = Record.With(score, place, won);
        Save();
    }

    private void Load(string path)
    {
        if (Directory.Exists(path))
        {
            KeepInMemory($"Career file '{path}' is a folder; the record of this run will not be kept.");
            return;
        }

        if (!readOnly)
        {
            SafeFile.RemoveStaleTemps(path);
        }

        if (SafeFile.IsMissing(path))
        {
            return; // No match finished yet.
        }

        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // Gone since it was looked at.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Out of reach today is not corrupt: writing over it would lose a record that may be fine.
            KeepInMemory($"Career file '{path}' cannot be read ({e.Message}); left as it is, and the record of this run will not be kept.");
            return;
        }

        try
        {
            Record = CareerFile.Parse(bytes);
        }
        catch (InvalidDataException e) when (readOnly)
        {
            log.Warning($"Career file '{path}' could not be read ({e.Message}); left as it is for a run that keeps no record.");
        }
        catch (InvalidDataException e)
        {
            var corruptPath = CorruptFiles.CopyPath(path, 0);
            try
            {
                CorruptFiles.SetAside(path, KeptCorruptCopies);
                log.Warning($"Career file '{path}' could not be read ({e.Message}); moved it to '{corruptPath}' and starting a new record.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                KeepInMemory($"Career file '{path}' could not be read ({e.Message}) nor moved to '{corruptPath}' ({moveError.Message}); the record of this run will not be kept.");
            }
        }
    }

    private void Save()
    {
        if (Path is null || readOnly || IsInMemoryOnly)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            SafeFile.WriteAllBytes(Path, CareerFile.Serialize(Record));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepInMemory($"Career file '{Path}' could not be written ({e.Message}); the record is kept in memory only.");
        }
    }

    private void KeepInMemory(string warning)
    {
        IsInMemoryOnly = true;
        log.Warning(warning);
    }
}
