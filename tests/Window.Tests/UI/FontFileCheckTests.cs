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
    public void A_file_must_start_like_a_font(string name, byte[] content, bool loadable)
    {
        var path = Path.Combine(folder.FullName, name + ".ttf");
        File.WriteAllBytes(path, content);
        Assert.Equal(loadable, UiFonts.IsLoadableFontFile(path));
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/no/such/font.ttf")]
    public void Devices_and_missing_files_are_not_fonts(string path) => Assert.False(UiFonts.IsLoadableFontFile(path));

    [Fact]
    public void The_system_font_the_ui_uses_passes_when_installed()
    {
        var path = new UiFontOptions().RegularPath;
        if (File.Exists(path))
        {
            Assert.True(UiFonts.IsLoadableFontFile(path));
        }
    }
}
