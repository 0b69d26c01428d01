using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Desktop;

/// <summary>
/// The focus ring's picture: a rounded frame, a blue band with a white rim outside it, anti-aliased, made once
/// for each size in whole pixels and drawn nine-sliced around the control (corners as they are, sides
/// stretched from the middle row or column).
/// </summary>
sealed unsafe class FocusRingArt : IDisposable
{
    // A blue that stands off the game's green and grey buttons, and off the white panels by its depth.
    static readonly (float r, float g, float b) Band = (26 / 255f, 102 / 255f, 224 / 255f);
    const int Samples = 4;

    readonly Dictionary<(int radius, int band, int rim), Texture2D> m_made = new();

    /// <summary>
    /// The picture for an outer corner radius and the band's and rim's widths in pixels: (2 radius + 1) pixels
    /// square, the middle row and column being the straight sides. Id 0 when the GPU took none.
    /// </summary>
    public Texture2D Get(int radius, int band, int rim)
    {
        var key = (radius, band, rim);
        if (m_made.TryGetValue(key, out var texture)) return texture;
        texture = Make(radius, band, rim);
        m_made[key] = texture;
        return texture;
    }

    static Texture2D Make(int radius, int band, int rim)
    {
        int size = 2 * radius + 1;
        var pixels = (byte*)Raylib.MemAlloc((uint)(size * size * 4));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float white = 0f, blue = 0f;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float px = x + (sx + 0.5f) / Samples, py = y + (sy + 0.5f) / Samples;
                        float inward = Inward(px, py, size, radius);
                        if (inward < 0f) continue;
                        if (inward < rim) white++;
                        else if (inward < rim + band) blue++;
                    }
                float n = Samples * Samples;
                float a = (white + blue) / n;
                // Premultiplied: white's share of the pixel plus blue's.
                float r = (white + blue * Band.r) / n, g = (white + blue * Band.g) / n, b = (white + blue * Band.b) / n;
                byte* p = pixels + (y * size + x) * 4;
                p[0] = (byte)MathF.Round(r * 255f);
                p[1] = (byte)MathF.Round(g * 255f);
                p[2] = (byte)MathF.Round(b * 255f);
                p[3] = (byte)MathF.Round(a * 255f);
            }
        var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0)
        {
            HostLog.Warning("the focus ring's picture was not taken by the GPU: the ring is not drawn");
            return texture;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    // How far a point lies inside the rounded square's edge (negative outside it).
    static float Inward(float x, float y, int size, int radius)
    {
        float cx = Math.Clamp(x, radius, size - radius), cy = Math.Clamp(y, radius, size - radius);
        float dx = x - cx, dy = y - cy;
        if (dx != 0f || dy != 0f) return radius - MathF.Sqrt(dx * dx + dy * dy);
        return Math.Min(Math.Min(x, size - x), Math.Min(y, size - y));
    }

    public void Dispose()
    {
        foreach (var texture in m_made.Values)
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
        m_made.Clear();
    }
}
