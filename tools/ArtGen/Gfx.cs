/*
 * Supplies the drawing, randomness and noise primitives that the art generators build on. Gfx
 * wraps SkiaSharp: its factories return new paints, paths and bitmaps that the caller must
 * dispose, and its drawing helpers build on those same factories and dispose what they create. Rng
 * yields a seeded sequence that depends on the order of calls, whereas Noise is a pure function of
 * position and seed. Fixed formats, explicit seeds and metadata-free PNG output work together to
 * keep results repeatable.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Small drawing helpers shared by every generator.</summary>
static class Gfx
{
    /// <summary>
    /// The byte order is fixed to RGBA because some code writes pixels directly. Unless opaque is
    /// set, alpha is premultiplied, so bytes written by hand must already be scaled by their alpha.
    /// </summary>
    public static SKBitmap NewBitmap(int w, int h, bool opaque = false) =>
        new(new SKImageInfo(w, h, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul));

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        Color = c,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKColor Hex(string hex)
    {
        // Fails loudly instead of falling back to a default colour. For a colour held in a static
        // field, the error surfaces wrapped in a TypeInitializationException.
        if (!SKColor.TryParse(hex, out var c)) throw new ArgumentException("bad colour " + hex);
        return c;
    }

    /// <summary>
    /// Replaces the colour's alpha and does not multiply it: 0.6 gives 153 whatever the alpha was
    /// before.
    /// </summary>
    public static SKColor WithAlpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(MathF.Round(a * 255f), 0, 255));

    public static SKColor Lerp(SKColor a, SKColor b, float t)
    {
        // Keeps the results within 0 to 255, since a t outside 0 to 1 could overflow the byte
        // casts.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// The sign picks the direction: 0.25 goes a quarter of the way to white, -0.25 a quarter of
    /// the way to black. Both targets are opaque, so a translucent colour also gains alpha.
    /// </summary>
    public static SKColor Shade(SKColor c, float f) => f >= 0 ? Lerp(c, SKColors.White, f) : Lerp(c, SKColors.Black, -f);

    public static SKPath RoundRect(float l, float t, float r, float b, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(l, t, r, b), radius, radius);
        return p;
    }

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    /// <summary>
    /// Takes x, y pairs and needs at least one; an odd number of values runs past the end of the
    /// array and throws.
    /// </summary>
    public static SKPath Polygon(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    public static SKPath Transformed(SKPath src, SKMatrix m)
    {
        // Transform changes a path in place, so a copy is made to leave the source untouched.
        var p = new SKPath(src);
        p.Transform(m);
        return p;
    }

    /// <summary>Regular star with n points, first point straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = 0)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Five points give ten vertices 36 degrees apart, alternating outer and inner radius.
            // The -90 turns the first one upwards, because y grows downwards on the canvas.
            float a = (rotationDeg - 90f + i * 180f / points) * MathF.PI / 180f;
            float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    /// <summary>A drop shadow drawn beneath a shape: blurred, offset copy.</summary>
    public static void Shadow(SKCanvas c, SKPath shape, float dx, float dy, float blur, SKColor color)
    {
        using var paint = Fill(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(shape, paint);
        c.Restore();
    }

    public static void Glow(SKCanvas c, SKPath shape, SKColor color, float blur, bool stroke = false, float strokeWidth = 0)
    {
        using var paint = stroke ? Stroke(color, strokeWidth) : Fill(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawPath(shape, paint);
    }

    public static void DrawVerticalGradient(SKCanvas c, SKPath shape, SKColor top, SKColor bottom, float y0, float y1)
    {
        using var paint = Fill(SKColors.White);
        // Outside y0 to y1 the end colours continue, so the range need not match the shape's
        // bounds.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1),
            new[] { top, bottom }, SKShaderTileMode.Clamp);
        c.DrawPath(shape, paint);
    }

    /// <summary>Writes a PNG without any time or text metadata, so reruns give the same bytes.</summary>
    public static void SavePng(SKBitmap bmp, string path)
    {
        // The path must include a folder: for a bare file name the directory part is empty, and
        // CreateDirectory rejects that.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var pix = bmp.PeekPixels();
        using var data = pix.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9));
        // Checked before File.Create, which truncates, so a failed encoding leaves an existing
        // file as it was.
        if (data == null) throw new InvalidOperationException("PNG encoding failed for " + path);
        using var fs = File.Create(path);
        data.SaveTo(fs);
    }
}

/// <summary>SplitMix64: a tiny seeded generator whose sequence never depends on the runtime.</summary>
sealed class Rng(ulong seed)
{
    ulong m_state = seed;

    public ulong Next()
    {
        // Advances the state by a fixed step and mixes the new value; the arithmetic relies on
        // 64-bit wraparound.
        ulong z = m_state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (Next() >> 40) / (float)(1UL << 24);

    /// <summary>
    /// Accepts a greater than b as well. Float rounding can make the result equal b, although
    /// NextFloat stays below 1.
    /// </summary>
    public float Range(float a, float b) => a + (b - a) * NextFloat();

    /// <summary>
    /// The bound must be positive; zero throws DivideByZeroException.
    /// </summary>
    public int Int(int maxExclusive) => (int)(Next() % (ulong)maxExclusive);
}

/// <summary>Position-hashed value noise: deterministic, no state, cheap enough for full-size backgrounds.</summary>
static class Noise
{
    public static float Hash(int x, int y, uint seed)
    {
        // Casting to uint lets negative coordinates wrap into the hash instead of needing a
        // special case.
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>
    /// Maps 0 to 0, 0.5 to 0.5 and 1 to 1 with zero slope at both ends, which hides the lattice
    /// lines where cells meet.
    /// </summary>
    static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>Smooth value noise in [0, 1) with a lattice of the given cell size.</summary>
    public static float Value(float x, float y, float cell, uint seed)
    {
        float fx = x / cell, fy = y / cell;
        // Floor, not a plain cast, keeps the fraction in range for negative input: -0.5 belongs to
        // cell -1, while truncation would give cell 0.
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = Smooth(fx - ix), ty = Smooth(fy - iy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed);
        float c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        // Bilinear blend of the four corners in expanded form; at tx = ty = 1 the terms cancel
        // down to d.
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    /// <summary>Fractal sum of value-noise octaves, roughly in [0, 1).</summary>
    public static float Fbm(float x, float y, float cell, int octaves, uint seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            // Shifting the seed stops the finer layers from repeating the coarse pattern. Three
            // octaves from cell 24 use cells 24, 12 and 6 with weights 0.5, 0.25 and 0.125.
            sum += Value(x, y, cell, seed + (uint)i * 101u) * amp;
            norm += amp;
            amp *= 0.5f;
            cell *= 0.5f;
        }
        // Dividing by the summed weights, 0.875 for three octaves, restores the range of a single
        // layer. Zero octaves would give 0 / 0, which is NaN.
        return sum / norm;
    }
}
