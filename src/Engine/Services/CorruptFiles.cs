namespace Engine;

/// <summary>
/// Keeps a file that could not be understood for a human to inspect while making room for a fresh one. The newest
/// bad file is always <c>&lt;name&gt;.corrupt</c>; older ones move up to <c>.corrupt.1</c> … <c>.corrupt.N</c>, so a
/// second bad file never destroys the first, and only the oldest beyond the kept count is dropped.
/// </summary>
public static class CorruptFiles
{
    /// <summary>
    /// Moves <paramref name="path"/> aside and returns where it went. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be moved; the caller must then leave it untouched.
    /// </summary>
    public static string SetAside(string path, int kept)
    {
        for (var i = kept - 1; i >= 1; i--)
        {
            if (File.Exists(CopyPath(path, i - 1)))
            {
                File.Move(CopyPath(path, i - 1), CopyPath(path, i), overwrite: true);
            }
        }

        var corruptPath = CopyPath(path, 0);
        File.Move(path, corruptPath, overwrite: true);
        return corruptPath;
    }

    /// <summary>Where the set-aside copy of age <paramref name="age"/> lives (0 the newest).</summary>
    public static string CopyPath(string path, int age) => age == 0 ? path + ".corrupt" : $"{path}.corrupt.{age}";
}
