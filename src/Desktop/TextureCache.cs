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
}

/// <summary>
/// One texture per sprite address. A picture is stored only about as large as it is drawn (cards
/// are drawn at a third of their size in a portrait window, the table at two thirds) and made
/// again from its bytes if it is later drawn larger, say after the window grew. Pictures are
/// premultiplied on load so filtered and blended edges stay clean, and get mipmaps once something
/// draws them much smaller than stored. Textures no sprite has drawn for a while are released.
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
    long m_frame;
    int m_reloadsThisFrame;

    /// <param name="fallbackLoader">Finds a sprite's picture when the sprite carries neither bytes nor a file.</param>
    public TextureCache(Func<Sprite, byte[]?> fallbackLoader) => m_fallbackLoader = fallbackLoader;

    public int Count => m_textures.Count;

    /// <summary>Counts the textures unloaded or changed in place, after which a texture id may show other pixels.</summary>
    public long Generation { get; private set; }

    /// <summary>Bytes held by textures (mipmaps included), for the memory bench and tests.</summary>
    public long Bytes => m_textures.Values.Where(t => t.valid).Sum(t => (long)t.texture.Width * t.texture.Height * (t.mipmapped ? 16 : 12) / 3);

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

    /// <summary>The texture of a sprite drawn at <paramref name="scale"/> of the picture's size; null when it can not be drawn.</summary>
    public CachedTexture? Get(Sprite sprite, float scale)
    {
        float need = LevelFor(scale);
        if (!m_textures.TryGetValue(sprite.address, out var entry))
        {
            entry = Load(sprite, need);
            m_textures[sprite.address] = entry;
        }
        else if (entry.valid && need > entry.level && m_reloadsThisFrame > 0)
        {
            ReloadDeferred = true;
        }
        else if (entry.valid && need > entry.level)
        {
            // Drawn larger than stored: make it again at the larger level (one per frame, to spread the work).
            m_reloadsThisFrame++;
            var larger = Load(sprite, Math.Max(need, entry.wanted));
            if (larger.valid)
            {
                Raylib.UnloadTexture(entry.texture);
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

    CachedTexture Load(Sprite sprite, float level)
    {
        byte[]? data = sprite.data;
        try
        {
            if (data == null && sprite.filePath != null && File.Exists(sprite.filePath)) data = File.ReadAllBytes(sprite.filePath);
            data ??= m_fallbackLoader(sprite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(sprite.address, e.Message);
        }
        return FromBytes(sprite.address, data, level);
    }

    CachedTexture FromBytes(string address, byte[]? data, float level)
    {
        var entry = new CachedTexture { level = level };
        if (data == null || data.Length == 0)
        {
            Report(address, "no picture data");
            return entry;
        }
        Image image;
        fixed (byte* bytes = data)
        fixed (byte* type = ".png\0"u8)
            image = Raylib.LoadImageFromMemory((sbyte*)type, bytes, data.Length);
        if (image.Data == null)
        {
            Report(address, "not a readable PNG picture");
            return entry;
        }
        if (level < 1f)
        {
            int w = Math.Max(1, (int)MathF.Ceiling(image.Width * level)), h = Math.Max(1, (int)MathF.Ceiling(image.Height * level));
            Raylib.ImageResize(&image, w, h);
        }
        if (HasAlpha(image.Format)) Raylib.ImageAlphaPremultiply(&image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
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
