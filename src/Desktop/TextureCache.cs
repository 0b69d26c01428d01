using Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Desktop;

/// <summary>A texture on the GPU, premultiplied, kept at a fraction (<see cref="level"/>) of the picture's size.</summary>
sealed class CachedTexture
{
    public Texture2D texture;
    public bool valid;
    public long lastUsedFrame;

    /// <summary>Stored size over the picture's size, in eighths.</summary>
    public float level = 1f;

    /// <summary>The largest level a draw has asked for since the texture was made.</summary>
    public float wanted;

    public bool mipmapped;

    /// <summary>The part of the picture the texture holds (picture pixels, top-left origin).</summary>
    public PictureBox crop;

    /// <summary>The sprite address it was made for.</summary>
    public string address = "";

    /// <summary>Released or replaced by a larger one: no longer in the cache.</summary>
    public bool dropped;
}

/// <summary>
/// One texture per sprite address. A picture is stored only about as large as it is drawn (cards
/// are drawn at a third of their size in a portrait window), and one drawn larger than the window
/// (the table) only as far as the window shows it; it is made again from its file if it is later
/// drawn larger or more of it shows, say after the window grew. Pictures are premultiplied on load
/// so filtered and blended edges stay clean, and get mipmaps once something draws them much smaller
/// than stored. Once a picture is on the GPU neither its decoded pixels nor, where it has a file,
/// its encoded bytes are kept. Textures no sprite has drawn for a while (those of a style no longer
/// in use) are released.
/// </summary>
sealed unsafe class TextureCache : IDisposable
{
    const long EvictAfterFrames = 60 * 60;
    const float SmallestLevel = 1f / 8f;
    // Bilinear filtering holds up to about this much shrinking; below it, mipmaps keep edges smooth.
    const float MipmapBelow = 0.6f;

    readonly Dictionary<string, CachedTexture> m_textures = new(StringComparer.Ordinal);
    readonly HashSet<string> m_reported = new(StringComparer.Ordinal);
    readonly Func<Sprite, byte[]?> m_fallbackLoader;
    readonly List<(Sprite sprite, float level, Task<DecodedPicture> decoding)> m_deferred = new();
    long m_frame;
    int m_reloadsThisFrame;

    /// <param name="fallbackLoader">Finds a sprite's picture when the sprite carries neither bytes nor a file.</param>
    public TextureCache(Func<Sprite, byte[]?> fallbackLoader) => m_fallbackLoader = fallbackLoader;

    public int Count => m_textures.Count;

    /// <summary>Counts the textures unloaded or changed in place, after which a texture id may show other pixels.</summary>
    public long Generation { get; private set; }

    /// <summary>Bytes held by textures (mipmaps included), for the memory bench and tests.</summary>
    public long Bytes => m_textures.Values.Where(t => t.valid).Sum(t => (long)t.texture.Width * t.texture.Height * (t.mipmapped ? 16 : 12) / 3);

    /// <summary>Each texture's address and stored size, for the memory log.</summary>
    public string Describe() => string.Join(", ", m_textures.Values.Where(t => t.valid)
        .Select(t => $"{t.address} {t.texture.Width}x{t.texture.Height}{(t.mipmapped ? "m" : "")}"));

    /// <summary>While on, a sprite without a texture gets none yet: it waits for <see cref="LoadDeferred"/>.</summary>
    public bool DeferMisses { get; set; }

    public bool HasDeferred => m_deferred.Count > 0;

    /// <summary>Work for the main thread while a frame would only wait for its pictures to decode (null: none).</summary>
    public Action? WhileWaiting { get; set; }

    /// <summary>True when this frame drew a texture smaller than it is wanted because one reload per frame was done already.</summary>
    public bool ReloadDeferred { get; private set; }

    public void BeginFrame(long frame)
    {
        m_frame = frame;
        m_reloadsThisFrame = 0;
        ReloadDeferred = false;
    }

    /// <summary>
    /// The smallest level, in steps of an eighth, that still draws at <paramref name="scale"/> (drawn
    /// size over picture size) without blowing the texture up.
    /// </summary>
    public static float LevelFor(float scale) =>
        float.IsNaN(scale) ? 1f : Math.Clamp(MathF.Ceiling(scale * 8f - 0.01f) / 8f, SmallestLevel, 1f);

