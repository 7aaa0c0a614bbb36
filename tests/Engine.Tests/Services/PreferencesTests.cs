using System.Text;
using System.Text.Json;

namespace Engine.Tests.Services;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly Log log = new();
    private readonly string path;

    public PreferencesTests()
    {
        log.StartCapture();
        path = temp.File("prefs.json");
    }

    public void Dispose() => temp.Dispose();

    private Preferences Open() => new(path, log);

    private IEnumerable<LogEntry> Warnings => log.Captured.Where(e => e.Level == LogLevel.Warning);

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-123456.79f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsSurviveANewInstanceBitForBit(float value)
    {
        Open().SetFloat("f", value);

        var loaded = Open().GetFloat("f", 42f);

        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(loaded));
    }

    [Fact]
    public void HeldChangesAreWrittenOnceTheLastHoldEnds()
    {
        var prefs = Open();
        var outer = prefs.HoldSaves();
        var inner = prefs.HoldSaves();
        prefs.SetInt("Level", 1);
        prefs.SetString("name", "kept");
        prefs.DeleteKey("name");
        prefs.SetInt("Level", 2);

        inner.Dispose();
        inner.Dispose(); // counts once: the outer hold still holds
        Assert.Equal(2, prefs.GetInt("Level"));
        Assert.False(File.Exists(path));

        outer.Dispose();
        var loaded = Open();
        Assert.Equal(2, loaded.GetInt("Level"));
        Assert.False(loaded.HasKey("name"));

        // Saves are written at once again after the hold.
        prefs.SetInt("Level", 3);
        Assert.Equal(3, Open().GetInt("Level"));
    }

    [Fact]
    public void AFirstRunLoadsAndSavesWithoutThrowingInside()
    {
        // An exception thrown and caught costs a start milliseconds: a missing file is looked at, not read.
        Assert.Empty(ThrownHere.While(() => Open().SetInt("Level", 1)));
        Assert.Equal(1, Open().GetInt("Level"));
    }

    [Fact]
    public void AHoldWithoutChangesWritesNothing()
    {
        File.WriteAllText(path, "{\"Level\": {\"int\": 7}}");
        var before = File.GetLastWriteTimeUtc(path);
        var prefs = Open();

        prefs.HoldSaves().Dispose();
        prefs.SetInt("Level", 7); // the value it already has

        Assert.Equal("{\"Level\": {\"int\": 7}}", File.ReadAllText(path));
        Assert.Equal(before, File.GetLastWriteTimeUtc(path));
    }

    [Fact]
    public void IntsAndTextsSurviveANewInstance()
    {
        const string text = "Zoë \"quoted\" \\ back\nnew line\t✓";
        var prefs = Open();
        prefs.SetInt("min", int.MinValue);
        prefs.SetInt("max", int.MaxValue);
        prefs.SetString("text", text);
        prefs.SetString("empty", "");

        var loaded = Open();

        Assert.Equal(int.MinValue, loaded.GetInt("min"));
        Assert.Equal(int.MaxValue, loaded.GetInt("max"));
        Assert.Equal(text, loaded.GetString("text"));
        Assert.True(loaded.HasKey("empty"));
        Assert.Equal("", loaded.GetString("empty", "default"));
        Assert.Empty(log.Captured);
    }

    [Fact]
    public void AKeyHoldsOneTypeAndOtherTypesReadAsDefaults()
    {
        var prefs = Open();
        prefs.SetInt("k", 3);
        prefs.SetString("k", "now text");

        foreach (var store in new[] { prefs, Open() })
        {
            Assert.Equal("now text", store.GetString("k"));
            Assert.Equal(7, store.GetInt("k", 7));
            Assert.Equal(0.5f, store.GetFloat("k", 0.5f));
        }
    }

    [Fact]
    public void DeletionsArePersisted()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.DeleteKey("a");
        prefs.DeleteKey("never set");

        var afterDeleteKey = Open();
        Assert.False(afterDeleteKey.HasKey("a"));
        Assert.Equal(2, afterDeleteKey.GetInt("b"));

        afterDeleteKey.DeleteAll();
        Assert.False(Open().HasKey("b"));
    }

    [Fact]
    public void EveryWriteLeavesOnlyACompleteFileInAFolderItCreated()
    {
        var nestedPath = temp.File("not", "yet", "there", "prefs.json");
        var prefs = new Preferences(nestedPath, log);

        for (var i = 0; i < 5; i++)
        {
            prefs.SetInt("count", i);
            prefs.SetString("name", new string('x', i * 1000));

            Assert.Equal([nestedPath], Directory.GetFiles(Path.GetDirectoryName(nestedPath)!));
            using var document = JsonDocument.Parse(File.ReadAllBytes(nestedPath));
            Assert.Equal(i, document.RootElement.GetProperty("count").GetProperty("int").GetInt32());
        }

        Assert.False(prefs.IsInMemoryOnly);
    }

    [Fact]
    public void AHandWrittenFileInTheDocumentedFormLoads()
    {
        const string json = """
            {
              "Level": { "int": 3 },
              "Name": { "text": "x" },
              "Vol": { "float": 0.5 },
              "Odd": { "float": "NaN" }
            }
            """;
        File.WriteAllText(path, json, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var prefs = Open();

        Assert.Equal(3, prefs.GetInt("Level"));
        Assert.Equal("x", prefs.GetString("Name"));
        Assert.Equal(0.5f, prefs.GetFloat("Vol"));
        Assert.True(float.IsNaN(prefs.GetFloat("Odd")));
        Assert.Empty(log.Captured);
    }

    public static TheoryData<byte[]> CorruptFiles => new()
    {
        Encoding.UTF8.GetBytes("{\"Level\": {\"int\": 3"),
        Encoding.UTF8.GetBytes(""),
        Encoding.UTF8.GetBytes("[1, 2]"),
        Encoding.UTF8.GetBytes("{\"Level\": 3}"),
        Encoding.UTF8.GetBytes("{\"Level\": {\"int\": 1.5}}"),
        Encoding.UTF8.GetBytes("{\"Level\": {\"int\": 1, \"float\": 2}}"),
        Encoding.UTF8.GetBytes("{\"Level\": {\"bool\": true}}"),
        Encoding.UTF8.GetBytes("{\"Vol\": {\"float\": \"loud\"}}"),
        new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'{', (byte)'}', (byte)'}' },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void ACorruptFileIsSetAsideWithOneWarningAndDefaultsAreUsed(byte[] contents)
    {
        var corruptPath = path + ".corrupt";
        File.WriteAllText(corruptPath, "an older bad file");
        File.WriteAllBytes(path, contents);

        var prefs = Open();

        var warning = Assert.Single(Warnings);
        Assert.Contains(path, warning.Message);
        Assert.Equal(contents, File.ReadAllBytes(corruptPath));
        Assert.Equal(9, prefs.GetInt("Level", 9));

        prefs.SetInt("Level", 4);
        Assert.Equal(4, Open().GetInt("Level"));
        Assert.Single(Warnings);
    }

    public static TheoryData<string> UnwritableLayouts => new()
    {
        "parent is a regular file",
        "path is a folder",
    };

    [Theory]
    [MemberData(nameof(UnwritableLayouts))]
    public void AnUnwritableLocationWarnsOnceAndKeepsValuesInMemory(string layout)
    {
        string unwritablePath;
        if (layout == "parent is a regular file")
        {
            var blocker = temp.File("blocker");
            File.WriteAllText(blocker, "a file, not a folder");
            unwritablePath = Path.Combine(blocker, "prefs.json");
        }
        else
        {
            unwritablePath = temp.File("prefs.json");
            Directory.CreateDirectory(unwritablePath);
        }

        var prefs = new Preferences(unwritablePath, log);
        prefs.SetInt("a", 1);
        prefs.SetFloat("b", 2.5f);
        prefs.SetString("c", "three");
        prefs.DeleteKey("a");

        var warning = Assert.Single(Warnings);
        Assert.Contains(unwritablePath, warning.Message);
        Assert.True(prefs.IsInMemoryOnly);
        Assert.False(prefs.HasKey("a"));
        Assert.Equal(2.5f, prefs.GetFloat("b"));
        Assert.Equal("three", prefs.GetString("c"));
    }
}
