using System.Text;

namespace Engine.Tests.Services;

/// <summary>The preferences file is never lost: unreadable files stay put, bad files pile up, crash leftovers go.</summary>
public sealed class PreferencesKeepingTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly Log log = new() { WriteToConsole = false };
    private readonly string path;

    public PreferencesKeepingTests()
    {
        log.StartCapture();
        path = temp.File("prefs.json");
    }

    public void Dispose() => temp.Dispose();

    private IEnumerable<LogEntry> Warnings => log.Captured.Where(e => e.Level == LogLevel.Warning);

    [Theory]
    [InlineData("fifo")]
    [InlineData("no read permission")]
    [InlineData("larger than the limit")]
    public void AnUnreadableFileIsLeftAloneAndTheStoreRunsInMemory(string layout)
    {
        switch (layout)
        {
            case "fifo":
                File.CreateSymbolicLink(path, MakeFifo());
                break;
            case "no read permission":
                if (!OperatingSystem.IsLinux())
                {
                    Assert.Skip("file modes are Linux ones");
                    return; // (for the platform analyzer, which does not know that Skip throws)
                }

                Assert.SkipWhen(Environment.UserName == "root", "running as root, which reads any file: an unreadable file cannot be made");

                File.WriteAllText(path, "{\"Level\": {\"int\": 7}}");
                File.SetUnixFileMode(path, UnixFileMode.UserWrite);
                break;
            default:
                using (var big = File.Create(path))
                {
                    big.SetLength(Preferences.MaxFileBytes + 1);
                }

                break;
        }

        var before = Snapshot();
        var prefs = new Preferences(path, log);
        prefs.SetInt("Level", 3);

        Assert.True(prefs.IsInMemoryOnly);
        Assert.Equal(3, prefs.GetInt("Level"));
        Assert.Contains("cannot be read", Assert.Single(Warnings).Message);
        Assert.Equal(before, Snapshot());
        Assert.False(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void EachCorruptFileIsKeptAndOnlyTheOldestBeyondTheLimitIsDropped()
    {
        var rounds = Preferences.KeptCorruptCopies + 2;
        for (var i = 1; i <= rounds; i++)
        {
            File.WriteAllText(path, $"bad file {i}");
            _ = new Preferences(path, log);
        }

        Assert.Equal($"bad file {rounds}", File.ReadAllText(path + ".corrupt"));
        for (var age = 1; age < Preferences.KeptCorruptCopies; age++)
        {
            Assert.Equal($"bad file {rounds - age}", File.ReadAllText($"{path}.corrupt.{age}"));
        }

        Assert.False(File.Exists($"{path}.corrupt.{Preferences.KeptCorruptCopies}"));
    }

    [Fact]
    public void TempFilesLeftByAKilledSaveAreRemovedButALiveSaveIsNot()
    {
        var stale = new[]
        {
            $"{path}.{Guid.NewGuid():N}.tmp",
            SafeFile.TempPathFor(path),
        };
        foreach (var file in stale)
        {
            File.WriteAllText(file, "half a save");
        }

        var live = SafeFile.TempPathFor(path);
        var unrelated = temp.File("notes.tmp");
        File.WriteAllText(unrelated, "not ours");
        using (new FileStream(live, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            _ = new Preferences(path, log);
            Assert.True(File.Exists(live));
        }

        Assert.All(stale, f => Assert.False(File.Exists(f)));
        Assert.True(File.Exists(unrelated));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void ASymlinkedFileIsWrittenThroughItsLink()
    {
        var real = temp.File("elsewhere", "real.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.CreateSymbolicLink(path, real);

        new Preferences(path, log).SetInt("Level", 5);

        Assert.NotNull(new FileInfo(path).LinkTarget);
        Assert.Contains("\"int\": 5", File.ReadAllText(real));
        Assert.Equal(5, new Preferences(path, log).GetInt("Level"));
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ASaveKeepsTheFilesPermissions(UnixFileMode mode)
    {
        new Preferences(path, log).SetInt("Level", 1);
        File.SetUnixFileMode(path, mode);

        new Preferences(path, log).SetInt("Level", 2);

        Assert.Equal(mode, File.GetUnixFileMode(path));
        Assert.Equal(2, new Preferences(path, log).GetInt("Level"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AReadOnlyFileIsReadButNeverReplaced()
    {
        new Preferences(path, log).SetInt("Level", 4);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var before = File.ReadAllBytes(path);

        var prefs = new Preferences(path, log);
        prefs.SetInt("Level", 9);

        Assert.Equal(9, prefs.GetInt("Level"));
        Assert.True(prefs.IsInMemoryOnly);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Contains("read-only", Assert.Single(Warnings).Message);
    }

    [Fact]
    public void TwoCopiesSharingTheFileKeepEachOthersKeys()
    {
        new Preferences(path, log).SetInt("Shared", 1);
        var first = new Preferences(path, log);
        var second = new Preferences(path, log);

        first.SetInt("WindowWidth", 800);
        second.SetInt("Level", 3);
        second.DeleteKey("Shared");
        first.SetInt("WindowHeight", 600);

        var after = new Preferences(path, log);
        Assert.Equal(800, after.GetInt("WindowWidth"));
        Assert.Equal(600, after.GetInt("WindowHeight"));
        Assert.Equal(3, after.GetInt("Level"));
        Assert.False(after.HasKey("Shared"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void AFileNearTheLimitIsWrittenCompactSoTheNextStartCanReadIt()
    {
        // Compact, this file is under the reader's limit; indented, it would be well over it.
        var text = new StringBuilder("{");
        for (var i = 0; i < 150_000; i++)
        {
            text.Append(i == 0 ? "" : ",").Append($"\"k{i:D6}\":{{\"int\":{i}}}");
        }

        File.WriteAllText(path, text.Append('}').ToString());
        Assert.True(new FileInfo(path).Length < Preferences.MaxFileBytes);

        new Preferences(path, log).SetInt("Level", 2);

        Assert.True(new FileInfo(path).Length <= Preferences.MaxFileBytes);
        var again = new Preferences(path, log);
        Assert.Equal(2, again.GetInt("Level"));
        Assert.Equal(149_999, again.GetInt("k149999"));
        Assert.Empty(Warnings);
    }

    private string MakeFifo()
    {
        var fifo = temp.File("fifo");
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo);
        mkfifo.WaitForExit();
        return fifo;
    }

    /// <summary>Names, kinds and sizes of everything in the folder (a FIFO is never opened).</summary>
    private string Snapshot()
    {
        var text = new StringBuilder();
        foreach (var entry in Directory.GetFileSystemEntries(temp.Path).Order(StringComparer.Ordinal))
        {
            var facts = SafeFile.Inspect(entry);
            text.Append(Describe(entry, facts));
        }

        return text.ToString();
    }

    private static string Describe(string entry, FileFacts facts) => $"{Path.GetFileName(entry)}:{facts.Kind}:{facts.Size}\n";
}
