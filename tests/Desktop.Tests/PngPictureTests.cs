/*
 * Decodes asset pictures twice, through PngPicture or TextureCache and through Raylib, and
 * compares the results byte by byte, letting a channel differ by at most one. Raylib's
 * straight-alpha pixels are premultiplied first, by hand when a part is compared and by
 * ImageAlphaPremultiply when a texture is. A further test feeds input for which PngPicture.Decode
 * must return null. The decoded pixels live in native memory, so the comparing tests release both
 * sides in a finally block.
 */
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>Our PNG reader gives the toolkit's pixels, premultiplied, for the whole picture or a part of it.</summary>
public sealed unsafe class PngPictureTests
{
    /// <summary>The picture as the toolkit decodes it, the reference our decoding is held to.</summary>
    static Raylib_cs.Image ToolkitDecode(byte[] png)
    {
        // Both buffers stay pinned while native code reads them, the type as a C string ended by
        // its \0. The caller owns the returned image and must unload it.
        fixed (byte* bytes = png)
        fixed (byte* type = ".png\0"u8)
            return Raylib.LoadImageFromMemory((sbyte*)type, bytes, png.Length);
    }

    static string Asset(string path)
    {
        // Climbs from the test binaries' folder until a parent holds the solution file; past the
        // root, Parent is null and the throw below is reached.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Solitaire.slnx"))) return Path.Combine(d.FullName, "assets", path);
        throw new FileNotFoundException(path);
    }

    /// <summary>
    /// The right and bottom edges are exclusive: 10, 20, 150, 21 is a single row of 140 pixels.
    /// </summary>
    [Theory]
    [InlineData("Texture/Bg/img_bg_1.png", 0, 0, 1600, 1600)]
    [InlineData("Texture/Bg/img_bg_1.png", 573, 436, 1027, 1164)]
    [InlineData("Texture/Card/Card6/6_1_1.png", 0, 0, 192, 268)]
    [InlineData("Texture/UI/slot_stock.png", 10, 20, 150, 21)]
    public void APartIsDecodedAsTheToolkitDecodesTheWhole(string asset, int x0, int y0, int x1, int y1)
    {
        byte[] png = File.ReadAllBytes(Asset(asset));
        var box = new PictureBox(x0, y0, x1, y1);
        byte* ours = PngPicture.Decode(png, box);
        Assert.True(ours != null);
        var reference = ToolkitDecode(png);
        try
        {
            // The pointer arithmetic below counts four bytes a pixel, which a picture loaded
            // without alpha would not have.
            Raylib.ImageFormat(&reference, PixelFormat.UncompressedR8G8B8A8);
            var theirs = (byte*)reference.Data;
            int worst = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    byte* t = theirs + ((long)y * reference.Width + x) * 4;
                    // Our buffer holds the box alone, so its rows are box.width long and picture
                    // pixel (x0, y0) sits at offset 0.
                    byte* o = ours + ((long)(y - y0) * box.width + (x - x0)) * 4;
                    int a = t[3];
                    // The division truncates: 200 at alpha 128 gives 100, so 99 to 101 passes.
                    for (int c = 0; c < 3; c++) worst = Math.Max(worst, Math.Abs(o[c] - t[c] * a / 255));
                    worst = Math.Max(worst, Math.Abs(o[3] - a));
                }
            Assert.InRange(worst, 0, 1);
        }
        finally
        {
            Raylib.UnloadImage(reference);
            Raylib.MemFree(ours);
        }
    }

    [Theory]
    [InlineData("not a picture at all")]
    [InlineData("a box outside the picture")]
    [InlineData("a cut file")]
    public void WhatItCanNotReadIsLeftToTheToolkit(string kind)
    {
        byte[] png = File.ReadAllBytes(Asset("Texture/UI/slot_stock.png"));
        // This box suits the intact file, so in the cases that keep it the bytes alone must cause
        // the refusal.
        var box = new PictureBox(0, 0, 192, 268);
        switch (kind)
        {
            case "not a picture at all": png = "GIF89a and so on, not a PNG at all"u8.ToArray(); break;
            case "a box outside the picture": box = new PictureBox(0, 0, 193, 268); break;
            case "a cut file": png = png[..(png.Length / 2)]; break;
        }
        Assert.True(PngPicture.Decode(png, box) == null);
    }

    // A translucent picture stored smaller than it is must keep clean soft edges: the texture's pixels are the
    // toolkit's own straight-alpha resize, premultiplied after, whichever reader decoded it.
    [Theory]
    [InlineData("Texture/UI/btn_circle.png", 1f)]
    [InlineData("Texture/UI/btn_circle.png", 0.375f)]
    [InlineData("Texture/UI/circle.png", 0.5f)]
    [InlineData("Texture/Card/Card1/1_1_1.png", 0.375f)]
    [InlineData("Texture/Bg/img_bg_1.png", 0.25f)]
    public void ATextureHoldsTheToolkitsPixelsAtEveryLevel(string asset, float level)
    {
        byte[] png = File.ReadAllBytes(Asset(asset));
        Assert.True(PngPicture.TryReadSize(png, out int w, out int h, out _));
        var crop = new PictureBox(0, 0, w, h);
        var ours = TextureCache.Decode(png, level, ref crop);
        var reference = ToolkitDecode(png);
        try
        {
            Raylib.ImageFormat(&reference, PixelFormat.UncompressedR8G8B8A8);
            // Sides round up and stay at least 1: 268 at 0.375 is 100.5, so 101.
            if (level < 1f) Raylib.ImageResize(&reference, Math.Max(1, (int)MathF.Ceiling(w * level)), Math.Max(1, (int)MathF.Ceiling(h * level)));
            Raylib.ImageAlphaPremultiply(&reference);
            Raylib.ImageFormat(&ours, PixelFormat.UncompressedR8G8B8A8);
            // Sizes must match before the loop, which walks both buffers by the length of ours.
            Assert.Equal((reference.Width, reference.Height), (ours.Width, ours.Height));
            byte* a = (byte*)ours.Data, b = (byte*)reference.Data;
            int worst = 0;
            for (long i = 0; i < (long)ours.Width * ours.Height * 4; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
            Assert.InRange(worst, 0, 1);
        }
        finally
        {
            Raylib.UnloadImage(reference);
            Raylib.UnloadImage(ours);
        }
    }
}