    /// <summary>
    /// The texture of a sprite drawn at <paramref name="scale"/> of the picture's size, of which
    /// <paramref name="shows"/> can be seen (null: all of it); null when it can not be drawn.
    /// </summary>
    public CachedTexture? Get(Sprite sprite, float scale, PictureBox? shows = null)
    {
        float need = LevelFor(scale);
        var whole = new PictureBox(0, 0, Math.Max(1, sprite.width), Math.Max(1, sprite.height));
        var part = shows is { } p ? Widen(p, whole) : whole;
        // The sprite keeps its entry from the last draw, sparing a lookup by address for every quad of every frame.
        var entry = sprite.rendererData as CachedTexture;
        if (entry == null || entry.dropped || !ReferenceEquals(entry.address, sprite.address)) m_textures.TryGetValue(sprite.address, out entry);
        if (entry == null && DeferMisses)
        {
            if (!m_deferred.Exists(d => d.sprite.address == sprite.address))
            {
                // The decode starts at once, so the largest picture (the table, drawn first) decodes while the walk goes on.
                byte[]? data = ReadBytes(sprite);
                m_deferred.Add((sprite, need, Task.Run(() => DecodedPicture.Safely(data, need, part))));
            }
            return null;
        }
        if (entry == null)
        {
            entry = Load(sprite, need, part);
            m_textures[sprite.address] = entry;
        }
        else if (entry.valid && (need > entry.level || !entry.crop.Contains(part)) && m_reloadsThisFrame > 0)
        {
            ReloadDeferred = true;
        }
        else if (entry.valid && (need > entry.level || !entry.crop.Contains(part)))
        {
            // Drawn larger than stored, or more of it shows: make it again (one per frame, to spread the work).
            m_reloadsThisFrame++;
            var larger = Load(sprite, Math.Max(need, entry.wanted), entry.crop.Union(part));
            if (larger.valid)
            {
                Raylib.UnloadTexture(entry.texture);
                entry.dropped = true;
                Generation++;
                m_textures[sprite.address] = entry = larger;
            }
        }
        if (entry.valid && !entry.mipmapped && scale < entry.level * MipmapBelow)
        {
            entry.mipmapped = true;
            fixed (Texture2D* t = &entry.texture) Raylib.GenTextureMipmaps(t);
            Generation++;
            Raylib.SetTextureFilter(entry.texture, TextureFilter.Trilinear);
        }
        entry.wanted = Math.Max(entry.wanted, need);
        entry.lastUsedFrame = m_frame;
        sprite.rendererData = entry;
        return entry.valid ? entry : null;
    }

    /// <summary>A seen part with a little room around it, so a window grown a little needs no new texture.</summary>
    static PictureBox Widen(PictureBox p, PictureBox whole)
    {
        int mx = Math.Max(2, whole.width / 32), my = Math.Max(2, whole.height / 32);
        var w = new PictureBox(Math.Max(0, p.x0 - mx), Math.Max(0, p.y0 - my), Math.Min(whole.x1, p.x1 + mx), Math.Min(whole.y1, p.y1 + my));
        // Most of it shows: keep it whole.
        return (long)w.width * w.height > 0.8 * whole.width * whole.height || w.IsEmpty ? whole : w;
    }

    CachedTexture Load(Sprite sprite, float level, PictureBox crop) =>
        Made(sprite, Upload(sprite.address, DecodedPicture.Safely(ReadBytes(sprite), level, crop), level));

