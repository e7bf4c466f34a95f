/*
 * Writes raw bytes as ".txt" files and loads them through the store. Bytes are used instead of
 * strings so that the byte order mark, line ends and invalid sequences reach the loader exactly as
 * given.
 */
using Brelt.Engine.Assets;

namespace Brelt.Engine.Tests.Assets;

/// <summary>Texts shipped as ".txt" files: loaded once and shared, referred to from other assets, and checked like every asset file.</summary>
public sealed class TextAssetTests : IDisposable
{
    private readonly AssetFixture _assets = new();

    public void Dispose() => _assets.Dispose();

    private void WriteText(string path, byte[] bytes)
    {
        var file = Path.Combine(_assets.Root, path + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    [Fact]
    public void AText_LoadsWhole_WithItsLineEndsMadeLineFeeds_AndIsShared()
    {
        // The first three bytes are the UTF-8 byte order mark, which must not turn up in Text.
        WriteText("Texts/Terms", [0xEF, 0xBB, 0xBF, .. "Title\r\n\r\nÄ first line.\r\n"u8]);

        var text = _assets.Store.Load<TextAsset>("Texts/Terms");

        Assert.Equal("Title\n\nÄ first line.\n", text!.Text);
        Assert.Equal("Terms", text.Name);
        Assert.Same(text, _assets.Store.Load<TextAsset>("Texts/Terms"));
        Assert.Contains("Texts/Terms", _assets.Store.EnumeratePaths());
    }

    /// <summary>
    /// 0xC3 opens a two-byte sequence that 0x28 cannot continue, so the first row is not valid
    /// UTF-8.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x41, 0xC3, 0x28 }, "Texts/Bad.txt: not UTF-8 text")]
    [InlineData(new byte[0], "Texts/Bad.txt: empty")]
    public void ABrokenText_IsALoadErrorNamingItsFile(byte[] bytes, string expected)
    {
        WriteText("Texts/Bad", bytes);
        // Load logs the error and returns null instead of throwing, so capture has to begin before
        // it.
        using var log = Log.Capture();

        Assert.Null(_assets.Store.Load("Texts/Bad"));

        Assert.Contains(expected, log.Errors.Single().Message);
        Assert.Contains(expected, string.Join("\n", AssetValidator.Run(_assets.Store).Problems));
    }
}
