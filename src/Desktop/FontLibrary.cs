using Raylib_cs;

namespace Desktop;

/// <summary>A rasterised glyph set of one face at one pixel size.</summary>
sealed unsafe class FontAtlas
{
    public Font font;
    public float emPixels;          // the em size the glyphs were rasterised for
    public int generation;
    public long lastUsedFrame;
    public readonly Dictionary<int, int> index = new();
}

/// <summary>One font file and its atlases at the sizes drawn lately.</summary>
sealed class FontFace(FontFile file, string name)
{
    public readonly FontFile file = file;
    public readonly string name = name;

    // Atlases hold printable ASCII and whatever else the texts have asked for so far: even the
    // game's subset has hundreds of ideographs, most never on screen at a given size.
    public readonly HashSet<int> wanted = PrintableAscii(file);
    public int generation;
    public readonly Dictionary<int, FontAtlas> atlases = new();
    public readonly Dictionary<int, int> pendingRequests = new();

    static HashSet<int> PrintableAscii(FontFile file)
    {
        var set = new HashSet<int>();
        for (int c = 32; c < 127; c++)
            if (file.Maps(c)) set.Add(c);
        return set;
    }

    /// <summary>Adds code points a text needs; a new one makes every atlas of the face stale.</summary>
    public void Want(ReadOnlySpan<int> cps)
    {
        foreach (int c in cps)
            if (c > 32 && file.Maps(c) && wanted.Add(c)) generation++;
    }
}

/// <summary>
/// Fonts for the text renderer: each face keeps glyph atlases rasterised at the pixel sizes the
/// texts are drawn at (bucketed), so text stays crisp instead of being scaled from one small atlas.
/// A size asked for only in passing (a text scaling in a tween) is drawn from the nearest atlas
/// until it has been asked for on several frames; atlases not drawn for a while are released.
/// </summary>
sealed unsafe class FontLibrary : IDisposable
{
    const int Padding = 2;
    const int SettleFrames = 4;
    const int EvictAfterFrames = 600;
    const int MaxRasterPixels = 256;

    readonly Dictionary<string, FontFace> m_faces = new();
    int m_buildsThisFrame;
    long m_frame;

    public FontFace Register(string key, FontFile file)
    {
        var face = new FontFace(file, key);
        m_faces[key] = face;
        return face;
    }

    public FontFace? Find(string key) => m_faces.GetValueOrDefault(key);

    /// <summary>Bucketed em sizes: exact up to 40 px, then steps of 2 up to 80, then of 4.</summary>
    public static int Bucket(float emPixels)
    {
        int r = (int)MathF.Round(emPixels);
        if (r < 1) return 1;
        if (r <= 40) return r;
        if (r <= 80) return (r + 1) / 2 * 2;
        return Math.Min((r + 2) / 4 * 4, 1024);
    }

    /// <summary>True when this frame drew some text from an atlas of a near size while its own is due.</summary>
    public bool StandInDrawn { get; private set; }

    public void BeginFrame(long frame)
    {
        m_frame = frame;
        m_buildsThisFrame = 0;
        StandInDrawn = false;
    }

    /// <summary>The atlas to draw <paramref name="face"/> at <paramref name="emPixels"/> with; null if none can be made.</summary>
    public FontAtlas? Atlas(FontFace face, float emPixels)
    {
        int bucket = Bucket(emPixels);
        if (face.atlases.TryGetValue(bucket, out var atlas) && atlas.generation == face.generation)
        {
            atlas.lastUsedFrame = m_frame;
            return atlas;
        }
        bool stale = atlas != null;
        FontAtlas? nearest = stale ? null : Nearest(face, bucket);
        if (nearest != null)
        {
            int seen = face.pendingRequests.GetValueOrDefault(bucket) + 1;
            face.pendingRequests[bucket] = seen;
            if (seen < SettleFrames || m_buildsThisFrame > 0)
            {
                nearest.lastUsedFrame = m_frame;
                StandInDrawn = true;
                return nearest;
            }
        }
        face.pendingRequests.Remove(bucket);
        if (atlas != null) Unload(face, bucket, atlas);
        atlas = Build(face, bucket);
        if (atlas == null) return nearest;
        face.atlases[bucket] = atlas;
        return atlas;
    }

