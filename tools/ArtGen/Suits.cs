using SkiaSharp;

namespace ArtGen;

/// <summary>
/// Suit symbols as vector outlines. Suit numbers are the game's: 1 hearts, 2 spades, 3 diamonds, 4 clubs
/// (odd = red, even = black).
/// </summary>
static class Suits
{
    public const int Hearts = 1, Spades = 2, Diamonds = 3, Clubs = 4;

    public static bool IsRed(int suit) => suit % 2 == 1;

    // Built afresh on every call: Skia paths are not shared between the generator's threads.
    static SKPath Unit(int suit) => suit switch { Hearts => Heart(), Spades => Spade(), Diamonds => Diamond(), _ => Club() };

    static SKPath Heart()
    {
        var p = new SKPath();
        p.MoveTo(0, 47);
        p.CubicTo(-8, 34, -50, 8, -50, -19);
        p.CubicTo(-50, -38, -37, -50, -24, -50);
        p.CubicTo(-12, -50, -3, -42, 0, -31);
        p.CubicTo(3, -42, 12, -50, 24, -50);
        p.CubicTo(37, -50, 50, -38, 50, -19);
        p.CubicTo(50, 8, 8, 34, 0, 47);
        p.Close();
        return p;
    }

    static SKPath Spade()
    {
        var p = new SKPath();
        p.MoveTo(0, -50);
        p.CubicTo(8, -36, 50, -14, 50, 10);
        p.CubicTo(50, 28, 37, 37, 25, 37);
        p.CubicTo(15, 37, 7, 32, 3, 25);
        p.CubicTo(4, 37, 9, 46, 18, 50);
        p.LineTo(-18, 50);
        p.CubicTo(-9, 46, -4, 37, -3, 25);
        p.CubicTo(-7, 32, -15, 37, -25, 37);
        p.CubicTo(-37, 37, -50, 28, -50, 10);
        p.CubicTo(-50, -14, -8, -36, 0, -50);
        p.Close();
        return p;
    }

    static SKPath Diamond()
    {
        var p = new SKPath();
        p.MoveTo(0, -50);
        p.QuadTo(14, -22, 39, 0);
        p.QuadTo(14, 22, 0, 50);
        p.QuadTo(-14, 22, -39, 0);
        p.QuadTo(-14, -22, 0, -50);
        p.Close();
        return p;
    }

    static SKPath Club()
    {
        var leaves = new SKPath();
        leaves.AddCircle(0, -26, 23);
        leaves.AddCircle(-25, 11, 23);
        leaves.AddCircle(25, 11, 23);
        leaves.AddCircle(0, 4, 14);
        var stem = new SKPath();
        stem.MoveTo(-4, 4);
        stem.CubicTo(-3, 30, -9, 43, -19, 50);
        stem.LineTo(19, 50);
        stem.CubicTo(9, 43, 3, 30, 4, 4);
        stem.Close();
        var all = leaves.Op(new SKPath(), SKPathOp.Union)!;
        return all.Op(stem, SKPathOp.Union)!;
    }

    /// <summary>
    /// The symbol of <paramref name="suit"/>, <paramref name="height"/> tall, centred on (cx, cy);
    /// <paramref name="flip"/> turns it upside down as in the lower half of a card.
    /// </summary>
    public static SKPath Get(int suit, float cx, float cy, float height, bool flip = false)
    {
        var src = Unit(suit);
        var b = src.TightBounds;
        float s = height / b.Height;
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY)
            .PostConcat(SKMatrix.CreateScale(s, flip ? -s : s))
            .PostConcat(SKMatrix.CreateTranslation(cx, cy));
        src.Transform(m);
        return src;
    }

    /// <summary>Width over height of the symbol, so layouts can reserve room.</summary>
    public static float Aspect(int suit)
    {
        using var u = Unit(suit);
        var b = u.TightBounds;
        return b.Width / b.Height;
    }
}
