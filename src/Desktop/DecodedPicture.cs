using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Desktop;

/// <summary>
/// A picture decoded for a texture: the part that shows, at the size it is stored (a smooth opaque one smaller
/// than it is drawn), premultiplied. It is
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
        var image = TextureCache.Decode(data, level, ref crop);
        if (image.Data == null) return new DecodedPicture { failure = "not a readable PNG picture" };
        image = TextureCache.Smallest(image);
        return new DecodedPicture { image = image, crop = crop };
    }
}
