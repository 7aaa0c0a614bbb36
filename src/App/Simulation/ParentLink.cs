namespace App.Simulation;

/// <summary>
/// The tie between a match process of <c>--sim</c> and the simulation that started it. The parent keeps the child's
/// standard input open for as long as it runs; the child reads it on a thread of its own, and end of input means
/// the parent is gone, however it died (a kill -9 included, which the kernel answers by closing the pipe). The child
/// then ends its match at once, and removes the temp folder the parent made for it, which nobody else will.
/// </summary>
public static class ParentLink
{
    /// <summary>Set by the parent in each match process's environment: the temp folder that is the child's.</summary>
    public const string FolderVariable = "BLOCKARENA_SIM_FOLDER";

    /// <summary>The prefix of every match folder's name, inside the system's temp folder.</summary>
    public static string FolderPrefix => $"{AppRunner.AppName}-sim-";

    private static volatile bool orphaned;

    /// <summary>True once the parent went away.</summary>
    public static bool Orphaned => orphaned;

    /// <summary>Starts watching the parent when this process is a match of a simulation; does nothing otherwise.</summary>
    public static void WatchIfChild(StopRequest stop)
    {
        ArgumentNullException.ThrowIfNull(stop);
        if (OwnFolder() is null)
        {
            return;
        }

        var watch = new Thread(() =>
        {
            try
            {
                using var input = Console.OpenStandardInput();
                var buffer = new byte[64];
                while (input.Read(buffer, 0, buffer.Length) > 0)
                {
                    // The parent never writes; anything read is ignored.
                }
            }
            catch (IOException)
            {
                // A broken pipe means the same as its end.
            }

            orphaned = true;
            stop.Request();
        })
        { IsBackground = true, Name = "sim parent watch" };
        watch.Start();
    }

    /// <summary>After the run: an orphaned child removes its folder, since the parent that would have cannot.</summary>
    public static void CleanUpIfOrphaned()
    {
        if (!orphaned || OwnFolder() is not { } folder)
        {
            return;
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the folder stays for the system's temp cleaning.
        }
    }

    /// <summary>
    /// The folder named by <see cref="FolderVariable"/>, only when it is a match folder directly inside the temp
    /// folder: a value from the environment never makes this process delete anything else.
    /// </summary>
    private static string? OwnFolder()
    {
        var value = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(value) || !Path.IsPathRooted(value))
        {
            return null;
        }

        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
        var temp = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.GetTempPath()));
        return string.Equals(Path.GetDirectoryName(full), temp, StringComparison.Ordinal)
            && Path.GetFileName(full).StartsWith(FolderPrefix, StringComparison.Ordinal)
            && Directory.Exists(full) && new DirectoryInfo(full).LinkTarget is null
            ? full
            : null;
    }
}
