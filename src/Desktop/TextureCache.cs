using Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Desktop;

/// <summary>A texture on the GPU, premultiplied, with the size it was loaded at.</summary>
sealed class CachedTexture
{
    public Texture2D texture;
    public bool valid;
    public long lastUsedFrame;
}

/// <summary>
/// One texture per sprite address, decoded once. Pictures are premultiplied on load so filtered
/// and blended edges stay clean, and get mipmaps because cards are drawn at about half their size.
/// Textures no sprite has drawn for a while are released; a sprite drawn again reloads its picture.
/// </summary>
sealed unsafe class TextureCache : IDisposable
{
    const long EvictAfterFrames = 60 * 60;

    readonly Dictionary<string, CachedTexture> m_textures = new(StringComparer.Ordinal);
    readonly HashSet<string> m_reported = new(StringComparer.Ordinal);
    readonly Func<Sprite, byte[]?> m_fallbackLoader;
    long m_frame;

    /// <param name="fallbackLoader">Finds a sprite's picture when the sprite carries neither bytes nor a file.</param>
    public TextureCache(Func<Sprite, byte[]?> fallbackLoader) => m_fallbackLoader = fallbackLoader;

    public int Count => m_textures.Count;

    public void BeginFrame(long frame) => m_frame = frame;

    public CachedTexture? Get(Sprite sprite)
    {
        if (sprite.rendererData is CachedTexture known && known.valid && m_textures.TryGetValue(sprite.address, out var same) && same == known)
        {
            known.lastUsedFrame = m_frame;
            return known;
        }
        if (!m_textures.TryGetValue(sprite.address, out var entry))
        {
            entry = Load(sprite);
            m_textures[sprite.address] = entry;
        }
        entry.lastUsedFrame = m_frame;
        sprite.rendererData = entry;
        return entry.valid ? entry : null;
    }

    CachedTexture Load(Sprite sprite)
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
        return FromBytes(sprite.address, data);
    }

    CachedTexture FromBytes(string address, byte[]? data)
    {
        var entry = new CachedTexture();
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
        Raylib.ImageAlphaPremultiply(&image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0)
        {
            Report(address, "the GPU did not take the texture");
            return entry;
        }
        Raylib.GenTextureMipmaps(&texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        entry.texture = texture;
        entry.valid = true;
        return entry;
    }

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

    /// <summary>Drops the texture of an address (the asset was released); it reloads if drawn again.</summary>
    public void Release(string address)
    {
        if (!m_textures.Remove(address, out var t)) return;
        if (t.valid) Raylib.UnloadTexture(t.texture);
        t.valid = false;
        m_reported.Remove(address);
    }

    public void Dispose()
    {
        foreach (var address in m_textures.Keys.ToArray()) Release(address);
    }
}
