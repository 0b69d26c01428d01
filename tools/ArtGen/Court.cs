/*
 * Paints a jack, queen or king into a frame on a canvas, using vector paths in a fixed local box
 * that is scaled to half the frame. Draw sets up clip and transform for each half and calls
 * DrawHalf twice; DrawHalf then layers the figure from back to front, calling the helpers for
 * face, collar, headgear and attribute. Nothing is kept between calls, so all colours come from
 * the palette and suit arguments. Paint order matters throughout, because later shapes hide the
 * edges and joins of earlier ones. The local box is symmetric about x = 50, which the mirrored
 * parts rely on.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>Colours of the court figures; the classic and the vintage decks use different sets.</summary>
sealed record CourtPalette(
    SKColor Red, SKColor Blue, SKColor Gold, SKColor Ink, SKColor Skin, SKColor Cheek,
    SKColor HairGold, SKColor HairGrey, SKColor White, SKColor FrameBg, SKColor Steel);

/// <summary>
/// Court cards drawn as stylised half-length figures: the upper half is drawn once and repeated turned by
/// 180 degrees below the divider, as on a printed deck. K wears a crown and carries a sword, Q a tiara and a
/// rose, J a feathered cap and a halberd.
/// </summary>
static class Court
{
    // The figure is drawn in a local box 100 wide and 125 tall (one half of the frame).
    const float LW = 100, LH = 125;

    /// <summary>
    /// The rank must be 11, 12 or 13, since other values are not rejected and would get a mix of
    /// parts. The frame is in the caller's coordinates, and each half is wrapped in Save and
    /// Restore, so the canvas transform and clip come back unchanged.
    /// </summary>
    public static void Draw(SKCanvas c, int rank, int suit, CourtPalette p, SKRect frame, SKColor suitColor, SKColor frameLine)
    {
        // The background goes down once for the whole frame, before the clip for either half is
        // set.
        using (var bg = Gfx.Fill(p.FrameBg)) c.DrawRect(frame, bg);

        for (int half = 0; half < 2; half++)
        {
            c.Save();
            // The lower half is the upper one turned around the frame centre.
            if (half == 1) c.RotateDegrees(180, frame.MidX, frame.MidY);
            // The clip is set after the rotation but before the move and scale, so it is given in
            // frame coordinates and the turn carries it to the lower half. Without it the robe,
            // which runs to LH + 2, would spill over the divider.
            c.ClipRect(new SKRect(frame.Left, frame.Top, frame.Right, frame.MidY), SKClipOperation.Intersect, true);
            c.Translate(frame.Left, frame.Top);
            // Maps the 100 x 125 box to half the frame: a frame 200 wide and 500 tall gives a
            // scale of 2 both ways. A frame that is not 2 wide to 5 tall stretches the figure.
            c.Scale(frame.Width / LW, frame.Height / 2 / LH);
            DrawHalf(c, rank, suit, p, suitColor);
            c.Restore();
        }

        // Divider and border come after both halves, to cover the seam and the clipped edges. They
        // are drawn outside the local scale, so their widths are in the caller's units.
        using (var div = Gfx.Stroke(frameLine, 1.6f, SKStrokeCap.Butt))
            c.DrawLine(frame.Left, frame.MidY, frame.Right, frame.MidY, div);
        using (var line = Gfx.Stroke(frameLine, 2f, SKStrokeCap.Butt))
            c.DrawRect(frame, line);
    }

    /// <summary>
    /// Works wholly in the local box and paints back to front: attribute, long hair, robe, neck and
    /// collar, back hair, head, face, fringe, headgear, then the rose and the corner pip. Moving a
    /// step changes what covers what.
    /// </summary>
    static void DrawHalf(SKCanvas c, int rank, int suit, CourtPalette p, SKColor suitColor)
    {
        bool redSuit = Suits.IsRed(suit);
        // Robe colours vary by suit so the twelve courts are not all alike.
        SKColor robe = suit switch { 1 => p.Red, 2 => p.Blue, 3 => p.Red, _ => p.Blue };
        // Paired with the robe so that the two use different palette entries: red with blue, blue
        // with red, red with gold, blue with gold for suits 1 to 4.
        SKColor panel = suit switch { 1 => p.Blue, 2 => p.Red, 3 => p.Gold, _ => p.Gold };
        // Gold trim would vanish on a gold panel, so suits 3 and 4 switch to blue.
        SKColor trim = panel == p.Gold ? p.Blue : p.Gold;
        // Both outline paints are lent to the helpers, which must not dispose them. Their widths
        // are local units and grow with the frame: 1.1 becomes 2.2 at a scale of 2.
        using var ink = Gfx.Stroke(p.Ink, 1.1f);
        using var thin = Gfx.Stroke(p.Ink, 0.7f);

        // Attribute behind the figure: K's sword on the left, Q's rose and J's halberd on the right.
        if (rank == 13) DrawSword(c, p, ink);
        // Painted before the robe and head, so those overlap the weapon.
        if (rank == 11) DrawHalberd(c, p, ink);

        // Long hair of the queen falls behind the shoulders.
        if (rank == 12)
        {
            // Only the sides of this shape stay in view, as the robe, neck and head are painted
            // over its middle.
            var hair = new SKPath();
            hair.MoveTo(33, 36);
            hair.CubicTo(26, 52, 28, 70, 24, 84);
            hair.LineTo(76, 84);
            hair.CubicTo(72, 70, 74, 52, 67, 36);
            hair.Close();
            Fill(c, hair, redSuit ? p.HairGold : Gfx.Shade(p.HairGold, -0.25f), ink);
        }

        // Robe and shoulders.
        var body = new SKPath();
        // The hem lies 2 units below the box, so its outline is clipped off and the robe seems to
        // run on into the other half.
        body.MoveTo(4, LH + 2);
        body.LineTo(5, 100);
        body.CubicTo(6, 84, 20, 76, 34, 73);
        body.LineTo(66, 73);
        body.CubicTo(80, 76, 94, 84, 95, 100);
        body.LineTo(96, LH + 2);
        body.Close();
        Fill(c, body, robe, ink);

        // Central panel of the robe with a jewelled border.
        var front = Gfx.Polygon(40, 74, 60, 74, 64, LH + 2, 36, LH + 2);
        Fill(c, front, panel, ink);
        using (var t = Gfx.Stroke(trim, 2.2f, SKStrokeCap.Butt))
        {
            c.DrawLine(40.5f, 76, 37, LH, t);
            c.DrawLine(59.5f, 76, 63, LH, t);
        }
        for (int i = 0; i < 4; i++)
        {
            // Centres fall at 86, 96, 106 and 116. The lowest gem ends at 119.2, inside the 125
            // high box, so the divider does not cut it.
            float y = 86 + i * 10;
            var gem = Gfx.Polygon(50, y - 3.2f, 53, y, 50, y + 3.2f, 47, y);
            Fill(c, gem, i % 2 == 0 ? trim : p.White, thin);
        }
        // Shoulder patterns: ermine for the king, stripes of braid for the others.
        if (rank == 13)
        {
            var ermL = new SKPath();
            ermL.MoveTo(7, 98); ermL.CubicTo(8, 86, 20, 79, 34, 76); ermL.LineTo(38, 86); ermL.CubicTo(24, 88, 16, 94, 14, 104); ermL.Close();
            Fill(c, ermL, p.White, ink);
            // Scaling x by -1 about 50 turns x into 100 - x, so the left edge at 7 lands at 93.
            var ermR = Gfx.Transformed(ermL, SKMatrix.CreateScale(-1, 1, 50, 0));
            Fill(c, ermR, p.White, ink);
            using var dot = Gfx.Fill(p.Ink);
            // The last three spots are the first three mirrored by hand, 14 to 86, 22 to 78 and 30
            // to 70; move them in pairs.
            foreach (var (x, y) in new[] { (14f, 94f), (22f, 86f), (30f, 82f), (86f, 94f), (78f, 86f), (70f, 82f) })
                c.DrawPath(ErmineSpot(x, y), dot);
        }
        else
        {
            // Shoulder trim: braid for the jack, a string of pearls on gold for the queen.
            for (int side = 0; side < 2; side++)
            {
                c.Save();
                // Mirrors the second pass about x = 50, so one set of coordinates serves both
                // shoulders. The Restore at the end of the pass undoes it.
                if (side == 1) c.Scale(-1, 1, 50, 0);
                using var braid = Gfx.Stroke(trim, 2.4f);
                var inner = new SKPath();
                inner.MoveTo(12, 108); inner.CubicTo(13, 94, 24, 86, 38, 82);
                c.DrawPath(inner, braid);
                if (rank == 11)
                {
                    var second = new SKPath();
                    second.MoveTo(20, 116); second.CubicTo(21, 104, 29, 96, 39, 92);
                    c.DrawPath(second, braid);
                }
                else
                {
                    using var measure = new SKPathMeasure(inner);
                    // Distances are measured along the curve, so the pearls stay evenly spaced
                    // through the bend. At 5.2 apart and 3.4 across, neighbours leave a gap of 1.8
                    // before outlines, and a longer curve simply gets more pearls.
                    for (float d = 2; d < measure.Length; d += 5.2f)
                    {
                        measure.GetPosition(d, out var pt);
                        Fill(c, Gfx.Circle(pt.X, pt.Y, 1.7f), p.White, thin);
                    }
                }
                c.Restore();
            }
        }

        // Suit emblem on the chest.
        using (var sp = Gfx.Fill(suitColor))
        {
            // Emblem and corner pip sit on opposite sides: x 22 and 86 for the king, 78 and 14 for
            // the others. The pip has to avoid the weapon, as the sword rises at x 14.5 to 21.5
            // and the halberd head spans roughly 72 to 95.
            var s = Suits.Get(suit, rank == 13 ? 22 : 78, 112, 11);
            c.DrawPath(s, sp);
        }

        // Neck and collar.
        var neck = new SKPath();
        // The neck runs from 58 to 76, longer than what shows, so that the collar and head can
        // overlap both ends without a gap.
        neck.AddRect(new SKRect(44, 58, 56, 76));
        Fill(c, neck, p.Skin, ink);
        DrawCollar(c, rank, p, ink);

        // Hair behind the head.
        if (rank == 13)
        {
            var back = new SKPath();
            // Five units wider than the head on each side, which leaves a rim of hair once the
            // head is painted. Even suits get grey hair, odd suits gold.
            back.AddOval(new SKRect(31, 26, 69, 66));
            Fill(c, back, suit % 2 == 0 ? p.HairGrey : p.HairGold, ink);
        }
        else if (rank == 11)
        {
            var curls = new SKPath();
            curls.AddCircle(35.5f, 47, 6.5f);
            curls.AddCircle(64.5f, 47, 6.5f);
            curls.AddCircle(36, 56, 5.5f);
            curls.AddCircle(64, 56, 5.5f);
            Fill(c, curls, p.HairGold, ink);
        }

        // Head.
        var head = new SKPath();
        // Comes after the neck and back hair to hide their inner edges. The face, fringe and
        // headgear coordinates are all fitted to this oval.
        head.AddOval(new SKRect(36, 28, 64, 64));
        Fill(c, head, p.Skin, ink);

        // Beard and moustache of the king.
        if (rank == 13)
        {
            // Must match the choice made for the back hair, or the king would get a beard of
            // another colour.
            SKColor hc = suit % 2 == 0 ? p.HairGrey : p.HairGold;
            var beard = new SKPath();
            beard.MoveTo(37, 49);
            beard.CubicTo(38, 62, 44, 72, 50, 75);
            beard.CubicTo(56, 72, 62, 62, 63, 49);
            // The upper edge dips to 57 in the middle, which keeps the eyes and nose clear of the
            // beard.
            beard.CubicTo(60, 56, 56, 57, 50, 57);
            beard.CubicTo(44, 57, 40, 56, 37, 49);
            beard.Close();
            Fill(c, beard, hc, ink);
            var mou = new SKPath();
            mou.MoveTo(50, 54.5f);
            mou.CubicTo(46, 52, 42, 54, 40, 57);
            mou.CubicTo(44, 56, 47, 56.5f, 50, 56.5f);
            mou.CubicTo(53, 56.5f, 56, 56, 60, 57);
            mou.CubicTo(58, 54, 54, 52, 50, 54.5f);
            mou.Close();
            // A different shade from the beard, without which the two would merge where they
            // overlap.
            Fill(c, mou, Gfx.Shade(hc, -0.2f), thin);
            using var beardLines = Gfx.Stroke(Gfx.Shade(hc, -0.35f), 0.7f);
            c.DrawLine(46, 62, 47.5f, 70, beardLines);
            c.DrawLine(54, 62, 52.5f, 70, beardLines);
            c.DrawLine(50, 60, 50, 72, beardLines);
        }

        // Follows the beard so that the nose line lies on top of the moustache.
        DrawFace(c, rank, p);

        // Fringe above the forehead.
        {
            var fr = new SKPath();
            // The upper edge follows the top of the head at 28 and the lower one stays near 36,
            // above the brows.
            fr.MoveTo(36.5f, 42);
            fr.CubicTo(37, 32, 44, 28, 50, 28);
            fr.CubicTo(56, 28, 63, 32, 63.5f, 42);
            fr.CubicTo(59, 36, 55, 35, 50, 36);
            fr.CubicTo(45, 35, 41, 36, 36.5f, 42);
            fr.Close();
            // Repeats the earlier hair choices: grey for kings of even suits, the shaded gold for
            // queens of black suits, plain gold for the rest. Change them together.
            SKColor hc = rank == 13 && suit % 2 == 0 ? p.HairGrey : (rank == 12 && !redSuit ? Gfx.Shade(p.HairGold, -0.25f) : p.HairGold);
            Fill(c, fr, hc, ink);
        }

        // Headgear goes over the fringe so that its lower rim hides the top of the hair. The jack
        // is handled by the default branch.
        switch (rank)
        {
            case 13: DrawCrown(c, p, ink, thin); break;
            case 12: DrawTiara(c, p, robe, ink, thin); break;
            default: DrawCap(c, p, robe, panel, ink, thin); break;
        }

        // Unlike the weapons, the rose is painted after the robe, so flower and hand lie in front
        // of it.
        if (rank == 12) DrawRose(c, p, ink);

        // Suit pip in the free upper corner of the frame, as on printed courts.
        using (var sp = Gfx.Fill(suitColor))
            c.DrawPath(Suits.Get(suit, rank == 13 ? 86 : 14, 14, 15), sp);
    }

    /// <summary>
    /// Builds a small dart around the given point: the tip is 2.4 above, the two feet 1.8 below,
    /// and the notch between them at 1.2 below gives the tail its split.
    /// </summary>
    static SKPath ErmineSpot(float x, float y)
    {
        var p = new SKPath();
        p.MoveTo(x, y - 2.4f);
        p.LineTo(x + 1.3f, y + 1.8f);
        p.LineTo(x, y + 1.2f);
        p.LineTo(x - 1.3f, y + 1.8f);
        p.Close();
        return p;
    }

    /// <summary>
    /// Fills first and strokes second, so the inner half of the outline is not covered by the
    /// colour. The outline paint still belongs to the caller; only the fill paint is created and
    /// disposed here.
    /// </summary>
    static void Fill(SKCanvas c, SKPath path, SKColor color, SKPaint outline)
    {
        using var f = Gfx.Fill(color);
        c.DrawPath(path, f);
        c.DrawPath(path, outline);
    }

    static void DrawFace(SKCanvas c, int rank, CourtPalette p)
    {
        using var ink = Gfx.Fill(p.Ink);
        using var line = Gfx.Stroke(p.Ink, 0.9f);
        // Eyes: small almonds with a dark pupil.
        foreach (float ex in new[] { 44f, 56f })
        {
            var eye = new SKPath();
            eye.MoveTo(ex - 3.2f, 45);
            // A quadratic curve reaches only halfway to its control point, so the lids lie at 43.8
            // and 45.9, not 42.6 and 46.8.
            eye.QuadTo(ex, 42.6f, ex + 3.2f, 45);
            eye.QuadTo(ex, 46.8f, ex - 3.2f, 45);
            eye.Close();
            using (var w = Gfx.Fill(p.White)) c.DrawPath(eye, w);
            c.DrawPath(eye, line);
            // Pupils shift 0.6 towards the nose, to 44.6 and 55.4, and at 2.5 across they fill the
            // height of the eye.
            c.DrawCircle(ex + (ex < 50 ? 0.6f : -0.6f), 44.9f, 1.25f, ink);
            // Brows.
            var brow = new SKPath();
            brow.MoveTo(ex - 3.5f, 41.2f);
            brow.QuadTo(ex, 39.2f, ex + 3.5f, 41.2f);
            c.DrawPath(brow, line);
        }
        // Nose.
        var nose = new SKPath();
        // The line starts right of centre and bends left, giving the otherwise symmetric face a
        // slight turn.
        nose.MoveTo(50.3f, 45.5f);
        nose.CubicTo(49.5f, 49, 47.8f, 51, 48.2f, 52.2f);
        nose.QuadTo(49.5f, 53, 51.2f, 52.3f);
        c.DrawPath(nose, line);
        // Mouth (hidden under the king's moustache).
        if (rank != 13)
        {
            using var lip = Gfx.Fill(p.Red);
            var m = new SKPath();
            // Both lips share the corners at 46.5 and 53.5; the upper curve rises to 55.85 and the
            // lower sinks to 57.75.
            m.MoveTo(46.5f, 56.5f);
            m.QuadTo(50, 55.2f, 53.5f, 56.5f);
            m.QuadTo(50, 59, 46.5f, 56.5f);
            m.Close();
            c.DrawPath(m, lip);
            // Partly transparent, so the skin tone shows through the blush.
            using var cheek = Gfx.Fill(Gfx.WithAlpha(p.Cheek, 0.55f));
            c.DrawCircle(41.5f, 51.5f, 2.6f, cheek);
            c.DrawCircle(58.5f, 51.5f, 2.6f, cheek);
        }
    }

    /// <summary>
    /// Picks the jack's collar for rank 11 and the ruff otherwise. It is painted over the neck and
    /// robe but before the head, so the chin overlaps it.
    /// </summary>
    static void DrawCollar(SKCanvas c, int rank, CourtPalette p, SKPaint ink)
    {
        var col = new SKPath();
        if (rank == 11)
        {
            // A plain turned-down collar.
            col.MoveTo(36, 73); col.LineTo(50, 82); col.LineTo(64, 73); col.LineTo(58, 70); col.LineTo(50, 76); col.LineTo(42, 70); col.Close();
        }
        else
        {
            // A ruff: a band of scallops round the neck.
            col.MoveTo(33, 72);
            int n = 7;
            for (int i = 0; i < n; i++)
            {
                // Splits the width from 33 to 67 into seven equal scallops of about 4.86; the
                // first ends at 37.86. Each hangs down to 78, halfway between 72 and the control
                // point at 84.
                float x0 = 33 + i * 34f / n, x1 = 33 + (i + 1) * 34f / n;
                col.QuadTo((x0 + x1) / 2, 84, x1, 72);
            }
            // Returns to the start along an upper edge that arches to 68, closing the band behind
            // the chin.
            col.QuadTo(50, 64, 33, 72);
            col.Close();
        }
        Fill(c, col, p.White, ink);
    }

    static void DrawCrown(SKCanvas c, CourtPalette p, SKPaint ink, SKPaint thin)
    {
        // Red velvet cap inside the crown.
        var cap = new SKPath();
        // The oval's top at 9 is above the crown's notches at 19 and 21, so the velvet shows
        // between the points.
        cap.AddOval(new SKRect(37, 9, 63, 29));
        Fill(c, cap, p.Red, ink);
        var crown = new SKPath();
        crown.MoveTo(34, 31);
        crown.LineTo(33, 12);
        crown.LineTo(40, 21);
        crown.LineTo(44.5f, 6);
        crown.LineTo(50, 19);
        crown.LineTo(55.5f, 6);
        crown.LineTo(60, 21);
        crown.LineTo(67, 12);
        crown.LineTo(66, 31);
        crown.Close();
        Fill(c, crown, p.Gold, ink);
        var band = new SKPath();
        // Covers the crown's lower edge at 31 by reaching to 32. The three jewels sit at 28.5, the
        // middle of the band.
        band.AddRect(new SKRect(33.5f, 25, 66.5f, 32));
        Fill(c, band, Gfx.Shade(p.Gold, -0.12f), ink);
        // Each ball is centred one unit above a crown point, so these must move with the points.
        foreach (var (x, y) in new[] { (33f, 11f), (44.5f, 5f), (55.5f, 5f), (67f, 11f) })
        {
            var ball = Gfx.Circle(x, y, 2.2f);
            Fill(c, ball, p.Gold, thin);
        }
        Fill(c, Gfx.Circle(50, 28.5f, 2.4f), p.Red, thin);
        Fill(c, Gfx.Circle(41, 28.5f, 1.8f), p.Blue, thin);
        Fill(c, Gfx.Circle(59, 28.5f, 1.8f), p.Blue, thin);
    }

    static void DrawTiara(SKCanvas c, CourtPalette p, SKColor robe, SKPaint ink, SKPaint thin)
    {
        // A veil in the robe colour behind the tiara.
        var veil = new SKPath();
        // The lower edge arches up to 28 in the middle, which leaves the face open while the sides
        // hang to 40.
        veil.MoveTo(34, 40);
        veil.CubicTo(30, 22, 40, 16, 50, 16);
        veil.CubicTo(60, 16, 70, 22, 66, 40);
        veil.CubicTo(62, 30, 56, 28, 50, 28);
        veil.CubicTo(44, 28, 38, 30, 34, 40);
        veil.Close();
        Fill(c, veil, robe, ink);
        var tiara = new SKPath();
        tiara.MoveTo(36, 33);
        // The base curves up to 29 at the centre, following the forehead; the blue stone at 26.5
        // sits just above it.
        tiara.QuadTo(50, 25, 64, 33);
        tiara.LineTo(63, 26);
        tiara.LineTo(58.5f, 25.5f);
        tiara.LineTo(56, 18);
        tiara.LineTo(53, 22.5f);
        tiara.LineTo(50, 9);
        tiara.LineTo(47, 22.5f);
        tiara.LineTo(44, 18);
        tiara.LineTo(41.5f, 25.5f);
        tiara.LineTo(37, 26);
        tiara.Close();
        Fill(c, tiara, p.Gold, ink);
        // The beads cap the three spikes, whose tips are at 9 for the centre and 18 for the sides.
        Fill(c, Gfx.Circle(50, 8, 2.6f), p.Red, thin);
        Fill(c, Gfx.Circle(44, 16.5f, 1.6f), p.White, thin);
        Fill(c, Gfx.Circle(56, 16.5f, 1.6f), p.White, thin);
        Fill(c, Gfx.Circle(50, 26.5f, 1.8f), p.Blue, thin);
    }

    static void DrawCap(SKCanvas c, CourtPalette p, SKColor robe, SKColor panel, SKPaint ink, SKPaint thin)
    {
        // Feather sweeping up to the right.
        var feather = new SKPath();
        // The quill end lies inside the beret's outline, so painting the beret afterwards makes
        // the feather look tucked in.
        feather.MoveTo(58, 24);
        feather.CubicTo(64, 12, 70, 6, 77, 3);
        feather.CubicTo(74, 11, 70, 20, 62, 27);
        feather.Close();
        Fill(c, feather, p.White, ink);
        using (var vein = Gfx.Stroke(p.Ink, 0.6f))
        {
            var v = new SKPath();
            v.MoveTo(60, 25.5f);
            v.CubicTo(65, 16, 70, 9, 76.5f, 3.5f);
            c.DrawPath(v, vein);
        }
        // Beret.
        var cap = new SKPath();
        cap.MoveTo(31, 31);
        cap.CubicTo(30, 18, 42, 13, 52, 13);
        cap.CubicTo(62, 13, 71, 18, 70, 29);
        cap.CubicTo(60, 27, 42, 27, 31, 31);
        cap.Close();
        Fill(c, cap, robe, ink);
        var band = new SKPath();
        // Overlaps the beret's lower edge and the top of the fringe, hiding the join between hat
        // and hair.
        band.MoveTo(33, 36);
        band.CubicTo(42, 30, 58, 30, 67, 34);
        band.LineTo(68, 28.5f);
        band.CubicTo(58, 25.5f, 42, 26, 32, 30);
        band.Close();
        Fill(c, band, panel == p.Gold ? p.Gold : panel, ink);
        // The badge is red unless the band is already red, as for suit 2, where gold keeps it
        // visible.
        Fill(c, Gfx.Circle(58, 29, 2.2f), p.Red == panel ? p.Gold : p.Red, thin);
    }

    static void DrawSword(SKCanvas c, CourtPalette p, SKPaint ink)
    {
        // The blade ends at 96 and the guard starts at 95, and that overlap of one unit leaves no
        // gap between them.
        var blade = Gfx.Polygon(14.5f, 8, 18, 4, 21.5f, 8, 21, 96, 15, 96);
        Fill(c, blade, p.Steel, ink);
        using (var edge = Gfx.Stroke(Gfx.Shade(p.Steel, -0.3f), 0.6f)) c.DrawLine(18, 8, 18, 95, edge);
        var guard = new SKPath();
        guard.AddRoundRect(new SKRect(8, 95, 28, 100), 2, 2);
        Fill(c, guard, p.Gold, ink);
        var grip = new SKPath();
        grip.AddRect(new SKRect(15.5f, 100, 20.5f, 114));
        Fill(c, grip, Gfx.Shade(p.Red, -0.3f), ink);
        // The hand holding it.
        var hand = new SKPath();
        hand.AddRoundRect(new SKRect(12, 102, 24, 112), 4, 4);
        Fill(c, hand, p.Skin, ink);
    }

    static void DrawHalberd(SKCanvas c, CourtPalette p, SKPaint ink)
    {
        var shaft = new SKPath();
        // Runs 2 units past the box so that its end is clipped away, like the robe's hem.
        shaft.AddRect(new SKRect(80, 14, 84, LH + 2));
        Fill(c, shaft, Gfx.Shade(p.Gold, -0.35f), ink);
        var tip = Gfx.Polygon(82, 2, 85, 14, 79, 14);
        Fill(c, tip, p.Steel, ink);
        var axe = new SKPath();
        // The axe starts on the shaft's right edge at 84 and the spike on its left edge at 80;
        // shifting the shaft means shifting both.
        axe.MoveTo(84, 17);
        axe.CubicTo(92, 15, 96, 22, 95, 32);
        axe.CubicTo(92, 28, 88, 27, 84, 29);
        axe.Close();
        Fill(c, axe, p.Steel, ink);
        var spike = Gfx.Polygon(80, 20, 72, 23, 80, 26);
        Fill(c, spike, p.Steel, ink);
        var hand = new SKPath();
        hand.AddRoundRect(new SKRect(76, 100, 88, 110), 4, 4);
        Fill(c, hand, p.Skin, ink);
    }

    static void DrawRose(SKCanvas c, CourtPalette p, SKPaint ink)
    {
        // The upper end is hidden by the petals and the lower end by the hand, so stem goes first
        // and hand last.
        using (var stem = Gfx.Stroke(Gfx.Hex("#2E7D32"), 2f)) c.DrawLine(82, 104, 80, 80, stem);
        var leaf = new SKPath();
        leaf.MoveTo(81, 92);
        leaf.QuadTo(88, 86, 92, 90);
        leaf.QuadTo(87, 95, 81, 92);
        leaf.Close();
        Fill(c, leaf, Gfx.Hex("#43A047"), ink);
        for (int i = 0; i < 5; i++)
        {
            // Petals are 72 degrees apart, starting at -90, which is straight up because y grows
            // downwards: the first centre is (80, 71.8). Neighbouring centres are about 4.9 apart
            // with a radius of 3.6, so petals overlap.
            float a = (i * 72 - 90) * MathF.PI / 180;
            Fill(c, Gfx.Circle(80 + 4.2f * MathF.Cos(a), 76 + 4.2f * MathF.Sin(a), 3.6f), p.Red, ink);
        }
        // Covers the small opening left in the middle, where the petals stop 0.6 short of the
        // centre.
        Fill(c, Gfx.Circle(80, 76, 2.6f), p.Gold, ink);
        var hand = new SKPath();
        hand.AddRoundRect(new SKRect(76, 100, 88, 110), 4, 4);
        Fill(c, hand, p.Skin, ink);
    }
}
