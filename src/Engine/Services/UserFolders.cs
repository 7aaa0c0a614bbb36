namespace Engine;

/// <summary>
/// The per-user folders a desktop program writes to, by each platform's rules: on Linux the XDG base
/// directories ($XDG_CONFIG_HOME or ~/.config, $XDG_DATA_HOME or ~/.local/share), on Windows %APPDATA% and
/// %LOCALAPPDATA%, on macOS ~/Library/Application Support for both. The folders are not created here: a
/// missing one is made by the first save, and is no reason to fall back to a relative path.
/// </summary>
public static class UserFolders
{
    /// <summary>Where settings live (preferences, a settings file).</summary>
    public static string ConfigDirectory() => Resolve(
        Environment.SpecialFolder.ApplicationData, "XDG_CONFIG_HOME", ".config");

    /// <summary>Where data the program produces lives (journals, records).</summary>
    public static string DataDirectory() => Resolve(
        Environment.SpecialFolder.LocalApplicationData, "XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>
    /// Where a program keeps what it leaves behind between runs but no one would back up (its log):
    /// $XDG_STATE_HOME or ~/.local/state, %LOCALAPPDATA% on Windows, ~/Library/Logs on macOS.
    /// </summary>
    public static string StateDirectory() => OperatingSystem.IsMacOS()
        ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), "Library", "Logs")
        : Resolve(Environment.SpecialFolder.LocalApplicationData, "XDG_STATE_HOME", Path.Combine(".local", "state"));

    private static string Resolve(Environment.SpecialFolder windowsFolder, string xdgVariable, string xdgDefault)
    {
        if (OperatingSystem.IsWindows())
        {
            return Environment.GetFolderPath(windowsFolder, Environment.SpecialFolderOption.DoNotVerify);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support");
        }

        // A relative XDG path is invalid by the base-directory rules and must be ignored.
        var xdg = Environment.GetEnvironmentVariable(xdgVariable);
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, xdgDefault);
    }

    /// <summary>
    /// Creates <paramref name="folder"/> (and its parents) for a save, but never the home folder itself: a HOME
    /// that does not exist (a service account, a mistyped variable) is not ours to make, so the save fails with an
    /// <see cref="IOException"/> and the caller keeps its data in memory, as for any folder it cannot write.
    /// </summary>
    public static void CreateFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.GetFullPath(folder);
        if (!OperatingSystem.IsWindows())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (!string.IsNullOrEmpty(home) && IsInside(full, Path.GetFullPath(home)) && !Directory.Exists(home))
            {
                throw new IOException($"the home folder '{home}' does not exist");
            }
        }

        Directory.CreateDirectory(full);
    }

    private static bool IsInside(string path, string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(folder);
        return path.Length > root.Length && path.StartsWith(root, StringComparison.Ordinal) && path[root.Length] == Path.DirectorySeparatorChar;
    }
}
