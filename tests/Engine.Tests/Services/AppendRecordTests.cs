using System.Text;

namespace Engine.Tests.Services;

/// <summary>Records appended to a shared journal: never lost, never torn, never glued to a broken last line.</summary>
public sealed class AppendRecordTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void ManyWritersAtOnceKeepEveryRecordWhole()
    {
        const int writers = 30;
        const int recordsEach = 40;
        var path = temp.File("journal.jsonl");
        using var start = new Barrier(writers);
        var threads = Enumerable.Range(0, writers).Select(w => new Thread(() =>
        {
            start.SignalAndWait();
            for (var r = 0; r < recordsEach; r++)
            {
                // Long records, so a write at a stale end would overlap another record and show.
                SafeFile.AppendRecord(path, Encoding.UTF8.GetBytes($"{{\"writer\":{w},\"record\":{r},\"pad\":\"{new string('x', 300)}\"}}"));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        var lines = File.ReadAllText(path).Split('\n');
        Assert.Equal("", lines[^1]);
        var records = lines[..^1].Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("writer").GetInt32(), e.GetProperty("record").GetInt32())).ToHashSet();
        Assert.Equal(writers * recordsEach, lines.Length - 1);
        Assert.Equal(writers * recordsEach, records.Count);
    }

    [Theory]
    [InlineData("", "{\"a\":1}\n")]
    [InlineData("{\"old\":1}\n", "{\"old\":1}\n{\"a\":1}\n")]
    [InlineData("{\"torn", "{\"torn\n{\"a\":1}\n")]
    public void ANewRecordStartsOnALineOfItsOwn(string before, string after)
    {
        var path = temp.File("journal.jsonl");
        if (before.Length > 0)
        {
            File.WriteAllText(path, before);
        }

        SafeFile.AppendRecord(path, "{\"a\":1}"u8);

        Assert.Equal(after, File.ReadAllText(path));
    }

    [Fact]
    public async Task AFifoOrADeviceInTheJournalsPlaceIsRefusedAtOnce()
    {
        var fifo = temp.File("journal.fifo");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo))
        {
            mkfifo.WaitForExit();
        }

        var link = temp.File("zero.jsonl");
        File.CreateSymbolicLink(link, "/dev/zero");

        var append = Task.Run(() => Assert.Throws<IOException>(() => SafeFile.AppendRecord(fifo, "{}"u8)));
        Assert.Same(append, await Task.WhenAny(append, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Contains("FIFO", (await append).Message);
        Assert.Contains("character device", Assert.Throws<IOException>(() => SafeFile.AppendRecord(link, "{}"u8)).Message);
    }
}
