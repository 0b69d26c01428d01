/*
 * Reads the font from the repository's assets and checks its character map, its metrics and the
 * text widths worked out from them. It also checks that malformed data is refused with one
 * particular exception.
 */
namespace Desktop.Tests;

/// <summary>The game's own font, read the way the text renderer reads it.</summary>
public sealed class FontFileTests
{
    static FontFile GameFont(string name = "game.ttf")
    {
        // Climbs from the test output folder until some parent holds assets/Font, so the tests do
        // not depend on the build's folder depth.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string path = Path.Combine(d.FullName, "assets", "Font", name);
            if (File.Exists(path)) return FontFile.Read(File.ReadAllBytes(path));
        }
        throw new FileNotFoundException(name);
    }

    [Fact]
    public void MapsTheGameTextsAndMeasuresThem()
    {
        var font = GameFont();
        foreach (char c in "No Moves 一张三张 0123456789")
            Assert.True(font.Maps(c), $"U+{(int)c:X4} is not in the font");
        // A code point outside the font must be reported as missing, not mapped to some other
        // glyph.
        Assert.False(font.Maps(0x1F600));
        // Ideographs are one em wide, Latin letters narrower.
        Assert.Equal(font.UnitsPerEm, font.Advance('一'));
        Assert.InRange(font.Advance('o'), font.UnitsPerEm / 4, font.UnitsPerEm * 3 / 4);
        // The descender is counted from the baseline, so below it means negative.
        Assert.True(font.Ascender > 0 && font.Descender < 0);
        Assert.True(font.LineHeightForEm(40) > 40 && font.PixelHeightForEm(40) > 40);
    }

    [Fact]
    public void MeasurerScalesEmUnitsToTheFontSize()
    {
        var font = GameFont();
        var measurer = new FontMeasurer(font, null);
        // Two ideographs of one em each at size 40 give 2 * 40 = 80, compared to three decimals.
        Assert.Equal(80f, measurer.MeasureWidth("一张", 40, false), 3);
        // A line's own break characters take no room; bold without a bold face measures as regular.
        Assert.Equal(measurer.MeasureWidth("ab", 30, false), measurer.MeasureWidth("ab\r\n", 30, true), 3);
        Assert.Equal(font.LineHeightForEm(25), measurer.LineHeight(25));
    }

    /// <summary>
    /// Assert.Throws accepts exactly InvalidDataException, so an index or end-of-stream error
    /// escaping from the parser fails the test, for the empty array too.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'w', (byte)'O', (byte)'F', (byte)'F', 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void DamagedFileIsAnError(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => FontFile.Read(data));
}