    byte[]? ReadBytes(Sprite sprite)
    {
        try
        {
            byte[]? data = sprite.data;
            if (data == null && sprite.filePath != null && File.Exists(sprite.filePath)) data = File.ReadAllBytes(sprite.filePath);
            return data ?? m_fallbackLoader(sprite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(sprite.address, e.Message);
            return null;
        }
    }

    static CachedTexture Made(Sprite sprite, CachedTexture entry)
    {
        // The texture is made: the file has the bytes should they be needed again.
        if (entry.valid && sprite.data != null && sprite.filePath != null && File.Exists(sprite.filePath)) sprite.data = null;
        return entry;
    }

    /// <summary>
    /// Makes the textures that <see cref="Get"/> put off while <see cref="DeferMisses"/> was on, their
    /// pictures decoded side by side on workers since they were met: a frame that meets many new pictures
    /// at once (the first table, another card style) waits for the slowest decode instead of all of them in turn.
    /// </summary>
    public void LoadDeferred()
    {
        if (m_deferred.Count == 0) return;
        var jobs = m_deferred.ToArray();
        m_deferred.Clear();
        if (WhileWaiting is { } work && Array.Exists(jobs, j => !j.decoding.IsCompleted)) work();
        foreach (var (sprite, level, decoding) in jobs)
            m_textures[sprite.address] = Made(sprite, Upload(sprite.address, decoding.GetAwaiter().GetResult(), level));
    }

    /// <summary>Puts a decoded picture on the GPU and frees its pixels.</summary>
    CachedTexture Upload(string address, DecodedPicture picture, float level)
    {
        var entry = new CachedTexture { level = level, address = address };
        if (picture.failure != null)
        {
            Report(address, picture.failure);
            return entry;
        }
        entry.crop = picture.crop;
        var texture = Raylib.LoadTextureFromImage(picture.image);
        Raylib.UnloadImage(picture.image);
        if (texture.Id == 0)
        {
            Report(address, "the GPU did not take the texture");
            return entry;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        entry.texture = texture;
        entry.valid = true;
        return entry;
    }

    /// <summary>
    /// The pixels a texture is made from: the part <paramref name="crop"/> of the picture (the whole picture when
    /// only the toolkit can read it, and <paramref name="crop"/> then says so), at <paramref name="level"/> of its
    /// size, premultiplied. No data when the bytes are no readable picture; the caller frees the image.
    /// </summary>
    internal static Image Decode(byte[] data, float level, ref PictureBox crop)
    {
        Image image = default;
        // Our reader premultiplies, and the toolkit's resize takes straight alpha: a translucent picture to be
        // shrunk goes the toolkit's way, or its soft edges come out as rings.
        if (PngPicture.TryReadSize(data, out int pw, out int ph, out bool alpha) && (!alpha || level >= 1f))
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
            if (image.Data == null) return image;
            crop = new PictureBox(0, 0, image.Width, image.Height);
        }
        if (level < 1f)
        {
            int w = Math.Max(1, (int)MathF.Ceiling(image.Width * level)), h = Math.Max(1, (int)MathF.Ceiling(image.Height * level));
            Raylib.ImageResize(&image, w, h);
        }
        if (!premultiplied && HasAlpha(image.Format)) Raylib.ImageAlphaPremultiply(&image);
        return image;
    }

    // A picture stored at half size must draw within this many steps (of 255) of the full one in every channel.
    const int SameWithin = 2;
    const int HalvingFrom = 256;

    /// <summary>
    /// An opaque picture at half its size, as often as it then still draws the same: a table's smooth felt
    /// needs a quarter of the memory, while a wood grain, whose detail the filter would blur, stays as it is.
    /// Others are left as they are. Frees what it replaces.
    /// </summary>
    internal static Image Smallest(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width < HalvingFrom || image.Height < HalvingFrom || !Opaque(image))
            return image;
        var full = image;
        var best = image;
        while (best.Width >= HalvingFrom && best.Height >= HalvingFrom)
        {
            var half = Halved(best);
            if (half.Data == null || !DrawsLike(half, full))
            {
                if (half.Data != null) Raylib.MemFree(half.Data);
                break;
            }
            if (best.Data != full.Data) Raylib.MemFree(best.Data);
            best = half;
        }
        if (best.Data != full.Data) Raylib.MemFree(full.Data);
        return best;
    }

    static bool Opaque(Image image)
    {
        byte* p = (byte*)image.Data;
        long n = (long)image.Width * image.Height;
        for (long i = 0; i < n; i++)
            if (p[4 * i + 3] != 255) return false;
        return true;
    }

