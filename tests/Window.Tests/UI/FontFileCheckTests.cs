using Engine.Window.Ui;

namespace Window.Tests.Ui;

/// <summary>Only files that look like fonts reach raylib's font parser; the rest get the missing-font warning.</summary>
public sealed class FontFileCheckTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("font-check-");

    public void Dispose() => folder.Delete(recursive: true);

    [Theory]
    [InlineData("truetype", new byte[] { 0, 1, 0, 0, 0, 9, 0, 0x80, 0, 3, 0, 0x10 }, true)]
    [InlineData("opentype", new byte[] { (byte)'O', (byte)'T', (byte)'T', (byte)'O', 0, 9, 0, 0x80, 0, 3, 0, 0x10 }, true)]
    [InlineData("garbage", new byte[] { 0x7f, (byte)'E', (byte)'L', (byte)'F', 2, 1, 1, 0, 0, 0, 0, 0 }, false)]
    [InlineData("text", new byte[] { (byte)'h', (byte)'e', (byte)'l', (byte)'l', (byte)'o', (byte)' ', (byte)'w', (byte)'o', (byte)'r', (byte)'l', (byte)'d', (byte)'\n' }, false)]
    [InlineData("cut short", new byte[] { 0, 1, 0, 0 }, false)]
    [InlineData("empty", new byte[0], false)]
    public void AFileMustStartLikeAFont(string name, byte[] content, bool loadable)
    {
        var path = Path.Combine(folder.FullName, name + ".ttf");
        File.WriteAllBytes(path, content);
        Assert.Equal(loadable, UiFonts.IsLoadableFontFile(path));
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/no/such/font.ttf")]
    public void DevicesAndMissingFilesAreNotFonts(string path) => Assert.False(UiFonts.IsLoadableFontFile(path));

    [Fact]
    public void TheUiUsesTheFontsShippedBesideTheProgramWithTheirLicence()
    {
        var options = new UiFontOptions();
        foreach (var path in new[] { options.RegularPath, options.BoldPath })
        {
            Assert.Equal(UiFontOptions.ShippedFolder, Path.GetDirectoryName(path));
            Assert.True(UiFonts.IsLoadableFontFile(path), path);
        }

        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(UiFontOptions.ShippedFolder, "DejaVu-LICENSE.txt")));
    }

    [Theory]
    [InlineData("good", "good", "shipped")]
    [InlineData("good", "missing", "shipped")]
    [InlineData("missing", "good", "system")]
    [InlineData("damaged", "good", "system")]
    [InlineData("missing", "missing", "shipped")]
    [InlineData("damaged", "damaged", "shipped")]
    public void TheShippedFontWinsTheSystemsStandsInForAMissingOrDamagedOne(string shipped, string system, string chosen)
    {
        var real = Path.Combine(UiFontOptions.ShippedFolder, "DejaVuSans.ttf");
        var folders = new Dictionary<string, string> { ["shipped"] = shipped, ["system"] = system };
        foreach (var (name, state) in folders)
        {
            var path = Path.Combine(Directory.CreateDirectory(Path.Combine(folder.FullName, name)).FullName, "UI.ttf");
            if (state == "good")
            {
                File.Copy(real, path);
            }
            else if (state == "damaged")
            {
                File.WriteAllText(path, "not a font");
            }
        }

        var found = UiFontOptions.Find("UI.ttf", Path.Combine(folder.FullName, "shipped"), Path.Combine(folder.FullName, "system"));

        Assert.Equal(Path.Combine(folder.FullName, chosen, "UI.ttf"), found);
    }
}
