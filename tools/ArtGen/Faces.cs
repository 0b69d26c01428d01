/*
 * Draws playing-card faces in several deck styles that share one drawing sequence. A call to
 * Render makes a transparent bitmap and hands its canvas to Draw, which clips to the rounded card
 * shape, then asks the concrete style for background, centre and corner index, checks the index
 * bounds, and strokes the border last. The styles supply colours, positions and artwork, and lean
 * on shared helpers for stacked indices, pip layouts and borders. Coordinates are fixed pixels on
 * a 192 x 268 card, so positions in one style's index, pips and panels depend on one another. The
 * styles carry no per-card state; rank and suit travel as arguments.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// One card-face deck. Cards are 96 x 134 canvas units, drawn at twice that size. In a tableau column a
/// face-up card is covered below its top 45 units (90 px), so every deck keeps its top-left index there.
/// </summary>
abstract class FaceStyle
{
    public const int W = 192, H = 268;
    public const float Radius = 14;
    public const float IndexLimit = 90;

    /// <summary>Folder number n of "Card{n}".</summary>
    public abstract int Folder { get; }
    /// <summary>File prefix of the deck's pictures.</summary>
    public abstract int Prefix { get; }
    public abstract string Name { get; }

    /// <summary>
    /// Folder and Prefix are independent numbers, so neither can be derived from the other. The
    /// four-colour deck has folder 3 and prefix 4, which makes rank 12 of suit 1
    /// "Texture/Card/Card3/4_12_1". Two decks share prefix 6, and only the folder keeps their
    /// addresses apart.
    /// </summary>
    public string Address(int rank, int suit) => $"Texture/Card/Card{Folder}/{Prefix}_{rank}_{suit}";

    protected abstract SKColor SuitColor(int suit);
    /// <summary>
    /// Runs inside the rounded clip set by Draw, so an implementation may fill the full rectangle
    /// or call Clear without touching the corners outside the card.
    /// </summary>
    protected abstract void Background(SKCanvas c, int rank, int suit);
    protected abstract void Border(SKCanvas c);
    protected abstract void Centre(SKCanvas c, int rank, int suit, SKColor color);
    /// <summary>Draws the corner index and returns its ink bounds.</summary>
    protected abstract SKRect Index(SKCanvas c, int rank, int suit, SKColor color);
    /// <summary>Whether the index is repeated, turned, in the lower right corner.</summary>
    protected virtual bool BottomIndex => false;

    /// <summary>
    /// There is no range check: a rank other than 1, 11, 12 or 13 is printed as its number, so 14
    /// gives "14" rather than an error.
    /// </summary>
    public static string RankText(int rank) => rank switch
    {
        1 => "A",
        11 => "J",
        12 => "Q",
        13 => "K",
        _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// The radius shrinks by the same amount as the sides move in, which keeps the inset corner
    /// concentric with the card's own corner: an inset of 1 gives radius 13. The caller disposes
    /// the returned path.
    /// </summary>
    public static SKPath CardShape(float inset = 0) => Gfx.RoundRect(inset, inset, W - inset, H - inset, Radius - inset);

    /// <summary>
    /// The caller owns the returned bitmap; only the canvas is disposed here.
    /// </summary>
    public SKBitmap Render(int rank, int suit)
    {
        var bmp = Gfx.NewBitmap(W, H);
        using var c = new SKCanvas(bmp);
        // Draw paints nothing outside the card shape apart from antialiased edges, so this clear
        // decides that the four corners stay transparent.
        c.Clear(SKColors.Transparent);
        Draw(c, rank, suit);
        return bmp;
    }

    /// <summary>Draws the face in card coordinates (0..W, 0..H) under the canvas's current transform.</summary>
    public void Draw(SKCanvas c, int rank, int suit)
    {
        using var shape = CardShape();
        c.Save();
        // The clip is antialiased, otherwise the rounded corners of the background would come out
        // jagged.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        Background(c, rank, suit);
        var color = SuitColor(suit);
        Centre(c, rank, suit, color);
        // The index is drawn after the centre so that it stays on top wherever the two meet.
        var ib = Index(c, rank, suit, color);
        // Guards the strip that stays visible in a tableau column. The right edge is not tested,
        // and the index is already painted when the exception is thrown. The classic deck passes
        // because its 26 px suit centred at y 65 ends near 78, below the limit of 90.
        if (ib.Bottom > IndexLimit || ib.Top < 0 || ib.Left < 0)
            throw new InvalidOperationException($"{Name} {rank}/{suit}: index {ib} leaves the top {IndexLimit} px");
        if (BottomIndex)
        {
            c.Save();
            // A half turn about the card's centre sends (x, y) to (192 - x, 268 - y), so an index
            // centred at x 25 reappears at x 167. Its bounds are still reported in unturned
            // coordinates, which is why the second result needs no check.
            c.RotateDegrees(180, W / 2f, H / 2f);
            Index(c, rank, suit, color);
            c.Restore();
        }
        // Drops the clip before the border is stroked; under the clip, the stroke's outer edge
        // would be antialiased twice and look thin.
        c.Restore();
        Border(c);
    }

    // ---- shared pieces ----

    protected static void DrawPath(SKCanvas c, SKPath p, SKColor color)
    {
        using var paint = Gfx.Fill(color);
        c.DrawPath(p, paint);
    }

    protected static void PlainBorder(SKCanvas c, SKColor color, float width = 2)
    {
        using var p = Gfx.Stroke(color, width);
        // A stroke straddles its path, so insetting by half the width puts its outer edge exactly
        // on the card outline: width 2 runs along inset 1 and covers 0 to 2.
        using var s = CardShape(width / 2);
        c.DrawPath(s, p);
    }

    /// <summary>Rank above suit, both centred on the column at <paramref name="cx"/>.</summary>
    protected static SKRect StackedIndex(SKCanvas c, int rank, int suit, SKColor color, SKTypeface tf,
        float cap, float cx, float top, float maxW, float suitH, float suitCy, float tracking = 0)
    {
        // Text wider than maxW is squeezed horizontally, not scaled, so cap height is the same for
        // "10" and "A". Tracking is a fraction of the font size; negative values pull the digits
        // of "10" together.
        using var rp = Fonts.Centered(tf, RankText(rank), cap, cx, top, maxW, tracking);
        using var sp = Suits.Get(suit, cx, suitCy, suitH);
        DrawPath(c, rp, color);
        DrawPath(c, sp, color);
        // Both paths are already in card coordinates, so their united ink box can go straight to
        // the limit check in Draw. Tight bounds include the tail of a "Q" that drops below the
        // baseline.
        var b = rp.TightBounds;
        b.Union(sp.TightBounds);
        return b;
    }

    /// <summary>The traditional pip arrangements: column -1/0/1 and row 0 (top) .. 1 (bottom).</summary>
    public static (int col, float row)[] PipLayout(int rank)
    {
        (int, float)[] sides4 = { (-1, 0), (1, 0), (-1, 1), (1, 1) };
        (int, float)[] sides6 = { (-1, 0), (1, 0), (-1, 0.5f), (1, 0.5f), (-1, 1), (1, 1) };
        (int, float)[] sides8 = { (-1, 0), (1, 0), (-1, 1 / 3f), (1, 1 / 3f), (-1, 2 / 3f), (1, 2 / 3f), (-1, 1), (1, 1) };
        // The side columns come first and the middle pips are appended: 7 is six plus one at row
        // 0.25, and 10 is eight plus two at 1/6 and 5/6, halfway between neighbouring side rows.
        // The ace, courts and other ranks give an empty array, so Pips draws nothing for them.
        return rank switch
        {
            2 => new (int, float)[] { (0, 0), (0, 1) },
            3 => new (int, float)[] { (0, 0), (0, 0.5f), (0, 1) },
            4 => sides4,
            5 => sides4.Append((0, 0.5f)).ToArray(),
            6 => sides6,
            7 => sides6.Append((0, 0.25f)).ToArray(),
            8 => sides6.Append((0, 0.25f)).Append((0, 0.75f)).ToArray(),
            9 => sides8.Append((0, 0.5f)).ToArray(),
            10 => sides8.Append((0, 1 / 6f)).Append((0, 5 / 6f)).ToArray(),
            _ => Array.Empty<(int, float)>(),
        };
    }

    /// <summary>Pips of a number card; those in the lower half are turned upside down.</summary>
    protected static void Pips(SKCanvas c, int rank, int suit, SKPaint paint, float xC, float dx, float yT, float yB, float h)
    {
        foreach (var (col, row) in PipLayout(rank))
        {
            // With the classic values (xC 96, dx 32, yT 44, yB 224), column -1 and row 1/3 land at
            // x 64 and y 44 + 180 / 3 = 104.
            float x = xC + col * dx, y = yT + (yB - yT) * row;
            // The comparison is strict, so a pip on the exact middle row stays upright while one
            // at 2/3 is turned.
            using var p = Suits.Get(suit, x, y, h, row > 0.5f);
            c.DrawPath(p, paint);
        }
    }

    protected static string Letter(int rank) => RankText(rank);
}

/// <summary>Card1: the classic deck — white face, traditional pips, drawn court figures.</summary>
sealed class ClassicStyle : FaceStyle
{
    public override int Folder => 1;
    public override int Prefix => 1;
    public override string Name => "classic";
    protected override bool BottomIndex => true;

    static readonly SKColor Red = Gfx.Hex("#C8102E"), Black = Gfx.Hex("#1A1A1A");

    static readonly CourtPalette Palette = new(
        Red: Gfx.Hex("#C8102E"), Blue: Gfx.Hex("#1F4FA8"), Gold: Gfx.Hex("#F2B61F"), Ink: Gfx.Hex("#1A1A1A"),
        Skin: Gfx.Hex("#F9DDC2"), Cheek: Gfx.Hex("#F08C8C"), HairGold: Gfx.Hex("#E9B33A"), HairGrey: Gfx.Hex("#D9D9D9"),
        White: Gfx.Hex("#FFFFFF"), FrameBg: Gfx.Hex("#FFFBF0"), Steel: Gfx.Hex("#C9D3DB"));

    protected override SKColor SuitColor(int suit) => Suits.IsRed(suit) ? Red : Black;

    protected override void Background(SKCanvas c, int rank, int suit)
    {
        using var p = Gfx.Fill(SKColors.White);
        // The shader supplies the colour; the paint's own white matters only through its full
        // alpha. The gradient runs down the full card height, from white to a slightly darker
        // tone.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H),
            new[] { Gfx.Hex("#FFFFFF"), Gfx.Hex("#F5F5F1") }, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, W, H, p);
    }

    protected override void Border(SKCanvas c) => PlainBorder(c, Gfx.Hex("#A9A9A9"));

    protected override SKRect Index(SKCanvas c, int rank, int suit, SKColor color) =>
        StackedIndex(c, rank, suit, color, Fonts.HelvBold, 34, 25, 10, 38, 26, 65, -0.04f);

    protected override void Centre(SKCanvas c, int rank, int suit, SKColor color)
    {
        using var paint = Gfx.Fill(color);
        if (rank == 1)
        {
            bool spade = suit == Suits.Spades;
            // The spade is made larger, 112 against 96, to leave room for the white line, which
            // follows a 96-high spade about the same centre and so lies inside the filled shape.
            using var big = Suits.Get(suit, 96, 134, spade ? 112 : 96);
            c.DrawPath(big, paint);
            if (spade)
            {
                // The ace of spades carries a fine inner line, as printed decks do.
                using var inner = Suits.Get(suit, 96, 134, 96);
                using var line = Gfx.Stroke(SKColors.White, 1.6f);
                c.DrawPath(inner, line);
            }
        }
        else if (rank <= 10)
        {
            Pips(c, rank, suit, paint, 96, 32, 44, 224, 30);
        }
        else
        {
            // The frame is 96 x 240 and centred on (96, 134), the card's middle. It starts at x
            // 48, while the index text is at most 38 wide about x 25 and ends at 44.
            Court.Draw(c, rank, suit, Palette, new SKRect(48, 14, 144, 254), color, Gfx.Hex("#1F4FA8"));
        }
    }
}

/// <summary>Card6: the vintage deck — parchment face, serif indices, muted inks.</summary>
sealed class VintageStyle : FaceStyle
{
    public override int Folder => 6;
    public override int Prefix => 6;
    public override string Name => "vintage";
    protected override bool BottomIndex => true;

    static readonly SKColor Red = Gfx.Hex("#9E2A1E"), Black = Gfx.Hex("#2B2119");
    static readonly SKColor Brown = Gfx.Hex("#7A5A36");

    static readonly CourtPalette Palette = new(
        Red: Gfx.Hex("#9E2A1E"), Blue: Gfx.Hex("#2F4B6E"), Gold: Gfx.Hex("#C9A04A"), Ink: Gfx.Hex("#2B2119"),
        Skin: Gfx.Hex("#EFD3B0"), Cheek: Gfx.Hex("#C9806A"), HairGold: Gfx.Hex("#B98A3A"), HairGrey: Gfx.Hex("#CFC6B4"),
        White: Gfx.Hex("#F8F0DC"), FrameBg: Gfx.Hex("#F5EBD2"), Steel: Gfx.Hex("#B7B4A8"));

    /// <summary>
    /// Built on first use and then kept, with Lazy's default locking ensuring one build even if
    /// several threads draw at once. Since the sheet is shared, code that receives it must neither
    /// dispose it nor paint on it.
    /// </summary>
    static readonly Lazy<SKBitmap> s_Paper = new(MakePaper);

    protected override SKColor SuitColor(int suit) => Suits.IsRed(suit) ? Red : Black;

    /// <summary>One parchment sheet shared by all 52 cards, so they look printed on the same stock.</summary>
    static SKBitmap Paper() => s_Paper.Value;

    static SKBitmap MakePaper()
    {
        var bmp = Gfx.NewBitmap(W, H, true);
        // Pixels are written directly as four bytes in red, green, blue, alpha order, which
        // depends on the colour type chosen in Gfx.NewBitmap.
        var px = bmp.GetPixelSpan();
        var baseC = Gfx.Hex("#F3E6C8");
        var edge = Gfx.Hex("#DCC596");
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            float dx = (x - W / 2f) / (W / 2f), dy = (y - H / 2f) / (H / 2f);
            // Fourth powers leave the middle flat and darken only near the rim: halfway out on one
            // axis v is 0.0625 * 0.8 = 0.05, at the middle of a left edge it is 0.8, and in a
            // corner 1.6 clamps to 1.
            float v = Math.Clamp((dx * dx * dx * dx + dy * dy * dy * dy) * 0.8f, 0, 1);
            var col = Gfx.Lerp(baseC, edge, v);
            // Adds broad blotches of up to about 7 levels either way and single-pixel grain of up
            // to 3. The fixed seeds 77 and 78 make the sheet identical on each run.
            float n = (Noise.Fbm(x, y, 24, 3, 77) - 0.5f) * 14 + (Noise.Hash(x, y, 78) - 0.5f) * 6;
            // Assumes rows of exactly W * 4 bytes with no padding: x 5, y 2 gives (2 * 192 + 5) *
            // 4 = 1556.
            int i = (y * W + x) * 4;
            px[i] = (byte)Math.Clamp(col.Red + n, 0, 255);
            px[i + 1] = (byte)Math.Clamp(col.Green + n, 0, 255);
            px[i + 2] = (byte)Math.Clamp(col.Blue + n * 0.8f, 0, 255);
            px[i + 3] = 255;
        }
        return bmp;
    }

    /// <summary>
    /// The sheet is made at exactly W x H, so drawing it unscaled at the origin covers the card.
    /// </summary>
    protected override void Background(SKCanvas c, int rank, int suit) => c.DrawBitmap(Paper(), 0, 0);

    protected override void Border(SKCanvas c)
    {
        PlainBorder(c, Brown, 2.4f);
        using var inner = Gfx.Stroke(Gfx.WithAlpha(Brown, 0.6f), 1f);
        // The border covers the outer 2.4 px and this 1 px line covers 4 to 5, leaving a 1.6 px
        // gap of paper between them.
        using var s = Gfx.RoundRect(4.5f, 4.5f, W - 4.5f, H - 4.5f, Radius - 4);
        c.DrawPath(s, inner);
    }

    protected override SKRect Index(SKCanvas c, int rank, int suit, SKColor color) =>
        StackedIndex(c, rank, suit, color, Fonts.PalatinoBold, 33, 27, 12, 36, 25, 66, -0.06f);

    protected override void Centre(SKCanvas c, int rank, int suit, SKColor color)
    {
        using var paint = Gfx.Fill(color);
        if (rank == 1)
        {
            // A ring of dots and a double circle frame the ace.
            using var ring = Gfx.Stroke(Brown, 1.2f);
            c.DrawCircle(96, 134, 58, ring);
            c.DrawCircle(96, 134, 53, ring);
            using var dot = Gfx.Fill(Brown);
            // Dots sit 10 degrees apart on radius 63 and span 61.5 to 64.5, just outside the
            // larger ring at 58.
            for (int i = 0; i < 36; i++)
            {
                float a = i * MathF.PI * 2 / 36;
                c.DrawCircle(96 + 63 * MathF.Cos(a), 134 + 63 * MathF.Sin(a), 1.5f, dot);
            }
            using var big = Suits.Get(suit, 96, 134, 74);
            c.DrawPath(big, paint);
        }
        else if (rank <= 10)
        {
            Pips(c, rank, suit, paint, 96, 31, 46, 222, 29);
        }
        else
        {
            Court.Draw(c, rank, suit, Palette, new SKRect(50, 16, 142, 252), color, Brown);
        }
    }
}

/// <summary>Card3: four colours — hearts red, diamonds blue, clubs green, spades black; a lighter classic.</summary>
sealed class FourColourStyle : FaceStyle
{
    public override int Folder => 3;
    public override int Prefix => 4;
    public override string Name => "four-colour";
    protected override bool BottomIndex => true;

    /// <summary>
    /// The last arm catches clubs and also any unknown suit value, which would turn out green
    /// without an error.
    /// </summary>
    protected override SKColor SuitColor(int suit) => suit switch
    {
        Suits.Hearts => Gfx.Hex("#D32F2F"),
        Suits.Spades => Gfx.Hex("#1C1C1C"),
        Suits.Diamonds => Gfx.Hex("#1565C0"),
        _ => Gfx.Hex("#2E7D32"),
    };

    protected override void Background(SKCanvas c, int rank, int suit) => c.Clear(SKColors.White);

    protected override void Border(SKCanvas c) => PlainBorder(c, Gfx.Hex("#B9B9B9"));

    /// <summary>
    /// The text may be 44 wide about x 27, so it ends by x 49, short of the court panel that starts
    /// at 54. The 28 px suit centred at 69 ends near 83, leaving about 7 px before IndexLimit.
    /// </summary>
    protected override SKRect Index(SKCanvas c, int rank, int suit, SKColor color) =>
        StackedIndex(c, rank, suit, color, Fonts.HelvBold, 38, 27, 10, 44, 28, 69, -0.05f);

    protected override void Centre(SKCanvas c, int rank, int suit, SKColor color)
    {
        using var paint = Gfx.Fill(color);
        if (rank == 1)
        {
            using var big = Suits.Get(suit, 96, 134, 86);
            c.DrawPath(big, paint);
        }
        else if (rank <= 10)
        {
            Pips(c, rank, suit, paint, 96, 28, 50, 218, 26);
        }
        else
        {
            // A tinted panel with the headwear, a large letter and the suit.
            var panel = new SKRect(54, 20, 138, 248);
            using (var bg = Gfx.Fill(Gfx.WithAlpha(color, 0.09f))) c.DrawRoundRect(panel, 10, 10, bg);
            using (var line = Gfx.Stroke(Gfx.WithAlpha(color, 0.7f), 2f)) c.DrawRoundRect(panel, 10, 10, line);
            using var hw = Headwear.Get(rank, 96, 70, 52);
            c.DrawPath(hw, paint);
            // Centring uses the ink box rather than the cap line, so a "Q" is balanced with its
            // tail included and sits slightly higher than a "K" would.
            using var letter = Fonts.CenteredInk(Fonts.SansBold, Letter(rank), 60, 96, 134);
            c.DrawPath(letter, paint);
            using var s = Suits.Get(suit, 96, 207, 38);
            c.DrawPath(s, paint);
        }
    }
}

/// <summary>Card2: large indices for readability — a huge rank and suit across the top, a big centre suit.</summary>
sealed class LargeIndexStyle : FaceStyle
{
    public override int Folder => 2;
    public override int Prefix => 2;
    public override string Name => "large-index";

    static readonly SKColor Red = Gfx.Hex("#D7263D"), Black = Gfx.Hex("#1B1F23");

    protected override SKColor SuitColor(int suit) => Suits.IsRed(suit) ? Red : Black;

    protected override void Background(SKCanvas c, int rank, int suit) => c.Clear(Gfx.Hex("#FDFDFD"));

    protected override void Border(SKCanvas c) => PlainBorder(c, Gfx.Hex("#ABABAB"));

    protected override SKRect Index(SKCanvas c, int rank, int suit, SKColor color)
    {
        // The text starts at x 11 and is squeezed to at most 96 wide, so it ends by x 107 and
        // leaves the right side of the strip to the suit centred at x 154.
        using var rp = Fonts.LeftAligned(Fonts.SansBold, RankText(rank), 60, 11, 13, 96, -0.07f);
        using var sp = Suits.Get(suit, 154, 43, 56);
        DrawPath(c, rp, color);
        DrawPath(c, sp, color);
        var b = rp.TightBounds;
        b.Union(sp.TightBounds);
        return b;
    }

    protected override void Centre(SKCanvas c, int rank, int suit, SKColor color)
    {
        using var paint = Gfx.Fill(color);
        if (rank >= 11)
        {
            using var hw = Headwear.Get(rank, 96, 118, 66);
            c.DrawPath(hw, paint);
            using var s = Suits.Get(suit, 96, 196, 92);
            c.DrawPath(s, paint);
        }
        else
        {
            // Number cards show one suit whatever their rank, so the value is readable only from
            // the index. The ace's 128 px suit about y 180 starts near 116, below the index strip.
            using var s = Suits.Get(suit, 96, 180, rank == 1 ? 128 : 108);
            c.DrawPath(s, paint);
        }
    }
}

/// <summary>Card4: minimal and flat — off-white face, geometric type, one centred suit.</summary>
sealed class MinimalStyle : FaceStyle
{
    public override int Folder => 4;
    public override int Prefix => 5;
    public override string Name => "minimal";

    static readonly SKColor Red = Gfx.Hex("#D65A4F"), Black = Gfx.Hex("#34404F");

    protected override SKColor SuitColor(int suit) => Suits.IsRed(suit) ? Red : Black;

    protected override void Background(SKCanvas c, int rank, int suit) => c.Clear(Gfx.Hex("#F7F2E9"));

    protected override void Border(SKCanvas c) => PlainBorder(c, Gfx.Hex("#D9CFBE"));

    protected override SKRect Index(SKCanvas c, int rank, int suit, SKColor color)
    {
        using var rp = Fonts.LeftAligned(Fonts.GothicDemi, RankText(rank), 42, 13, 12, 70, -0.02f);
        float sh = 24;
        // Suits are placed by their centre, so half the width is added to line the suit's left
        // edge up with the text at x 13. For an aspect of 1 the centre would be 13 + 12 = 25.
        using var sp = Suits.Get(suit, 13 + sh * Suits.Aspect(suit) / 2, 74, sh);
        DrawPath(c, rp, color);
        DrawPath(c, sp, color);
        var b = rp.TightBounds;
        b.Union(sp.TightBounds);
        return b;
    }

    protected override void Centre(SKCanvas c, int rank, int suit, SKColor color)
    {
        using var paint = Gfx.Fill(color);
        const float cy = 170;
        // The ring marks aces and courts; ranks 2 to 10 get a bare suit. It spans y 118 to 222,
        // and the court letter and small suit are offset from the same cy to stay inside it.
        if (rank >= 11 || rank == 1)
        {
            using var ring = Gfx.Stroke(Gfx.WithAlpha(color, 0.8f), 2.2f);
            c.DrawCircle(96, cy, 52, ring);
        }
        if (rank >= 11)
        {
            using var letter = Fonts.CenteredInk(Fonts.GothicBook, Letter(rank), 44, 96, cy - 6);
            c.DrawPath(letter, paint);
            using var s = Suits.Get(suit, 96, cy + 30, 18);
            c.DrawPath(s, paint);
        }
        else
        {
            using var s = Suits.Get(suit, 96, cy, rank == 1 ? 56 : 70);
            c.DrawPath(s, paint);
        }
    }
}

/// <summary>Card5: dark slate face with luminous suit colours.</summary>
sealed class DarkStyle : FaceStyle
{
    public override int Folder => 5;
    public override int Prefix => 6;
    public override string Name => "dark";

    /// <summary>
    /// The names stand for the suit groups, not the hues: Black holds a light cyan, because a truly
    /// black suit would vanish on the dark slate.
    /// </summary>
    static readonly SKColor Red = Gfx.Hex("#FF6F91"), Black = Gfx.Hex("#7FE6F5");

    protected override SKColor SuitColor(int suit) => Suits.IsRed(suit) ? Red : Black;

    protected override void Background(SKCanvas c, int rank, int suit)
    {
        using var p = Gfx.Fill(SKColors.Black);
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H),
            new[] { Gfx.Hex("#2B3745"), Gfx.Hex("#1A222B") }, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, W, H, p);
    }

    protected override void Border(SKCanvas c) => PlainBorder(c, Gfx.Hex("#4A596B"));

    static void Neon(SKCanvas c, SKPath p, SKColor color, float glow = 3f, float alpha = 0.55f)
    {
        // The blurred copy goes down first and the solid shape covers its middle, so only the halo
        // around the edge remains visible. The alpha affects the halo alone.
        Gfx.Glow(c, p, Gfx.WithAlpha(color, alpha), glow);
        DrawPath(c, p, color);
    }

    protected override SKRect Index(SKCanvas c, int rank, int suit, SKColor color)
    {
        using var rp = Fonts.LeftAligned(Fonts.HelvBold, RankText(rank), 41, 12, 11, 66, -0.05f);
        float sh = 27;
        using var sp = Suits.Get(suit, 12 + sh * Suits.Aspect(suit) / 2, 71.5f, sh);
        Neon(c, rp, color, 2.5f, 0.45f);
        Neon(c, sp, color, 2.5f, 0.45f);
        // The bounds come from the outlines and leave out the blur, so the limit check in Draw
        // does not count the halo.
        var b = rp.TightBounds;
        b.Union(sp.TightBounds);
        return b;
    }

    protected override void Centre(SKCanvas c, int rank, int suit, SKColor color)
    {
        if (rank == 1)
        {
            using var ring = Gfx.Stroke(Gfx.WithAlpha(color, 0.5f), 2f);
            c.DrawCircle(96, 170, 64, ring);
            using var s = Suits.Get(suit, 96, 170, 92);
            Neon(c, s, color, 8f, 0.7f);
        }
        else if (rank <= 10)
        {
            using var paint = Gfx.Fill(color);
            using var glow = Gfx.Fill(Gfx.WithAlpha(color, 0.5f));
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            // Two passes put the halos down before the solid pips; drawing halo and pip together
            // would let a later halo tint a neighbouring pip. Rows start at y 110 instead of near
            // the top because this deck's index is wider.
            Pips(c, rank, suit, glow, 96, 34, 110, 232, 24);
            Pips(c, rank, suit, paint, 96, 34, 110, 232, 24);
        }
        else
        {
            using var hw = Headwear.Get(rank, 96, 116, 58);
            using var letter = Fonts.Centered(Fonts.SansBold, Letter(rank), 66, 96, 144);
            using var outline = Gfx.Stroke(color, 3f);
            using var glow = Gfx.Stroke(Gfx.WithAlpha(color, 0.6f), 5f);
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f);
            // Order matters for the hollow neon letter: the blurred stroke spills inside and out,
            // a 14 percent fill tints the interior, and the sharp outline goes last so that
            // nothing dulls it.
            c.DrawPath(letter, glow);
            using (var fill = Gfx.Fill(Gfx.WithAlpha(color, 0.14f))) c.DrawPath(letter, fill);
            c.DrawPath(letter, outline);
            Neon(c, hw, color, 4f, 0.6f);
            using var s = Suits.Get(suit, 96, 240, 18);
            Neon(c, s, color, 3f, 0.5f);
        }
    }
}
