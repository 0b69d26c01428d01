/*
 * Paints small icons as vector shapes on a canvas the caller supplies, and lists the painters by
 * name in All for the caller to run. Coordinates are absolute in a 96 px square with y pointing
 * down and (48, 48) as the centre; arc angles are in degrees, clockwise from the right. The
 * painters keep no state between calls, and those that turn, mirror or clip the canvas wrap that
 * in Save and Restore, so the next shape starts from the caller's matrix. Paints come fresh from
 * Line and Solid, and the painter that asks for one disposes it.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// White-on-transparent icons, 96 x 96 px, drawn with one rounded 8 px stroke so they match; the game tints
/// them. Each entry: name (address "Texture/UI/icon_{name}") and its painter.
/// </summary>
static class Icons
{
    public const int Size = 96;
    const float SW = 8;

    /// <summary>
    /// The painters are private, so a new icon is reachable only once it has an entry here. The
    /// name need not match the method: "new" runs NewGame and "star" runs StarFilled.
    /// </summary>
    public static readonly (string name, Action<SKCanvas> draw)[] All =
    {
        ("undo", Undo), ("redo", Redo), ("hint", Hint), ("freecard", FreeCard), ("shuffle", Shuffle), ("theme", Theme),
        ("settings", Settings), ("new", NewGame), ("menu", Menu), ("arrow_up", ArrowUp), ("arrow_down", ArrowDown),
        ("close", Close), ("star", StarFilled), ("star_empty", StarEmpty), ("restart", Restart), ("record", Record),
        ("help", Help), ("mail", Mail), ("privacy", Privacy), ("music", Music), ("sound", Sound), ("clock", Clock),
        ("back", Back), ("check", Check), ("trophy", Trophy), ("plus", Plus),
        ("speech", Speech),
    };

    /// <summary>
    /// Sparse shapes such as chevrons, the tick and the plus pass 9 or 10 to look as heavy as the
    /// rest; finer work passes 5 to 7.
    /// </summary>
    static SKPaint Line(float w = SW) => Gfx.Stroke(SKColors.White, w);
    static SKPaint Solid() => Gfx.Fill(SKColors.White);

    static void Undo(SKCanvas c)
    {
        using var p = Line();
        var path = new SKPath();
        path.MoveTo(28, 38);
        path.LineTo(56, 38);
        // The box has its centre at (56, 58) and radius 20, so -90 degrees is (56, 38), where the
        // line ended. Half a turn clockwise ends at (56, 78), where the lower line takes over.
        path.ArcTo(new SKRect(36, 38, 76, 78), -90, 180, false);
        path.LineTo(34, 78);
        c.DrawPath(path, p);
        var head = new SKPath();
        head.MoveTo(42, 24); head.LineTo(28, 38); head.LineTo(42, 52);
        c.DrawPath(head, p);
    }

    // Undo's arrow, mirrored.
    static void Redo(SKCanvas c)
    {
        c.Save();
        // Together with the scale this maps x to 96 - x, so the arrow tip at 28 lands on 68.
        // Without the shift the mirrored drawing would fall left of the canvas.
        c.Translate(Size, 0);
        c.Scale(-1, 1);
        Undo(c);
        c.Restore();
    }

    static void Hint(SKCanvas c)
    {
        using var p = Line();
        var bulb = new SKPath();
        // The outline is symmetric about x = 48: each x on the left has a partner at 96 - x, so
        // move points in pairs.
        bulb.MoveTo(36, 62);
        bulb.CubicTo(28, 56, 23, 48, 23, 39);
        bulb.CubicTo(23, 25, 34, 14, 48, 14);
        bulb.CubicTo(62, 14, 73, 25, 73, 39);
        bulb.CubicTo(73, 48, 68, 56, 60, 62);
        bulb.LineTo(60, 68);
        bulb.LineTo(36, 68);
        bulb.Close();
        c.DrawPath(bulb, p);
        c.DrawLine(38, 78, 58, 78, p);
        c.DrawLine(42, 86, 54, 86, p);
        using var thin = Line(5);
        var shine = new SKPath();
        // Runs from 195 to 255 degrees, the upper left of a circle inside the bulb; the thinner
        // line keeps it clear of the outline.
        shine.AddArc(new SKRect(33, 25, 63, 55), 195, 60);
        c.DrawPath(shine, thin);
    }

    static void FreeCard(SKCanvas c)
    {
        using var p = Line();
        c.Save();
        // A negative angle turns anticlockwise, which leans the card's top left, away from the
        // stars. The stars and the spade come after Restore, so they stay upright.
        c.RotateDegrees(-10, 44, 52);
        c.DrawRoundRect(new SKRect(24, 22, 62, 80), 7, 7, p);
        c.Restore();
        using var s = Solid();
        c.DrawPath(Gfx.Star(72, 24, 15, 4.5f, 4), s);
        c.DrawPath(Gfx.Star(80, 50, 8, 2.6f, 4), s);
        c.DrawPath(Suits.Get(Suits.Spades, 43, 52, 20), s);
    }

    static void Shuffle(SKCanvas c)
    {
        using var p = Line();
        var a = new SKPath();
        a.MoveTo(14, 30); a.LineTo(28, 30); a.CubicTo(46, 30, 50, 66, 68, 66); a.LineTo(80, 66);
        var b = new SKPath();
        b.MoveTo(14, 66); b.LineTo(28, 66); b.CubicTo(46, 66, 50, 30, 68, 30); b.LineTo(80, 30);
        // The order matters: this path first, then the gap cut out of it, then the other path on
        // top. Drawn before the gap, the upper path would be erased too.
        c.DrawPath(b, p);
        // A gap where the two paths cross keeps them readable.
        using (var gap = Gfx.Stroke(SKColors.Transparent, SW + 8))
        {
            // Clear wipes what the stroke covers to transparent, whatever its colour, including
            // anything already on the canvas there. At 16 px wide it leaves 4 px free on either
            // side of the 8 px line.
            gap.BlendMode = SKBlendMode.Clear;
            c.Save();
            // Limits the erasing to a 24 px square about the crossing at (48, 48), so the lower
            // path stays whole elsewhere.
            c.ClipRect(new SKRect(36, 36, 60, 60));
            c.DrawPath(a, gap);
            c.Restore();
        }
        c.DrawPath(a, p);
        var h1 = new SKPath(); h1.MoveTo(70, 20); h1.LineTo(80, 30); h1.LineTo(70, 40);
        var h2 = new SKPath(); h2.MoveTo(70, 56); h2.LineTo(80, 66); h2.LineTo(70, 76);
        c.DrawPath(h1, p);
        c.DrawPath(h2, p);
    }

    static void Theme(SKCanvas c)
    {
        using var p = Line();
        var pal = new SKPath();
        pal.MoveTo(48, 14);
        pal.CubicTo(68, 14, 83, 28, 83, 45);
        pal.CubicTo(83, 57, 75, 61, 67, 61);
        // From here the outline turns inward to form the notch at the lower right, then swings
        // round the left side back to the top.
        pal.LineTo(61, 61);
        pal.CubicTo(55, 61, 52, 67, 55, 72);
        pal.CubicTo(58, 78, 54, 84, 46, 84);
        pal.CubicTo(28, 84, 13, 68, 13, 48);
        pal.CubicTo(13, 28, 28, 14, 48, 14);
        pal.Close();
        c.DrawPath(pal, p);
        using var s = Solid();
        c.DrawCircle(32, 40, 5.5f, s);
        c.DrawCircle(47, 29, 5.5f, s);
        c.DrawCircle(63, 36, 5.5f, s);
        c.DrawCircle(30, 59, 5.5f, s);
    }

    static void Settings(SKCanvas c)
    {
        using var p = Line(7);
        var gear = new SKPath();
        const int teeth = 8;
        const float ro = 37, ri = 28;
        for (int i = 0; i < teeth; i++)
        {
            // Teeth sit 45 degrees apart. Each spans 11 degrees either side of its middle at the
            // tip and 16 at the root, which slopes its flanks: tooth 1 has its tip from 34 to 56
            // and its root from 29 to 61.
            float a0 = (i * 360f / teeth - 11) * MathF.PI / 180, a1 = (i * 360f / teeth + 11) * MathF.PI / 180;
            float b0 = (i * 360f / teeth - 16) * MathF.PI / 180, b1 = (i * 360f / teeth + 16) * MathF.PI / 180;
            var pts = new[]
            {
                (ri, b0), (ro, a0), (ro, a1), (ri, b1),
            };
            for (int k = 0; k < pts.Length; k++)
            {
                var (r, a) = pts[k];
                float x = 48 + r * MathF.Cos(a), y = 48 + r * MathF.Sin(a);
                // Only the very first point starts a contour; a MoveTo per tooth would break the
                // gear into separate pieces.
                if (i == 0 && k == 0) gear.MoveTo(x, y); else gear.LineTo(x, y);
            }
            // Root angle where the next tooth begins. Using i + 1 without wrapping keeps the sweep
            // positive: after tooth 7 it runs from 331 to 344 degrees, the same 13 as between the
            // others.
            float next = ((i + 1) * 360f / teeth - 16) * MathF.PI / 180;
            gear.ArcTo(new SKRect(48 - ri, 48 - ri, 48 + ri, 48 + ri), b1 * 180 / MathF.PI, (next - b1) * 180 / MathF.PI, false);
        }
        gear.Close();
        c.DrawPath(gear, p);
        c.DrawCircle(48, 48, 11, p);
    }

    static void NewGame(SKCanvas c)
    {
        using var p = Line();
        c.DrawRoundRect(new SKRect(24, 14, 72, 82), 8, 8, p);
        c.DrawLine(48, 34, 48, 62, p);
        c.DrawLine(34, 48, 62, 48, p);
    }

    static void Menu(SKCanvas c)
    {
        using var p = Line();
        foreach (var y in new[] { 28f, 48f, 68f }) c.DrawLine(20, y, 76, y, p);
    }

    static void ArrowUp(SKCanvas c)
    {
        using var p = Line(9);
        var a = new SKPath(); a.MoveTo(22, 60); a.LineTo(48, 34); a.LineTo(74, 60);
        c.DrawPath(a, p);
    }

    /// <summary>
    /// ArrowUp flipped about y = 48: 60 becomes 36 and 34 becomes 62. Change both together.
    /// </summary>
    static void ArrowDown(SKCanvas c)
    {
        using var p = Line(9);
        var a = new SKPath(); a.MoveTo(22, 36); a.LineTo(48, 62); a.LineTo(74, 36);
        c.DrawPath(a, p);
    }

    static void Close(SKCanvas c)
    {
        using var p = Line(9);
        c.DrawLine(26, 26, 70, 70, p);
        c.DrawLine(70, 26, 26, 70, p);
    }

    /// <summary>
    /// Shared by both star icons, so the filled and the empty one cover the same place when
    /// swapped.
    /// </summary>
    static SKPath StarShape() => Gfx.Star(48, 51, 38, 16, 5);

    static void StarFilled(SKCanvas c)
    {
        using var s = Solid();
        using var r = Line(6);
        var st = StarShape();
        c.DrawPath(st, s);
        // The outline over the fill adds 3 px all round, giving the same outer size and corners as
        // StarEmpty.
        c.DrawPath(st, r);
    }

    static void StarEmpty(SKCanvas c)
    {
        using var r = Line(6);
        c.DrawPath(StarShape(), r);
    }

    static void Restart(SKCanvas c)
    {
        using var p = Line();
        var arc = new SKPath();
        // Starts at the upper right and runs 300 degrees clockwise to 240, the upper left, leaving
        // a 60 degree gap at the top.
        arc.AddArc(new SKRect(18, 18, 78, 78), -60, 300);
        c.DrawPath(arc, p);
        // Arrowhead at the end of the arc, pointing on round the circle (clockwise).
        float a = 240 * MathF.PI / 180;
        // The arc's end, about (33, 22), from its radius of 30 about the centre.
        float ex = 48 + 30 * MathF.Cos(a), ey = 48 + 30 * MathF.Sin(a);
        // t is the clockwise direction of travel, here about (0.87, -0.5), and n points outward
        // from the centre; both have length 1, so the factors below are pixels.
        float tx = -MathF.Sin(a), ty = MathF.Cos(a), nx = MathF.Cos(a), ny = MathF.Sin(a);
        // Pushes the tip 3 px past the arc's end; the barbs then lie 13 px back and 12 px to
        // either side.
        float px = ex + tx * 3, py = ey + ty * 3;
        var h = new SKPath();
        h.MoveTo(px - tx * 13 + nx * 12, py - ty * 13 + ny * 12);
        h.LineTo(px, py);
        h.LineTo(px - tx * 13 - nx * 12, py - ty * 13 - ny * 12);
        c.DrawPath(h, p);
    }

    static void Record(SKCanvas c)
    {
        using var p = Line();
        c.DrawLine(16, 80, 80, 80, p);
        // The bars stand on the base line at y = 80 and rise by 16 px each: 30, 46 and 62 tall.
        c.DrawRoundRect(new SKRect(22, 50, 34, 80), 3, 3, p);
        c.DrawRoundRect(new SKRect(42, 34, 54, 80), 3, 3, p);
        c.DrawRoundRect(new SKRect(62, 18, 74, 80), 3, 3, p);
    }

    static void Help(SKCanvas c)
    {
        using var p = Line();
        c.DrawCircle(48, 48, 34, p);
        var q = new SKPath();
        q.MoveTo(37, 38);
        q.CubicTo(37, 30, 42, 26, 48, 26);
        q.CubicTo(55, 26, 60, 30, 60, 37);
        q.CubicTo(60, 45, 48, 46, 48, 55);
        c.DrawPath(q, p);
        using var s = Solid();
        // The hook ends at y = 55 and its round cap reaches 59; the dot starts at 63, so 4 px stay
        // open between them.
        c.DrawCircle(48, 68, 5, s);
    }

    static void Mail(SKCanvas c)
    {
        using var p = Line();
        c.DrawRoundRect(new SKRect(14, 24, 82, 72), 7, 7, p);
        var v = new SKPath(); v.MoveTo(18, 30); v.LineTo(48, 52); v.LineTo(78, 30);
        c.DrawPath(v, p);
    }

    static void Privacy(SKCanvas c)
    {
        using var p = Line();
        var sh = new SKPath();
        sh.MoveTo(48, 12); sh.LineTo(76, 22); sh.LineTo(76, 44);
        sh.CubicTo(76, 62, 64, 76, 48, 84);
        sh.CubicTo(32, 76, 20, 62, 20, 44);
        sh.LineTo(20, 22);
        sh.Close();
        c.DrawPath(sh, p);
        var ck = new SKPath(); ck.MoveTo(35, 47); ck.LineTo(45, 57); ck.LineTo(62, 38);
        c.DrawPath(ck, p);
    }

    static void Music(SKCanvas c)
    {
        using var s = Solid();
        using var p = Line(7);
        c.DrawLine(38, 70, 38, 26, p);
        c.DrawLine(74, 62, 74, 18, p);
        // The beam's ends, 34.5 and 77.5, are the outer edges of the 7 px stems at 38 and 74, so
        // it sits flush with them.
        c.DrawPath(Gfx.Polygon(34.5f, 22, 77.5f, 13, 77.5f, 25, 34.5f, 34), s);
        foreach (var (x, y) in new[] { (29f, 72f), (65f, 64f) })
        {
            c.Save();
            // Turning about the note head's own centre tilts it without moving it off its stem.
            c.RotateDegrees(-20, x, y);
            c.DrawOval(x, y, 11, 8, s);
            c.Restore();
        }
    }

    static void Sound(SKCanvas c)
    {
        using var p = Line();
        var sp = Gfx.Polygon(14, 38, 28, 38, 46, 22, 46, 74, 28, 58, 14, 58);
        c.DrawPath(sp, p);
        // Both waves run from -50 to 50 degrees, so they open evenly about the horizontal axis at
        // y = 48.
        var w1 = new SKPath(); w1.AddArc(new SKRect(44, 34, 68, 62), -50, 100);
        var w2 = new SKPath(); w2.AddArc(new SKRect(42, 20, 82, 76), -50, 100);
        c.DrawPath(w1, p);
        c.DrawPath(w2, p);
    }

    // A speech bubble with two lines of words: reading aloud.
    static void Speech(SKCanvas c)
    {
        using var p = Line();
        var bubble = new SKPath();
        bubble.AddRoundRect(new SKRoundRect(new SKRect(14, 18, 82, 66), 14, 14));
        c.DrawPath(bubble, p);
        // An open V whose ends lie on the bubble's lower edge, which closes it.
        var tail = new SKPath(); tail.MoveTo(30, 66); tail.LineTo(24, 82); tail.LineTo(44, 66);
        c.DrawPath(tail, p);
        using var words = Line(7);
        c.DrawLine(30, 36, 66, 36, words);
        c.DrawLine(30, 50, 56, 50, words);
    }

    static void Clock(SKCanvas c)
    {
        using var p = Line();
        c.DrawCircle(48, 48, 34, p);
        // Both hands are one path, so they meet at the centre in a single join.
        var h = new SKPath(); h.MoveTo(48, 28); h.LineTo(48, 48); h.LineTo(62, 57);
        c.DrawPath(h, p);
    }

    static void Back(SKCanvas c)
    {
        using var p = Line(9);
        var a = new SKPath(); a.MoveTo(58, 22); a.LineTo(32, 48); a.LineTo(58, 74);
        c.DrawPath(a, p);
    }

    static void Check(SKCanvas c)
    {
        using var p = Line(9);
        var a = new SKPath(); a.MoveTo(22, 50); a.LineTo(40, 68); a.LineTo(74, 30);
        c.DrawPath(a, p);
    }

    static void Trophy(SKCanvas c)
    {
        using var p = Line();
        var cup = new SKPath();
        cup.MoveTo(30, 16); cup.LineTo(66, 16); cup.LineTo(66, 38);
        cup.CubicTo(66, 52, 58, 60, 48, 60);
        cup.CubicTo(38, 60, 30, 52, 30, 38);
        cup.Close();
        c.DrawPath(cup, p);
        // The handles mirror each other about x = 48 and end beneath the cup's own stroke, which
        // hides their ends.
        var hl = new SKPath(); hl.MoveTo(30, 24); hl.CubicTo(14, 24, 14, 44, 32, 46);
        var hr = new SKPath(); hr.MoveTo(66, 24); hr.CubicTo(82, 24, 82, 44, 64, 46);
        c.DrawPath(hl, p);
        c.DrawPath(hr, p);
        // The stem stops at 72 because its round cap reaches 76, the top edge of the base line.
        c.DrawLine(48, 60, 48, 72, p);
        c.DrawLine(32, 80, 64, 80, p);
    }

    static void Plus(SKCanvas c)
    {
        using var p = Line(10);
        c.DrawLine(48, 22, 48, 74, p);
        c.DrawLine(22, 48, 74, 48, p);
    }
}
