namespace Desktop.Tests;

public sealed class TextureLevelTests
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
}
