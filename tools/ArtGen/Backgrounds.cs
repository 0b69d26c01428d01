using System.Runtime.InteropServices;
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// Table backgrounds "Texture/Bg/img_bg_{1..6}". The window draws them scaled to cover and centred, so they
/// are square, have no motif that cropping could cut, and only a vignette about the centre.
/// </summary>
static class Backgrounds
{
    public const int Size = 1600;

    public static void Generate(Output output, string? sheets)
    {
        Func<SKBitmap>[] makers =
        {
            () => Felt(Size, Size, Gfx.Hex("#2F8E4C"), Gfx.Hex("#0E4624"), 11),
            () => Felt(Size, Size, Gfx.Hex("#2B6DB5"), Gfx.Hex("#0D2A55"), 12),
            () => Wood(Size, Size, 13),
            () => Felt(Size, Size, Gfx.Hex("#3A3E45"), Gfx.Hex("#17191C"), 14),
            () => Felt(Size, Size, Gfx.Hex("#8A2536"), Gfx.Hex("#3A0A14"), 15),
            () => Felt(Size, Size, Gfx.Hex("#347176"), Gfx.Hex("#142F33"), 16),
        };
        // Each picture is a pure function of its seed, so building and encoding them side by side is safe.
        var list = new SKBitmap[makers.Length];
        Parallel.For(0, makers.Length, i =>
        {
            list[i] = makers[i]();
            output.Write($"Texture/Bg/img_bg_{i + 1}", list[i]);
        });
        if (sheets != null)
        {
            Sheet.Grid(Path.Combine(sheets, "backgrounds.png"), list, 3, 0.3f, SKColors.Black);
            // 1:1 crops, to judge the grain at full size.
            var crops = list.Select(b =>
            {
                var crop = Gfx.NewBitmap(480, 480, true);
                b.ExtractSubset(crop, SKRectI.Create(Size / 2 - 240, 200, 480, 480));
                return crop;
            }).ToList();
            Sheet.Grid(Path.Combine(sheets, "backgrounds_crop.png"), crops, 3, 1f, SKColors.Black);
        }
        foreach (var b in list) b.Dispose();
    }

    static SKBitmap FromPixels(int w, int h, byte[] rgba)
    {
        var bmp = Gfx.NewBitmap(w, h, true);
        Marshal.Copy(rgba, 0, bmp.GetPixels(), rgba.Length);
        return bmp;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>Vignette weight: 0 at the centre, 1 towards the corners of a centred window.</summary>
    static float Vignette(int x, int y, int w, int h)
    {
        float dx = (x - w / 2f) / (w / 2f), dy = (y - h / 2f) / (h / 2f);
        float r = MathF.Sqrt(dx * dx + dy * dy) / 1.2f;
        float t = Math.Clamp(r, 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// Baize: a lit centre fading to darker edges, with a soft mottle and a fine, low-contrast fibre grain
    /// (kept small so the PNG stays compact).
    /// </summary>
    public static SKBitmap Felt(int w, int h, SKColor centre, SKColor edge, uint seed)
    {
        var px = new byte[w * h * 4];
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                float v = Vignette(x, y, w, h);
                float mottle = (Noise.Fbm(x, y, 220, 3, seed) - 0.5f) * 0.10f;
                float fibre = (Noise.Value(x, y, 2.5f, seed + 7) - 0.5f) * 3f
                            + (Noise.Value(x * 0.6f, y * 1.4f, 6f, seed + 9) - 0.5f) * 3.5f;
                float k = 1 + mottle;
                int i = (y * w + x) * 4;
                px[i] = ToByte((centre.Red + (edge.Red - centre.Red) * v) * k + fibre);
                px[i + 1] = ToByte((centre.Green + (edge.Green - centre.Green) * v) * k + fibre);
                px[i + 2] = ToByte((centre.Blue + (edge.Blue - centre.Blue) * v) * k + fibre);
                px[i + 3] = 255;
            }
        });
        return FromPixels(w, h, px);
    }

    /// <summary>Horizontal planks with grain, staggered butt joints and darker seams.</summary>
    static SKBitmap Wood(int w, int h, uint seed)
    {
        const int plank = 178;
        var light = Gfx.Hex("#B07A45");
        var dark = Gfx.Hex("#6E4524");
        var px = new byte[w * h * 4];
        Parallel.For(0, h, y =>
        {
            int row = (int)MathF.Floor((y - h / 2f) / plank + 0.5f) + 100;
            float rowTop = (row - 100 - 0.5f) * plank + h / 2f;
            float inRow = y - rowTop;
            float tone = (Noise.Hash(row, 1, seed) - 0.5f) * 0.16f;
            // Each plank is cut at a different place so the joints stagger.
            float jointOffset = Noise.Hash(row, 2, seed) * 900;
            for (int x = 0; x < w; x++)
            {
                float lx = x + jointOffset;
                int segment = (int)MathF.Floor(lx / 900f);
                float inSeg = lx - segment * 900f;
                uint s = seed + (uint)(row * 31 + segment * 7);
                float warp = Noise.Fbm(lx * 0.5f, inRow * 3, 160, 3, s) * 26;
                float rings = (inRow + warp + Noise.Hash(segment, row, seed) * 40) / 9f;
                float ring = rings - MathF.Floor(rings);
                float grainT = MathF.Pow(MathF.Abs(ring * 2 - 1), 4) * 0.5f;
                float streak = (Noise.Value(lx, inRow * 10, 40, s + 3) - 0.5f) * 0.25f;
                float t = Math.Clamp(0.35f + grainT + streak + tone, 0, 1);
                float r = light.Red + (dark.Red - light.Red) * t;
                float g = light.Green + (dark.Green - light.Green) * t;
                float b = light.Blue + (dark.Blue - light.Blue) * t;
                // Seams: a dark groove between planks and at the butt joints.
                float seam = 1;
                if (inRow < 3 || inRow > plank - 3) seam = 0.45f;
                else if (inRow < 5 || inRow > plank - 5) seam = 0.8f;
                if (inSeg < 2.5f) seam = Math.Min(seam, 0.5f);
                float v = Vignette(x, y, w, h);
                float k = seam * (1 - 0.45f * v);
                float fine = (Noise.Value(x, y, 2.5f, seed + 5) - 0.5f) * 3f;
                int i = (y * w + x) * 4;
                px[i] = ToByte(r * k + fine);
                px[i + 1] = ToByte(g * k + fine);
                px[i + 2] = ToByte(b * k + fine);
                px[i + 3] = 255;
            }
        });
        return FromPixels(w, h, px);
    }
}
