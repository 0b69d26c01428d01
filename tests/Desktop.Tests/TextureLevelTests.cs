using Raylib_cs;

namespace Desktop.Tests;

public sealed unsafe class TextureLevelTests
{
    // Stored in eighths of the picture's size, never smaller than drawn, never larger than the picture.
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.6f, 0.625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.36f, 0.375f)]
    [InlineData(0.01f, 0.125f)]
    [InlineData(0f, 0.125f)]
    [InlineData(float.NaN, 1f)]
    public void StoresAPictureAboutAsLargeAsItIsDrawn(float scale, float level) =>
        Assert.Equal(level, TextureCache.LevelFor(scale));

    static string Asset(string path)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Solitaire.slnx"))) return Path.Combine(d.FullName, "assets", path);
        throw new FileNotFoundException(path);
    }

    // A smooth table is kept at half the size it is drawn at (a quarter of the memory); the wood grain, whose
    // detail a smaller texture would blur, and pictures with soft edges stay as large as they are drawn.
    [Theory]
    [InlineData("Texture/Bg/img_bg_1.png", 0.875f, 700, 700)]
    [InlineData("Texture/Bg/img_bg_3.png", 0.875f, 1400, 1400)]
    [InlineData("Texture/Card/CardBg/1.png", 1f, 192, 268)]
    public void AnOpaquePictureIsStoredSmallerOnlyWhereItDrawsTheSame(string asset, float level, int width, int height)
    {
        byte[] png = File.ReadAllBytes(Asset(asset));
        PngPicture.TryReadSize(png, out int pw, out int ph, out _);
        var picture = DecodedPicture.Safely(png, level, new PictureBox(0, 0, pw, ph));
        try
        {
            Assert.Null(picture.failure);
            Assert.Equal((width, height), (picture.image.Width, picture.image.Height));
            Assert.Equal(new PictureBox(0, 0, pw, ph), picture.crop);
        }
        finally
        {
            Raylib.UnloadImage(picture.image);
        }
    }
}
