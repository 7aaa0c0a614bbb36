using System.Text;
using BlockArena.Match.Career;
using Engine;

namespace Game.Tests.Match;

/// <summary>The career record on disk: kept whole across saves, and never lost to a bad or unreadable file.</summary>
public sealed class CareerStoreTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly Log log = new() { WriteToConsole = false };
    private readonly string path;

    public CareerStoreTests()
    {
        log.StartCapture();
        path = temp.File("BlockArena", CareerStore.FileName);
    }

    public void Dispose() => temp.Dispose();

    private IEnumerable<LogEntry> Warnings => log.Captured.Where(e => e.Level == LogLevel.Warning);

    [Fact]
    public void AStoreWithoutAFileYetStartsEmptyWithoutThrowingInside()
    {
        CareerStore? store = null;

        // Every start before the first finished match opens it: a missing file is looked at, not read.
        Assert.Empty(ThrownHere.While(() => store = new CareerStore(path, log)));
        Assert.Equal(CareerRecord.Empty, store!.Record);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void MatchesAddUpAndEachSaveReplacesTheFileWholeInsteadOfWritingIntoIt()
    {
        var store = new CareerStore(path, log);
        store.Add(score: 14, place: 3, won: false);
        store.Add(score: 9, place: 1, won: true);
        Assert.Equal(new CareerRecord(2, 1, 14, 1), store.Record);

        // A save renames a finished temp file over the old one: a reader of the old file still sees it whole.
        using (var before = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            var old = File.ReadAllText(path);
            store.Add(score: 30, place: 0, won: false);
            using var reader = new StreamReader(before);
            Assert.Equal(old, reader.ReadToEnd());
        }

        Assert.Equal(new CareerRecord(3, 1, 30, 1), new CareerStore(path, log).Record);
        Assert.Equal([CareerStore.FileName], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void ATempFileLeftByAnInterruptedSaveIsRemovedAndAReadOnlyStoreNeverWrites()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var leftover = SafeFile.TempPathFor(path);
        File.WriteAllText(leftover, "{\"matches\": 1");
        new CareerStore(path, log).Add(5, 2, won: false);
        Assert.False(File.Exists(leftover));

        var written = File.ReadAllText(path);
        var readOnly = new CareerStore(path, log, readOnly: true);
        readOnly.Add(50, 1, won: true);
        Assert.Equal(new CareerRecord(2, 1, 50, 1), readOnly.Record);
        Assert.Equal(written, File.ReadAllText(path));

        var inMemory = new CareerStore(null, log);
        inMemory.Add(1, 1, won: true);
        Assert.Equal(1, inMemory.Record.Wins);
    }

    [Theory]
    [InlineData("{ \"matches\": 3")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"matches\": -1 }")]
    [InlineData("{ \"wins\": \"2\" }")]
    [InlineData("{ \"bestScore\": 1.5 }")]
    [InlineData("\u00ff\u00fe")]
    public void ACorruptFileIsSetAsideAndANewRecordStarts(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = content == "\u00ff\u00fe" ? new byte[] { 0xFF, 0xFE, (byte)'{', (byte)'}' } : Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(path, bytes);
        File.WriteAllText(path + ".corrupt", "an older bad file");

        var store = new CareerStore(path, log);
        Assert.Equal(CareerRecord.Empty, store.Record);
        Assert.Equal(bytes, File.ReadAllBytes(path + ".corrupt"));
        Assert.Equal("an older bad file", File.ReadAllText(path + ".corrupt.1"));
        Assert.Contains("moved it to", Assert.Single(Warnings).Message);

        store.Add(7, 4, won: false);
        Assert.Equal(new CareerRecord(1, 0, 7, 4), new CareerStore(path, log).Record);
    }

    [Fact]
    public void AFileThatCannotBeReadIsLeftAloneAndTheRecordLivesInMemory()
    {
        Directory.CreateDirectory(path); // a folder where the file should be
        var store = new CareerStore(path, log);
        store.Add(3, 1, won: true);
        Assert.True(store.IsInMemoryOnly);
        Assert.Equal(1, store.Record.Wins);
        Assert.True(Directory.Exists(path));
        Assert.Single(Warnings);
    }

    [Theory]
    [InlineData(0, 0, 12, 5, 12, 5)]
    [InlineData(20, 2, 12, 5, 20, 2)]
    [InlineData(20, 2, 25, 1, 25, 1)]
    [InlineData(20, 2, 25, 0, 25, 2)]
    public void TheBestScoreAndPlaceOnlyEverImprove(int best, int bestPlace, int score, int place, int newBest, int newPlace)
    {
        var record = new CareerRecord(4, 1, best, bestPlace).With(score, place, won: false);
        Assert.Equal(new CareerRecord(5, 1, newBest, newPlace), record);
    }
}
