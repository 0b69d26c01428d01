using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Desktop;

/// <summary>
/// A picture decoded for a texture: the part that shows, at the size it is stored, premultiplied. It is
/// made without the GPU, so several can be made side by side on workers; only the upload is the main thread's.
/// </summary>
unsafe struct DecodedPicture
{
    /// <summary>The pixels (raylib's memory); no data when <see cref="failure"/> says why.</summary>
    public Image image;

    /// <summary>The part of the picture the pixels hold (picture pixels, top-left origin).</summary>
    public PictureBox crop;

    public string? failure;

    /// <summary>The picture, or a failure saying why: a damaged file ends in its own failure, not the frame's.</summary>
    public static DecodedPicture Safely(byte[]? data, float level, PictureBox crop)
    {
        try
        {
            return From(data, level, crop);
        }
        catch (Exception e)
        {
            return new DecodedPicture { failure = e.Message };
        }
    }

    static DecodedPicture From(byte[]? data, float level, PictureBox crop)
    {
        if (data == null || data.Length == 0) return new DecodedPicture { failure = "no picture data" };
        Image image = default;
        if (PngPicture.TryReadSize(data, out int pw, out int ph, out _))
        {
            if (crop.x1 > pw || crop.y1 > ph) crop = new PictureBox(0, 0, pw, ph);
            byte* pixels = PngPicture.Decode(data, crop);
            if (pixels != null)
                image = new Image { Data = pixels, Width = crop.width, Height = crop.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        bool premultiplied = image.Data != null;
        if (image.Data == null)
        {
            fixed (byte* bytes = data)
            fixed (byte* type = ".png\0"u8)
                image = Raylib.LoadImageFromMemory((sbyte*)type, bytes, data.Length);
            if (image.Data == null) return new DecodedPicture { failure = "not a readable PNG picture" };
            crop = new PictureBox(0, 0, image.Width, image.Height);
        }
        if (level < 1f)
        {
            int w = Math.Max(1, (int)MathF.Ceiling(image.Width * level)), h = Math.Max(1, (int)MathF.Ceiling(image.Height * level));
            Raylib.ImageResize(&image, w, h);
        }
        if (!premultiplied && TextureCache.HasAlpha(image.Format)) Raylib.ImageAlphaPremultiply(&image);
        return new DecodedPicture { image = image, crop = crop };
    }
}