    /// <summary>Each pixel the mean of a 2x2 block (the last row or column alone where the size is odd).</summary>
    static Image Halved(Image image)
    {
        int w = image.Width, h = image.Height, hw = (w + 1) / 2, hh = (h + 1) / 2;
        byte* src = (byte*)image.Data;
        byte* dst = (byte*)Raylib.MemAlloc((uint)(hw * hh * 4));
        if (dst == null) return default;
        for (int y = 0; y < hh; y++)
        {
            byte* r0 = src + (long)(2 * y) * w * 4, r1 = src + (long)Math.Min(2 * y + 1, h - 1) * w * 4;
            byte* o = dst + (long)y * hw * 4;
            for (int x = 0; x < hw; x++)
            {
                int a = 8 * x, b = 4 * Math.Min(2 * x + 1, w - 1);
                for (int c = 0; c < 4; c++) o[4 * x + c] = (byte)((r0[a + c] + r0[b + c] + r1[a + c] + r1[b + c] + 2) >> 2);
            }
        }
        return new Image { Data = dst, Width = hw, Height = hh, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// True when <paramref name="small"/>, filtered bilinearly up to the size of <paramref name="full"/> as the GPU
    /// draws it, comes within <see cref="SameWithin"/> of it at every pixel.
    /// </summary>
    static bool DrawsLike(Image small, Image full)
    {
        int w = full.Width, h = full.Height, sw = small.Width, sh = small.Height;
        // For each column of the full picture: the two columns of the small one it falls between, and the weight (of 256) of the right one.
        var x0 = new int[w];
        var wx = new int[w];
        for (int x = 0; x < w; x++) Between((x + 0.5f) * sw / w - 0.5f, sw, out x0[x], out wx[x]);
        byte* s = (byte*)small.Data, f = (byte*)full.Data;
        // Every other row and column: a picture smooth enough to pass is so all over, and the check then
        // takes a quarter of the time, on the worker that decodes the picture before the first table.
        for (int y = 0; y < h; y += 2)
        {
            Between((y + 0.5f) * sh / h - 0.5f, sh, out int y0, out int wy);
            byte* top = s + (long)y0 * sw * 4, bottom = s + (long)Math.Min(y0 + 1, sh - 1) * sw * 4, row = f + (long)y * w * 4;
            for (int x = 0; x < w; x += 2)
            {
                int a = 4 * x0[x], b = 4 * Math.Min(x0[x] + 1, sw - 1), k = wx[x];
                for (int c = 0; c < 3; c++)
                {
                    int t = top[a + c] * (256 - k) + top[b + c] * k;
                    int u = bottom[a + c] * (256 - k) + bottom[b + c] * k;
                    int v = (t * (256 - wy) + u * wy + 32768) >> 16;
                    if (Math.Abs(v - row[4 * x + c]) > SameWithin) return false;
                }
            }
        }
        return true;
    }

    static void Between(float at, int size, out int first, out int weight)
    {
        at = Math.Clamp(at, 0f, size - 1);
        first = Math.Min((int)at, size - 1);
        weight = (int)MathF.Round((at - first) * 256f);
    }

    /// <summary>Opaque pictures (the table backgrounds) need no premultiplying, nor its full-size copy.</summary>
    public static bool HasAlpha(PixelFormat format) => format is not
        (PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedR5G6B5
        or PixelFormat.UncompressedR32G32B32 or PixelFormat.UncompressedR16G16B16);

    void Report(string address, string why)
    {
        if (m_reported.Add(address)) HostLog.Warning($"texture \"{address}\" can not be drawn: {why}");
    }

    /// <summary>Releases textures that were not drawn for a minute of frames.</summary>
    public void EndFrame()
    {
        if (m_frame % 60 != 0) return;
        List<string>? old = null;
        foreach (var (address, t) in m_textures)
            if (m_frame - t.lastUsedFrame > EvictAfterFrames) (old ??= new()).Add(address);
        if (old == null) return;
        foreach (var address in old) Release(address);
    }

    /// <summary>Drops the texture of an address; it is made again if drawn again.</summary>
    public void Release(string address)
    {
        if (!m_textures.Remove(address, out var t)) return;
        t.dropped = true;
        if (t.valid)
        {
            Raylib.UnloadTexture(t.texture);
            Generation++;
        }
        t.valid = false;
        m_reported.Remove(address);
    }

    public void Dispose()
    {
        foreach (var address in m_textures.Keys.ToArray()) Release(address);
    }
}
