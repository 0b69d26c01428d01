using Raylib_cs;

namespace Desktop;

/// <summary>
/// How far in from its edges each texture is opaque: the renderer need not draw what lies under such a
/// picture. Read back from the GPU once per texture (a card face is some 80 KB); a texture unloaded or
/// changed in place may give its id to other pixels, so the owner clears this when that happens.
/// </summary>
sealed class OpaqueTextures
{
    readonly Dictionary<(uint id, int w, int h), int> m_insets = new();

    public void Clear() => m_insets.Clear();

    /// <summary>
    /// The smallest inset (texels) inside which every texel of the texture is opaque; -1 when there is none
    /// worth having (more than a quarter of the smaller side) or the pixels can not be read.
    /// </summary>
    public int Inset(Texture2D texture)
    {
        var key = (texture.Id, texture.Width, texture.Height);
        if (m_insets.TryGetValue(key, out int inset)) return inset;
        inset = texture.Format switch
        {
            PixelFormat.UncompressedR8G8B8 => 0,
            PixelFormat.UncompressedR8G8B8A8 => Read(texture),
            _ => -1,
        };
        m_insets[key] = inset;
        return inset;
    }

    static unsafe int Read(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Data == null || image.Width != texture.Width || image.Height != texture.Height || image.Format != PixelFormat.UncompressedR8G8B8A8)
                return -1;
            return InsetOf(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The inset of RGBA pixels: a texel that is not opaque, x texels from the left edge and so on, needs an
    /// inset past the nearest edge's distance.
    /// </summary>
    public static int InsetOf(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int limit = Math.Min(width, height) / 4, need = 0;
        for (int y = 0; y < height; y++)
        {
            int dy = Math.Min(y, height - 1 - y);
            // Only texels nearer the middle than the inset found so far can raise it.
            if (dy < need) continue;
            var row = rgba.Slice(y * width * 4, width * 4);
            for (int x = need; x < width - need; x++)
            {
                if (row[x * 4 + 3] == 255) continue;
                int d = Math.Min(dy, Math.Min(x, width - 1 - x)) + 1;
                if (d > need)
                {
                    need = d;
                    if (need > limit) return -1;
                }
            }
        }
        return need;
    }
}
