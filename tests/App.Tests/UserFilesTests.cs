using Engine;

namespace App.Tests;

/// <summary>
/// Running the tests never touches the files of the user who runs them, even when the test process inherits that
/// user's own environment (HOME set, no XDG folders, the preferences moved by a variable).
/// </summary>
[Collection("ProcessWide")]
public sealed class UserFilesTests : IDisposable
{
    private static readonly string[] Touched = [.. PrivateUserFolders.FolderVariables, .. PrivateUserFolders.FileVariables];

    private readonly Dictionary<string, string?> saved = Touched.ToDictionary(name => name, Environment.GetEnvironmentVariable);
    private readonly TempFolder home = new();

    public void Dispose()
    {
        foreach (var (name, value) in saved)
        {
            Environment.SetEnvironmentVariable(name, value);
        }

        foreach (var file in Directory.EnumerateFiles(home.Path, "*", SearchOption.AllDirectories))
        {
            File.SetAttributes(file, FileAttributes.Normal);
        }

        home.Dispose();
    }

    [Fact]
    public void TheTestProcessKeepsItsPerUserFoldersInTheTempFolder()
    {
        var temp = Path.GetFullPath(Path.GetTempPath());
        Assert.All(
            [Environment.GetEnvironmentVariable("HOME"), UserFolders.ConfigDirectory(), UserFolders.DataDirectory(),
                Environment.GetEnvironmentVariable("XDG_STATE_HOME")],
            folder => Assert.StartsWith(temp, Path.GetFullPath(folder!)));
    }

    [Fact]
    public void GamesStartedByTestsLeaveAPlayersReadOnlyFilesByteIdentical()
    {
        // A player's files as the game lays them out, read-only (which does not stop root, so the bytes are compared).
        var files = new Dictionary<string, string>
        {
            [".config/BlockArena/prefs.json"] = """{ "WindowWidth": 333, "WindowHeight": 444, "Level": 7 }""",
            [".local/share/BlockArena/analytics.jsonl"] = "{\"event\":\"played\"}\n",
            [".local/state/BlockArena/log.txt"] = "an earlier run\n",
            ["moved-prefs.json"] = """{ "Level": 3 }""",
        };
        foreach (var (name, text) in files)
        {
            var path = home.File(name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            File.SetAttributes(path, FileAttributes.ReadOnly);
        }

        var before = Snapshot();

        // The environment of a player's shell: the tests' own folders replaced by the player's HOME.
        foreach (var name in Touched)
        {
            Environment.SetEnvironmentVariable(name, null);
        }

        Environment.SetEnvironmentVariable("HOME", home.Path);
        Environment.SetEnvironmentVariable("BLOCKARENA_PREFS", home.File("moved-prefs.json"));

        using (var app = AppProcess.Start(["--headless", "--seconds", "1"]))
        {
            Assert.Equal(0, app.WaitForExit(TimeSpan.FromMinutes(1)));
        }

        Assert.Equal(0, ExeProcess.Command("$APP --headless --frames 30").ExitCode);

        Assert.Equal(before, Snapshot());
    }

    private SortedDictionary<string, string> Snapshot() => new(
        Directory.EnumerateFileSystemEntries(home.Path, "*", SearchOption.AllDirectories).ToDictionary(
            path => Path.GetRelativePath(home.Path, path),
            path => File.Exists(path) ? Convert.ToHexString(File.ReadAllBytes(path)) + File.GetLastWriteTimeUtc(path).Ticks : "folder"),
        StringComparer.Ordinal);
}
