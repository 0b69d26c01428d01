using SkiaSharp;

namespace ArtGen;

/// <summary>
/// Typefaces loaded from fixed Debian font files (fonts-dejavu-core, fonts-urw-base35), never through a
/// system font lookup, so the output does not change with the machine's font configuration.
/// </summary>
static class Fonts
{
    const string DejaVu = "/usr/share/fonts/truetype/dejavu/";
    const string Urw = "/usr/share/fonts/opentype/urw-base35/";

    public static readonly string[] Files =
    {
        DejaVu + "DejaVuSans-Bold.ttf",
        DejaVu + "DejaVuSans.ttf",
        Urw + "NimbusSans-Bold.otf",
        Urw + "URWGothic-Demi.otf",
        Urw + "URWGothic-Book.otf",
        Urw + "P052-Bold.otf",
        Urw + "C059-Bold.otf",
    };

    static readonly Dictionary<string, SKTypeface> s_Cache = new();

    static SKTypeface Load(string path)
    {
        lock (s_Cache) return LoadLocked(path);
    }

    static SKTypeface LoadLocked(string path)
    {
        if (s_Cache.TryGetValue(path, out var tf)) return tf;
        if (!File.Exists(path))
            throw new FileNotFoundException("font file missing (install fonts-dejavu-core and fonts-urw-base35)", path);
        tf = SKTypeface.FromFile(path) ?? throw new InvalidOperationException("cannot load font " + path);
        s_Cache[path] = tf;
        return tf;
    }

    public static SKTypeface SansBold => Load(DejaVu + "DejaVuSans-Bold.ttf");
    public static SKTypeface Sans => Load(DejaVu + "DejaVuSans.ttf");
    public static SKTypeface HelvBold => Load(Urw + "NimbusSans-Bold.otf");
    public static SKTypeface GothicDemi => Load(Urw + "URWGothic-Demi.otf");
    public static SKTypeface GothicBook => Load(Urw + "URWGothic-Book.otf");
    public static SKTypeface PalatinoBold => Load(Urw + "P052-Bold.otf");
    public static SKTypeface SchoolbookBold => Load(Urw + "C059-Bold.otf");

    static SKFont MakeFont(SKTypeface tf, float size) => new(tf, size)
    {
        Hinting = SKFontHinting.None,
        Edging = SKFontEdging.Antialias,
        Subpixel = true,
        LinearMetrics = true,
    };

    /// <summary>Height of a capital H at size 1, measured from the outline itself.</summary>
    static float CapRatio(SKTypeface tf)
    {
        using var f = MakeFont(tf, 1000);
        using var p = f.GetTextPath("H", new SKPoint(0, 0));
        return -p.TightBounds.Top / 1000f;
    }

    /// <summary>
    /// The outline of a text whose capital letters are <paramref name="capHeight"/> tall, with the baseline at
    /// y = 0 and the ink starting at x = 0; squeezed horizontally if wider than <paramref name="maxWidth"/>.
    /// </summary>
    public static SKPath TextPath(SKTypeface tf, string text, float capHeight, float maxWidth = float.MaxValue, float tracking = 0)
    {
        float size = capHeight / CapRatio(tf);
        using var font = MakeFont(tf, size);
        var path = new SKPath();
        float x = 0;
        // Glyph by glyph so the letter spacing can be tightened (a bold "10" in a narrow corner).
        foreach (var ch in text)
        {
            using var gp = font.GetTextPath(ch.ToString(), new SKPoint(x, 0));
            path.AddPath(gp);
            x += font.MeasureText(ch.ToString()) + tracking * size;
        }
        var b = path.TightBounds;
        var m = SKMatrix.CreateTranslation(-b.Left, 0);
        if (b.Width > maxWidth) m = m.PostConcat(SKMatrix.CreateScale(maxWidth / b.Width, 1));
        path.Transform(m);
        return path;
    }

    /// <summary>Text outline whose ink box is centred on (cx, cy), whatever its descenders.</summary>
    public static SKPath CenteredInk(SKTypeface tf, string text, float capHeight, float cx, float cy, float maxWidth = float.MaxValue)
    {
        var p = TextPath(tf, text, capHeight, maxWidth);
        var b = p.TightBounds;
        p.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        return p;
    }

    /// <summary>Text outline placed with its cap line at <paramref name="top"/>, centred on <paramref name="cx"/>.</summary>
    public static SKPath Centered(SKTypeface tf, string text, float capHeight, float cx, float top, float maxWidth = float.MaxValue, float tracking = 0)
    {
        var p = TextPath(tf, text, capHeight, maxWidth, tracking);
        var b = p.TightBounds;
        p.Transform(SKMatrix.CreateTranslation(cx - b.MidX, top + capHeight));
        return p;
    }

    /// <summary>Text outline placed with its cap line at <paramref name="top"/> and its ink starting at <paramref name="left"/>.</summary>
    public static SKPath LeftAligned(SKTypeface tf, string text, float capHeight, float left, float top, float maxWidth = float.MaxValue, float tracking = 0)
    {
        var p = TextPath(tf, text, capHeight, maxWidth, tracking);
        p.Transform(SKMatrix.CreateTranslation(left, top + capHeight));
        return p;
    }
}
