/*
 * Builds three headwear outlines on a unit scale, roughly -1 to 1 across with y pointing down, and
 * fits the chosen one to the caller's spot. Get picks a builder, measures the path it returns and
 * transforms that path in place. A call returns a newly built path, so the caller may change it
 * freely.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>One-colour silhouettes of a crown (K), a tiara (Q) and a feathered cap (J) for the lighter decks.</summary>
static class Headwear
{
    /// <summary>The silhouette for <paramref name="rank"/> 11..13, <paramref name="width"/> wide, centred on (cx, cy).</summary>
    public static SKPath Get(int rank, float cx, float cy, float width)
    {
        // Ranks other than 13 and 12 fall through to the cap; 11 is not checked.
        var p = rank switch { 13 => Crown(), 12 => Tiara(), _ => Cap() };
        var b = p.TightBounds;
        // One factor serves both axes, so height follows from the shape: the crown spans 2.38 by
        // 1.49 units, so width 119 gives s = 50 and a height of 74.5.
        float s = width / b.Width;
        // Applied in the order written: centre to the origin, scale, then move out to (cx, cy).
        p.Transform(SKMatrix.CreateTranslation(-b.MidX, -b.MidY)
            .PostConcat(SKMatrix.CreateScale(s, s))
            .PostConcat(SKMatrix.CreateTranslation(cx, cy)));
        return p;
    }

    static SKPath Crown()
    {
        var p = Gfx.Polygon(-1, 0.32f, -1.06f, -0.42f, -0.52f, 0.0f, 0, -0.62f, 0.52f, 0.0f, 1.06f, -0.42f, 1, 0.32f);
        p.AddCircle(-1.06f, -0.52f, 0.13f);
        p.AddCircle(0, -0.74f, 0.13f);
        p.AddCircle(1.06f, -0.52f, 0.13f);
        // The 0.1 gap above the band separates it from the body, since one colour has no other way
        // to show it.
        p.AddRoundRect(new SKRect(-1, 0.42f, 1, 0.62f), 0.05f, 0.05f);
        return p;
    }

    static SKPath Tiara()
    {
        var p = new SKPath();
        p.MoveTo(-1, 0.55f);
        p.QuadTo(0, 0.18f, 1, 0.55f);
        p.LineTo(0.92f, 0.12f);
        p.LineTo(0.62f, 0.2f);
        p.LineTo(0.46f, -0.18f);
        p.LineTo(0.24f, 0.05f);
        p.LineTo(0, -0.5f);
        p.LineTo(-0.24f, 0.05f);
        p.LineTo(-0.46f, -0.18f);
        p.LineTo(-0.62f, 0.2f);
        p.LineTo(-0.92f, 0.12f);
        p.Close();
        p.AddCircle(0, -0.66f, 0.13f);
        p.AddCircle(-0.46f, -0.3f, 0.08f);
        p.AddCircle(0.46f, -0.3f, 0.08f);
        return p;
    }

    static SKPath Cap()
    {
        var p = new SKPath();
        p.MoveTo(-1, 0.3f);
        p.CubicTo(-1, -0.35f, 0.8f, -0.45f, 0.9f, 0.25f);
        p.Close();
        p.AddRoundRect(new SKRect(-1.05f, 0.36f, 0.95f, 0.56f), 0.06f, 0.06f);
        var f = new SKPath();
        f.MoveTo(0.3f, -0.2f);
        f.CubicTo(0.55f, -0.62f, 0.95f, -0.85f, 1.3f, -0.92f);
        f.CubicTo(1.1f, -0.6f, 0.8f, -0.3f, 0.42f, -0.08f);
        f.Close();
        // Union turns the overlapping feather and cap into one outline without inner edges.
        return p.Op(f, SKPathOp.Union)!;
    }
}
