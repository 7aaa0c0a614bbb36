using System.Text;

namespace Engine.Tests.Services;

public sealed class TextAssetsTests : IDisposable
{
    private readonly TempFolder root = new();
    private readonly TextAssets assets;

    public TextAssetsTests()
    {
        assets = new TextAssets(root.Path);
        Directory.CreateDirectory(root.File("levels"));
        File.WriteAllText(root.File("levels", "arena.txt"), "größe ✓\nline 2", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
    }

    public void Dispose() => root.Dispose();

    [Theory]
    [InlineData("levels/arena.txt")]
    [InlineData("levels\\arena.txt")]
    [InlineData("./levels//arena.txt")]
    public void LoadsUtf8TextWithoutTheByteOrderMark(string name)
    {
        Assert.Equal("größe ✓\nline 2", assets.Load(name));
        Assert.True(assets.TryLoad(name, out var text));
        Assert.Equal("größe ✓\nline 2", text);
    }

    [Fact]
    public void AMissingAssetNamesTheFullPathLookedFor()
    {
        var expectedPath = root.File("levels", "missing.txt");

        var error = Assert.Throws<FileNotFoundException>(() => assets.Load("levels/missing.txt"));

        Assert.Contains(expectedPath, error.Message);
        Assert.False(assets.TryLoad("levels/missing.txt", out _));
        Assert.False(assets.TryLoad("no-such-folder/missing.txt", out _));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../secret.txt")]
    [InlineData("levels/../../secret.txt")]
    [InlineData("levels\\..\\arena.txt")]
    [InlineData("/etc/hostname")]
    public void NamesThatCouldLeaveTheRootAreRejected(string name)
    {
        Assert.Throws<ArgumentException>(() => assets.Load(name));
        Assert.Throws<ArgumentException>(() => assets.TryLoad(name, out _));
    }

    [Fact]
    public void BrokenUtf8IsReportedRatherThanReplaced()
    {
        File.WriteAllBytes(root.File("broken.txt"), [(byte)'a', 0xC3, 0x28]);

        var error = Assert.Throws<InvalidDataException>(() => assets.Load("broken.txt"));

        Assert.Contains("broken.txt", error.Message);
    }

    [Theory]
    [InlineData("fifo", "FIFO")]
    [InlineData("device", "character device")]
    [InlineData("huge", "larger than the limit")]
    public async Task AnAssetThatIsNotASmallRegularFileFailsAtOnceInsteadOfHanging(string layout, string reason)
    {
        var path = root.File("nicknames.txt");
        switch (layout)
        {
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                using (var big = File.Create(path))
                {
                    big.SetLength(TextAssets.MaxAssetBytes + 1);
                }

                break;
        }

        var load = Task.Run(() => Assert.Throws<IOException>(() => assets.TryLoad("nicknames.txt", out _)));

        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Contains(reason, (await load).Message);
    }
}
