/*
 * Paints six card backs in code and writes each as a numbered picture, with an optional contact
 * sheet of them all. Generate makes a transparent bitmap for each entry of Painters and calls
 * Draw, which clips to the card shape and runs the painter, so painters may fill the whole
 * rectangle and let patterns run over the edge. The first three start from a white margin round a
 * coloured field, the other three from a gradient over the full card. Each painter works outwards
 * in layers, ground first and Outline last, so the order of its calls decides what covers what.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>The six card backs, "Texture/Card/CardBg/{1..6}", same size and corner shape as the faces.</summary>
static class Backs
{
    const int W = FaceStyle.W, H = FaceStyle.H;
    /// <summary>
    /// Divided as floats, so an odd width or height keeps its half pixel. The patterns are laid out
    /// from this point, which keeps them symmetric at any card size.
    /// </summary>
    const float CX = W / 2f, CY = H / 2f;

    public static void Generate(Output output, string? sheets)
    {
        // Keeps the bitmaps alive after they are written, because the contact sheet draws from
        // them; they are disposed only after that.
        var list = new List<SKBitmap>();
        for (int i = 0; i < Painters.Length; i++)
        {
            var bmp = Gfx.NewBitmap(W, H);
            // The canvas is closed before the bitmap is written, so all drawing on it is finished
            // by then.
            using (var c = new SKCanvas(bmp))
            {
                // Draw paints only inside the card shape, so this is what leaves the corners
                // transparent.
                c.Clear(SKColors.Transparent);
                Draw(c, i);
            }
            output.Write($"Texture/Card/CardBg/{i + 1}", bmp);
            list.Add(bmp);
        }
        if (sheets != null) Sheet.Grid(Path.Combine(sheets, "backs.png"), list, 6, 1.25f, Gfx.Hex("#2E6B3F"));
        foreach (var b in list) b.Dispose();
    }

    /// <summary>
    /// The position sets the file name: RedLattice is picture 1 and ModernGradient picture 6. Add
    /// new backs at the end, as inserting one renumbers those after it.
    /// </summary>
    static readonly Action<SKCanvas>[] Painters = { RedLattice, BlueDiamonds, GreenRosette, DarkGeometric, GoldOrnate, ModernGradient };

    /// <summary>Draws back <paramref name="index"/> (0-based) in card coordinates under the current transform.</summary>
    public static void Draw(SKCanvas c, int index)
    {
        // The clip is smoothed, so the card's corners are antialiased whatever a painter does.
        // Save and Restore hand the caller's clip and transform back unchanged. An index outside
        // Painters throws.
        using var shape = FaceStyle.CardShape();
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        Painters[index](c);
        c.Restore();
    }

    static SKRect Field(float inset) => new(inset, inset, W - inset, H - inset);

    /// <summary>
    /// A stroke spreads half its width to either side of its path, so half the width is handed to
    /// CardShape: 1 for the default width of 2.
    /// </summary>
    static void Outline(SKCanvas c, SKColor color, float width = 2)
    {
        using var p = Gfx.Stroke(color, width);
        using var s = FaceStyle.CardShape(width / 2);
        c.DrawPath(s, p);
    }

    /// <summary>White card with a margin, and a coloured field inside it.</summary>
    static SKRect WhiteMargin(SKCanvas c, SKColor field, float inset = 10, float radius = 7)
    {
        // Clear obeys the current clip, so it whitens the card but not the transparent corners.
        // The returned rectangle is what callers clip to and rule along; they repeat the radius 7
        // themselves, so a change to the default has to be made there too.
        c.Clear(SKColors.White);
        var f = Field(inset);
        using var p = Gfx.Fill(field);
        c.DrawRoundRect(f, radius, radius, p);
        return f;
    }

    /// <summary>
    /// Draws one rule for each inset, measured inwards from the field's edge. The corner radius
    /// shrinks half as fast as the inset and never below 1: radius 7 with inset 5 gives 4.5. Inset
    /// 0 puts the line right on the edge, half inside and half outside.
    /// </summary>
    static void FieldLines(SKCanvas c, SKRect f, SKColor color, float radius, params float[] insets)
    {
        using var p = Gfx.Stroke(color, 1.4f);
        foreach (var i in insets)
        {
            var r = new SKRect(f.Left + i, f.Top + i, f.Right - i, f.Bottom - i);
            c.DrawRoundRect(r, Math.Max(1, radius - i * 0.5f), Math.Max(1, radius - i * 0.5f), p);
        }
    }

    static void RedLattice(SKCanvas c)
    {
        var f = WhiteMargin(c, Gfx.Hex("#B3202A"));
        c.Save();
        c.ClipRoundRect(new SKRoundRect(f, 7), SKClipOperation.Intersect, true);
        // Two families of diagonal lines through the centre, so the lattice is symmetric both ways.
        const float step = 13;
        using var line = Gfx.Stroke(Gfx.Hex("#E0646C"), 1.3f);
        // Offsets run from -390 to 390 in steps of 13, and each line spans 600 pixels both ways at
        // 45 degrees, so neighbours lie 13 / √2, about 9.2, apart. The clip above cuts off what
        // runs over.
        for (int k = -30; k <= 30; k++)
        {
            float o = k * step;
            c.DrawLine(CX + o - 300, CY - 300, CX + o + 300, CY + 300, line);
            c.DrawLine(CX + o + 300, CY - 300, CX + o - 300, CY + 300, line);
        }
        using var dot = Gfx.Fill(Gfx.Hex("#F6C4C7"));
        for (int i = -20; i <= 20; i++)
        for (int j = -20; j <= 20; j++)
        {
            // Solves for the crossing of falling line j and rising line i. For i = 1, j = 0 it
            // lies 6.5 right of and 6.5 below the centre. With i and j up to 20 the marks reach
            // points whose distances across and down add up to 260; a larger field needs a wider
            // range.
            float x = CX + (i + j) * step / 2, y = CY + (i - j) * step / 2;
            // The allowance of 4 is more than the diamond's half size of 2.2, so marks cut by the
            // field's edge are still drawn.
            if (x < f.Left - 4 || x > f.Right + 4 || y < f.Top - 4 || y > f.Bottom + 4) continue;
            // Every crossing lies where both line families meet; mark them with a tiny diamond.
            using var d = Gfx.Polygon(x, y - 2.2f, x + 2.2f, y, x, y + 2.2f, x - 2.2f, y);
            c.DrawPath(d, dot);
        }
        // The clip must end before the rules are drawn, or the outer half of the line on the
        // field's edge would be cut away.
        c.Restore();
        FieldLines(c, f, Gfx.Hex("#FFFFFF"), 7, 5);
        FieldLines(c, f, Gfx.Hex("#7E1119"), 7, 0);
        Outline(c, Gfx.Hex("#B5B5B5"));
    }

    static void BlueDiamonds(SKCanvas c)
    {
        var f = WhiteMargin(c, Gfx.Hex("#163A7A"));
        c.Save();
        c.ClipRoundRect(new SKRoundRect(f, 7), SKClipOperation.Intersect, true);
        const float dw = 22, dh = 30;
        using var fillA = Gfx.Fill(Gfx.Hex("#1F4E9E"));
        using var edge = Gfx.Stroke(Gfx.Hex("#5F8FDB"), 1f);
        for (int i = -8; i <= 8; i++)
        for (int j = -8; j <= 8; j++)
        {
            // Centres are a full diamond apart, so neighbours touch only at their tips: one ends
            // at CX + 11, where the next begins. The gaps between them are diamonds too and show
            // the field colour.
            float x = CX + i * dw, y = CY + j * dh;
            using var d = Gfx.Polygon(x, y - dh / 2, x + dw / 2, y, x, y + dh / 2, x - dw / 2, y);
            // Fills every other diamond like a chessboard. The test against 0 also holds for
            // negative sums, where C# gives -1 for odd ones.
            if ((i + j) % 2 == 0) c.DrawPath(d, fillA);
            c.DrawPath(d, edge);
            using var small = Gfx.Fill(Gfx.Hex("#9CC0F5"));
            c.DrawCircle(x, y, 1.3f, small);
        }
        // Central medallion: nested diamonds with a star.
        using var bg = Gfx.Fill(Gfx.Hex("#163A7A"));
        using var med = Gfx.Polygon(CX, CY - 62, CX + 44, CY, CX, CY + 62, CX - 44, CY);
        // Filled with the field colour to blank out the pattern beneath, so the medallion has to
        // come after the grid.
        c.DrawPath(med, bg);
        using var white = Gfx.Stroke(SKColors.White, 2f);
        c.DrawPath(med, white);
        using var med2 = Gfx.Polygon(CX, CY - 50, CX + 35, CY, CX, CY + 50, CX - 35, CY);
        using var thin = Gfx.Stroke(Gfx.Hex("#9CC0F5"), 1.2f);
        c.DrawPath(med2, thin);
        using var star = Gfx.Star(CX, CY, 26, 7, 4);
        using var starFill = Gfx.Fill(Gfx.Hex("#E8F0FF"));
        c.DrawPath(star, starFill);
        c.Restore();
        FieldLines(c, f, SKColors.White, 7, 5);
        FieldLines(c, f, Gfx.Hex("#0E2556"), 7, 0);
        Outline(c, Gfx.Hex("#B5B5B5"));
    }

    static void GreenRosette(SKCanvas c)
    {
        var f = WhiteMargin(c, Gfx.Hex("#1D6B3A"));
        c.Save();
        c.ClipRoundRect(new SKRoundRect(f, 7), SKClipOperation.Intersect, true);
        // Fine cross-hatching under the rosettes.
        using (var hatch = Gfx.Stroke(Gfx.Hex("#247A44"), 1f))
        {
            for (int k = -40; k <= 40; k++)
            {
                float o = k * 6;
                c.DrawLine(CX + o - 300, CY - 300, CX + o + 300, CY + 300, hatch);
                c.DrawLine(CX + o + 300, CY - 300, CX + o - 300, CY + 300, hatch);
            }
        }
        // Circles of radius 44 on an orbit of 22 leave an open middle of radius 22 and reach out
        // to 66. The small rosette drawn later reaches 14 + 7 = 21 and so just fits into that
        // opening. Those at the corners and edges are centred on the field's border, where the
        // clip keeps a quarter or a half of each.
        Rosette(c, CX, CY, 44, 22, 36, Gfx.WithAlpha(Gfx.Hex("#A8E6B4"), 0.75f), 0.9f);
        foreach (var (x, y) in new[] { (f.Left, f.Top), (f.Right, f.Top), (f.Left, f.Bottom), (f.Right, f.Bottom) })
            Rosette(c, x, y, 30, 15, 24, Gfx.WithAlpha(Gfx.Hex("#A8E6B4"), 0.6f), 0.8f);
        foreach (var (x, y) in new[] { (CX, f.Top), (CX, f.Bottom), (f.Left, CY), (f.Right, CY) })
            Rosette(c, x, y, 16, 8, 16, Gfx.WithAlpha(Gfx.Hex("#A8E6B4"), 0.5f), 0.8f);
        Rosette(c, CX, CY, 14, 7, 18, Gfx.WithAlpha(Gfx.Hex("#D4F5DA"), 0.8f), 0.8f);
        using var hub = Gfx.Fill(Gfx.Hex("#E9F7EC"));
        c.DrawCircle(CX, CY, 4, hub);
        c.Restore();
        FieldLines(c, f, SKColors.White, 7, 5);
        FieldLines(c, f, Gfx.Hex("#104022"), 7, 0);
        Outline(c, Gfx.Hex("#B5B5B5"));
    }

    /// <summary>Guilloche rosette: circles whose centres run round a smaller circle.</summary>
    static void Rosette(SKCanvas c, float x, float y, float r, float orbit, int count, SKColor color, float width)
    {
        using var p = Gfx.Stroke(color, width);
        for (int i = 0; i < count; i++)
        {
            // Spreads the centres evenly: 36 circles stand 10 degrees apart. The figure covers the
            // ring from |r - orbit| to r + orbit about its centre.
            float a = i * MathF.PI * 2 / count;
            c.DrawCircle(x + orbit * MathF.Cos(a), y + orbit * MathF.Sin(a), r, p);
        }
    }

    /// <summary>
    /// The radius runs from centre to corner, and the first corner lies at rotDeg. With 0 the
    /// corners point left and right and the top is flat; with 30 a corner points straight up. The
    /// caller disposes the path.
    /// </summary>
    static SKPath Hexagon(float x, float y, float r, float rotDeg = 0)
    {
        var p = new SKPath();
        for (int i = 0; i < 6; i++)
        {
            float a = (60 * i + rotDeg) * MathF.PI / 180;
            if (i == 0) p.MoveTo(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
            else p.LineTo(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
        }
        p.Close();
        return p;
    }

    static void DarkGeometric(SKCanvas c)
    {
        using (var bg = Gfx.Fill(SKColors.Black))
        {
            // The shader supplies the colours, so the black of the paint is never seen. Beyond
            // radius 170 Clamp carries the outer colour on to the corners.
            bg.Shader = SKShader.CreateRadialGradient(new SKPoint(CX, CY), 170,
                new[] { Gfx.Hex("#2A303B"), Gfx.Hex("#15181E") }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, W, H, bg);
        }
        var teal = Gfx.Hex("#2EC4B6");
        // Honeycomb of hexagons with flat tops.
        const float r = 14;
        // For radius 14 the columns stand 21 apart and the rows about 24.2, which is the height of
        // a flat-topped hexagon, so the cells share their edges with no gap.
        float dx = r * 1.5f, dy = r * MathF.Sqrt(3);
        using var grid = Gfx.Stroke(Gfx.Hex("#303844"), 1.2f);
        for (int i = -8; i <= 8; i++)
        for (int j = -8; j <= 8; j++)
        {
            // Odd columns drop by half a row to interlock. Math.Abs is needed because -1 % 2 is -1
            // in C#, and without it the odd columns left of the centre would not shift.
            float x = CX + i * dx, y = CY + j * dy + (Math.Abs(i) % 2 == 1 ? dy / 2 : 0);
            using var h = Hexagon(x, y, r);
            c.DrawPath(h, grid);
        }
        // Central emblem: concentric hexagons and a six-point star, drawn glowing.
        using var emblem = new SKPath();
        foreach (var rr in new[] { 58f, 44f })
        {
            using var h = Hexagon(CX, CY, rr, 30);
            emblem.AddPath(h);
        }
        // The corners lie 32 from the centre, as 27.7 is 32 · cos 30° and 16 is 32 · sin 30°. The
        // second triangle is the first turned upside down, and together they make the star.
        using var star1 = Gfx.Polygon(
            CX, CY - 32, CX + 27.7f, CY + 16, CX - 27.7f, CY + 16);
        using var star2 = Gfx.Polygon(
            CX, CY + 32, CX + 27.7f, CY - 16, CX - 27.7f, CY - 16);
        emblem.AddPath(star1);
        emblem.AddPath(star2);
        for (int i = 0; i < 6; i++)
        {
            // Angles of -90, -30, 30 and so on are those of the corners of the two hexagons turned
            // by 30 degrees, so each spoke joins a corner of the inner one to the matching corner
            // of the outer.
            float a = (60 * i - 90) * MathF.PI / 180;
            emblem.MoveTo(CX + 44 * MathF.Cos(a), CY + 44 * MathF.Sin(a));
            emblem.LineTo(CX + 58 * MathF.Cos(a), CY + 58 * MathF.Sin(a));
        }
        // The whole emblem is gathered in one path so that glow and line follow the same shape.
        // The glow goes first, leaving the line crisp on top.
        Gfx.Glow(c, emblem, Gfx.WithAlpha(teal, 0.7f), 4, true, 3);
        using (var line = Gfx.Stroke(teal, 1.6f)) c.DrawPath(emblem, line);
        using (var dot = Gfx.Fill(Gfx.Hex("#BFF5EF"))) c.DrawCircle(CX, CY, 4, dot);
        // Frame: a teal rule inset from the edge, with small hexagons in the corners.
        var f = Field(9);
        using (var frame = Gfx.Stroke(Gfx.WithAlpha(teal, 0.85f), 1.5f)) c.DrawRoundRect(f, 6, 6, frame);
        using (var frame2 = Gfx.Stroke(Gfx.WithAlpha(teal, 0.35f), 1f)) c.DrawRoundRect(Field(14), 4, 4, frame2);
        foreach (var (x, y) in new[] { (f.Left + 14, f.Top + 14), (f.Right - 14, f.Top + 14), (f.Left + 14, f.Bottom - 14), (f.Right - 14, f.Bottom - 14) })
        {
            using var h = Hexagon(x, y, 6, 30);
            using var p = Gfx.Stroke(teal, 1.3f);
            c.DrawPath(h, p);
        }
        Outline(c, Gfx.Hex("#0C0E12"));
    }

    static void GoldOrnate(SKCanvas c)
    {
        var gold = Gfx.Hex("#D8B04A");
        var goldDim = Gfx.WithAlpha(gold, 0.22f);
        using (var bg = Gfx.Fill(SKColors.Black))
        {
            bg.Shader = SKShader.CreateRadialGradient(new SKPoint(CX, CY), 180,
                new[] { Gfx.Hex("#741A2C"), Gfx.Hex("#3E0A16") }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, W, H, bg);
        }
        // Damask ground: a lattice of tiny quatrefoils.
        using (var dim = Gfx.Fill(goldDim))
        {
            for (int i = -6; i <= 6; i++)
            for (int j = -8; j <= 8; j++)
            {
                // Odd rows move 8 to the right, half the spacing of 16, so the motifs sit in the
                // gaps of the rows above and below.
                float x = CX + i * 16 + (Math.Abs(j) % 2 == 1 ? 8 : 0), y = CY + j * 16;
                for (int k = 0; k < 4; k++)
                {
                    float a = k * MathF.PI / 2;
                    // Four dots of radius 1.6 set 2.2 from the middle just overlap their
                    // neighbours, about 3.1 away, and make a flower reaching 3.8 each way.
                    c.DrawCircle(x + 2.2f * MathF.Cos(a), y + 2.2f * MathF.Sin(a), 1.6f, dim);
                }
            }
        }
        var f = Field(8);
        using (var b1 = Gfx.Stroke(gold, 2f)) c.DrawRoundRect(f, 7, 7, b1);
        using (var b2 = Gfx.Stroke(gold, 1f)) c.DrawRoundRect(Field(12.5f), 5, 5, b2);
        // Corner fleurons: three leaves turned towards the centre.
        foreach (var (x, y, rot) in new[] { (f.Left + 4, f.Top + 4, 135f), (f.Right - 4, f.Top + 4, 225f), (f.Right - 4, f.Bottom - 4, 315f), (f.Left + 4, f.Bottom - 4, 45f) })
        {
            c.Save();
            c.Translate(x, y);
            // Leaf points up and positive angles turn clockwise here, so 135 at the top left aims
            // down and right, to the centre. Moving before turning makes the leaves pivot on the
            // corner point.
            c.RotateDegrees(rot);
            using var leaf = new SKPath();
            foreach (var (ang, len) in new[] { (0f, 22f), (-38f, 15f), (38f, 15f) })
            {
                // Saved for each leaf, so the angles of -38 and 38 count from the middle leaf and
                // do not add up.
                c.Save();
                c.RotateDegrees(ang);
                using var l = Leaf(len, len * 0.32f);
                using var lf = Gfx.Fill(gold);
                c.DrawPath(l, lf);
                c.Restore();
            }
            c.Restore();
        }
        // Central mandala: two rings of petals, a beaded ring and a hub.
        c.Save();
        // Until the matching Restore the origin is the card's centre, so petals turn about it and
        // circles use 0, 0.
        c.Translate(CX, CY);
        using (var petal = Gfx.Stroke(gold, 1.3f))
        using (var petalFill = Gfx.Fill(Gfx.WithAlpha(gold, 0.25f)))
        {
            for (int i = 0; i < 12; i++)
            {
                c.Save();
                c.RotateDegrees(i * 30);
                using var l = Leaf(54, 12);
                c.DrawPath(l, petalFill);
                c.DrawPath(l, petal);
                c.Restore();
            }
            for (int i = 0; i < 12; i++)
            {
                c.Save();
                // Fifteen degrees is half the step between the outer petals, so the shorter solid
                // ones fall between them.
                c.RotateDegrees(i * 30 + 15);
                using var l = Leaf(34, 8);
                using var solid = Gfx.Fill(gold);
                c.DrawPath(l, solid);
                c.Restore();
            }
        }
        using (var ring = Gfx.Stroke(gold, 1.2f)) c.DrawCircle(0, 0, 62, ring);
        using (var bead = Gfx.Fill(gold))
        {
            for (int i = 0; i < 40; i++)
            {
                float a = i * MathF.PI * 2 / 40;
                // The beads sit 9 degrees apart at radius 67, outside the ring at 62, which in
                // turn clears the petal tips at 54.
                c.DrawCircle(67 * MathF.Cos(a), 67 * MathF.Sin(a), 1.4f, bead);
            }
            // Covers the point where all the petals meet, so it has to follow them.
            c.DrawCircle(0, 0, 9, bead);
        }
        using (var hubLine = Gfx.Stroke(Gfx.Hex("#5A1222"), 1.2f)) c.DrawCircle(0, 0, 5, hubLine);
        c.Restore();
        Outline(c, Gfx.Hex("#2A060E"));
    }

    /// <summary>A pointed leaf from the origin pointing up (-y), <paramref name="len"/> long.</summary>
    static SKPath Leaf(float len, float halfWidth)
    {
        var p = new SKPath();
        p.MoveTo(0, 0);
        // The curve passes only halfway to its control point, so the leaf is widest at 0.8 times
        // halfWidth on each side, a little below the middle: Leaf(54, 12) bulges 9.6 each way. Two
        // mirrored curves close the shape.
        p.QuadTo(halfWidth * 1.6f, -len * 0.45f, 0, -len);
        p.QuadTo(-halfWidth * 1.6f, -len * 0.45f, 0, 0);
        p.Close();
        return p;
    }

    static void ModernGradient(SKCanvas c)
    {
        using (var bg = Gfx.Fill(SKColors.Black))
        {
            bg.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(W, H),
                new[] { Gfx.Hex("#8E2DE2"), Gfx.Hex("#4A00E0"), Gfx.Hex("#2B86FF") }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, W, H, bg);
        }
        // Soft translucent discs placed symmetrically about the centre.
        using (var disc = Gfx.Fill(Gfx.WithAlpha(SKColors.White, 0.08f)))
        {
            // Centres lie on the card's corners, so the clip keeps only a quarter of each disc.
            // Opposite corners have equal radii, so the pattern looks the same after a half turn.
            foreach (var (x, y, r) in new[] { (0f, 0f, 90f), (W, H, 90f), (W, 0f, 50f), (0f, H, 50f) })
                c.DrawCircle(x, y, r, disc);
        }
        // Thin arcs rippling out from the centre.
        using (var arc = Gfx.Stroke(Gfx.WithAlpha(SKColors.White, 0.16f), 1.2f))
        {
            // Radii run from 31 to 135 in steps of 13. The emblem's ring at 40 falls between the
            // first two, 31 and 44, so it does not run along an arc.
            for (int i = 1; i <= 9; i++) c.DrawCircle(CX, CY, 18 + i * 13, arc);
        }
        // Emblem: a white ring holding the four suits.
        using (var ringGlow = Gfx.Stroke(Gfx.WithAlpha(SKColors.White, 0.5f), 5f))
        {
            // Blurs a wider, half-transparent stroke into a halo; the sharp ring is drawn over it
            // afterwards.
            ringGlow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawCircle(CX, CY, 40, ringGlow);
        }
        using (var ring = Gfx.Stroke(SKColors.White, 2.5f)) c.DrawCircle(CX, CY, 40, ring);
        using (var w = Gfx.Fill(Gfx.WithAlpha(SKColors.White, 0.95f)))
        {
            // The suits sit 14 from the centre, one on each side, which keeps them inside the ring
            // of radius 40.
            c.DrawPath(Suits.Get(Suits.Spades, CX, CY - 14, 20), w);
            c.DrawPath(Suits.Get(Suits.Hearts, CX + 14, CY, 18), w);
            c.DrawPath(Suits.Get(Suits.Clubs, CX, CY + 14, 20), w);
            c.DrawPath(Suits.Get(Suits.Diamonds, CX - 14, CY, 20), w);
        }
        using (var frame = Gfx.Stroke(Gfx.WithAlpha(SKColors.White, 0.7f), 1.5f)) c.DrawRoundRect(Field(9), 7, 7, frame);
        Outline(c, Gfx.Hex("#2A1470"));
    }
}
