/*
 * Draws the small interface pictures and writes them as PNGs, with optional contact sheets.
 * Generate is the entry point: it hands a name, a size and a drawing method to its local Add,
 * which makes the bitmap, runs the drawing, saves the result and keeps the bitmap for the sheets.
 * The drawing methods paint in pixel coordinates from the top left of their own canvas and keep
 * nothing between calls, so the order of the Add calls affects only the order on the sheets.
 * Generate runs beside the other picture groups on parallel threads, so paints and paths are built
 * inside each call instead of being held in static fields.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Icons, controls, panels, highlights and pile placeholders under "Texture/UI/".</summary>
static class Widgets
{
    public static void Generate(Output output, string? sheets)
    {
        // Keeps the bitmaps alive after saving, because the sheets at the end are built from them;
        // the names are what the sheets select by.
        var made = new List<(string name, SKBitmap bmp)>();
        // The size given here must match the one its drawing method assumes: Knob, Badge and
        // Panel, for example, have their coordinates written out for 56 x 56, 48 x 48 and 640 x
        // 800.
        void Add(string name, int w, int h, Action<SKCanvas> draw)
        {
            var bmp = Gfx.NewBitmap(w, h);
            // The canvas is closed before the bitmap is saved, so the drawing is finished by then.
            using (var c = new SKCanvas(bmp))
            {
                c.Clear(SKColors.Transparent);
                draw(c);
            }
            output.Write("Texture/UI/" + name, bmp);
            made.Add((name, bmp));
        }

        // The "icon_" prefix is also what sorts these pictures onto their own sheet below.
        foreach (var (name, draw) in Icons.All) Add("icon_" + name, Icons.Size, Icons.Size, draw);

        Add("white", 8, 8, c => c.Clear(SKColors.White));
        // Radius 47 about 48 leaves one pixel on each side, so the smoothed edge is not cut off
        // flat.
        Add("circle", 96, 96, c => { using var p = Gfx.Fill(SKColors.White); c.DrawCircle(48, 48, 47, p); });

        Add("toggle_on", 128, 72, c => Toggle(c, true));
        Add("toggle_off", 128, 72, c => Toggle(c, false));
        Add("slider_track", 400, 24, c => Pill(c, new SKRect(0, 0, 400, 24), Gfx.Hex("#D3D8DE"), Gfx.Hex("#C3C9D0")));
        Add("slider_fill", 400, 24, c => Pill(c, new SKRect(0, 0, 400, 24), Gfx.Hex("#5BC96A"), Gfx.Hex("#2FA84F")));
        Add("slider_knob", 56, 56, Knob);
        Add("badge", 48, 48, c => Badge(c, Gfx.Hex("#E53935"), false));
        Add("badge_add", 48, 48, c => Badge(c, Gfx.Hex("#43A047"), true));
        Add("star_on", 96, 96, c => ColourStar(c, true));
        Add("star_off", 96, 96, c => ColourStar(c, false));

        Add("panel", 640, 800, Panel);
        Add("panel_title", 640, 112, c => TitleBar(c, 640, 112));
        Add("btn_green", 320, 112, c => Button(c, 320, 112, Gfx.Hex("#5CCB5F"), Gfx.Hex("#2E9B3E"), Gfx.Hex("#1F7A2E")));
        Add("btn_grey", 320, 112, c => Button(c, 320, 112, Gfx.Hex("#C9CED6"), Gfx.Hex("#A3AAB5"), Gfx.Hex("#7F8794")));
        Add("btn_blue", 320, 112, c => Button(c, 320, 112, Gfx.Hex("#52A8F5"), Gfx.Hex("#2378D8"), Gfx.Hex("#175AAE")));
        Add("btn_circle", 112, 112, RoundButton);
        Add("bottom_bar", 750, 168, c => Bar(c, 750, 168));
        Add("tab", 160, 64, c => Tab(c, 160, 64));
        // The stock's card count: the tab's shade as a pill, drawn at twice its 60 x 34 units so it stays sharp on large tables.
        Add("count_pill", 120, 68, c => { using var p = Gfx.Fill(Gfx.WithAlpha(Gfx.Hex("#0E1216"), 0.62f)); c.DrawRoundRect(new SKRect(0, 0, 120, 68), 34, 34, p); });
        Add("toast", 560, 96, c => { using var p = Gfx.Fill(Gfx.WithAlpha(Gfx.Hex("#111418"), 0.78f)); c.DrawRoundRect(new SKRect(0, 0, 560, 96), 48, 48, p); });

        Add("highlight_drop", FaceStyle.W, FaceStyle.H, c => Highlight(c, Gfx.Hex("#6FE7FF")));
        Add("highlight_hint", FaceStyle.W, FaceStyle.H, c => Highlight(c, Gfx.Hex("#FFD54A")));
        // The keyboard cursor: drawn sliced around one card or a run of them, so it is a frame with even corners.
        Add("cursor", CursorSize, CursorSize, CursorFrame);
        // Doubled braces give literal ones, so the file reads { "border": [32, 32, 32, 32] }. The
        // numbers come from CursorBorder, which keeps the slicing in step with the drawing.
        // WriteText does not add to the picture count.
        output.WriteText("Texture/UI/cursor.sprite.json", $"{{ \"border\": [{CursorBorder}, {CursorBorder}, {CursorBorder}, {CursorBorder}] }}\n");
        Add("slot_empty", FaceStyle.W, FaceStyle.H, c => Slot(c));
        Add("slot_foundation", FaceStyle.W, FaceStyle.H, SlotFoundation);
        Add("slot_stock", FaceStyle.W, FaceStyle.H, SlotStock);

        if (sheets != null)
        {
            // Grid sizes its cells by the largest picture in the list and fails on an empty list,
            // so each selection must match at least one name.
            var icons = made.Where(m => m.name.StartsWith("icon_")).Select(m => m.bmp).ToList();
            Sheet.Grid(Path.Combine(sheets, "icons.png"), icons, 9, 1f, Gfx.Hex("#2E6B3F"));
            // Plain white is left out. The highlights and slots do appear here at half size, and
            // again at full size on the next sheet.
            var rest = made.Where(m => !m.name.StartsWith("icon_") && m.name != "white").Select(m => m.bmp).ToList();
            Sheet.Grid(Path.Combine(sheets, "widgets.png"), rest, 6, 0.5f, Gfx.Hex("#2E6B3F"));
            // Five names match these prefixes, which with five columns makes one row. A new name
            // starting with either prefix joins them.
            var cards = made.Where(m => m.name.StartsWith("highlight") || m.name.StartsWith("slot")).Select(m => m.bmp).ToList();
            Sheet.Grid(Path.Combine(sheets, "slots.png"), cards, 5, 1f, Gfx.Hex("#2E6B3F"));
        }
        // Must come after the sheets, which still read these bitmaps.
        foreach (var m in made) m.bmp.Dispose();
    }

    /// <summary>
    /// The corner radius is half the height, so the ends are half circles: a 24 high track gets
    /// radius 12. The gradient runs between the rectangle's own top and bottom, so it fits wherever
    /// the rectangle lies.
    /// </summary>
    static void Pill(SKCanvas c, SKRect r, SKColor top, SKColor bottom)
    {
        using var p = Gfx.Fill(top);
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), new[] { top, bottom }, SKShaderTileMode.Clamp);
        float rad = r.Height / 2;
        c.DrawRoundRect(r, rad, rad, p);
    }

    static void Toggle(SKCanvas c, bool on)
    {
        // 56 high, so Pill rounds it by 28; the outline below repeats that 28 by hand and must
        // change with this height.
        var track = new SKRect(4, 8, 124, 64);
        Pill(c, track, on ? Gfx.Hex("#4CD964") : Gfx.Hex("#C5CAD1"), on ? Gfx.Hex("#2DB84C") : Gfx.Hex("#AEB4BD"));
        using (var inner = Gfx.Stroke(Gfx.WithAlpha(SKColors.Black, 0.10f), 1.5f))
            c.DrawRoundRect(track, 28, 28, inner);
        // Each centre lies 28 in from an end of the track, 124 - 28 = 96 or 4 + 28 = 32, which is
        // the centre of the rounded end. With radius 24 the knob leaves an even rim of 4.
        float kx = on ? 96 : 32;
        using var knobShape = Gfx.Circle(kx, 36, 24);
        Gfx.Shadow(c, knobShape, 0, 2, 3, Gfx.WithAlpha(SKColors.Black, 0.35f));
        using var knob = Gfx.Fill(SKColors.White);
        c.DrawPath(knobShape, knob);
    }

    static void Knob(SKCanvas c)
    {
        // Spans 5 to 49 from top to bottom, the same range as the gradient below. Sitting one
        // pixel above the middle leaves more room under it for the shadow.
        using var shape = Gfx.Circle(28, 27, 22);
        Gfx.Shadow(c, shape, 0, 2, 3, Gfx.WithAlpha(SKColors.Black, 0.4f));
        using var f = Gfx.Fill(SKColors.White);
        f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 5), new SKPoint(0, 49), new[] { Gfx.Hex("#FFFFFF"), Gfx.Hex("#E9ECEF") }, SKShaderTileMode.Clamp);
        c.DrawPath(shape, f);
        using var ring = Gfx.Stroke(Gfx.Hex("#C4C9CF"), 1.5f);
        c.DrawPath(shape, ring);
        using var dot = Gfx.Fill(Gfx.Hex("#2FA84F"));
        c.DrawCircle(28, 27, 7, dot);
    }

    static void Badge(SKCanvas c, SKColor color, bool plus)
    {
        using var shape = Gfx.Circle(24, 23, 20);
        Gfx.Shadow(c, shape, 0, 1.5f, 1.5f, Gfx.WithAlpha(SKColors.Black, 0.35f));
        using var ring = Gfx.Fill(SKColors.White);
        c.DrawPath(shape, ring);
        // Drawn with radius 17 over the white disc of radius 20, which leaves a white ring 3 wide.
        // The gradient's 6 to 40 is 23 - 17 to 23 + 17.
        using var fill = Gfx.Fill(color);
        fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, 40), new[] { Gfx.Shade(color, 0.15f), Gfx.Shade(color, -0.12f) }, SKShaderTileMode.Clamp);
        c.DrawCircle(24, 23, 17, fill);
        if (plus)
        {
            using var p = Gfx.Stroke(SKColors.White, 5);
            c.DrawLine(24, 14, 24, 32, p);
            c.DrawLine(15, 23, 33, 23, p);
        }
    }

    static void ColourStar(SKCanvas c, bool on)
    {
        var st = Gfx.Star(48, 51, 40, 17, 5);
        // Stroked over the star's own outline in the same colouring as the fill, this adds 3
        // pixels all round and makes the star fuller. The thin edge drawn last follows the
        // original outline, so it lies 3 inside the widened border.
        using var round = Gfx.Stroke(SKColors.White, 6);
        if (on)
        {
            using var glowShape = new SKPath(st);
            Gfx.Shadow(c, glowShape, 0, 2, 3, Gfx.WithAlpha(Gfx.Hex("#8A5A00"), 0.5f));
            using var f = Gfx.Fill(SKColors.White);
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 10), new SKPoint(0, 88), new[] { Gfx.Hex("#FFE36E"), Gfx.Hex("#FFB300") }, SKShaderTileMode.Clamp);
            // Sharing the fill's shader keeps fill and stroke on one gradient, so no seam shows
            // where they meet.
            round.Shader = f.Shader;
            c.DrawPath(st, f);
            c.DrawPath(st, round);
            using var edge = Gfx.Stroke(Gfx.Hex("#E09000"), 2);
            c.DrawPath(st, edge);
        }
        else
        {
            using var f = Gfx.Fill(Gfx.Hex("#C9CED6"));
            round.Color = Gfx.Hex("#C9CED6");
            c.DrawPath(st, f);
            c.DrawPath(st, round);
            using var edge = Gfx.Stroke(Gfx.Hex("#A9B0BA"), 2);
            c.DrawPath(st, edge);
        }
    }

    static void Panel(SKCanvas c)
    {
        // The margin is 20 below but only 10 above, because the shadow is shifted down by 6 and
        // blurred. TitleBar repeats the side margins, the top and the radius 36, so change them
        // together.
        var r = new SKRect(16, 10, 624, 780);
        using var shape = Gfx.RoundRect(r.Left, r.Top, r.Right, r.Bottom, 36);
        Gfx.Shadow(c, shape, 0, 6, 8, Gfx.WithAlpha(SKColors.Black, 0.35f));
        Gfx.DrawVerticalGradient(c, shape, Gfx.Hex("#FFFFFF"), Gfx.Hex("#EEF1F4"), r.Top, r.Bottom);
        using var edge = Gfx.Stroke(Gfx.Hex("#D5DAE0"), 2);
        c.DrawPath(shape, edge);
    }

    static void TitleBar(SKCanvas c, int w, int h)
    {
        // Sits on the panel's top edge: same side margins and top corner radius as "panel".
        var r = new SKRect(16, 10, w - 16, h);
        var rr = new SKRoundRect();
        // Radii go clockwise from the top left: the two top corners are rounded and the two bottom
        // ones square.
        rr.SetRectRadii(r, new[] { new SKPoint(36, 36), new SKPoint(36, 36), new SKPoint(0, 0), new SKPoint(0, 0) });
        using var shape = new SKPath();
        shape.AddRoundRect(rr);
        Gfx.DrawVerticalGradient(c, shape, Gfx.Hex("#4CBF5A"), Gfx.Hex("#2A8E3C"), r.Top, r.Bottom);
        c.Save();
        // Keeps the square-cornered gloss from spilling past the rounded top corners.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var gloss = Gfx.Fill(Gfx.WithAlpha(SKColors.White, 0.14f)))
            c.DrawRect(r.Left, r.Top, r.Width, r.Height * 0.45f, gloss);
        // Centred 1.5 above the bottom, the 3 wide line covers exactly the last three rows.
        using (var line = Gfx.Stroke(Gfx.WithAlpha(Gfx.Hex("#14501F"), 0.6f), 3, SKStrokeCap.Butt))
            c.DrawLine(r.Left, r.Bottom - 1.5f, r.Right, r.Bottom - 1.5f, line);
        c.Restore();
    }

    static void Button(SKCanvas c, int w, int h, SKColor top, SKColor bottom, SKColor rim)
    {
        // For a 320 x 112 button the face runs from 4 to 98. The bottom 14 pixels hold the rim,
        // which reaches 8 lower, to 106, and then the shadow.
        var face = new SKRect(6, 4, w - 6, h - 14);
        float rad = 30;
        // The same shape as the face moved down by 8. The face is painted over it, so only a lip
        // of the rim colour shows underneath, which gives the button its thickness.
        using var baseShape = Gfx.RoundRect(face.Left, face.Top + 8, face.Right, face.Bottom + 8, rad);
        Gfx.Shadow(c, baseShape, 0, 3, 3, Gfx.WithAlpha(SKColors.Black, 0.3f));
        using (var rimPaint = Gfx.Fill(rim)) c.DrawPath(baseShape, rimPaint);
        using var faceShape = Gfx.RoundRect(face.Left, face.Top, face.Right, face.Bottom, rad);
        Gfx.DrawVerticalGradient(c, faceShape, top, bottom, face.Top, face.Bottom);
        c.Save();
        c.ClipPath(faceShape, SKClipOperation.Intersect, true);
        using (var gloss = Gfx.Fill(Gfx.WithAlpha(SKColors.White, 0.18f)))
            c.DrawRoundRect(new SKRect(face.Left + 10, face.Top + 5, face.Right - 10, face.Top + face.Height * 0.45f), 20, 20, gloss);
        c.Restore();
    }

    static void RoundButton(SKCanvas c)
    {
        using var shape = Gfx.Circle(56, 55, 50);
        Gfx.Shadow(c, shape, 0, 2, 3, Gfx.WithAlpha(SKColors.Black, 0.35f));
        using var f = Gfx.Fill(SKColors.Black);
        // The gradient's colours carry the 0.85 opacity; the paint's black is replaced by the
        // shader and serves only as an opaque base.
        f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 5), new SKPoint(0, 105),
            new[] { Gfx.WithAlpha(Gfx.Hex("#3A4350"), 0.85f), Gfx.WithAlpha(Gfx.Hex("#1B2027"), 0.85f) }, SKShaderTileMode.Clamp);
        c.DrawPath(shape, f);
        using var ring = Gfx.Stroke(Gfx.WithAlpha(SKColors.White, 0.35f), 2);
        c.DrawPath(shape, ring);
    }

    static void Bar(SKCanvas c, int w, int h)
    {
        var rr = new SKRoundRect();
        rr.SetRectRadii(new SKRect(0, 0, w, h), new[] { new SKPoint(28, 28), new SKPoint(28, 28), new SKPoint(0, 0), new SKPoint(0, 0) });
        using var p = Gfx.Fill(Gfx.WithAlpha(Gfx.Hex("#0E1216"), 0.55f));
        c.DrawRoundRect(rr, p);
        using var line = Gfx.Stroke(Gfx.WithAlpha(SKColors.White, 0.12f), 2, SKStrokeCap.Butt);
        using var edge = new SKPath();
        // Inset by 1 with radius 27, so the 2 wide line lies just inside the body's 28 radius
        // corner. The bottom is pushed 40 below the picture, where the clip removes it, leaving a
        // line along the top and sides only.
        edge.AddRoundRect(new SKRoundRect(new SKRect(1, 1, w - 1, h + 40), 27));
        c.Save();
        c.ClipRect(new SKRect(0, 0, w, h));
        c.DrawPath(edge, line);
        c.Restore();
    }

    static void Tab(SKCanvas c, int w, int h)
    {
        var rr = new SKRoundRect();
        rr.SetRectRadii(new SKRect(0, 0, w, h), new[] { new SKPoint(24, 24), new SKPoint(24, 24), new SKPoint(0, 0), new SKPoint(0, 0) });
        using var p = Gfx.Fill(Gfx.WithAlpha(Gfx.Hex("#0E1216"), 0.55f));
        c.DrawRoundRect(rr, p);
    }

    /// <summary>A glowing outline inside the card's own rectangle, so it can lie exactly over a card.</summary>
    static void Highlight(SKCanvas c, SKColor color)
    {
        // The 9 wide glow reaches 4.5 outwards from this inset of 6. Blur that passes the
        // picture's edge is cut off, which keeps the picture the size of a card.
        var r = new SKRect(6, 6, FaceStyle.W - 6, FaceStyle.H - 6);
        float rad = FaceStyle.Radius - 2;
        using (var glow = Gfx.Stroke(Gfx.WithAlpha(color, 0.75f), 9))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3.5f);
            c.DrawRoundRect(r, rad, rad, glow);
        }
        using (var fill = Gfx.Fill(Gfx.WithAlpha(color, 0.14f))) c.DrawRoundRect(r, rad, rad, fill);
        // Drawn last so that a crisp, lighter line stands on top of the blurred glow and the tint.
        using (var line = Gfx.Stroke(Gfx.WithAlpha(Gfx.Shade(color, 0.35f), 0.95f), 4)) c.DrawRoundRect(r, rad, rad, line);
    }

    /// <summary>
    /// The border must contain the whole curved corner: CursorFrame insets by 7 and rounds by 18,
    /// so the curve ends at 25, within 32. That leaves a straight middle of 96 - 2 * 32 = 32 to be
    /// stretched.
    /// </summary>
    const int CursorSize = 96, CursorBorder = 32;

    /// <summary>
    /// An orange line in a dark halo, drawn near the picture's edge so that it stands just outside the cards it
    /// surrounds: the halo parts it from light faces and tables, the colour from dark ones, and it is neither the
    /// hint's yellow nor the drop's cyan.
    /// </summary>
    static void CursorFrame(SKCanvas c)
    {
        // The 12 wide halo reaches 6 outwards, to 1 pixel from the edge. Three strokes follow this
        // one outline from widest to narrowest, so each leaves part of the one before visible on
        // both sides.
        var r = new SKRect(7, 7, CursorSize - 7, CursorSize - 7);
        const float rad = 18;
        using (var halo = Gfx.Stroke(Gfx.WithAlpha(Gfx.Hex("#101418"), 0.85f), 12))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
            c.DrawRoundRect(r, rad, rad, halo);
        }
        using (var line = Gfx.Stroke(Gfx.Hex("#FF9A1F"), 6)) c.DrawRoundRect(r, rad, rad, line);
        using (var shine = Gfx.Stroke(Gfx.WithAlpha(Gfx.Hex("#FFF3D6"), 0.9f), 1.5f)) c.DrawRoundRect(r, rad, rad, shine);
    }

    static void Slot(SKCanvas c)
    {
        // The 3 wide line is centred on this inset, so it covers 1.5 to 4.5 from the edge and is
        // not cut off.
        var r = new SKRect(3, 3, FaceStyle.W - 3, FaceStyle.H - 3);
        float rad = FaceStyle.Radius - 1;
        using (var fill = Gfx.Fill(Gfx.WithAlpha(SKColors.Black, 0.14f))) c.DrawRoundRect(r, rad, rad, fill);
        using (var line = Gfx.Stroke(Gfx.WithAlpha(SKColors.White, 0.45f), 3)) c.DrawRoundRect(r, rad, rad, line);
    }

    static void SlotFoundation(SKCanvas c)
    {
        // The slot goes down first, so the letter lies on its tint and changes to Slot carry over
        // here; SlotStock does the same.
        Slot(c);
        using var a = Fonts.CenteredInk(Fonts.SansBold, "A", 84, FaceStyle.W / 2f, FaceStyle.H / 2f);
        using var p = Gfx.Fill(Gfx.WithAlpha(SKColors.White, 0.32f));
        c.DrawPath(a, p);
    }

    static void SlotStock(SKCanvas c)
    {
        Slot(c);
        float cx = FaceStyle.W / 2f, cy = FaceStyle.H / 2f, r = 38;
        using var p = Gfx.Stroke(SKColors.White, 10, SKStrokeCap.Butt);
        using var head = Gfx.Fill(SKColors.White);
        // Drawn opaque into a layer that is laid down translucent, so overlaps do not show darker.
        using (var layer = new SKPaint { Color = Gfx.WithAlpha(SKColors.White, 0.45f) })
            c.SaveLayer(layer);
        // Two arcs chasing each other round a circle: the "turn the waste over" sign.
        for (int k = 0; k < 2; k++)
        {
            // The arcs run from 200 to 320 and from 380 to 500 degrees, the latter being 20 to
            // 140. Two gaps of 60 degrees remain for the arrowheads.
            float start = k * 180 + 200;
            using var arc = new SKPath();
            arc.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, 120);
            c.DrawPath(arc, p);
            // Skia's arc angles are in degrees, MathF's in radians. For the first arc 320 degrees
            // gives cosine 0.77 and sine -0.64, a point about 29 right of and 24 above the centre.
            float end = (start + 120) * MathF.PI / 180;
            float ex = cx + r * MathF.Cos(end), ey = cy + r * MathF.Sin(end);
            // Tangent direction at the arc's end (clockwise on screen).
            float tx = -MathF.Sin(end), ty = MathF.Cos(end);
            // The outward radial direction, at right angles to the tangent; it spreads the head's
            // base across the arc.
            float nx = MathF.Cos(end), ny = MathF.Sin(end);
            // The tip lies 18 ahead along the tangent, and the base is 30 wide, centred on the
            // arc's end. The arc's flat cap lies along that base, so the 10 wide line runs into
            // the head without a gap.
            using var tri = Gfx.Polygon(
                ex + tx * 18, ey + ty * 18,
                ex + nx * 15, ey + ny * 15,
                ex - nx * 15, ey - ny * 15);
            c.DrawPath(tri, head);
        }
        // Lays the finished layer onto the slot at its 0.45 opacity; until here the arcs and heads
        // exist only in the layer.
        c.Restore();
    }
}
