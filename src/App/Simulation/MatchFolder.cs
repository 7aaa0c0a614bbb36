namespace App.Simulation;

/// <summary>
/// The temp folder of one simulated match (its preferences, journal and report), removed when the match is over.
/// While its owner lives, the folder holds a lock file open: a simulation that was killed outright (kill -9) leaves
/// its folders unlocked, and the next simulation removes them (<see cref="SweepStale"/>). A folder whose lock is
/// held belongs to a simulation still running and is left alone.
/// </summary>
public sealed class MatchFolder : IDisposable
{
    private const string LockName = ".owner.lock";
    private readonly FileStream ownerLock;

    private MatchFolder(DirectoryInfo folder)
    {
        Folder = folder;
        ownerLock = new FileStream(Path.Combine(folder.FullName, LockName), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
    }

    public DirectoryInfo Folder { get; }

    public string FullName => Folder.FullName;

    /// <summary>A fresh folder named <see cref="ParentLink.FolderPrefix"/> plus <paramref name="tag"/> in the temp folder.</summary>
    public static MatchFolder Create(string tag) => new(Directory.CreateTempSubdirectory(ParentLink.FolderPrefix + tag + "-"));

    /// <summary>Removes the match folders of simulations that no longer run; returns how many went.</summary>
    public static int SweepStale()
    {
        var removed = 0;
        string[] candidates;
        try
        {
            candidates = Directory.GetDirectories(Path.GetTempPath(), ParentLink.FolderPrefix + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        foreach (var candidate in candidates)
        {
            try
            {
                if (new DirectoryInfo(candidate).LinkTarget is not null)
                {
                    continue;
                }

                // Taking the lock proves that its owner is gone; a folder without one is from an older build.
                var lockPath = Path.Combine(candidate, LockName);
                using (new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }

                Directory.Delete(candidate, recursive: true);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Locked by a live simulation, or not ours: leave it.
            }
        }

        return removed;
    }

    public void Dispose()
    {
        ownerLock.Dispose();
        try
        {
            Folder.Delete(recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temp folder is harmless; the next simulation sweeps it.
        }
    }
}