    static FontAtlas? Nearest(FontFace face, int bucket)
    {
        FontAtlas? best = null;
        float bestScore = float.MaxValue;
        foreach (var (size, a) in face.atlases)
        {
            if (a.generation != face.generation) continue;
            // Prefer sizing down from a larger atlas over blowing up a smaller one.
            float score = size >= bucket ? size - bucket : (bucket - size) * 3f;
            if (score < bestScore) { bestScore = score; best = a; }
        }
        return best;
    }

    FontAtlas? Build(FontFace face, int bucket)
    {
        m_buildsThisFrame++;
        var file = face.file;
        int raster = (int)MathF.Round(file.PixelHeightForEm(bucket));
        raster = Math.Clamp(raster, 1, MaxRasterPixels);
        int[] cps = [.. face.wanted];
        Array.Sort(cps);
        if (cps.Length == 0) return null;

        GlyphInfo* glyphs;
        fixed (byte* data = file.Data)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, file.Data.Length, raster, cp, cps.Length, FontType.Default);
        if (glyphs == null) return null;

        Rectangle* recs = null;
        Image image = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, raster, Padding, 1);
        // Premultiplied like every other texture, so filtered edges blend without dark fringes.
        Raylib.ImageAlphaPremultiply(&image);
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        var atlas = new FontAtlas
        {
            font = new Font
            {
                BaseSize = raster,
                GlyphCount = cps.Length,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = recs,
                Glyphs = glyphs,
            },
            emPixels = raster * (float)file.UnitsPerEm / (file.Ascender - file.Descender),
            generation = face.generation,
            lastUsedFrame = m_frame,
        };
        for (int i = 0; i < cps.Length; i++) atlas.index[glyphs[i].Value] = i;
        return atlas;
    }

    /// <summary>Releases atlases nobody drew for a while.</summary>
    public void EndFrame()
    {
        foreach (var face in m_faces.Values)
        {
            List<int>? old = null;
            foreach (var (size, a) in face.atlases)
                if (m_frame - a.lastUsedFrame > EvictAfterFrames) (old ??= new()).Add(size);
            if (old == null) continue;
            foreach (int size in old) Unload(face, size, face.atlases[size]);
            face.pendingRequests.Clear();
        }
    }

    /// <summary>Counts the atlases unloaded, after which a texture id may show other glyphs.</summary>
    public long Generation { get; private set; }

    void Unload(FontFace face, int size, FontAtlas atlas)
    {
        face.atlases.Remove(size);
        Raylib.UnloadFont(atlas.font);
        Generation++;
    }

    public int AtlasCount => m_faces.Values.Sum(f => f.atlases.Count);

    /// <summary>Bytes held by the atlases' textures, for the memory log.</summary>
    public long AtlasBytes => m_faces.Values.Sum(f => f.atlases.Values.Sum(a =>
        (long)a.font.Texture.Width * a.font.Texture.Height * (a.font.Texture.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4)));

    /// <summary>Each atlas' face, em size and texture size, for the memory log.</summary>
    public string Describe() => string.Join(", ", m_faces.Values.SelectMany(f => f.atlases.Select(a =>
        $"{f.name} {a.Key}: {a.Value.font.Texture.Width}x{a.Value.font.Texture.Height} {a.Value.font.GlyphCount} glyphs")));

    /// <summary>The library the host draws with, for the memory log.</summary>
    public static FontLibrary? Last { get; private set; }

    public FontLibrary() => Last = this;

    public void Dispose()
    {
        foreach (var face in m_faces.Values)
            foreach (var (size, a) in face.atlases.ToArray()) Unload(face, size, a);
        m_faces.Clear();
    }
}
